/*
 * Checks the text table on its own, without starting a game: which language a row is given in,
 * which malformed tables Parse refuses, and which plural form Fill picks. The rule tests use the
 * small Fixture table with settings and a device made by Run, while the plural tests read the
 * shipped table, so rewording a shipped row breaks them. The last test searches the game's source
 * for text ids and looks each one up in the shipped table.
 */
using System.Text.RegularExpressions;
using Velmora.Game.I18n;
using Velmora.Game.Platform;
using Velmora.Game.Testing;

namespace Velmora.Game.Tests.I18n;

public partial class TextsTests
{
    /// <summary>
    /// One row for each rule: greet has none, stored and else name theirs in pair. The comma after
    /// the last row is deliberate input too, as Parse has to accept it for these tests to run at
    /// all.
    /// </summary>
    private static readonly Texts Fixture = Texts.Parse("""
        {
          "texts": {
            "greet": { "Russian": "Привет", "English": "Hello", "German": "Hallo" },
            "stored": { "pair": "StoredOrSystem", "Russian": "ру", "English": "en" },
            "else": { "pair": "RussianElseEnglish", "Russian": "ру", "English": "en" },
          }
        }
        """);

    /// <summary>
    /// A null stored value writes no Language key at all. That is a different case from an unknown
    /// value: with nothing stored greet is said in the system language, with Klingon stored Say
    /// gives null.
    /// </summary>
    private static (SettingsStore, FakeDevice) Run(string? stored, string system)
    {
        var prefs = new SettingsStore();
        if (stored != null) prefs.SetString("Language", stored);
        return (prefs, new FakeDevice { SystemLanguage = system });
    }

    /// <summary>
    /// A plain row uses the stored language, or English if it has no such cell. StoredOrSystem
    /// heeds a stored English or Russian and otherwise asks the device: German stored on a Russian
    /// system gives ру, Klingon on an Italian one gives en. RussianElseEnglish gives Russian only
    /// for a stored Russian, and turns to the device only when nothing is stored.
    /// </summary>
    [Theory]
    // row, stored Language, system language, Say, SayOrSystem
    [InlineData("greet", "German", "Russian", "Hallo", "Hallo")]
    [InlineData("greet", "Korean", "Russian", "Hello", "Hello")] // no Korean cell: English
    [InlineData("greet", null, "Russian", "Привет", "Привет")]
    [InlineData("greet", "Klingon", "Russian", null, "Привет")] // unknown stored value: the label keeps its text
    [InlineData("stored", "English", "Russian", "en", "en")]
    [InlineData("stored", "German", "Russian", "ру", "ру")]
    [InlineData("stored", "Klingon", "Italian", "en", "en")]
    [InlineData("else", "German", "Russian", "en", "en")]
    [InlineData("else", "Klingon", "Russian", "en", "en")]
    [InlineData("else", null, "Russian", "ру", "ру")]
    [InlineData("else", "Russian", "English", "ру", "ру")]
    public void Each_row_follows_its_rule(string id, string? stored, string system, string? say, string orSystem)
    {
        var (prefs, device) = Run(stored, system);
        Assert.Equal(say, Fixture.Say(id, prefs, device));
        Assert.Equal(orSystem, Fixture.SayOrSystem(id, prefs, device));
        // Of takes neither settings nor device and gives the English cell, whatever the case above
        // has stored.
        Assert.Equal(id == "greet" ? "Hello" : "en", Fixture.Of(id));
    }

