/*
 * Checks how the strip slows, stops on a tile, creeps out of gaps and sounds its ticks. Model
 * replays the motion on its own scheduler, using the game's constants, MoveTowards and
 * Scroll.Advance, so thousands of decelerations can be tried without building a game. Other tests
 * run real openings through caseBttnRew and compare them with the model or with samples taken on
 * fixed steps. The final test covers the spinners and the roulette pointer's clicks.
 */
using System.Numerics;
using Velmora.Game.Cases;
using Velmora.Game.Platform;
using Velmora.Game.Screens;
using Velmora.Game.Testing;
using static Velmora.Game.Tests.Cases.CaseFixture;

namespace Velmora.Game.Tests.Cases;

public class MotionTests
{
    /// <summary>
    /// The strip's motion on a real scheduler with the game's own step and move: speed changes in
    /// fixed steps, the strip moves in frame time, a stop in a gap creeps on. Returns the tile the
    /// strip rests on (-1 if none within the time) and how many steps crept.
    /// </summary>
    private static (int Tile, int Creep, float Travel) Model(float velocity, Func<int, float> frame, int warmFrames)
    {
        var s = new Scheduler();
        float x = CaseScreen.StripStartX, speed = CaseScript.StartSpeed;
        bool open = false, go = false;
        int stopped = -1, creep = 0;
        // Turns a screen position into a tile index by measuring from the strip's left edge. A
        // tile is narrower than the pitch, so a position past its width lies in the gap and gives
        // -1, as does one before the first tile or after the last.
        int TileAt(float px)
        {
            var local = px - x;
            var i = (int)MathF.Floor(local / CaseScreen.TilePitch);
            if (i < 0 || i >= CaseScript.TileCount) return -1;
            var left = i * CaseScreen.TilePitch;
            return local >= left && local <= left + CaseScreen.TileWidth ? i : -1;
        }
        s.OnFixedStep(() =>
        {
            if (!open || stopped >= 0) return;
            go = true;
            // Speed is lowered before the stop test, and MoveTowards ends exactly on 0, so
            // comparing with 0 is reliable.
            speed = CaseScript.MoveTowards(speed, 0, velocity * Scheduler.FixedStep);
            var t = TileAt(Screen.Center.X);
            // At rest over a tile the run ends. At rest in a gap the speed is set to one step's
            // worth towards StartSpeed; the next step takes it back to 0 and looks again, so the
            // strip creeps until a tile arrives.
            if (t >= 0) { if (speed == 0) stopped = t; }
            else if (speed == 0) { speed = CaseScript.MoveTowards(0, CaseScript.StartSpeed, velocity * Scheduler.FixedStep); creep++; }
        });
        s.OnFrame(dt => { if (go) x = Scroll.Advance(x, speed, dt); });
        var n = 0;
        // Frames run before the opening shift its start against the fixed-step timer, so the
        // result is tried at different phases.
        for (; n < warmFrames; n++) s.Tick(frame(n));
        open = true;
        // The frame limit ends a run that never stops, which then returns tile -1.
        for (; n < warmFrames + 20000 && stopped < 0; n++) s.Tick(frame(n));
        return (stopped, creep, CaseScreen.StripStartX - x);
    }

    /// <summary>
    /// The jittery rate repeats 0.021, 0.013, 0.013 seconds, so frame lengths change within one
    /// run.
    /// </summary>
    private static readonly (string Name, Func<int, float> Frame)[] FrameRates =
    [
        ("100 Hz", _ => 0.01f), ("60 Hz", _ => 1 / 60f), ("144 Hz", _ => 1 / 144f), ("30 Hz", _ => 1 / 30f),
        ("jittery", n => n % 3 == 0 ? 0.021f : 0.013f),
    ];

