/*
 * Checks the Scheduler's frame loop, and the HTTP clients whose replies its routines wait for. A
 * Tick runs the fixed steps that are due, then frame callbacks, then routines. Requests complete
 * separately: a reply reaches the game through Pump, so the tests pump before the Tick that should
 * see it. FakeHttp lets a test choose when a reply arrives, while the last tests use NetHttp for
 * threading and form encoding.
 */
using System.Collections;
using Velmora.Game.Platform;
using Velmora.Game.Testing;

namespace Velmora.Game.Tests.Platform;

public class SchedulerTests
{
    /// <summary>
    /// Expected counts are running totals at 0.02 s a step. For 0.05, 0.005, 0.015: two steps leave
    /// 0.01, the next frame brings it to 0.015 with no step, and the last makes 0.03, enough for a
    /// third. The 1.0 stall counts as 0.25, giving 12 steps with 0.01 left over.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.01f, 0.01f, 0.01f, 0.01f }, new[] { 0, 1, 1, 2 })]
    [InlineData(new[] { 0.05f, 0.005f, 0.015f }, new[] { 2, 2, 3 })]
    [InlineData(new[] { 0.019f, 0.001f }, new[] { 0, 1 })]
    [InlineData(new[] { 1.0f, 0.02f }, new[] { 12, 13 })] // a stall keeps only a quarter second of backlog
    public void Fixed_steps_come_from_accumulated_frame_time(float[] frames, int[] stepsAfterEach)
    {
        var s = new Scheduler();
        var steps = 0;
        s.OnFixedStep(() => steps++);
        for (var i = 0; i < frames.Length; i++)
        {
            s.Tick(frames[i]);
            Assert.Equal(stepsAfterEach[i], steps);
        }
    }

    [Fact]
    public void Fixed_steps_run_before_frame_callbacks_and_routines_after()
    {
        var s = new Scheduler();
        var order = new List<string>();
        s.OnFrame(dt => order.Add($"frame {dt}"));
        s.OnFixedStep(() => order.Add("fixed"));
        // The frame callback is registered before the fixed step, so the expected order can only
        // come from the phases of a Tick, not from registration.
        s.Start(Body());
        s.Tick(0.02f);
        Assert.Equal(["fixed", "frame 0.02", "routine"], order);

        IEnumerator Body()
        {
            order.Add("routine");
            yield break;
        }
    }

    [Fact]
    public void A_routine_waiting_four_and_a_half_seconds_resumes_on_the_first_frame_past_it()
    {
        var s = new Scheduler();
        double? resumedAt = null;
        s.Start(Body());
        // The limit of 600 ticks, 6 seconds of game time, ends the loop if the routine does not
        // resume.
        for (var i = 0; i < 600 && resumedAt == null; i++) s.Tick(0.01f);
        Assert.NotNull(resumedAt);
        // Less the 0.01 added in the routine, the wait must last from 4.50 to 4.51 s: not early,
        // and at most one frame late. The 1e-6 absorbs rounding in the summed frame times.
        Assert.InRange(resumedAt!.Value, 4.5 + 0.01 - 1e-6, 4.5 + 0.02 + 1e-6);

        IEnumerator Body()
        {
            var start = s.Time;
            yield return Wait.Seconds(4.5f);
            resumedAt = s.Time - start + 0.01; // started one frame in
        }
    }

    [Fact]
    public void A_routine_started_during_an_update_first_runs_on_the_next_one_and_can_be_cancelled()
    {
        var s = new Scheduler();
        var log = new List<string>();
        Routine? inner = null;
        s.Start(Outer());
        s.Tick(0.01f);
        Assert.Equal(["outer"], log);
        s.Tick(0.01f);
        Assert.Equal(["outer", "inner 1"], log);
        // The inner routine is parked on NextFrame here, so cancelling it keeps "inner 2" out of
        // the log.
        inner!.Cancel();
        s.Tick(0.01f);
        Assert.Equal(["outer", "inner 1"], log);
        Assert.Equal(RoutineState.Cancelled, inner.State);
        Assert.Equal(0, s.RunningRoutines);

        IEnumerator Outer()
        {
            log.Add("outer");
            // Start called from inside a running routine only queues the new one, which is why
            // "inner 1" is missing after the first Tick.
            inner = s.Start(Inner());
            yield break;
        }

        IEnumerator Inner()
        {
            log.Add("inner 1");
            yield return Wait.NextFrame;
            log.Add("inner 2");
        }
    }

