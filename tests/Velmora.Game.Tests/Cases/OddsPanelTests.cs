/*
 * Follows one player path through both places that open the odds panel, the case preview and the
 * drop screen. The expected texts are built from `Cs.Odds(3)`, so the panel is compared with the
 * calculated odds and not with copied figures.
 */
using System.Globalization;
using Velmora.Game.Cases;
using Velmora.Game.Platform;
using Velmora.Game.State;
using static Velmora.Game.Tests.Cases.CaseFixture;

namespace Velmora.Game.Tests.Cases;

public class OddsPanelTests
{
    /// <summary>
    /// Walks the slash-separated names down from `panel` and reads the first label found there; a
    /// name that does not exist fails the test with an exception.
    /// </summary>
    private static string Text(SceneObject panel, string path) =>
        path.Split('/').Aggregate(panel, (o, n) => o.Find(n)!).GetInChildren<Label>()!.Text;

    [Fact]
    public void The_preview_and_the_drop_screen_open_the_odds_the_draw_uses_and_Esc_closes_them()
    {
        var g = NewGame();
        g.Settings.SetInt(Keys.Coins, 5000);
        g.World.Menu.caseandshop();
        g.Press("case3").Press("odds3");
        var panel = g.Find("oddspanel");
        Assert.True(panel.Visible);
        var odds = Cs.Odds(3);
        Assert.Equal("Breeze Case: the odds", Text(panel, "Title"));
        // Tier 2 is blue, with chance 0.401 in case 3, and 1 / 0.401 = 2.49 reads as 2.5. Tier 0
        // has no band in this case.
        Assert.Equal((CaseChances.Percent(odds.TierChances[2]), "1 in 2.5"), (Text(panel, "tier2/chance"), Text(panel, "tier2/onein")));
        Assert.Equal(("—", "never"), (Text(panel, "tier0/chance"), Text(panel, "tier0/onein")));
        Assert.Equal(odds.Items.Count, panel.Find("oddsitems")!.Children[0].Children.Count);
        // Case 3 costs 200, so this is the expected sale value per coin paid.
        var back = (odds.ExpectedValue / 200).ToString("0.00", CultureInfo.InvariantCulture);
        Assert.Equal($"You get back {back} coins per coin on average (price 200).", Text(panel, "worthbox/back"));
        // The preview says the same beside its open button.
        var average = Math.Round(odds.ExpectedValue).ToString("#,0", CultureInfo.InvariantCulture);
        Assert.Equal($"Price 200. A drop sells back for {average} on average ({back} per coin).", Text(g.Find("case3preview"), "previewworth"));
        g.World.Back();
        Assert.False(panel.Visible);

        g.Press("opencasebut3");
        Script(g, 3.1f, _ => 500);
        g.Press("podtvok");
        RunToDrop(g);
        g.Press("oddsdrop");
        Assert.True(panel.Visible);
        Assert.Equal("Breeze Case: the odds", Text(panel, "Title"));
        g.World.Back();
        Assert.False(panel.Visible);
        Assert.True(Cs.dropPan.Visible);
    }
}
