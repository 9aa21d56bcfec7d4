/*
 * Checks how saved experience turns into promotions and how the progress bar shows it. Each test
 * builds a TestGame, writes rank and experience straight into its settings, and only then reaches
 * the game through the static RankManager.rankManager. Promotions are set off by calling Levels()
 * directly, while the bar is read after one frame has run.
 */
using System.Globalization;
using Velmora.Game.Progression;
using Velmora.Game.State;
using Velmora.Game.Testing;

namespace Velmora.Game.Tests.Progression;

public class RankTests
{
    [Theory]
    [InlineData(1, 999, 1, 999, null)]
    [InlineData(1, 1000, 2, 0, "velmora_rank_2")]
    [InlineData(1, 2500, 2, 1500, "velmora_rank_2")] // one rank per call, even when the surplus covers the next
    [InlineData(0, 1000, 2, 0, "velmora_rank_2")]    // no rank yet: becomes 1 first
    [InlineData(16, 16000, 17, 0, "velmora_rank_17")]
    [InlineData(17, 99999, 17, 99999, null)]         // rank 17 needs 100000, not 17000
    [InlineData(17, 100000, 18, 0, "velmora_rank_18")]
    [InlineData(18, 500000, 18, 500000, null)]
    [InlineData(19, 500000, 19, 500000, null)]
    public void Promotion_check(int rank, int exp, int newRank, int newExp, string? achievement)
    {
        var g = new TestGame();
        g.Settings.SetInt(Keys.Rank, rank);
        g.Settings.SetInt(Keys.Exp, exp);
        RankManager.rankManager.Levels();
        Assert.Equal((newRank, newExp), (g.Settings.GetInt(Keys.Rank), g.Settings.GetInt(Keys.Exp)));
        // A null achievement stands for an empty report list, so a refused promotion must send
        // nothing, and a granted one exactly one report at 100 percent.
        Assert.Equal(achievement == null ? [] : [(achievement, 100.0)], g.GameServices.Reported);
        // In the 2500 row the first call leaves rank 2 with 1500, still short of the next
        // threshold, so a second call must change nothing.
        RankManager.rankManager.Levels();
        Assert.Equal(newRank, g.Settings.GetInt(Keys.Rank)); // nothing further without new experience
    }

    [Fact]
    public void Promotion_shows_the_level_notice_with_the_new_rank_and_emblem()
    {
        var g = new TestGame();
        g.Settings.SetInt(Keys.Rank, 4);
        g.Settings.SetInt(Keys.Exp, 4000);
        RankManager.rankManager.Levels();
        g.Frame();
        Assert.Equal("Congratulations! Your rank has gone up! Silver 1!", g.World.Menu.notetxt2!.Text);
        Assert.True(g.World.Menu.Notelvl!.Visible);
        Assert.Equal("Silver 1", RankManager.rankManager.rank!.Text);
        Assert.Equal("RanksIco/5", RankManager.rankManager.rankim!.Sprite);
        Assert.Equal(1, g.Audio.Count("coinUp"));
    }

    /// <summary>
    /// The fill is experience divided by what the rank needs, held between 0 and 1: 1000 of 3000
    /// gives a third. The text keeps at most two decimals, so 99.994 shows as 99.99 and 99.995
    /// rounds up to 100.
    /// </summary>
    [Theory]
    [InlineData(0, 500, 0f, "0%")]
    [InlineData(16, 8000, 0.5f, "50%")]
    [InlineData(3, 1000, 1f / 3, "33.33%")]
    [InlineData(17, 17000, 0.17f, "17%")]
    [InlineData(17, 99994, 0.99994f, "99.99%")]
    [InlineData(17, 99995, 0.99995f, "100%")]
    [InlineData(18, 18000, 1f, "100%")]
    [InlineData(18, 90000, 1f, "100%")]
    [InlineData(2, -300, 0f, "0%")]
    public void Progress_bar(int rank, int exp, float fill, string text)
    {
        // The expected texts use a decimal point, so the culture is pinned here and restored in
        // the finally block even when an assertion throws.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var g = new TestGame();
            g.Settings.SetInt(Keys.Rank, rank);
            g.Settings.SetInt(Keys.Exp, exp);
            g.Frame();
            Assert.Equal(fill, RankManager.rankManager.progressim!.FillAmount, 5);
            Assert.Equal(text, RankManager.rankManager.process!.Text);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }
}
