namespace Velmora.Game.Screens;

/// <summary>The knife shop: filter bar, search, page arrows, the tile grid and its template.</summary>
public static class ShopScreen
{
    public static void Build(GameWorld world) { }
}
