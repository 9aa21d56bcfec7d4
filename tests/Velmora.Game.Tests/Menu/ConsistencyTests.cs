/*
 * Compares controls that should look alike on different screens, and checks the shop's search
 * message and tile layout. The close buttons are gathered by walking the whole scene tree of a
 * fresh game; the sell buttons are found by name, and the shop is reached through its static
 * instance.
 */
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.Shop;
using Velmora.Game.Testing;

namespace Velmora.Game.Tests.Menu;

/// <summary>One look for one thing across the screens.</summary>
public class ConsistencyTests
{
    [Fact]
    public void Every_close_button_has_the_same_size_and_mark()
    {
        var g = new TestGame();
        var closes = new List<SceneObject>();
        void Visit(SceneObject o)
        {
            // Both names belong to one pattern, so a "cross" without a Button is left out too.
            if (o.Get<Button>() != null && o.Name is "close" or "cross") closes.Add(o);
            foreach (var c in o.Children) Visit(c);
        }
        Visit(g.Root);
        // A single match would only equal itself, so a minimum count keeps the comparison
        // meaningful.
        Assert.True(closes.Count >= 3);
        var first = closes[0];
        Assert.All(closes, c =>
        {
            Assert.Equal(first.Size, c.Size);
            Assert.Equal(first.GetInChildren<Label>()?.Text, c.GetInChildren<Label>()?.Text);
            Assert.Equal(first.Get<Image>()?.Color, c.Get<Image>()?.Color);
        });
    }

    [Fact]
    public void Sell_has_one_colour_on_the_drop_card_and_in_the_sale_view()
    {
        var g = new TestGame();
        Assert.Equal(g.Find("sellbttn").Get<Image>()!.Color, g.Find("sellbtn").Get<Image>()!.Color);
    }

    [Fact]
    public void A_shop_search_that_finds_nothing_says_so_and_the_statTrack_mark_keeps_off_the_picture()
    {
        var g = MenuFixture.Game();
        g.Press("casebutton").Press("shopbutton");
        var shop = Knifeshop.knifeshop;
        shop.IF.SetText("no such knife anywhere");
        Assert.True(shop.NoMatch.Owner.Visible);
        Assert.Equal("Nothing here matches.", shop.NoMatch.Text);
        // Three letters taken from a listed item's own name must match at least that item.
        shop.IF.SetText(shop.itemHolderList[0].weapName[..3]);
        Assert.False(shop.NoMatch.Owner.Visible);
        shop.IF.SetText("");
        Assert.False(shop.NoMatch.Owner.Visible);

        // Screen rectangles are compared below, so layout is brought up to date after the search
        // changed the list.
        g.World.Screen.UpdateLayout();
        var tile = shop.itemHolderList.First(t => t.ItemStatLabel.Text.Length > 0).view;
        Assert.False(tile.Find("itemStat")!.ScreenRect.Overlaps(tile.Find("itemImagesec")!.ScreenRect));
    }
}
