using System.Globalization;
using Velmora.Game.Menu;
using Velmora.Game.Platform;

namespace Velmora.Game.Items;

/// <summary>
/// The inventory store: the owned items and their tiles, in acquisition order. Items are never
/// edited in place: every change saves the record and rebuilds lists and tiles from it.
/// </summary>
public sealed partial class SaveWeapon(GameWorld world) : Controller(world)
{
    public static SaveWeapon saveWeapon = null!;

    /// <summary>The inventory tiles, in item order.</summary>
    public List<HolderItem> itemHolderList = [];
    /// <summary>The owned items; entry i belongs to tile i.</summary>
    public List<InvWeapon> invitems = [];
    /// <summary>The tile created last.</summary>
    public HolderItem? holder;
    public HolderItem? holderScript => holder;
    /// <summary>The inventory grid.</summary>
    public TileGrid Content = new("Content2");

    public TextInput? IF;
    /// <summary>The search field's cross, shown while the field holds text.</summary>
    public SceneObject? ClearSearch;
    public Label? dropLabel;
    public Dropdown? dropdown;
    /// <summary>Tier filter in force: 0 none yet, 1 to 6 a tier, 7 all.</summary>
    public int v;

    // The contract's result panel and the fortune wheel's result label (set by those screens); the fortune
    // panel defaults to the main menu's.
    public Label? itemStatTrack, weapnamecontr, whatwin;
    public Image? dropim, ContrSmokeUp, ContrSmokeDown;
    public SceneObject? fortune;

    public SpriteFolder sprites => MainMenu.mainMenu.shopSprite;

    private static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);

    private HolderItem NewTile()
    {
        var tile = new HolderItem();
        Content.Add(tile);
        itemHolderList.Add(tile);
        holder = tile;
        return tile;
    }

    private static string ShortName(string picture) =>
        picture.StartsWith(SpriteFolder.SpritesPrefix, StringComparison.Ordinal) ? picture[SpriteFolder.SpritesPrefix.Length..] : picture;
}
