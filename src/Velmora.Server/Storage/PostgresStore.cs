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
    protected override string JsonText(string column, string field) => $"(({column})::json ->> '{field}')";
    // Held to the end of the schema's transaction; any fixed number of our own will do.
    protected override string SchemaLock => "SELECT pg_advisory_xact_lock(4611020126)";
    // Records are large JSON texts; lz4 compresses them several times faster than the default pglz.
    protected override string[] TuningSql => ["ALTER TABLE records ALTER COLUMN save SET COMPRESSION lz4"];
    protected override DbConnection OpenReader() => source.OpenConnection();
    protected override async ValueTask<DbConnection> OpenReaderAsync() => await source.OpenConnectionAsync();
    protected override DbConnection OpenWriter() => source.OpenConnection();

    public override async ValueTask DisposeAsync()
    {
        await base.DisposeAsync();
        await source.DisposeAsync();
    }
}
