using Velmora.Game.Cases;
using Velmora.Game.Items;
using Velmora.Game.Testing;
using static Velmora.Game.Tests.Cases.CaseFixture;

namespace Velmora.Game.Tests.Cases;

/// <summary>Fast and double clicks on cards that close, and Esc on the case screens.</summary>
public class ClickThroughTests
{
    private static TestGame OnDrop()
    {
        var g = NewGame();
        g.Settings.SetInt("Coins", 2000);
        g.Press("casebutton").Press("case8").Press("opencasebut8");
        Script(g, 3.1f, _ => 500);
        g.Press("podtvok");
        RunToDrop(g);
        g.Advance(WinCard.CardInSeconds + 0.1); // the card has come up to its full size
        return g;
    }

    private static bool AnyPreview => Cc.b.Any(p => p.Visible);

    [Theory]
    [InlineData("savebttn", 2, 15)] // a normal double click: 150 ms apart
    [InlineData("sellbttn", 5, 1)]  // five clicks, one a frame
    [InlineData("savebttn", 8, 4)]  // a burst longer than the guard, held by each swallowed click
    public void Clicks_after_the_one_that_closes_the_drop_card_reach_nothing_behind_it(string button, int clicks, int framesApart)
    {
        var g = OnDrop();
        g.World.Screen.UpdateLayout();
        var at = g.Find(button).ScreenRect.Center;
        var coins = g.Settings.GetInt("Coins");
        var drop = CaseScript.PictureOf(Cs.hit2!);
        for (var i = 0; i < clicks; i++)
        {
            g.Click(at);
            for (var f = 0; f < framesApart; f++) g.Frame();
        }

        Assert.False(AnyPreview, "a case preview opened behind the drop card");
        Assert.False(Cc.podtvwin.Visible);
        Assert.True(Cc.caseslist.Visible);
        if (button == "savebttn") Assert.Single(SaveWeapon.saveWeapon.invitems, w => w.SpriteName == drop);
        else Assert.Equal(coins + Cs.sellcost, g.Settings.GetInt("Coins"));

        // The guard is short: a click there a moment later is a new click for the grid.
        g.Advance(0.5);
        g.Click(at);
        Assert.True(AnyPreview, "no case lies under the drop card's button: this test shows nothing");
    }

    [Fact]
    public void Esc_closes_a_preview_waits_during_the_strip_and_leaves_the_drop_card_up()
    {
        var g = NewGame();
        g.Settings.SetInt("Coins", 2000);
        g.Press("casebutton").Press("case8");
        g.World.Back();
        Assert.False(AnyPreview);
        Assert.True(Cc.caseslist.Visible);

        g.Press("case8").Press("opencasebut8");
        g.World.Back(); // the confirmation goes, the preview stays
        Assert.False(Cc.podtvwin.Visible);
        Assert.True(g.Find("case8preview").Visible);

        g.Press("opencasebut8");
        Script(g, 3.1f, _ => 500);
        g.Press("podtvok");
        g.Advance(1);
        g.World.Back();
        Assert.True(Cs.opencase);
        RunToDrop(g);
        g.World.Back();
        Assert.True(Cs.dropPan.Visible);
        Assert.True(Cs.savebttn.Visible);
        g.Press("savebttn");
        Assert.True(Cc.caseslist.Visible);
    }
}
