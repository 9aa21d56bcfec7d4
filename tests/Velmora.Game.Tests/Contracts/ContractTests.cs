/*
 * Plays the contract screen through a test game: ten items of one tier and StatTrack state are
 * exchanged for one item a tier higher. OpenWith starts a world, fills the inventory and brings
 * the candidates in; PickAll then moves tiles from C.weaplist to C.contractlist. Random results
 * are steered by queuing an index before the exchange button is pressed. The manager, shop and
 * store are reached through statics, so a test must start its world before touching them.
 */
using Velmora.Game.Contracts;
using Velmora.Game.Items;
using Velmora.Game.Shop;
using Velmora.Game.State;
using Velmora.Game.Testing;
using static Velmora.Game.Tests.Items.ItemsFixture;
using Velmora.Protocol;

namespace Velmora.Game.Tests.Contracts;

public class ContractTests
{
    /// <summary>
    /// Read afresh on each use, because starting another world can replace the static instance; a
    /// cached copy could belong to an earlier test.
    /// </summary>
    private static ContractManager C => ContractManager.contractManager;
    private static ContractTable Table => TestContent.Shipped.Contracts;

    /// <summary>A run whose inventory holds the given items, with the contract screen open and its candidates in.</summary>
    private static TestGame OpenWith(Func<InvWeapon[]> items)
    {
        var g = TestGame.PastSignIn();
        // The items arrive as a callback so that they are built after sign-in, once this run's
        // world exists.
        Restore(g, items());
        g.World.Menu.Contract();
        g.Frame();
        g.Press("viewWeap");
        g.Frame();
        return g;
    }

    /// <summary>
    /// Ten copies of one catalogue entry, each priced 100; n selects which entry of the tier is
    /// used.
    /// </summary>
    private static InvWeapon[] Ten(string tier, bool stat = false, int n = 0) =>
        [.. Enumerable.Range(0, 10).Select(_ => Item(Entry(tier, n), 100, stat))];

    private static void PickAll(IEnumerable<HolderItem> tiles)
    {
        // Picking moves tiles out of the list that the argument usually enumerates, so a snapshot
        // is taken before the first pick.
        foreach (var t in tiles.ToList()) C.Pick(t);
        C.World.Tick(TestGame.FrameTime);
    }

    [Fact]
    public void Every_result_of_the_table_is_a_shop_tile_one_tier_above_its_column()
    {
        // Starting a game fills the shop tiles read through the static below; the instance itself
        // is not needed.
        _ = new TestGame();
        var shop = Knifeshop.knifeshop.itemHolderList;
        foreach (var (tier, ids) in Table.Results)
        {
            var above = Tiers.Keys[Tiers.Index(tier) + 1];
            foreach (var id in ids)
            {
                Assert.Contains(shop, t => t.itemID == id && t.type == above);
                if (Table.StatTrackTiers.Contains(tier))
                    Assert.Contains(shop, t => t.itemID == id + ContractTable.StatTrackOffset && t.IsStatTrack);
            }
        }
        // The awards that can reach the candidates carry a tier a contract takes.
        foreach (var medal in Enumerable.Range(10, 6).Select(i => "medal_" + i))
            Assert.InRange(Tiers.Index(Knifeshop.knifeshop.knifelist.Single(k => k.SpriteName == medal).type), 0, 4);
    }