    [Fact]
    public void Every_deceleration_in_range_stops_over_a_tile_well_inside_the_strip()
    {
        const int samples = 2000;
        foreach (var (name, frame) in FrameRates)
        {
            int lowest = int.MaxValue, highest = int.MinValue;
            for (var i = 0; i <= samples; i++)
            {
                // Steps evenly from 3 to 3.5, so i = 1000 gives 3.25. The last value is written
                // out so that the upper end is tested exactly.
                var v = i == samples ? 3.5f : 3f + 0.5f * i / samples;
                var (tile, _, travel) = Model(v, frame, i % 3);
                Assert.True(tile >= 0, $"{name}: velocity {v} stopped off the tiles after {travel} units");
                lowest = Math.Min(lowest, tile);
                highest = Math.Max(highest, tile);
            }
            // Both ends of the range keep whole tiles on screen on either side of the pointer.
            Assert.True(lowest >= 50 && highest <= 63, $"{name}: tiles {lowest}..{highest}");
        }
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(3.5f)]
    [InlineData(3.2345f)]
    public void The_game_stops_where_the_model_says(float velocity)
    {
        var g = NewGame();
        // The model needs the game's frame time and no warm-up frames, since the opening below
        // starts before the new game has run a frame.
        var expected = Model(velocity, _ => TestGame.FrameTime, 0);
        Script(g, velocity, _ => 500);
        Cs.caseBttnRew(3);
        RunToDrop(g);
        // Band 500 is purple in case 3, which gives the name its fixed part and leaves the index
        // to compare.
        Assert.Equal("Weapon_purple" + expected.Tile, Cs.hit2!.Name);
        Assert.Equal(expected.Travel, CaseScreen.StripStartX - Cs.sp.Position.X, 2);
    }

    /// <summary>A deceleration that brings the strip to rest with the pointer in a gap (found with the model).</summary>
    private static float GapVelocity()
    {
        for (var i = 0; i < 5000; i++)
        {
            var v = 3f + 0.5f * i / 5000;
            // Asks for at least four creeping steps, so that there are several moves to measure.
            if (Model(v, _ => TestGame.FrameTime, 0).Creep > 3) return v;
        }
        throw new InvalidOperationException("no deceleration stops in a gap");
    }

    [Fact]
    public void A_stop_in_a_gap_creeps_left_in_small_steps_until_a_tile_is_met()
    {
        var v = GapVelocity();
        var g = NewGame();
        var steps = new List<(float Speed, float X, SceneObject? Tile)>();
        g.World.Scheduler.OnFixedStep(() => { if (Cs.opencase) steps.Add((Cs.scrollSpeed, Cs.sp.Position.X, Cs.TileAtPointer())); });
        Script(g, v, _ => 500);
        Cs.caseBttnRew(3);
        RunToDrop(g);
        g.Advance(0.5);

        // The speed of one nudge, negative because the strip runs left. The game computes it from
        // the same product, so the samples can be matched exactly.
        var small = -(v * Scheduler.FixedStep);
        var firstRest = steps.FindIndex(s => s.Tile == null && s.Speed == small);
        Assert.True(firstRest > 0, "the strip never crept");
        var creep = steps.Skip(firstRest).TakeWhile(s => s.Tile == null).ToList();
        Assert.NotEmpty(creep);
        Assert.All(creep, s => Assert.Equal(small, s.Speed));
        for (var i = 1; i < creep.Count; i++)
        {
            var moved = creep[i - 1].X - creep[i].X;
            // One unit of speed moves the strip 100 units a second. With a deceleration of 3, a
            // step covers about 300 times FixedStep squared, and a tenth either way is accepted.
            Assert.InRange(moved, 0.9f * -small * 100 * Scheduler.FixedStep, 1.1f * -small * 100 * Scheduler.FixedStep);
        }
        // Once a tile is met it stops for good and shows that tile.
        var rest = steps.Skip(firstRest + creep.Count).ToList();
        Assert.All(rest, s => { Assert.Equal(0f, s.Speed); Assert.NotNull(s.Tile); });
        Assert.Single(rest.Select(s => s.X).Distinct());
        Assert.Same(rest[0].Tile, Cs.hit2);
    }

