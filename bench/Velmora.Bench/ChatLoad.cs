using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Microsoft.AspNetCore.SignalR.Client;
using Velmora.Protocol;
using Velmora.Server.Chat;
using Velmora.Server.Storage;
using Velmora.Server.Testing;

namespace Velmora.Bench;

/// <summary>
/// Load on the chat of stand-alone backend processes on this machine: one backend, or two sharing the database and
/// joined by Redis. Many connections at once (each proving its own account), the history delivered on subscribing,
/// one message fanned out to everyone, a burst of 100 messages to everyone, the servers' memory before, during and
/// after, and a hard kill while 50 clients publish. Latencies are measured by the clients (the same process, one clock).
/// Run: dotnet run -c Release --project bench/Velmora.Bench -- chat-load [--connections 1000] [--postgres] [--backends 1|2|both] [--settle 30]
/// </summary>
internal static class ChatLoad
{
    private const int History = 10;
    private const int FanRounds = 20;
    // A running server has sent messages before: these go to everyone too, unmeasured, so the figures are not of
    // code the runtime (the server's and the tool's own thousands of clients) is still compiling.
    private const int WarmRounds = 20;
    private const int Publishers = 50;
    private const int BurstMessages = 100;
    // Five each: the most an account may send within five seconds.
    private const int BurstSenders = BurstMessages / 5;
    private const string Usage = "usage: chat-load [--connections N] [--postgres] [--backends 1|2|both] [--settle SECONDS]";

    private sealed class Client(int index, HubConnection connection) : IAsyncDisposable
    {
        public int Index { get; } = index;
        public HubConnection Connection { get; } = connection;
        public ValueTask DisposeAsync() => Connection.DisposeAsync();
    }

