/*
 * Checks that the case grid is showing, clickable and free of leftovers after a player leaves the
 * case screen by a tab and returns. At drives a fresh game click by click into the named state,
 * the test switches tabs, and AssertGrid examines the result. AssertGrid itself opens the case 3
 * preview, so whatever follows it in a test starts with that preview up.
 */
using Velmora.Game.Testing;
using static Velmora.Game.Tests.Cases.CaseFixture;

namespace Velmora.Game.Tests.Cases;

/// <summary>Leaving the case screen from each of its states, by each tab, and coming back.</summary>
public class CaseScreenNavigationTests
{
    public static TheoryData<string, string> StatesAndTabs()
    {
        var data = new TheoryData<string, string>();
        foreach (var state in new[] { "grid", "preview", "confirmation" })
            foreach (var tab in new[] { "profilebutton", "inventbutton", "tradebutton", "chatbutton", "settingsbutton", "casebutton" })
                data.Add(state, tab);
        return data;
    }

    /// <summary>
    /// The states build on each other: the confirmation is reached through the preview, and the
    /// preview through the grid. The coins are set first so that case 8, which costs 2000, can be
    /// paid.
    /// </summary>
    private static TestGame At(string state)
    {
        var g = NewGame();
        g.Settings.SetInt("Coins", 5000);
        g.Press("casebutton");
        if (state is "preview" or "confirmation") g.Press("case8");
        if (state == "confirmation") g.Press("opencasebut8");
        return g;
    }

    /// <summary>The grid shows, takes clicks, and nothing of the last visit is left open.</summary>
    private static void AssertGrid(TestGame g)
    {
        Assert.True(Cc.caseslist.Visible, "the case grid is not showing");
        Assert.False(Cc.podtvwin.Visible);
        Assert.Null(g.World.Dialogs.Top);
        g.Press("case3");
        Assert.True(g.Find("case3preview").Visible);
    }

    [Theory]
    [MemberData(nameof(StatesAndTabs))]
    public void Another_tab_and_back_shows_the_case_grid(string state, string tab)
    {
        var g = At(state);
        g.Press(tab);
        g.World.Dialogs.CloseTop(); // the chat's connecting cover
        g.Press("casebutton");
        AssertGrid(g);
    }

    [Theory]
    [InlineData("strip", "savebttn")]
    [InlineData("drop", "savebttn")]
    [InlineData("strip", "sellbttn")]
    [InlineData("drop", "sellbttn")]
    public void During_an_opening_the_tabs_wait_and_after_it_the_grid_is_back(string state, string button)
    {
        var g = At("confirmation");
        Script(g, 3.1f, _ => 500);
        g.Press("podtvok");
        g.Advance(1);
        if (state == "drop") RunToDrop(g);
        g.World.Screen.UpdateLayout();
        // Asks the hit test directly, because Press would fail the test on a covered tab, and
        // covered is the result wanted here.
        foreach (var tab in new[] { "profilebutton", "inventbutton", "casebutton" })
            Assert.NotEqual(g.Find(tab), g.World.Screen.ButtonAt(g.Find(tab).ScreenRect.Center)?.Owner);
        // A switch made by the game itself (not a click) leaves the opening running.
        g.World.Menu.profile();
        Assert.True(Cs.opencase);
        g.World.Menu.caseandshop();

        RunToDrop(g);
        g.Press(button);
        AssertGrid(g);
        // AssertGrid left the case 3 preview open, so this round trip also shows that switching
        // tabs closes it.
        g.Press("inventbutton").Press("casebutton");
        AssertGrid(g);
        g.Press("cross");
        Assert.True(Cc.caseslist.Visible);
    }
}
