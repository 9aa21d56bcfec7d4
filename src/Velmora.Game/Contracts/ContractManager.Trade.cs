using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.Shop;
using Velmora.Game.State;

namespace Velmora.Game.Contracts;

/// <summary>The trade: picking ten items, the odds of what comes back, and the exchange itself.</summary>
public sealed partial class ContractManager
{
    /// <summary>
    /// A tile tapped while the screen is open. The first pick narrows the candidates to its tier and
    /// StatTrack state; a chosen tile tapped again goes back to the candidates.
    /// </summary>
    public void Pick(HolderItem tile)
    {
        if (tile.Parent == weaplist)
        {
            bool Differs(HolderItem t) => t.Tag != tile.Tag || t.stattrack != tile.stattrack;
            weaplist.MoveWhere(Differs, Content);
            contractlist.MoveWhere(Differs, Content);
            if (contractlist.Count > Inputs - 1)
            {
                Note("contractFull", refusal: true);
                return;
            }
            contractlist.Add(tile);
        }
        else if (tile.Parent == contractlist) weaplist.Add(tile);
    }

    private void FrameStep()
    {
        if (!Screen.Visible) return;
        obmen.SetActive(contractlist.Count == Inputs);
        if (CountLabel != null) CountLabel.Text = Dec(contractlist.Count) + " / " + Dec(Inputs);
        if (Scheduler.Time < refusedUntil) return;
        // Short of ten with nothing left to pick: the player must know this contract cannot be filled.
        var stuck = contractlist.Count is > 0 and < Inputs && weaplist.Count == 0;
        if (stuck) Note("contractShort", refusal: false, Dec(Inputs - contractlist.Count));
        else if (ContractNote != null) ContractNote.Text = "";
    }

    private void Note(string id, bool refusal, params object[] args)
    {
        if (ContractNote == null) return;
        ContractNote.Text = I18n.LokalizationManager.Format(id, args);
        if (refusal) refusedUntil = Scheduler.Time + RefusalSeconds;
    }

    /// <summary>
    /// What the ten chosen can become: every shop tile of the result table for their tier and
    /// StatTrack state, with its chance (each row of the table is drawn alike), worthiest first.
    /// Empty until a first pick has set the tier.
    /// </summary>
    public IReadOnlyList<(ItemHolder Item, double Chance)> PossibleResults()
    {
        if (contractlist.Count == 0) return [];
        var first = contractlist.Children[0];
        var table = World.Content.Contracts;
        var range = table.RangeOf(first.Tag);
        var shop = Knifeshop.knifeshop.itemHolderList;
        return [.. Enumerable.Range(0, range).Select(r => table.Result(first.Tag, r, first.stattrack))
            .GroupBy(id => id)
            .Select(g => (Item: shop.FirstOrDefault(t => t.itemID == g.Key), Chance: (double)g.Count() / range))
            .Where(x => x.Item != null)
            .Select(x => (x.Item!, x.Chance))
            .OrderByDescending(x => x.Item2 * x.Item1.UnitPrice).ThenByDescending(x => x.Item1.UnitPrice)];
    }

