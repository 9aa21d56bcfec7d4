using Velmora.Game.Items;
using Velmora.Game.Platform;
using Velmora.Game.Screens;
using Velmora.Game.Testing;
using static Velmora.Game.Tests.Items.ItemsFixture;

namespace Velmora.Game.Tests.Platform;

public class KeyboardTests
{
    /// <summary>Every control a click at its centre reaches, found without the focus code: the mouse's view of the screen.</summary>
    private static HashSet<SceneObject> Clickable(TestGame g)
    {
        var screen = g.World.Screen;
        screen.UpdateLayout();
        var found = new HashSet<SceneObject>();
        foreach (var o in screen.DrawOrder())
        {
            var r = o.ScreenRect;
            if (r.W < 1 || r.H < 1) continue;
            var top = screen.TopmostAt(r.Center);
            if (top != o) continue;
            if (screen.ButtonAt(r.Center)?.Owner == o || o.Get<TextInput>() != null || o.Get<Dropdown>() != null) found.Add(o);
        }
        return found;
    }

    private static List<SceneObject> TabCycle(TestGame g, bool back = false)
    {
        var p = g.Pointer;
        var seen = new List<SceneObject>();
        p.Tab(back);
        while (p.Selected is { } s && !seen.Contains(s) && seen.Count < 1000)
        {
            seen.Add(s);
            p.Tab(back);
        }
        return seen;
    }

    public static readonly TheoryData<string, string[]> Tabs = new()
    {
        { "profilebutton", ["casebutton", "settingsbutton"] },
        { "casebutton", ["case3", "shopbutton"] },
        { "inventbutton", ["SearchField", "invdropdown", "sortdropdown", "favfirst", "selectbtn"] },
        { "tradebutton", ["casebutton"] },
        { "chatbutton", ["casebutton"] },
        { "settingsbutton", ["mastervolume/up", "fullscreen/switch", "LanguageSlot", "leader"] },
    };

