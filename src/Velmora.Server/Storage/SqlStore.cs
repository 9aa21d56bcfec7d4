/*
 * Stores records, settings, promo slots, blobs, achievements and scores in SQL, leaving the
 * connection and the dialect's differences to the derived stores. Writes go through one
 * WriteQueue, which runs them in order on its own thread and completes each caller's task after
 * the commit. Reads skip that queue: each opens a reader connection, so it sees committed data and
 * does not wait behind queued writes. InitializeAsync has to run before a write, since it creates
 * the queue and the tables; DisposeAsync drains the queue and drops it.
 */
using System.Data.Common;
using System.Text;

namespace Velmora.Server.Storage;

/// <summary>
/// The storage shared by both databases: the statements are the same, only the connection,
/// the binary column type and the start-up settings differ. Every value reaches SQL as a parameter.
/// </summary>
internal abstract partial class SqlStore : IBackendStore
{
    /// <summary>
    /// Null before InitializeAsync and again after DisposeAsync; the members below use that to tell
    /// whether writing is possible.
    /// </summary>
    private WriteQueue? writer;

    public abstract string Kind { get; }
    protected abstract string BinaryType { get; }
    /// <summary>A connection for reading, opened and ready.</summary>
    protected abstract DbConnection OpenReader();
    /// <summary>The same without holding a thread while the database answers (where the driver can).</summary>
    protected virtual ValueTask<DbConnection> OpenReaderAsync() => ValueTask.FromResult(OpenReader());
    /// <summary>The writer's own connection, opened and ready.</summary>
    protected abstract DbConnection OpenWriter();

    /// <summary>
    /// Writing methods go through this, so a call outside the store's life fails with a clear
    /// message instead of a null reference.
    /// </summary>
    private WriteQueue Writer => writer ?? throw new InvalidOperationException("The store is not initialised.");

    /// <summary>
    /// Reads the field and not the throwing property, so monitoring can ask at any time and gets
    /// zero while there is no queue.
    /// </summary>
    public int WriterQueueDepth => writer?.Depth ?? 0;
    public TimeSpan WriterBusyFor => writer?.BusyFor ?? TimeSpan.Zero;

    /// <summary>
    /// Handlers attach to the queue itself, so subscribing before InitializeAsync throws, and they
    /// are gone once the queue is disposed. They run on the writer thread with the batch size and
    /// the time taken, so a slow handler holds up the writes behind it.
    /// </summary>
    public event Action<int, TimeSpan>? Committed
    {
        add => Writer.Committed += value;
        remove => Writer.Committed -= value;
    }

    /// <summary>
    /// Uses a reader connection, so it tests that the database answers even while the writer is
    /// busy. Failure shows as an exception; the token covers the query but not the opening of the
    /// connection.
    /// </summary>
    public async Task PingAsync(CancellationToken ct)
    {
        await using var c = await OpenReaderAsync();
        await using var cmd = Command(c, null, "SELECT 1");
        await cmd.ExecuteScalarAsync(ct);
    }

    public abstract Task<StorageSpace> MeasureSpaceAsync(CancellationToken ct);

