/*
 * Checks selling many inventory items at once, taking such a sale back, and the favourite mark
 * that keeps a tile out of it. Tiles reach Bulk.Pending as duplicates, as a whole tier or picked
 * by hand; a confirmation then sells them, and Undo can return them for a limited time. Stocked
 * lays out the inventory that most tests share, and their expected ids and coins follow from its
 * order and prices. The last two tests follow the favourites through their own file, which lives
 * in a MemoryFolder.
 */
using Velmora.Game.Contracts;
using Velmora.Game.Items;
using Velmora.Game.Platform;
using Velmora.Game.State;
using Velmora.Game.Testing;
using static Velmora.Game.Tests.Items.ItemsFixture;

namespace Velmora.Game.Tests.Items;

public class BulkSaleTests
{
    private static BulkSale Bulk => Pages.bulk;

    /// <summary>
    /// Counts the save lines logged so far. Setting up saves too, so tests compare with an earlier
    /// count and not with a fixed number.
    /// </summary>
    private static int Saves(TestGame g) => g.Log.Lines.Count(l => l == "Saved");

    /// <summary>Two plain copies of a blue, a StatTrack copy of it, a medal, two purples (one a favourite) and a simple.</summary>
    private static TestGame Stocked(out Knifes blue, out Knifes purple)
    {
        var g = TestGame.PastSignIn();
        (blue, purple) = (Entry("blue"), Entry("purple"));
        var simple = Entry("simple");
        // The order fixes the ids used below: 0 and 1 plain blue, 2 StatTrack, 3 the medal, 4 and
        // 5 purple, 6 simple. The medal is of tier blue on purpose, so a sale of the blue tier has
        // to pass it over for being a medal.
        Restore(g, Item(blue, 100), Item(blue, 100), Item(blue, 200, stat: true), new InvWeapon("medal_0", 0, "blue", "Bronze", 50, false),
            Item(purple, 300), Item(purple, 300), Item(simple, 10));
        // Tile 4 is the first purple. The mark goes on after Restore because the tiles do not
        // exist before it.
        Store.ToggleFavourite(Store.itemHolderList[4]);
        g.Settings.SetInt(Keys.Coins, 1000);
        SaveLoad.saveload.Saving();
        OpenInventory(g);
        return g;
    }

    /// <summary>
    /// Sprite, StatTrack star and price in list order, so comparing two results also catches items
    /// put back in the wrong place.
    /// </summary>
    private static string[] Names() => [.. Store.invitems.Select(w => w.SpriteName + (w.stattrack ? "*" : "") + ":" + w.knifePrice)];

    [Fact]
    public void Duplicates_keep_one_of_each_and_undo_puts_back_exactly_what_was_sold_with_one_save_each_way()
    {
        var g = Stocked(out var blue, out var purple);
        var record = g.Settings.GetString(Keys.SaveData);
        var before = Names();
        var exp = g.Settings.GetInt(Keys.Exp);

        Bulk.AskDuplicates();
        // The second plain blue and the purple beside the favourite go; StatTrack, the medal and the favourite stay.
        Assert.Equal([1, 5], Bulk.Pending.Select(t => t.itemID));
        Assert.Contains("2", g.Text("bulktext"));
        var saves = Saves(g);
        g.Press("bulkyes");
        Assert.Equal(saves + 1, Saves(g));
        // Half of each price is paid: 100 / 2 = 50 for the blue and 300 / 2 = 150 for the purple.
        Assert.Equal(1000 + 50 + 150, g.Settings.GetInt(Keys.Coins));
        var saved = SaveData.FromJson(g.Settings.GetString(Keys.SaveData))!;
        Assert.Equal(5, saved.shopList.Count);
        Assert.Equal(1, saved.shopList.Count(w => w.SpriteName == purple.SpriteName));
        Assert.True(Store.itemHolderList.Single(t => t.SpriteName == purple.SpriteName).favourite);

        // Picking tiles again within its time keeps the undo in reach; it ends the picking, as a sale does.
        g.Advance(5);
        // Five seconds have passed, half of the time the undo lasts, so its button must still work
        // while tiles are being picked.
        g.Press("selectbtn");
        Store.itemHolderList[0].ViewBuy();
        g.Frame();
        g.Press("undosale");
        Assert.False(Bulk.Selecting);
        Assert.Equal(0, Bulk.SelectedCount);
        // One save for the sale and one for the undo, however many items were moved.
        Assert.Equal(saves + 2, Saves(g));
        Assert.Equal(before, Names());
        // The record is compared as text, so the undo has to restore order, prices and flags
        // exactly, not just the same set of items.
        Assert.Equal(record, g.Settings.GetString(Keys.SaveData));
        Assert.Equal((1000, exp), (g.Settings.GetInt(Keys.Coins), g.Settings.GetInt(Keys.Exp)));
        // The sale of tile 1 had moved the favourite to 3; putting that tile back has to carry the
        // mark to 4 again.
        Assert.True(Store.itemHolderList[4].favourite);
        Assert.False(g.Find("undosale").Visible);
    }

