using System.Globalization;
using System.Text.Json;
using Velmora.Game.Platform;
using Velmora.Game.State;

namespace Velmora.Game.I18n;

/// <summary>
/// The text table (content/texts.json): every text the interface shows or composes, by id, one cell
/// per language. A cell left out falls back to English, so a row can be added with its English text
/// alone. Two-language rows (Russian and English only) carry their own choice between the two.
/// </summary>
public sealed class Texts
{
    public const string File = "texts.json";

    /// <summary>How a Russian/English-only row picks between its two texts.</summary>
    public enum Pair
    {
        /// <summary>Not a two-language row: the nine-language message rule applies.</summary>
        None,
        /// <summary>A stored "Russian" or "English" picks; any other stored value, or none, the system language.</summary>
        StoredOrSystem,
        /// <summary>A stored "Russian" picks Russian, any other stored value English; none, the system language.</summary>
        RussianElseEnglish,
        /// <summary>A stored "Russian" picks Russian, any other of the nine English; none or an unknown value, the system language.</summary>
        KnownRussianElseEnglish,
    }

    private sealed record Row(Dictionary<string, string> Cells, Pair Pair);

    private readonly Dictionary<string, Row> rows;

    private Texts(Dictionary<string, Row> rows) => this.rows = rows;

    /// <summary>Reads a table; a malformed one throws with the id and the reason.</summary>
    public static Texts Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, ContentFiles.Options);
        if (!doc.RootElement.TryGetProperty("texts", out var texts) || texts.ValueKind != JsonValueKind.Object)
            throw new FormatException("the text table has no \"texts\" object");
        var rows = new Dictionary<string, Row>(StringComparer.Ordinal);
        foreach (var row in texts.EnumerateObject())
        {
            if (row.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"text {row.Name}: not an object");
            var cells = new Dictionary<string, string>(StringComparer.Ordinal);
            var pair = Pair.None;
            foreach (var cell in row.Value.EnumerateObject())
            {
                if (cell.Name == "pair")
                {
                    if (cell.Value.ValueKind != JsonValueKind.String || !Enum.TryParse(cell.Value.GetString(), out pair) || pair == Pair.None)
                        throw new FormatException($"text {row.Name}: unknown pair rule \"{cell.Value}\"");
                }
                else if (!MessageRule.IsLanguage(cell.Name)) throw new FormatException($"text {row.Name}: unknown language \"{cell.Name}\"");
                else if (cell.Value.ValueKind != JsonValueKind.String) throw new FormatException($"text {row.Name}: {cell.Name} is not a string");
                else if (Plurals.Check(cell.Value.GetString()!, cell.Name) is { } wrong) throw new FormatException($"text {row.Name}: {wrong}");
                else cells[cell.Name] = cell.Value.GetString()!;
            }
            if (!cells.ContainsKey("English")) throw new FormatException($"text {row.Name}: no English text");
            if (pair != Pair.None && cells.Keys.Any(l => l is not ("English" or "Russian")))
                throw new FormatException($"text {row.Name}: a two-language row holds only English and Russian");
            rows[row.Name] = new Row(cells, pair);
        }
        return new Texts(rows);
    }

    public bool Has(string id) => rows.ContainsKey(id);

    /// <summary>Every id of the table.</summary>
    public IEnumerable<string> Ids => rows.Keys;

    /// <summary>Whether <paramref name="text"/> is this row's text in one of the languages (filled with <paramref name="args"/>).</summary>
    public bool IsTextOf(string id, string text, object[]? args = null) =>
        rows.TryGetValue(id, out var row) && row.Cells.Any(cell => Fill(cell.Value, args, cell.Key) == text);

    /// <summary>
    /// A text of <paramref name="language"/> with its "{0}", "{1}" … filled in (invariant culture) and its
    /// words agreeing with their counts (<see cref="Plurals"/>); as it is without values.
    /// </summary>
    public static string Fill(string text, object[]? args, string language) =>
        args == null ? text : string.Format(CultureInfo.InvariantCulture, Plurals.Choose(text, args, language), args);

    /// <summary>The text in <paramref name="language"/>, English where the table has none. An unknown id shows itself.</summary>
    public string In(string id, string language)
    {
        if (!rows.TryGetValue(id, out var row)) return id;
        return row.Cells.TryGetValue(language, out var text) ? text : row.Cells["English"];
    }

    /// <summary>The text of the screen layouts (English): what a label shows until a language is applied.</summary>
    public string Of(string id) => In(id, "English");

    /// <summary>The layout text with its "{0}", "{1}" … filled in.</summary>
    public string Format(string id, params object[] args) => Fill(Of(id), args, "English");

    /// <summary>
    /// The text by the message rule: the stored <c>Language</c>, else the system language, else English.
    /// Null when the stored value is none of the nine: the caller keeps its label's old text.
    /// A two-language row follows its own rule and always gives a text.
    /// </summary>
    public string? Say(string id, SettingsStore prefs, IDevice device) =>
        SayingIn(id, prefs, device) is { } language ? In(id, language) : null;

    /// <summary>Like <see cref="Say"/>, for the messages where an unknown stored language means the system one.</summary>
    public string SayOrSystem(string id, SettingsStore prefs, IDevice device) =>
        In(id, SayingIn(id, prefs, device) ?? MessageRule.FromSystem(device));

    /// <summary><see cref="SayOrSystem(string, SettingsStore, IDevice)"/> with its "{0}", "{1}" … filled in.</summary>
    public string SayOrSystem(string id, SettingsStore prefs, IDevice device, object[] args)
    {
        var language = SayingIn(id, prefs, device) ?? MessageRule.FromSystem(device);
        return Fill(In(id, language), args, language);
    }

    /// <summary>The language the message rule (or the row's own pair rule) gives; null for an unknown stored one.</summary>
    private string? SayingIn(string id, SettingsStore prefs, IDevice device) =>
        rows.TryGetValue(id, out var row) && row.Pair != Pair.None ? PairLanguage(row.Pair, prefs, device) : MessageRule.Pick(prefs, device);

    private static string PairLanguage(Pair pair, SettingsStore prefs, IDevice device)
    {
        var system = MessageRule.FromSystem(device) == "Russian" ? "Russian" : "English";
        if (!prefs.HasKey(Keys.Language)) return system;
        var stored = prefs.GetString(Keys.Language);
        return (pair, stored) switch
        {
            (_, "Russian") => "Russian",
            (Pair.RussianElseEnglish, _) => "English",
            (Pair.KnownRussianElseEnglish, var l) when MessageRule.IsLanguage(l) => "English",
            (_, "English") => "English",
            _ => system,
        };
    }
}
