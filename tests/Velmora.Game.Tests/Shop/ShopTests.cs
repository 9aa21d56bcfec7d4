/*
 * Checks which tiles the shop shows and how they are priced and labelled: page by page, by tier,
 * by search, and as StatTrack variants of the listed knives. OpenShop builds a game and walks to
 * the shop, after which the static Shop and Pages can be used. ShownIds reads the result from the
 * visible tiles, and Expand turns the content's page ranges into the ids to compare it with.
 */
using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Shop;
using Velmora.Game.Tests.Menu;
using Velmora.Game.Testing;

namespace Velmora.Game.Tests.Shop;

public class ShopTests
{
    private static Knifeshop Shop => Knifeshop.knifeshop;
    private static ShopManager Pages => ShopManager.shopManager;

    private static TestGame OpenShop()
    {
        var g = MenuFixture.Game();
        g.Press("casebutton").Press("shopbutton");
        Assert.True(MainMenu.mainMenu.shop.Visible);
        return g;
    }

    /// <summary>
    /// Sorted, so the comparison does not depend on the order of the tiles. Expand keeps the order
    /// of its ranges, so the page table has to list them ascending.
    /// </summary>
    private static int[] ShownIds() =>
        [.. Shop.itemHolderList.Where(t => t.view.Visible).Select(t => t.itemID).OrderBy(i => i)];

    /// <summary>
    /// Both ends count: (81, 85) gives 85 - 81 + 1 = 5 ids, 81 to 85.
    /// </summary>
    private static IEnumerable<int> Expand(params (int From, int To)[] ranges) =>
        ranges.SelectMany(r => Enumerable.Range(r.From, r.To - r.From + 1));

    [Fact]
    public void The_arrows_walk_all_seventeen_pages_and_each_shows_exactly_its_ranges()
    {
        var g = OpenShop();
        var seen = new HashSet<int>();
        var table = g.World.Content.Shop.Pages;
        Assert.Equal(17, Pages.Pages);
        for (var page = 1; page <= Pages.Pages; page++)
        {
            // Opening the shop already shows page 1, so the arrow is pressed only from the second
            // round on. Pages count from 1 and the table from 0, so page 17 is compared with
            // table[16].
            if (page > 1) g.Press(Pages.rightb);
            Assert.Equal(page, Pages.s);
            Assert.Equal([.. Expand([.. table[page - 1]])], ShownIds());
            Assert.Equal(page > 1, Pages.leftb.Visible);
            Assert.Equal(page < Pages.Pages, Pages.rightb.Visible);
            seen.UnionWith(ShownIds());
        }
        // Flattens the ranges of page 14 into their end points; Distinct folds a range of a single
        // id, whose two ends are equal, into one number.
        Assert.Equal([1067, 1072, 1073, 1075, 1080, 1098, 1103], table[13].SelectMany(r => new[] { r.From, r.To }).Distinct());
        // These ids stand on no page at all, which the page-by-page comparison alone would not
        // reveal.
        foreach (var off in Expand((81, 85), (114, 118), (132, 169), (194, 227))) Assert.DoesNotContain(off, seen);
        g.Press(Pages.leftb);
        Assert.Equal(16, Pages.s);
    }

    [Fact]
    public void StatTrack_variants_follow_tier_price_and_the_excluded_ids()
    {
        OpenShop();
        var tiles = Shop.itemHolderList;
        foreach (var k in Shop.knifelist)
        {
            var plain = Assert.Single(tiles, t => t.itemID == k.knifeID);
            // A StatTrack variant carries its knife's id plus 1000, so knife 30 would have 1030.
            var stat = tiles.SingleOrDefault(t => t.itemID == k.knifeID + 1000);
            // A variant exists only for a knife that is not bought, is above the two lowest tiers,
            // has a price and is not on the excluded list. Failing any one of these leaves the
            // plain tile alone, with an empty StatTrack label.
            var qualifies = !k.bought && k.type is not ("simple" or "aqua") && k.knifePrice != 0 && !Shop.World.Content.Shop.NoStatTrack(k.knifeID);
            Assert.Equal(qualifies, stat != null);
            Assert.Equal(MainMenu.Dec(k.knifePrice), plain.ItemPriceLabel.Text);
            if (stat == null) { Assert.Equal("", plain.ItemStatLabel.Text); continue; }
            Assert.Equal(plain.ShopIndex + 1, stat.ShopIndex);
            Assert.Equal(MainMenu.Dec(2 * k.knifePrice), stat.ItemPriceLabel.Text);
            Assert.Equal(2 * k.knifePrice, Shop.buyButtonList[stat.ShopIndex].temp);
            Assert.Equal("StatTrack*", stat.ItemStatLabel.Text);
            Assert.Equal("StatTrack*", stat.itemStat2.Text);
        }
        // The loop takes its exclusions from the content, so a change there would pass it; this
        // pins one result by number: knife 20 has no variant.
        Assert.DoesNotContain(tiles, t => t.itemID == 1020);
    }

