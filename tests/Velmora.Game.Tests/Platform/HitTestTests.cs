/*
 * Checks which object a screen point reaches: the button for a click, or the tile met by an upward
 * ray. The first tests query a Screen directly, while the drop-down test sends clicks through
 * TestGame, because opening and closing a list is a reaction to input. Sibling order matters
 * throughout, since objects added later lie on top.
 */
using System.Numerics;
using Velmora.Game.Platform;

namespace Velmora.Game.Tests.Platform;

public class HitTestTests
{
    /// <summary>
    /// Takes the top-left corner, while Position holds the centre, so half the size is added: 100,
    /// 100, 200, 100 gives Position (200, 150).
    /// </summary>
    private static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h) =>
        parent.Add(new SceneObject(name) { Position = new Vector2(x + w / 2, y + h / 2), Size = new Vector2(w, h) });

    /// <summary>
    /// The second button spans 150..200 by 120..170, wholly inside the first at 100..300 by
    /// 100..200, and is added later so that it lies on top.
    /// </summary>
    private static (Screen Screen, Button Under, Button Over) TwoButtons()
    {
        var screen = new Screen();
        var under = Box(screen.Root, "under", 100, 100, 200, 100).Add(new Button());
        var over = Box(screen.Root, "over", 150, 120, 50, 50).Add(new Button());
        return (screen, under, over);
    }

    [Fact]
    public void The_topmost_visible_button_takes_the_click()
    {
        var (screen, under, over) = TwoButtons();
        Assert.Same(over, screen.ButtonAt(new Vector2(160, 130)));
        Assert.Same(under, screen.ButtonAt(new Vector2(110, 110)));
        Assert.Null(screen.ButtonAt(new Vector2(90, 90)));
        over.Owner.Hide();
        Assert.Same(under, screen.ButtonAt(new Vector2(160, 130)));
        // Once the top button is hidden the lower one is hit, but a button that is not
        // interactable yields null.
        under.Interactable = false;
        Assert.Null(screen.ButtonAt(new Vector2(160, 130)));
    }

    [Fact]
    public void A_blocker_swallows_clicks_and_scroll_views_clip()
    {
        var (screen, under, _) = TwoButtons();
        var blocker = Box(screen.Root, "blockimage", 0, 0, 1280, 720);
        blocker.Add(new Image { BlocksInput = true });
        Assert.Null(screen.ButtonAt(new Vector2(110, 110)));
        blocker.Hide();

        var view = Box(screen.Root, "view", 500, 100, 100, 100);
        view.Add(new ScrollView());
        // In screen terms the view shows y 100..200, while the far button starts at 100 + 300 =
        // 400.
        var content = Box(view, "content", 0, 0, 100, 400);
        var far = Box(content, "far", 0, 300, 100, 50).Add(new Button());
        Assert.Null(screen.ButtonAt(new Vector2(550, 425))); // outside the view
        // Scrolling by 300 lifts the button from y 400..450 to 100..150, inside the view, so the
        // point at y 125 now hits it.
        view.Get<ScrollView>()!.ScrollBy(300);
        Assert.Same(far, screen.ButtonAt(new Vector2(550, 125)));
        Assert.Same(under, screen.ButtonAt(new Vector2(110, 110)));
    }

    [Fact]
    public void A_drop_down_takes_the_pointer_and_its_open_list_takes_the_next_click_outside_it()
    {
        var g = new Velmora.Game.Testing.TestGame();
        var panel = Box(g.Root, "testpanel", 0, 0, 1280, 720);
        var clicks = 0;
        var button = Box(panel, "button", 100, 100, 200, 60).Add(new Button { OnClick = () => clicks++ });
        var list = Box(panel, "list", 400, 100, 200, 40).Add(new Dropdown { Options = ["a", "b", "c"] });
        var covered = Box(panel, "covered", 700, 100, 100, 40).Add(new Button { OnClick = () => clicks++ });
        // Spans 690..810 by 90..150 and is added last, so it covers the whole button at 700..800
        // by 100..140.
        Box(panel, "bare", 690, 90, 120, 60).Add(new Dropdown { Options = ["x"] });
        Assert.Null(g.World.Screen.ButtonAt(covered.Owner.ScreenRect.Center)); // the drop-down lies over it

        g.Click(list.Owner.ScreenRect.Center);
        Assert.NotNull(list.OpenList);
        g.Click(button.Owner.ScreenRect.Center); // outside the list: it only closes
        Assert.Equal((null, 0), (list.OpenList, clicks));
        g.Click(button.Owner.ScreenRect.Center);
        Assert.Equal(1, clicks);

        g.Click(list.Owner.ScreenRect.Center);
        // List entries are named by zero-based index and text, so "b" is Item 1 and choosing it
        // sets Value to 1.
        var b = list.OpenList!.Find("Item 1: b")!;
        g.Press(b);
        Assert.Equal((1, null), (list.Value, list.OpenList));
        g.Click(list.Owner.ScreenRect.Center);
        Assert.Throws<Xunit.Sdk.TrueException>(() => g.Press(button.Owner)); // a test cannot press through an open list either
    }

    [Fact]
    public void The_upward_ray_meets_the_tile_over_the_point_and_misses_gaps()
    {
        var screen = new Screen();
        var strip = Box(screen.Root, "strip", 0, 300, 1280, 120);
        var tiles = new List<SceneObject>();
        // Tiles are 100 wide at a pitch of 110, leaving gaps of 10: tile 0 covers x 500..600 and
        // tile 1 covers 610..710.
        for (var i = 0; i < 5; i++) tiles.Add(Box(strip, i.ToString(), 500 + i * 110, 0, 100, 120));
        var centre = Screen.Center; // (640, 360), inside the strip's height

        Assert.Equal("1", Screen.RaycastUp(centre, tiles)?.Name); // 610..710
        Assert.Null(Screen.RaycastUp(new Vector2(605, 360), tiles)); // gap 600..610
        Assert.Equal("0", Screen.RaycastUp(new Vector2(600, 360), tiles)?.Name); // edge counts
        Assert.Equal("1", Screen.RaycastUp(new Vector2(640, 700), tiles)?.Name); // below: met going up
        Assert.Null(Screen.RaycastUp(new Vector2(640, 200), tiles)); // above the strip: nothing up there
        // A hidden tile is skipped, and no other tile covers x 640, so the ray finds nothing.
        tiles[1].Hide();
        Assert.Null(Screen.RaycastUp(centre, tiles));
    }
}
