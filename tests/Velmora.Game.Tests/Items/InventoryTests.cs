/*
 * Checks the inventory from the record to the screen: pricing and numbering of items, rebuilding
 * of tiles, pages, tier filter, search and the view for selling one item. A typical test makes a
 * TestGame, fills the inventory with Restore or Give and calls OpenInventory. Two results are told
 * apart: the Active flags in Store.itemHolderList, read by Shown, change at once, while the cells
 * given by Pages.DrawnTiles follow on the next frame, so tests run a frame before reading those.
 * Positions in the list serve as ids, and a sale renumbers them.
 */
using Velmora.Game.Items;
using Velmora.Game.State;
using Velmora.Game.Testing;
using static Velmora.Game.Tests.Items.ItemsFixture;

namespace Velmora.Game.Tests.Items;

public class InventoryTests
{
    /// <summary>
    /// Gives positions in the list, not item ids, of the active tiles, such as 0,1; with none
    /// active the result is an empty string.
    /// </summary>
    private static string Shown() =>
        string.Join(",", Store.itemHolderList.Select((t, i) => (t, i)).Where(x => x.t.Active).Select(x => x.i));

    [Fact]
    public void Kept_drops_are_priced_by_the_catalogue_and_numbered_in_order()
    {
        var g = new TestGame();
        var k = Entry("purple");
        Give(k.SpriteName, 1, stat: true);
        Give(k.SpriteName, 1);
        // A name the catalogue lacks is not kept: it uses up no number and does not count in
        // WeapCount, which stays at 2.
        Give("not_in_catalogue", 1);
        Assert.Equal([0, 1], Store.invitems.Select(w => w.knifeID));
        // The StatTrack price is already doubled when it is stored, so code that reads the record
        // must not double it again.
        Assert.Equal([2 * k.knifePrice, k.knifePrice], Store.invitems.Select(w => w.knifePrice));
        Assert.Equal(["StatTrack*", ""], Store.itemHolderList.Select(t => t.itemStat));
        Assert.Equal(2, g.Settings.GetInt(Keys.WeapCount));
        // Checks the raw text, so the names and order of these fields in the saved record are
        // fixed by this test.
        Assert.Contains($"\"knifePrice\":{2 * k.knifePrice},\"bought\":false,\"stattrack\":true", g.Settings.GetString(Keys.SaveData));
    }

    /// <summary>
    /// Adding or selling an item rebuilds the tiles in place. Every field of the result is compared
    /// with tiles made from the saved record alone, so the two ways of making a tile cannot drift
    /// apart.
    /// </summary>
    [Fact]
    public void The_rebuild_after_a_keep_or_a_sale_makes_every_tile_as_a_restore_of_the_record_does()
    {
        var g = new TestGame();
        Give(Entry("purple").SpriteName, 2, stat: true);
        Give(Entry("blue").SpriteName, 3);
        Give(Entry("red").SpriteName, 1);
        // A favourite, a selected and a fresh tile and a tier filter are set up first, so a
        // rebuild that treats any of these differently from a restore shows up in the comparison.
        Store.ToggleFavourite(Store.itemHolderList[1]);
        Store.itemHolderList[2].selected = true;
        Store.itemHolderList[3].fresh = true;
        Store.ViewBlue();

        // A tile of every tile's state, in the grid's order.
        static string Tiles() => string.Join("\n", Store.Content.Children.Select(t =>
            $"{t.itemID} {t.stattrack} {t.type} {t.weapName} {t.SpriteName} {t.itemPrice} {t.weapNametxt} {t.weapNametxt2} {t.itemStat} {t.itemStat2} " +
            $"{t.itemImage} {t.itemImagesec} {t.Tag} {t.worth} {t.TierIndex} {t.favourite} {t.selected} {t.fresh} {t.Active} {t.Destroyed}"));
        // The same record read afresh from its text, into an emptied inventory.
        string Restored()
        {
            // Taken before the inventory is emptied, since the lines below destroy the state it
            // describes.
            var kept = Tiles();
            // The new string has the same text but is another object, so anything that compares by
            // reference sees a changed record.
            g.Settings.SetString(Keys.SaveData, new string(g.Settings.GetString(Keys.SaveData)));
            Store.ClearAll();
            SaveLoad.saveload.Loading();
            var restored = Tiles();
            Assert.Equal(restored, kept);
            return restored;
        }

        Give(Entry("aqua").SpriteName, 1);
        // 2 + 3 + 1 items from before and the new one make 7.
        Assert.Equal(7, Store.itemHolderList.Count);
        Restored();
        Store.itemHolderList[4].selected = true;
        Store.itemHolderList[0].SellWeap();
        Assert.Equal(6, Store.itemHolderList.Count);
        Restored();
    }

