using System.Collections;
using System.Text;
using System.Text.Json;
using Velmora.Game.Platform;
using Velmora.Protocol;

namespace Velmora.Desktop.Hosting;

/// <summary>
/// The game's settings, later sources winning: built-in defaults, appsettings.json next to the
/// executable (section "Game"), environment variables (VELMORA_ plus the setting's name in
/// upper snake case, e.g. VELMORA_BACKEND_URL), then the command line.
/// </summary>
public static class ConfigLoader
{
    public const string FileName = "appsettings.json";

    /// <summary>
    /// BackendGiven is true only when a source supplied a non-empty BackendUrl; a default inside
    /// GameConfig does not count. Sources lists the file path, variable names and option in the
    /// order they were applied.
    /// </summary>
    public sealed record Loaded(GameConfig Config, bool BackendGiven, IReadOnlyList<string> Sources)
    {
        /// <summary>The house reel's settings (the desktop's rewarded videos).</summary>
        public Velmora.Game.Rewards.HouseReelSettings Reel { get; init; } = new();
    }

    /// <summary>The house reel's settings: the clip's length, never a video, every show failing.</summary>
    public static IReadOnlyList<string> ReelSettingNames { get; } = ["VideoSeconds", "VideoUnavailable", "VideoFailsToShow"];