    /// <summary>
    /// Each table has a single fault, so the reason can come from one check only. In the last,
    /// English gives two forms, which is enough for it, while Russian needs three and gives two.
    /// </summary>
    [Theory]
    [InlineData("""{ "rows": {} }""", "no \"texts\"")]
    [InlineData("""{ "texts": { "a": { "Russian": "б" } } }""", "a: no English")]
    [InlineData("""{ "texts": { "a": { "English": "b", "Klingon": "c" } } }""", "unknown language")]
    [InlineData("""{ "texts": { "a": { "English": 1 } } }""", "not a string")]
    [InlineData("""{ "texts": { "a": { "pair": "Sometimes", "English": "b" } } }""", "unknown pair rule")]
    [InlineData("""{ "texts": { "a": { "pair": "StoredOrSystem", "English": "b", "German": "c" } } }""", "only English and Russian")]
    [InlineData("""{ "texts": { "a": { "English": "{0} {0|item|items}", "Russian": "{0} {0|предмет|предметов}" } } }""", "a: {0|…} gives 2 forms, Russian has 3")]
    public void A_malformed_table_names_the_row_and_the_fault(string json, string reason)
    {
        var e = Assert.Throws<FormatException>(() => Texts.Parse(json));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Russian takes its form from the last digits: 1 and 21 share one, 3 and 24 another, while 11
    /// and 112 take the third although they end in 1 and 2. French uses the singular for 0 and
    /// English the plural. Japanese has one form.
    /// </summary>
    [Theory]
    // language, items, coins: the confirmation and the notice of a bulk sale, as shipped
    [InlineData("English", 1, 1, "Sell 1 item for 1 coin?", "Sold 1 item for 1 coin")]
    [InlineData("English", 2, 0, "Sell 2 items for 0 coins?", "Sold 2 items for 0 coins")]
    [InlineData("Russian", 1, 21, "Продать 1 предмет за 21 монету?", "Продан 1 предмет за 21 монету")]
    [InlineData("Russian", 3, 112, "Продать 3 предмета за 112 монет?", "Продано 3 предмета за 112 монет")]
    [InlineData("Russian", 11, 24, "Продать 11 предметов за 24 монеты?", "Продано 11 предметов за 24 монеты")]
    [InlineData("German", 1, 5, "1 Gegenstand für 5 Münzen verkaufen?", "1 Gegenstand für 5 Münzen verkauft")]
    [InlineData("French", 1, 0, "Vendre 1 objet pour 0 pièce ?", "1 objet vendu pour 0 pièce")]
    [InlineData("Spanish", 1, 2, "¿Vender 1 objeto por 2 monedas?", "1 objeto vendido por 2 monedas")]
    [InlineData("Portuguese", 2, 1, "Vender 2 itens por 1 moeda?", "2 itens vendidos por 1 moeda")]
    [InlineData("Japanese", 1, 1, "1 個のアイテムを 1 コインで売りますか？", "1 個のアイテムを 1 コインで売りました")]
    public void A_count_takes_the_form_its_language_gives_it(string language, int items, int coins, string confirm, string sold)
    {
        var texts = TestContent.Shipped.Texts;
        // The item count goes in as text and the coins as a number, so Fill has to choose the
        // right form from both kinds of argument.
        object[] args = [items.ToString(System.Globalization.CultureInfo.InvariantCulture), coins];
        Assert.Equal(confirm, Texts.Fill(texts.In("bulkConfirm", language), args, language));
        Assert.Equal(sold, Texts.Fill(texts.In("bulkSold", language), args, language));
        // No language is passed: the filled sentence must be recognised as the row's text in
        // whichever language it was written.
        Assert.True(texts.IsTextOf("bulkSold", sold, args));
    }

    /// <summary>
    /// The number decides the verb here, not a noun: 1 gives fehlt or falta, 2 and 3 give faltam
    /// and fehlen.
    /// </summary>
    [Theory]
    [InlineData("German", 1, "Keine weiteren Gegenstände dieser Stufe und Art: 1 fehlt noch.")]
    [InlineData("German", 3, "Keine weiteren Gegenstände dieser Stufe und Art: 3 fehlen noch.")]
    [InlineData("Spanish", 1, "No hay más objetos de este nivel y tipo: falta 1.")]
    [InlineData("Portuguese", 2, "Não há mais itens deste nível e tipo: faltam 2.")]
    public void The_contract_says_how_many_are_missing_with_the_verb_agreeing(string language, int missing, string expected) =>
        Assert.Equal(expected, Texts.Fill(TestContent.Shipped.Texts.In("contractShort", language), [missing.ToString(System.Globalization.CultureInfo.InvariantCulture)], language));

    /// <summary>
    /// Finds an id only where it is a literal first argument; one held in a variable or put
    /// together at run time is not seen. The names have no word boundary before them, so a longer
    /// method name that ends in one of them matches as well. The generated method is the reason the
    /// class is partial.
    /// </summary>
    [GeneratedRegex("""(?:Say|SayOrSystem|Of|T|Format)\("([A-Za-z0-9_]+)"[,)]""")]
    private static partial Regex IdUse();

    [Fact]
    public void Every_id_the_game_names_is_in_the_shipped_table()
    {
        var missing = new[] { "Velmora.Game", "Velmora.Game.Model" }
            .SelectMany(project => Directory.EnumerateFiles(Path.Combine(SourceTree.Root, "src", project), "*.cs", SearchOption.AllDirectories))
            .SelectMany(f => IdUse().Matches(File.ReadAllText(f)).Select(m => (File: Path.GetFileName(f), Id: m.Groups[1].Value)))
            .Where(u => !TestContent.Shipped.Texts.Has(u.Id))
            .Select(u => $"{u.File}: {u.Id}")
            .ToList();
        // The list holds file and id pairs, so a failure names all the missing ids at once instead
        // of stopping at the first.
        Assert.Empty(missing);
    }
}