    [Fact]
    public void Buying_three_pink_items_grants_525_experience_at_once()
    {
        var g = new TestGame();
        var shop = Velmora.Game.Shop.Knifeshop.knifeshop;
        // The empty itemStat picks the plain tile and passes over a StatTrack variant, whose price
        // would differ.
        var index = shop.itemHolderList.FindIndex(t => t.type == "pink" && t.itemStat == "");
        Store.SavingWeap(index, 3, false);
        // 525 for three items is 175 for each pink one, granted in the same call that stores them.
        Assert.Equal(525, g.Settings.GetInt(Keys.Exp));
        Assert.Equal([0, 1, 2], Store.invitems.Select(w => w.knifeID));
        Assert.All(Store.invitems, w => Assert.Equal(shop.itemHolderList[index].UnitPrice, w.knifePrice));
    }

    /// <summary>
    /// The right button shows while tiles / page is above 15: 16 / 1 is, 45 / 3 = 15 is not, so an
    /// exactly full last page offers no empty one after it. The left button shows from page 2 on.
    /// </summary>
    [Theory]
    [InlineData(15, 1, "0-14", false, false)]
    [InlineData(16, 1, "0-14", false, true)]
    [InlineData(16, 2, "15", true, false)]
    [InlineData(31, 2, "15-29", true, true)] // 31 / 2 = 15.5 > 15
    [InlineData(31, 3, "30", true, false)]
    [InlineData(45, 3, "30-44", true, false)]
    public void Pages_of_fifteen(int tiles, int page, string shown, bool left, bool right)
    {
        var g = new TestGame();
        var k = Entry("simple");
        Restore(g, Enumerable.Range(0, tiles).Select(_ => Item(k, 10)).ToArray());
        OpenInventory(g);
        // Goes forward by pressing the button, as a player would; the throw makes a missing button
        // fail here rather than as a wrong page later.
        for (var p = 1; p < page; p++) g.Press(Pages.rightb.Visible ? Pages.rightb : throw new Xunit.Sdk.XunitException("no right button"));
        var parts = shown.Split('-').Select(int.Parse).ToArray();
        // A page with one tile is written as a single number, so the first and last part are the
        // same and the range has a length of 1.
        var expected = string.Join(",", Enumerable.Range(parts[0], parts[^1] - parts[0] + 1));
        Assert.Equal(expected, Shown());
        Assert.Equal((left, right), (Pages.leftb.Active, Pages.rightb.Active));
        // The cells are drawn on the frame, so they match the active tiles only after it.
        g.Frame();
        Assert.Equal(Store.itemHolderList.Where(t => t.Active), Pages.DrawnTiles());
    }

