/*
 * Runs one load mode, named by the first argument, and turns its outcome into the exit code: 0 for
 * success, 1 for wrong arguments, 2 for failed requests or checks. The disk mode works on a local
 * file; the others get a server from the options first. Each mode reads its options, calls
 * CheckAllUsed before it creates any load, then prints its figures. Apart from burst and fuzz, the
 * server modes send through Runs with bodies built beforehand.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Data.Sqlite;
using Velmora.Load;

const string usage = """
    Velmora.Load MODE [options]: load on a running backend (--url URL, default http://127.0.0.1:5080), or on one
    this tool starts and stops (--server path/to/Velmora.Server.dll --database FILE-or-CONNECTION-STRING; a SQLite
    file must be new and is deleted after the run, a PostgreSQL database gets an empty schema of its own, dropped after).
    Latency of offered load counts from each request's due time.

      upload    --rate 1000 --seconds 30 [--warmup 0] [--size 50000] [--accounts 1000] [--restart yes]
                                                                 offered 50 KB uploads (--accounts 0: empty ids, checked
                                                                 but not stored; --restart yes: after the warm-up load the
                                                                 server is killed and started again, then measured)
      capacity  --clients 16 --seconds 20 [--size 50000]         each client uploads one after another, flat out
      signin    --rate 5000 --seconds 20 [--upload-rate 1000] [--size 50000] [--accounts 1000]
                                                                 sign-ins of stored accounts, beside offered uploads
      burst     --connections 2000                               that many new connections at once, one request each
      fuzz      --count 10000 [--seed 1]                         bad requests: no 5xx, no stored record changed
      disk      --path FILE --seconds 10 [--size 50000]          this disk's own single-thread fsync'd SQLite upserts
    """;

if (args.Length == 0 || args[0] is "help" or "--help")
{
    Console.WriteLine(usage);
    return 0;
}
var mode = args[0];
var o = new Options(args[1..]);
try
{
    if (mode == "disk") return Disk(o);
    // Checked before the server is set up, so a mistyped mode does not start one; it also lets the
    // switch below treat what is left as fuzz.
    if (mode is not ("upload" or "capacity" or "signin" or "burst" or "fuzz")) throw new ArgumentException($"Unknown mode {mode}.");
    await Client.WarmUpAsync();
    // Gets the same Options before the mode runs, so the names it reads already count as asked for
    // when the mode calls CheckAllUsed. The server is disposed once the awaited mode has finished.
    await using var server = await Server.FromAsync(o);
    if (server.Started) Console.WriteLine($"server ready {server.StartTime.TotalSeconds:F1} s after launch at {server.Url}");
    return mode switch
    {
        "upload" => await Upload(server, o),
        "capacity" => await Capacity(server, o),
        "signin" => await SignIn(server, o),
        "burst" => await Burst(server, o),
        _ => await Fuzz.RunAsync(server.Url, o),
    };
}
catch (ArgumentException e)
{
    // Only argument errors end in the usage text; others, such as a failed seeding, leave the
    // program as exceptions.
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(usage);
    return 1;
}

// No accounts: uploads with an empty id, which the server reads and checks but does not store (its cost without storage).
static byte[][] UploadBodies(int accounts, int size) => accounts == 0
    ? [Bodies.Upload("", Bodies.Record(0, size))]
    : [.. Enumerable.Range(0, accounts).Select(a => Bodies.Upload(Bodies.Account(a), Bodies.Record(a, size)))];

static async Task<int> Upload(Server server, Options o)
{
    var rate = o.Number("rate", 1000);
    var seconds = o.Number("seconds", 30);
    var warmup = o.Number("warmup", 0);
    var restart = o.Text("restart") is "yes" or "on";
    var bodies = UploadBodies(o.Int("accounts", 1000), o.Int("size", 50_000));
    o.CheckAllUsed();
    if (restart && !server.Started) throw new ArgumentException("--restart needs a server this tool starts (--server).");
    var client = new Client(server.Url);
    // Cycles through the accounts: with 1000 of them, request 1000 is account 0 again. It captures
    // the variable client, not its value, so after a restart it sends through the new client.
    Task<bool> Send(long i) => client.Upload(bodies[i % bodies.Length]);
    // The figures of the warm-up are dropped; only the later run decides the exit code.
    if (warmup > 0) await Runs.OpenLoop("warm-up", rate, warmup, Send);
    if (restart)
    {
        // The players' records are there; the server goes down hard and everyone comes back at once.
        client.Dispose();
        await server.RestartAsync();
        Console.WriteLine($"restarted: ready {server.StartTime.TotalSeconds:F1} s after launch");
        client = new Client(server.Url);
    }
    var stats = await Runs.OpenLoop($"uploads offered at {rate:F0}/s for {seconds:F0} s", rate, seconds, Send);
    client.Dispose();
    Console.WriteLine(stats);
    return stats.Errors == 0 ? 0 : 2;
}

static async Task<int> Capacity(Server server, Options o)
{
    // Also the number of accounts, so each client has a body and an id of its own.
    var clients = o.Int("clients", 16);
    var seconds = o.Number("seconds", 20);
    var bodies = UploadBodies(clients, o.Int("size", 50_000));
    o.CheckAllUsed();
    using var client = new Client(server.Url);
    // A short run first so connections are open and the server is warm.
    await Runs.ClosedLoop("warm-up", clients, Math.Min(3, seconds), (c, _) => client.Upload(bodies[c]));
    var stats = await Runs.ClosedLoop($"uploads by {clients} clients", clients, seconds, (c, _) => client.Upload(bodies[c]));
    Console.WriteLine(stats);
    return stats.Errors == 0 ? 0 : 2;
}

static async Task<int> SignIn(Server server, Options o)
{
    var rate = o.Number("rate", 5000);
    var seconds = o.Number("seconds", 20);
    var uploadRate = o.Number("upload-rate", 1000);
    var size = o.Int("size", 50_000);
    var accounts = o.Int("accounts", 1000);
    o.CheckAllUsed();
    var bodies = UploadBodies(accounts, size);
    var signIns = Enumerable.Range(0, accounts).Select(a => Bodies.SignIn(Bodies.Account(a))).ToArray();
    using var client = new Client(server.Url);
    Console.WriteLine($"storing {accounts} accounts of {size / 1000} KB");
    // Shared by the 32 workers below; the first increment gives 0.
    var next = -1;
    // Storing has to finish before the sign-ins start, since Read counts a reply without a record
    // as an error.
    await Task.WhenAll(Enumerable.Range(0, 32).Select(async _ =>
    {
        int a;
        while ((a = Interlocked.Increment(ref next)) < accounts)
            if (!await client.Upload(bodies[a])) throw new InvalidOperationException("Seeding an account failed.");
    }));
    // A reply counts if it is a 200 with at least half the asked size, 25,000 for 50,000. That
    // tells a record from an empty reply without relying on its exact length.
    async Task<bool> Read(long i) => await client.PostForLength("/velmora/db/lognew.php", signIns[i % accounts]) is (200, var n) && n >= size / 2;
    await Runs.OpenLoop("warm-up", rate, 2, Read);
    // Started but not awaited here, so the uploads run beside the sign-ins. The step of 7 makes
    // them touch other accounts than the sign-ins at the same index (request 1 reads account 1 and
    // uploads account 7), and they send the bodies already stored.
    var uploads = uploadRate > 0
        ? Runs.OpenLoop($"uploads offered at {uploadRate:F0}/s", uploadRate, seconds, i => client.Upload(bodies[(i * 7) % accounts]))
        : null;
    var reads = await Runs.OpenLoop($"sign-ins offered at {rate:F0}/s", rate, seconds, Read);
    Console.WriteLine(reads);
    if (uploads != null) Console.WriteLine(await uploads);
    // Follows the sign-ins alone; the uploads' errors show only in their printed figures.
    return reads.Errors == 0 ? 0 : 2;
}

// Opens raw sockets rather than using Client, so that each request surely has a new connection.
// The URL's host must be an IPv4 address, because it is parsed and not looked up.
static async Task<int> Burst(Server server, Options o)
{
    var count = o.Int("connections", 2000);
    o.CheckAllUsed();
    var address = new Uri(server.Url);
    var overflows = ListenOverflows();
    var stats = new Stats($"burst of {count} new connections");
    // One start for all connections, so a latency includes the time until the loop got round to
    // that connection.
    var start = Stopwatch.GetTimestamp();
    async Task Ask()
    {
        bool ok;
        try
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(IPAddress.Parse(address.Host), address.Port);
            // Connection: close makes the server end the connection after its reply, and that end
            // is what stops the receive loop below.
            await socket.SendAsync(Encoding.ASCII.GetBytes($"GET /velmora/db/dailymoney.php HTTP/1.1\r\nHost: {address.Authority}\r\nConnection: close\r\n\r\n"));
            var reply = new MemoryStream();
            var buffer = new byte[4096];
            int n;
            while ((n = await socket.ReceiveAsync(buffer)) > 0) reply.Write(buffer, 0, n);
            ok = Encoding.ASCII.GetString(reply.ToArray()).StartsWith("HTTP/1.1 200", StringComparison.Ordinal);
        }
        catch (SocketException) { ok = false; }
        // Reached after a socket error too, so a refused or reset connection is counted as failed
        // and not lost.
        stats.Done(ok, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }
    // Every connection is started from this one loop, as fast as it goes; none waits for another.
    var all = new Task[count];
    for (var i = 0; i < count; i++) all[i] = Ask();
    await Task.WhenAll(all);
    Console.WriteLine(stats + " (latency from the burst's start)");
    // The counter covers the listening sockets of the whole network namespace, so other programs'
    // overflows during the burst are included.
    if (overflows is { } before) Console.WriteLine($"listen queue overflows during the burst: {ListenOverflows() - before}");
    return stats.Errors == 0 ? 0 : 2;
}

// Reads the kernel's count of connections dropped because a listen queue was full; null where the
// file or the counter does not exist.
static long? ListenOverflows()
{
    const string file = "/proc/net/netstat";
    if (!File.Exists(file)) return null;
    var lines = File.ReadAllLines(file);
    // The file comes in pairs of lines, names and then values, with matching columns: if
    // ListenOverflows is word 20 of the first, its count is word 20 of the second.
    for (var i = 0; i + 1 < lines.Length; i += 2)
    {
        var names = lines[i].Split(' ');
        var at = Array.IndexOf(names, "ListenOverflows");
        if (names[0] == "TcpExt:" && at > 0) return long.Parse(lines[i + 1].Split(' ')[at], System.Globalization.CultureInfo.InvariantCulture);
    }
    return null;
}

// Gives a figure for the disk without any server, to set beside the upload rates.
static int Disk(Options o)
{
    var path = o.Text("path") ?? Path.Combine(Path.GetTempPath(), "velmora-load-disk.db");
    var seconds = o.Number("seconds", 10);
    var size = o.Int("size", 50_000);
    o.CheckAllUsed();
    // Erases what is stored under --path, together with SQLite's side files; otherwise CREATE
    // TABLE would fail on a database left by an earlier run.
    foreach (var suffix in new[] { "", "-wal", "-shm" }) File.Delete(path + suffix);
    // Built before the clock starts, so the loop does not time the making of records.
    var records = Enumerable.Range(0, 64).Select(a => Bodies.Record(a, size)).ToArray();
    using var c = new SqliteConnection($"Data Source={path};Pooling=False");
    c.Open();
    void Exec(string sql, params (string, object)[] args)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v);
        cmd.ExecuteNonQuery();
    }
    // The server's durability settings and table, nothing else: one upsert, one commit, one fsync.
    Exec("PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL");
    Exec("CREATE TABLE records (id TEXT PRIMARY KEY, save TEXT NOT NULL, coins INTEGER NOT NULL, updated BIGINT NOT NULL)");
    var watch = Stopwatch.StartNew();
    long n = 0;
    // The time is checked before each round, so the last one may end after the limit; the rate
    // therefore uses the elapsed time, not the requested one.
    for (; watch.Elapsed.TotalSeconds < seconds; n++)
    {
        Exec("BEGIN IMMEDIATE");
        // The first 1000 rounds insert and later ones update. As 1000 is no multiple of 64, an id
        // gets another record the next time: id 0 has record 0 in round 0 and record 40 in round
        // 1000.
        Exec("INSERT INTO records (id, save, coins, updated) VALUES (@id, @save, 1, @t) ON CONFLICT (id) DO UPDATE SET save = excluded.save, coins = excluded.coins, updated = excluded.updated",
            ("@id", Bodies.Account(n % 1000)), ("@save", records[n % records.Length]), ("@t", n));
        Exec("COMMIT");
    }
    Console.WriteLine($"disk: {n} single-thread fsync'd upserts of {size / 1000} KB in {watch.Elapsed.TotalSeconds:F1} s = {n / watch.Elapsed.TotalSeconds:F0}/s");
    foreach (var suffix in new[] { "", "-wal", "-shm" }) File.Delete(path + suffix);
    return 0;
}
