/*
 * Publishes the server's own measurements through one meter and lets other code ask about recent
 * disk-full refusals. Three gauges are read only when a listener collects them: the queue depth
 * comes straight from the store, while size and free space share one cached measurement guarded by
 * a lock. The counters and histograms are pushed instead, the batch figures by the store's commit
 * event and the chat figures by the hub filter, which wraps hub calls and connection events and
 * reports to the metrics object.
 */
using System.Diagnostics.Metrics;
using Microsoft.AspNetCore.SignalR;
using Velmora.Protocol;
using Velmora.Server.Storage;

namespace Velmora.Server.Operations;

/// <summary>
/// The backend's own figures beside ASP.NET Core's (requests by route and status, their latency): the writer's queue,
/// its batches and commit time, the store's size and free disk, chat connections, messages and refusals.
/// </summary>
internal sealed class ServerMetrics
{
    public const string MeterName = "Velmora.Server";
    private static readonly TimeSpan SpaceEvery = TimeSpan.FromSeconds(5);

    private readonly IBackendStore store;
    private readonly Histogram<int> batchSize;
    private readonly Histogram<double> commitTime;
    private readonly UpDownCounter<long> chatConnections;
    private readonly Counter<long> chatMessages;
    private readonly Counter<long> chatRefusals;
    private readonly Counter<long> storageFull;
    /// <summary>
    /// Environment.TickCount64 at the latest refusal, with 0 meaning none so far. Request threads
    /// write it while others read it, so both sides go through Interlocked and no half-written
    /// value is seen.
    /// </summary>
    private long lastStorageFull;
    private readonly Lock spaceLock = new();
    private StorageSpace? space;
    /// <summary>
    /// Starts at DateTime.MinValue, so the first call finds the cache expired and measures.
    /// </summary>
    private DateTime spaceAt;

    public ServerMetrics(IMeterFactory meters, IBackendStore store)
    {
        this.store = store;
        var meter = meters.Create(MeterName);
        meter.CreateObservableGauge("velmora.writer.queue.depth", () => store.WriterQueueDepth, "{write}", "Writes queued and not yet committed");
        batchSize = meter.CreateHistogram("velmora.writer.batch.size", "{write}", "Writes committed together in one transaction",
            advice: new InstrumentAdvice<int> { HistogramBucketBoundaries = [1, 2, 4, 8, 16, 32, 64, 128, 256] });
        commitTime = meter.CreateHistogram("velmora.storage.commit.duration", "s", "Time of one transaction of the writer, to its durable commit",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.001, 0.002, 0.005, 0.01, 0.02, 0.05, 0.1, 0.2, 0.5, 1, 2, 5] });
        meter.CreateObservableGauge("velmora.storage.size", () => Space()?.SizeBytes ?? 0, "By", "Bytes the store takes on disk");
        meter.CreateObservableGauge("velmora.storage.free", FreeMeasurement, "By", "Bytes free on the store's disk (absent when it cannot be seen)");
        chatConnections = meter.CreateUpDownCounter<long>("velmora.chat.connections", "{connection}", "Open chat connections");
        chatMessages = meter.CreateCounter<long>("velmora.chat.messages", "{message}", "Chat messages sent, to a channel (stored) or privately");
        chatRefusals = meter.CreateCounter<long>("velmora.chat.refusals", "{message}", "Chat messages refused, by reason (too-fast: the rate limit)");
        storageFull = meter.CreateCounter<long>("velmora.storage.full.refusals", "{request}", "Requests refused because the store's disk is full");
        // Runs once per commit, so both histograms get one sample per transaction; the time is
        // recorded in seconds to match the declared unit and bucket boundaries.
        store.Committed += (writes, took) =>
        {
            batchSize.Record(writes);
            commitTime.Record(took.TotalSeconds);
        };
    }

    public void ChatConnected(int change) => chatConnections.Add(change);

    public void StorageFullRefused()
    {
        storageFull.Add(1);
        Interlocked.Exchange(ref lastStorageFull, Environment.TickCount64);
    }

    /// <summary>How long ago a write was last refused for want of space, when that was within <paramref name="window"/>:
    /// the one sign of a full disk the server can see on a database elsewhere.</summary>
    public TimeSpan? StorageFullWithin(TimeSpan window)
    {
        var last = Interlocked.Read(ref lastStorageFull);
        var ago = TimeSpan.FromMilliseconds(Environment.TickCount64 - last);
        // With a 30 s window, a refusal at tick 100000 read at tick 112000 gives 12 s; read at
        // 131000 it is 31 s old and gives null.
        return last != 0 && ago <= window ? ago : null;
    }

    public void ChatPublished(string? refusal)
    {
        if (refusal == null) chatMessages.Add(1);
        else chatRefusals.Add(1, new KeyValuePair<string, object?>("reason", refusal));
    }

    /// <summary>
    /// An empty list leaves the gauge out of the scrape, where a 0 would read as a full disk.
    /// </summary>
    private IEnumerable<Measurement<long>> FreeMeasurement() =>
        Space()?.FreeBytes is { } free ? [new Measurement<long>(free)] : [];

    /// <summary>A scrape reads the store's size at most every few seconds: on PostgreSQL it is a query.</summary>
    private StorageSpace? Space()
    {
        // Held during the measurement too, so callers arriving together wait for one result
        // instead of each querying the store.
        lock (spaceLock)
        {
            if (DateTime.UtcNow - spaceAt < SpaceEvery) return space;
            // Stamped before measuring, so a failed attempt also counts: its null is returned for
            // the next 5 s and a struggling store is not asked again at once.
            spaceAt = DateTime.UtcNow;
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                // Gauge callbacks are synchronous, so this blocks the collecting thread; the 2 s
                // token asks a slow measurement to give up.
                space = store.MeasureSpaceAsync(timeout.Token).GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is System.Data.Common.DbException or IOException or OperationCanceledException or TimeoutException) { space = null; }
            return space;
        }
    }
}

/// <summary>Counts the chat's connections and what became of each message, without the hub knowing.</summary>
internal sealed class ChatMetricsFilter(ServerMetrics metrics) : IHubFilter
{
    public async ValueTask<object?> InvokeMethodAsync(HubInvocationContext context, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        var result = await next(context);
        // Only the two sending methods count, and only once they returned a result: a call that
        // throws never gets here. A null refusal counts as sent, any other text becomes the reason
        // tag.
        if (context.HubMethodName is ChatHubApi.Publish or ChatHubApi.SendPrivate && result is ChatSent sent) metrics.ChatPublished(sent.Refusal);
        return result;
    }

    public async Task OnConnectedAsync(HubLifetimeContext context, Func<HubLifetimeContext, Task> next)
    {
        await next(context);
        metrics.ChatConnected(1);
    }

    public async Task OnDisconnectedAsync(HubLifetimeContext context, Exception? exception, Func<HubLifetimeContext, Exception?, Task> next)
    {
        // Lowered before the rest of the chain runs, so an exception there cannot leave the
        // connection counted as open.
        metrics.ChatConnected(-1);
        await next(context, exception);
    }
}
