/*
 * Builds one reusable dialog in the menu's overlay and refills it for whichever case is asked for.
 * The constructor lays out the fixed parts (tier rows, StatTrack row, worth box, empty scroll
 * list) and keeps the labels that change. Show takes the odds from CaseScript, writes them into
 * those labels, rebuilds the item rows and then opens the panel through the world's Dialogs, which
 * also closes it and tells whether it is open. Chances are not computed here, only formatted, so
 * the numbers follow the odds object.
 */
using System.Globalization;
using Velmora.Game.Cases;
using Velmora.Game.Items;
using Velmora.Game.Platform;
using Velmora.Game.Shop;

namespace Velmora.Game.Screens;

/// <summary>
/// The odds of a case, one click from its preview and from the drop screen: each tier's chance as a
/// percentage and as "1 in N", the StatTrack chance, every item's own chance and what one opening is
/// worth against its price. The numbers come from the case's draw (<see cref="CaseScript.Odds"/>).
/// </summary>
public sealed class OddsScreen
{
    private const float W = 1040, H = 640, RowH = 34, ListW = 560;
    private readonly GameWorld world;
    private readonly SceneObject panel;
    private readonly Label title, statTrack, worth, back;
    /// <summary>
    /// Both arrays are indexed by tier, the same index as Tiers.Colors and odds.TierChances.
    /// </summary>
    private readonly Label[] tierChance = new Label[CaseChances.Tiers], tierOneIn = new Label[CaseChances.Tiers];
    private readonly SceneObject items;

    private OddsScreen(GameWorld world, SceneObject overlay)
    {
        this.world = world;
        var block = Ui.Blocker(overlay, "oddsblock");
        // Close is handed over before panel is assigned; that works because it reads the field
        // only when it is called.
        panel = Ui.Dialog(overlay, "oddspanel", W, H, "", Close);
        title = panel.Find("Title")!.Require<Label>();
        world.Dialogs.Add(panel, block);

        Ui.Text(panel, "tierhead", 24, 72, 400, 30, Ui.T("oddsTiers"), 18, HAlign.Left, Ui.TextDim);
        for (var t = 0; t < CaseChances.Tiers; t++)
        {
            // Row t starts at 106 + 44t and is 38 high, so the sixth (t = 5) ends at 364, just
            // above the StatTrack row at 376. A seventh tier would start at 370 and overlap it.
            var y = 106 + t * 44;
            var row = Ui.Panel(panel, "tier" + t, 24, y, 420, 38, Ui.PanelLight, 6);
            Ui.Panel(row, "mark", 0, 0, 8, 38, Tiers.Colors[t], 4);
            Ui.Text(row, "name", 18, 0, 150, 38, Ui.Tier(t), 20, HAlign.Left);
            tierChance[t] = Ui.Text(row, "chance", 170, 0, 110, 38, "", 20, HAlign.Right, Ui.TextColor);
            tierChance[t].Bold = true;
            tierOneIn[t] = Ui.Text(row, "onein", 290, 0, 120, 38, "", 18, HAlign.Right, Ui.TextDim);
        }
        var stat = Ui.Panel(panel, "stattrackrow", 24, 376, 420, 38, Ui.PanelLight, 6);
        Ui.Panel(stat, "mark", 0, 0, 8, 38, CaseScreen.StatTrackColor, 4);
        statTrack = Ui.Text(stat, "stattrack", 18, 0, 392, 38, "", 20, HAlign.Left);

        var box = Ui.Panel(panel, "worthbox", 24, 430, 420, 150, Ui.Backdrop, 10);
        worth = Ui.Text(box, "worth", 16, 10, 388, 60, "", 20, HAlign.Left);
        worth.Wrap = true;
        back = Ui.Text(box, "back", 16, 74, 388, 66, "", 22, HAlign.Left, Ui.Accent);
        back.Wrap = true;
        back.Bold = true;

        Ui.Text(panel, "itemhead", 464, 72, ListW, 30, Ui.T("oddsItems"), 18, HAlign.Left, Ui.TextDim);
        var scroll = Ui.Node(panel, "oddsitems", 464, 106, ListW, H - 130);
        scroll.Add(new ScrollView { Vertical = true });
        // The content starts with height 0; FitLength sizes it to its rows when Show applies the
        // layout.
        items = Ui.Node(scroll, "content", 0, 0, ListW, 0);
        items.Pivot = System.Numerics.Vector2.Zero;
        items.Position = System.Numerics.Vector2.Zero;
        items.Add(new RowLayout { Vertical = true, Spacing = 4, FitLength = true });
        scroll.Get<ScrollView>()!.Content = items;
    }

