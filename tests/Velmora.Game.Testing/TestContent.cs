namespace Velmora.Game.Testing;

/// <summary>The shipped content, read once for the tests that check the data files themselves; every world reads its own.</summary>
public static class TestContent
{
    public static GameContent Shipped { get; } = GameContent.LoadShipped();
}
