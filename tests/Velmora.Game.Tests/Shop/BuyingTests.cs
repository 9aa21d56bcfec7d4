/*
 * Plays purchases in the shop's dialog from the player's side, then checks the coins, the
 * inventory, the notice, the sounds and the experience they leave behind. Each test starts with
 * Open, which builds a new game, sets the balance, walks to the shop and opens the dialog of the
 * first unbought tile that fits the test's pick. Shop and Menu read static instances, so they are
 * of use only once Open has run. Most tests then change the quantity field or the unit price in
 * buy.temp, press a button of the dialog and read the outcome.
 */
using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Shop;
using Velmora.Game.Tests.Menu;
using Velmora.Game.Testing;

namespace Velmora.Game.Tests.Shop;

public class BuyingTests
{
    /// <summary>
    /// Read anew at each use, not kept in a field, since each test builds its own game and a kept
    /// reference would point at an earlier one.
    /// </summary>
    private static Knifeshop Shop => Knifeshop.knifeshop;
    private static MainMenu Menu => MainMenu.mainMenu;

    /// <summary>The shop open on the page of <paramref name="tile"/>'s dialog, the dialog open.</summary>
    private static (TestGame Game, ItemHolder Tile, Buybutton Buy) Open(Func<ItemHolder, bool> pick, int coins, Action<TestGame>? before = null)
    {
        var g = MenuFixture.Game(before);
        // The balance is written straight into the settings under the key the purchase charges, so
        // a test can choose it to the coin.
        g.Settings.SetInt("Coins", coins);
        g.Press("casebutton").Press("shopbutton");
        var tile = Shop.itemHolderList.First(t => !t.bought && pick(t));
        Shop.IF.SetText(tile.weapName); // brings the tile into view whatever its page
        g.Press(tile.view);
        // Stops here if the walk to the dialog failed; otherwise a test that expects no purchase
        // could pass without a dialog.
        Assert.True(tile.buyt.Visible);
        return (g, tile, tile.buybutton);
    }

    /// <summary>
    /// Each unit bought is an entry of its own in invitems, so a purchase of three counts as 3. The
    /// stattrack flag is compared too, which keeps the two variants of an item apart.
    /// </summary>
    private static int Owned(string sprite, bool stat) =>
        SaveWeapon.saveWeapon.invitems.Count(w => w.SpriteName == sprite && w.stattrack == stat);

    [Fact]
    public void Three_at_500_with_exactly_1500_coins_empties_the_balance_and_names_item_quantity_and_total()
    {
        var (g, tile, buy) = Open(t => t.type == "pink" && !t.IsStatTrack, 1500);
        // Replaces the catalogue price by a round one before plus is pressed; the cost is worked
        // out from temp, so 1 + 2 presses give 3 × 500 = 1500.
        buy.temp = 500;
        g.Press(tile.buyt.Child("plus")).Press(tile.buyt.Child("plus"));
        Assert.Equal("3", buy.IF.Text);
        Assert.Equal("1500", buy.cost.Text);
        // Experience is compared as a difference, so the test does not depend on what the player
        // starts with. Pink earns 175 an item, here 3 × 175 = 525.
        var exp = g.Settings.GetInt("Exp");
        g.Press(tile.buyt.Child("butbuy"));
        Assert.Equal(0, g.Settings.GetInt("Coins"));
        Assert.Equal(tile.weapName + " (3) has bought for 1500", Menu.notetxt!.Text);
        Assert.Equal(3, Owned(tile.SpriteName, false));
        Assert.Equal(exp + 3 * 175, g.Settings.GetInt("Exp"));
        var bought = Assert.Single(g.World.History.Pending);
        // Charged follows the replaced price, 3 × 500, while Value is built from the tile's own
        // UnitPrice through Sale.Price, so the two are independent. The whole purchase is one
        // history entry, whatever the quantity, and pink is tier 4 counting from 0.
        Assert.Equal(("buy", tile.SpriteName, 4, 1500L, 3L * Sale.Price(tile.UnitPrice)), (bought.Kind, bought.Item, bought.Tier, bought.Charged, bought.Value));
        Assert.Equal(1, g.Audio.Count("BuySom"));
        // The notice's text can be read at once, but its visibility is checked only after a frame
        // has run.
        g.Frame();
        Assert.True(Menu.Note!.Visible);
        // The dialog stays open with the quantity back at 1.
        Assert.True(tile.buyt.Visible);
        Assert.Equal("1", buy.IF.Text);
        Assert.Equal("0", Menu.moneytext.Text);
    }

