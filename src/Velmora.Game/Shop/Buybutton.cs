using System.Globalization;
using Velmora.Game.I18n;
using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.State;

namespace Velmora.Game.Shop;

/// <summary>The buy button of one tile's dialog: quantity 1 to 20, the charge and the notices.</summary>
public sealed class Buybutton
{
    /// <summary>The dialog that started last.</summary>
    public static Buybutton? buybutton;

    public const int MaxQuantity = 20;

    private readonly GameWorld world;

    /// <summary>Catalogue id of the tile (plus 1000 for StatTrack).</summary>
    public int KnifeId;
    /// <summary>Unit price in coins.</summary>
    public int temp;
    /// <summary>The quantity entry; the player may type into it.</summary>
    public TextInput IF = new();
    /// <summary>The cost shown in the dialog.</summary>
    public Label cost = new();

    public Buybutton(GameWorld world, int knifeId, int UnitPrice)
    {
        this.world = world;
        KnifeId = knifeId;
        temp = UnitPrice;
        IF.Text = "1";
    }

    private SettingsStore Prefs => world.Platform.Settings;

    /// <summary>The dialog has opened: it is the one the shop talks to now.</summary>
    internal void Started() => buybutton = this;

    /// <summary>Sets the quantity text without the edit rule.</summary>
    internal void SetQuantity(string text) => IF.Text = text;

    private static bool TryQuantity(string text, out int q) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out q);

    private static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The quantity, and beside it what it will charge: the cost shown is always the charge's.</summary>
    private void SetQuantityAndCost(int q)
    {
        IF.Text = Dec(q);
        cost.Text = ((long)temp * q).ToString(CultureInfo.InvariantCulture);
    }

    public void PlusWeap()
    {
        if (IF.Text.Length == 0) SetQuantityAndCost(1);
        else if (TryQuantity(IF.Text, out var q) && q < MaxQuantity) SetQuantityAndCost(q + 1);
        ButtonsAudio.buttonsAudio.Sound();
    }

    /// <summary>The minus button (<paramref name="k"/> false) or the dialog's reset (true: no click).</summary>
    public void MinusWeap(bool k)
    {
        if (TryQuantity(IF.Text, out var q) && q > 1) SetQuantityAndCost(q - 1);
        if (!k) ButtonsAudio.buttonsAudio.Sound();
    }

    /// <summary>The typed quantity is kept within 1 to 20, and the cost follows it.</summary>
    public void DelNull()
    {
        if (!TryQuantity(IF.Text, out var q)) return;
        // Zero and negative amounts would pay the player for buying; they count as one.
        var kept = Math.Clamp(q, 1, MaxQuantity);
        if (kept != q) IF.Text = Dec(kept);
        cost.Text = ((long)temp * kept).ToString(CultureInfo.InvariantCulture);
    }

    public void BuyKnife()
    {
        var shop = Knifeshop.knifeshop;
        var index = shop.itemHolderList.FindIndex(t => t.itemID == KnifeId);
        if (index < 0) return;
        var tile = shop.itemHolderList[index];
        if (!TryQuantity(IF.Text, out var q) || q < 1 || q > MaxQuantity) return;
        var price = index < shop.buyButtonList.Count ? shop.buyButtonList[index].temp : tile.UnitPrice;
        var total = (long)price * q;
        var m = MainMenu.mainMenu;
        var wallet = world.Wallet;
        var texts = world.Content.Texts;
        var device = world.Platform.Device;
        if (wallet.CanPay(total))
        {
            wallet.Pay(total);
            ButtonsAudio.buttonsAudio.BuyS();
            if (texts.Say("boughtFor", Prefs, device) is { } bought && m.notetxt != null)
                m.notetxt.Text = tile.weapName + " (" + Dec(q) + bought + total.ToString(CultureInfo.InvariantCulture);
            world.Scheduler.Start(m.NoteApp());
            var stat = tile.itemStat.Length > 0;
            world.History.RecordPurchase(tile.SpriteName, Tiers.Index(tile.type), stat, total, (long)q * Sale.Price(tile.UnitPrice));
            SaveWeapon.saveWeapon.SavingWeap(index, q, stat);
            SetQuantityAndCost(1);
        }
        else
        {
            if (texts.Say("noMoney", Prefs, device) is { } shortage && m.notetxt != null) m.notetxt.Text = shortage;
            world.Scheduler.Start(m.NoteApp());
            ButtonsAudio.buttonsAudio.SoundError();
        }
    }
}