    /// <summary>
    /// Milliseconds since the Unix epoch, in UTC, as kept in the updated columns. Methods using
    /// Writer.Execute take it when called; those with a Writer.Run body take it when the writer
    /// reaches them.
    /// </summary>
    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public virtual async Task InitializeAsync(CancellationToken ct = default)
    {
        // A second call keeps the running queue. Its thread starts here, but the writer connection
        // is opened only when the first work arrives.
        writer ??= new WriteQueue(OpenWriter, $"velmora-{Kind}-writer");
        // The primary keys are what the ON CONFLICT clauses below rely on, so changing a key means
        // changing the matching upsert. Tables come before the index that needs them.
        string[] schema =
        [
            "CREATE TABLE IF NOT EXISTS records (id TEXT PRIMARY KEY, save TEXT NOT NULL, coins INTEGER NOT NULL, updated BIGINT NOT NULL)",
            "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY, value TEXT NOT NULL)",
            "CREATE TABLE IF NOT EXISTS promo (slot TEXT PRIMARY KEY, code TEXT NOT NULL)",
            $"CREATE TABLE IF NOT EXISTS blobs (key TEXT PRIMARY KEY, value {BinaryType} NOT NULL)",
            "CREATE TABLE IF NOT EXISTS achievements (player TEXT NOT NULL, achievement TEXT NOT NULL, progress DOUBLE PRECISION NOT NULL, updated BIGINT NOT NULL, PRIMARY KEY (player, achievement))",
            "CREATE TABLE IF NOT EXISTS scores (board TEXT NOT NULL, player TEXT NOT NULL, name TEXT NOT NULL, score BIGINT NOT NULL, updated BIGINT NOT NULL, PRIMARY KEY (board, player))",
            "CREATE INDEX IF NOT EXISTS scores_by_board ON scores (board, score DESC)",
            .. HistorySchema,
        ];
        // One transaction for the whole schema: a failure leaves none of it half made and reaches
        // the caller.
        await Writer.Run((c, tx) =>
        {
            // Has to be the first statement of the same transaction, so that it is held before a
            // table is looked for or made.
            if (SchemaLock is { } lockSql) Exec(c, tx, lockSql);
            foreach (var sql in schema.Concat(ChatSchema)) Exec(c, tx, sql);
            return 0;
        });
        // Each statement gets a transaction of its own, so one that fails undoes only itself and
        // the rest still run.
        foreach (var sql in ChatUpgrades.Concat(TuningSql))
        {
            try { await Writer.Run((c, tx) => Exec(c, tx, sql)); }
            catch (DbException) { /* a column already there, or a speed-up the database does not offer */ }
        }
        // Comes last because seeding through this store needs both the writer and the tables.
        await Defaults.SeedAsync(this);
    }

    /// <summary>Taken before the tables are made, so servers starting together on one database do not race
    /// (two CREATE TABLE IF NOT EXISTS at once can fail on PostgreSQL).</summary>
    protected virtual string? SchemaLock => null;

    /// <summary>Statements that only make the database faster; one that fails is skipped.</summary>
    protected virtual string[] TuningSql => [];

    // ---- accounts

    // Records come and go as their UTF-8 bytes, the form the database keeps: a record is never turned into a
    // string (twice its size) on the way in or out.
    public async Task<bool> RegisterAsync(string id, byte[] saveFile) => await Writer.Execute(
        $"INSERT INTO records (id, save, coins, updated) VALUES (@id, {Utf8Text("@save")}, 0, @t) ON CONFLICT (id) DO NOTHING",
        saveFile.Length, ("id", id), ("save", saveFile), ("t", Now())) == 1;

    public async Task<byte[]> LoginAsync(string id, byte[] saveFile)
    {
        // Most sign-ins find a stored record: a reader answers those, so they never queue behind uploads.
        // Whatever an answered upload wrote is committed, so the reader sees it. The record comes as the stored
        // UTF-8 bytes and goes out as they are, never turned into a string and back.
        var stored = await ReadScalar<byte[]>($"SELECT {Utf8Bytes("save")} FROM records WHERE id = @id", ("id", id));
        // A stored save wins over the one sent. With no stored save and nothing sent, the answer
        // is an empty array and no row is written; with 500 bytes sent, Adopt decides.
        if (stored is { Length: > 0 } || saveFile.Length == 0) return stored ?? [];
        return await Adopt(id, saveFile);
    }

    /// <summary>SQL for the UTF-8 bytes of a text column.</summary>
    protected abstract string Utf8Bytes(string column);

    /// <summary>SQL for the text whose UTF-8 bytes a binary parameter holds.</summary>
    protected abstract string Utf8Text(string parameter);

