using System.Numerics;
using Velmora.Game.Contracts;
using Velmora.Game.I18n;
using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Platform;

namespace Velmora.Game.Screens;

/// <summary>
/// The contract screen inside the contract panel: the candidate list over the ten contract slots,
/// the exchange button with its count, and the result panel behind its blocker.
/// </summary>
public static class ContractScreen
{
    public static readonly Vector2 Cell = new(150, 116);
    public static readonly Vector2 Spacing = new(8, 8);
    public const int CandidateColumns = 6, SlotColumns = 5;

    public static void Build(GameWorld world)
    {
        var c = ContractManager.contractManager;
        var pan = world.Menu.contrpan;
        var w = pan.Size.X;
        var h = pan.Size.Y;

        // The intro: what a contract is and the button that brings the candidates.
        c.anothergun = Ui.Node(pan, "anothergun", 0, 0, w, 48);
        var header = Ui.Text(c.anothergun, "contrinfo", 24, 4, 620, 40, Ui.T("contrinfo"), 22, HAlign.Left, Ui.TextColor);
        header.Bold = true;

        c.weapcontent = Ui.Node(pan, "weapcontent", 0, 48, w, 252);
        var listW = CandidateColumns * Cell.X + (CandidateColumns - 1) * Spacing.X;
        var candidates = InventoryScreen.GridView(c.weapcontent, "candidates", c.weaplist, (w - listW) / 2, 6, CandidateColumns, 2, Cell, Spacing);
        // Two rows show at a time: a bar beside them tells that more lie below and where the view is.
        var bar = Ui.Panel(c.weapcontent, "candidatesbar", (w + listW) / 2 + 10, 6, 6, candidates.Content.Parent!.Size.Y, Rgba.Hex("#1b2230"), 3);
        var thumb = Ui.Panel(bar, "thumb", 0, 0, 6, 40, Ui.TextDim, 3);
        // With both lists empty, one big button brings the candidates in. It stands outside the
        // candidates' area, which leaving the screen hides, so it is there whenever the screen opens again.
        var fill = Ui.Button(c.anothergun, "viewWeap", (w - 420) / 2, 48 + 70, 420, 110, "", () => { ButtonsAudio.buttonsAudio.Sound(); c.viewWeap(); }, Ui.ButtonColor);
        Ui.Picture(fill.Owner, "Icon", 20, 27, 56, 56, "Ui/contract", Ui.Accent);
        var hint = Ui.Text(fill.Owner, "Text", 90, 8, 310, 94, Ui.T("contrinfo"), 22, HAlign.Center, Ui.TextColor);
        hint.Bold = true;
        hint.Wrap = true; // the longer languages take two lines

        // The ten slots, drawn as empty frames behind the chosen tiles.
        var slots = Ui.Node(pan, "contract-slots", 0, 318, w, h - 318);
        var slotsW = SlotColumns * Cell.X + (SlotColumns - 1) * Spacing.X;
        for (var i = 0; i < ContractManager.Inputs; i++)
        {
            int row = i / SlotColumns, col = i % SlotColumns;
            Ui.Panel(slots, "slot" + i, 24 + col * (Cell.X + Spacing.X), row * (Cell.Y + Spacing.Y), Cell.X, Cell.Y, Rgba.Hex("#1b2230"), 8);
        }
        var chosen = InventoryScreen.GridView(slots, "chosen", c.contractlist, 24, 0, SlotColumns, 2, Cell, Spacing);
        chosen.Scroll!.Vertical = false; // ten tiles fit: nothing to scroll

        var side = 24 + slotsW + 24;
        var sideW = w - side - 24;
        Ui.Text(slots, "contrinfo2", side, 0, sideW, 72, Ui.T("contrinfo2"), 17, HAlign.Center, Ui.TextDim).Wrap = true;
        c.CountLabel = Ui.Text(slots, "contrcount", side, 76, sideW, 48, "0 / 10", 34, HAlign.Center, Ui.Accent);
        c.CountLabel.Bold = true;
        c.obmen = Ui.Button(slots, "obmen", side, 140, sideW, 56, Ui.T("obmenbut"), c.GoObmen, Ui.Good, 24).Owner;
        c.ContractNote = Ui.Text(slots, "contractnote", side, 202, sideW, 96, "", 16, HAlign.Center, Ui.Accent);
        c.ContractNote.Wrap = true;
        c.back = Ui.Button(pan, "contrback", w - 64, 6, 40, 40, "", () => { ButtonsAudio.buttonsAudio.Sound(); c.BackParent(); }).Owner;
        Ui.Picture(c.back, "Icon", 8, 8, 24, 24, "Ui/close", Ui.TextColor);
        // Fills the list again, lifting the tier filter of the first pick.
        var refill = Ui.Button(pan, "viewAllAgain", w - 120, 6, 40, 40, "", () => { ButtonsAudio.buttonsAudio.Sound(); c.viewAllAgain(); });
        Ui.Picture(refill.Owner, "Icon", 8, 8, 24, 24, "Ui/refresh", Ui.TextColor);

        // Ten chosen: the candidates give way to what the ten can become (a chosen tile tapped goes back and brings them again).
        var results = Ui.Node(c.weapcontent, "contractresults", 24, 0, w - 48, 252);
        results.Hide();
        var resultsFor = -1L;

        world.Scheduler.OnFrame(_ =>
        {
            if (!pan.Visible) return;
            var full = c.contractlist.Count == ContractManager.Inputs;
            candidates.Content.Parent!.SetActive(!full);
            results.SetActive(full);
            // Filled again only when the ten change (their worth and tier tell them apart well enough for a redraw).
            var key = full ? c.ChosenWorth() * 31 + c.contractlist.Children[0].itemID : -1;
            if (key != resultsFor)
            {
                resultsFor = key;
                if (full) FillResults(results, c);
            }
            var empty = c.weaplist.Count == 0 && c.contractlist.Count == 0;
            fill.Owner.SetActive(empty);
            header.Owner.SetActive(!empty);
            candidates.Redraw();
            chosen.Redraw();
            FollowScroll(candidates, bar, thumb);
        });

        BuildResult(c, pan, w, h);
    }

