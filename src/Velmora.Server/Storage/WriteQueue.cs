using System.Data.Common;
using System.Diagnostics;
using System.Threading.Channels;

namespace Velmora.Server.Storage;

/// <summary>
/// The single writer. Work is applied in the order it was queued; whatever is waiting when the
/// writer comes round is committed in one transaction (group commit), and each caller's task
/// completes only after that commit, so a reply always means the data is on disk.
/// Work queued with <see cref="RunAhead{T}"/> (small writes a player is waiting on, the chat's) goes into the next
/// transaction ahead of whatever else is queued, so it waits for the batch being written and not for every upload
/// in the queue; among themselves such writes keep their order.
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

    /// <summary>One statement with no reading in between: the writer may send it together with its neighbours.</summary>
    private sealed class Statement(string sql, (string Name, object Value)[] args) : Work
    {
        private readonly TaskCompletionSource<int> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int rows;
        public Task<int> Task => done.Task;

        public override void Run(DbConnection connection, DbTransaction transaction)
        {
            using var cmd = SqlStore.Command(connection, transaction, sql, args);
            rows = cmd.ExecuteNonQuery();
        }

        public DbBatchCommand AddTo(DbBatch batch)
        {
            var cmd = batch.CreateBatchCommand();
            cmd.CommandText = sql;
            foreach (var (name, value) in args)
            {
                var p = cmd.CreateParameter();
                p.ParameterName = name;
                p.Value = value;
                cmd.Parameters.Add(p);
            }
            batch.BatchCommands.Add(cmd);
            return cmd;
        }

        public void Took(int affected) => rows = affected;
        public override void Fail(Exception e) => done.TrySetException(e);
        public override void Finish() => done.TrySetResult(rows);
    }

    private readonly Channel<Work> channel = Channel.CreateBounded<Work>(
        new BoundedChannelOptions(4096) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly Channel<Work> ahead = Channel.CreateBounded<Work>(
        new BoundedChannelOptions(4096) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly Func<DbConnection> open;
    private readonly Thread thread;
    private DbConnection? connection;
    private long busySince;

    public int Depth => channel.Reader.Count + ahead.Reader.Count;
    public TimeSpan BusyFor => Interlocked.Read(ref busySince) is var since and > 0 ? Stopwatch.GetElapsedTime(since) : TimeSpan.Zero;
    public event Action<int, TimeSpan>? Committed;

    public WriteQueue(Func<DbConnection> open, string name)
    {
        this.open = open;
        thread = new Thread(Loop) { IsBackground = true, Name = name };
        thread.Start();
    }

    public Task<T> Run<T>(Func<DbConnection, DbTransaction, T> body, long weight = 0) => Queue(channel, body, weight);

    /// <summary>As <see cref="Run{T}"/>, in the next transaction ahead of the work already queued.</summary>
    public Task<T> RunAhead<T>(Func<DbConnection, DbTransaction, T> body) => Queue(ahead, body, 0);

    private static async Task<T> Queue<T>(Channel<Work> lane, Func<DbConnection, DbTransaction, T> body, long weight)
    {
        var work = new Work<T>(body) { Weight = weight };
        await lane.Writer.WriteAsync(work).ConfigureAwait(false);
        return await work.Task.ConfigureAwait(false);
    }

    /// <summary>Runs one statement in the writer's order; the task gives the rows it changed.</summary>
    public async Task<int> Execute(string sql, long weight, params (string Name, object Value)[] args)
    {
        var work = new Statement(sql, args) { Weight = weight };
        await channel.Writer.WriteAsync(work).ConfigureAwait(false);
        return await work.Task.ConfigureAwait(false);
    }

    private void Loop()
    {
        var batch = new List<Work>();
        while (WaitForWork())
        {
            batch.Clear();
            long weight = 0;
            while (batch.Count < MaxBatchOps && ahead.Reader.TryRead(out var w)) batch.Add(w);
            while (batch.Count < MaxBatchOps && weight < MaxBatchWeight && channel.Reader.TryRead(out var w))
            {
                batch.Add(w);
                weight += w.Weight;
            }
            if (batch.Count == 0) continue;
            var started = Stopwatch.GetTimestamp();
            Interlocked.Exchange(ref busySince, started);
            if (!TryBatch(batch))
            {
                // Something in the batch failed: apply each alone so one bad write cannot sink the others.
                foreach (var w in batch) TryBatch([w]);
            }
            else Committed?.Invoke(batch.Count, Stopwatch.GetElapsedTime(started));
            Interlocked.Exchange(ref busySince, 0);
        }
        connection?.Dispose();
    }

    /// <summary>Waits until either lane holds work; false once both are closed and empty.</summary>
    private bool WaitForWork()
    {
        var first = ahead.Reader.WaitToReadAsync().AsTask();
        var queued = channel.Reader.WaitToReadAsync().AsTask();
        Task.WhenAny(first, queued).GetAwaiter().GetResult();
        if (first is { IsCompletedSuccessfully: true, Result: true } || queued is { IsCompletedSuccessfully: true, Result: true }) return true;
        // A lane closed: the queue is being disposed, and what the other still holds is written first.
        return first.GetAwaiter().GetResult() | queued.GetAwaiter().GetResult();
    }

    private bool TryBatch(List<Work> batch)
    {
        try
        {
            connection ??= open();
            if (connection.CanCreateBatch && RunOfStatements(batch, 0) == batch.Count)
            {
                // Only plain statements (the usual run of uploads): the whole transaction goes in one round trip.
                SendTogether(connection, null, batch);
                foreach (var w in batch) w.Finish();
                return true;
            }
            using (var tx = connection.BeginTransaction())
            {
                for (var i = 0; i < batch.Count;)
                {
                    var together = connection.CanCreateBatch ? RunOfStatements(batch, i) : 0;
                    if (together > 1)
                    {
                        SendTogether(connection, tx, batch.GetRange(i, together));
                        i += together;
                    }
                    else batch[i++].Run(connection, tx);
                }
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

    private static int RunOfStatements(List<Work> batch, int from)
    {
        var n = 0;
        while (from + n < batch.Count && batch[from + n] is Statement) n++;
        return n;
    }

    /// <summary>Consecutive statements in one round trip (PostgreSQL), still in order and in one transaction:
    /// <paramref name="tx"/>, or without one a transaction of their own opened and committed in the same round trip.</summary>
    private static void SendTogether(DbConnection connection, DbTransaction? tx, List<Work> statements)
    {
        using var batch = connection.CreateBatch();
        batch.Transaction = tx;
        if (tx == null) Add(batch, "BEGIN");
        var commands = statements.Select(w => ((Statement)w).AddTo(batch)).ToList();
        if (tx == null) Add(batch, "COMMIT");
        batch.ExecuteNonQuery();
        for (var i = 0; i < commands.Count; i++) ((Statement)statements[i]).Took(commands[i].RecordsAffected);
    }

    private static void Add(DbBatch batch, string sql)
    {
        var cmd = batch.CreateBatchCommand();
        cmd.CommandText = sql;
        batch.BatchCommands.Add(cmd);
    }

    public ValueTask DisposeAsync()
    {
        ahead.Writer.TryComplete();
        channel.Writer.TryComplete();
        thread.Join();
        return ValueTask.CompletedTask;
    }
}
