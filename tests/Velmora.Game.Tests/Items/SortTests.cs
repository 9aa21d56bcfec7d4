/*
 * Checks that the inventory grid draws its tiles in the chosen order, across pages, a tier filter
 * and a restart. Each test restores a hand-made record, picks an order on Store, opens the
 * inventory and compares the ids of the drawn tiles, which follow the items' places in the record.
 */
using Velmora.Game.Items;
using Velmora.Game.Platform;
using Velmora.Game.State;
using Velmora.Game.Testing;
using static Velmora.Game.Tests.Items.ItemsFixture;

namespace Velmora.Game.Tests.Items;

public class SortTests
{
    private static string Order() => string.Join(",", Pages.DrawnTiles().Select(t => t.itemID));

    [Theory]
    [InlineData(GridOrder.Oldest, false, "0,1,2,3,4")]
    [InlineData(GridOrder.Newest, false, "4,3,2,1,0")]
    [InlineData(GridOrder.ByValue, false, "4,3,1,2,0")] // ties: the newer first
    [InlineData(GridOrder.ByTier, false, "4,3,2,1,0")]
    [InlineData(GridOrder.ByValue, true, "1,4,3,2,0")]
    public void The_grid_shows_the_chosen_order_and_keeps_it_across_a_restart_while_the_record_keeps_acquisition(int order, bool favouritesFirst, string shown)
    {
        var files = new MemoryFolder();
        var g = new TestGame(files: files);
        g.Root.Find("autpan")?.Hide();
        // worth: 10, 300, 200, 900, 900; tiers simple, aqua, blue, purple, pink
        Restore(g, Item(Entry("simple"), 10), Item(Entry("aqua"), 300), Item(Entry("blue"), 200), Item(Entry("purple"), 900), Item(Entry("pink"), 900));
        // Item 1, worth 300, becomes the favourite and leads; the rest stay by value, giving
        // 1,4,3,2,0.
        if (favouritesFirst) { Store.ToggleFavourite(Store.itemHolderList[1]); Store.ToggleFavouritesFirst(); }
        Store.SetSortOrder(order);
        OpenInventory(g);
        Assert.Equal(shown, Order());
        SaveLoad.saveload.Saving();
        Assert.Equal([10, 300, 200, 900, 900], SaveData.FromJson(g.Settings.GetString(Keys.SaveData))!.shopList.Select(w => w.knifePrice));

        // The order isn't set again on this game, so it can only come from the shared folder or
        // the copied record.
        var next = new TestGame(files: files);
        next.Root.Find("autpan")?.Hide();
        next.Settings.SetString(Keys.SaveData, g.Settings.GetString(Keys.SaveData));
        SaveLoad.saveload.Loading();
        OpenInventory(next);
        Assert.Equal(shown, Order());
    }

    [Fact]
    public void Pages_follow_the_order_and_a_tier_filter_shows_its_tiles_in_it()
    {
        var g = TestGame.PastSignIn();
        var blue = Entry("blue");
        // Chosen before a restore of a record whose items all carry one id: the order follows their places.
        Store.SetSortOrder(GridOrder.Newest);
        Restore(g, [.. Enumerable.Range(0, 20).Select(i => Item(i % 2 == 0 ? blue : Entry("simple"), i))]);
        OpenInventory(g);
        // Twenty items fill a page of fifteen, 19 down to 5, and leave 4 to 0 for the second.
        Assert.Equal(string.Join(",", Enumerable.Range(5, 15).Reverse()), Order());
        g.Press(Pages.rightb).Frame();
        Assert.Equal("4,3,2,1,0", Order());
        Store.ViewBlue();
        g.Frame();
        // Even places hold the blue items, so ten tiles remain and they fit on one page.
        Assert.Equal("18,16,14,12,10,8,6,4,2,0", Order());
    }
}