    /// <summary>Keeps <paramref name="saveFile"/> as the first copy unless a record arrived meanwhile.</summary>
    private Task<byte[]> Adopt(string id, byte[] saveFile) => Writer.Run((c, tx) =>
    {
        // Looks again inside the writer's transaction, because another write may have been applied
        // between the reader's answer and this turn. No other queued work can come between this
        // look and the insert.
        var stored = Scalar<byte[]>(c, tx, $"SELECT {Utf8Bytes("save")} FROM records WHERE id = @id", ("id", id));
        if (stored is { Length: > 0 } || saveFile.Length == 0) return stored ?? [];
        // The conflict arises when a row exists but its save is empty. The update leaves coins
        // alone, so an existing count survives; a new row starts at 0.
        Exec(c, tx, $"INSERT INTO records (id, save, coins, updated) VALUES (@id, {Utf8Text("@save")}, 0, @t) ON CONFLICT (id) DO UPDATE SET save = excluded.save, updated = excluded.updated",
            ("id", id), ("save", saveFile), ("t", Now()));
        return saveFile;
    }, saveFile.Length);

    /// <summary>
    /// Replaces save and coins whatever was there, so the last one queued wins. As a plain
    /// statement it can share a round trip with its neighbours, and its byte length counts towards
    /// the queue's batch limit.
    /// </summary>
    public Task SaveAsync(string id, byte[] saveFile, int coins) => Writer.Execute(
        $"INSERT INTO records (id, save, coins, updated) VALUES (@id, {Utf8Text("@save")}, @coins, @t) ON CONFLICT (id) DO UPDATE SET save = excluded.save, coins = excluded.coins, updated = excluded.updated",
        saveFile.Length, ("id", id), ("save", saveFile), ("coins", coins), ("t", Now()));

    public Task<string?> GetRecordAsync(string id) =>
        ReadScalar<string>("SELECT save FROM records WHERE id = @id", ("id", id));

    /// <summary>
    /// Read, change and write happen in one turn of the writer, so no other queued write is lost in
    /// between. The change function runs on the writer thread and should be quick; it may run again
    /// when a shared batch fails and is retried piece by piece, so it must not have side effects.
    /// </summary>
    public Task<string?> ChangeRecordAsync(string id, Func<string, (string Save, int Coins)> change) => Writer.Run<string?>((c, tx) =>
    {
        var stored = Scalar<string>(c, tx, "SELECT save FROM records WHERE id = @id", ("id", id));
        // An unknown id gives null without calling the change function; this method never creates
        // a record.
        if (stored == null) return null;
        var (save, coins) = change(stored);
        Exec(c, tx, "UPDATE records SET save = @save, coins = @coins, updated = @t WHERE id = @id",
            ("id", id), ("save", save), ("coins", coins), ("t", Now()));
        return save;
    });

    public Task<IReadOnlyList<(string Id, int Coins, long Updated)>> GetAccountsAsync(int count) => Read<IReadOnlyList<(string, int, long)>>(c =>
    {
        var all = new List<(string, int, long)>();
        // Newest first; the id settles equal times, so the order stays the same from call to call.
        using var cmd = Command(c, null, "SELECT id, coins, updated FROM records ORDER BY updated DESC, id LIMIT @n", ("n", count));
        using var r = cmd.ExecuteReader();
        while (r.Read()) all.Add((r.GetString(0), r.GetInt32(1), r.GetInt64(2)));
        return all;
    });

    public async Task WarmUpAsync(string record, int rounds)
    {
        var bytes = Encoding.UTF8.GetBytes(record);
        // Longer than any id the endpoints accept, so it can never be a player's.
        var ids = Enumerable.Range(0, 8).Select(i => $"warm-up-{i}-" + new string('~', 300)).ToArray();
        for (var r = 0; r < rounds; r++)
        {
            // The eight saves start together so they can share a batch. Each step is awaited
            // before the next, so the reads find the rows and the deletes leave none behind.
            await Task.WhenAll(ids.Select(id => SaveAsync(id, bytes, 0)));
            await Task.WhenAll(ids.Select(GetRecordAsync));
            await Task.WhenAll(ids.Select(id => Writer.Execute("DELETE FROM records WHERE id = @id", 0, ("id", id))));
        }
    }

    // ---- settings, promo slots, pictures

    public Task<string?> GetSettingAsync(string key) =>
        ReadScalar<string>("SELECT value FROM settings WHERE key = @k", ("k", key));

