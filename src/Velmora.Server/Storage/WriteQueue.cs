using System.Data.Common;
using System.Threading.Channels;

namespace Velmora.Server.Storage;

/// <summary>
/// The single writer. Work is applied in the order it was queued; whatever is waiting when the
/// writer comes round is committed in one transaction (group commit), and each caller's task
/// completes only after that commit, so a reply always means the data is on disk.
/// </summary>
internal sealed class WriteQueue : IAsyncDisposable
{
    private const int MaxBatchOps = 256;
    private const long MaxBatchWeight = 64L * 1024 * 1024;

    private abstract class Work
    {
        public long Weight;
        public abstract void Run(DbConnection connection, DbTransaction transaction);
        public abstract void Fail(Exception e);
        public abstract void Finish();
    }

    private sealed class Work<T>(Func<DbConnection, DbTransaction, T> body) : Work
    {
        private readonly TaskCompletionSource<T> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T result = default!;
        public Task<T> Task => done.Task;
        public override void Run(DbConnection connection, DbTransaction transaction) => result = body(connection, transaction);
        public override void Fail(Exception e) => done.TrySetException(e);
        public override void Finish() => done.TrySetResult(result);
    }

    private readonly Channel<Work> channel = Channel.CreateBounded<Work>(
        new BoundedChannelOptions(4096) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly Func<DbConnection> open;
    private readonly Thread thread;
    private DbConnection? connection;

    public WriteQueue(Func<DbConnection> open, string name)
    {
        this.open = open;
        thread = new Thread(Loop) { IsBackground = true, Name = name };
        thread.Start();
    }

    public async Task<T> Run<T>(Func<DbConnection, DbTransaction, T> body, long weight = 0)
    {
        var work = new Work<T>(body) { Weight = weight };
        await channel.Writer.WriteAsync(work).ConfigureAwait(false);
        return await work.Task.ConfigureAwait(false);
    }

    private void Loop()
    {
        var batch = new List<Work>();
        var reader = channel.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            batch.Clear();
            long weight = 0;
            while (batch.Count < MaxBatchOps && weight < MaxBatchWeight && reader.TryRead(out var w))
            {
                batch.Add(w);
                weight += w.Weight;
            }
            if (!TryBatch(batch))
            {
                // Something in the batch failed: apply each alone so one bad write cannot sink the others.
                foreach (var w in batch) TryBatch([w]);
            }
        }
        connection?.Dispose();
    }

    private bool TryBatch(List<Work> batch)
    {
        try
        {
            connection ??= open();
            using (var tx = connection.BeginTransaction())
            {
                foreach (var w in batch) w.Run(connection, tx);
                tx.Commit();
            }
            foreach (var w in batch) w.Finish();
            return true;
        }
        catch (Exception e)
        {
            // The connection may be broken (a restarted database, a full disk): open a fresh one next time.
            try { connection?.Dispose(); } catch (Exception) { }
            connection = null;
            if (batch.Count == 1) batch[0].Fail(e);
            return false;
        }
    }

    public ValueTask DisposeAsync()
    {
        channel.Writer.TryComplete();
        thread.Join();
        return ValueTask.CompletedTask;
    }
}