    public static async Task<int> RunAsync(string[] args)
    {
        var connections = 1000;
        var settle = 30;
        var kind = BackendAttribute.Sqlite;
        int[] plan = [1];
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--connections" && i + 1 < args.Length) connections = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--settle" && i + 1 < args.Length) settle = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--postgres") kind = BackendAttribute.Postgres;
            else if (args[i] == "--backends" && i + 1 < args.Length)
                plan = args[++i] switch
                {
                    "1" => [1],
                    "2" => [2],
                    "both" => [1, 2],
                    _ => [],
                };
            else plan = [];
            if (plan.Length == 0)
            {
                Console.Error.WriteLine(Usage);
                return 1;
            }
        }
        // The history, each fan-out message and each burst sender come from a client of its own (the limit is per account).
        var least = 2 + WarmRounds + FanRounds + BurstSenders;
        if (connections < least)
        {
            Console.Error.WriteLine($"--connections must be at least {least}.");
            return 1;
        }
        // Two backends share one database: PostgreSQL, for both runs, so they compare.
        if (plan.Contains(2)) kind = BackendAttribute.Postgres;
        if (kind == BackendAttribute.Postgres && string.IsNullOrEmpty(Environment.GetEnvironmentVariable(BackendAttribute.PostgresVariable)))
        {
            Console.Error.WriteLine($"PostgreSQL (--postgres, or two backends) needs {BackendAttribute.PostgresVariable} (source .ci/postgres.sh).");
            return 1;
        }
        // Thousands of connections' callbacks must not wait for the pool to grow.
        ThreadPool.SetMinThreads(256, 256);

        var bursts = new List<(int Backends, double Ms)>();
        foreach (var backends in plan)
        {
            await using var db = await TestDatabase.CreateAsync(kind);
            bursts.Add((backends, await Measure(db.Database, kind, backends, connections, settle)));
        }
        if (bursts.Count == 2)
            Console.WriteLine($"burst of {BurstMessages} with two backends against one: {bursts[1].Ms / bursts[0].Ms:F2} x ({bursts[1].Ms:F0} ms against {bursts[0].Ms:F0} ms, same run)");
        if (plan.Contains(1))
        {
            await using var db = await TestDatabase.CreateAsync(kind);
            await KillWhilePublishing(db.Database);
        }
        return 0;
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024)).ToString("F0", CultureInfo.InvariantCulture) + " MB";

    private static string Rss(IEnumerable<ServerProcess> servers) => string.Join(" + ", servers.Select(s => Mb(s.Rss)));

    /// <summary>One configuration from start to finish; the burst's time to its last delivery, in milliseconds.</summary>
    private static async Task<double> Measure(string database, string kind, int backends, int connections, int settle)
    {
        using var redis = backends > 1 ? RedisProcess.TryStart(out var reason) ?? throw new InvalidOperationException(reason) : null;
        (string, string)[] environment = redis == null ? [] : [("VELMORA_REDIS", redis.Connection)];
        var servers = Enumerable.Range(0, backends).Select(_ => ServerProcess.Start(database, environment)).ToArray();
        try
        {
            Console.WriteLine($"chat load on {(backends == 1 ? "one backend" : $"{backends} backends joined by Redis")} ({kind}), {connections} connections");
            Console.WriteLine($"server RSS before: {Rss(servers)}");
            const int rounds = WarmRounds + FanRounds;
            var receipts = new long[rounds][];
            var received = new int[rounds];
            for (var r = 0; r < rounds; r++) receipts[r] = new long[connections];
            var burstReceived = 0;
            long burstLast = 0;

            var accounts = await Throttled(connections, 64, i => ChatPeer.RegisterAsync(servers[i % backends].Url, $"player{i}", $"load-{i}"));
            var joins = new ConcurrentBag<double>();
            var started = Stopwatch.GetTimestamp();
            var clients = await Throttled(connections, 64, async i =>
            {
                var c = Connect(servers[i % backends].Url, i, (_, m) =>
                {
                    if (m.Text.StartsWith("burst-", StringComparison.Ordinal))
                    {
                        Interlocked.Increment(ref burstReceived);
                        var now = Stopwatch.GetTimestamp();
                        long seen;
                        while ((seen = Volatile.Read(ref burstLast)) < now && Interlocked.CompareExchange(ref burstLast, now, seen) != seen) { }
                        return;
                    }
                    if (!m.Text.StartsWith("fan-", StringComparison.Ordinal)) return;
                    var r = int.Parse(m.Text.AsSpan(4), CultureInfo.InvariantCulture);
                    receipts[r][i] = Stopwatch.GetTimestamp();
                    Interlocked.Increment(ref received[r]);
                });
                var t = Stopwatch.GetTimestamp();
                await c.Connection.StartAsync();
                await Hello(c, accounts[i]);
                joins.Add(Ms(t));
                return c;
            });
            Console.WriteLine($"connected: {clients.Length} in {Ms(started):F0} ms; server RSS {Rss(servers)}");
            Report($"join (connect and prove the account, 64 at a time)", joins);

            // The history every subscriber gets: two clients' worth (the rate limit is per account).
            for (var k = 0; k < History; k++) await Publish(clients[k / 5], $"earlier {k}");

            // A running server has served joins before: a crowd's worth, unmeasured, so the figures are not of its first.
            await Throttled(100, 50, i => clients[i].Connection.InvokeAsync<ChatSubscription[]>(ChatHubApi.Subscribe, new[] { ChatHubApi.General }, History));
            // Everyone joins, 50 at a time (a crowd arriving); then each joins again alone, as a player
            // opening the chat on a server holding all the others would.
            foreach (var parallel in new[] { 50, 1 })
            {
                var history = new ConcurrentBag<double>();
                var paused = await WithoutOwnCollections(() => Throttled(connections, parallel, async i =>
                {
                    var t = Stopwatch.GetTimestamp();
                    var joined = await clients[i].Connection.InvokeAsync<ChatSubscription[]>(ChatHubApi.Subscribe, new[] { ChatHubApi.General }, History);
                    history.Add(Ms(t));
                    if (joined.Single().Messages.Length != History) throw new InvalidOperationException("short history");
                    return 0;
                }));
                Report($"history of {History} on subscribing ({connections} subscribers, {parallel} at a time)", history, paused);
            }

            var fan = new List<double>();
            var first = new List<double>();
            var acks = new List<double>();
            var missing = 0;
            var fanPaused = TimeSpan.Zero;
            for (var r = 0; r < rounds; r++)
            {
                var unpaused = r >= WarmRounds && StartWithoutOwnCollections();
                var pausedBefore = GC.GetTotalPauseDuration();
                var t = Stopwatch.GetTimestamp();
                // Each from its own client: the first two published the history.
                await Publish(clients[2 + r], $"fan-{r}");
                var ack = Ms(t);
                var until = DateTime.UtcNow.AddSeconds(5);
                while (Volatile.Read(ref received[r]) < connections && DateTime.UtcNow < until) await Task.Delay(5);
                if (unpaused) EndWithoutOwnCollections();
                if (r >= WarmRounds) fanPaused += GC.GetTotalPauseDuration() - pausedBefore;
                await Task.Delay(100);
                missing += connections - Volatile.Read(ref received[r]);
                if (r < WarmRounds) continue;
                acks.Add(ack);
                var took = receipts[r].Where(x => x != 0).Select(x => (x - t) * 1000.0 / Stopwatch.Frequency).ToList();
                fan.AddRange(took);
                if (took.Count > 0) first.Add(took.Min());
            }
            Report($"one message to all {connections} ({FanRounds} messages after {WarmRounds} unmeasured, publish to receipt)", fan, fanPaused);
            // The hub answers once the message is stored durably and handed to every connection of its backend; the
            // first receipt comes as soon as the store and one send are done, the rest is the spread over the sockets.
            Report("  publish to its first receipt (stored durably, then sent)", first);
            Report("  publish to its acknowledgement (stored durably, then handed to its backend's players and to the backplane)", acks);
            Console.WriteLine($"fan-out deliveries missing (all {rounds} messages): {missing}");

            // 100 messages at once, from 20 players on every backend, to everyone.
            var peak = 0L;
            using var sampling = new CancellationTokenSource();
            var sampler = Task.Run(async () =>
            {
                while (!sampling.IsCancellationRequested)
                {
                    peak = Math.Max(peak, servers.Sum(s => s.Rss));
                    try { await Task.Delay(50, sampling.Token); } catch (OperationCanceledException) { }
                }
            });
            var burstStart = Stopwatch.GetTimestamp();
            await Task.WhenAll(Enumerable.Range(0, BurstMessages).Select(k => Publish(clients[2 + rounds + k % BurstSenders], $"burst-{k}")));
            var burstAcked = Ms(burstStart);
            var burstUntil = DateTime.UtcNow.AddSeconds(60);
            while (Volatile.Read(ref burstReceived) < BurstMessages * connections && DateTime.UtcNow < burstUntil) await Task.Delay(5);
            await sampling.CancelAsync();
            await sampler;
            var burstMs = (Volatile.Read(ref burstLast) - burstStart) * 1000.0 / Stopwatch.Frequency;
            Console.WriteLine($"burst of {BurstMessages} messages to all {connections}: the last of {BurstMessages * connections} deliveries {burstMs:F0} ms after the first send " +
                              $"(all acknowledged after {burstAcked:F0} ms; {BurstMessages * connections - Volatile.Read(ref burstReceived)} missing); server RSS during (peak, all backends) {Mb(peak)}");

            await Task.WhenAll(clients.Select(c => c.DisposeAsync().AsTask()));
            Console.WriteLine($"server RSS with everyone gone: {Rss(servers)}");
            await Task.Delay(TimeSpan.FromSeconds(settle));
            Console.WriteLine($"server RSS {settle} s after: {Rss(servers)}");
            return burstMs;
        }
        finally
        {
            foreach (var s in servers) s.Dispose();
        }
    }

    /// <summary>
    /// 50 clients each publish a message every 1.1 s (just under what the rate limit keeps taking), spread
    /// over the interval, so about 45 a second arrive steadily; the server is killed mid-stream; every
    /// acknowledged message must be stored.
    /// </summary>
    private static async Task KillWhilePublishing(string database)
    {
        var acknowledged = new ConcurrentBag<string>();
        var sent = new ConcurrentBag<string>();
        var refused = 0;
        using (var server = ServerProcess.Start(database))
        {
            var clients = await Throttled(Publishers, Publishers, async i =>
            {
                var account = await ChatPeer.RegisterAsync(server.Url, $"publisher{i}");
                var c = Connect(server.Url, i, (_, _) => { });
                await c.Connection.StartAsync();
                await Hello(c, account);
                return c;
            });
            using var stop = new CancellationTokenSource();
            var start = Stopwatch.GetTimestamp();
            var streams = clients.Select(c => Task.Run(async () =>
            {
                for (var k = 0; !stop.IsCancellationRequested; k++)
                {
                    // Message k of client i is due at (k + i/50) × 1.1 seconds: a little under the limit, so none is refused.
                    var due = TimeSpan.FromSeconds((k + (double)c.Index / Publishers) * 1.1) - Stopwatch.GetElapsedTime(start);
                    if (due > TimeSpan.Zero) await Task.Delay(due);
                    var text = $"kill {c.Index}-{k}";
                    sent.Add(text);
                    try
                    {
                        if ((await c.Connection.InvokeAsync<ChatSent>(ChatHubApi.Publish, ChatHubApi.General, text)).Refusal == null) acknowledged.Add(text);
                        else Interlocked.Increment(ref refused);
                    }
                    catch (Exception) { return; }
                }
            })).ToArray();
            await Task.Delay(TimeSpan.FromSeconds(7.37));
            server.Kill();
            await stop.CancelAsync();
            await Task.WhenAll(streams);
            await Task.WhenAll(clients.Select(c => c.DisposeAsync().AsTask()));
        }
        using var restarted = ServerProcess.Start(database);
        await using var store = StoreFactory.Create(database);
        await store.InitializeAsync();
        var stored = (await store.GetChatHistoryAsync(ChatHubApi.General, int.MaxValue)).Select(m => m.Text).ToHashSet();
        var lost = acknowledged.Count(t => !stored.Contains(t));
        var inFlight = stored.Count(t => t.StartsWith("kill ", StringComparison.Ordinal)) - (acknowledged.Count - lost);
        Console.WriteLine($"SIGKILL while {Publishers} clients publish: {acknowledged.Count} acknowledged, {lost} lost, " +
                          $"{inFlight} stored without an acknowledgement (in flight at the kill), {refused} refused by the rate limit, " +
                          $"{sent.Count} sent (the rest unanswered at the kill)");
    }

    private static Client Connect(string url, int index, Action<string, ChatMessage> onMessage)
    {
        // As the game connects: WebSockets without the negotiation request.
        var connection = new HubConnectionBuilder().WithUrl(url + Routes.Chat, o =>
        {
            o.SkipNegotiation = true;
            o.Transports = Microsoft.AspNetCore.Http.Connections.HttpTransportType.WebSockets;
        }).Build();
        connection.On("Message", onMessage);
        return new Client(index, connection);
    }

    private static async Task Hello(Client c, string account)
    {
        if ((await c.Connection.InvokeAsync<ChatWelcome>(ChatHubApi.Hello, ChatHubApi.DefaultAppId, "1.0", account)).Refusal is { } refusal)
            throw new InvalidOperationException($"hello refused: {refusal}");
    }

    private static async Task Publish(Client c, string text)
    {
        if ((await c.Connection.InvokeAsync<ChatSent>(ChatHubApi.Publish, ChatHubApi.General, text)).Refusal is { } refusal)
            throw new InvalidOperationException($"publish refused: {refusal}");
    }

    private static async Task<T[]> Throttled<T>(int count, int parallel, Func<int, Task<T>> body)
    {
        using var gate = new SemaphoreSlim(parallel);
        return await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
        {
            await gate.WaitAsync();
            try { return await body(i); }
            finally { gate.Release(); }
        }));
    }

    private static double Ms(long since) => Stopwatch.GetElapsedTime(since).TotalMilliseconds;

    // The tool's thousand clients share one heap: one collection of it would stall every player at once, which
    // players on their own machines never see. Measured phases run without the tool's collections where the
    // runtime grants the room; the pause the tool took anyway is shown beside the figures.
    private const long OwnCollectionRoom = 240L * 1024 * 1024;

    private static bool StartWithoutOwnCollections()
    {
        try { return GC.TryStartNoGCRegion(OwnCollectionRoom); }
        catch (ArgumentOutOfRangeException) { return false; }
    }

    private static void EndWithoutOwnCollections()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
    }

    private static async Task<TimeSpan> WithoutOwnCollections(Func<Task> body)
    {
        // Starting collects once, before anything is measured.
        var started = StartWithoutOwnCollections();
        var before = GC.GetTotalPauseDuration();
        try { await body(); }
        finally { if (started) EndWithoutOwnCollections(); }
        return GC.GetTotalPauseDuration() - before;
    }

    private static void Report(string what, IEnumerable<double> samples, TimeSpan? toolPaused = null)
    {
        var s = samples.Order().ToArray();
        double P(double q) => s[Math.Clamp((int)Math.Ceiling(q * s.Length) - 1, 0, s.Length - 1)];
        var paused = toolPaused is { } p ? $" (the tool's own collections paused it {p.TotalMilliseconds:F0} ms)" : "";
        Console.WriteLine($"{what}: n={s.Length} median {P(0.5):F1} ms, p90 {P(0.9):F1} ms, p99 {P(0.99):F1} ms, max {s[^1]:F1} ms{paused}");
    }
}
