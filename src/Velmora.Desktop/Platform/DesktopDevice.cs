using System.Globalization;
using System.Net.NetworkInformation;
using Velmora.Game.Platform;

namespace Velmora.Desktop.Platform;

/// <summary>
/// The desktop as the game's device: an id kept in the user's config folder, the system language
/// by its English name, network reachability, the screen saver switch and the frame-rate target.
/// </summary>
public sealed class DesktopDevice : IDevice
{
    private readonly bool loopbackBackend;
    private bool keepAwake;
    private int targetFrameRate;
    private bool reachable;
    private long checkedAt = long.MinValue;

    /// <param name="language">The system language to report instead of the locale's (the --language option).</param>
    public DesktopDevice(string configFolder, bool loopbackBackend, CultureInfo? culture = null, string? language = null)
    {
        this.loopbackBackend = loopbackBackend;
        DeviceId = LoadOrCreateId(Path.Combine(configFolder, "device-id"));
        SystemLanguage = language ?? LanguageName(culture ?? LocaleCulture(Environment.GetEnvironmentVariable) ?? CultureInfo.CurrentUICulture);
    }

    public string DeviceId { get; }
    public string SystemLanguage { get; }

    /// <summary>Raised when the game asks for another frame rate (0 or less: as fast as possible).</summary>
    public event Action<int>? FrameRateChanged;

    /// <summary>Raised when the game switches the screen saver off (true) or on again; the window passes it on.</summary>
    public event Action<bool>? KeepAwakeChanged;

    /// <summary>True with a network interface up; always true against a backend on this machine.</summary>
    public bool NetworkReachable
    {
        get
        {
            if (loopbackBackend) return true;
            var now = Environment.TickCount64;
            if (now - checkedAt > 2000)
            {
                checkedAt = now;
                try { reachable = NetworkInterface.GetIsNetworkAvailable(); }
                catch (NetworkInformationException) { reachable = false; }
            }
            return reachable;
        }
    }

    public bool KeepAwake
    {
        get => keepAwake;
        set { keepAwake = value; KeepAwakeChanged?.Invoke(value); }
    }

    public int TargetFrameRate
    {
        get => targetFrameRate;
        set { targetFrameRate = value; FrameRateChanged?.Invoke(value); }
    }

    /// <summary>The id is made once and kept; an unreadable or damaged file gets a fresh one.</summary>
    internal static string LoadOrCreateId(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                var existing = File.ReadAllText(path).Trim();
                if (existing.Length >= 16 && existing.All(char.IsAsciiLetterOrDigit)) return existing;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }

        var id = Guid.NewGuid().ToString("N");
        try
        {
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, id);
            File.Move(tmp, path, overwrite: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return id;
    }

    private static readonly Dictionary<string, string> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "English", ["ru"] = "Russian", ["de"] = "German", ["fr"] = "French", ["es"] = "Spanish",
        ["pt"] = "Portuguese", ["tr"] = "Turkish", ["ja"] = "Japanese", ["ko"] = "Korean", ["it"] = "Italian",
        ["uk"] = "Ukrainian", ["pl"] = "Polish", ["nl"] = "Dutch", ["sv"] = "Swedish", ["cs"] = "Czech",
        ["ar"] = "Arabic", ["be"] = "Belarusian", ["bg"] = "Bulgarian", ["ca"] = "Catalan", ["da"] = "Danish",
        ["et"] = "Estonian", ["fi"] = "Finnish", ["el"] = "Greek", ["he"] = "Hebrew", ["hu"] = "Hungarian",
        ["is"] = "Icelandic", ["id"] = "Indonesian", ["lv"] = "Latvian", ["lt"] = "Lithuanian", ["nb"] = "Norwegian",
        ["no"] = "Norwegian", ["ro"] = "Romanian", ["sr"] = "SerboCroatian", ["hr"] = "SerboCroatian",
        ["sk"] = "Slovak", ["sl"] = "Slovenian", ["th"] = "Thai", ["vi"] = "Vietnamese", ["af"] = "Afrikaans",
        ["eu"] = "Basque", ["fo"] = "Faroese", ["hi"] = "Hindi",
    };

    /// <summary>
    /// The messages locale as POSIX reads it: the first of LC_ALL, LC_MESSAGES and LANG that is set and
    /// not empty ("de_DE.UTF-8@euro" is German). An empty LC_ALL counts as unset. Null when none names a
    /// culture (none set, "C", "POSIX" or junk): the runtime's own choice stands.
    /// </summary>
    public static CultureInfo? LocaleCulture(Func<string, string?> environment)
    {
        var locale = new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(environment).FirstOrDefault(v => !string.IsNullOrEmpty(v));
        if (locale == null) return null;
        var name = locale.Split('.', '@')[0].Replace('_', '-');
        if (name.Length == 0 || name is "C" or "POSIX") return null;
        try
        {
            var culture = CultureInfo.GetCultureInfo(name);
            return culture.TwoLetterISOLanguageName == "iv" ? null : culture;
        }
        catch (CultureNotFoundException) { return null; }
    }

    /// <summary>The language by its English name, as engines report it ("ChineseSimplified", ...).</summary>
    public static string LanguageName(CultureInfo culture)
    {
        var two = culture.TwoLetterISOLanguageName;
        if (two == "zh")
        {
            var name = culture.Name;
            var traditional = name.Contains("Hant", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase);
            return traditional ? "ChineseTraditional" : "ChineseSimplified";
        }
        return Names.TryGetValue(two, out var n) ? n : "Unknown";
    }
}
