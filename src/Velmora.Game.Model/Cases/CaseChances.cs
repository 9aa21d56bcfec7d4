namespace Velmora.Game.Cases;

/// <summary>What each r of the draw gives for a case (the world's content answers it).</summary>
public interface ICaseDraws
{
    /// <summary>Null for an unknown case, an unknown group or an r no band holds.</summary>
    CaseOdds.Draw? Look(int caseId, int r);
}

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
    public static CaseChances Of(ICaseDraws content, int caseId, WScript? draw, Func<string, bool, int> saleValue)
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
    public static string Percent(double chance) => PercentText(chance * 100, Decimals(chance));

    /// <summary>How many decimals of a percent tell <paramref name="chance"/> apart: one from 10 % up, four below 0.1 %.</summary>
    private static int Decimals(double chance)
    {
        var p = chance * 100;
        return p >= 10 || p == 0 ? 1 : p >= 1 ? 2 : p >= 0.1 ? 3 : 4;
    }

    private static string PercentText(double percent, int decimals) =>
        percent.ToString("0." + new string('#', decimals), System.Globalization.CultureInfo.InvariantCulture) + " %";

    /// <summary>
    /// The tier column as shown: every tier in the decimals its rarest one needs, rounded by largest
    /// remainder so that the column adds up to exactly what the tiers hold together (100 %).
    /// </summary>
    public IReadOnlyList<string> ShownTierPercents()
    {
        var (units, d) = TierUnits();
        return [.. units.Select((u, t) => TierChances[t] > 0 ? PercentText(u / Math.Pow(10, d), d) : "")];
    }

    /// <summary>
    /// The item list as shown, in the order of <see cref="Items"/>: each tier's items share out exactly
    /// that tier's shown chance (six Common items at 11.68 % and 11.69 % make the 70.1 % above them,
    /// never 70.2 %), and the list adds up to what the tiers hold.
    /// </summary>
    public IReadOnlyList<string> ShownItemPercents()
    {
        var positive = Items.Select(i => i.Total).Where(c => c > 0).DefaultIfEmpty(0).Min();
        var (tierUnits, dt) = TierUnits();
        var d = Math.Max(dt, Decimals(positive));
        var scale = Math.Pow(10, d);
        var itemsOf = Enumerable.Range(0, Tiers).Select(t => Items.Select((item, k) => (item, k)).Where(x => x.item.Tier == t).ToList()).ToList();
        // Without unlisted tiles a tier's items are all of it; otherwise the list shares out its own total.
        var perTier = Unlisted == 0
            ? tierUnits.Select(u => u * (long)Math.Pow(10, d - dt)).ToArray()
            : Apportion([.. itemsOf.Select(x => x.Sum(i => i.item.Total))], (long)Math.Round(Items.Sum(i => i.Total) * 100 * scale));
        var shown = new string[Items.Count];
        for (var t = 0; t < Tiers; t++)
        {
            var units = Apportion([.. itemsOf[t].Select(x => x.item.Total)], perTier[t]);
            for (var j = 0; j < units.Length; j++) shown[itemsOf[t][j].k] = PercentText(units[j] / scale, d);
        }
        return shown;
    }

    private (long[] Units, int Decimals) TierUnits()
    {
        var rarest = TierChances.Where(c => c > 0).DefaultIfEmpty(0).Min();
        var d = Decimals(rarest);
        return (Apportion([.. TierChances], (long)Math.Round(TierChances.Sum() * 100 * Math.Pow(10, d))), d);
    }

    /// <summary>
    /// Whole units in proportion to <paramref name="weights"/> that add up to <paramref name="total"/>:
    /// each gets its share rounded down, and the units left over go to the largest remainders.
    /// </summary>
    public static long[] Apportion(IReadOnlyList<double> weights, long total)
    {
        var sum = weights.Sum();
        var units = new long[weights.Count];
        if (sum <= 0 || total <= 0) return units;
        var exact = weights.Select(w => w / sum * total).ToArray();
        for (var i = 0; i < units.Length; i++) units[i] = (long)Math.Floor(exact[i]);
        var left = total - units.Sum();
        foreach (var i in Enumerable.Range(0, units.Length).OrderByDescending(i => exact[i] - units[i]).ThenBy(i => i).Take((int)Math.Max(0, left)))
            units[i]++;
        return units;
    }
}