    [Fact]
    public void Tier_filter_shows_every_tile_of_its_tier_unpaged()
    {
        var g = new TestGame();
        var (red, blue) = (Entry("red"), Entry("blue"));
        Restore(g, [.. Enumerable.Range(0, 20).Select(_ => Item(red, 100)), Item(blue, 5)]);
        OpenInventory(g);
        Store.ViewRed();
        // All twenty red tiles are active although a page holds fifteen; the blue one at 20 is
        // hidden.
        Assert.Equal(string.Join(",", Enumerable.Range(0, 20)), Shown());
        Assert.False(Pages.leftb.Active || Pages.rightb.Active);
        Assert.Equal(("Arcane", Tiers.Colors[5]), (Store.dropLabel!.Text, Store.dropLabel.Color));
        g.Frame();
        Assert.Equal("20 items · scroll for more", Pages.CountLabel!.Text); // unpaged: the grid scrolls
        Store.ViewPink();
        Assert.Equal("", Shown());
        Assert.Equal(Tiers.Colors[4], Store.dropLabel.Color);
        Assert.NotEqual(Tiers.Colors[3], Store.dropLabel.Color); // Legendary is not Epic's colour
        Store.ViewSimple();
        Assert.Equal(Tiers.Colors[0], Store.dropLabel.Color);
        Store.ViewAll();
        Assert.Equal(string.Join(",", Enumerable.Range(0, 15)), Shown());
        // The value 7 stands for no tier filter. Going back to it returns to the first page, so
        // only the right button shows.
        Assert.Equal((7, "Show All", false, true), (Store.v, Store.dropLabel.Text, Pages.leftb.Active, Pages.rightb.Active));
        g.Frame();
        Assert.Equal(15, Pages.DrawnTiles().Count());
    }

    [Fact]
    public void Search_ignores_case_and_an_empty_search_gives_the_view_back()
    {
        var g = new TestGame();
        var k = Entry("blue");
        Restore(g,
            [new InvWeapon(k.SpriteName, 0, "blue", "AK-17 | Dune", 5, false), new InvWeapon(k.SpriteName, 1, "red", "Ak Pattern | Frost", 5, false),
             new InvWeapon(k.SpriteName, 2, "blue", "Wisp-9 | Sand", 5, false), .. Enumerable.Range(0, 15).Select(_ => Item(k, 3))]);
        OpenInventory(g);
        // Matches AK-17 and Ak Pattern whatever the case. Two results fit on a page, so the paging
        // buttons go.
        Store.IF!.SetText("aK");
        Assert.Equal("0,1", Shown());
        Assert.False(Pages.rightb.Active);
        Store.IF.SetText("");
        Assert.Equal(string.Join(",", Enumerable.Range(0, 15)), Shown()); // no filter chosen yet: page 1
        Assert.True(Pages.rightb.Active);
        Store.ViewRed();
        Store.IF.SetText("wisp");
        Assert.Equal("2", Shown()); // the search ignores the tier filter
        Store.IF.SetText("");
        // The red filter chosen before the search is in force again, which leaves the single red
        // tile.
        Assert.Equal("1", Shown());

        Store.IF.SetText("wisp");
        g.Press(Store.IF.Owner.Find("clearsearch")!); // the field's cross empties it
        Assert.Equal(("", "1", false), (Store.IF.Text, Shown(), Store.IF.Owner.Find("clearsearch")!.Active));

        // Picking from the list the tier already chosen applies it again over a search's result, and empties the field.
        var list = Store.dropdown!;
        // Entry 6 is the red tier. It is chosen twice, and the second choice has to act although
        // the value does not change.
        g.Press(list.Owner).Press(list.OpenList!.Children[6]);
        Store.IF.SetText("wisp");
        g.Press(list.Owner).Press(list.OpenList!.Children[6]);
        Assert.Equal(("1", null, "", false), (Shown(), list.OpenList, Store.IF.Text, Store.IF.Owner.Find("clearsearch")!.Active));
    }

    [Fact]
    public void A_search_left_for_another_tab_is_gone_when_the_inventory_shows_everything_again()
    {
        var g = new TestGame();
        var k = Entry("blue");
        Restore(g, [new InvWeapon(k.SpriteName, 0, "blue", "Wisp-9 | Cold", 5, false), .. Enumerable.Range(0, 5).Select(_ => Item(k, 3))]);
        OpenInventory(g);
        Store.IF!.SetText("Cold");
        Assert.Equal("0", Shown());
        // Leaves with the search still typed in. Without a reset on return, the inventory would
        // open with one item and five hidden.
        g.World.Menu.tradeshow();
        OpenInventory(g);
        Assert.Equal(("", "0,1,2,3,4,5"), (Store.IF.Text, Shown()));
        Assert.False(Store.IF.Owner.Find("clearsearch")!.Active);
    }

