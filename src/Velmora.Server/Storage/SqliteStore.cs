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

    private DbConnection Open(bool writer)
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        // busy_timeout covers the administration command writing from another process.
        Exec(c, null, writer
            ? "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA busy_timeout=10000;"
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
