using Velmora.Game.Menu;
using Velmora.Game.Tests.Support;

namespace Velmora.Game.Tests.Menu;

/// <summary>A fresh run with the sign-in cover taken away, as after a sign-in.</summary>
public static class MenuFixture
{
    public static TestGame Game(Action<TestGame>? before = null)
    {
        var g = new TestGame(before: before);
        g.Root.Find("autpan")?.Hide();
        g.Frame();
        return g;
    }

    public static MainMenu Menu => MainMenu.mainMenu;
}
