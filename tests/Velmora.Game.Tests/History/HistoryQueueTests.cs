/*
 * Checks the play history queue, which holds entries in memory and in a file until the backend has
 * taken them. The first test plays two real openings and compares the queued entries with what was
 * on screen. The second builds PlayHistory twice over one folder to act out a restart, then drives
 * the scheduler and the fake backend by hand until the queue is empty.
 */
using Velmora.Game.Cases;
using Velmora.Game.History;
using Velmora.Game.Online;
using Velmora.Game.Platform;
using Velmora.Game.State;
using Velmora.Game.Testing;
using static Velmora.Game.Tests.Cases.CaseFixture;
using Velmora.Protocol;

namespace Velmora.Game.Tests.History;

public class HistoryQueueTests
{
    [Fact]
    public void Kept_and_sold_openings_are_queued_with_what_the_player_saw()
    {
        var g = NewGame();
        // Replies are held back, so the entries stay in Pending where the test can read them.
        g.Http.Hold = true;
        // Enough for two openings at 2000 each.
        g.Settings.SetInt(Keys.Coins, 5000);
        g.World.Menu.caseandshop();
        foreach (var keep in new[] { true, false })
        {
            g.Press("case8");
            g.Press("opencasebut8");
            Script(g, 3.1f, _ => 500);
            g.Press("podtvok");
            RunToDrop(g);
            // Picture and price are taken before the button is pressed, while the drop is still on
            // show.
            var picture = CaseScript.PictureOf(Cs.hit2!);
            var sale = Cs.sellcost;
            g.Press(keep ? "savebttn" : "sellbttn");

            var e = g.World.History.Pending[^1];
            var odds = Cs.Odds(8).Item(picture, 2)!;
            Assert.Equal((HistoryKind.Open, 8, 2000L, HistoryPay.Paid), (e.Kind, e.Case, e.Charged, e.Pay));
            Assert.Equal((picture, 2, false), (e.Item, e.Tier, e.StatTrack)); // r = 500 is a blue tile in case 8
            // The value is noted for both outcomes, but only a sale gains coins.
            Assert.Equal((keep ? HistoryOutcome.Kept : HistoryOutcome.Sold, (long)sale, keep ? 0L : sale), (e.Outcome, e.Value, e.Gained));
            Assert.Equal(odds.Chance, e.Chance);
            Assert.Equal(new DateTimeOffset(g.Clock.Now).ToUnixTimeMilliseconds(), e.Time);
            Assert.Equal(g.Settings.GetString(Keys.googleid), e.Account);
        }
        Assert.Equal(2, g.World.History.Pending.Select(e => e.Uid).Distinct().Count());
    }

    [Fact]
    public void The_queue_file_brings_back_whole_entries_and_a_refused_entry_does_not_hold_the_rest()
    {
        var folder = new MemoryFolder();
        // Nothing is answered in the first run, so both entries are still queued when it ends.
        var platform = new GamePlatform { Clock = new VirtualClock(), Http = new FakeHttp { Hold = true }, Device = new FakeDevice(), Data = folder };
        platform.Settings.SetString(Keys.googleid, "P");
        var history = new PlayHistory(platform, new Scheduler());
        history.RecordRoulette(100, 180);
        history.RecordPurchase("knife_a", 5, true, 9000, 4500);
        // The game was killed in the middle of writing a third line.
        folder.Append(PlayHistory.QueueFile, "Account=P&Uid=torn&Kind=op");

        var http = new FakeHttp();
        var log = new MemoryLog();
        var again = new GamePlatform { Clock = new VirtualClock(), Http = http, Device = new FakeDevice(), Data = folder, Log = log };
        again.Settings.SetString(Keys.googleid, "P");
        var scheduler = new Scheduler();
        var restarted = new PlayHistory(again, scheduler);
        // The restart restores the whole entries in order and drops the half-written line from the
        // file as well.
        Assert.Equal(history.Pending, restarted.Pending);
        Assert.DoesNotContain("torn", folder.Read(PlayHistory.QueueFile));

        // Two entries together are refused with the first one named, while a single entry is
        // accepted. The queue must therefore drop the roulette entry and send the purchase again
        // alone.
        http.On(Routes.History, r => r.Fields.Count(f => f.Key == "Uid") == 2
            ? (400, "Entry 1: The field Charged must be a whole number from 0 to 1000000000000.")
            : (200, """{"added":1,"last":1}"""));
        // Bounded, so a queue that never empties fails the test instead of hanging it.
        for (var i = 0; i < 10 && restarted.Pending.Count > 0; i++)
        {
            scheduler.Tick(0.3f);
            http.Pump();
        }
        Assert.Empty(restarted.Pending);
        // Exactly two requests, one with both entries and one with the survivor. The counts are
        // sorted, so the order of the list does not matter.
        Assert.Equal(["1", "2"], http.To(Routes.History).Select(r => r.Fields.Count(f => f.Key == "Uid").ToString()).Order());
        Assert.Equal("knife_a", http.Last(Routes.History).Field("Item"));
        Assert.True(log.Has("History: the backend refused an entry"));
        Assert.Equal("", folder.Read(PlayHistory.QueueFile));
    }
}
