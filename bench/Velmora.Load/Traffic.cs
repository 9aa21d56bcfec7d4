/*
 * Puts load on the backend and measures how it answers. Bodies builds the form-encoded requests,
 * Client posts them over pooled connections, Runs decides when each send happens, and Stats
 * gathers the results. A caller hands OpenLoop or ClosedLoop a send delegate; each finished call
 * reports success and latency to one shared Stats, which is returned once the sends have ended.
 * Client.WarmUpAsync only helps if it is awaited before the first measured run.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velmora.Load;

/// <summary>Request bodies shaped like the game's.</summary>
internal static class Bodies
{
    public const string Form = "application/x-www-form-urlencoded";

    /// <summary>A player record of about <paramref name="size"/> bytes of JSON, told apart by <paramref name="marker"/>.</summary>
    public static string Record(long marker, int size)
    {
        var sb = new StringBuilder().Append("{\"Coins\":1234,\"marker\":").Append(marker).Append(",\"CaseCount\":77,\"weapons\":[");
        // An entry is roughly 115 characters, so stopping 200 short leaves room for the last one
        // and the closing brackets. A size of 200 or less gives an empty but valid weapons list.
        for (var i = 0; sb.Length < size - 200; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"SpriteName\":\"rifle_stripes_").Append((i * 7 + marker) % 500).Append("\",\"type\":\"purple\",\"stattrack\":")
              .Append(i % 3 == 0 ? "true" : "false").Append(",\"knifeID\":").Append((i + marker) % 900).Append(",\"weapName\":\"Rifle | Stripes ").Append(i).Append("\"}");
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>
    /// Escaping turns each quote, brace, colon and comma of the JSON into three bytes, so the body
    /// sent is larger than the size given to Record.
    /// </summary>
    public static byte[] Upload(string id, string record) =>
        Encoding.UTF8.GetBytes($"Id={Uri.EscapeDataString(id)}&SaveFile={Uri.EscapeDataString(record)}&LastSeen=&Coins=1234");

    /// <summary>A sign-in as the game sends it at start: its local record is still empty.</summary>
    public static byte[] SignIn(string id) => Encoding.UTF8.GetBytes($"Id={Uri.EscapeDataString(id)}&SaveFile=");

    public static string Account(long n) => "load-" + n;
}

/// <summary>A keep-alive HTTP client with as many connections as the load needs.</summary>
internal sealed class Client(string baseUrl) : IDisposable
{
    private readonly HttpClient http = new(new SocketsHttpHandler
    {
        // Enough for any rate the server keeps up with; past that requests wait here (and are counted late)
        // instead of exhausting this machine's ports and file handles.
        MaxConnectionsPerServer = 1024,
        UseCookies = false,
        ConnectTimeout = TimeSpan.FromSeconds(10),
        PooledConnectionIdleTimeout = TimeSpan.FromMinutes(2),
    }) { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(60) };

    /// <summary>
    /// Error statuses come back as the number, not as an exception; connection failures and
    /// timeouts do throw, and Runs counts those as failed.
    /// </summary>
    public async Task<(int Status, string Text)> Post(string path, byte[] body, string contentType = Bodies.Form)
    {
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType);
        using var reply = await http.PostAsync(path, content);
        return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>A POST whose reply is only measured, not decoded (large replies at a high rate).</summary>
    public async Task<(int Status, int Length)> PostForLength(string path, byte[] body)
    {
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new(Bodies.Form);
        using var reply = await http.PostAsync(path, content);
        return ((int)reply.StatusCode, (await reply.Content.ReadAsByteArrayAsync()).Length);
    }

    public async Task<(int Status, string Text)> Get(string path)
    {
        using var reply = await http.GetAsync(path);
        return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// A 200 alone is not success: the text must also be exactly one of these two replies, so an
    /// error page served with 200 counts as failed.
    /// </summary>
    public async Task<bool> Upload(byte[] body) => await Post("/velmora/db/getdata.php", body) is (200, "saved" or "no account id");

    public void Dispose() => http.Dispose();

    /// <summary>Runs the client's own code paths against a local stub, so its first compilation is not counted as server time.</summary>
    public static async Task WarmUpAsync()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, which can be read back only after Start.
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var stop = new CancellationTokenSource();
        var stub = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var socket = await listener.AcceptSocketAsync(stop.Token);
                    // Each connection gets its own task, as the client opens several at once and
                    // the accept loop must stay free for the next.
                    _ = Task.Run(() => Answer(socket));
                }
            }
            catch (OperationCanceledException) { }
        });
        using var client = new Client($"http://127.0.0.1:{port}");
        var body = Bodies.Upload("warm", Bodies.Record(0, 50_000));
        for (var round = 0; round < 20; round++)
            await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => client.Post("/warm", body)));
        // Cancelling first ends the pending accept with the exception the stub swallows. Stopping
        // the listener first would fail the accept with a different one, which awaiting the stub
        // would rethrow here.
        await stop.CancelAsync();
        listener.Stop();
        await stub;
    }

    /// <summary>The stub: reads each request through its body and answers "saved".</summary>
    private static async Task Answer(Socket socket)
    {
        using var _ = socket;
        // A request must fit here whole. The warm-up body does: its record of under 50,000
        // characters grows to at most 150,000 when escaped.
        var buffer = new byte[256 * 1024];
        var have = 0;
        try
        {
            while (true)
            {
                // The first "have" bytes of the buffer are received but not yet answered; the
                // blank line ending the headers may arrive only after several reads.
                var end = buffer.AsSpan(0, have).IndexOf("\r\n\r\n"u8);
                if (end < 0)
                {
                    var n = await socket.ReceiveAsync(buffer.AsMemory(have));
                    if (n == 0) return;
                    have += n;
                    continue;
                }
                var head = Encoding.ASCII.GetString(buffer, 0, end);
                var lengthLine = head.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
                var length = lengthLine == null ? 0 : int.Parse(lengthLine["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
                // The 4 is the blank line's own bytes. A request without a Content-Length is taken
                // to have no body.
                var total = end + 4 + length;
                while (have < total)
                {
                    var n = await socket.ReceiveAsync(buffer.AsMemory(have));
                    if (n == 0) return;
                    have += n;
                }
                // The Content-Length must match the text: the client reads exactly that many bytes
                // before it reuses the connection.
                await socket.SendAsync("HTTP/1.1 200 OK\r\nContent-Length: 5\r\nContent-Type: text/plain\r\n\r\nsaved"u8.ToArray());
                // Bytes beyond this request belong to the next one on the same connection, so they
                // move to the front and are parsed next.
                buffer.AsSpan(total, have - total).CopyTo(buffer);
                have -= total;
            }
        }
        catch (SocketException) { }
    }
}

/// <summary>Latencies of one run and what they add up to.</summary>
internal sealed class Stats(string what)
{
    /// <summary>
    /// Also the lock that guards errors and lastDone when a request finishes.
    /// </summary>
    private readonly List<double> latencies = [];
    private long errors;
    /// <summary>
    /// The clock starts at construction, so create the object right before the run it measures.
    /// </summary>
    private readonly long started = Stopwatch.GetTimestamp();
    private long lastDone;

    public long Count { get { lock (latencies) return latencies.Count; } }
    public long Errors => Interlocked.Read(ref errors);

    /// <summary>
    /// A failure adds no latency, so the percentiles describe successes only, but it still moves
    /// the end of the run.
    /// </summary>
    public void Done(bool ok, double ms)
    {
        lock (latencies)
        {
            if (ok) latencies.Add(ms);
            else errors++;
            lastDone = Stopwatch.GetTimestamp();
        }
    }

    public double Percentile(double q)
    {
        lock (latencies)
        {
            if (latencies.Count == 0) return double.NaN;
            var sorted = latencies.Order().ToArray();
            // Nearest rank: with 10 samples, 0.5 gives index 4 and 0.99 gives ceil(9.9) - 1 = 9,
            // the largest. The clamp lets 0 mean the smallest.
            return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        }
    }

    /// <summary>
    /// Successes divided by the time from construction to the last completion, failed or not.
    /// Before anything has finished, lastDone is 0 and the result is 0.
    /// </summary>
    public double PerSecond
    {
        get
        {
            lock (latencies)
            {
                var seconds = (lastDone - started) / (double)Stopwatch.Frequency;
                return seconds > 0 ? latencies.Count / seconds : 0;
            }
        }
    }

    public override string ToString() =>
        $"{what}: {Count} answered, {Errors} failed, {PerSecond:F0}/s; latency p50 {Percentile(0.5):F1} ms, p99 {Percentile(0.99):F1} ms, max {Percentile(1):F1} ms";
}

internal static class Runs
{
    /// <summary>
    /// Offered load: request i is due at start + i / rate whatever happened to the earlier ones, and its latency
    /// runs from that due time, so a stalled server is charged for every request it kept waiting.
    /// </summary>
    public static async Task<Stats> OpenLoop(string what, double rate, double seconds, Func<long, Task<bool>> send)
    {
        var total = (long)(rate * seconds);
        var stats = new Stats(what);
        var inFlight = new List<Task>((int)Math.Min(total, 10_000_000));
        // Each due time is computed from i rather than added to the previous one, so rounding does
        // not build up over a long run.
        var ticksPer = Stopwatch.Frequency / rate;
        // The first request is due 10 ms from now, which gives the pacer thread time to start.
        var start = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 100;

        async Task Fire(long i, long due)
        {
            // Hands control back to the pacer at once; otherwise the synchronous part of send
            // would run on its thread and delay the requests after it.
            await Task.Yield();
            bool ok;
            try { ok = await send(i); }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException) { ok = false; }
            stats.Done(ok, (Stopwatch.GetTimestamp() - due) * 1000.0 / Stopwatch.Frequency);
        }

        var pacer = new Thread(() =>
        {
            for (long i = 0; i < total; i++)
            {
                var due = start + (long)(i * ticksPer);
                while (true)
                {
                    var left = due - Stopwatch.GetTimestamp();
                    // When the pacer is behind, it fires immediately and catches up; no request is
                    // skipped.
                    if (left <= 0) break;
                    // Sleeping can overshoot, so it is used only with more than 2 ms left; the
                    // rest is spun away for precision.
                    if (left > Stopwatch.Frequency / 500) Thread.Sleep(1);
                    else Thread.SpinWait(50);
                }
                inFlight.Add(Fire(i, due));
            }
        }) { IsBackground = true, Name = "pacer", Priority = ThreadPriority.AboveNormal };
        pacer.Start();
        // The pacer alone adds to the unsynchronised list, so it must have ended before WhenAll
        // reads it. The join waits on a pool thread to keep the caller's thread free.
        await Task.Run(pacer.Join);
        await Task.WhenAll(inFlight);
        return stats;
    }

    /// <summary>Capacity: each of <paramref name="clients"/> sends one request after another for <paramref name="seconds"/>.</summary>
    public static async Task<Stats> ClosedLoop(string what, int clients, double seconds, Func<int, long, Task<bool>> send)
    {
        var stats = new Stats(what);
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            // The clock is checked only between sends, so a request begun just before the end is
            // still awaited and counted, and the run may last a little longer than asked.
            for (long i = 0; Stopwatch.GetTimestamp() < until; i++)
            {
                // Latency runs from the actual send, unlike in OpenLoop: a slow server here lowers
                // the rate and does not build up a queue.
                var t = Stopwatch.GetTimestamp();
                bool ok;
                try { ok = await send(c, i); }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException) { ok = false; }
                stats.Done(ok, (Stopwatch.GetTimestamp() - t) * 1000.0 / Stopwatch.Frequency);
            }
        })));
        return stats;
    }
}