    [Theory]
    [MemberData(nameof(Tabs))]
    public void Tab_and_the_arrows_reach_every_control_of_every_tab(string tab, string[] some)
    {
        var g = TestGame.PastSignIn();
        g.Root.Find("dailypan")?.Hide();
        g.Press(tab);
        g.Advance(3.5); // past the chat's connecting cover
        var clickable = Clickable(g);
        var forward = TabCycle(g);
        Assert.Empty(clickable.Except(forward).Select(o => o.Name));
        Assert.Empty(forward.Except(clickable).Select(o => o.Name));
        g.Pointer.Down(new System.Numerics.Vector2(-10, -10)); // the mouse: the ring goes
        Assert.Equal(forward.AsEnumerable().Reverse(), TabCycle(g, back: true));
        foreach (var name in some)
        {
            var path = name.Split('/');
            var o = path.Length == 1 ? g.Find(name) : g.Find(path[0]).Find(path[1])!;
            Assert.Contains(o, forward);
        }

        // The arrows alone, from the first control, get to every one.
        var p = g.Pointer;
        var reached = new HashSet<SceneObject> { forward[0] };
        var queue = new Queue<SceneObject>(reached);
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var move in Enum.GetValues<FocusMove>())
            {
                p.Tab(); // put the ring somewhere, then on the control to move from
                for (var k = 0; k < 500 && p.Selected != from; k++) p.Tab();
                if (p.Selected != from) continue; // scrolled out of sight by an earlier move
                p.Arrow(move);
                if (p.Selected is { } to && reached.Add(to)) queue.Enqueue(to);
            }
        }
        Assert.Empty(forward.Where(o => !reached.Contains(o)).Select(o => o.Name));
    }

    [Fact]
    public void An_open_drop_down_list_keeps_the_arrows_and_Enter_picks_from_it()
    {
        var g = TestGame.PastSignIn();
        g.Root.Find("dailypan")?.Hide();
        g.Press("settingsbutton").Press("LanguageSlot"); // opened with the mouse: no ring yet
        var list = g.Find("LanguageSlot").Get<Dropdown>()!;
        Assert.NotNull(list.OpenList);
        var p = g.Pointer;
        p.Arrow(FocusMove.Down);
        Assert.Equal("Item 1: English", p.Selected?.Name); // the chosen language first
        for (var i = 0; i < 12; i++) p.Arrow(FocusMove.Up); // past its top: the ring stays in the list
        Assert.Equal("Item 0: Русский", p.Selected?.Name);
        p.Arrow(FocusMove.Down);
        p.Enter();
        Assert.Null(list.OpenList);
        Assert.Equal(1, list.Value);
        Assert.False(g.World.Menu.fortunebut.Visible); // nothing outside the list was pressed
    }

    [Fact]
    public void The_arrows_scroll_a_list_to_the_controls_below_its_edge()
    {
        var g = TestGame.PastSignIn();
        g.Root.Find("dailypan")?.Hide();
        g.Press("casebutton");
        g.Advance(0.2);
        var last = g.Find("case30");
        Assert.DoesNotContain(last, g.Pointer.Reachable()); // below the list's edge: out of a click's reach
        for (var i = 0; i < 200 && g.Pointer.Selected?.Name != "case0"; i++) g.Pointer.Tab();
        Assert.True(g.Pointer.Selected?.Name == "case0", string.Join(",", g.Pointer.Reachable().Select(o => o.Name)));
        for (var i = 0; i < 20; i++) g.Pointer.Arrow(FocusMove.Down);
        Assert.Same(last, g.Pointer.Selected); // the one case of the last row
        // And back up the same way to the first row (above it the tabs and the top bar follow).
        for (var i = 0; i < 20 && g.Pointer.Selected?.Name != "case0"; i++) g.Pointer.Arrow(FocusMove.Up);
        Assert.Equal("case0", g.Pointer.Selected?.Name);
    }

    [Fact]
    public void In_a_filtered_grid_that_scrolls_the_ring_stays_on_its_tile_and_Enter_presses_that_tile()
    {
        var g = TestGame.PastSignIn();
        g.Root.Find("dailypan")?.Hide();
        Give(Entry("blue").SpriteName, 60);
        Give(Entry("simple").SpriteName, 5);
        OpenInventory(g);
        Store.ViewBlue(); // a tier is not paged: its 60 tiles scroll, through a pool of cells rebound as they go
        g.Frame();
        var view = Pages.view!;
        var p = g.Pointer;
        HolderItem? Ringed() => view.Cells.FirstOrDefault(c => c.Root == p.Selected)?.Tile;
        for (var i = 0; i < 100 && Ringed() == null; i++) p.Tab();
        p.Arrow(FocusMove.Down);
        p.Arrow(FocusMove.Down);
        var tile = view.Shown[2 * view.Columns];
        Assert.Same(tile, Ringed());

        // The wheel moves the grid a row and more under the ring: the ring keeps its tile, and Enter presses that one.
        p.Wheel(view.Content.Parent!.ScreenRect.Center, -3);
        g.Frame();
        Assert.Same(tile, Ringed());
        Pages.bulk.SetSelecting(true);
        p.Enter();
        Assert.Equal([tile], Store.itemHolderList.Where(t => t.selected));

        // Down row by row, past the view's edge and on to the last row: one row further each time.
        for (var row = 3; row < 60 / view.Columns; row++)
        {
            p.Arrow(FocusMove.Down);
            g.Frame();
            Assert.Same(view.Shown[row * view.Columns], Ringed());
        }
    }

    [Fact]
    public void Enter_held_on_the_contract_candidates_picks_one_after_another_as_they_move_up()
    {
        var g = TestGame.PastSignIn();
        g.Root.Find("dailypan")?.Hide();
        Restore(g, [.. Enumerable.Range(0, 12).Select(_ => Item(Entry("blue"), 100))]);
        g.World.Menu.Contract();
        g.Frame();
        g.Press("viewWeap").Frame();
        var contract = Velmora.Game.Contracts.ContractManager.contractManager;
        var p = g.Pointer;
        for (var i = 0; i < 100 && p.Selected?.Parent?.Name != contract.weaplist.Name; i++) p.Tab();
        // Each pick takes the tile to the slots; the ring stays on the list, on the candidate that moved into its place.
        for (var i = 0; i < 10; i++)
        {
            p.Enter();
            g.Frame();
        }
        Assert.Equal(10, contract.contractlist.Count);
    }

    [Fact]
    public void Enter_and_Space_press_the_focused_control_Esc_follows_the_dialog_stack_and_a_dialog_keeps_the_focus_inside()
    {
        var g = TestGame.PastSignIn();
        g.Root.Find("dailypan")?.Hide();
        var p = g.Pointer;
        while (p.Selected?.Name != "settingsbutton") p.Tab();
        p.Enter();
        Assert.True(g.World.Menu.settingspan.Visible);
        while (p.Selected?.Name != "policybutton") p.Tab();
        p.Activate();
        var policy = g.World.Menu.policy;
        Assert.True(policy.Visible);
        // Only the dialog's own controls are in reach now.
        Assert.All(TabCycle(g), o => Assert.True(IsUnder(o, policy), $"{o.Name} is outside the dialog"));
        p.Escape();
        Assert.False(policy.Visible);
        Assert.Contains(g.Find("policybutton"), TabCycle(g));
    }

    [Fact]
    public void A_control_a_dialog_came_up_over_is_not_pressed_by_Enter()
    {
        var g = TestGame.PastSignIn();
        g.Root.Find("dailypan")?.Hide();
        var p = g.Pointer;
        while (p.Selected?.Name != "settingsbutton") p.Tab();
        // The offline screen, a notice or a promotion opens by itself over the focused control.
        var policy = g.World.Menu.policy;
        g.World.Dialogs.Open(policy);
        g.World.Screen.UpdateLayout();
        p.Enter();
        Assert.False(g.World.Menu.settingspan.Visible);
        Assert.True(policy.Visible);
        Assert.Null(p.Selected);
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var x = o; x != null; x = x.Parent) if (x == ancestor) return true;
        return false;
    }

    [Fact]
    public void The_focus_ring_stands_out_by_3_to_1_from_any_colour_around_it()
    {
        var colours = new List<Rgba> { Ui.Backdrop, Ui.PanelColor, Ui.PanelLight, Ui.Accent, Ui.TextColor, Ui.ButtonColor, Ui.Danger, Ui.Good, MenuScreen.PanelBack };
        for (var v = 0; v < 256; v += 5) colours.Add(new Rgba((byte)v, (byte)v, (byte)v, 255));
        foreach (var c in colours)
        {
            var best = Math.Max(FocusRing.Contrast(FocusRing.Light, c), FocusRing.Contrast(FocusRing.Dark, c));
            Assert.True(best >= 3, $"{c}: {best:0.00}");
        }
        Assert.True(FocusRing.Contrast(FocusRing.Light, FocusRing.Dark) >= 3);
    }
}
