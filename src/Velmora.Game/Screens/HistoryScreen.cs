/*
 * Builds the history dialog once, then refills the same widgets from three backend requests: the
 * totals, the balance curve and one page of entries. Opening the dialog, changing a filter or a
 * delivery while it is open goes through Reload, which starts all three; Newer and Older ask only
 * for another page through LoadPage. Replies arrive later by way of Start and end in ShowTotals,
 * DrawProfit or ShowPage, and Unavailable takes over when one fails. The generation counter ties a
 * reply to the reload that asked for it, and the cursor stack remembers the way back to newer
 * pages.
 */
using System.Globalization;
using Velmora.Game.Cases;
using Velmora.Game.History;
using Velmora.Game.I18n;
using Velmora.Game.Items;
using Velmora.Game.Online;
using Velmora.Game.Platform;
using Velmora.Game.Shop;
using Velmora.Game.State;
using Velmora.Protocol;

namespace Velmora.Game.Screens;

/// <summary>
/// The History screen, opened from the profile: the account's entries newest first in pages, with
/// filters by kind and tier; the totals the backend keeps; the luck chart (drops per tier against the
/// odds of the cases opened, with the 95 % band) and the profit-or-loss line. Everything is read from
/// the backend each time the screen opens and again when queued entries have reached it.
/// </summary>
public sealed class HistoryScreen
{
    /// <summary>
    /// Both the size asked of the backend and the number of row widgets built. The rows fill the
    /// height exactly: the tenth ends at 152 + 9 * 48 + 46 = 630, just above the page buttons at
    /// 636, so a larger page needs a new layout.
    /// </summary>
    public const int PageSize = 10;
    private const float W = 1240, H = 690, LeftW = 580, RightX = 624, RightW = 592, RowH = 46;
    private const float LuckY = 312, LuckH = 124, ProfitY = 548, ProfitH = 126;
    /// <summary>
    /// Text ids of the kind chips. Index 0 means no filter and index i stands for HistoryKind.All[i
    /// - 1] in LoadPage, so the two lists must keep the same order.
    /// </summary>
    private static readonly string[] KindNames = ["historyAll", "kindOpen", "kindBuy", "kindContract", "kindRoulette", "kindWheel"];
    private static readonly Rgba Neutral = Rgba.Hex("#6b7687");

    private readonly GameWorld world;
    private readonly SceneObject panel;
    private readonly List<(SceneObject Row, Image Mark, Label Time, Label Main, Label Sub, Label Amount)> rows = [];
    private readonly List<(Button Button, Image Back)> kindChips = [], tierChips = [];
    private readonly Label status, pageLabel, luckLine;
    private readonly Dictionary<string, Label> totals = [];
    private readonly SceneObject newer, older, luckChart, profitChart;
    /// <summary>
    /// Cursors of the pages newer than the one shown, the nearest on top. The first page's cursor
    /// is null and is pushed like any other, so Count, not a null value, tells whether a newer page
    /// exists.
    /// </summary>
    private readonly Stack<long?> cursors = new();
    /// <summary>
    /// The cursor that fetched the page shown (null for the newest entries) and the one for the
    /// page after it (null when there are no older entries).
    /// </summary>
    private long? cursor, next;
    /// <summary>
    /// The chosen chips, where 0 means all and tier is therefore one more than the tier it selects,
    /// and the number of the latest reload.
    /// </summary>
    private int kind, tier, generation;
    /// <summary>
    /// Set by a failed or unreadable reply and cleared only by Reload, so a page that arrives after
    /// another request has failed does not remove the message.
    /// </summary>
    private bool unavailable;

