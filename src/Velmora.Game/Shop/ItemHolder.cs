using Velmora.Game.Platform;

namespace Velmora.Game.Shop;

/// <summary>One shop tile's widget and its buy dialog.</summary>
public sealed partial class ItemHolder
{
    /// <summary>
    /// Bind overwrites this, so it is the tile bound last, not the one whose dialog is open.
    /// </summary>
    public static ItemHolder? itemHolder;

    /// <summary>The tile's object (its dialog's home).</summary>
    public SceneObject view = null!;
    public Label ItemPriceLabel = null!, weapNametxt = null!, weapNametxt2 = null!, ItemStatLabel = null!, itemStat2 = null!;
    public Image itemImage = null!, itemImagesec = null!, smokedown = null!, smokeup = null!, itemim2 = null!;
    /// <summary>The buy dialog (child "Buy") and its buy button's controller.</summary>
    public SceneObject buyt = null!;
    public Buybutton buybutton = null!;
    public Label TempText = null!, TempText2 = null!;
    /// <summary>Cover template and the cover made from it while the dialog is open.</summary>
    public SceneObject blockImage = null!;
    public SceneObject? temp;
    public SceneObject mainmenu = null!, shop = null!, example = null!;
    public SceneObject oldparent = null!, parent = null!;
}
