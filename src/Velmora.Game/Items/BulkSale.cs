using System.Globalization;
using Velmora.Game.I18n;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.State;

namespace Velmora.Game.Items;

/// <summary>
/// Selling many items at once: tiles picked one by one, every item of a tier, or every duplicate
/// (one of each kept). Favourites never go; medals and StatTrack items go only when picked by hand.
/// The whole sale is one save; for <see cref="UndoSeconds"/> after it, Undo puts back exactly the
/// items sold, in their places, and takes back the coins and the experience the sale gave.
/// </summary>
public sealed class BulkSale(GameWorld world)
{
    public const double UndoSeconds = 10;
    public const string MedalPrefix = "medal_";

    /// <summary>Tile taps pick tiles for a sale instead of opening the sale view.</summary>
    public bool Selecting { get; private set; }

    /// <summary>The tiles waiting for the confirmation.</summary>
    public IReadOnlyList<HolderItem> Pending => pending;

    /// <summary>What the last sale can still take back, until <see cref="UndoUntil"/>.</summary>
    public double UndoUntil { get; private set; } = double.NegativeInfinity;
    public bool CanUndo => undo != null && world.Scheduler.Time <= UndoUntil;

    // Widgets, set by the screen builder.
    public SceneObject? Confirmation, UndoBar, SelectBar;
    public Label? ConfirmText, UndoText, SelectedText;

    private List<HolderItem> pending = [];
    private Sold? undo;

    /// <summary>What a sale took: the items with their places in the list, the coins and experience it gave, and the list it left.</summary>
    private sealed record Sold(List<(int At, InvWeapon Item)> Items, long Coins, int Experience, List<InvWeapon> After);

    private static SaveWeapon Store => SaveWeapon.saveWeapon;

    /// <summary>An item a sale of many may take without it being picked by hand.</summary>
    public static bool InBulk(HolderItem t) => !t.favourite && !t.stattrack && !IsMedal(t);

    public static bool IsMedal(HolderItem t) => t.SpriteName.StartsWith(MedalPrefix, StringComparison.Ordinal);

    public void SetSelecting(bool on)
    {
        Selecting = on;
        if (!on && selectedCount > 0) foreach (var t in Store.itemHolderList) t.selected = false;
        if (!on) selectedCount = 0;
        Store.Content.Touch();
        SelectBar?.SetActive(on);
        Refresh();
    }

    public void ToggleSelecting() => SetSelecting(!Selecting);

    /// <summary>A tap while selecting: picks or drops the tile. A favourite cannot be picked.</summary>
    public void Toggle(HolderItem tile)
    {
        if (tile.favourite)
        {
            MainMenu.mainMenu.ShowNote(LokalizationManager.TextOf("favouriteKept"));
            return;
        }
        tile.selected = !tile.selected;
        selectedCount = Store.itemHolderList.Count(t => t.selected && !t.Destroyed);
        Store.Content.Touch();
        Refresh();
    }

    private int selectedCount;
    public int SelectedCount => selectedCount;

    /// <summary>Asks to sell the picked tiles.</summary>
    public void AskSelected() => Ask([.. Store.itemHolderList.Where(t => t.selected && !t.Destroyed && !t.favourite)]);

    /// <summary>Asks to sell every item of the tier the filter shows (1 to 6).</summary>
    public void AskTier(int filter)
    {
        if (filter is < 1 or > 6) return;
        var key = Tiers.Keys[filter - 1];
        Ask([.. Store.itemHolderList.Where(t => t.Tag == key && !t.Destroyed && InBulk(t))]);
    }

    /// <summary>Asks to sell every copy beyond the first of each item (StatTrack and plain are different items).</summary>
    public void AskDuplicates()
    {
        var kept = new HashSet<(string, bool)>();
        // A favourite copy is the one kept of its kind.
        foreach (var t in Store.itemHolderList) if (t.favourite && !t.Destroyed) kept.Add((t.SpriteName, t.stattrack));
        var sale = new List<HolderItem>();
        foreach (var t in Store.itemHolderList)
        {
            if (t.Destroyed) continue;
            var first = kept.Add((t.SpriteName, t.stattrack));
            if (!first && InBulk(t)) sale.Add(t);
        }
        Ask(sale);
    }

    private void Ask(List<HolderItem> tiles)
    {
        pending = tiles;
        if (tiles.Count == 0)
        {
            MainMenu.mainMenu.ShowNote(LokalizationManager.TextOf("bulkNothing"));
            return;
        }
        long coins = 0;
        foreach (var t in tiles) coins += Sale.Price(t.worth);
        if (ConfirmText != null) UiText.For("bulkConfirm", Dec(tiles.Count), Dec(coins)).Into(ConfirmText);
        if (Confirmation != null) world.Dialogs.Open(Confirmation);
    }