    private HistoryScreen(GameWorld world)
    {
        this.world = world;
        var overlay = world.Menu.overlay;
        var block = Ui.Blocker(overlay, "historyblock");
        panel = Ui.Dialog(overlay, "historypanel", W, H, Ui.T("historyTitle"), Close);
        world.Dialogs.Add(panel, block);

        for (var i = 0; i < KindNames.Length; i++)
        {
            // The click handler needs its own copy: the loop variable is shared by all the
            // closures and would hold its final value by the time a chip is clicked. The other
            // filter is read from its field at the click, so changing one keeps the other.
            var k = i;
            var b = Ui.Button(panel, "hkind" + i, 24 + i * 97, 72, 93, 34, Ui.T(KindNames[i]), () => SetFilter(k, tier), Ui.ButtonColor, 15);
            kindChips.Add((b, b.Owner.Require<Image>()));
        }
        // One chip more than there are tiers: chip 0 shows all, chip i stands for tier i - 1,
        // hence the shifted index into the captions and colours.
        for (var i = 0; i <= CaseChances.Tiers; i++)
        {
            var t = i;
            UiText caption = i == 0 ? Ui.T("historyAll") : Ui.Tier(i - 1);
            var b = Ui.Button(panel, "htier" + i, 24 + i * 83, 112, 79, 30, caption, () => SetFilter(kind, t), Ui.ButtonColor, 14);
            if (i > 0) b.Owner.Find("Text")!.Require<Label>().Color = Tiers.Colors[i - 1];
            tierChips.Add((b, b.Owner.Require<Image>()));
        }
        // The rows are made once and hidden; ShowPage refills and shows as many as the page has
        // entries.
        for (var i = 0; i < PageSize; i++)
        {
            var row = Ui.Panel(panel, "hrow" + i, 24, 152 + i * (RowH + 2), LeftW, RowH, Ui.PanelLight, 6);
            var mark = Ui.Panel(row, "mark", 0, 0, 6, RowH, Neutral, 3).Require<Image>();
            var time = Ui.Text(row, "time", 14, 0, 92, RowH, "", 14, HAlign.Left, Ui.TextDim);
            var main = Ui.Text(row, "main", 112, 2, 370, 24, "", 16, HAlign.Left);
            var sub = Ui.Text(row, "sub", 112, 24, 370, 20, "", 13, HAlign.Left, Ui.TextDim);
            var amount = Ui.Text(row, "amount", 476, 0, 96, RowH, "", 18, HAlign.Right);
            amount.Bold = true;
            row.Hide();
            rows.Add((row, mark, time, main, sub, amount));
        }
        newer = Ui.Button(panel, "historynewer", 24, 636, 140, 40, Ui.T("historyNewer"), Newer, Ui.ButtonColor, 18).Owner;
        older = Ui.Button(panel, "historyolder", 24 + LeftW - 140, 636, 140, 40, Ui.T("historyOlder"), Older, Ui.ButtonColor, 18).Owner;
        newer.Hide();
        older.Hide();
        pageLabel = Ui.Text(panel, "historypage", 180, 636, LeftW - 320, 40, "", 18, HAlign.Center, Ui.TextDim);
        status = Ui.Text(panel, "historystatus", 24, 280, LeftW, 100, "", 20, HAlign.Center, Ui.TextDim);
        status.Wrap = true;
        status.Wrap = true;

        (string Id, float X, float Y, float Wd)[] cells =
        [
            ("totalSpent", 0, 72, 192), ("totalBack", 200, 72, 192), ("totalKept", 400, 72, 192),
            ("totalProfit", 0, 140, 192), ("totalBest", 200, 140, 392), ("totalRarest", 0, 208, 592),
        ];
        // The id serves three ends: panel name, text id of the caption, and key under which
        // ShowTotals finds the value label. Renaming one means changing all three.
        foreach (var (id, x, y, wd) in cells)
        {
            var cell = Ui.Panel(panel, id, RightX + x, y, wd, 62, Ui.PanelLight, 8);
            Ui.Text(cell, "caption", 12, 4, wd - 24, 22, Ui.T(id), 14, HAlign.Left, Ui.TextDim);
            var value = Ui.Text(cell, "value", 12, 26, wd - 24, 32, "—", 20, HAlign.Left);
            value.Bold = true;
            totals[id] = value;
        }

        Ui.Text(panel, "lucktitle", RightX, 280, RightW, 28, Ui.T("luckTitle"), 18, HAlign.Left, Ui.TextDim);
        luckChart = Ui.Panel(panel, "luckchart", RightX, LuckY, RightW, LuckH, Ui.Backdrop, 6);
        // The captions hang on the dialog, not on the chart panel, because DrawLuck destroys the
        // chart's children at each redraw.
        for (var t = 0; t < CaseChances.Tiers; t++)
            Ui.Text(panel, "lucktier" + t, RightX + t * RightW / CaseChances.Tiers, LuckY + LuckH + 2, RightW / CaseChances.Tiers, 20,
                Ui.Tier(t), 13, HAlign.Center, Tiers.Colors[t]);
        Ui.Text(panel, "luckLegend", RightX, LuckY + LuckH + 22, RightW, 18, Ui.T("luckLegend"), 12, HAlign.Left, Ui.TextDim);
        luckLine = Ui.Text(panel, "luckline", RightX, LuckY + LuckH + 40, RightW, 28, "", 19, HAlign.Left, Ui.Accent);
        luckLine.Bold = true;
        Ui.Text(panel, "profittitle", RightX, ProfitY - 28, RightW, 26, Ui.T("profitTitle"), 18, HAlign.Left, Ui.TextDim);
        profitChart = Ui.Panel(panel, "profitchart", RightX, ProfitY, RightW, ProfitH, Ui.Backdrop, 6);

        // Entries delivered while the dialog is closed need no work here, since Open reloads
        // anyway. The page is kept so that a reader deep in the list is not thrown back to the
        // top.
        world.History.Delivered += () => { if (world.Dialogs.IsOpen(panel)) Reload(keepPage: true); };
        Ui.Button(world.Menu.profilepanel, "historybutton", 528, 500, 236, 48, Ui.T("historyButton"), Open, Ui.ButtonColor);
    }

