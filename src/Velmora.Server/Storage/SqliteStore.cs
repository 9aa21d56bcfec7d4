using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Velmora.Server.Storage;

/// <summary>
/// SQLite in WAL mode with synchronous=FULL, so a commit that was answered survives a killed process
/// (and a lost machine). Readers use their own pooled connections and never wait for the writer.
/// </summary>
internal sealed class SqliteStore : SqlStore
{
    private readonly string connectionString;

    public SqliteStore(string connectionString)
    {
        var b = new SqliteConnectionStringBuilder(connectionString) { Pooling = true };
        if (b.Mode == SqliteOpenMode.Memory || b.DataSource is "" or ":memory:")
            throw new ArgumentException("The backend needs a database file, not an in-memory database.");
        var folder = Path.GetDirectoryName(Path.GetFullPath(b.DataSource));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        this.connectionString = b.ToString();
        FilePath = Path.GetFullPath(b.DataSource);
    }

    public string FilePath { get; }
    public override string Kind => "sqlite";
    protected override string BinaryType => "BLOB";
    protected override string IdentityKey => "INTEGER PRIMARY KEY AUTOINCREMENT";
    protected override string Utf8Bytes(string column) => $"CAST({column} AS BLOB)";

    private const string Reading = "PRAGMA busy_timeout=10000;";

    // busy_timeout covers the administration command writing from another process. A new file gets 16 KB pages
    // (a 50 KB record spans 4 pages instead of 13); an existing one keeps its size. The writer keeps 64 MB of pages
    // at hand, and leaves the copying from the log into the file to the checkpointer below, unless that falls
    // far behind.
    private const string Writing = "PRAGMA page_size=16384; PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; " + Reading +
                                   " PRAGMA cache_size=-65536; PRAGMA wal_autocheckpoint=20000; PRAGMA journal_size_limit=67108864;";

    private static readonly TimeSpan CheckpointEvery = TimeSpan.FromMilliseconds(250);
    private readonly CancellationTokenSource stopping = new();
    private Task? checkpointer;

    private DbConnection Open(string pragmas)
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        Exec(c, null, pragmas);
        return c;
    }

    protected override DbConnection OpenReader() => Open(Reading);
    protected override DbConnection OpenWriter() => Open(Writing);

    public override async Task InitializeAsync(CancellationToken ct = default)
    {
        await base.InitializeAsync(ct);
        checkpointer ??= Task.Run(Checkpoints, CancellationToken.None);
    }

    /// <summary>Copies committed pages from the log into the database file beside the writer, so an upload never
    /// waits for it. A passive checkpoint never blocks the writer or the readers.</summary>
    private async Task Checkpoints()
    {
        using var c = Open(Reading);
        while (true)
        {
            try { await Task.Delay(CheckpointEvery, stopping.Token); }
            catch (OperationCanceledException) { return; }
            try { Exec(c, null, "PRAGMA wal_checkpoint(PASSIVE)"); }
            catch (SqliteException) { /* tried again next round */ }
        }
    }

    public override async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync();
        if (checkpointer != null) await checkpointer;
        await base.DisposeAsync();
        SqliteConnection.ClearAllPools();
        stopping.Dispose();
    }
}