    /// <summary>The possible results in three columns, worthiest first, under a line comparing their average with the ten given.</summary>
    private static void FillResults(SceneObject results, ContractManager c)
    {
        results.DestroyChildren();
        var possible = c.PossibleResults();
        var average = possible.Sum(p => p.Chance * p.Item.UnitPrice);
        string Coins(double v) => Math.Round(v).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture);
        var head = Ui.Text(results, "head", 0, 4, results.Size.X, 28,
            Ui.Format("contractResults", Coins(average), Coins(c.ChosenWorth())), 18, HAlign.Left, Ui.TextColor);
        head.Bold = true;
        const int columns = 3;
        var rows = Math.Max(1, (possible.Count + columns - 1) / columns);
        var rowH = Math.Min(34f, (results.Size.Y - 40) / rows - 4);
        var colW = (results.Size.X - (columns - 1) * 10) / columns;
        for (var i = 0; i < possible.Count; i++)
        {
            var (item, chance) = possible[i];
            var row = Ui.Panel(results, "result" + i, i % columns * (colW + 10), 38 + i / columns * (rowH + 4), colW, rowH, Ui.PanelLight, 5);
            Ui.Panel(row, "mark", 0, 0, 5, rowH, Tiers.IsTier(item.type) ? Tiers.Colors[Tiers.Index(item.type)] : Ui.TextDim, 2);
            Ui.Text(row, "name", 12, 0, colW - 150, rowH, item.weapName + (item.IsStatTrack ? " " + Tiers.StatTrackMark : ""), 14, HAlign.Left);
            Ui.Text(row, "odds", colW - 136, 0, 128, rowH,
                Velmora.Game.Cases.CaseChances.Percent(chance) + "  ·  " + Coins(item.UnitPrice), 14, HAlign.Right, Ui.Accent);
        }
    }

    /// <summary>Shows the bar only while the list is longer than its view; the thumb's size and place follow the view.</summary>
    private static void FollowScroll(TileGridView list, SceneObject bar, SceneObject thumb)
    {
        var view = list.Content.Parent!.Size.Y;
        var length = list.Content.Size.Y;
        bar.SetActive(length > view + 0.5f);
        if (!bar.Active || list.Scroll is not { } scroll) return;
        var h = Math.Max(24, view * view / length);
        var y = scroll.Offset / (length - view) * (view - h);
        thumb.Size = new Vector2(thumb.Size.X, h);
        thumb.Position = new Vector2(thumb.Size.X / 2, y + h / 2);
    }

    private static void BuildResult(ContractManager c, SceneObject pan, float w, float h)
    {
        c.blockimage = Ui.Blocker(pan, "contrblock");
        var store = SaveWeapon.saveWeapon;
        const float pw = 560, ph = 500;
        var drop = c.contractdrop = Ui.Panel(pan, "contractdrop", (w - pw) / 2, (h - ph) / 2 - 40, pw, ph, Ui.PanelColor, 14);
        drop.Get<Image>()!.BlocksInput = true;
        Ui.Text(drop, "contrcong", 0, 14, pw, 40, Ui.T("contrcong"), 24, HAlign.Center, Ui.TextColor).Bold = true;
        store.ContrSmokeUp = Ui.Picture(drop, "upsmoke", 60, 70, pw - 120, 110, "Smokes/upSimple").Get<Image>();
        store.ContrSmokeDown = Ui.Picture(drop, "downsmoke", 60, 250, pw - 120, 110, "Smokes/downSimple").Get<Image>();
        store.dropim = Ui.Picture(drop, "dropim", 120, 110, pw - 240, 180, null).Get<Image>();
        store.weapnamecontr = Ui.Text(drop, "weapnamecontr", 20, 320, pw - 40, 40, "", 24, HAlign.Center, Ui.TextColor);
        store.weapnamecontr.Bold = true;
        store.itemStatTrack = Ui.Text(drop, "itemStatTrack", 20, 358, pw - 40, 28, "", 18, HAlign.Center, InventoryScreen.StatTrackColor);
        c.ResultWorth = Ui.Text(drop, "resultworth", 20, 356 + 28, pw - 40, 26, "", 18, HAlign.Center, Ui.Accent);
        Ui.Button(drop, "BackInv", (pw - 240) / 2, ph - 70, 240, 52, Ui.T("okbut"), () => { ButtonsAudio.buttonsAudio.Sound(); c.BackInv(); }, Ui.Accent, 22);
    }
}