    [Theory]
    [InlineData("simple", false, 16)]
    [InlineData("aqua", false, 19)]
    [InlineData("blue", false, 14)]
    [InlineData("purple", false, 14)]
    [InlineData("pink", false, 9)]
    [InlineData("blue", true, 14)]
    [InlineData("purple", true, 14)]
    [InlineData("pink", true, 9)]
    public void Ten_items_give_the_row_the_random_index_picks(string tier, bool stat, int range)
    {
        var g = OpenWith(() => Ten(tier, stat));
        PickAll(C.weaplist.Children);
        Assert.True(C.obmen.Active);
        // The last row is the highest index the draw may return, so the whole row is shown to be
        // reachable: aqua has 19 results, so row 18.
        var row = range - 1;
        g.Random.Ints.Enqueue(row);
        // Forgets the ranges asked for during start-up, so that the one recorded below belongs to
        // the exchange.
        g.Random.IntRanges.Clear();
        g.Press(C.obmen);

        // Exactly one draw, with the upper bound exclusive: (0, 19) yields 0 to 18.
        Assert.Equal([(0, range)], g.Random.IntRanges);
        // A StatTrack contract uses the same row as a plain one and then shifts the ID by 1000.
        var id = Table.Results[tier][row] + (stat ? 1000 : 0);
        var shopTile = Knifeshop.knifeshop.itemHolderList.Last(t => t.itemID == id);
        C.BackInv();
        var item = Assert.Single(Store.invitems);
        Assert.Equal((shopTile.SpriteName, shopTile.type, stat), (item.SpriteName, item.type, item.stattrack));
        Assert.Equal(shopTile.UnitPrice, item.knifePrice);
        Assert.Equal(g.World.Content.Experience.Contract(shopTile.type), g.Settings.GetInt(Keys.Exp));
        Assert.Equal(1, g.Settings.GetInt(Keys.WeapCount));
        // The history has the trade: what the ten would have sold for, and the worth of the one received.
        var traded = Assert.Single(g.World.History.Pending);
        Assert.Equal((HistoryKind.Contract, shopTile.SpriteName, stat), (traded.Kind, traded.Item, traded.StatTrack));
        // The charge is ten times the sale price of one item, not the sale price of the summed
        // worth, which could differ by rounding.
        Assert.Equal((10L * Sale.Price(Ten(tier, stat)[0].knifePrice), (long)Sale.Price(shopTile.UnitPrice)), (traded.Charged, traded.Value));
    }

