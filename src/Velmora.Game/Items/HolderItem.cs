using Velmora.Game.Platform;

namespace Velmora.Game.Items;

/// <summary>
/// One inventory tile. The text fields hold what the tile's labels show; the screen copies them
/// into the drawn tile whenever the tile is on the visible part of the grid.
/// </summary>
public sealed partial class HolderItem
{
    /// <summary>The tile that started last.</summary>
    public static HolderItem? holderItem;

    public int itemID;
    public bool stattrack;
    public string type = "";
    public string weapName = "";
    public string SpriteName = "";
    /// <summary>Price label text, decimal; the sale reads the price from it.</summary>
    public string itemPrice = "0";
    public string weapNametxt = "", weapNametxt2 = "";
    public string itemStat = "", itemStat2 = "";
    /// <summary>Tier background and item picture (full picture names; null keeps the template's look).</summary>
    public string? itemImage, itemImagesec;
    /// <summary>The tier key.</summary>
    public string Tag = "";
    /// <summary>The lower-cased name the search compares, shared by the tiles of one name.</summary>
    internal SearchKey? searchKey;
    /// <summary>The item's stored price and tier index (-1 for none), for sorting without reading the labels.</summary>
    public int worth, TierIndex = -1;
    /// <summary>The player's favourite: never sold in bulk, never offered for a contract.</summary>
    public bool favourite;
    /// <summary>Picked for a bulk sale.</summary>
    public bool selected;
    /// <summary>Just made by a contract: the tile stands out for a moment.</summary>
    public bool fresh;
}

/// <summary>The sale view's widgets: one view, shown for the tile that opened it.</summary>
public sealed class SaleView
{
    /// <summary>The view itself, named "Sell"; hidden under <see cref="oldparent"/> while closed.</summary>
    public SceneObject sellbutton = null!;
    public Label cost = null!, TempText1 = null!, TempText2 = null!, weapNametxt2 = null!, itemStat2 = null!;
    public Image itemim2 = null!, upsmoke = null!, downsmoke = null!, frame = null!;
    /// <summary>The star that marks or unmarks the item as a favourite.</summary>
    public Label favourite = null!;
    public SceneObject blockImage = null!;
    public SceneObject? temp;
    public SceneObject parent = null!, oldparent = null!, example = null!;
    /// <summary>The tile whose sale view is open.</summary>
    public HolderItem? owner;

    /// <summary>The glows the view starts with.</summary>
    public const string TemplateUpSmoke = "Smokes/upSimple", TemplateDownSmoke = "Smokes/downSimple";

    public static readonly Rgba FavouriteColor = Rgba.Hex("#ffd54a");

    public void ShowFavourite(bool on)
    {
        favourite.Text = on ? "★" : "☆";
        favourite.Color = on ? FavouriteColor : Rgba.Hex("#e8ecf2");
    }

    /// <summary>Children 3, 4 and 6 (price, coin, sell button) are hidden for an item worth nothing.</summary>
    public void SetSaleParts(bool shown)
    {
        foreach (var i in (int[])[3, 4, 6])
            if (i < sellbutton.Children.Count) sellbutton.Children[i].SetActive(shown);
    }
}
