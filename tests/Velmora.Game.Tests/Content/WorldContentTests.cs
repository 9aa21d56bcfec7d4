/*
 * Proves that a world plays by the content it was given and leaves nothing of it to the next
 * world. Edited serves the shipped files with one value changed in three of them, and
 * GameContent.Load builds the first world's content from that reader.
 */
using Velmora.Game.Fortune;
using Velmora.Game.I18n;
using Velmora.Game.Items;
using Velmora.Game.Platform;
using Velmora.Game.Shop;
using Velmora.Game.Testing;

namespace Velmora.Game.Tests.Content;

public class WorldContentTests
{
    // One row of each table, changed: a caption, the wheel's coin prize, an item's name.
    private static string? Edited(string file) => ContentFiles.Read(file) is not { } text ? null : file switch
    {
        Texts.File => Replace(text, "\"English\": \"Fortune wheel\"", "\"English\": \"Wheel of Tests\""),
        FortuneTable.File => Replace(text, "\"coins\": 1000,", "\"coins\": 4321,"),
        Catalogue.File => Replace(text, "\"weapName\": \"Wisp-9 | Sandbag\"", "\"weapName\": \"Wisp-9 | Test Bag\""),
        _ => text,
    };

    private static string Replace(string text, string from, string to)
    {
        // string.Replace returns the text unchanged when nothing matches, so a reworded shipped
        // row must fail here, not later as a puzzling caption mismatch.
        Assert.Contains(from, text);
        return text.Replace(from, to);
    }

    private static string Caption(TestGame g) => g.Find("fortuneopen").Find("Text")!.Get<Label>()!.Text;
    private static string CoinPrize(TestGame g) => g.Find("yellow1").Find("amount")!.Get<Label>()!.Text;
    private static string? ItemName() => Knifeshop.knifeshop.DisplayNameOf("wisp_9_sandbag");

    [Fact]
    public void A_world_plays_by_its_own_text_table_wheel_table_and_catalogue_and_the_next_by_the_shipped_ones()
    {
        var edited = TestGame.PastSignIn(content: GameContent.Load(Edited));
        // The item name and wheel table come through static instances, so they are read before the
        // second world is started.
        Assert.Equal(("Wheel of Tests", "4 321", "Wisp-9 | Test Bag"), (Caption(edited), CoinPrize(edited), ItemName()));
        Assert.Equal(4321, FortuneWheel.fortuneWheel.Table.Coins);

        var shipped = TestGame.PastSignIn();
        Assert.Equal(("Fortune wheel", "1 000", "Wisp-9 | Sandbag"), (Caption(shipped), CoinPrize(shipped), ItemName()));
    }
}
