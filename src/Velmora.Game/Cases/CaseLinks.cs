using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Shop;

namespace Velmora.Game.Cases;

/// <summary>
/// Where the case screens meet the run-time catalogue (the knife shop's list and tiles, the menu's
/// picture folder), and the step of an opening that belongs to a feature still to come.
/// </summary>
internal static class CaseLinks
{
    /// <summary>Catalogue entries bearing a picture name.</summary>
    public static IEnumerable<Knifes> Entries(string picture)
    {
        foreach (var e in Knifeshop.knifeshop.knifelist)
            if (e.SpriteName == picture) yield return e;
    }

    /// <summary>The display name of a picture from the shop tiles (null when no tile bears it).</summary>
    public static string? FindText(string picture)
    {
        var shop = Knifeshop.knifeshop;
        if (shop.itemHolderList.Count > 0) return shop.DisplayNameOf(picture);
        return Entries(picture).Select(e => e.weapName).LastOrDefault();
    }

    /// <summary>The tier background of a picture's shop tile (null when no tile bears it).</summary>
    public static string? TileBackground(string picture) =>
        Entries(picture).Select(e => Tiers.Background(e.type)).LastOrDefault(b => b != null);

    /// <summary>The full picture name in "Sprites/", or null when the folder lacks it.</summary>
    public static string? Sprite(string picture)
    {
        var folder = MainMenu.mainMenu.shopSprite;
        if (folder.Count == 0) return SpriteFolder.SpritesPrefix + picture;
        return folder.Find(picture);
    }
}
