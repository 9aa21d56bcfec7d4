using System.Data.Common;
using Npgsql;

namespace Velmora.Server.Storage;

/// <summary>PostgreSQL; commits wait for the server's WAL flush (synchronous_commit is forced on).</summary>
internal sealed class PostgresStore : SqlStore
{
    private const int DefaultPoolSize = 32;
    private readonly NpgsqlDataSource source;

    public PostgresStore(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        // A server configured with synchronous_commit=off would answer before the commit is safe.
        b.Options = string.IsNullOrEmpty(b.Options) ? "-c synchronous_commit=on" : b.Options + " -c synchronous_commit=on";
        // The server's connection slots are shared with everyone else on it (100 by default); reads wait for a
        // connection of the pool rather than take slots without end.
        if (!Sets(connectionString, "maximumpoolsize", "maxpoolsize")) b.MaxPoolSize = DefaultPoolSize;
        // The same few statements run thousands of times a second: prepared once per connection, they skip the
        // server's parsing and planning. Nothing here changes a session's state, so a connection back from the
        // pool needs no reset round (which would also drop those prepared statements).
        if (!Sets(connectionString, "maxautoprepare")) b.MaxAutoPrepare = 32;
        if (!Sets(connectionString, "noresetonclose")) b.NoResetOnClose = true;
        source = NpgsqlDataSource.Create(b.ConnectionString);
    }

    /// <summary>Whether the operator's connection string gives one of these keys (spelled with or without blanks).</summary>
    private static bool Sets(string connectionString, params string[] keys)
    {
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString };
        return given.Keys.Cast<string>().Any(k => keys.Contains(k.Replace(" ", "", StringComparison.Ordinal).ToLowerInvariant()));
    }

    public override string Kind => "postgres";
    protected override string BinaryType => "BYTEA";
    protected override string IdentityKey => "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY";
    protected override string Utf8Bytes(string column) => $"convert_to({column}, 'UTF8')";
    protected override string Utf8Text(string parameter) => $"convert_from({parameter}, 'UTF8')";
    protected override string JsonText(string column, string field) => $"(({column})::json ->> '{field}')";
    // Held to the end of the schema's transaction; any fixed number of our own will do.
    protected override string SchemaLock => "SELECT pg_advisory_xact_lock(4611020126)";
    protected override string[] TuningSql =>
    [
        // Records are large JSON texts; lz4 packs them about 7 to 1, several times faster than the default pglz.
        "ALTER TABLE records ALTER COLUMN save SET COMPRESSION lz4",
        // Every upload leaves the record's old version behind, nearly all of it in the TOAST table. Autovacuum's
        // defaults wait for a fifth of the table to be dead and then crawl at a throttled pace; for this table it
        // starts after a thousand dead versions and runs flat out. Free space left in the pages lets an update stay
        // on its page (no new index entry).
        "ALTER TABLE records SET (fillfactor = 50, autovacuum_vacuum_scale_factor = 0, autovacuum_vacuum_threshold = 1000, " +
        "autovacuum_vacuum_cost_delay = 0, toast.autovacuum_vacuum_scale_factor = 0, toast.autovacuum_vacuum_threshold = 1000, " +
        "toast.autovacuum_vacuum_cost_delay = 0)",
    ];

    public override async Task InitializeAsync(CancellationToken ct = default)
    {
        await base.InitializeAsync(ct);
        vacuum ??= Task.Run(VacuumLoop);
    }

    /// <summary>How often the server looks for dead record versions to take back.</summary>
    internal static readonly TimeSpan VacuumInterval = TimeSpan.FromSeconds(2);
    private const long VacuumAfterDead = 1000;
    private readonly CancellationTokenSource stopping = new();
    private Task? vacuum;

    /// <summary>
    /// Autovacuum visits a database at most once a minute (a server-wide setting), and at full upload rate a minute of
    /// old record versions is gigabytes. The server takes them back itself every few seconds while uploads flow, so the
    /// store stays near its live size; an idle store costs one small query per round. With several servers on one
    /// database, whoever comes first vacuums and the others skip.
    /// </summary>
    private async Task VacuumLoop()
    {
        using var timer = new PeriodicTimer(VacuumInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token))
            {
                try
                {
                    await using var c = await source.OpenConnectionAsync(stopping.Token);
                    await using var dead = new NpgsqlCommand(
                        "SELECT COALESCE(SUM(n_dead_tup), 0) FROM pg_stat_all_tables WHERE relid IN ('records'::regclass, " +
                        "(SELECT reltoastrelid FROM pg_class WHERE oid = 'records'::regclass))", c);
                    if (Convert.ToInt64(await dead.ExecuteScalarAsync(stopping.Token), System.Globalization.CultureInfo.InvariantCulture) < VacuumAfterDead) continue;
                    await using var run = new NpgsqlCommand("VACUUM (SKIP_LOCKED) records", c) { CommandTimeout = 0 };
                    await run.ExecuteNonQueryAsync(stopping.Token);
                }
                catch (DbException) { /* the database is away or busy: the next round tries again */ }
            }
        }
        catch (OperationCanceledException) { }
    }
    protected override string ExplicitIdentity => "OVERRIDING SYSTEM VALUE";
    protected override string RestartIdentity(string table, string column) =>
        $"SELECT setval(pg_get_serial_sequence('{table}', '{column}'), COALESCE((SELECT MAX({column}) FROM {table}), 0) + 1, false)";
    protected override DbConnection OpenReader() => source.OpenConnection();
    protected override async ValueTask<DbConnection> OpenReaderAsync() => await source.OpenConnectionAsync();
    protected override DbConnection OpenWriter() => source.OpenConnection();

    public override async Task<StorageSpace> MeasureSpaceAsync(CancellationToken ct)
    {
        await using var c = await source.OpenConnectionAsync(ct);
        // Our tables in our schema, with their TOAST tables and indexes: what the records and their dead versions take.
        await using var size = new NpgsqlCommand("SELECT COALESCE(SUM(pg_total_relation_size(oid)), 0) FROM pg_class " +
                                                 "WHERE relnamespace = current_schema()::regnamespace AND relkind = 'r'", c);
        var bytes = Convert.ToInt64(await size.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
        return new StorageSpace(bytes, await FreeBytesAsync(c, ct));
    }

    /// <summary>The free space of the database's data folder, when the database runs on this machine and shows this user
    /// where that folder is (a superuser, or a member of pg_read_all_settings).</summary>
    private async Task<long?> FreeBytesAsync(NpgsqlConnection c, CancellationToken ct)
    {
        if (!IsLocal(c.Host)) return null;
        await using var folder = new NpgsqlCommand("SELECT setting FROM pg_settings WHERE name = 'data_directory'", c);
        return await folder.ExecuteScalarAsync(ct) is string dir && Directory.Exists(dir) ? new DriveInfo(dir).AvailableFreeSpace : null;
    }

    private static bool IsLocal(string? host) =>
        host is null or "" or "localhost" || host.StartsWith('/') || (System.Net.IPAddress.TryParse(host, out var ip) && System.Net.IPAddress.IsLoopback(ip));

    public override async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync();
        if (vacuum != null) await vacuum;
        stopping.Dispose();
        await base.DisposeAsync();
        await source.DisposeAsync();
    }
}
