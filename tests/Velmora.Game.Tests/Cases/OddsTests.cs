/*
 * Checks the chances shown to the player from three sides: the rounded columns add up, a large
 * sample from the real `DrawTile` matches them, and a small hand-made case gives figures worked
 * out by hand. `CaseChances.Of` supplies the odds in each of these, with `Sale` as a fixed price
 * so that shop values play no part. The two tests over the shipped cases collect their failures in
 * a list, so one run names each case that is off.
 */
using Velmora.Game.Testing;
using Velmora.Game.Cases;
using Velmora.Game.Platform;
using Velmora.Game.Screens;

namespace Velmora.Game.Tests.Cases;

public class OddsTests
{
    /// <summary>
    /// The index is the degrees of freedom, one less than the number of tiers that can occur. Six
    /// tiers give at most 5; entry 0 only fills the place.
    /// </summary>
    private const int Tiles = 1_000_000;
    // Chi-square critical values at p = 0.001 by degrees of freedom (1 to 5).
    private static readonly double[] Critical = [0, 10.828, 13.816, 16.266, 18.467, 20.515];

    private static int Sale(string picture, bool stat) => stat ? 200 : 100;

    /// <summary>
    /// Parses to decimal, so sums of shown percentages can be compared exactly, which binary
    /// doubles would not allow.
    /// </summary>
    private static decimal Shown(string percent) =>
        decimal.Parse(percent.Replace(" %", ""), System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Every_case_shows_columns_that_add_up_to_what_they_claim()
    {
        var content = TestContent.Shipped;
        var failures = new List<string>();
        foreach (var c in content.Cases)
        {
            var odds = CaseChances.Of(content, c.Id, c.Draw, Sale);
            var tiers = odds.ShownTierPercents();
            var items = odds.ShownItemPercents();
            // A tier that shows no text has nothing to parse and is left out of the sum.
            var tierSum = tiers.Where(t => t.Length > 0).Sum(Shown);
            if (tierSum != 100m) failures.Add($"case {c.Id}: tiers add up to {tierSum} %");
            // Pictures can add up to their tier only if each drawable tier has some, so the check
            // is skipped for a case with an unlisted share.
            for (var t = 0; t < CaseChances.Tiers && odds.Unlisted == 0; t++)
            {
                var mine = odds.Items.Select((item, k) => (item, k)).Where(x => x.item.Tier == t).Sum(x => Shown(items[x.k]));
                if (odds.TierChances[t] > 0 && mine != Shown(tiers[t])) failures.Add($"case {c.Id}: tier {t} shows {tiers[t]}, its items {mine} %");
            }
        }
        Assert.Empty(failures);
    }

    /// <summary>
    /// Each share is rounded down and the units left over go to the largest remainders, the earlier
    /// entry winning a tie. 701 / 6 = 116.83 gives 116 six times, which leaves 5 units for the
    /// first five. The weights need not add up to 1, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1.0, 1, 1, 1, 1, 1 }, 701, new long[] { 117, 117, 117, 117, 117, 116 })]
    [InlineData(new[] { 0.5, 0.3, 0.2 }, 10, new long[] { 5, 3, 2 })]
    [InlineData(new[] { 0.335, 0.335, 0.33 }, 100, new long[] { 34, 33, 33 })]
    [InlineData(new[] { 0.0, 2 }, 7, new long[] { 0, 7 })]
    public void Largest_remainder_shares_out_every_unit(double[] weights, long total, long[] units) =>
        Assert.Equal(units, CaseChances.Apportion(weights, total));

    [Fact]
    public void A_million_tiles_of_every_case_land_on_the_tier_and_StatTrack_chances_the_panel_shows()
    {
        var content = TestContent.Shipped;
        var cases = content.Cases;
        Assert.Empty(content.Errors);
        var failures = new List<string>();
        foreach (var c in cases)
        {
            var odds = CaseChances.Of(content, c.Id, c.Draw, Sale);
            Assert.Equal(1.0, odds.TierChances.Sum(), 9);
            Assert.Equal(1.0 - odds.Unlisted, odds.Items.Sum(i => i.Total), 9);

            // A fixed seed per case makes the sample, and so the verdict, the same on each run.
            var random = new SeededRandom(1000 + c.Id);
            var tiers = new long[CaseChances.Tiers];
            long stat = 0;
            for (var k = 0; k < Tiles; k++)
            {
                var (draw, _) = content.DrawTile(random, c.Id, c.Draw)!.Value;
                // Counts by frame, the tier the player sees, which can differ from the list the
                // picture came from.
                tiers[draw.Frame]++;
                if (draw.StatTrack) stat++;
            }

            double chi = 0;
            var cells = 0;
            for (var t = 0; t < CaseChances.Tiers; t++)
            {
                var expected = odds.TierChances[t] * Tiles;
                // A tier with no chance cannot enter the chi-square, as that would divide by zero.
                // Drawing it even once is a failure.
                if (expected == 0)
                {
                    if (tiers[t] != 0) failures.Add($"case {c.Id}: tier {t} drawn {tiers[t]} times, the panel says never");
                    continue;
                }
                // For example, 402,000 blue tiles where 401,000 are expected add 1,000² / 401,000,
                // about 2.5.
                chi += (tiers[t] - expected) * (tiers[t] - expected) / expected;
                cells++;
            }
            // With a single possible tier, as in group J, there is no degree of freedom and
            // nothing to test.
            if (cells > 1 && chi > Critical[cells - 1]) failures.Add($"case {c.Id}: tier chi-square {chi:F1} over {Critical[cells - 1]} ({cells - 1} df)");

            if (odds.StatTrack is > 0 and < 1)
            {
                var e = odds.StatTrack * Tiles;
                // Two cells, tiles with and without the mark, so one degree of freedom. A chance
                // of exactly 0 or 1 would make a divisor zero and is compared exactly below.
                var chiStat = (stat - e) * (stat - e) / e + (stat - e) * (stat - e) / (Tiles - e);
                if (chiStat > Critical[1]) failures.Add($"case {c.Id}: StatTrack chi-square {chiStat:F1}");
            }
            else if (stat != odds.StatTrack * Tiles) failures.Add($"case {c.Id}: {stat} StatTrack tiles, the panel says {odds.StatTrack}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void A_tiers_share_is_spread_over_its_list_and_the_expected_value_follows_the_sale_values()
    {
        // Group B: blue 0..400 (StatTrack 360..400), purple 401..850 (StatTrack 401..440), pink 851..995 (StatTrack 851..880), red 996..999.
        var lists = new WScript { blueW = ["b1", "b2"], fioletW = ["p1"], pinkW = ["k1", "k2", "k3"], redW = [] };
        // Red is left empty on purpose: its 0.004 stays in the tier chances but belongs to no
        // item, so it turns up as `Unlisted`.
        var odds = CaseChances.Of(TestContent.Shipped, 3, lists, Sale);

        Assert.Equal([0, 0, 0.401, 0.450, 0.145, 0.004], odds.TierChances.Select(x => Math.Round(x, 9)));
        Assert.Equal(0.041 + 0.040 + 0.030, odds.StatTrack, 9);
        Assert.Equal(0.004, odds.Unlisted, 9);
        var b1 = odds.Item("b1", 2)!;
        // `Chance` covers only tiles without the mark. Blue has 360 plain and 41 marked numbers
        // out of 1000, halved between two pictures: 0.180 and 0.0205.
        Assert.Equal((0.180, 0.0205), (Math.Round(b1.Chance, 9), Math.Round(b1.StatTrackChance, 9)));
        var k2 = odds.Item("k2", 4)!;
        Assert.Equal(0.115 / 3, k2.Chance, 9);
        Assert.Equal(0.010, k2.StatTrackChance, 9);
        // Items are ordered from the highest tier down, and within a tier as in its list.
        Assert.Equal(["k1", "k2", "k3", "p1", "b1", "b2"], odds.Items.Select(i => i.Picture));
        // Every listed tile sells for 100, or 200 with the mark.
        Assert.Equal((0.996 - 0.111) * 100 + 0.111 * 200, odds.ExpectedValue, 6);
        // The expected value is 88.5 + 22.2 = 110.7, so a price of 200 returns 0.5535 per coin. A
        // free case has no such ratio and gives null.
        Assert.Equal(odds.ExpectedValue / 200, odds.ReturnPerCoin(200)!.Value, 9);
        Assert.Null(odds.ReturnPerCoin(0));
    }

    /// <summary>
    /// Small N keeps one decimal (1 / 0.701 = 1.43 reads 1.4), while larger N is a whole number
    /// with thousands separators (1 / 0.015 = 66.7 reads 67). A zero chance gets a word instead of
    /// a division.
    /// </summary>
    [Theory]
    [InlineData(0.000781, "1 in 1,280", "0.0781 %")]
    [InlineData(0.701, "1 in 1.4", "70.1 %")]
    [InlineData(0.401, "1 in 2.5", "40.1 %")]
    [InlineData(0.015, "1 in 67", "1.5 %")]
    [InlineData(0.001, "1 in 1,000", "0.1 %")]
    [InlineData(0, "never", "0 %")]
    public void Chances_read_as_one_in_N_and_as_a_percentage(double chance, string oneIn, string percent)
    {
        _ = new Velmora.Game.Testing.TestGame(); // the words are the shown language's: a fresh run shows English
        Assert.Equal((oneIn, percent), (Ui.OneIn(chance), CaseChances.Percent(chance)));
    }
}