    [Fact]
    public void A_balance_one_short_buys_nothing_even_though_one_item_would_be_covered()
    {
        // Three at 500 cost 1500, one coin more than the balance. Two would be covered at 1000,
        // yet nothing may be bought: a purchase goes through whole or not at all.
        var (g, tile, buy) = Open(t => t.type == "blue" && !t.IsStatTrack, 1499);
        buy.temp = 500;
        buy.IF.SetText("3");
        g.Press(tile.buyt.Child("butbuy"));
        Assert.Equal(1499, g.Settings.GetInt("Coins"));
        Assert.Equal(0, Owned(tile.SpriteName, false));
        Assert.Equal("You have not enough coins!", Menu.notetxt!.Text);
        Assert.Equal(1, g.Audio.Count("ErrorSound"));
        g.Frame();
        Assert.True(Menu.Note!.Visible);
        Assert.True(tile.buyt.Visible);
    }

    [Fact]
    public void A_StatTrack_tile_charges_double_and_adds_StatTrack_items_its_twin_plain_ones()
    {
        var (g, stat, _) = Open(t => t.IsStatTrack, 1_000_000);
        // A StatTrack tile stands directly after its plain twin in itemHolderList, and ShopIndex
        // is the position in that list, so one less finds the twin.
        var plain = Shop.itemHolderList[stat.ShopIndex - 1];
        var price = plain.UnitPrice;
        g.Press(stat.buyt.Child("butbuy"));
        Assert.Equal(1_000_000 - 2 * price, g.Settings.GetInt("Coins"));
        Assert.Equal(1, Owned(stat.SpriteName, true));
        // Buying leaves the dialog open, so it is closed before the twin's tile is pressed. The
        // balance then falls by one more price: 2 + 1 = 3 in all.
        g.Press(stat.buyt.Child("cancel"));
        g.Press(plain.view).Press(plain.buyt.Child("butbuy"));
        Assert.Equal(1_000_000 - 3 * price, g.Settings.GetInt("Coins"));
        Assert.Equal(1, Owned(plain.SpriteName, false));
    }

    /// <summary>
    /// The buttons stop at the ends of the range, and plus on an empty field arrives at 1. The
    /// "typed" rows press nothing, because entering the text is enough to bring 35 down to 20 and
    /// to lift 0 and -4 to 1.
    /// </summary>
    [Theory]
    [InlineData("20", "plus", "20")]
    [InlineData("1", "minus", "1")]
    [InlineData("5", "minus", "4")]
    [InlineData("", "plus", "1")]
    [InlineData("35", "typed", "20")]
    [InlineData("0", "typed", "1")]
    [InlineData("-4", "typed", "1")]
    public void The_quantity_stays_between_1_and_20(string start, string action, string expected)
    {
        var (g, tile, buy) = Open(t => t.type == "simple", 0);
        buy.IF.SetText(start);
        if (action != "typed") g.Press(tile.buyt.Child(action));
        Assert.Equal(expected, buy.IF.Text);
    }

    [Fact]
    public void The_cost_shown_is_always_what_the_quantity_will_charge()
    {
        var (g, tile, buy) = Open(t => t.type == "aqua", 10_000);
        // The unit price comes from the dialog itself, so the expected costs hold whichever aqua
        // tile is found first.
        var unit = buy.temp;
        g.Press(tile.buyt.Child("plus"));
        Assert.Equal(MainMenu.Dec(2 * unit), buy.cost.Text);
        buy.IF.SetText("4"); // typed
        Assert.Equal(MainMenu.Dec(4 * unit), buy.cost.Text);
        buy.IF.SetText("99"); // held at 20
        Assert.Equal(("20", MainMenu.Dec(20 * unit)), (buy.IF.Text, buy.cost.Text));
        buy.IF.SetText("4");
        g.Press(tile.buyt.Child("butbuy"));
        Assert.Equal(10_000 - 4 * unit, g.Settings.GetInt("Coins"));
        Assert.Equal(4, Owned(tile.SpriteName, false));
        // The dialog stays open for another purchase, at one again.
        Assert.Equal(("1", MainMenu.Dec(unit)), (buy.IF.Text, buy.cost.Text));
    }

