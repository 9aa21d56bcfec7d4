using System.Text.RegularExpressions;
using Velmora.Game.I18n;
using Velmora.Game.Platform;
using Velmora.Game.Testing;

namespace Velmora.Game.Tests.I18n;

public partial class TextsTests
{
    private static readonly Texts Fixture = Texts.Parse("""
        {
          "texts": {
            "greet": { "Russian": "Привет", "English": "Hello", "German": "Hallo" },
            "stored": { "pair": "StoredOrSystem", "Russian": "ру", "English": "en" },
            "else": { "pair": "RussianElseEnglish", "Russian": "ру", "English": "en" },
          }
        }
        """);

    private static (SettingsStore, FakeDevice) Run(string? stored, string system)
    {
        var prefs = new SettingsStore();
        if (stored != null) prefs.SetString("Language", stored);
        return (prefs, new FakeDevice { SystemLanguage = system });
    }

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
        Assert.Equal(id == "greet" ? "Hello" : "en", Fixture.Of(id));
    }

    [Theory]
    [InlineData("""{ "rows": {} }""", "no \"texts\"")]
    [InlineData("""{ "texts": { "a": { "Russian": "б" } } }""", "a: no English")]
    [InlineData("""{ "texts": { "a": { "English": "b", "Klingon": "c" } } }""", "unknown language")]
    [InlineData("""{ "texts": { "a": { "English": 1 } } }""", "not a string")]
    [InlineData("""{ "texts": { "a": { "pair": "Sometimes", "English": "b" } } }""", "unknown pair rule")]
    [InlineData("""{ "texts": { "a": { "pair": "StoredOrSystem", "English": "b", "German": "c" } } }""", "only English and Russian")]
    public void A_malformed_table_names_the_row_and_the_fault(string json, string reason)
    {
        var e = Assert.Throws<FormatException>(() => Texts.Parse(json));
        Assert.Contains(reason, e.Message);
    }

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
        Assert.Empty(missing);
    }
}
