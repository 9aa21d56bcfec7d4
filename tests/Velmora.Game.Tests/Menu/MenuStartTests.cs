using Velmora.Game.Menu;
using Velmora.Game.Tests.Support;

namespace Velmora.Game.Tests.Menu;

public class MenuStartTests
{
    [Fact]
    public void Start_up_clears_the_store_and_opens_the_profile()
    {
        var g = new TestGame(before: t => t.Settings.SetString("Language", "German"));
        Assert.False(g.Settings.HasKey("Language"));
        var m = MainMenu.mainMenu;
        Assert.Same(g.World.Menu, m);
        Assert.True(m.profilepanel.Visible);
        Assert.Equal("Player", m.playername.Text);
    }
}