    public Task<IReadOnlyDictionary<string, string>> GetSettingsAsync() => Read<IReadOnlyDictionary<string, string>>(c =>
    {
        // Sorted here by ordinal comparison, so the order does not depend on the database's
        // collation.
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        using var cmd = Command(c, null, "SELECT key, value FROM settings");
        using var r = cmd.ExecuteReader();
        while (r.Read()) all[r.GetString(0)] = r.GetString(1);
        return all;
    });

    public Task SetSettingAsync(string key, string? value) => SetSettingsAsync([(key, value)]);

    /// <summary>
    /// The changes commit together or not at all, in list order. For a repeated key the last entry
    /// decides: ("a", "1") followed by ("a", null) leaves no "a".
    /// </summary>
    public Task SetSettingsAsync(IReadOnlyList<(string Key, string? Value)> changes) => Writer.Run((c, tx) =>
    {
        foreach (var (key, value) in changes)
        {
            if (value == null) Exec(c, tx, "DELETE FROM settings WHERE key = @k", ("k", key));
            else Exec(c, tx, "INSERT INTO settings (key, value) VALUES (@k, @v) ON CONFLICT (key) DO UPDATE SET value = excluded.value", ("k", key), ("v", value));
        }
        return 0;
    });

    /// <summary>
    /// An existing value stays untouched, so seeding again cannot undo a changed setting.
    /// </summary>
    public Task SeedSettingAsync(string key, string value) => Writer.Run((c, tx) =>
        Exec(c, tx, "INSERT INTO settings (key, value) VALUES (@k, @v) ON CONFLICT (key) DO NOTHING", ("k", key), ("v", value)));

    public Task<string?> GetPromoAsync(string slot) =>
        ReadScalar<string>("SELECT code FROM promo WHERE slot = @s", ("s", slot));

    public Task<IReadOnlyList<KeyValuePair<string, string>>> GetPromosAsync() => Read<IReadOnlyList<KeyValuePair<string, string>>>(c =>
    {
        var all = new List<KeyValuePair<string, string>>();
        using var cmd = Command(c, null, "SELECT slot, code FROM promo ORDER BY slot");
        using var r = cmd.ExecuteReader();
        while (r.Read()) all.Add(new(r.GetString(0), r.GetString(1)));
        return all;
    });

    public Task SetPromoAsync(string slot, string code) => Writer.Run((c, tx) =>
        Exec(c, tx, "INSERT INTO promo (slot, code) VALUES (@s, @c) ON CONFLICT (slot) DO UPDATE SET code = excluded.code", ("s", slot), ("c", code)));

    public Task SeedPromoAsync(string slot, string code) => Writer.Run((c, tx) =>
        Exec(c, tx, "INSERT INTO promo (slot, code) VALUES (@s, @c) ON CONFLICT (slot) DO NOTHING", ("s", slot), ("c", code)));

    public Task<byte[]?> GetBlobAsync(string key) =>
        ReadScalar<byte[]>("SELECT value FROM blobs WHERE key = @k", ("k", key));

    /// <summary>
    /// Null deletes the row, while an empty array is stored as a value. The length is passed as
    /// weight, so large pictures fill a batch sooner.
    /// </summary>
    public Task SetBlobAsync(string key, byte[]? value) => Writer.Run((c, tx) => value == null
        ? Exec(c, tx, "DELETE FROM blobs WHERE key = @k", ("k", key))
        : Exec(c, tx, "INSERT INTO blobs (key, value) VALUES (@k, @v) ON CONFLICT (key) DO UPDATE SET value = excluded.value", ("k", key), ("v", value)),
        value?.Length ?? 0);

    // ---- achievements and leaderboard

    public Task<bool> ReportAchievementAsync(string player, string achievement, double progress) => Writer.Run((c, tx) =>
    {
        // Read before the upsert, which reports only a row count; a missing row counts as 0.
        var before = Scalar<double?>(c, tx, "SELECT progress FROM achievements WHERE player = @p AND achievement = @a", ("p", player), ("a", achievement)) ?? 0;
        // Progress never goes down here: 60 reported over a stored 80 leaves 80, though the time
        // still moves.
        Exec(c, tx, "INSERT INTO achievements (player, achievement, progress, updated) VALUES (@p, @a, @g, @t) " +
                    "ON CONFLICT (player, achievement) DO UPDATE SET progress = CASE WHEN excluded.progress > achievements.progress THEN excluded.progress ELSE achievements.progress END, updated = excluded.updated",
            ("p", player), ("a", achievement), ("g", progress), ("t", Now()));
        // True only for the report that crosses 100: from 60 to 100 gives true, a second 100 gives
        // false.
        return before < 100 && progress >= 100;
    });