    public void Cancel()
    {
        pending = [];
        if (Confirmation != null) world.Dialogs.Close(Confirmation);
    }

    /// <summary>The confirmed sale: every pending item in one pass and one save.</summary>
    public void Confirm()
    {
        if (Confirmation != null) world.Dialogs.Close(Confirmation);
        var tiles = pending;
        pending = [];
        if (tiles.Count == 0) return;
        var store = Store;
        var sold = new HashSet<HolderItem>(tiles, ReferenceEqualityComparer.Instance);
        var taken = new List<(int, InvWeapon)>(tiles.Count);
        var left = new List<InvWeapon>(store.invitems.Count);
        long coins = 0;
        var experience = 0;
        var list = store.itemHolderList;
        for (var i = 0; i < store.invitems.Count; i++)
        {
            var item = store.invitems[i];
            if (i < list.Count && sold.Contains(list[i]) && !item.bought)
            {
                taken.Add((i, item));
                coins += Sale.Price(item.knifePrice);
                experience += world.Content.Experience.Sale(item.type);
            }
            else left.Add(item);
        }
        if (taken.Count == 0) return;

        var prefs = world.Platform.Settings;
        prefs.SetInt(Keys.Exp, prefs.GetInt(Keys.Exp) + experience);
        world.Wallet.Earn(coins);
        Progression.RankManager.rankManager.Levels();
        ButtonsAudio.buttonsAudio.SoundError();
        MainMenu.mainMenu.ShowNote(UiText.For("bulkSold", Dec(taken.Count), Dec(coins)));
        Replace(left);
        undo = new Sold(taken, coins, experience, [.. store.invitems]);
        UndoUntil = world.Scheduler.Time + UndoSeconds;
        SetSelecting(false);
    }

    /// <summary>Puts the last sale back, if it is still recent and the inventory is as the sale left it.</summary>
    public void Undo()
    {
        if (undo is not { } last || !CanUndo) { Drop(); return; }
        if (!SameItems(Store.invitems, last.After))
        {
            MainMenu.mainMenu.ShowNote(LokalizationManager.TextOf("undoChanged"));
            Drop();
            return;
        }
        if (!world.Wallet.CanPay(last.Coins))
        {
            MainMenu.mainMenu.ShowNote(LokalizationManager.TextOf("undoNoCoins"));
            return;
        }
        world.Wallet.Pay(last.Coins);
        var prefs = world.Platform.Settings;
        prefs.SetInt(Keys.Exp, prefs.GetInt(Keys.Exp) - last.Experience);
        var back = new List<InvWeapon>(last.After.Count + last.Items.Count);
        var rest = 0;
        foreach (var (at, item) in last.Items)
        {
            while (back.Count < at && rest < last.After.Count) back.Add(last.After[rest++]);
            back.Add(item);
        }
        while (rest < last.After.Count) back.Add(last.After[rest++]);
        ButtonsAudio.buttonsAudio.Sound();
        Replace(back);
        Drop();
        // The rebuild took the picks with it.
        SetSelecting(false);
    }

    private void Drop()
    {
        undo = null;
        UndoUntil = double.NegativeInfinity;
        Refresh();
    }

    /// <summary>The inventory becomes <paramref name="items"/>: one save, then the rebuild from it.</summary>
    private static void Replace(List<InvWeapon> items)
    {
        var store = Store;
        store.invitems.Clear();
        store.invitems.AddRange(items);
        for (var i = 0; i < items.Count; i++) items[i].knifeID = i;
        SaveLoad.saveload.Saving();
        store.itemHolderList.Clear();
        store.invitems.Clear();
        store.Destroychild();
        InventoryManager.inventoryManager.FirstPage();
    }

    private static bool SameItems(List<InvWeapon> now, List<InvWeapon> then)
    {
        if (now.Count != then.Count) return false;
        for (var i = 0; i < now.Count; i++)
        {
            var (a, b) = (now[i], then[i]);
            if (!ReferenceEquals(a, b) && (a.SpriteName != b.SpriteName || a.knifePrice != b.knifePrice || a.stattrack != b.stattrack)) return false;
        }
        return true;
    }

    /// <summary>Keeps the bars' texts current; called every frame while the inventory shows.</summary>
    public void Refresh()
    {
        if (SelectedText != null && Selecting) UiText.For("bulkSellSelected", Dec(SelectedCount)).Into(SelectedText);
        var open = CanUndo;
        if (undo != null && !open) undo = null;
        UndoBar?.SetActive(open);
        if (open && UndoText != null)
            UiText.For("undoSale", Dec((long)Math.Ceiling(UndoUntil - world.Scheduler.Time))).Into(UndoText);
    }

    private static string Dec(long v) => v.ToString(CultureInfo.InvariantCulture);
}
