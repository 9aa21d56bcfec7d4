namespace Velmora.Game.Items;

/// <summary>
/// The one sale-price rule. A StatTrack item is worth twice its catalogue price, and selling pays
/// half an item's worth (rounded toward zero): a drop sold at once pays half its catalogue price,
/// or all of it with StatTrack; an inventory item pays half the price it was stored with.
/// </summary>
public static class Sale
{
    /// <summary>What an item of <paramref name="cataloguePrice"/> is worth, and the price it is stored with.</summary>
    public static long Worth(int cataloguePrice, bool statTrack) => statTrack ? 2L * cataloguePrice : cataloguePrice;

    /// <summary>What selling an item worth <paramref name="worth"/> pays.</summary>
    public static int Price(long worth) => (int)(worth / 2);

    /// <summary>What selling a drop of the catalogue entry straight from the drop screen pays.</summary>
    public static int Price(int cataloguePrice, bool statTrack) => Price(Worth(cataloguePrice, statTrack));

    /// <summary>The worth as the game keeps it: what a shop tile asks and the price an owned item is stored with.</summary>
    public static int Stored(int cataloguePrice, bool statTrack) => unchecked((int)Worth(cataloguePrice, statTrack));
}