    public static HistoryScreen Build(GameWorld world) => new(world);

    private Backend Backend => DBManager.dBManager.Backend;
    private string Account => world.Platform.Settings.GetString(Keys.googleid);

    /// <summary>
    /// Paging restarts at the newest entries, while the kind and tier filters stay as last chosen.
    /// </summary>
    public void Open()
    {
        world.Dialogs.Open(panel);
        panel.SetAsLastSibling();
        Reload(keepPage: false);
    }

    public void Close() => world.Dialogs.Close(panel);

    /// <summary>
    /// A cursor marks a place in the list as filtered before, so the paging is reset along with the
    /// filter.
    /// </summary>
    private void SetFilter(int newKind, int newTier)
    {
        (kind, tier) = (newKind, newTier);
        Reload(keepPage: false);
    }

    private void Newer()
    {
        if (cursors.Count == 0) return;
        cursor = cursors.Pop();
        LoadPage();
    }

    /// <summary>
    /// From the first page with next = 50, null is pushed and 50 becomes the cursor; Newer then
    /// pops null and is back at the first page.
    /// </summary>
    private void Older()
    {
        if (next == null) return;
        cursors.Push(cursor);
        cursor = next;
        LoadPage();
    }

    private void Reload(bool keepPage)
    {
        if (!keepPage)
        {
            cursors.Clear();
            cursor = null;
        }
        unavailable = false;
        var account = Account;
        // Raised before any request starts, so replies still under way from an earlier reload no
        // longer match and are dropped. LoadPage below reads the raised number.
        var mine = ++generation;
        Start(Backend.HistoryTotals(account), mine, text => ShowTotals(HistoryTotals.Parse(text)));
        Start(Backend.HistoryCurve(account, 200), mine, text => DrawProfit(HistoryPoint.ParseCurve(text)));
        LoadPage();
        // Every filter change passes through Reload, so colouring the chips here keeps them in
        // step with the fields.
        foreach (var (i, chip) in kindChips.Index()) chip.Back.Color = i == kind ? MenuScreen.TabPressed : Ui.ButtonColor;
        foreach (var (i, chip) in tierChips.Index()) chip.Back.Color = i == tier ? MenuScreen.TabPressed : Ui.ButtonColor;
    }

    /// <summary>
    /// Uses the current generation without raising it, so turning a page does not discard totals or
    /// a curve still on their way.
    /// </summary>
    private void LoadPage()
    {
        var mine = generation;
        // Chip numbers are turned back into filter values: kind 2 sends HistoryKind.All[1], tier 3
        // sends 2, and 0 sends null for no filter.
        var request = Backend.HistoryPage(Account, cursor, PageSize, kind == 0 ? null : HistoryKind.All[kind - 1], tier == 0 ? null : tier - 1);
        Start(request, mine, text => ShowPage(HistoryPage.Parse(text)));
    }

    /// <summary>Waits for a reply; one that comes after a newer reload, or that does not read, is not shown.</summary>
    private void Start(HttpRequest request, int mine, Action<string> show) =>
        world.Scheduler.Start(Backend.Await(request, text => { if (mine == generation) show(text); }, _ => { if (mine == generation) Unavailable(); }));

