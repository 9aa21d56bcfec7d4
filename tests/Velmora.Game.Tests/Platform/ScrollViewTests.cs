using System.Numerics;
using Velmora.Game.Platform;

namespace Velmora.Game.Tests.Platform;

public class ScrollViewTests
{
    [Fact]
    public void A_view_following_the_end_keeps_the_newest_in_sight_until_the_player_scrolls_up()
    {
        var screen = new Screen();
        var view = screen.Root.Add(new SceneObject("view") { Position = new Vector2(50, 50), Size = new Vector2(100, 100) });
        var scroll = view.Add(new ScrollView { FollowEnd = true });
        var content = view.Add(new SceneObject("content") { Pivot = Vector2.Zero, Size = new Vector2(100, 40) });
        float Top() => content.Position.Y;

        screen.UpdateLayout();
        Assert.Equal(60, Top()); // shorter than the view: it sits at the bottom
        scroll.ScrollBy(-500);
        Assert.Equal(60, Top());

        content.Size = new Vector2(100, 300);
        screen.UpdateLayout();
        Assert.Equal(-200, Top()); // grown: its end is still in view

        scroll.ScrollBy(-120);
        content.Size = new Vector2(100, 400);
        screen.UpdateLayout();
        Assert.Equal(-80, Top()); // scrolled up to read: stays put while more arrives

        scroll.ScrollBy(1000);
        content.Size = new Vector2(100, 450);
        screen.UpdateLayout();
        Assert.Equal(-350, Top()); // back at the end: follows again
    }
}