    public Task<IReadOnlyList<AchievementEntry>> GetAchievementsAsync(string player) => Read<IReadOnlyList<AchievementEntry>>(c =>
    {
        var all = new List<AchievementEntry>();
        using var cmd = Command(c, null, "SELECT achievement, progress, updated FROM achievements WHERE player = @p ORDER BY achievement", ("p", player));
        using var r = cmd.ExecuteReader();
        while (r.Read()) all.Add(new(r.GetString(0), r.GetDouble(1), r.GetInt64(2)));
        return all;
    });

    /// <summary>
    /// Keeps the better score but takes the newest name and time: 300 submitted over 500 leaves 500
    /// under the new name.
    /// </summary>
    public Task SubmitScoreAsync(string board, string player, string name, long score) => Writer.Run((c, tx) =>
        Exec(c, tx, "INSERT INTO scores (board, player, name, score, updated) VALUES (@b, @p, @n, @s, @t) " +
                    "ON CONFLICT (board, player) DO UPDATE SET name = excluded.name, " +
                    "score = CASE WHEN excluded.score > scores.score THEN excluded.score ELSE scores.score END, updated = excluded.updated",
            ("b", board), ("p", player), ("n", name), ("s", score), ("t", Now())));

    public Task<IReadOnlyList<ScoreEntry>> GetTopAsync(string board, int count) => Read<IReadOnlyList<ScoreEntry>>(c =>
    {
        var all = new List<ScoreEntry>();
        // Equal scores go to the earlier time, then the player id. Ranks count rows from 1, so
        // tied players still get different ranks.
        using var cmd = Command(c, null, "SELECT player, name, score FROM scores WHERE board = @b ORDER BY score DESC, updated ASC, player ASC LIMIT @n",
            ("b", board), ("n", count));
        using var r = cmd.ExecuteReader();
        while (r.Read()) all.Add(new(all.Count + 1, r.GetString(0), r.GetString(1), r.GetInt64(2)));
        return all;
    });

    // ---- plumbing

    private Task<T> Read<T>(Func<DbConnection, T> body) => Task.Run(() =>
    {
        using var c = OpenReader();
        return body(c);
    });

    /// <summary>One value read on a reader connection, waiting for the database without holding a thread (the sign-ins,
    /// settings and promo slots every player asks for).</summary>
    private async Task<T?> ReadScalar<T>(string sql, params (string Name, object Value)[] args)
    {
        await using var c = await OpenReaderAsync();
        await using var cmd = Command(c, null, sql, args);
        return Converted<T>(await cmd.ExecuteScalarAsync());
    }

    /// <summary>
    /// The caller disposes the command. Names are given without the @ that the SQL uses, and a null
    /// transaction suits plain reads.
    /// </summary>
    internal static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    protected static int Exec(DbConnection c, DbTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        return cmd.ExecuteNonQuery();
    }

    protected static T? Scalar<T>(DbConnection c, DbTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        return Converted<T>(cmd.ExecuteScalar());
    }

    /// <summary>
    /// No row and a database NULL both become the default: null for string or double?, but 0 for
    /// long.
    /// </summary>
    private static T? Converted<T>(object? v)
    {
        if (v is null or DBNull) return default;
        // Convert.ChangeType cannot target a nullable type, so double? is converted as double: a
        // boxed long 100 becomes 100.0.
        var type = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)(type == v.GetType() ? v : Convert.ChangeType(v, type, System.Globalization.CultureInfo.InvariantCulture));
    }

    public virtual async ValueTask DisposeAsync()
    {
        // Closes the queue to new work and waits for its thread, so writes already queued are
        // still carried out.
        if (writer != null) await writer.DisposeAsync();
        // Makes a second disposal harmless and lets later writes fail as not initialised.
        writer = null;
    }
}
