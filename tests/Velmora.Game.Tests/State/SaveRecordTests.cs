/*
 * Pins the save record's JSON down to the character, and what may be read back as one. ToJson is
 * compared with a fixed text and with System.Text.Json, and RecordWriter, which is used again from
 * save to save, is compared with ToJson after each change. Other tests follow Saving from the
 * stored keys to the text, and FromJson from text or bytes to a record or null.
 */
using System.Text;
using Velmora.Game.Items;
using Velmora.Game.State;
using Velmora.Game.Testing;
using static Velmora.Game.Tests.Items.ItemsFixture;

namespace Velmora.Game.Tests.State;

public class SaveRecordTests
{
    /// <summary>
    /// The order of the members counts, as the comparison is by string. Cyrillic letters stand
    /// unescaped, quotes take a backslash, and unset texts are written as empty strings, not left
    /// out.
    /// </summary>
    private const string Fixture =
        "{\"shopList\":[{\"knifeID\":0,\"SpriteName\":\"ak_x\",\"knifePrice\":3000,\"bought\":false,\"stattrack\":true,\"type\":\"red\",\"weapName\":\"AK | X\"}]," +
        "\"promo\":[{\"boolean\":1,\"name\":\"VELMORA\"}],\"rank\":3,\"exp\":250,\"money\":-40,\"weaps\":1,\"cases\":7,\"dailyrew\":5," +
        "\"today\":12,\"roulette\":9,\"like\":1,\"lastrekl\":2,\"name\":\"Алекс \\\"A\\\"\",\"name2\":\"\",\"fortunetimedata\":\"\"}";

    [Fact]
    public void Record_is_written_exactly_and_reads_back()
    {
        var d = new SaveData
        {
            rank = 3, exp = 250, money = -40, weaps = 1, cases = 7, dailyrew = 5, today = 12, roulette = 9, like = 1, lastrekl = 2,
            name = "Алекс \"A\"",
        };
        d.shopList.Add(new InvWeapon("ak_x", 0, "red", "AK | X", 3000, true));
        d.promo.Add(new promolist(1, "VELMORA"));
        Assert.Equal(Fixture, d.ToJson());
        // Reading and writing again shows up any member the reader loses, without comparing them
        // one by one.
        Assert.Equal(Fixture, SaveData.FromJson(Fixture)!.ToJson());
    }

    [Theory]
    [InlineData("")]
    [InlineData(" !#$%&'()*+,-./0123456789:;<=>?@AZ[]^_`az{|}~")]
    [InlineData("quote \" and backslash \\")]
    [InlineData("Игрок 中文 한국어 日本語 😀 é")]
    [InlineData("tab\t new line\n bell\u0001 delete\u007f")]
    [InlineData("separators \u2028\u2029 and \u00ad \ufeff")]
    [InlineData("lone \ud800 surrogate")]
    public void Texts_are_written_as_the_serializer_writes_them(string text)
    {
        var d = new SaveData { name = text, name2 = text + text, fortunetimedata = "24.12.2026 16:00:00" };
        // The smallest and largest int give the longest numbers a record can hold, and the minus
        // sign with them.
        d.shopList.Add(new InvWeapon(text, int.MinValue, "blue", text, int.MaxValue, false) { bought = true });
        d.shopList.Add(new InvWeapon("ak_x", 1, "red", "AK | X", -5, true));
        d.promo.Add(new promolist(0, text));
        // The reference must be set up alike: IncludeFields lets the serializer see public fields,
        // which it skips by default, and the relaxed encoder leaves letters such as Cyrillic
        // unescaped. Even the lone surrogate, which has no valid UTF-8 form, has to come out the
        // same.
        var serializer = new System.Text.Json.JsonSerializerOptions
        {
            IncludeFields = true,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(d, serializer), d.ToJson());
    }

    [Fact]
    public void Records_written_save_after_save_match_a_fresh_writing()
    {
        // One writer serves all the steps, so anything it still held from an earlier save would
        // show up against the fresh ToJson.
        var writer = new RecordWriter();
        var d = new SaveData { name = "Игрок" };
        for (var i = 0; i < 600; i++) d.shopList.Add(new InvWeapon("ak_" + i % 7, i, "blue", "AK | " + i % 5, 100 + i, i % 3 == 0));
        (string What, Action Change)[] steps =
        [
            ("the first save", () => { }),
            ("one more item", () => d.shopList.Add(new InvWeapon("ak_1", 600, "red", "AK | Ж", 5, true))),
            ("nothing changed", () => { }),
            ("an item sold from the middle, the rest renumbered", () =>
            {
                d.shopList.RemoveAt(300);
                // Items 0 to 299 keep their numbers and each later one moves down by one, so the
                // text changes from the gap to the end.
                for (var i = 0; i < d.shopList.Count; i++) d.shopList[i].knifeID = i;
            }),
            ("one field of one item", () => d.shopList[10].weapName = "M4 | \"new\""),
            ("an item spent by a contract", () => d.shopList[520].bought = true),
            ("coins and a promo code", () => { d.money = 77; d.promo.Add(new promolist(1, "CODE")); }),
            ("down to one run", () => d.shopList.RemoveRange(100, d.shopList.Count - 100)),
            ("none left", () => d.shopList.Clear()),
            ("again across runs", () => { for (var i = 0; i < 300; i++) d.shopList.Add(new InvWeapon("x", i, "pink", "X", i, false)); }),
        ];
        foreach (var (what, change) in steps)
        {
            // The changes build on one another and their order matters: 600 items, one added and
            // one removed leave 600, so index 520 still exists when its step comes.
            change();
            // Compares inside Assert.True so that a failure names the step instead of quoting two
            // very long texts.
            Assert.True(d.ToJson() == writer.Write(d), what);
        }
    }

