namespace Velmora.Game.Items;

/// <summary>
/// The orders the inventory grid can show: acquisition (as the record keeps them), newest first, dearest
/// first, rarest first; favourites optionally before the rest. One key per tile, its position in the
/// lowest bits, so the keys alone are sorted and the tiles found again by position.
/// </summary>
public static class GridOrder
{
    public const int Oldest = 0, Newest = 1, ByValue = 2, ByTier = 3;

    private const int PositionBits = 24;
    private const long Favourite = 1L << 62;

    /// <summary>Grids of this many tiles or more are left in acquisition order: the position would not fit its bits.</summary>
    public const long MaxTiles = 1L << PositionBits;

    /// <summary>The key of the tile at <paramref name="position"/> in acquisition order; ties keep that order (newest first in every order but the oldest).</summary>
    public static long Key(int order, bool favouritesFirst, int position, int worth, int tierIndex, bool favourite)
    {
        long primary = order switch
        {
            ByValue => (long)int.MaxValue - worth,
            ByTier => 8 - tierIndex,
            _ => 0,
        };
        long at = order != Oldest ? MaxTiles - 1 - position : position;
        return (favouritesFirst && !favourite ? Favourite : 0) + (primary << PositionBits) + at;
    }

    /// <summary>The position the key was made for.</summary>
    public static int PositionOf(int order, long key)
    {
        var at = key & (MaxTiles - 1);
        return (int)(order != Oldest ? MaxTiles - 1 - at : at);
    }
}
