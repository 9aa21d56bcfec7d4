using Velmora.Game.Platform;

namespace Velmora.Game.Items;

/// <summary>
/// Which of the nine languages a message is shown in: the stored "Language" when it is one of them,
/// else the system language, else English.
/// </summary>
public static class Languages
{
    public static readonly string[] Nine = ["English", "Russian", "German", "French", "Spanish", "Portuguese", "Chinese", "Japanese", "Korean"];

    /// <summary>The stored language if it is one of the nine, else null.</summary>
    public static string? Stored(SettingsStore prefs) =>
        prefs.HasKey("Language") && Array.IndexOf(Nine, prefs.GetString("Language")) >= 0 ? prefs.GetString("Language") : null;

    /// <summary>The system language mapped onto the nine ("ChineseSimplified" is Chinese), English otherwise.</summary>
    public static string System(IDevice device)
    {
        var s = device.SystemLanguage ?? "";
        foreach (var l in Nine)
            if (s.StartsWith(l, StringComparison.OrdinalIgnoreCase)) return l;
        return "English";
    }

    public static string Pick(SettingsStore prefs, IDevice device) => Stored(prefs) ?? System(device);

    /// <summary>Picks a text from a table in the order of <see cref="Nine"/>.</summary>
    public static string Text(SettingsStore prefs, IDevice device, string[] byLanguage) =>
        byLanguage[Array.IndexOf(Nine, Pick(prefs, device))];

    /// <summary>English or Russian, for messages that exist only in those two.</summary>
    public static bool Russian(SettingsStore prefs, IDevice device)
    {
        if (prefs.HasKey("Language"))
        {
            var l = prefs.GetString("Language");
            if (l == "Russian") return true;
            if (l == "English") return false;
        }
        return System(device) == "Russian";
    }
}
