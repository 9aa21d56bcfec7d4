using Velmora.Game.Testing;
using Velmora.Game.Cases;
using Velmora.Game.History;
using Velmora.Game.Screens;

namespace Velmora.Game.Tests.History;

public class LuckTests
{
    [Fact]
    public void Ten_openings_of_a_common_case_give_the_expected_counts_their_bands_and_the_percentile()
    {
        // Case 0: 70.1 % Common, 15 % Uncommon, 9 % Rare, 4.5 % Epic, 1.3 % Legendary, 0.1 % Arcane.
        var content = TestContent.Shipped;
        var odds = CaseChances.Of(content, 0, content.Case(0)!.Draw, (_, _) => 0);
        var luck = LuckReport.Of(new Dictionary<int, long> { [0] = 10 }, new Dictionary<int, long> { [0] = 7, [1] = 2, [3] = 1 },
            id => id == 0 ? odds : null);

        Assert.Equal(10, luck.Openings);
        // Tier, got, expected, band, share of players with fewer (ties counted half), against exact binomial sums.
        (int Tier, long Got, double Expected, long Low, long High, double Share)[] rows =
        [
            (0, 7, 7.01, 4, 10, 0.481134), (1, 2, 1.5, 0, 4, 0.682248), (3, 1, 0.45, 0, 2, 0.779673), (5, 0, 0.01, 0, 0, 0.495022),
        ];
        foreach (var r in rows)
        {
            var t = luck.Tiers[r.Tier];
            Assert.Equal((r.Got, r.Low, r.High), (t.Observed, t.Low, t.High));
            Assert.Equal(r.Expected, t.Expected, 6);
            Assert.Equal(r.Share, t.Percentile, 5);
        }
        // No Legendary or better in ten tries, where 1.4 % each was the chance: half of the 86.8 % who also got none.
        Assert.Equal(0.434249, luck.Percentile, 5);
        Assert.Equal(43, luck.LuckierThan);
        _ = new TestGame(); // the line is a text of the table, in the language a world shows
        Assert.Equal("Luckier than 43 % of players with these openings", HistoryScreen.LuckLine(luck).Text);
    }

    [Fact]
    public void A_hundred_thousand_openings_sum_only_where_the_mass_is_and_no_openings_give_no_line()
    {
        Assert.Equal((81L, 120L), (Binomial.Describe(100_000, 0.001, 120).Low, Binomial.Describe(100_000, 0.001, 120).High));
        Assert.Equal(0.974610, Binomial.Describe(100_000, 0.001, 120).Percentile, 5);
        Assert.Equal((100_000L, 100_000L, 0.5), Binomial.Describe(100_000, 1, 100_000));
        Assert.Null(LuckReport.Of(new Dictionary<int, long>(), new Dictionary<int, long>(), _ => null).LuckierThan);
    }
}
