using Velmora.Game.I18n;
using System.Globalization;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.Progression;
using Velmora.Game.State;

namespace Velmora.Game.Items;

/// <summary>The tile's life and its sale: shown, hidden, opened for sale, sold or kept.</summary>
public sealed partial class HolderItem
{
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
