/*
 * Keeps notice texts in one table per message, keyed by language name, and selects from them at
 * run time. A caller hands one of the tables to Pick, which gets the language from MessageRule and
 * looks that name up in the table. There is no fallback to English here, so callers must handle
 * null.
 */
using Velmora.Game.I18n;
using Velmora.Game.Platform;

namespace Velmora.Game.Online;

/// <summary>Run-time messages of the online screens, by language.</summary>
public static class Messages
{
    /// <summary>
    /// Keys match exactly, case included, under the default string comparer: "German" finds its
    /// text, while "german" would make Pick return null.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> NoInternet = new Dictionary<string, string>
    {
        ["English"] = "No connection to Internet",
        ["Russian"] = "Отсутствует подключение к Интернету",
        ["Chinese"] = "没有连接到 Internet",
        ["Korean"] = "에 연결 없음 Internet",
        ["Japanese"] = "関係無しへの Internet",
        ["German"] = "Keine Verbindung zu den Internet",
        ["French"] = "Pas de connexion aux services Internet",
        ["Spanish"] = "Sin conexión a los servicios de Internet",
        ["Portuguese"] = "Nenhuma conexão com o Internet",
    };

    /// <summary>
    /// Must keep the same keys as NoInternet; a language added to one table only makes Pick return
    /// null for the other message.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> NoGameServices = new Dictionary<string, string>
    {
        ["English"] = "No connection to Google Play Services",
        ["Russian"] = "Отсутствует подключение к Google Play Services",
        ["Chinese"] = "没有连接到 Google Play Services",
        ["Korean"] = "에 연결 없음 Google Play Services",
        ["Japanese"] = "関係無しへの Google Play Services",
        ["German"] = "Keine Verbindung zu den Google Play-Diensten",
        ["French"] = "Pas de connexion aux services Google Play",
        ["Spanish"] = "Sin conexión a los servicios de Google Play",
        ["Portuguese"] = "Nenhuma conexão com o Google Play Services",
    };

    /// <summary>The message in the language of the message rule; null when a stored language is none of the nine.</summary>
    public static string? Pick(SettingsStore prefs, IDevice device, IReadOnlyDictionary<string, string> texts) =>
        MessageRule.Pick(prefs, device) is { } lang && texts.TryGetValue(lang, out var text) ? text : null;
}