    [Fact]
    public void Letters_typed_into_the_quantity_are_refused_with_the_reason()
    {
        var (g, tile, buy) = Open(t => t.type == "aqua", 10_000);
        // The entry is refused as a whole: the 2 is not kept without the x, and the field still
        // reads 1.
        buy.IF.Type("2x");
        g.Frame();
        Assert.Equal("1", buy.IF.Text);
        Assert.True(Menu.Note!.Visible);
        Assert.Equal("Type the quantity in digits, 1 to 20", Menu.notetxt!.Text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("two")]
    [InlineData("99999999999")]
    public void A_quantity_that_is_not_a_number_stops_the_purchase_without_effect(string text)
    {
        var (g, tile, buy) = Open(t => t.type == "aqua", 10_000);
        // Assigning Text directly leaves the string as it is, where SetText would bring it into 1
        // to 20. Only so can the buy button meet an empty field, a word, or 99999999999, which is
        // too large for an int.
        buy.IF.Text = text;
        // A marker text proves that no notice was written, not even the one about missing coins.
        Menu.notetxt!.Text = "before";
        g.Press(tile.buyt.Child("butbuy")).Frame();
        Assert.Equal(10_000, g.Settings.GetInt("Coins"));
        Assert.Equal(0, Owned(tile.SpriteName, false));
        Assert.Equal("before", Menu.notetxt.Text);
        Assert.False(Menu.Note!.Visible);
        Assert.Equal(0, g.Audio.Count("ErrorSound"));
    }

    [Fact]
    public void Closing_resets_the_dialog_to_one_at_the_unit_price_and_takes_the_covers_away()
    {
        var (g, tile, buy) = Open(t => t.type == "purple", 0);
        for (var i = 0; i < 4; i++) g.Press(tile.buyt.Child("plus"));
        Assert.Equal("5", buy.IF.Text);
        Assert.True(Menu.leftblock.Visible && Menu.upblock.Visible);
        // SingleOrDefault also throws on a second cover, so this checks that opening the dialog
        // adds exactly one.
        Assert.NotNull(Menu.shop.Children.SingleOrDefault(c => c.Name == "blockimage(Clone)"));
        var clicks = g.Audio.Count("Click");
        g.Press(tile.buyt.Child("cancel"));
        Assert.Equal(clicks, g.Audio.Count("Click"));
        Assert.False(tile.buyt.Active);
        // Closing must leave the dialog under its own tile, since the next press on that tile
        // opens it from there.
        Assert.Same(tile.view, tile.buyt.Parent);
        Assert.False(Menu.leftblock.Active || Menu.upblock.Active);
        Assert.DoesNotContain(Menu.shop.Children, c => c.Name == "blockimage(Clone)");
        g.Press(tile.view);
        Assert.Equal("1", buy.IF.Text);
        Assert.Equal(tile.itemPrice, buy.cost.Text);
    }

    [Fact]
    public void Esc_closes_the_open_dialog()
    {
        var (g, tile, _) = Open(t => t.type == "red", 0);
        // Back stands for the key here and must close the dialog as the cancel button does, covers
        // included.
        g.World.Back();
        Assert.False(tile.buyt.Active);
        Assert.False(Menu.leftblock.Active);
    }

    [Fact]
    public void A_zero_priced_tile_is_free_and_still_earns_experience()
    {
        // The pick lets StatTrack tiles through, but the plain one comes first in the list, hence
        // the plain item expected below. With price and balance both 0 the cost is covered, and
        // red earns 200.
        var (g, tile, buy) = Open(t => t.type == "red", 0);
        buy.temp = 0;
        var exp = g.Settings.GetInt("Exp");
        g.Press(tile.buyt.Child("butbuy"));
        Assert.Equal(1, Owned(tile.SpriteName, false));
        Assert.Equal(exp + 200, g.Settings.GetInt("Exp"));
    }

    /// <summary>
    /// A stored language goes before the device's, and an unsupported device language gives
    /// English. With an unknown stored language the captions follow the device, but the notice's
    /// text is left untouched, which the null stands for, although the notice still appears.
    /// </summary>
    [Theory]
    [InlineData("Russian", null, " (1) куплен за ", "Купить", "Отмена")]
    [InlineData(null, "Japanese", " (1) 買いました ", "購入する", "キャンセル")]
    [InlineData(null, "Italian", " (1) has bought for ", "Buy", "Cancel")]
    [InlineData("Klingon", "German", null, "Zu kaufen", "Abbrechen")]
    public void Notices_and_captions_follow_the_players_language(string? stored, string? system, string? middle, string buyCaption, string cancelCaption)
    {
        var (g, tile, buy) = Open(t => t.type == "simple", 1_000_000, before: t => { if (system != null) t.Device.SystemLanguage = system; });
        if (stored != null) g.Settings.SetString("Language", stored);
        // The language is stored while the dialog is already open, so it is closed and opened
        // again to have its captions written anew.
        g.Press(tile.buyt.Child("cancel")).Press(tile.view);
        Assert.Equal(buyCaption, tile.TempText.Text);
        Assert.Equal(cancelCaption, tile.TempText2.Text);
        Menu.notetxt!.Text = "before";
        g.Press(tile.buyt.Child("butbuy")).Frame();
        var expected = middle == null ? "before" : tile.weapName + middle + MainMenu.Dec(buy.temp);
        Assert.Equal(expected, Menu.notetxt.Text);
        Assert.True(Menu.Note!.Visible);
    }
}
