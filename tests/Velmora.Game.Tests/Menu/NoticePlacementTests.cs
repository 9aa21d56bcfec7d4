/*
 * Opens screens and dialogs, shows notices on them and compares screen rectangles to find any
 * overlap. Reachable gathers the buttons a click can hit; AssertClear checks a notice against
 * those and against extra rectangles such as the drop card or the other notice. Frames run after a
 * notice is shown, so that its place is settled before it is measured. One test also checks that a
 * notice lets clicks through to the button below it.
 */
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.Testing;
using static Velmora.Game.Tests.Cases.CaseFixture;

namespace Velmora.Game.Tests.Menu;

/// <summary>Notices sit where they cover no control and no part of the drop, and clicks pass through them.</summary>
public class NoticePlacementTests
{
    private static MainMenu M => MainMenu.mainMenu;

    private static bool Overlap(RectF a, RectF b) => a.Overlaps(b);

    /// <summary>Every control the player can reach now, with the notices out of the way.</summary>
    private static List<SceneObject> Reachable(TestGame g)
    {
        g.World.Screen.UpdateLayout();
        // A button counts only if a hit test at its own centre finds it, which drops those covered
        // by a dialog.
        return [.. g.World.Screen.DrawOrder().Where(o => o.Get<Button>() is { } b && g.World.Screen.ButtonAt(o.ScreenRect.Center) == b)];
    }

    private static void AssertClear(TestGame g, SceneObject notice, IEnumerable<SceneObject> controls, params RectF[] parts)
    {
        // Clearing the controls means nothing for a notice that isn't shown, so it has to be
        // visible first.
        Assert.True(notice.Visible);
        foreach (var c in controls)
            Assert.False(Overlap(notice.ScreenRect, c.ScreenRect), $"{notice.Name} covers {c.Name}");
        foreach (var p in parts)
            Assert.False(Overlap(notice.ScreenRect, p), $"{notice.Name} covers the drop at {p}");
    }

    [Fact]
    public void On_the_drop_card_the_level_and_short_notices_cover_neither_the_card_nor_each_other()
    {
        var g = NewGame();
        g.Settings.SetInt("Coins", 2000);
        g.Press("casebutton").Press("case8").Press("opencasebut8");
        Script(g, 3.1f, _ => 500);
        g.Press("podtvok");
        RunToDrop(g);
        g.Advance(0.4);
        // Taken before the notices appear, so the list can't depend on where they end up.
        var controls = Reachable(g);
        M.ShowLevelNote("Congratulations! Your rank has gone up! Bronze 2!");
        M.ShowNote("A notice");
        g.Frame().Frame();
        var card = Velmora.Game.Cases.CaseScript.cs.Win.Card.ScreenRect;
        AssertClear(g, M.Notelvl!, controls, card);
        // The level notice's rectangle is passed as one more part, so the two notices are kept
        // apart as well.
        AssertClear(g, M.Note!, controls, card, M.Notelvl!.ScreenRect);
    }

    [Fact]
    public void A_notice_moves_off_a_dialog_that_opens_under_it_and_clicks_pass_through_notices()
    {
        var g = NewGame();
        g.Settings.SetInt("Coins", 5000);
        g.Press("casebutton");
        M.ShowNote("Shown before the dialog");
        g.Frame();
        AssertClear(g, M.Note!, Reachable(g));
        g.Press("case8").Press("opencasebut8");
        g.Frame();
        // The dialog changed which buttons can be hit, so the list is built afresh; the same
        // notice must now be clear of the dialog's buttons.
        AssertClear(g, M.Note!, Reachable(g));

        // Even laid right over a button, a notice takes no click.
        var ok = g.Find("podtvok");
        // No frame follows, which could move the notice away again before the hit test.
        M.Note!.SetScreenPosition(ok.ScreenRect.Center);
        g.World.Screen.UpdateLayout();
        Assert.Equal(ok, g.World.Screen.ButtonAt(ok.ScreenRect.Center)?.Owner);
    }

    [Fact]
    public void The_medal_notice_keeps_clear_of_the_strip_and_its_pointer()
    {
        var g = NewGame();
        g.Settings.SetInt("Coins", 2000);
        g.Press("casebutton").Press("case8").Press("opencasebut8");
        Script(g, 3.1f, _ => 500);
        g.Press("podtvok"); // the first opening brings the service medal and its notice
        g.Frame();
        // This notice belongs to the case screen, apart from the two kept by the main menu.
        var note = Velmora.Game.Cases.CaseScript.cs.Note;
        Assert.True(note.Visible);
        foreach (var part in new[] { "band", "pointer", "pointerTop", "pointerBottom" })
            Assert.False(Overlap(note.ScreenRect, g.Find(part).ScreenRect), $"the medal notice covers the {part}");
    }

    [Theory]
    [InlineData("roulette", new[] { "tradepan/Caption", "tradepan/rollopis", "tradepan/pointerout", "tradepan/Pointerimg" })]
    [InlineData("wheel", new[] { "fortune/Title", "fortune/pointerout", "fortune/Pointerimg", "fortune/winlose" })]
    [InlineData("preview", new[] { "case8preview/title", "case8preview/previewworth" })]
    public void Two_notices_keep_off_the_titles_and_pointers_of_every_screen(string screen, string[] parts)
    {
        var g = NewGame();
        g.Settings.SetInt("Coins", 2000);
        switch (screen)
        {
            case "roulette": g.Press("tradebutton"); break;
            case "wheel": M.Fortune(); break;
            default: g.Press("casebutton").Press("case8"); break;
        }
        g.Frame().Frame();
        var controls = Reachable(g);
        M.ShowLevelNote("Congratulations! Your rank has gone up! Bronze 2!");
        M.ShowNote("A notice over this screen");
        g.Frame().Frame();
        foreach (var path in parts)
        {
            // Walks down one name at a time: "fortune/pointerout" finds fortune under the root,
            // then pointerout under that, so the part of the same name in tradepan isn't picked
            // up. A missing step throws with the full path.
            var part = path.Split('/').Aggregate(g.Root, (o, n) => o.Find(n) ?? throw new Xunit.Sdk.XunitException("no " + path));
            Assert.True(part.Visible, path);
            foreach (var note in new[] { M.Note!, M.Notelvl! })
                Assert.False(Overlap(note.ScreenRect, part.ScreenRect), $"{note.Name} covers {path}");
        }
        AssertClear(g, M.Note!, controls, M.Notelvl!.ScreenRect);
    }
}