    [Fact]
    public void The_tick_sounds_one_step_after_a_new_tile_arrives_and_only_with_sound_on()
    {
        var g = NewGame();
        var log = new List<(string? Tile, int Ticks)>();
        g.World.Scheduler.OnFixedStep(() => { if (Cs.opencase) log.Add((Cs.TileAtPointer()?.Name, g.Audio.Count(Cs.ac[0]))); });
        g.Settings.SetInt("Sound", 1);
        Script(g, 3.3f, _ => 500);
        Cs.caseBttnRew(3);
        RunToDrop(g);
        // Stored as a number now, because creating the quiet game below makes Cs point to that
        // game's strip.
        var onX = Cs.sp.Position.X;

        Assert.Equal(1, log[0].Ticks); // the first tile under the pointer ticks at once
        var ticked = new List<string?> { log[0].Tile };
        for (var n = 1; n < log.Count; n++)
        {
            if (log[n].Ticks == log[n - 1].Ticks) continue;
            Assert.Equal(log[n - 1].Ticks + 1, log[n].Ticks);
            // It ticks for the tile seen on the step before, on the step after it arrived.
            Assert.Equal(log[n - 1].Tile, log[n].Tile);
            // The tile must have been new on the step before. For tiles A, A, B, B the counts are
            // 1, 1, 1, 2: the tick falls on the second B, and the step before the first B showed
            // A.
            if (n >= 2) Assert.NotEqual(log[n - 2].Tile, log[n - 1].Tile);
            ticked.Add(log[n].Tile);
        }
        // Every tile that passed ticked once; the one it stops on may stop before its tick is due.
        var passed = log.Select(l => l.Tile).Where(t => t != null).Distinct().ToList();
        // Gaps are left out of passed but would show up as null in ticked, so this also proves
        // that a gap makes no tick.
        Assert.Equal(passed.SkipLast(1), ticked.Take(passed.Count - 1));
        Assert.InRange(ticked.Count, passed.Count - 1, passed.Count);

        // Sound off: silent, same motion.
        var quiet = NewGame();
        quiet.Settings.SetInt("Sound", 0);
        Script(quiet, 3.3f, _ => 500);
        CaseScript.cs.caseBttnRew(3);
        RunToDrop(quiet);
        Assert.Equal(onX, CaseScript.cs.sp.Position.X);
        Assert.Equal(0, quiet.Audio.Count(CaseScript.cs.ac[0]) + quiet.Audio.Count(CaseScript.cs.ac[1]));
    }

    [Fact]
    public void Nothing_moves_while_no_opening_runs()
    {
        var g = NewGame();
        Cs.sp.Position = new Vector2(-300, Cs.sp.Position.Y);
        // A speed set by hand must neither move the strip nor decay, because both wait for an
        // opening.
        Cs.scrollSpeed = -10;
        g.Advance(0.5);
        Assert.Equal(-300, Cs.sp.Position.X);
        Assert.False(Cs.sc.scrollgo);
        Assert.Equal(-10, Cs.scrollSpeed);
    }

    [Fact]
    public void Spinners_and_pointer_clicks()
    {
        var g = NewGame();
        var circle = g.Root.AddChild("circle", 0, 0, 10, 10);
        var spin = LoadingCircle.Attach(circle, g.World.Scheduler);
        var dots = g.Root.AddChild("dots", 0, 0, 10, 10);
        loading.Attach(dots, g.World.Scheduler);
        g.Frame().Frame();
        Assert.Equal(2 * spin.rotateSpeed * TestGame.FrameTime, circle.Rotation, 3);
        Assert.Equal(-40, dots.Rotation);

        var pointer = g.Root.AddChild("pointer", 100, 100, 10, 10);
        var clicks = new List<string>();
        var p = pointer.Add(new rouletscriptpointer { Right = () => clicks.Add("R"), Left = () => clicks.Add("L") });
        var right = g.Root.AddChild("a", 300, 100, 10, 10); right.Tag = "Right";
        var left = g.Root.AddChild("b", 300, 100, 10, 10); left.Tag = "Left";
        var other = g.Root.AddChild("c", 100, 100, 10, 10); other.Tag = "blue";
        SceneObject[] passing = [right, left, other];
        // Object c already lies on the pointer, but its tag is neither Right nor Left, so no click
        // results.
        p.Track(passing);
        right.Position = new Vector2(102, 100);
        p.Track(passing);
        p.Track(passing); // still inside: no second click
        left.Position = new Vector2(98, 100);
        p.Track(passing);
        Assert.Equal(["R", "L"], clicks);
    }
}
