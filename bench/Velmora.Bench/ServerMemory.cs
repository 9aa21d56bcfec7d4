using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Text;
using Velmora.Game;
using Velmora.Game.Platform;
using Velmora.Game.Testing;
using Velmora.Server.Testing;

namespace Velmora.Bench;

/// <summary>
/// The stand-alone server's memory under big and hostile uploads, read from /proc as the operator sees it:
/// its resident memory at rest (the reference), under eight gzip bombs at once (65 MB of junk, and 65 MB
/// shaped like the start of a record), how soon it gives the memory back, and records of 10,000, 100,000
/// and 1,000,000 items as the game sends them (bytes on the wire, time to the answer, peak memory).
/// Peak memory is a tool's measure, not BenchmarkDotNet's, so this runs as its own mode.
/// Run: dotnet run -c Release --project bench/Velmora.Bench -- server-memory [sqlite|postgres]
/// </summary>
public static class ServerMemory
{
    public static async Task<int> RunAsync(string[] args)
    {
        var kind = args.Length > 0 ? args[0] : "sqlite";
        await using var db = await TestDatabase.CreateAsync(kind);
        using var server = ServerProcess.Start(db.Database);
        using var client = new HttpClient { BaseAddress = new Uri(server.Url), Timeout = TimeSpan.FromMinutes(5) };
        using var watch = new Watch(server);
        await Task.Delay(2000);
        Console.WriteLine($"// server ({kind}) at rest: RSS {watch.Now:0} MB (the reference)");

        var junk = Gzip(Encoding.ASCII.GetBytes("Id=P&LastSeen=&Coins=1&SaveFile=" + new string('a', 65 * 1024 * 1024)));
        var shaped = Gzip(Encoding.ASCII.GetBytes("Id=P&LastSeen=&Coins=1&SaveFile=%7B%22a%22%3A%5B" + string.Concat(Enumerable.Repeat("1%2C", 65 * 1024 * 1024 / 4))));
        foreach (var (name, bomb) in new[] { ("junk", junk), ("record-shaped", shaped) })
        {
            watch.ResetPeak();
            var t = Stopwatch.StartNew();
            var statuses = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Post(client, bomb)));
            Console.WriteLine($"// eight {bomb.Length / 1024} KB {name} gzip bombs at once: {string.Join(",", statuses.Select(s => (int)s.Status))} in {t.ElapsedMilliseconds} ms; " +
                              $"peak RSS {watch.Peak:0} MB ({watch.Peak / watch.Rest:0.0} × rest)");
        }
        foreach (var s in new[] { 10, 30, 60 })
        {
            await Task.Delay(TimeSpan.FromSeconds(s == 10 ? 10 : 20));
            Console.WriteLine($"// {s} s after the bombs: RSS {watch.Now:0} MB ({watch.Now / watch.Rest:0.0} × rest)");
        }

        foreach (var items in new[] { 10_000, 100_000, 1_000_000 })
        {
            var record = GameRecord(items);
            var (body, gzip) = NetHttp.Pack(Form.Of(("Id", "P"), ("SaveFile", record), ("LastSeen", ""), ("Coins", "1")));
            var plain = NetHttp.Encode(Form.Of(("Id", "P"), ("SaveFile", record), ("LastSeen", ""), ("Coins", "1"))).Length;
            watch.ResetPeak();
            var t = Stopwatch.StartNew();
            var (status, _) = await Post(client, body, gzip);
            var upload = t.ElapsedMilliseconds;
            t.Restart();
            using var content = new FormUrlEncodedContent([new("Id", "P"), new("SaveFile", "")]);
            using var reply = await client.PostAsync("/velmora/db/lognew.php", content);
            var back = await reply.Content.ReadAsByteArrayAsync();
            Console.WriteLine($"// {items:N0} items: record {Encoding.UTF8.GetByteCount(record) / 1e6:0.0} MB of JSON, form {plain / 1e6:0.0} MB, sent {body.Length / 1e6:0.00} MB {(gzip ? "gzip" : "plain")}; " +
                              $"upload {(int)status} in {upload} ms, sign-in reply {back.Length / 1e6:0.0} MB in {t.ElapsedMilliseconds} ms; peak RSS {watch.Peak:0} MB");
            // What the same record would cost on the wire packed otherwise (the record's JSON unchanged).
            var json = Encoding.UTF8.GetBytes(record);
            Console.WriteLine($"//   the JSON alone gzip-fastest {Packed(json, CompressionLevel.Fastest) / 1e6:0.00} MB, gzip-optimal {Packed(json, CompressionLevel.Optimal) / 1e6:0.00} MB; " +
                              $"the form gzip-optimal {Packed(NetHttp.Encode(Form.Of(("Id", "P"), ("SaveFile", record), ("LastSeen", ""), ("Coins", "1"))), CompressionLevel.Optimal) / 1e6:0.00} MB");
        }
        return 0;
    }

    /// <summary>A record as the game writes it.</summary>
    private static string GameRecord(int items)
    {
        _ = new GameWorld(new GamePlatform { Clock = new VirtualClock(), Http = new InstantHttp(), Random = new FakeRandom(), Log = new MemoryLog(), Device = new FakeDevice() });
        return GameRecords.Of(items).ToJson();
    }

    private static async Task<(HttpStatusCode Status, string Text)> Post(HttpClient client, byte[] body, bool gzip = true)
    {
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new("application/x-www-form-urlencoded");
        if (gzip) content.Headers.ContentEncoding.Add("gzip");
        using var reply = await client.PostAsync("/velmora/db/getdata.php", content);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    private static long Packed(byte[] data, CompressionLevel level)
    {
        using var packed = new MemoryStream();
        using (var gz = new GZipStream(packed, level, leaveOpen: true)) gz.Write(data);
        return packed.Length;
    }

    private static byte[] Gzip(byte[] data)
    {
        using var packed = new MemoryStream();
        using (var gz = new GZipStream(packed, CompressionLevel.SmallestSize)) gz.Write(data);
        return packed.ToArray();
    }

    /// <summary>Samples the server's resident memory every 20 ms.</summary>
    private sealed class Watch : IDisposable
    {
        private readonly ServerProcess server;
        private readonly CancellationTokenSource stop = new();
        private double peak;

        public Watch(ServerProcess server)
        {
            this.server = server;
            Rest = Now;
            _ = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    var now = Now;
                    lock (this) peak = Math.Max(peak, now);
                    await Task.Delay(20);
                }
            });
        }

        public double Rest { get; private set; }
        public double Peak { get { lock (this) return peak; } }
        public void ResetPeak() { lock (this) peak = Now; }

        /// <summary>Resident memory in MB.</summary>
        public double Now => server.Rss / 1048576.0;

        public void Dispose() => stop.Cancel();
    }
}