    [Fact]
    public void Two_routines_waiting_on_one_request_both_resume_after_its_reply()
    {
        var s = new Scheduler();
        var http = new FakeHttp();
        var request = http.GetText("http://backend/velmora/db/version.php");
        var seen = new List<string>();
        s.Start(Waiter("a"));
        s.Start(Waiter("b"));
        // Pumping and ticking without a reply must leave both routines waiting.
        for (var i = 0; i < 5; i++) { http.Pump(); s.Tick(0.01f); }
        Assert.Empty(seen);
        http.Reply(request, "1.0");
        http.Pump();
        s.Tick(0.01f);
        Assert.Equal(["a:1.0", "b:1.0"], seen);

        IEnumerator Waiter(string name)
        {
            yield return Wait.For(request);
            seen.Add($"{name}:{request.Text}");
        }
    }

    [Fact]
    public void Replies_are_handed_over_in_arrival_order()
    {
        var http = new FakeHttp();
        var s = new Scheduler();
        var first = http.GetText("http://b/one");
        var second = http.GetText("http://b/two");
        var order = new List<string>();
        s.Start(Waiter(first, "one"));
        s.Start(Waiter(second, "two"));
        s.Tick(0.01f);
        // The second request is answered first, and each answer gets its own Pump and Tick, so the
        // list records arrival order rather than the order of sending.
        http.Reply(second, "2");
        http.Pump();
        s.Tick(0.01f);
        // A failure ends the wait just as a reply does; the routine tells them apart by Error,
        // which is null after a success.
        http.Fail(first);
        http.Pump();
        s.Tick(0.01f);
        Assert.Equal(["two", "one"], order);
        Assert.Null(second.Error);
        Assert.NotNull(first.Error);

        IEnumerator Waiter(HttpRequest request, string name)
        {
            yield return Wait.For(request);
            order.Add(name);
        }
    }

