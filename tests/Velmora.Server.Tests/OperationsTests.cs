using System.Text.Json;
using System.Text.RegularExpressions;
using Velmora.Protocol;
using Velmora.Server.Testing;

namespace Velmora.Server.Tests;

/// <summary>What an operator watches: liveness, readiness with its reasons, Prometheus metrics that move, and JSON
/// log lines that never hold an account id or a record.</summary>
public partial class OperationsTests
{
    private static async Task<JsonElement> Ready(HttpClient client, int status)
    {
        using var reply = await client.GetAsync("/readyz");
        var text = await reply.Content.ReadAsStringAsync();
        Assert.True((int)reply.StatusCode == status, $"/readyz: {(int)reply.StatusCode} {text}");
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>The value of the first series of <paramref name="metric"/> whose labels hold all of <paramref name="labels"/>; 0 when none.</summary>
    private static async Task<double> Sample(HttpClient client, string metric, params string[] labels)
    {
        var text = await client.GetStringAsync("/metrics");
        var line = text.Split('\n').FirstOrDefault(l => (l.StartsWith(metric + "{", StringComparison.Ordinal) || l.StartsWith(metric + " ", StringComparison.Ordinal))
                                                        && labels.All(l.Contains));
        return line == null ? 0 : double.Parse(line[(line.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
    }

    private static async Task Upload(HttpClient client, string id, int marker)
    {
        using var form = new FormUrlEncodedContent([new("Id", id), new("SaveFile", Records.Make(marker)), new("LastSeen", "0"), new("Coins", "1")]);
        using var reply = await client.PostAsync("/velmora/db/getdata.php", form);
        Assert.Equal(200, (int)reply.StatusCode);
    }

    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task Health_readiness_and_metrics_answer_and_the_counters_move(string backend)
    {
        await using var db = await TestDatabase.CreateAsync(backend);
        // Its own process: the figures are this server's alone, not those of every test server in this one. It warms
        // up, as run for players, and its warm-up's requests are no player's: they are not counted.
        using var server = ServerProcess.Start(db.Database);
        using var client = new HttpClient { BaseAddress = new Uri(server.Url) };

        Assert.Equal("ok", await client.GetStringAsync(Routes.Alive));
        var ready = await Ready(client, 200);
        Assert.True(ready.GetProperty("ready").GetBoolean());
        Assert.Equal(("ok", "ok"), (ready.GetProperty("storage").GetString(), ready.GetProperty("writer").GetString()));
        Assert.True(ready.GetProperty("store_bytes").GetInt64() > 0);
        if (backend == BackendAttribute.Sqlite) Assert.True(ready.GetProperty("free_bytes").GetInt64() > 0);

        const string requests = "http_server_request_duration_seconds_count";
        string[] uploads = ["http_response_status_code=\"200\"", $"http_route=\"{Routes.Upload}\""];
        var before = await Sample(client, requests, uploads);
        Assert.Equal(0, before);
        var batches = await Sample(client, "velmora_writer_batch_size_count");
        for (var i = 0; i < 5; i++) await Upload(client, $"p{i}", i);
        await using (var peer = await ChatPeer.ConnectAsync(server.Url, "Ann"))
        {
            await peer.Subscribe(0);
            Assert.Null(await peer.Publish("hello"));
            for (var i = 0; i < 12; i++) await peer.Publish($"spam {i}");
        }
        // The exporter keeps a scrape for 300 ms: one made later sees the requests.
        await Task.Delay(500);
        Assert.Equal(before + 5, await Sample(client, requests, uploads));
        Assert.True(await Sample(client, "velmora_writer_batch_size_count") >= batches + 5);
        Assert.True(await Sample(client, "velmora_storage_commit_duration_seconds_count") >= 5);
        Assert.True(await Sample(client, "velmora_chat_messages_total") >= 2);
        Assert.True(await Sample(client, "velmora_chat_refusals_total", "reason=\"too-fast\"") >= 1);
        Assert.True(await Sample(client, "velmora_storage_size_bytes") > 0);
    }

    [Fact]
    public async Task Readiness_names_a_stalled_writer_and_a_disk_short_of_room()
    {
        await using var db = await TestDatabase.CreateAsync(BackendAttribute.Sqlite);
        await using var host = await BackendHost.StartAsync(new BackendOptions
        {
            Database = db.Database, MinFreeDiskBytes = long.MaxValue, WriterStallLimit = TimeSpan.FromSeconds(0.5),
        });
        using var client = new HttpClient { BaseAddress = new Uri(host.BaseUrl) };
        var low = await Ready(client, 503);
        Assert.Contains("less than the", low.GetProperty("disk").GetString());
        Assert.Equal("ok", low.GetProperty("writer").GetString());

        Task<HttpResponseMessage> upload;
        await using (await db.HoldWriteLockAsync())
        {
            using var form = new FormUrlEncodedContent([new("Id", "p"), new("SaveFile", Records.Make(1)), new("LastSeen", "0"), new("Coins", "1")]);
            upload = client.PostAsync("/velmora/db/getdata.php", form);
            await Task.Delay(1500);
            var stalled = await Ready(client, 503);
            Assert.StartsWith("stalled", stalled.GetProperty("writer").GetString());
            Assert.Equal("ok", stalled.GetProperty("storage").GetString());
        }
        // The lock goes, the upload is taken and the writer is well again.
        Assert.Equal(200, (int)(await upload).StatusCode);
        Assert.Equal("ok", (await Ready(client, 503)).GetProperty("writer").GetString());
    }

    [Fact]
    public async Task Json_log_lines_name_route_status_and_a_hashed_account_but_never_the_account_or_its_record()
    {
        await using var db = await TestDatabase.CreateAsync(BackendAttribute.Sqlite);
        const string account = "secret-account-7f3c9";
        var record = Records.Make(424242);
        // Warmed up, as run for players: the warm-up's own requests leave no lines.
        using var server = ServerProcess.Start(db.Database, ("VELMORA_LOG_FORMAT", "json"));
        using var client = new HttpClient { BaseAddress = new Uri(server.Url) };
        using (var form = new FormUrlEncodedContent([new("Id", account), new("SaveFile", record), new("LastSeen", "0"), new("Coins", "1")]))
            Assert.Equal(200, (int)(await client.PostAsync("/velmora/db/getdata.php", form)).StatusCode);
        using (var form = new FormUrlEncodedContent([new("Id", account), new("SaveFile", "not json")]))
            Assert.Equal(400, (int)(await client.PostAsync("/velmora/db/lognew.php", form)).StatusCode);
        await Task.Delay(500);
        var lines = server.Output.ToArray();

        var requests = lines.Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("Category").GetString() == "Velmora.Server.Requests")
            .Select(e => e.GetProperty("State")).ToList();
        Assert.Equal([("/velmora/db/getdata.php", 200), ("/velmora/db/lognew.php", 400)],
            requests.Select(s => (s.GetProperty("Route").GetString(), s.GetProperty("Status").GetInt32())));
        var hashes = requests.Select(s => s.GetProperty("Account").GetString()!).Distinct().ToList();
        Assert.Matches(Hex16(), Assert.Single(hashes));
        Assert.All(lines, l => Assert.DoesNotContain(account, l));
        Assert.All(lines, l => Assert.DoesNotContain("424242", l));
    }

    [GeneratedRegex("^[0-9a-f]{16}$")]
    private static partial Regex Hex16();
}