    /// <summary>What the ten chosen are worth together, as the inventory stores them.</summary>
    public long ChosenWorth() => contractlist.Children.Sum(t =>
        long.TryParse(t.itemPrice, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0);

    /// <summary>The result of the last exchange, for the inventory's highlight.</summary>
    public (string Picture, bool StatTrack)? LastResult;
    public Label? ResultWorth;
    /// <summary>How long the new item stands out in the inventory after an exchange.</summary>
    public const float HighlightSeconds = 5;

    /// <summary>The exchange: the ten chosen items are spent and one item of the result table is added.</summary>
    public void GoObmen()
    {
        if (contractlist.Count != Inputs) return;
        var chosen = contractlist.Children;
        var keptId = chosen[5].itemID;
        var tier = chosen[3].Tag;
        var rangeTier = chosen[5].Tag;
        var stat = chosen[5].stattrack;

        weaplist.MoveWhere(_ => true, Content);
        var tiles = Store.itemHolderList;
        long given = 0;
        for (var i = 0; i < tiles.Count; i++)
        {
            if (tiles[i].Parent != contractlist) continue;
            if (i < Store.invitems.Count) given += Sale.Price(Store.invitems[i].knifePrice);
            if (i < Store.invitems.Count) Store.invitems[i].bought = true;
            tiles[i].Destroy();
        }

        var table = World.Content.Contracts;
        var r = Platform.Random.Range(0, table.RangeOf(rangeTier));
        var result = table.Result(tier, r, stat);
        Store.SavingWeap3(result, keptId, stat);
        // Worth counted as the inventory's sale price, for the ten given and the one received.
        if (Knifeshop.knifeshop.itemHolderList.FirstOrDefault(t => t.itemID == result) is { } got)
        {
            World.History.RecordContract(got.SpriteName, Tiers.Index(got.type), stat, given, Sale.Price(got.UnitPrice));
            LastResult = (got.SpriteName, stat);
            if (ResultWorth != null && Tiers.NameId(got.type) is { } tierName)
                ResultWorth.Text = I18n.LokalizationManager.TextOf(tierName) + "  ·  "
                    + I18n.LokalizationManager.Format("dropWorth", got.UnitPrice.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture));
        }

        blockimage.SetParent(Screen);
        blockimage.SiblingIndex = 8;
        contractdrop.SetAsLastSibling();
        World.Dialogs.Open(contractdrop, blockimage, BackInv);
        ButtonsAudio.buttonsAudio.Contractaft();
        SaveLoad.saveload.Saving();
    }

    /// <summary>From the result panel to the inventory, rebuilt from the saved record.</summary>
    public void BackInv()
    {
        MainMenu.mainMenu.inventorypanel.Show();
        HideLists();
        MainMenu.mainMenu.Marks(MainMenu.mainMenu.InvAct);
        Rebuild();
        Screen.Hide();
        Highlight();
    }

    /// <summary>The item the exchange gave: its page shown and the tile marked for a few seconds.</summary>
    private void Highlight()
    {
        if (LastResult is not { } got) return;
        LastResult = null;
        // The exchange appended it to the record: the last tile of its picture.
        var tile = Store.itemHolderList.LastOrDefault(t => t.SpriteName == got.Picture && t.stattrack == got.StatTrack);
        var grid = Content.Children;
        var at = -1;
        for (var i = 0; i < grid.Count; i++)
            if (grid[i] == tile) at = i;
        if (tile == null || at < 0) return;
        var pages = InventoryManager.inventoryManager;
        pages.FirstPage();
        for (var page = at / InventoryManager.PageSize; page > 0; page--) pages.GoRight();
        tile.fresh = true;
        Scheduler.Start(Unmark(tile));
    }

    private System.Collections.IEnumerator Unmark(HolderItem tile)
    {
        yield return Wait.Seconds(HighlightSeconds);
        tile.fresh = false;
        InventoryManager.inventoryManager.Redraw(force: true);
    }

    /// <summary>Leaves the screen without an exchange: every tile goes back to the inventory grid.</summary>
    public void BackParent()
    {
        weaplist.MoveWhere(_ => true, Content);
        contractlist.MoveWhere(_ => true, Content);
        // Back in the grid in the order the player chose.
        Store.ApplyOrder();
        var exchanged = Store.itemHolderList.Exists(t => t.Destroyed);
        MainMenu.mainMenu.Marks(MainMenu.mainMenu.InvAct);
        HideLists();
        // Leaving the result panel by a tab: the spent tiles must not linger in the lists the inventory pages.
        if (exchanged) Rebuild();
        if (Screen.Visible)
        {
            MainMenu.mainMenu.inventorypanel.Show();
            Screen.Hide();
        }
    }

    /// <summary>Asks the main menu to refresh its rewarded-video offers.</summary>
    public void Advert() => MainMenu.mainMenu.StartRewardedVideoBut();

    private void HideLists()
    {
        foreach (var o in (SceneObject[])[weapcontent, contractdrop, blockimage, obmen, back]) o.Hide();
    }

    private static void Rebuild()
    {
        Store.invitems.Clear();
        Store.itemHolderList.Clear();
        Content.DestroyChildren();
        SaveLoad.saveload.Loading();
        Store.ViewAll();
    }

    private static string Dec(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