    [Fact]
    public void Time_scale_stops_and_slows_fixed_steps_frame_time_and_timed_waits_but_not_requests()
    {
        var s = new Scheduler();
        var http = new FakeHttp();
        var (steps, frameTime, timed, replied, frames) = (0, 0f, false, false, 0);
        s.OnFixedStep(() => steps++);
        s.OnFrame(dt => frameTime += dt);
        s.Start(Timed());
        var request = http.GetText("http://b/time");
        s.Start(Reply());
        s.Start(EveryFrame());

        // At scale 0 game time stands still, yet the routine waiting on the reply and the one that
        // yields NextFrame keep running.
        s.TimeScale = 0;
        http.Reply(request, "1");
        http.Pump();
        for (var i = 0; i < 100; i++) s.Tick(0.02f);
        Assert.Equal((0, 0f, false, true), (steps, frameTime, timed, replied));
        Assert.Equal(100, frames);

        // At half scale 100 ticks of 0.02 make 1.0 s of game time: 50 fixed steps, and still short
        // of the 1.5 s wait. The next 100 ticks bring it to 2.0 s and the wait ends.
        s.TimeScale = 0.5f;
        for (var i = 0; i < 100; i++) s.Tick(0.02f);
        Assert.Equal(50, steps);
        Assert.Equal(1f, frameTime, 3);
        Assert.False(timed);
        for (var i = 0; i < 100; i++) s.Tick(0.02f);
        Assert.True(timed);

        IEnumerator Timed()
        {
            yield return Wait.Seconds(1.5f);
            timed = true;
        }

        IEnumerator Reply()
        {
            yield return Wait.For(request);
            replied = true;
        }

        IEnumerator EveryFrame()
        {
            while (true)
            {
                frames++;
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void A_cancelled_callback_never_runs_again_even_when_it_cancels_itself()
    {
        var s = new Scheduler();
        var (fixedRuns, frameRuns, otherRuns) = (0, 0, 0);
        // Declared before the callback is registered, because the lambda must capture the variable
        // that will hold its own handle.
        Scheduled? self = null;
        var fixedStep = s.OnFixedStep(() => fixedRuns++);
        self = s.OnFrame(_ => { frameRuns++; self!.Cancel(); });
        s.OnFrame(_ => otherRuns++);
        s.Tick(0.02f);
        fixedStep.Cancel();
        for (var i = 0; i < 5; i++) s.Tick(0.02f);
        // Six ticks ran in all. The third count shows that a callback cancelling itself during the
        // pass does not make the one after it miss its turn.
        Assert.Equal((1, 1, 6), (fixedRuns, frameRuns, otherRuns));
        Assert.True(self.Cancelled && fixedStep.Cancelled);
    }

    /// <summary>
    /// Negative and NaN times count as zero. NaN deserves its own case because ordering comparisons
    /// with it are false, so a plain range check can let it through.
    /// </summary>
    [Theory]
    [InlineData(0.01, 0.01f)]
    [InlineData(10.0, Scheduler.MaxFrameTime)] // a stall counts as the cap, for the host and the game alike
    [InlineData(-1.0, 0f)]
    [InlineData(double.NaN, 0f)]
    public void Frame_times_are_capped_once(double raw, float counted) => Assert.Equal(counted, Scheduler.Capped(raw));

    [Fact]
    public void The_real_client_hands_completions_to_the_main_thread_queue_only()
    {
        using var http = new NetHttp();
        var r = http.GetText("http://127.0.0.1:1/unreachable");
        // Real sockets need real time, so this polls for up to 500 rounds of 10 ms, about 5
        // seconds at least, before the test gives up.
        for (var i = 0; i < 500 && !r.IsDone; i++)
        {
            Thread.Sleep(10);
            Assert.False(r.IsDone); // nothing completes until the main thread pumps
            http.Pump();
        }
        Assert.True(r.IsDone);
        Assert.NotNull(r.Error);
    }

    [Fact]
    public void Form_bodies_keep_field_order_and_encode_utf8()
    {
        // A space must become %20 rather than +, and é becomes its two UTF-8 bytes, %C3%A9.
        var body = NetHttp.Encode(Form.Of(("Id", "AB 12"), ("SaveFile", "{\"a\":\"é&=\"}")));
        Assert.Equal("Id=AB%2012&SaveFile=%7B%22a%22%3A%22%C3%A9%26%3D%22%7D", System.Text.Encoding.ASCII.GetString(body));

        // Long texts are encoded in pieces: a surrogate pair across a piece boundary, and a lone one, still match.
        var rng = new System.Random(3);
        // Mixes characters that stay as they are, reserved ones, and letters of two and three
        // UTF-8 bytes, so that pieces hold varying numbers of bytes. The fixed seed repeats the
        // same text on each run.
        var alphabet = "aZ9-._~ +&=%\"{}ёЖ中한\u00e9";
        var text = new string([.. Enumerable.Range(0, 40_000).Select(_ => alphabet[rng.Next(alphabet.Length)])]);
        // Replaces the two characters at 8191 and 8192 with one surrogate pair, so its halves fall
        // on either side of index 8192. The lone high surrogate is followed by "x", which cannot
        // complete it.
        text = text[..8191] + "😀" + text[8193..] + "\ud800x";
        var fields = Form.Of(("SaveFile", text), ("Coins", "7"));
        // Escaping the whole text in one call gives the reference that the piecewise encoding must
        // equal.
        var expected = "SaveFile=" + Uri.EscapeDataString(text) + "&Coins=7";
        Assert.Equal(expected, System.Text.Encoding.ASCII.GetString(NetHttp.Encode(fields)));

        // Large forms go gzip-compressed, small ones as they are; unpacked, both are the same form.
        var (packed, gzip) = NetHttp.Pack(fields);
        Assert.True(gzip);
        using var unpacked = new MemoryStream();
        using (var gz = new System.IO.Compression.GZipStream(new MemoryStream(packed), System.IO.Compression.CompressionMode.Decompress)) gz.CopyTo(unpacked);
        Assert.Equal(expected, System.Text.Encoding.ASCII.GetString(unpacked.ToArray()));
        var (small, smallPacked) = NetHttp.Pack(Form.Of(("Id", "AB 12"), ("SaveFile", "{\"a\":\"é&=\"}")));
        Assert.False(smallPacked);
        // The small form must come out byte for byte as Encode made it.
        Assert.Equal(body, small);
    }
}