    [Fact]
    public void Ten_chosen_show_what_they_can_become_and_the_result_stands_out_afterwards()
    {
        // Twenty earlier items first, so the result lands beyond the first page.
        var g = OpenWith(() => [.. Enumerable.Range(0, 20).Select(_ => Item(Entry("simple"), 10)), .. Ten("blue")]);
        PickAll(C.weaplist.Children.Where(t => t.Tag == "blue"));
        g.Frame();
        var results = g.Find("contractresults");
        Assert.True(results.Visible);
        var possible = C.PossibleResults();
        Assert.Equal(Table.Results["blue"].Distinct().Count(), possible.Count);
        // The chances are floating-point fractions, so their sum is compared to nine decimals.
        Assert.Equal(1.0, possible.Sum(p => p.Chance), 9);
        Assert.All(possible, p => Assert.Equal("purple", p.Item.type));
        Assert.Equal(possible.Count, results.Children.Count(r => r.Name.StartsWith("result", StringComparison.Ordinal)));
        Assert.StartsWith("Possible results · worth ", g.Text("contractresults"));
        // Ten blue items at 100 each; the twenty simple ones are not chosen and do not count.
        Assert.EndsWith("your ten are worth 1,000", g.Text("contractresults"));

        // A chosen tile tapped back: the candidates return in place of the results.
        C.Pick(C.contractlist.Children[0]);
        g.Frame();
        Assert.False(results.Visible);
        PickAll(C.weaplist.Children.Where(t => t.Tag == "blue"));

        g.Random.Ints.Enqueue(0);
        g.Press(C.obmen);
        var got = Knifeshop.knifeshop.itemHolderList.Last(t => t.itemID == Table.Results["blue"][0]);
        // The purple key is shown to the player as "Epic", and the worth is grouped with commas
        // whatever the machine's culture.
        Assert.Equal("Epic  ·  Worth " + got.UnitPrice.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), C.ResultWorth!.Text);
        g.Press("BackInv");
        g.Frame();
        var fresh = Assert.Single(Store.itemHolderList, t => t.fresh);
        Assert.Equal(got.SpriteName, fresh.SpriteName);
        Assert.True(fresh.Active); // its page is the one shown
        Assert.Contains(Pages.DrawnTiles(), t => t == fresh);
        // Goes just past the limit, so the highlight has expired without the test depending on the
        // exact frame.
        g.Advance(ContractManager.HighlightSeconds + 0.1);
        Assert.False(fresh.fresh);
    }

    [Fact]
    public void Arcane_items_medals_and_stickers_never_become_candidates()
    {
        OpenWith(() => [Item(Entry("red"), 10), Item(Entry("blue"), 10), new InvWeapon("medal_3", 0, "pink", "Medal", 0, false),
            new InvWeapon("sticker_31", 0, "blue", "Sticker", 0, false), new InvWeapon("medal_12", 0, "blue", "Medal", 0, false)]);
        // Red has no tier above it. Of the medals, medal_12 is accepted and medal_3 is not,
        // although both carry tiers a contract takes.
        Assert.Equal([Entry("blue").SpriteName, "medal_12"], C.weaplist.Children.Select(t => t.SpriteName));
    }

    [Fact]
    public void The_first_pick_narrows_to_its_tier_and_state_and_a_chosen_tile_goes_back()
    {
        // Item IDs here are inventory positions 0 to 4. Picking 0 hides 1, which is StatTrack, and
        // 2, which is purple; 4 stays because a different blue entry still matches.
        OpenWith(() => [Item(Entry("blue"), 10), Item(Entry("blue"), 10, stat: true), Item(Entry("purple"), 10), Item(Entry("blue"), 10), Item(Entry("blue", 1), 10)]);
        C.Pick(C.weaplist.Children[0]);
        Assert.Equal([3, 4], C.weaplist.Children.Select(t => t.itemID));
        Assert.Equal([0], C.contractlist.Children.Select(t => t.itemID));

        C.Pick(C.contractlist.Children[0]);
        // The returned tile goes to the end, hence 3, 4, 0. Items 1 and 2 stay hidden even though
        // nothing is chosen any more.
        Assert.Equal([3, 4, 0], C.weaplist.Children.Select(t => t.itemID));
        Assert.Empty(C.contractlist.Children);

        // The filter stays until the list is filled again.
        C.viewAllAgain();
        // Refilling drops the filter and restores inventory order.
        Assert.Equal([0, 1, 2, 3, 4], C.weaplist.Children.Select(t => t.itemID));
    }

    [Fact]
    public void The_exchange_button_shows_at_ten_and_an_eleventh_pick_is_refused()
    {
        var g = OpenWith(() => [.. Ten("aqua"), Item(Entry("aqua"), 100)]);
        PickAll(C.weaplist.Children.Take(9));
        g.Frame();
        Assert.False(C.obmen.Active);
        Assert.Equal("9 / 10", C.CountLabel!.Text);
        C.Pick(C.weaplist.Children[0]);
        g.Frame();
        Assert.True(C.obmen.Visible);
        Assert.Equal("", C.ContractNote!.Text);
        // The eleventh aqua item is the one candidate left; refusing it must leave it where it is.
        C.Pick(C.weaplist.Children[0]);
        Assert.Equal(10, C.contractlist.Count);
        Assert.Single(C.weaplist.Children);
        // Refused, with the reason under the exchange button.
        g.Frame();
        Assert.Equal("A contract takes exactly ten items. Tap a chosen one to take it back.", C.ContractNote.Text);
        g.Advance(ContractManager.RefusalSeconds + 0.1);
        Assert.Equal("", C.ContractNote.Text);
    }

    [Fact]
    public void Candidates_running_out_short_of_ten_are_named()
    {
        var g = OpenWith(() => [.. Enumerable.Range(0, 7).Select(_ => Item(Entry("aqua"), 100)), Item(Entry("blue"), 100)]);
        // Six picks leave one aqua candidate, so ten is not yet known to be out of reach and the
        // note stays empty.
        PickAll(C.weaplist.Children.Where(t => t.Tag == "aqua").Take(6));
        g.Frame();
        Assert.Equal("", C.ContractNote!.Text);
        // The blue item is already filtered out, so the first candidate is the seventh aqua one.
        // That exhausts the list at 7, and 10 - 7 = 3 are missing.
        C.Pick(C.weaplist.Children[0]);
        g.Frame();
        Assert.Equal("7 / 10", C.CountLabel!.Text);
        Assert.Equal("No more items of this tier and kind: 3 more needed.", C.ContractNote.Text);
        Assert.True(C.ContractNote.Owner.Visible);
    }

    [Fact]
    public void The_exchange_is_saved_and_survives_a_restart()
    {
        var g = OpenWith(() => [Item(Entry("red"), 500), .. Ten("simple")]);
        // The red item cannot be a candidate, so it must come through the exchange untouched and
        // keep its place ahead of the result.
        var other = Store.invitems[0];
        PickAll(C.weaplist.Children);
        g.Random.Ints.Enqueue(0);
        g.Press(C.obmen);
        g.Press("BackInv");

        var saved = SaveData.FromJson(g.Settings.GetString(Keys.SaveData))!;
        // The queued 0 selects the first simple result, ID 4, which is appended after the red
        // item.
        Assert.Equal([other.SpriteName, Knifeshop.knifeshop.itemHolderList.Last(t => t.itemID == 4).SpriteName],
            saved.shopList.Select(w => w.SpriteName));
        Assert.Equal(2, saved.weaps);
        Assert.True(g.World.Menu.inventorypanel.Visible);
        Assert.False(g.World.Menu.contrpan.Visible);

        // A second game stands in for the restart. The saved string is copied across before
        // loading, and Store then shows what that game restored.
        var again = TestGame.PastSignIn();
        again.Settings.SetString(Keys.SaveData, g.Settings.GetString(Keys.SaveData));
        SaveLoad.saveload.Loading();
        Assert.Equal(saved.shopList.Select(w => w.SpriteName), Store.invitems.Select(w => w.SpriteName));
    }

    [Fact]
    public void Leaving_by_a_tab_gives_every_tile_back_in_order()
    {
        var g = OpenWith(() => [Item(Entry("red"), 10), .. Ten("pink")]);
        PickAll(C.weaplist.Children.Take(4));
        g.World.Menu.invent();
        Assert.Empty(C.weaplist.Children);
        Assert.Empty(C.contractlist.Children);
        // The four chosen tiles return to their own positions among 0 to 10, not to the end as
        // when one is tapped back.
        Assert.Equal(Enumerable.Range(0, 11), Store.Content.Children.Select(t => t.itemID));
        Assert.True(g.World.Menu.inventorypanel.Visible);
    }

    [Theory]
    [InlineData("contrback")]
    [InlineData("tab")]
    [InlineData("result")]
    public void The_screen_opened_again_after_leaving_it_can_bring_the_candidates_in(string leave)
    {
        var g = OpenWith(() => Ten("aqua"));
        // The result can be reached only with ten chosen; the other two exits are taken with an
        // unfinished contract of three.
        PickAll(C.weaplist.Children.Take(leave == "result" ? 10 : 3));
        switch (leave)
        {
            case "contrback": g.Press("contrback"); break;
            case "tab": g.World.Menu.tradeshow(); break;
            default: g.Press(C.obmen).Press("BackInv"); break;
        }
        g.World.Menu.invent();
        g.World.Menu.Contract();
        g.Frame();
        g.Press("viewWeap").Frame();
        // After an exchange the ten aqua items are gone and the blue result is the single
        // candidate; otherwise all ten must be offered again.
        Assert.Equal(leave == "result" ? 1 : 10, C.weaplist.Count);
        Assert.True(C.back.Visible);
    }

    [Fact]
    public void A_bar_beside_the_candidates_shows_there_are_more_below_and_follows_the_scroll()
    {
        // Thirty candidates overflow the view, which is what brings the bar up.
        var g = OpenWith(() => [.. Ten("simple"), .. Ten("aqua"), .. Ten("blue")]);
        g.Frame();
        var bar = g.Find("candidatesbar");
        var thumb = bar.Child("thumb")!;
        Assert.True(bar.Visible);
        var top = thumb.ScreenRect;
        Assert.Equal(bar.ScreenRect.Y, top.Y, 1);
        Assert.True(top.H < bar.ScreenRect.H);

        // Far more than the content's height, so the scroll stops at its end and the thumb must
        // touch the bottom of the bar.
        g.Find("candidates").Get<Velmora.Game.Platform.ScrollView>()!.ScrollBy(10_000);
        g.Frame();
        Assert.Equal(bar.ScreenRect.Bottom, thumb.ScreenRect.Bottom, 1);

        // Twelve candidates fit the two rows: no bar.
        C.Pick(C.weaplist.Children[0]);
        g.Frame();
        Assert.False(bar.Visible);
    }

    [Fact]
    public void Leaving_the_result_by_a_tab_leaves_no_spent_tile_behind()
    {
        var g = OpenWith(() => [Item(Entry("red"), 10), .. Ten("purple")]);
        PickAll(C.weaplist.Children);
        g.Press(C.obmen);
        // Leaves without pressing BackInv, so the tab change itself has to finish the exchange.
        g.World.Menu.profile();
        // The red item and the one result: 11 - 10 + 1 = 2.
        Assert.Equal(2, Store.itemHolderList.Count);
        Assert.DoesNotContain(Store.itemHolderList, t => t.Destroyed);
        Assert.False(C.blockimage.Active);
    }
}