    [Fact]
    public void Tier_filters_colour_their_caption_and_show_only_that_tier_on_sale()
    {
        var g = OpenShop();
        Action[] views = [Shop.ViewSimple, Shop.ViewAqua, Shop.ViewBlue, Shop.ViewPurple, Shop.ViewPink, Shop.ViewRed];
        for (var i = 0; i < 6; i++)
        {
            views[i]();
            Assert.Equal(TestContent.Shipped.Texts.Of(Tiers.NameIds[i]), Shop.labeltxt.Text);
            Assert.Equal(Tiers.Colors[i], Shop.labeltxt.Color);
            Assert.False(Pages.leftb.Visible || Pages.rightb.Visible);
            var shown = Shop.itemHolderList.Where(t => t.view.Active).ToList();
            // Without this the check on all shown tiles would pass on an empty view. The count
            // further down catches the opposite, tiles of the tier left out.
            Assert.NotEmpty(shown);
            Assert.All(shown, t => Assert.True(t.type == Tiers.Keys[i] && !t.bought));
            Assert.Equal(Shop.itemHolderList.Count(t => t.type == Tiers.Keys[i] && !t.bought), shown.Count);
        }
        // Through the drop-down, as the player picks.
        g.Press(Shop.filter.Owner);
        Assert.NotNull(g.Root.Find("Dropdown List"));
        g.Press("Item 0: Show All"); // the open list lies over the tiles
        Assert.Null(g.Root.Find("Dropdown List"));
        Assert.Equal("Show All", Shop.labeltxt.Text);
        Assert.Equal(Tiers.AllColor, Shop.labeltxt.Color);
        Assert.Equal(1, Pages.s);
        Assert.Equal([.. Expand([.. g.World.Content.Shop.Pages[0]])], ShownIds());
        Assert.False(Pages.leftb.Visible);
        Assert.True(Pages.rightb.Visible);
    }

    [Fact]
    public void Search_ignores_case_matches_anywhere_and_gives_the_last_view_back_when_emptied()
    {
        OpenShop();
        var sample = Shop.itemHolderList.First(t => !t.bought && t.type == "blue");
        // Dropping the first letter forces a match inside a word; a word of at least three letters
        // leaves two or more to search for.
        var word = sample.weapName.Split(' ', '|').First(w => w.Length > 2)[1..]; // a piece from inside the name
        Shop.ViewBlue();
        Shop.IF.Type(word.ToUpperInvariant());
        var upper = ShownIds();
        Shop.IF.SetText(word.ToLowerInvariant());
        Assert.Equal(upper, ShownIds());
        Assert.Contains(sample.itemID, upper);
        Assert.All(Shop.itemHolderList.Where(t => t.view.Active),
            t => Assert.Contains(word.ToLowerInvariant(), t.weapName.ToLowerInvariant()));
        // Search results are not split into pages, so there is no arrow to go on with.
        Assert.False(Pages.rightb.Visible);
        Shop.IF.SetText("");
        Assert.Equal(3, Shop.v);
        Assert.Equal("Rare", Shop.labeltxt.Text);
        Assert.All(Shop.itemHolderList.Where(t => t.view.Active), t => Assert.Equal("blue", t.type));
    }
}