    /// <summary>
    /// Needs the menu's overlay, so MenuScreen.Build must have run first.
    /// </summary>
    public static OddsScreen Build(GameWorld world) => new(world, world.Menu.overlay);

    public bool Open => world.Dialogs.IsOpen(panel);

    /// <summary>Fills the panel with the odds of case <paramref name="caseId"/> and opens it.</summary>
    public void Show(int caseId)
    {
        // An unknown case leaves info null: the title gets an empty name and the price becomes 0.
        var info = world.Content.Case(caseId);
        var odds = CaseScript.cs.Odds(caseId);
        title.Text = string.Format(CultureInfo.InvariantCulture, Ui.T("oddsTitle"), info?.Name ?? "");
        var tierShown = odds.ShownTierPercents();
        for (var t = 0; t < CaseChances.Tiers; t++)
        {
            var p = odds.TierChances[t];
            // A tier that cannot drop shows a dimmed dash instead of a percentage. The colour is
            // set on both branches because the label still carries the previous case's state.
            tierChance[t].Text = p > 0 ? tierShown[t] : "—";
            tierOneIn[t].Text = Ui.OneIn(p);
            tierChance[t].Color = p > 0 ? Ui.TextColor : Ui.TextDim;
        }
        statTrack.Text = string.Format(CultureInfo.InvariantCulture, Ui.T("oddsStatTrack"), CaseChances.Percent(odds.StatTrack), Ui.OneIn(odds.StatTrack));
        // Rounded for display only, to whole coins with invariant grouping: 12345.6 reads 12,346.
        var coins = Math.Round(odds.ExpectedValue).ToString("#,0", CultureInfo.InvariantCulture);
        worth.Text = string.Format(CultureInfo.InvariantCulture, Ui.T("oddsWorth"), coins);
        var price = info?.Asked ?? 0;
        // A null ratio means there is no return per coin to quote, so the oddsFree text replaces
        // it.
        back.Text = odds.ReturnPerCoin(price) is { } r
            ? string.Format(CultureInfo.InvariantCulture, Ui.T("oddsBack"), r.ToString("0.00", CultureInfo.InvariantCulture), price.ToString("#,0", CultureInfo.InvariantCulture))
            : Ui.T("oddsFree");

        // Rows of the previously shown case go first, or the lists would pile up.
        items.DestroyChildren();
        var shop = Knifeshop.knifeshop;
        var itemShown = odds.ShownItemPercents();
        for (var k = 0; k < odds.Items.Count; k++)
        {
            // itemShown runs parallel to odds.Items, so both must be read with the same k.
            var item = odds.Items[k];
            var row = Ui.Panel(items, "item", 0, 0, ListW - 16, RowH, Ui.PanelLight, 5);
            Ui.Panel(row, "mark", 0, 0, 6, RowH, Tiers.Colors[item.Tier], 3);
            // Without a display name the picture key is shown, so the row is never nameless.
            Ui.Text(row, "name", 14, 0, 236, RowH, shop.DisplayNameOf(item.Picture) ?? item.Picture, 16, HAlign.Left);
            Ui.Text(row, "chance", 250, 0, 84, RowH, itemShown[k], 16, HAlign.Right).Bold = true;
            var oneIn = Ui.OneIn(item.Total);
            // The StatTrack odds are appended only for items that have such a chance.
            if (item.StatTrackChance > 0) oneIn += "  ·  ST " + Ui.OneIn(item.StatTrackChance);
            Ui.Text(row, "onein", 338, 0, 200, RowH, oneIn, 14, HAlign.Right, Ui.TextDim);
        }
        // Apply must follow the last row, since it places the rows and fits the content's length;
        // the scroll reset then drops the position left from an earlier case.
        items.Get<RowLayout>()!.Apply();
        items.Parent!.Get<ScrollView>()!.ScrollToStart();
        world.Dialogs.Open(panel);
        // Moved last among its siblings, so it draws over the other dialogs in the overlay.
        panel.SetAsLastSibling();
    }

    public void Close() => world.Dialogs.Close(panel);
}
