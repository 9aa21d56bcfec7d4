/*
 * Measures uploads by sending them in waves. Setup creates the database, starts a backend on it
 * and builds the request bodies in advance, so that a wave spends its time on requests. Both
 * benchmarks call Wave, which runs one task per body and adds its timings to latencies, uploads
 * and busy. Cleanup prints the totals from these fields, clears them and shuts everything down.
 * When the postgres case is skipped, Setup leaves the fields empty and Wave returns at once.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Velmora.Server;
using Velmora.Server.Testing;

namespace Velmora.Bench;

/// <summary>
/// Record uploads (getdata.php) against the real backend on loopback, durable commits on (SQLite WAL with
/// synchronous=FULL; PostgreSQL with synchronous_commit=on). Many players upload at once, each one
/// upload after another as the game does. The time per operation is one upload's share of a wave, so
/// uploads per second = 1 s / Mean; each request's own latency (median, 99th percentile) is printed at the end.
/// PostgreSQL runs when VELMORA_TEST_PG holds a connection string (source .ci/postgres.sh).
/// Run: dotnet run -c Release --project bench/Velmora.Bench -- --filter '*UploadBenchmarks*'
/// </summary>
[Config(typeof(InProcessConfig))]
public class UploadBenchmarks
{
    private sealed class InProcessConfig : ManualConfig
    {
        public InProcessConfig() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
            .WithWarmupCount(2).WithIterationCount(10).WithLaunchCount(1));
    }

    /// <summary>
    /// Each upload count must be a multiple of its player count, because Wave divides them as
    /// integers: 1024 / 32 gives 32 uploads per player, 64 / 8 gives 8.
    /// </summary>
    private const int SmallUploads = 1024;
    private const int SmallPlayers = 32;
    private const int BigUploads = 64;
    private const int BigPlayers = 8;

    private BackendHost? host;
    private HttpClient? client;
    private TestDatabase? database;
    private byte[][] smallBodies = [];
    private byte[][] bigBodies = [];
    /// <summary>
    /// Milliseconds per upload. Wave cannot tell warm-up from measured iterations, so the printed
    /// percentiles cover both.
    /// </summary>
    private readonly List<double> latencies = [];
    private long uploads;
    /// <summary>
    /// Runs only while a wave is out, so the printed rate leaves out the time between iterations.
    /// </summary>
    private readonly Stopwatch busy = new();

    [Params("sqlite", "postgres")]
    public string Backend { get; set; } = "sqlite";

    private bool Skipped => Backend == "postgres" && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("VELMORA_TEST_PG"));

    [GlobalSetup]
    public void Setup()
    {
        if (Skipped)
        {
            Console.WriteLine("// postgres skipped: VELMORA_TEST_PG is not set (source .ci/postgres.sh)");
            return;
        }
        database = TestDatabase.CreateAsync(Backend).GetAwaiter().GetResult();
        host = BackendHost.StartAsync(new BackendOptions { Database = database.Database }).GetAwaiter().GetResult();
        // The limit of 256 connections is above the 32 players that upload at once, so no upload
        // queues in the client for a connection.
        client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { BaseAddress = new Uri(host.BaseUrl) };
        smallBodies = [.. Enumerable.Range(0, SmallPlayers).Select(p => Body(p, 50 * 1024))];
        // Numbers from 1000 up keep these ids apart from the small players' 0 to 31.
        bigBodies = [.. Enumerable.Range(0, BigPlayers).Select(p => Body(1000 + p, 2 * 1024 * 1024))];
    }

    /// <summary>The upload form of a record of about <paramref name="size"/> bytes, shaped like the game's.</summary>
    private static byte[] Body(int player, int size)
    {
        var sb = new StringBuilder("{\"Coins\":1234,\"CaseCount\":77,\"weapons\":[");
        // An entry is about 110 characters, so stopping 200 short leaves room for the last one and
        // the closing brackets. The size is that of the JSON: percent-escaping makes the body sent
        // larger.
        for (var i = 0; sb.Length < size - 200; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"SpriteName\":\"rifle_stripes_").Append(i % 500).Append("\",\"type\":\"purple\",\"stattrack\":")
              .Append(i % 3 == 0 ? "true" : "false").Append(",\"knifeID\":").Append(i % 900).Append(",\"weapName\":\"Rifle | Stripes\"}");
        }
        sb.Append("]}");
        return Encoding.UTF8.GetBytes($"Id=bench-{player}&SaveFile={Uri.EscapeDataString(sb.ToString())}&LastSeen=&Coins=1234");
    }

    private async Task Wave(byte[][] bodies, int total)
    {
        // Has to come before the division: when skipped, bodies is empty and its length zero.
        if (Skipped) return;
        var perPlayer = total / bodies.Length;
        busy.Start();
        var waits = await Task.WhenAll(bodies.Select(async body =>
        {
            var mine = new double[perPlayer];
            for (var i = 0; i < perPlayer; i++)
            {
                var t = Stopwatch.GetTimestamp();
                using var content = new ByteArrayContent(body);
                content.Headers.ContentType = new("application/x-www-form-urlencoded");
                using var reply = await client!.PostAsync("/velmora/db/getdata.php", content);
                if (reply.StatusCode != HttpStatusCode.OK) throw new InvalidOperationException($"upload failed: {reply.StatusCode}");
                // PostAsync completes once the whole reply has been read, so this time covers
                // sending, the server's work and the reply.
                mine[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            return mine;
        }));
        busy.Stop();
        lock (latencies) foreach (var w in waits) latencies.AddRange(w);
        uploads += total;
    }

    [Benchmark(OperationsPerInvoke = SmallUploads, Description = "upload 50 KB record")]
    public Task Upload50KB() => Wave(smallBodies, SmallUploads);

    [Benchmark(OperationsPerInvoke = BigUploads, Description = "upload 2 MB record")]
    public Task Upload2MB() => Wave(bigBodies, BigUploads);

    [GlobalCleanup]
    public void Cleanup()
    {
        if (latencies.Count > 0)
        {
            latencies.Sort();
            // Nearest rank, which needs the sorted list: with 1024 latencies, P(0.99) takes
            // ceil(1013.76) - 1 = index 1013.
            double P(double q) => latencies[Math.Min(latencies.Count - 1, (int)Math.Ceiling(q * latencies.Count) - 1)];
            Console.WriteLine($"// uploads {Backend}: {uploads} in {busy.Elapsed.TotalSeconds:F1} s = {uploads / busy.Elapsed.TotalSeconds:F0}/s; " +
                              $"latency median {P(0.5):F1} ms, p99 {P(0.99):F1} ms, max {latencies[^1]:F1} ms");
        }
        latencies.Clear();
        uploads = 0;
        busy.Reset();
        // Users go before what they use: the client before the backend, the backend before its
        // database.
        client?.Dispose();
        host?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        host = null;
        database?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        database = null;
    }
}