    /// <summary>
    /// Reached from a failed request, a page that does not read or totals that do not read. It
    /// clears the list side only; totals and charts keep what they last showed.
    /// </summary>
    private void Unavailable()
    {
        unavailable = true;
        foreach (var r in rows) r.Row.Hide();
        newer.Hide();
        older.Hide();
        UpdateStatus(0);
    }

    /// <summary>
    /// A failure outranks the empty notice. The label between the page buttons shows no page number
    /// but how many entries still wait to be sent, and is blank when none do.
    /// </summary>
    private void UpdateStatus(int shown)
    {
        var waiting = world.History.Pending.Count;
        status.Text = unavailable ? Ui.T("historyUnavailable") : shown == 0 ? Ui.T("historyEmpty") : "";
        status.Owner.SetActive(status.Text.Length > 0);
        pageLabel.Text = waiting > 0 ? string.Format(CultureInfo.InvariantCulture, Ui.T("historyWaiting"), waiting) : "";
    }

    /// <summary>
    /// A null page means the reply could not be read. With three entries, rows 0 to 2 are filled
    /// and rows 3 to 9 hidden, which also clears what a fuller page left there.
    /// </summary>
    private void ShowPage(HistoryPage? page)
    {
        if (page == null) { Unavailable(); return; }
        next = page.Next;
        for (var i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            r.Row.SetActive(i < page.Entries.Count);
            if (i < page.Entries.Count) Fill(r, page.Entries[i]);
        }
        newer.SetActive(cursors.Count > 0);
        older.SetActive(next != null);
        UpdateStatus(page.Entries.Count);
    }

    private static string Coins(long v) => v.ToString("#,0", CultureInfo.InvariantCulture);
    /// <summary>
    /// Puts the sign before the grouped absolute value: 1500 gives "+1,500", -1500 gives "−1,500"
    /// and 0 stays "0".
    /// </summary>
    private static string Signed(long v) => (v > 0 ? "+" : v < 0 ? "−" : "") + Coins(Math.Abs(v));
    /// <summary>
    /// Falls back to the picture id when the shop has no display name for it.
    /// </summary>
    private static string Name(string picture) => Knifeshop.knifeshop.DisplayNameOf(picture) ?? picture;

    /// <summary>
    /// Rows are reused, so each field is written for every entry; one left out would keep the text
    /// of the entry shown there before.
    /// </summary>
    private void Fill((SceneObject Row, Image Mark, Label Time, Label Main, Label Sub, Label Amount) r, HistoryEntry e)
    {
        // An entry whose tier lies outside the table gets the neutral mark, and the same test
        // below leaves its tier name out.
        r.Mark.Color = e.Tier is >= 0 and < CaseChances.Tiers ? Tiers.Colors[e.Tier] : Neutral;
        r.Time.Text = e.When.ToLocalTime().ToString("MM-dd HH:mm", CultureInfo.InvariantCulture);
        r.Main.Text = e.Kind switch
        {
            HistoryKind.Open => string.Format(CultureInfo.InvariantCulture, Ui.T("historyOpened"), world.Content.Case(e.Case)?.Name ?? "", Name(e.Item)),
            HistoryKind.Buy => string.Format(CultureInfo.InvariantCulture, Ui.T("historyBought"), Name(e.Item)),
            HistoryKind.Contract => string.Format(CultureInfo.InvariantCulture, Ui.T("historyContract"), Name(e.Item)),
            HistoryKind.Roulette => Ui.T(e.Pay == HistoryPay.Video ? "historyCashback" : "historyRoulette"),
            _ => Ui.T("historyWheel") + (e.Item.Length > 0 ? ": " + Name(e.Item) : ""),
        };
        var parts = new List<string>();
        if (e.Tier is >= 0 and < CaseChances.Tiers) parts.Add(Ui.Tier(e.Tier));
        if (e.StatTrack) parts.Add(Tiers.StatTrackMark);
        if (e.Chance > 0) parts.Add(Ui.OneIn(e.Chance));
        // The outcome is made into a text id by raising its first letter, so "abc" looks up
        // "outcomeAbc"; a new outcome needs a text under such an id.
        if (e.Outcome.Length > 0) parts.Add(Ui.T("outcome" + char.ToUpperInvariant(e.Outcome[0]) + e.Outcome[1..]) + " " + Coins(e.Value));
        if (e.Charged > 0) parts.Add("−" + Coins(e.Charged));
        if (e.Gained > 0) parts.Add("+" + Coins(e.Gained));
        r.Sub.Text = string.Join("  ·  ", parts);
        r.Amount.Text = Signed(e.Net);
        r.Amount.Color = e.Net > 0 ? Ui.Good : e.Net < 0 ? Ui.Danger : Ui.TextDim;
    }