    [Fact]
    public void Saving_builds_the_record_from_the_stored_keys_and_the_promo_list_and_skips_spent_items()
    {
        var g = new TestGame();
        var s = g.Settings;
        s.SetInt(Keys.Rank, 3); s.SetInt(Keys.Exp, 250); s.SetInt(Keys.Coins, -40); s.SetInt(Keys.CaseCount, 7);
        s.SetInt(Keys.Dailyrew, 5); s.SetInt(Keys.olday, 12); s.SetInt(Keys.Roulette, 9); s.SetInt(Keys.Like, 1);
        s.SetInt(Keys.Lastrekl, 2); s.SetString(Keys.username, "Алекс \"A\"");
        Store.invitems.Add(new InvWeapon("ak_x", 0, "red", "AK | X", 3000, true));
        Store.invitems.Add(new InvWeapon("spent", 1, "blue", "Spent", 10, false) { bought = true });
        g.World.Menu.promo = [new promolist(1, "VELMORA")];
        SaveLoad.saveload.Saving();
        Assert.Equal(Fixture, s.GetString(Keys.SaveData));
        // The spent item is left out of the count as well as of the list, so two items in the
        // inventory give 1.
        Assert.Equal(1, s.GetInt(Keys.WeapCount));
        Assert.True(g.Log.Has("Saved"));
    }

    [Fact]
    public void Empty_inventory_saves_an_empty_list_and_keeps_the_count()
    {
        var g = new TestGame();
        // With nothing in the inventory the count is not worked out anew: the stored 4 stays and
        // goes into the record beside an empty list.
        g.Settings.SetInt(Keys.WeapCount, 4);
        SaveLoad.saveload.Saving();
        var text = g.Settings.GetString(Keys.SaveData);
        Assert.StartsWith("{\"shopList\":[],\"promo\":[],\"rank\":0,", text);
        Assert.Contains("\"weaps\":4,", text);
        Assert.EndsWith("\"name\":\"\",\"name2\":\"\",\"fortunetimedata\":\"\"}", text);
        Assert.Equal(4, g.Settings.GetInt(Keys.WeapCount));
    }

    /// <summary>
    /// A null list reads as an empty one and a null text as "", so callers need no null checks on
    /// them. Unknown members are passed over whole, nested objects and arrays included, and white
    /// space before the record is allowed.
    /// </summary>
    [Theory]
    [InlineData("{\"rank\":4,\"future\":{\"a\":[1,2]},\"shopList\":null,\"name\":null}", 4, 0)]
    [InlineData("{}", 0, 0)]
    [InlineData("  {\"exp\":7}", 0, 0)]
    [InlineData("\r\n\t {\"rank\":1}", 1, 0)]
    [InlineData("{\"shopList\":[{\"SpriteName\":\"x\",\"wear\":0.25,\"tags\":[\"a\"]}],\"rank\":2}", 2, 1)] // item members of other versions
    public void Reader_skips_unknown_members_and_defaults_missing_ones(string text, int rank, int items)
    {
        // The sign-in reads the reply's bytes, a restore the stored text: both read alike.
        foreach (var d in new[] { SaveData.FromJson(text)!, SaveData.FromJson(Encoding.UTF8.GetBytes(text))! })
        {
            Assert.Equal(rank, d.rank);
            Assert.Equal(items, d.shopList.Count);
            Assert.Equal("", d.name);
            Assert.Equal("", d.fortunetimedata);
        }
    }

    /// <summary>
    /// One unusable member is enough to refuse the whole record: a word for the rank, or
    /// 99999999999 for the money, which does not fit an int. A byte order mark in front also counts
    /// as unreadable, although {} alone is a valid record.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("[1,2]")]
    [InlineData("42")]
    [InlineData("{\"rank\":")]
    [InlineData("{\"rank\":\"high\"}")]
    [InlineData("{\"money\":99999999999}")]
    [InlineData("  \n")]
    [InlineData("\ufeff{}")]
    public void Text_that_is_not_a_record_reads_as_none(string text)
    {
        Assert.Null(SaveData.FromJson(text));
        // Text and bytes must agree here too, and both answer with null instead of throwing.
        Assert.Null(SaveData.FromJson(Encoding.UTF8.GetBytes(text)));
    }
}