    [Fact]
    public void A_tier_sale_leaves_favourites_medals_and_StatTrack_and_its_undo_lapses_after_ten_seconds()
    {
        var g = Stocked(out var blue, out _);
        Store.ViewBlue();
        g.Press("selectbtn");
        g.Press("selltier");
        // Of the four blue items only the plain copies are taken; 2 is StatTrack and 3 the medal.
        Assert.Equal([0, 1], Bulk.Pending.Select(t => t.itemID));
        g.Press("bulkyes");
        Assert.DoesNotContain(Store.invitems, w => w.SpriteName == blue.SpriteName && !w.stattrack);
        g.Press("selectbtn").Frame();
        Assert.True(g.Find("undosale").Visible);
        // Its bar is the contract screen's too: there it does not show.
        g.World.Menu.Contract();
        g.Frame();
        Assert.False(g.Find("undosale").Visible);
        g.World.Menu.invent();
        g.Frame();
        Assert.True(g.Find("undosale").Visible);
        // Half a second past the limit, so the result does not hang on the exact frame in which
        // the time runs out.
        g.Advance(BulkSale.UndoSeconds + 0.5).Frame();
        Assert.False(g.Find("undosale").Visible);
        var record = g.Settings.GetString(Keys.SaveData);
        // Called directly because the button is hidden by now: a late Undo must itself change
        // nothing. The coins stay at 1000 + 50 + 50 = 1100.
        Bulk.Undo();
        Assert.Equal(record, g.Settings.GetString(Keys.SaveData));
        Assert.Equal(1100, g.Settings.GetInt(Keys.Coins));
    }

    [Fact]
    public void Picked_by_hand_a_medal_and_a_StatTrack_item_go_but_a_favourite_cannot_be_picked()
    {
        var g = Stocked(out _, out _);
        g.Press("selectbtn");
        // While picking is on, ViewBuy marks a tile instead of opening its sale view. Tile 4 is
        // the favourite and is refused, which leaves two.
        foreach (var i in new[] { 2, 3, 4 }) Store.itemHolderList[i].ViewBuy();
        Assert.Equal(2, Bulk.SelectedCount);
        Assert.False(g.Find("Sell").Visible); // picking opens no sale view
        g.Press("sellselected");
        Assert.Equal([2, 3], Bulk.Pending.Select(t => t.itemID));
        g.Press("bulkno");
        Assert.Equal(7, Store.invitems.Count);
        // The picks outlive a refusal: the same two tiles are offered again without being picked
        // anew.
        g.Press("sellselected").Press("bulkyes");
        Assert.Equal(5, Store.invitems.Count);
        // The StatTrack item pays 200 / 2 = 100 and the medal 50 / 2 = 25.
        Assert.Equal(1000 + 100 + 25, g.Settings.GetInt(Keys.Coins));

        // Without a tier in the filter there is no tier to sell; leaving the inventory ends the picking.
        g.Press("selectbtn").Frame();
        Assert.False(g.Find("selltier").Get<Velmora.Game.Platform.Button>()!.Interactable);
        g.World.Menu.profile();
        g.Frame();
        Assert.False(Bulk.Selecting);
    }