    /// <summary>
    /// The four sums come from the openings alone, not from purchases, contracts or games.
    /// </summary>
    private void ShowTotals(HistoryTotals? t)
    {
        if (t == null) { Unavailable(); return; }
        var o = t.Openings;
        totals["totalSpent"].Text = Coins(o.Charged);
        totals["totalBack"].Text = Coins(o.Gained);
        totals["totalKept"].Text = Coins(o.Kept);
        totals["totalProfit"].Text = Signed(o.ProfitLoss);
        totals["totalProfit"].Color = o.ProfitLoss >= 0 ? Ui.Good : Ui.Danger;
        totals["totalBest"].Text = t.Best is { } best ? Name(best.Item) + "  ·  " + Coins(best.Value) : "—";
        totals["totalRarest"].Text = t.Rarest is { } rare ? Name(rare.Item) + "  ·  " + Ui.OneIn(rare.Chance) : "—";
        // The odds lookup answers null for a case id the loaded content does not know, so
        // CaseScript is asked only about known cases.
        var luck = LuckReport.Of(t.OpeningsByCase, t.DropsByTier, id => world.Content.Case(id) != null ? CaseScript.cs.Odds(id) : null);
        DrawLuck(luck);
    }

    /// <summary>The headline under the luck chart, in the shown language (empty before any opening).</summary>
    public static UiText LuckLine(LuckReport luck) => luck.LuckierThan is { } n ? Ui.Format("luckBetter", n) : "";

    private void DrawLuck(LuckReport luck)
    {
        // The chart is redrawn from nothing, because each reload would otherwise stack new bars on
        // the old ones.
        luckChart.DestroyChildren();
        Ui.SetText(luckLine, LuckLine(luck));
        if (luck.Openings == 0)
        {
            Empty(luckChart, "luckEmpty", LuckH);
            return;
        }
        var slot = RightW / CaseChances.Tiers;
        foreach (var t in luck.Tiers)
        {
            var x = t.Tier * slot;
            // Each tier has its own scale, so heights compare within a slot and not between slots.
            // The floor of 1 keeps the division valid when all values are 0, and the factor 1.2
            // leaves air above the tallest.
            var top = Math.Max(Math.Max(t.High, t.Observed), Math.Max(t.Expected, 1)) * 1.2;
            // Maps a count to a y that grows downwards: 0 lands at 106, above the 18 kept for the
            // numbers, and top lands at 6. With a largest value of 8, top is 9.6 and 8 is drawn at
            // about 22.7.
            float Y(double v) => (float)(LuckH - 18 - v / top * (LuckH - 24));
            var color = Tiers.Colors[t.Tier];
            // The players' band is a hollow grey frame: it cannot be taken for a bar of the player's own.
            var bandTop = Y(t.High);
            // At least 2 high, so a band whose ends coincide can still be seen.
            var band = Ui.Node(luckChart, "band" + t.Tier, x + 14, bandTop, slot - 28, Math.Max(2, Y(t.Low) - bandTop));
            Frame(band, BandColor);
            var barTop = Y(t.Observed);
            Ui.Panel(luckChart, "got" + t.Tier, x + slot / 2 - 12, barTop, 24, LuckH - 18 - barTop, color, 3);
            Ui.Panel(luckChart, "expected" + t.Tier, x + 8, Y(t.Expected) - 1, slot - 16, 2, Ui.TextColor);
            Ui.Text(luckChart, "numbers" + t.Tier, x, LuckH - 18, slot, 18,
                Coins(t.Observed) + " / " + t.Expected.ToString(t.Expected < 10 ? "0.0" : "#,0", CultureInfo.InvariantCulture), 12, HAlign.Center, Ui.TextColor);
        }
    }

    private static readonly Rgba BandColor = Rgba.Hex("#8b97a8").WithAlpha(170);

