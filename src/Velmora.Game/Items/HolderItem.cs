using Velmora.Game.I18n;
using System.Globalization;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.Progression;
using Velmora.Game.State;

namespace Velmora.Game.Items;

/// <summary>
/// One inventory tile. The text fields hold what the tile's labels show; the screen copies them
/// into the drawn tile whenever the tile is on the visible part of the grid.
/// </summary>
public sealed class HolderItem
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

    private bool active = true;
    private bool started;

    /// <summary>The item this tile alone was made for by a rebuild (null when the item has several tiles): a rebuild that finds
    /// that very item again takes the tile back as it is.</summary>
    internal InvWeapon? MadeFor;

    /// <summary>A destroyed tile taken back by a rebuild for the same item: its item's fields stay, its state is a new tile's.</summary>
    internal void Revive()
    {
        Destroyed = false;
        active = true;
        started = false;
        selected = fresh = favourite = false;
    }

    public TileGrid? Parent { get; internal set; }
    public bool Destroyed { get; internal set; }

    public bool Active
    {
        get => active;
        set { if (active != value) { active = value; Parent?.Touch(); } }
    }

    public void Show() => Active = true;
    public void Hide() => Active = false;
    public void SetActive(bool value) => Active = value;

    /// <summary>Tile start-up, the first time it is drawn.</summary>
    internal void StartIfNeeded()
    {
        if (started) return;
        started = true;
        holderItem = this;
    }

    /// <summary>Removes the tile from its container for good.</summary>
    public void Destroy()
    {
        Parent?.Remove(this);
        Destroyed = true;
    }

    private static InventoryManager Manager => InventoryManager.inventoryManager;

    private static int Price(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    // ---- sale view ---------------------------------------------------------------------------

    /// <summary>Tile tap: opens the sale view (or, during a contract, hands the tile over).</summary>
    public void ViewBuy()
    {
        var m = Manager;
        var menu = MainMenu.mainMenu;
        ButtonsAudio.buttonsAudio.Sound();
        var sale = m.sale;
        var half = Sale.Price(Price(itemPrice));
        var costText = half.ToString(CultureInfo.InvariantCulture);
        sale.cost.Text = costText;
        // A shared view serves every tile, so the sale parts come back for items worth something.
        sale.SetSaleParts(costText != "0");

        if (menu.contrpan.Visible)
        {
            m.ContractPicking?.Invoke(this);
            return;
        }
        if (m.bulk.Selecting)
        {
            m.bulk.Toggle(this);
            return;
        }

        m.World.Screen.Root.Find("leftblock")?.Show();
        m.World.Screen.Root.Find("upblock")?.Show();
        var texts = SaleTexts(m.World);
        sale.TempText1.Text = texts.Sell;
        sale.TempText2.Text = texts.Close;

        sale.temp?.Destroy();
        sale.temp = sale.blockImage.Instantiate(sale.parent);
        sale.temp.Name = "SellBlock";
        sale.temp.Hide();

        sale.owner = this;
        sale.weapNametxt2.Text = weapNametxt2;
        sale.itemStat2.Text = itemStat2;
        sale.sellbutton.Show();
        sale.sellbutton.Position = sale.example.Position;
        // The view is shared: what a tile would leave as it is comes back to the view's own look.
        var tier = Tiers.IsTier(Tag);
        sale.downsmoke.Sprite = tier ? menu.smokes.Find(Tiers.SmokeDown(Tag)) : SaleView.TemplateDownSmoke;
        sale.upsmoke.Sprite = tier ? menu.smokes.Find(Tiers.SmokeUp(Tag)) : SaleView.TemplateUpSmoke;
        sale.frame.Color = Tiers.FrameColor(Tag);
        sale.itemim2.Sprite = menu.shopSprite.Find(SpriteName);
        sale.ShowFavourite(favourite);
        sale.sellbutton.SetParent(sale.parent);
        sale.temp.SetAsLastSibling();
        sale.sellbutton.SetAsLastSibling();
        m.World.Dialogs.Open(sale.sellbutton, sale.temp, CancelBuy);
    }

    /// <summary>The sale view's star: marks or unmarks this item as a favourite.</summary>
    public void ToggleFavourite()
    {
        ButtonsAudio.buttonsAudio.Sound();
        SaveWeapon.saveWeapon.ToggleFavourite(this);
        Manager.sale.ShowFavourite(favourite);
    }

    /// <summary>Closes the sale view and plays the click.</summary>
    public void CancelBuy()
    {
        CloseSaleView(Manager);
        ButtonsAudio.buttonsAudio.Sound();
    }

    internal static void CloseSaleView(InventoryManager m)
    {
        var sale = m.sale;
        m.World.Screen.Root.Find("leftblock")?.Hide();
        m.World.Screen.Root.Find("upblock")?.Hide();
        foreach (var child in sale.parent.Children.ToArray())
        {
            if (child.Name != "Sell") continue;
            sale.temp?.Destroy();
            sale.temp = null;
            child.Hide();
            child.SetParent(sale.oldparent);
        }
        sale.owner = null;
    }

    /// <summary>Sells the item: half its price in coins, a little experience, and the item is gone.</summary>
    public void SellWeap()
    {
        var m = Manager;
        var world = m.World;
        var prefs = world.Platform.Settings;
        var store = SaveWeapon.saveWeapon;
        var item = store.invitems.Find(w => w.knifeID == itemID);
        if (item != null)
        {
            prefs.SetInt(Keys.Exp, prefs.GetInt(Keys.Exp) + world.Content.Experience.Sale(item.type));
            var paid = Sale.Price(Price(itemPrice));
            world.Wallet.Earn(paid);
            var menu = MainMenu.mainMenu;
            menu.ShowNote(weapName + world.Content.Texts.SayOrSystem("soldFor", prefs, world.Platform.Device) + paid.ToString(CultureInfo.InvariantCulture));
            RankManager.rankManager.Levels();
            world.Platform.Log.Write(prefs.GetInt(Keys.Exp).ToString(CultureInfo.InvariantCulture));
            store.invitems.Remove(item);
        }
        Destroy();
        ButtonsAudio.buttonsAudio.SoundError();
        // The sale view belonged to this tile: close it as the close button does, minus the click.
        CloseSaleView(m);

        SaveLoad.saveload.Saving();
        store.itemHolderList.Clear();
        store.invitems.Clear();
        store.Destroychild();

        m.FirstPage();
        m.leftb.Hide();
        m.rightb.SetActive(store.itemHolderList.Count > 15);
    }

    public static (string Sell, string Close) SaleTexts(GameWorld world)
    {
        var p = world.Platform;
        return (world.Content.Texts.SayOrSystem("sell", p.Settings, p.Device), world.Content.Texts.SayOrSystem("close", p.Settings, p.Device));
    }
}

/// <summary>A name as the search sees it, with the answer to the last query asked of it.</summary>
internal sealed class SearchKey(string name)
{
    public readonly string Name = name;
    public readonly string Lower = name.ToLower(CultureInfo.CurrentCulture);
    public int Stamp;
    public bool Match;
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