    [Fact]
    public void One_item_is_asked_for_in_the_singular_and_a_change_of_language_keeps_the_count_agreeing()
    {
        var g = Stocked(out _, out _);
        g.Press("selectbtn");
        Store.itemHolderList[3].ViewBuy();
        g.Press("sellselected");
        Assert.Equal("Sell 1 item for 25 coins?", g.Text("bulktext"));
        // The question is open while the language changes, so it has to be filled again from its
        // numbers: 25 takes монет, 1 takes предмет.
        Velmora.Game.I18n.LokalizationManager.lokalizationManager.Russian();
        Assert.Equal("Продать 1 предмет за 25 монет?", g.Text("bulktext"));
    }

    [Fact]
    public void Undo_is_refused_once_the_coins_are_spent_or_the_inventory_has_changed()
    {
        var g = Stocked(out var blue, out _);
        Bulk.AskDuplicates();
        Bulk.Confirm();
        // With no coins left, the 200 that the sale paid cannot be taken back, so the undo is
        // refused and the five items stay.
        g.World.Wallet.Pay(g.World.Wallet.Coins);
        Bulk.Undo();
        Assert.Equal(5, Store.invitems.Count);
        // Now the coins would suffice, so the added item is the only thing left that can stop the
        // second undo.
        g.World.Wallet.Earn(5000);
        Give(blue.SpriteName, 1);
        Bulk.Undo();
        Assert.Equal(6, Store.invitems.Count);
        Assert.Equal(5000, g.World.Wallet.Coins);
    }

    [Fact]
    public void Favourites_survive_a_restart_and_a_sale_before_them_and_stay_out_of_contracts()
    {
        // Both games share this folder, as two runs on one device would; it is what carries the
        // favourites from the first to the second.
        var files = new MemoryFolder();
        var g = new TestGame(files: files);
        g.Root.Find("autpan")?.Hide();
        var blue = Entry("blue");
        Restore(g, [.. Enumerable.Range(0, 12).Select(_ => Item(blue, 100))]);
        var record = g.Settings.GetString(Keys.SaveData);
        Store.ToggleFavourite(Store.itemHolderList[5]);
        Store.ToggleFavourite(Store.itemHolderList[7]);
        Assert.Equal(record, g.Settings.GetString(Keys.SaveData)); // the record does not carry them
        // Selling tile 0 moves the later ones down by one, so the marks on 5 and 7 have to follow
        // their items to 4 and 6.
        Store.itemHolderList[0].SellWeap();
        Assert.Equal([4, 6], Store.itemHolderList.Where(t => t.favourite).Select(t => t.itemID));

        var next = new TestGame(files: files);
        next.Root.Find("autpan")?.Hide();
        // The second game has settings of its own, so the record is copied over by hand; the marks
        // can reach it only through the shared folder.
        next.Settings.SetString(Keys.SaveData, g.Settings.GetString(Keys.SaveData));
        SaveLoad.saveload.Loading();
        Assert.Equal([4, 6], Store.itemHolderList.Where(t => t.favourite).Select(t => t.itemID));
        next.World.Menu.Contract();
        ContractManager.contractManager.viewWeap();
        // Twelve items less the one sold and the two favourites leave nine to offer.
        Assert.Equal(9, ContractManager.contractManager.weaplist.Count);
        Assert.DoesNotContain(ContractManager.contractManager.weaplist.Children, t => t.favourite);
    }

    /// <summary>
    /// A null entry, an entry without an item, a negative position, an object where a list belongs,
    /// and text cut off before its end.
    /// </summary>
    [Theory]
    [InlineData("[null]")]
    [InlineData("[{\"at\":2}]")]
    [InlineData("[{\"at\":-1,\"item\":\"x\"}]")]
    [InlineData("{\"at\":2,\"item\":\"x\"}")]
    [InlineData("[{\"at\":2,\"item\":\"x\"")]
    public void A_junk_favourites_file_marks_none_and_the_record_still_loads(string junk)
    {
        var files = new MemoryFolder();
        // Written before the game is made, so that the junk is there when the favourites are first
        // read.
        files.Replace(Favourites.File, junk);
        var g = new TestGame(files: files);
        g.Root.Find("autpan")?.Hide();
        Restore(g, [.. Enumerable.Range(0, 4).Select(_ => Item(Entry("blue"), 100))]);
        Assert.Equal(4, Store.itemHolderList.Count);
        Assert.DoesNotContain(Store.itemHolderList, t => t.favourite);
        Assert.True(g.Log.Has(Favourites.File));
    }
}