    /// <summary>Four thin lines round the node's edge.</summary>
    private static void Frame(SceneObject o, Rgba color)
    {
        const float line = 2;
        var (w, h) = (o.Size.X, o.Size.Y);
        Ui.Panel(o, "top", 0, 0, w, line, color);
        Ui.Panel(o, "bottom", 0, h - line, w, line, color);
        Ui.Panel(o, "left", 0, 0, line, h, color);
        Ui.Panel(o, "right", w - line, 0, line, h, color);
    }

    /// <summary>A chart with nothing to draw says what will appear in it.</summary>
    private static void Empty(SceneObject chart, string id, float height)
    {
        // Added as a child of the chart, so the next redraw's DestroyChildren removes it.
        var text = Ui.Text(chart, "empty", 16, 0, RightW - 32, height, Ui.T(id), 16, HAlign.Center, Ui.TextDim);
        text.Wrap = true;
    }

    /// <summary>
    /// A missing curve is treated like an empty one: the chart shows its hint and the list is left
    /// alone, unlike missing totals.
    /// </summary>
    private void DrawProfit(IReadOnlyList<HistoryPoint>? curve)
    {
        profitChart.DestroyChildren();
        if (curve == null || curve.Count == 0)
        {
            Empty(profitChart, "profitEmpty", ProfitH);
            return;
        }
        // The line starts from a balance of 0 at the left edge, so even a single point gives a
        // segment to draw.
        List<(float X, long Y)> points = [(0, 0)];
        var last = curve[^1].Seq;
        // Points are spaced by sequence number, not evenly: 50, 100 and 200 land at 0.25, 0.5 and
        // 1. This relies on the last point having the highest number.
        points.AddRange(curve.Select(p => ((float)p.Seq / last, p.Balance)));
        // Zero is forced into the range so that the zero line lies inside the chart even when all
        // balances have the same sign.
        var min = Math.Min(0, points.Min(p => p.Y));
        var max = Math.Max(0, points.Max(p => p.Y));
        // A curve that stays at 0 has no height, and Py would divide by zero.
        if (max == min) max = min + 1;
        const float pad = 10;
        float Px(float x) => pad + x * (RightW - 2 * pad);
        // The largest balance is at the top. With max 300 and min -100, zero falls at 10 + 0.75 *
        // 106 = 89.5; the cast to double keeps the quotient from being cut to a whole number.
        float Py(long y) => pad + (float)((double)(max - y) / (max - min)) * (ProfitH - 2 * pad);
        Ui.Panel(profitChart, "zero", pad, Py(0) - 0.5f, RightW - 2 * pad, 1, Ui.TextDim.WithAlpha(120));
        for (var i = 1; i < points.Count; i++)
        {
            float x1 = Px(points[i - 1].X), y1 = Py(points[i - 1].Y), x2 = Px(points[i].X), y2 = Py(points[i].Y);
            var length = MathF.Sqrt((x2 - x1) * (x2 - x1) + (y2 - y1) * (y2 - y1));
            // A flat bar is centred on the segment's midpoint and then turned. From (10, 60) to
            // (40, 100) the length is 50, the bar starts at x = 0 and turns about 53 degrees. The
            // colour follows the balance at the segment's end, so one that climbs out of a loss is
            // wholly green-side.
            var segment = Ui.Panel(profitChart, "segment", (x1 + x2) / 2 - length / 2, (y1 + y2) / 2 - 1, length + 1, 2.5f,
                points[i].Y >= 0 ? Ui.Good : Ui.Danger);
            segment.Rotation = MathF.Atan2(y2 - y1, x2 - x1) * 180 / MathF.PI;
        }
        // These are the ends of the scale, not always balances reached: an account that was only
        // ever in loss reads 0 at the top.
        Ui.Text(profitChart, "max", pad, 2, 200, 18, Signed(max), 12, HAlign.Left, Ui.TextDim);
        Ui.Text(profitChart, "min", pad, ProfitH - 20, 200, 18, Signed(min), 12, HAlign.Left, Ui.TextDim);
        // The latest figure sits in the corner the line does not end in.
        var nowY = Py(points[^1].Y) < ProfitH / 2 ? ProfitH - 22 : 2;
        Ui.Text(profitChart, "now", RightW - 210, nowY, 200, 18, Signed(points[^1].Y), 14, HAlign.Right, points[^1].Y >= 0 ? Ui.Good : Ui.Danger).Bold = true;
    }
}
