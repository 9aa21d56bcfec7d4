/*
 * Checks that skipping the strip or running it fast changes only how long an opening takes, not
 * what it gives. Open plays one paid opening of case 3 on a seeded game in one of three ways and
 * returns what must match, plus the frame count, which must not. The tests then compare the three
 * results seed by seed and check that the faster clock ends with the strip.
 */
using Velmora.Game.Cases;
using Velmora.Game.State;
using Velmora.Game.Testing;
using static Velmora.Game.Tests.Cases.CaseFixture;

namespace Velmora.Game.Tests.Cases;

public class SkipAndFastTests
{
    private enum Way { Run, Skip, Fast }

    /// <summary>One paid opening of case 3 on a seeded run: the drop, every random range asked, the drop sound, frames taken.</summary>
    private static (string Drop, int Randoms, int DropSounds, int Frames, int Coins) Open(int seed, Way way)
    {
        var g = NewGame(seed);
        g.Settings.SetInt(Keys.Coins, 100_000);
        // Has to be set before the opening starts, since the time scale is already raised when
        // caseBttn returns.
        g.World.Options.Set(Keys.FastOpening, way == Way.Fast);
        var ticks = g.Audio.Count(Cs.ac[0]);
        Cs.caseBttn(3);
        if (way == Way.Skip)
        {
            g.Frame();
            Assert.True(g.Find("skipbtn").Visible);
            g.Press("skipbtn");
        }
        var frames = 0;
        // The cap ends the loop if the strip never stops, and the assertion after it then fails
        // the test.
        while (!Cs.dropPan.Visible && frames < 5000) { g.Frame(); frames++; }
        Assert.True(Cs.dropPan.Visible);
        if (way == Way.Skip) Assert.Equal(ticks, g.Audio.Count(Cs.ac[0])); // landed at once: no tile ticked by
        Assert.Equal(1, g.World.Scheduler.TimeScale);
        var drop = Cs.hit2!;
        // The star keeps a tile with a third child apart from one without. Adding the sale price
        // to the balance puts both charge and payout into one number.
        return (drop.Name + "/" + CaseScript.PictureOf(drop) + (drop.Children.Count > 2 ? "*" : ""), g.Random.IntRanges.Count,
            g.Audio.Count(Cs.ac[1]), frames, g.Settings.GetInt(Keys.Coins) + Cs.sellcost);
    }

    [Fact]
    public void The_same_seed_gives_the_same_drop_run_skipped_or_fast()
    {
        foreach (var seed in new[] { 1, 2, 3, 5, 8, 13 })
        {
            var run = Open(seed, Way.Run);
            var skip = Open(seed, Way.Skip);
            var fast = Open(seed, Way.Fast);
            Assert.Equal((run.Drop, run.Randoms, run.DropSounds, run.Coins), (skip.Drop, skip.Randoms, skip.DropSounds, skip.Coins));
            Assert.Equal((run.Drop, run.Randoms, run.DropSounds, run.Coins), (fast.Drop, fast.Randoms, fast.DropSounds, fast.Coins));
            Assert.Equal(1, run.DropSounds);
            Assert.True(skip.Frames == 0, $"skip took {skip.Frames} frames");
            // Fast runs at a third of the frames, give or take two for rounding: 300 frames allow
            // 98 to 102.
            Assert.InRange(fast.Frames, run.Frames / 3 - 2, run.Frames / 3 + 2);
        }
    }

    [Fact]
    public void Skip_does_nothing_once_the_drop_is_up_and_the_fast_option_lasts_only_for_the_strip()
    {
        var g = NewGame();
        g.Settings.SetInt(Keys.Coins, 100_000);
        g.World.Options.Set(Keys.FastOpening, true);
        Cs.caseBttn(3);
        Assert.Equal(CaseScript.FastScale, g.World.Scheduler.TimeScale);
        RunToDrop(g);
        var drop = Cs.hit2;
        Assert.Equal(1, g.World.Scheduler.TimeScale);
        Assert.False(g.Find("skipbtn").Visible);
        // Called directly because the button is already hidden; a second landing would change the
        // tile or play the drop sound again.
        Cs.Skip();
        g.Advance(1);
        Assert.Same(drop, Cs.hit2);
        Assert.Equal(1, g.Audio.Count(Cs.ac[1]));
    }
}
