/*
 * Plays thirty case openings in a full game run, records the resulting HistoryEntry values, and
 * compares them with what the History screen displays. Play advances the game until a condition
 * holds, Find and Text read the scene, and SeesAll walks the three pages and the totals. The same
 * check runs in the first game, in a new run under the same device name, and under a second device
 * name. The first run must empty its pending queue before it is disposed, since the later runs are
 * checked against the same list.
 */
using System.Globalization;
using Velmora.Game.Cases;
using Velmora.Game.History;
using Velmora.Game.Platform;
using Velmora.Game.Progression;
using Velmora.Game.Screens;
using Velmora.Game.Shop;
using Velmora.Server.Testing;

namespace Velmora.Server.Tests;

/// <summary>The History screen of the whole game against the real server, after a restart and on a second machine.</summary>
[Collection(CloudSaveTests.Game)]
public class HistoryScreenTests
{
    private const string Player = "history-player-30";

    /// <summary>
    /// The player id is the same for whichever device name is passed, which is what lets a second
    /// machine show the first one's history.
    /// </summary>
    private static CloudSaveTests.Run Machine(TestBackend b, string device) =>
        new(b.Url, device, r => new BackendGameServices(r.Http, r.Config, r.Log, Player, "Mira"));

    /// <summary>
    /// Steps the game by 0.1 s per pass with about a millisecond of real waiting, so game time runs
    /// far ahead of the clock. The limit of 60 seconds is real time, and what names the step that
    /// got stuck.
    /// </summary>
    private static async Task Play(CloudSaveTests.Run run, Func<bool> until, string what)
    {
        var stop = DateTime.UtcNow.AddSeconds(60);
        while (!until())
        {
            Assert.True(DateTime.UtcNow < stop, "timed out waiting for: " + what);
            run.World.Tick(0.1f);
            await Task.Delay(1);
        }
    }

    private static SceneObject Find(CloudSaveTests.Run run, string name) => run.World.Screen.Root.Find(name) ?? throw new InvalidOperationException(name);
    /// <summary>
    /// Walks the path one name at a time: "hrow0/main" finds hrow0 from the root and then main
    /// below it, so equally named labels in other rows are not picked up.
    /// </summary>
    private static string Text(CloudSaveTests.Run run, string path) =>
        path.Split('/').Aggregate(run.World.Screen.Root, (o, n) => o.Find(n) ?? throw new InvalidOperationException(path)).GetInChildren<Label>()!.Text;

    /// <summary>Opens the History screen and reads the three pages of ten and the totals.</summary>
    private static async Task SeesAll(CloudSaveTests.Run run, IReadOnlyList<HistoryEntry> played)
    {
        Find(run, "historybutton").Require<Button>().Click();
        string Expected(HistoryEntry e) => "Recruit Crate: " + Knifeshop.knifeshop.DisplayNameOf(e.Item);
        var newestFirst = played.Reverse().ToList();
        for (var page = 0; page < 3; page++)
        {
            var first = Expected(newestFirst[page * 10]);
            // A page is filled some ticks after the click, so wait for its first row to show the
            // expected entry before comparing the rest.
            await Play(run, () => Find(run, "hrow0").Active && Text(run, "hrow0/main") == first, $"page {page + 1}");
            for (var i = 0; i < HistoryScreen.PageSize; i++)
                Assert.Equal(Expected(newestFirst[page * 10 + i]), Text(run, $"hrow{i}/main"));
            // Thirty entries make three pages of ten: the older button shows on the first two and
            // must be gone on the last.
            Assert.Equal(page < 2, Find(run, "historyolder").Active);
            if (page < 2) Find(run, "historyolder").Require<Button>().Click();
        }
        string C(long v) => v.ToString("#,0", CultureInfo.InvariantCulture);
        // The openings all use case 0, and the screen must report nothing spent on them.
        Assert.Equal("0", Text(run, "totalSpent/value"));
        Assert.Equal(C(played.Sum(e => e.Gained)), Text(run, "totalBack/value"));
        Assert.Equal(C(played.Sum(e => e.KeptValue)), Text(run, "totalKept/value"));
        Assert.StartsWith("Luckier than ", Text(run, "luckline"));
        Assert.Equal(30, Find(run, "profitchart").Children.Count(c => c.Name == "segment"));
        Find(run, "historypanel").Find("close")!.Require<Button>().Click();
        Assert.False(Find(run, "historypanel").Active);
    }

    [Theory, Backend(BackendAttribute.Sqlite)]
    public async Task Thirty_openings_show_with_their_totals_after_a_restart_and_on_a_second_machine(string backend)
    {
        await using var b = await TestBackend.StartAsync(backend);
        var played = new List<HistoryEntry>();
        using (var first = Machine(b, "machine-one"))
        {
            await first.SignIn(RankManager.GameServicesMethod);
            for (var i = 0; i < 30; i++)
            {
                CaseScript.cs.caseBttn(0);
                await Play(first, () => CaseScript.cs.dropPan.Active, "drop " + (i + 1));
                // Sells on i = 0, 3, ... 27, giving 10 sold and 20 kept, so both the gained and
                // the kept totals have something to add up.
                if (i % 3 == 0) CaseScript.cs.Sellknife(); else CaseScript.cs.SaveKnife();
                // Must be read before the next tick: entries leave Pending once they are sent.
                played.Add(first.World.History.Pending[^1]);
            }
            await Play(first, () => first.World.History.Pending.Count == 0, "the history sent");
            await SeesAll(first, played);
        }
        using (var restarted = Machine(b, "machine-one"))
        {
            await restarted.SignIn(RankManager.GameServicesMethod);
            await SeesAll(restarted, played);
        }
        using var other = Machine(b, "machine-two");
        await other.SignIn(RankManager.GameServicesMethod);
        await SeesAll(other, played);
    }
}
