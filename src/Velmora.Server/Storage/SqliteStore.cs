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

    private DbConnection Open(bool writer)
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        // busy_timeout covers the administration command writing from another process. The writer keeps 64 MB of
        // pages at hand (the default is 2 MB, less than fifty 50 KB records), so an upsert rarely reads a page back.
        Exec(c, null, writer
            ? "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA busy_timeout=10000; PRAGMA cache_size=-65536;"
            : "PRAGMA busy_timeout=10000;");
        return c;
    }

    protected override DbConnection OpenReader() => Open(false);
    protected override DbConnection OpenWriter() => Open(true);

    public override async ValueTask DisposeAsync()
    {
        await base.DisposeAsync();
        SqliteConnection.ClearAllPools();
    }
}
