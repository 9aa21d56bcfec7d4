using Velmora.Game.Menu;
using Velmora.Game.Testing;

namespace Velmora.Game.Tests.Menu;

/// <summary>A fresh run past the sign-in cover, one frame drawn.</summary>
public static class MenuFixture
{
    public static TestGame Game(Action<TestGame>? before = null) => TestGame.PastSignIn(before: before).Frame();

    public static MainMenu Menu => MainMenu.mainMenu;
}
