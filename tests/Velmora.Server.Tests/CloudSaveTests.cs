/*
 * Drives the whole game against a real backend that each test starts for itself, to prove that
 * what a player earns reaches the server and returns on a later start. A Run builds one GameWorld,
 * and the tests then act on it through static controllers such as RankManager.rankManager and
 * SaveWeapon.saveWeapon, so the first Run is disposed before the second is built. The world
 * advances only when a test ticks it, mostly inside Until. The usual order is therefore backend,
 * Run, SignIn, some play, Until for the server's reply, and only then the assertions.
 */
using Velmora.Game;
using Velmora.Game.Items;
using Velmora.Game.Online;
using Velmora.Game.Platform;
using Velmora.Game.Progression;
using Velmora.Game.Shop;
using Velmora.Game.State;
using Velmora.Server.Testing;

namespace Velmora.Server.Tests;

/// <summary>
/// The whole game against the real server: sign in, play, start a fresh run (the settings store
/// is emptied at every start) and find the player's things back.
/// </summary>
[Collection(CloudSaveTests.Game)]
public class CloudSaveTests
{
    // The game's controllers sit in static fields: one run at a time.
    public const string Game = "game runs";

    /// <summary>
    /// The id decides which account a device sign-in opens, so two runs given the same id meet the
    /// same server record.
    /// </summary>
    private sealed class Device(string id) : IDevice
    {
        public string DeviceId => id;
        public string SystemLanguage => "English";
        public bool NetworkReachable => true;
        public bool KeepAwake { get; set; }
        public int TargetFrameRate { get; set; }
    }

    internal sealed class Lines : ILog
    {
        public readonly List<string> All = [];
        /// <summary>
        /// Write and Has take the same lock, because List&lt;T&gt; does not allow a search while
        /// another thread adds. Has compares whole lines and stays true once a line is in, so it
        /// cannot tell a second identical reply from the first.
        /// </summary>
        public void Write(string line) { lock (All) All.Add(line); }
        public bool Has(string line) { lock (All) return All.Contains(line); }
    }

    /// <summary>One run of the game: a fresh world on the real HTTP client.</summary>
    internal sealed class Run : IDisposable
    {
        public readonly NetHttp Http = new();
        public readonly Lines Log = new();
        public readonly GameWorld World;

        /// <summary>
        /// The services come as a factory because they may need this run's own Http, Log and
        /// Config. Field initialisers have already filled the first two, and Config is assigned
        /// before the call; World is still null when the factory runs.
        /// </summary>
        public Run(string backendUrl, string deviceId, Func<Run, IGameServices>? services = null)
        {
            var config = new GameConfig { BackendUrl = backendUrl, PromoBackendUrl = backendUrl, MaintenanceUrl = backendUrl + "/velmora/maintenance" };
            Config = config;
            World = new GameWorld(new GamePlatform
            {
                Clock = new VirtualClock(), Http = Http, Random = new SeededRandom(7), Log = Log, Device = new Device(deviceId),
                GameServices = services?.Invoke(this) ?? new NoGameServices(), Config = config,
            });
        }

        public GameConfig Config { get; }
        public SettingsStore Prefs => World.Platform.Settings;

        /// <summary>
        /// Tests the condition before ticking, so a condition that already holds costs no game
        /// time. Each pass gives the world 0.01 s of game time, and the short delay lets pending
        /// HTTP work move on. The 60 s limit is wall-clock time, and passing it fails the test with
        /// the name of what was awaited.
        /// </summary>
        public async Task Until(Func<bool> condition, string what)
        {
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!condition())
            {
                Assert.True(DateTime.UtcNow < until, "timed out waiting for: " + what);
                World.Tick(0.01f);
                await Task.Delay(1);
            }
        }

        /// <summary>
        /// Works once per run, at the start: it requires the sign-in panel to be showing, and
        /// returns when the panel has closed, by which time the restored values can be read.
        /// </summary>
        public async Task SignIn(int method = RankManager.DeviceMethod)
        {
            Assert.True(RankManager.rankManager.autpan.Visible, "the sign-in panel covers the game at start");
            RankManager.rankManager.Aut(method);
            await Until(() => !RankManager.rankManager.autpan.Active, "the restore to close the sign-in panel");
        }

