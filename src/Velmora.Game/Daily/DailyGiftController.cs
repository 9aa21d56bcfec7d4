namespace Velmora.Game.Daily;

/// <summary>
/// The daily gift calendar. Only the entry point the case opening calls exists so far; the
/// calendar itself (requests, tiles, paying the gift) is built with its own feature.
/// </summary>
public sealed class DailyGiftController(GameWorld world) : Controller(world)
{
    public static DailyGiftController dailyGiftController = null!;

    /// <summary>Called by a paid case opening right after it has counted the opening.</summary>
    public void CheckRew() { }
}
