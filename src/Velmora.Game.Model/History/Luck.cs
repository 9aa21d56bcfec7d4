using Velmora.Game.Cases;

namespace Velmora.Game.History;

/// <summary>How one tier came out: drops got, drops expected, the 95 % band and the share of players who got fewer.</summary>
public sealed record TierLuck(int Tier, long Observed, double Expected, long Low, long High, double Percentile);

/// <summary>
/// The player's luck against the odds of the cases actually opened. Each tier's count is compared with a
/// binomial of the openings at the tier's mean chance over those cases; the headline percentile is that
/// of the Legendary-or-better drops, mid-point rule for ties (a player exactly on the median is at 50 %).
/// </summary>
public sealed record LuckReport(long Openings, IReadOnlyList<TierLuck> Tiers, double Percentile)
{
    public const int LegendaryTier = 4;

    public static LuckReport Of(IReadOnlyDictionary<int, long> openingsByCase, IReadOnlyDictionary<int, long> dropsByTier, Func<int, CaseChances?> odds)
    {
        long n = 0;
        var expected = new double[CaseChances.Tiers];
        foreach (var (caseId, count) in openingsByCase)
        {
            if (odds(caseId) is not { } o || count <= 0) continue;
            n += count;
            for (var t = 0; t < CaseChances.Tiers; t++) expected[t] += count * o.TierChances[t];
        }
        var tiers = new List<TierLuck>(CaseChances.Tiers);
        for (var t = 0; t < CaseChances.Tiers; t++)
        {
            var got = dropsByTier.GetValueOrDefault(t);
            var (low, high, share) = Binomial.Describe(n, n == 0 ? 0 : expected[t] / n, got);
            tiers.Add(new TierLuck(t, got, expected[t], low, high, share));
        }
        var rareExpected = expected[LegendaryTier] + expected[LegendaryTier + 1];
        var rareGot = dropsByTier.GetValueOrDefault(LegendaryTier) + dropsByTier.GetValueOrDefault(LegendaryTier + 1);
        var headline = Binomial.Describe(n, n == 0 ? 0 : rareExpected / n, rareGot).Percentile;
        return new LuckReport(n, tiers, headline);
    }

    /// <summary>The N of "luckier than N % of players with these openings", whole; null before any opening.</summary>
    public int? LuckierThan => Openings == 0 ? null : (int)Math.Round(Percentile * 100);
}

/// <summary>The binomial distribution, summed over the few standard deviations where its mass lies.</summary>
public static class Binomial
{
    private const int Table = 1024;
    private static readonly double[] LogFactorials = MakeTable();

    private static double[] MakeTable()
    {
        var t = new double[Table];
        for (var i = 2; i < Table; i++) t[i] = t[i - 1] + Math.Log(i);
        return t;
    }

    public static double LogFactorial(long n)
    {
        if (n < Table) return LogFactorials[n];
        double x = n;
        return x * Math.Log(x) - x + 0.5 * Math.Log(2 * Math.PI * x) + 1 / (12 * x) - 1 / (360 * x * x * x);
    }

    public static double LogPmf(long n, double p, long k) =>
        LogFactorial(n) - LogFactorial(k) - LogFactorial(n - k) + k * Math.Log(p) + (n - k) * Math.Log(1 - p);

    /// <summary>
    /// For X ~ Binomial(n, p) and an observed count k: the 2.5 % and 97.5 % quantiles, and
    /// P(X &lt; k) + P(X = k) / 2.
    /// </summary>
    public static (long Low, long High, double Percentile) Describe(long n, double p, long k)
    {
        if (n <= 0 || p <= 0) return (0, 0, k > 0 ? 1 : 0.5);
        if (p >= 1) return (n, n, k < n ? 0 : 0.5);
        var mean = n * p;
        var sd = Math.Sqrt(n * p * (1 - p));
        var from = (long)Math.Max(0, Math.Floor(mean - 12 * sd - 5));
        var to = (long)Math.Min(n, Math.Ceiling(mean + 12 * sd + 5));
        long low = from, high = to;
        bool haveLow = false, haveHigh = false;
        double cdf = 0, below = 0, at = 0;
        for (var x = from; x <= to; x++)
        {
            var mass = Math.Exp(LogPmf(n, p, x));
            if (x < k) below += mass;
            else if (x == k) at = mass;
            cdf += mass;
            if (!haveLow && cdf >= 0.025) { low = x; haveLow = true; }
            if (!haveHigh && cdf >= 0.975) { high = x; haveHigh = true; }
        }
        return (low, high, Math.Clamp(below + at / 2, 0, 1));
    }
}