        public void Dispose() => Http.Dispose();
    }

    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task Coins_items_rank_and_counters_come_back_after_a_restart(string backend)
    {
        await using var b = await TestBackend.StartAsync(backend);
        const string deviceId = "5d41402abc4b2a76b9719d911017c592";
        string[] kept;

        using (var first = new Run(b.Url, deviceId))
        {
            // A save before the sign-in goes with an empty id and changes nothing on the server.
            SaveLoad.saveload.Saving();
            await first.Until(() => first.Log.Has("SAVE Сервер ответил: no account id"), "the early upload");
            // The refusal stays in the log: the player sees no error panel for it.
            Assert.False(DBManager.dBManager.errorpan.Active);

            await first.SignIn();
            Assert.Equal(deviceId.ToUpperInvariant(), first.Prefs.GetString(Keys.googleid));

            // Play: coins, counters and rank move, two items are kept; each keep saves and uploads.
            first.Prefs.SetInt(Keys.Coins, 4321);
            first.Prefs.SetInt(Keys.CaseCount, 17);
            first.Prefs.SetInt(Keys.Roulette, 250);
            first.Prefs.SetInt(Keys.Rank, 4);
            first.Prefs.SetInt(Keys.Exp, 1500);
            var catalogue = Knifeshop.knifeshop.knifelist.Where(k => !k.bought).ToList();
            kept = [catalogue[3].SpriteName, catalogue[40].SpriteName];
            SaveWeapon.saveWeapon.SavingWeap2(kept[0], false);
            SaveWeapon.saveWeapon.SavingWeap2(kept[1], true);
            // Counts replies rather than using Has, since one "saved" would satisfy that. The
            // early upload was answered with a different line and does not count. Leaving sooner
            // would dispose the HTTP client with an upload still open.
            await first.Until(() => first.Log.All.Count(l => l == "SAVE Сервер ответил: saved") == 2, "both uploads");
            Assert.False(DBManager.dBManager.errorpan.Active);
        }

        using var second = new Run(b.Url, deviceId);
        // Zero before the sign-in proves that the 4321 below comes from the server and not from
        // leftover settings.
        Assert.Equal(0, second.Prefs.GetInt(Keys.Coins));
        await second.SignIn();
        Assert.Equal(4321, second.Prefs.GetInt(Keys.Coins));
        Assert.Equal(17, second.Prefs.GetInt(Keys.CaseCount));
        Assert.Equal(250, second.Prefs.GetInt(Keys.Roulette));
        Assert.Equal(4, second.Prefs.GetInt(Keys.Rank));
        Assert.Equal(1500, second.Prefs.GetInt(Keys.Exp));
        // Sequences compare in order, so the items must return in the order they were kept, and
        // the flags below must line up with them.
        Assert.Equal(kept, SaveWeapon.saveWeapon.invitems.Select(i => i.SpriteName));
        Assert.Equal([false, true], SaveWeapon.saveWeapon.invitems.Select(i => i.stattrack));
        Assert.Equal(2, second.Prefs.GetInt(Keys.WeapCount));
    }

    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task A_hundred_thousand_item_inventory_saves_and_comes_back_verbatim(string backend)
    {
        await using var b = await TestBackend.StartAsync(backend);
        const string deviceId = "hundred-thousand";
        string record;

        using (var first = new Run(b.Url, deviceId))
        {
            await first.SignIn();
            // The day number arrives on its own after the sign-in and goes into every save: wait for it here and
            // below, so both saves carry it whichever reply comes first.
            await first.Until(() => SaveLoad.CurrentDay != null, "the day number");
            var catalogue = Knifeshop.knifeshop.knifelist.Where(k => !k.bought).ToList();
            var items = SaveWeapon.saveWeapon.invitems;
            // Filling the list directly avoids a save and upload per item. The fields vary with i:
            // item 12 gets its catalogue price plus 3 and a true flag, item 13 plus 4 and false.
            for (var i = 0; i < 100_000; i++)
            {
                var k = catalogue[i % catalogue.Count];
                items.Add(new InvWeapon(k.SpriteName, i, k.type, k.weapName, k.knifePrice + i % 9, i % 4 == 0));
            }
            first.Prefs.SetInt(Keys.Rank, 1);
            // The last one comes as a kept drop does: save, upload, rebuild.
            SaveWeapon.saveWeapon.SavingWeap2(catalogue[5].SpriteName, true);
            await first.Until(() => first.Log.Has("SAVE Сервер ответил: saved"), "the upload");
            Assert.False(DBManager.dBManager.errorpan.Active);
            record = first.Prefs.GetString(Keys.SaveData);
            // Guards against a hollow pass with a short record: the limit works out at about 100
            // characters for each of the 100,001 items.
            Assert.True(record.Length > 10_000_000, $"a record of {record.Length} characters");
        }
        Assert.Equal(record, await b.RecordOf(deviceId.ToUpperInvariant()));

        using var second = new Run(b.Url, deviceId);
        await second.SignIn();
        Assert.Equal(record, second.Prefs.GetString(Keys.SaveData));
        await second.Until(() => SaveLoad.CurrentDay != null, "the day number");
        Assert.Equal(100_001, SaveWeapon.saveWeapon.invitems.Count);
        Assert.Equal(100_001, second.Prefs.GetInt(Keys.WeapCount));
        // Saved again unchanged, the record is the same text to the character.
        SaveLoad.saveload.Saving();
        // Read with no wait in between, so Saving has to write the local record before it returns.
        Assert.Equal(record, second.Prefs.GetString(Keys.SaveData));
    }

    [Theory, Backend(BackendAttribute.Sqlite)]
    public async Task The_game_services_stand_in_keeps_achievements_and_the_board_on_the_server(string backend)
    {
        await using var b = await TestBackend.StartAsync(backend);
        BackendGameServices? services = null;
        // The lambda runs inside the Run constructor, so services is set before the body starts.
        // The account id comes from these services, not from the device id.
        using (var run = new Run(b.Url, "ignored", r => services = new BackendGameServices(r.Http, r.Config, r.Log, "local-e2e-1", "Mira")))
        {
            await run.SignIn(RankManager.GameServicesMethod);
            Assert.Equal("local-e2e-1", run.Prefs.GetString(Keys.googleid));

            // A promotion reports its achievement; the server keeps it and the player climbs the board.
            run.Prefs.SetInt(Keys.Rank, 1);
            run.Prefs.SetInt(Keys.Exp, 1000);
            RankManager.rankManager.Levels();
            var id = RankManager.rankManager.achiv1;
            await run.Until(() => run.Log.Has("Получено достижение: " + id), "the achievement report");

            RankManager.rankManager.AchivBut();
            await run.Until(() => ServiceScreens.Instance.AchievementsPanel.Active, "the achievements screen");
            var rows = ServiceScreens.Instance.AchievementsList.Children;
            Assert.Equal(17, rows.Count);
            Assert.Equal("Unlocked", rows[0].Child("state").Get<Label>()!.Text);
            Assert.Equal("Locked", rows[1].Child("state").Get<Label>()!.Text);

            // The unlock's score goes up after its confirmation: read the board once the server holds it.
            var until = DateTime.UtcNow.AddSeconds(60);
            // Asks the server directly, outside the game, while ticking the world so that the
            // score can still be sent. Opening the screen earlier could show a board without the
            // player.
            while (!(await b.Post("/velmora/db/leaderboardtop.php", ("Board", BackendGameServices.Board), ("Count", "10"))).Text.Contains("Mira"))
            {
                Assert.True(DateTime.UtcNow < until, "timed out waiting for the score on the board");
                run.World.Tick(0.01f);
            }

            services!.ShowLeaderboard();
            await run.Until(() => ServiceScreens.Instance.LeaderboardPanel.Active, "the leaderboard screen");
            // Single also fails on a second row, so the board must hold this player alone.
            var top = ServiceScreens.Instance.LeaderboardList.Children.Single();
            Assert.Equal("Mira", top.Child("name").Get<Label>()!.Text);
            Assert.Equal("1", top.Child("score").Get<Label>()!.Text);
        }
        // Asked after the run is disposed, so the answer comes from the server's own data.
        var (status, list) = await b.Post("/velmora/db/achivlist.php", ("Id", "local-e2e-1"));
        Assert.Equal(200, status);
        Assert.Contains("\"progress\":100", list);
    }
}
