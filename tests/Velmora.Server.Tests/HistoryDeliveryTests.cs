using System.Text.Json;
using Velmora.Game.History;
using Velmora.Game.Platform;
using Velmora.Game.State;
using Velmora.Protocol;
using Velmora.Server.Testing;

namespace Velmora.Server.Tests;

/// <summary>The game's history queue against the real backend: nothing lost, nothing twice, in the order played.</summary>
public class HistoryDeliveryTests
{
    private sealed class Device : IDevice
    {
        public string DeviceId => "history-device";
        public string SystemLanguage => "English";
        public bool NetworkReachable => true;
        public bool KeepAwake { get; set; }
        public int TargetFrameRate { get; set; }
    }

    /// <summary>One run of the game's history: its queue over the data folder, its scheduler and its HTTP client.</summary>
    private sealed class Run : IDisposable
    {
        private readonly NetHttp http = new();
        private readonly Scheduler scheduler = new();
        public readonly PlayHistory History;

        public Run(string url, IDataFolder folder)
        {
            var platform = new GamePlatform
            {
                Clock = new VirtualClock(DateTime.Now), Http = http, Device = new Device(), Data = folder,
                Config = new GameConfig { BackendUrl = url },
            };
            platform.Settings.SetString(Keys.googleid, "H1");
            History = new PlayHistory(platform, scheduler);
        }

        public void Opening(int n) => History.RecordOpening(3, 200, HistoryPay.Paid, "item" + n, n % 6, false, HistoryOutcome.Kept, n, 0.01);

        public async Task Run1(double seconds)
        {
            for (var t = 0.0; t < seconds; t += 0.1)
            {
                http.Pump();
                scheduler.Tick(0.1f);
                await Task.Delay(2);
            }
        }

        public async Task UntilSent()
        {
            var until = DateTime.UtcNow.AddSeconds(60);
            while (History.Pending.Count > 0)
            {
                Assert.True(DateTime.UtcNow < until, $"{History.Pending.Count} entries still waiting");
                await Run1(0.1);
            }
        }

        public void Dispose() => http.Dispose();
    }

    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task Queued_entries_reach_the_backend_once_each_in_order_across_a_killed_backend_and_a_restarted_game(string backend)
    {
        await using var db = await TestDatabase.CreateAsync(backend);
        var server = ServerProcess.Start(db.Database);
        using (var client = new HttpClient())
            await client.PostAsync(server.Url + "/velmora/db/regcase.php", new FormUrlEncodedContent([new("Id", "H1"), new("SaveFile", "")]));
        var disk = new MemoryFolder();

        var game = new Run(server.Url, disk);
        for (var n = 1; n <= 10; n++) game.Opening(n);
        await game.UntilSent();

        // The backend is killed with a batch on its way (taken or not, the game cannot know); the game plays
        // on and its entries wait in the queue file.
        for (var n = 11; n <= 15; n++) game.Opening(n);
        await game.Run1(0.1);
        server.Kill();
        server.Dispose();
        for (var n = 16; n <= 20; n++) game.Opening(n);
        await game.Run1(3);
        Assert.InRange(game.History.Pending.Count, 5, 10);
        var before = disk.Read(PlayHistory.QueueFile)!;
        Assert.Equal(game.History.Pending.Count, before.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        game.Dispose();

        // The backend comes back and the game starts again from the queue file.
        server = ServerProcess.Start(db.Database);
        var url = server.Url;
        try
        {
            using (var restarted = new Run(url, disk))
            {
                Assert.Equal(before.Count(c => c == '\n'), restarted.History.Pending.Count);
                await restarted.UntilSent();
                Assert.Equal("", disk.Read(PlayHistory.QueueFile));
            }
            // Killed after the backend took them but before the file said so: the same entries go again.
            disk.Replace(PlayHistory.QueueFile, before);
            using (var again = new Run(url, disk))
            {
                again.Opening(21);
                await again.UntilSent();
            }

            using var http = new HttpClient();
            var reply = await http.PostAsync(url + "/velmora/api/history/page", new FormUrlEncodedContent([new("Id", "H1"), new("Limit", "100")]));
            var entries = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("entries").EnumerateArray().Reverse().ToList();
            Assert.Equal(Enumerable.Range(1, 21).Select(n => "item" + n), entries.Select(e => e.GetProperty("item").GetString()));
            Assert.Equal(Enumerable.Range(1, 21).Select(n => (long)n), entries.Select(e => e.GetProperty("seq").GetInt64()));
        }
        finally
        {
            server.Dispose();
        }
    }
}
