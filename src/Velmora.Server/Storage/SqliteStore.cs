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
    private readonly string writerConnectionString;

    public SqliteStore(string connectionString)
    {
        var b = new SqliteConnectionStringBuilder(connectionString) { Pooling = true };
        if (b.Mode == SqliteOpenMode.Memory || b.DataSource is "" or ":memory:")
            throw new ArgumentException("The backend needs a database file, not an in-memory database.");
        var folder = Path.GetDirectoryName(Path.GetFullPath(b.DataSource));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        this.connectionString = b.ToString();
        b.Pooling = false;
        writerConnectionString = b.ToString();
        FilePath = Path.GetFullPath(b.DataSource);
    }

    public string FilePath { get; }

    /// <summary>Beside the store: a running server holds it shared, a restore exclusively, so a restore never replaces
    /// the pages under a server that is writing them (and no server starts on a store being restored). The system
    /// lets go of it however the process ends.</summary>
    public string LockPath => FilePath + ".lock";

    private FileStream? serverHold;

    /// <summary>Marks the store as served by this process until <see cref="ReleaseServerHold"/> or disposal.</summary>
    public void HoldForServer()
    {
        try { serverHold ??= OpenLock(FileShare.ReadWrite); }
        catch (IOException) { throw new IOException($"The store {FilePath} is being restored (admin restore holds {LockPath}); start the server once it is done."); }
    }

    public void ReleaseServerHold()
    {
        serverHold?.Dispose();
        serverHold = null;
    }

    // Opened for reading: a lock file another user made (root running admin) still locks for the service's user.
    private FileStream OpenLock(FileShare share) => new(LockPath, FileMode.OpenOrCreate, FileAccess.Read, share);
    public override string Kind => "sqlite";
    protected override string BinaryType => "BLOB";
    protected override string IdentityKey => "INTEGER PRIMARY KEY AUTOINCREMENT";
    protected override string Utf8Bytes(string column) => $"CAST({column} AS BLOB)";
    protected override string Utf8Text(string parameter) => $"CAST({parameter} AS TEXT)";
    protected override string JsonText(string column, string field) => $"CASE WHEN json_valid({column}) THEN json_extract({column}, '$.{field}') END";

    private DbConnection Open(bool writer)
    {
        // The writer holds its own handle for the store's life and drops it after a failure; it never goes through
        // the pool, so a handle left inside a transaction by a failed batch cannot reach a reader or another store.
        var c = new SqliteConnection(writer ? writerConnectionString : connectionString);
        try
        {
            c.Open();
            // busy_timeout first: switching a fresh database to WAL waits for a server starting beside this one.
            // It also covers the administration command writing from another process. The writer keeps 64 MB of
            // pages at hand (the default is 2 MB, less than fifty 50 KB records), so an upsert rarely reads a page back.
            Exec(c, null, writer
                ? "PRAGMA busy_timeout=10000; PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA cache_size=-65536;"
                : "PRAGMA busy_timeout=10000;");
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    /// <summary>A consistent copy of the live database in <paramref name="file"/> (SQLite's online backup: uploads go on
    /// meanwhile); written beside it first, so a failed copy never leaves a half file under that name.</summary>
    public Task BackupAsync(string file) => Task.Run(() =>
    {
        var temporary = file + ".part";
        File.Delete(temporary);
        using (var source = (SqliteConnection)OpenReader())
        using (var target = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = temporary, Pooling = false }.ToString()))
        {
            target.Open();
            source.BackupDatabase(target);
            // The copy comes in the store's WAL mode; one self-contained file is what a backup should be (a WAL file
            // opened read-only, as restore does, leaves -wal and -shm files beside it).
            Exec(target, null, "PRAGMA journal_mode=DELETE");
        }
        File.Move(temporary, file, overwrite: true);
    });

    /// <summary>Replaces the whole database with a backup, after checking the backup is whole and is a Velmora store.</summary>
    public Task RestoreAsync(string file) => Task.Run(() =>
    {
        if (!File.Exists(file)) throw new FileNotFoundException($"No file {file}.");
        using var source = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        source.Open();
        string? check;
        try
        {
            check = Scalar<string>(source, null, "PRAGMA integrity_check");
            if (Scalar<long>(source, null, "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'records'") == 0)
                throw new InvalidDataException($"{file} is not a Velmora backup (it has no records table).");
        }
        catch (SqliteException e) { throw new InvalidDataException($"{file} is not a SQLite database: {e.Message}"); }
        if (check != "ok") throw new InvalidDataException($"{file} is damaged: {check}");
        FileStream hold;
        try { hold = OpenLock(FileShare.None); }
        catch (IOException) { throw new IOException($"a server is running on {FilePath} (it holds {LockPath}): stop it first; nothing was restored."); }
        using var held = hold;
        using var target = (SqliteConnection)OpenWriter();
        source.BackupDatabase(target);
    });

    public override Task<StorageSpace> MeasureSpaceAsync(CancellationToken ct)
    {
        var size = new[] { "", "-wal", "-shm" }.Select(suffix => new FileInfo(FilePath + suffix)).Where(f => f.Exists).Sum(f => f.Length);
        return Task.FromResult(new StorageSpace(size, new DriveInfo(Path.GetDirectoryName(FilePath)!).AvailableFreeSpace));
    }

    protected override DbConnection OpenReader() => Open(false);
    protected override DbConnection OpenWriter() => Open(true);

    public override async ValueTask DisposeAsync()
    {
        await base.DisposeAsync();
        ReleaseServerHold();
        SqliteConnection.ClearAllPools();
    }
}
