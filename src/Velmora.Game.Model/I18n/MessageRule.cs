using Velmora.Game.Platform;
using Velmora.Game.State;

namespace Velmora.Game.I18n;

/// <summary>
/// Picks the language of a composed message: the stored <c>Language</c> when present, else the
/// system language, else English.
/// </summary>
public static class MessageRule
{
    /// <summary>The nine interface languages as stored in <c>Language</c>, in the order of the language table.</summary>
    public static readonly string[] Languages =
        ["Russian", "English", "Chinese", "Korean", "Japanese", "German", "French", "Spanish", "Portuguese"];

    public static bool IsLanguage(string? name) => name != null && Array.IndexOf(Languages, name) >= 0;

    /// <summary>The system language as one of the nine (the Chinese variants count as Chinese), else English.</summary>
    public static string FromSystem(IDevice device)
    {
        var sys = device.SystemLanguage ?? "";
        if (sys.StartsWith("Chinese", StringComparison.Ordinal)) return "Chinese";
        return IsLanguage(sys) ? sys : "English";
    }

    /// <summary>
    /// The language of a message, or null when the stored value is none of the nine: the caller
    /// then keeps the label's old text (and still shows its notice).
    /// </summary>
    public static string? Pick(SettingsStore prefs, IDevice device)
    {
        if (!prefs.HasKey(Keys.Language)) return FromSystem(device);
        var stored = prefs.GetString(Keys.Language);
        return IsLanguage(stored) ? stored : null;
    }

    /// <summary>Like <see cref="Pick"/>, but an unknown stored value falls back to the system language.</summary>
    public static string PickOrSystem(SettingsStore prefs, IDevice device) => Pick(prefs, device) ?? FromSystem(device);
}
