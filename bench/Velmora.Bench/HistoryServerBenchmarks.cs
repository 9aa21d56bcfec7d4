using Velmora.Game.Testing;
using System.Net;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Velmora.Game;
using Velmora.Game.Cases;
using Velmora.Game.History;
using Velmora.Server;
using Velmora.Server.Testing;

namespace Velmora.Bench;

/// <summary>
/// The history endpoints of an account holding 100,000 entries, through the real backend on loopback:
/// one page of 50 (newest, deep, and filtered to a rare tier), the running totals and the profit line,
/// and what the History screen does with the totals: read them and work out the luck against the odds.
/// PostgreSQL runs when VELMORA_TEST_PG holds a connection string (source .ci/postgres.sh).
/// Run: dotnet run -c Release --project bench/Velmora.Bench -- --filter '*HistoryServerBenchmarks*'
/// </summary>
[Config(typeof(InProcessConfig))]
public class HistoryServerBenchmarks
{
    private sealed class InProcessConfig : ManualConfig
    {
        public InProcessConfig() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
            .WithWarmupCount(3).WithIterationCount(15).WithLaunchCount(1));
    }

    private const int Entries = 100_000;
    private const int Batch = 100;
    private const string Player = "history-bench";

    /// <summary>A backend holding the 100,000 entries; made once per database kind and kept for every benchmark of the run.</summary>
    private sealed class Seeded(BackendHost host, HttpClient client, TestDatabase database)
    {
        public HttpClient Client => client;

        public void Dispose()
        {
            client.Dispose();
            host.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { database.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
            catch (Npgsql.NpgsqlException) { /* the run is over; a stale schema is the least harm */ }
        }
    }

    private static readonly Dictionary<string, Seeded> Servers = [];

    static HistoryServerBenchmarks() =>
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { foreach (var s in Servers.Values) s.Dispose(); };

    private HttpClient? client;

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
        if (!Servers.TryGetValue(Backend, out var server)) Servers[Backend] = server = Seed(Backend);
        client = server.Client;
    }

    private static Seeded Seed(string backend)
    {
        var database = TestDatabase.CreateAsync(backend).GetAwaiter().GetResult();
        var host = BackendHost.StartAsync(new BackendOptions { Database = database.Database }).GetAwaiter().GetResult();
        var client = new HttpClient { BaseAddress = new Uri(host.BaseUrl) };
        Post(client, "/velmora/db/regcase.php", $"Id={Player}&SaveFile=");
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - Entries * 1000L;
        var random = new Random(7);
        for (var start = 0; start < Entries; start += Batch)
        {
            var body = new StringBuilder($"Id={Player}");
            for (var i = start; i < start + Batch; i++)
            {
                // Tier shares of a common case: most drops common, one in a thousand the top tier.
                var r = random.Next(1000);
                var tier = r < 700 ? 0 : r < 850 ? 1 : r < 940 ? 2 : r < 985 ? 3 : r < 999 ? 4 : 5;
                var sold = random.Next(2) == 0;
                body.Append("&Uid=e").Append(i).Append("&Kind=open&Time=").Append(now + i * 1000L).Append("&Case=").Append(i % 31)
                    .Append("&Charged=100&Pay=paid&Item=wisp_9_sandbag&Tier=").Append(tier).Append("&StatTrack=0&Outcome=")
                    .Append(sold ? "sold" : "kept").Append("&Value=").Append(20 << tier).Append("&Gained=").Append(sold ? 20 << tier : 0)
                    .Append("&Chance=0.0").Append(tier + 1);
            }
            Post(client, "/velmora/api/history", body.ToString());
        }
        return new Seeded(host, client, database);
    }

    private static string Post(HttpClient client, string path, string body)
    {
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = new("application/x-www-form-urlencoded");
        using var reply = client.PostAsync(path, content).GetAwaiter().GetResult();
        var text = reply.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        return reply.StatusCode == HttpStatusCode.OK ? text : throw new InvalidOperationException($"{path}: {reply.StatusCode} {text}");
    }

    private string Read(string path, string fields) => Skipped ? "" : Post(client!, path, $"Id={Player}&{fields}");

    [Benchmark(Description = "page of 50, newest")]
    public string PageNewest() => Read("/velmora/api/history/page", "Limit=50");

    [Benchmark(Description = "page of 50, half way back")]
    public string PageDeep() => Read("/velmora/api/history/page", "Limit=50&Before=50000");

    [Benchmark(Description = "page of 50, top tier only")]
    public string PageRareTier() => Read("/velmora/api/history/page", "Limit=50&Kind=open&Tier=5&Before=90000");

    [Benchmark(Description = "running totals")]
    public string Totals() => Read("/velmora/api/history/totals", "");

    [Benchmark(Description = "totals read and luck worked out")]
    public LuckReport? TotalsAndLuck()
    {
        if (Skipped) return null;
        var totals = HistoryTotals.Parse(Post(client!, "/velmora/api/history/totals", $"Id={Player}"))!;
        var content = TestContent.Shipped;
        return LuckReport.Of(totals.OpeningsByCase, totals.DropsByTier,
            id => content.Case(id) is { } c ? odds[id] ??= CaseChances.Of(content, id, c.Draw, (_, _) => 100) : null);
    }

    private readonly CaseChances?[] odds = new CaseChances?[64];

    [Benchmark(Description = "profit line, 200 points")]
    public string Curve() => Read("/velmora/api/history/curve", "Points=200");
}
