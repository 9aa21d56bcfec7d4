using Velmora.Game.I18n;
namespace Velmora.Game.Cases;

/// <summary>One item a case can drop: its chance without and with the StatTrack mark, and what selling it pays.</summary>
public sealed record ItemChance(string Picture, int Tier, double Chance, double StatTrackChance, int SaleValue, int StatTrackSaleValue)
{
    public double Total => Chance + StatTrackChance;
}

/// <summary>
/// The exact odds of one case, worked out from the very bands and lists the draw uses: every value of
/// the draw's first number is looked up as the draw looks it up, and a band's share is spread evenly
/// over its list as the second number spreads it. Tiers are those of the tile's frame.
/// </summary>
public sealed class CaseChances
{
    public const int Tiers = 6;

    private CaseChances(int caseId, double[] tiers, double statTrack, double unlisted, List<ItemChance> items, double expected)
    {
        CaseId = caseId;
        TierChances = tiers;
        StatTrack = statTrack;
        Unlisted = unlisted;
        Items = items;
        ExpectedValue = expected;
    }

    public int CaseId { get; }
    /// <summary>The chance of each tier, by tier index.</summary>
    public IReadOnlyList<double> TierChances { get; }
    public double StatTrack { get; }
    /// <summary>The share of tiles whose list is empty (they keep the strip's last picture).</summary>
    public double Unlisted { get; }
    /// <summary>Every item, rarest tier first, then by picture name.</summary>
    public IReadOnlyList<ItemChance> Items { get; }
    /// <summary>The coins one opening is worth on average: chance times sale value, summed.</summary>
    public double ExpectedValue { get; }

    /// <summary>The expected value per coin of <paramref name="price"/>; null for a case that costs nothing.</summary>
    public double? ReturnPerCoin(int price) => price > 0 ? ExpectedValue / price : null;

    public ItemChance? Item(string picture, int tier) => Items.FirstOrDefault(i => i.Picture == picture && i.Tier == tier);

    /// <summary>The odds of case <paramref name="caseId"/> of <paramref name="content"/> with its draw lists; <paramref name="saleValue"/> gives what a drop sells for.</summary>
    public static CaseChances Of(GameContent content, int caseId, WScript? draw, Func<string, bool, int> saleValue)
    {
        var tiers = new double[Tiers];
        double statTrack = 0, unlisted = 0;
        var listShare = new double[Tiers, Tiers];
        var listStat = new double[Tiers, Tiers];
        for (var r = 0; r < CaseOdds.Span; r++)
        {
            if (draw == null || content.Look(caseId, r) is not { } d) continue;
            const double one = 1.0 / CaseOdds.Span;
            tiers[d.Frame] += one;
            if (d.StatTrack) statTrack += one;
            if (draw.List(d.List).Count == 0) unlisted += one;
            else if (d.StatTrack) listStat[d.Frame, d.List] += one;
            else listShare[d.Frame, d.List] += one;
        }

        var items = new Dictionary<(string, int), (double Plain, double Stat)>();
        for (var frame = 0; frame < Tiers; frame++)
            for (var list = 0; list < Tiers; list++)
            {
                if (listShare[frame, list] + listStat[frame, list] == 0) continue;
                var pictures = draw!.List(list);
                foreach (var p in pictures)
                {
                    var had = items.GetValueOrDefault((p, frame));
                    items[(p, frame)] = (had.Plain + listShare[frame, list] / pictures.Count, had.Stat + listStat[frame, list] / pictures.Count);
                }
            }
        var all = items.Select(kv => new ItemChance(kv.Key.Item1, kv.Key.Item2, kv.Value.Plain, kv.Value.Stat,
                saleValue(kv.Key.Item1, false), saleValue(kv.Key.Item1, true)))
            .OrderByDescending(i => i.Tier).ThenBy(i => i.Picture, StringComparer.Ordinal).ToList();
        var expected = all.Sum(i => i.Chance * i.SaleValue + i.StatTrackChance * i.StatTrackSaleValue);
        return new CaseChances(caseId, tiers, statTrack, unlisted, all, expected);
    }

    /// <summary>
    /// "1 in N" for a chance: N with thousands separated ("1 in 1,280"), with a tenth below ten ("1 in 2.5");
    /// <paramref name="never"/> for none. <paramref name="oneIn"/> is the shown language's "1 in ".
    /// </summary>
    public static string OneIn(double chance, string never, string oneIn)
    {
        if (chance <= 0) return never;
        var n = 1 / chance;
        return oneIn + (n < 9.95 ? n.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)
            : Math.Round(n).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>A chance as a percentage with enough digits to tell small ones apart ("70.1 %", "0.1 %", "0.025 %").</summary>
    public static string Percent(double chance)
    {
        var p = chance * 100;
        var format = p >= 10 || p == 0 ? "0.#" : p >= 1 ? "0.##" : p >= 0.1 ? "0.###" : "0.####";
        return p.ToString(format, System.Globalization.CultureInfo.InvariantCulture) + " %";
    }
}