    public static Loaded Load(string directory, IDictionary? environment = null, string? backendOption = null)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var sources = new List<string>();
        var path = Path.Combine(directory, FileName);
        if (File.Exists(path))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions
                {
                    CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
                });
                // Scalars are kept as text and arrays are joined with commas, the form
                // AchievementList splits again. Nulls and nested objects are skipped, so they
                // leave the setting as if it were not given.
                if (doc.RootElement.TryGetProperty("Game", out var game) && game.ValueKind == JsonValueKind.Object)
                    foreach (var p in game.EnumerateObject())
                        if (p.Value.ValueKind is JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False)
                            values[p.Name] = p.Value.ToString();
                        else if (p.Value.ValueKind == JsonValueKind.Array)
                            values[p.Name] = string.Join(',', p.Value.EnumerateArray().Select(e => e.ToString()));
                sources.Add(path);
            }
            catch (JsonException e)
            {
                throw new InvalidOperationException($"{path} is not valid JSON: {e.Message}", e);
            }
        }

        environment ??= Environment.GetEnvironmentVariables();
        foreach (var name in SettingNames.Concat(ReelSettingNames))
        {
            // An empty variable counts as not set and cannot blank out a value from the file.
            if (environment[EnvName(name)] is string v && v.Length > 0)
            {
                values[name] = v;
                sources.Add(EnvName(name));
            }
        }

        var backendGiven = values.TryGetValue(nameof(GameConfig.BackendUrl), out var configured) && configured.Length > 0;
        if (!string.IsNullOrWhiteSpace(backendOption))
        {
            values[nameof(GameConfig.BackendUrl)] = backendOption;
            backendGiven = true;
            sources.Add("--backend");
        }
        // Has to run after the file, environment and option are in, so that addresses given
        // explicitly are already present, and before Build, which reads the result.
        if (backendGiven) FillFromBackend(values, values[nameof(GameConfig.BackendUrl)]);
        var config = Build(values);
        if (values.TryGetValue(nameof(GameConfig.AchievementIds), out var ids) && ids.Length > 0)
            config = config with { AchievementIds = AchievementList(ids) };
        return new Loaded(config, backendGiven, sources) { Reel = Reel(values) };
    }

    /// <summary>The 17 achievement identifiers, comma-separated (or a JSON array in the file), for ranks 2 to 18.</summary>
    public static IReadOnlyList<string> AchievementList(string text)
    {
        // Split keeps empty entries, so a trailing comma after 17 identifiers counts as 18 and is
        // refused, and a gap cannot shift the later ranks unnoticed.
        var ids = text.Split(',', StringSplitOptions.TrimEntries);
        if (ids.Length != 17 || ids.Any(string.IsNullOrEmpty))
            throw new InvalidOperationException($"AchievementIds needs 17 identifiers (ranks 2 to 18); got {ids.Length}.");
        return ids;
    }

    /// <summary>The house reel's settings from the collected values; a value that is no number or switch is refused.</summary>
    public static Velmora.Game.Rewards.HouseReelSettings Reel(Dictionary<string, string> values)
    {
        var reel = new Velmora.Game.Rewards.HouseReelSettings();
        if (values.TryGetValue("VideoSeconds", out var seconds))
        {
            // The negated range test also refuses NaN, which fails both comparisons. Invariant
            // culture makes 2.5 parse alike whatever the system's decimal sign.
            if (!float.TryParse(seconds, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s)
                || !(s >= 1 && s <= 600))
                throw new InvalidOperationException($"VideoSeconds must be a number of seconds from 1 to 600; got '{seconds}'.");
            reel = reel with { Seconds = s };
        }
        return reel with { NoVideo = Switch(values, "VideoUnavailable"), FailToShow = Switch(values, "VideoFailsToShow") };
    }

    private static bool Switch(Dictionary<string, string> values, string name)
    {
        // An absent switch is off, as is an empty one. A JSON true arrives as the text "True",
        // which lowering turns into a match.
        if (!values.TryGetValue(name, out var text)) return false;
        return text.Trim().ToLowerInvariant() switch
        {
            "true" or "1" or "yes" or "on" => true,
            "false" or "0" or "no" or "off" or "" => false,
            _ => throw new InvalidOperationException($"{name} must be true or false; got '{text}'."),
        };
    }

    /// <summary>With only the backend given, the promotion server and the maintenance switch live there too.</summary>
    public static void FillFromBackend(Dictionary<string, string> values, string backend)
    {
        var b = backend.TrimEnd('/');
        if (!Uri.TryCreate(b, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
            throw new InvalidOperationException($"The backend URL '{backend}' is not an http(s) address.");
        values[nameof(GameConfig.BackendUrl)] = b;
        values.TryAdd(nameof(GameConfig.PromoBackendUrl), b);
        values.TryAdd(nameof(GameConfig.MaintenanceUrl), b + Routes.Maintenance);
    }

    public static GameConfig Build(Dictionary<string, string> values)
    {
        var known = values.Where(kv => SettingNames.Contains(kv.Key, StringComparer.OrdinalIgnoreCase)
                                       && !kv.Key.Equals(nameof(GameConfig.AchievementIds), StringComparison.OrdinalIgnoreCase))
                          .ToDictionary(kv => SettingNames.First(n => n.Equals(kv.Key, StringComparison.OrdinalIgnoreCase)), kv => kv.Value);
        // Set on a fresh record by reflection: a round trip through the JSON serializer cost 16 ms of the start.
        var config = new GameConfig();
        foreach (var (name, value) in known) typeof(GameConfig).GetProperty(name)!.SetValue(config, value);
        return config;
    }

    // The build's commit is stamped in when it is built, not set.
    public static IReadOnlyList<string> SettingNames { get; } =
        [.. typeof(GameConfig).GetProperties().Where(p => p.PropertyType == typeof(string) && p.CanWrite && p.Name != nameof(GameConfig.Build)).Select(p => p.Name),
         nameof(GameConfig.AchievementIds)];

    /// <summary>BackendUrl → VELMORA_BACKEND_URL.</summary>
    public static string EnvName(string setting)
    {
        var sb = new StringBuilder("VELMORA_");
        for (var i = 0; i < setting.Length; i++)
        {
            var c = setting[i];
            // Only the first capital of a run gets an underscore: "VideoFailsToShow" gives
            // VELMORA_VIDEO_FAILS_TO_SHOW, while "PromoURL" would give VELMORA_PROMO_URL.
            if (i > 0 && char.IsUpper(c) && !char.IsUpper(setting[i - 1])) sb.Append('_');
            sb.Append(char.ToUpperInvariant(c));
        }
        return sb.ToString();
    }
}
