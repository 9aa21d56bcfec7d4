using Velmora.Server.Testing;

namespace Velmora.Server.Tests;

/// <summary>The server as its own process, killed hard in the middle of a stream of uploads.</summary>
public class DurabilityTests
{
    private static readonly (string, string) NoWarmUp = ("VELMORA_WARM_UP", "off");

    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task The_warm_up_before_ready_leaves_no_record_behind(string backend)
    {
        await using var db = await TestDatabase.CreateAsync(backend);
        using (var server = ServerProcess.Start(db.Database))
        {
            using var client = new HttpClient();
            using var form = new FormUrlEncodedContent([new("Id", "warm-up"), new("SaveFile", "")]);
            using var reply = await client.PostAsync(server.Url + "/velmora/db/lognew.php", form);
            Assert.Equal("", await reply.Content.ReadAsStringAsync());
        }
        Assert.Equal(0, await db.CountRecordsAsync());
    }

    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task Every_answered_upload_survives_a_killed_server(string backend)
    {
        await using var db = await TestDatabase.CreateAsync(backend);
        const int players = 6;
        var answered = new int[players];
        var sent = new int[players];
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };

        for (var round = 0; round < 4; round++)
        {
            // Restarted many times over: the warm-up would only make the rounds slower.
            using var server = ServerProcess.Start(db.Database, NoWarmUp);
            using var stop = new CancellationTokenSource();
            // Each player streams uploads one after another, as the game's client does per URL.
            var streams = Enumerable.Range(0, players).Select(p => Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    var next = sent[p] + 1;
                    sent[p] = next;
                    var record = Records.Make(next, items: 50 + p * 200);
                    using var form = new FormUrlEncodedContent([new("Id", $"player-{p}"), new("SaveFile", record), new("LastSeen", ""), new("Coins", next.ToString())]);
                    try
                    {
                        using var reply = await client.PostAsync(server.Url + "/velmora/db/getdata.php", form, stop.Token);
                        if (reply.IsSuccessStatusCode && await reply.Content.ReadAsStringAsync() == "saved") answered[p] = next;
                        else return;
                    }
                    catch (Exception e) when (e is HttpRequestException or OperationCanceledException) { return; }
                }
            })).ToArray();

            // Kill once every player has had answers (a loaded machine may be slow to start), at a different moment each round.
            var start = answered.ToArray();
            var until = DateTime.UtcNow.AddSeconds(30);
            while (Enumerable.Range(0, players).Any(p => answered[p] < start[p] + 2) && DateTime.UtcNow < until && streams.All(t => !t.IsCompleted))
                await Task.Delay(20);
            await Task.Delay(50 + round * 70);
            server.Kill();
            await stop.CancelAsync();
            await Task.WhenAll(streams);
            for (var p = 0; p < players; p++) Assert.True(answered[p] >= start[p] + 2, $"player {p}: too few uploads answered before the kill");

            using var restarted = ServerProcess.Start(db.Database, NoWarmUp);
            for (var p = 0; p < players; p++)
            {
                using var form = new FormUrlEncodedContent([new("Id", $"player-{p}"), new("SaveFile", "")]);
                using var reply = await client.PostAsync(restarted.Url + "/velmora/db/lognew.php", form);
                var stored = Records.Marker(await reply.Content.ReadAsStringAsync());
                // The answered upload is there; at most the one in flight at the kill went further.
                Assert.InRange(stored, answered[p], sent[p]);
                answered[p] = sent[p] = stored;
            }
            restarted.Kill();
        }
    }
}