    /// <summary>
    /// Half the price, rounded down: 1001 pays 500 and 1 pays 0. A StatTrack item pays half of its
    /// stored price, with nothing added. Experience goes by tier, and an unknown tier gives none.
    /// </summary>
    [Theory]
    [InlineData("red", 3000, true, 1500, 30)]
    [InlineData("blue", 1001, false, 500, 15)]
    [InlineData("simple", 1, false, 0, 5)]
    [InlineData("nonsense", 40, false, 20, 0)]
    public void Selling_pays_half_the_price_and_closes_the_sale_view(string tier, int price, bool stat, int paid, int exp)
    {
        var g = new TestGame();
        // An unknown tier has no catalogue entry to borrow, so a blue one supplies the picture and
        // the name.
        var k = Entry(Tiers.IsTier(tier) ? tier : "blue");
        // The second item is there to be renumbered: once the first is sold, the aqua one must
        // move from 1 to 0.
        Restore(g, new InvWeapon(k.SpriteName, 0, tier, k.weapName, price, stat), Item(Entry("aqua"), 8));
        g.Settings.SetInt(Keys.Coins, 10);
        OpenInventory(g);
        g.Press(Pages.view!.Cells[0].Root);
        var sale = Pages.sale;
        Assert.True(sale.sellbutton.Visible);
        Assert.Equal(paid.ToString(), sale.cost.Text);
        // This child of the view shows only when there is something to be paid.
        Assert.Equal(paid != 0, sale.sellbutton.Children[6].Active);
        Assert.Equal(stat ? "StatTrack*" : "", sale.itemStat2.Text);
        // The sprite name is built from the tier, red giving Smokes/upRed; an unknown tier falls
        // back to the simple one.
        Assert.Equal(Tiers.IsTier(tier) ? "Smokes/up" + char.ToUpper(tier[0]) + tier[1..] : "Smokes/upSimple", sale.upsmoke.Sprite);
        Assert.True(g.World.Menu.leftblock.Active);
        // A quick second sale must not find its buttons under the first one's message.
        Assert.False(sale.sellbutton.Find("sellbtn")!.ScreenRect.Overlaps(g.World.Menu.Note!.ScreenRect));
        // With nothing to be paid there is no sale to check, so the row ends once the view closes.
        if (paid == 0) { g.Press(sale.sellbutton.Find("closebtn")!); Assert.False(sale.sellbutton.Visible); return; }

        g.Press(sale.sellbutton.Find("sellbtn")!);
        Assert.Equal(10 + paid, g.Settings.GetInt(Keys.Coins));
        Assert.Equal((10 + paid).ToString(), g.World.Menu.moneytext.Text); // the inventory shows the coin strip
        Assert.Equal(exp, g.Settings.GetInt(Keys.Exp));
        Assert.Equal($"{k.weapName} has sold for {paid}", g.World.Menu.notetxt!.Text);
        Assert.False(sale.sellbutton.Visible);
        Assert.False(g.World.Menu.leftblock.Active);
        Assert.Null(g.World.Menu.inventorypanel.Find("SellBlock"));
        Assert.Single(Store.invitems);
        Assert.Equal((0, "aqua"), (Store.invitems[0].knifeID, Store.invitems[0].type));
        // A completed sale is expected to play ErrorSound, once, whatever its name suggests.
        Assert.Equal(1, g.Audio.Count("ErrorSound"));
        Assert.DoesNotContain(k.weapName, g.Settings.GetString(Keys.SaveData));
    }

    [Fact]
    public void The_sale_view_keeps_nothing_of_the_tile_opened_before()
    {
        var g = new TestGame();
        var red = Entry("red");
        // The first tile fills every part of the view: StatTrack text, picture, price and a known
        // tier. The second has none of these, so whatever is not reset shows up.
        Restore(g, Item(red, 2000, stat: true), new InvWeapon(red.SpriteName, 1, "gold", "Odd | One", 1, false));
        Store.itemHolderList[1].SpriteName = "gone"; // a tile whose picture has no sprite
        OpenInventory(g);
        g.Press(Pages.view!.Cells[0].Root);
        g.Press(Pages.sale.sellbutton.Find("closebtn")!);
        Store.itemHolderList[1].ViewBuy();
        var sale = Pages.sale;
        Assert.Equal(("Smokes/upSimple", "Smokes/downSimple"), (sale.upsmoke.Sprite, sale.downsmoke.Sprite));
        Assert.Null(sale.itemim2.Sprite);
        Assert.Equal(("", "0"), (sale.itemStat2.Text, sale.cost.Text));
        Assert.False(sale.sellbutton.Children[6].Active);
    }

    [Fact]
    public void Sale_view_speaks_the_stored_language()
    {
        var g = new TestGame();
        Restore(g, Item(Entry("blue"), 20));
        // Stored without a relabel, so the view has to look the language up when it opens and not
        // rely on captions set earlier.
        g.Settings.SetString(Keys.Language, "German");
        OpenInventory(g);
        g.Press(Pages.view!.Cells[0].Root);
        Assert.Equal(("Zu verkaufen", "Schließen"), (Pages.sale.TempText1.Text, Pages.sale.TempText2.Text));
    }

    [Fact]
    public void Ten_thousand_items_draw_only_the_page()
    {
        var g = new TestGame();
        var k = Entry("blue");
        Restore(g, Enumerable.Range(0, 10_000).Select(_ => Item(k, 2)).ToArray());
        OpenInventory(g);
        Assert.Equal(15, Pages.DrawnTiles().Count());
        // The grid keeps a fixed pool of cells and reuses them, so the number of objects does not
        // grow with the inventory.
        Assert.Equal(InventoryManager.Columns * Screens.InventoryScreen.PoolRows, Pages.view!.Content.Children.Count);
        g.Press(Pages.rightb);
        g.Frame();
        Assert.Equal(Enumerable.Range(15, 15), Pages.DrawnTiles().Select(t => t.itemID));

        // Unpaged (a tier filter): the grid scrolls, and the drawn cells follow the visible rows.
        Store.ViewBlue();
        // The frame after the filter gives the content its full height; only then is there room to
        // scroll.
        g.Frame();
        Pages.view!.Scroll!.ScrollBy(10 * (Pages.CellSize.Y + Pages.Spacing.Y));
        g.Frame();
        // Ten rows of five columns put tile 50 at the top, and the twenty tiles drawn are four
        // rows.
        Assert.Equal(Enumerable.Range(50, 20), Pages.DrawnTiles().Select(t => t.itemID));
        // 10,000 tiles in five columns make 2000 rows. The last row has no gap below it, so one
        // spacing is taken off.
        Assert.Equal(2000 * (Pages.CellSize.Y + Pages.Spacing.Y) - Pages.Spacing.Y, Pages.view!.Content.Size.Y);
    }

    [Fact]
    public void During_a_contract_a_tap_hands_the_tile_over_instead_of_opening_the_sale_view()
    {
        var g = new TestGame();
        Restore(g, Item(Entry("blue"), 20));
        OpenInventory(g);
        HolderItem? picked = null;
        // The contract screen receives tiles through this callback. With its panel shown, ViewBuy
        // passes on the very tile that was tapped and plays one click.
        Pages.ContractPicking = t => picked = t;
        g.World.Menu.contrpan.Show();
        Store.itemHolderList[0].ViewBuy();
        Assert.Same(Store.itemHolderList[0], picked);
        Assert.False(Pages.sale.sellbutton.Visible);
        Assert.Equal(1, g.Audio.Count("Click"));
    }
}
