/*
 * Stores chat: messages, who has spoken, removals, reports, mutes and one shared secret. Writes
 * are delegates handed to Writer, which supplies the connection and transaction; those that chat
 * waits on use RunAhead, while reports, mutes and the secret use Run. Reads open a reader
 * connection of their own or go through Read. Chat ids and removal numbers come from the database
 * and give the order in which rows are read back. Reports copy the message they name, so they
 * outlive its deletion.
 */
using System.Data.Common;
using Velmora.Protocol;
using System.Security.Cryptography;

namespace Velmora.Server.Storage;

internal abstract partial class SqlStore
{
    /// <summary>
    /// Row of the blobs table that holds the secret. That table is part of the export, so the
    /// secret moves with the store.
    /// </summary>
    private const string ChatSecretKey = "chat.secret";

    /// <summary>The column type of an id the database numbers itself, as the primary key.</summary>
    protected abstract string IdentityKey { get; }

    /// <summary>SQL for one top-level text field of the JSON held in a text column.</summary>
    protected abstract string JsonText(string column, string field);

    /// <summary>
    /// A property rather than a static field because IdentityKey comes from the concrete database
    /// class. Each statement is IF NOT EXISTS, so running the list again changes nothing. No
    /// foreign keys tie reports or removals to chat, since both must remain after the message row
    /// is gone.
    /// </summary>
    private string[] ChatSchema =>
    [
        $"CREATE TABLE IF NOT EXISTS chat (id {IdentityKey}, channel TEXT NOT NULL, sender TEXT NOT NULL, text TEXT NOT NULL, sent BIGINT NOT NULL, " +
        "account TEXT NOT NULL DEFAULT '', sender_key TEXT NOT NULL DEFAULT '')",
        "CREATE INDEX IF NOT EXISTS chat_by_channel ON chat (channel, id)",
        "CREATE TABLE IF NOT EXISTS chat_speakers (account TEXT PRIMARY KEY, sender_key TEXT NOT NULL, name TEXT NOT NULL, folded TEXT NOT NULL, seen BIGINT NOT NULL)",
        "CREATE INDEX IF NOT EXISTS chat_speakers_by_name ON chat_speakers (folded)",
        $"CREATE TABLE IF NOT EXISTS chat_removals (seq {IdentityKey}, message_id BIGINT NOT NULL, removed BIGINT NOT NULL)",
        $"CREATE TABLE IF NOT EXISTS chat_reports (id {IdentityKey}, message_id BIGINT NOT NULL, sender TEXT NOT NULL, sender_key TEXT NOT NULL, sender_account TEXT NOT NULL, " +
        "text TEXT NOT NULL, sent BIGINT NOT NULL, reporter TEXT NOT NULL, reporter_account TEXT NOT NULL, reported BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS chat_mutes (account TEXT PRIMARY KEY, until BIGINT NOT NULL)",
    ];

    // A chat table made before messages knew their account gets the columns (each fails harmlessly once it exists).
    private static readonly string[] ChatUpgrades =
    [
        "ALTER TABLE chat ADD COLUMN account TEXT NOT NULL DEFAULT ''",
        "ALTER TABLE chat ADD COLUMN sender_key TEXT NOT NULL DEFAULT ''",
    ];

    /// <summary>
    /// ChatRow reads these by position, so a change of order here needs the same change there.
    /// </summary>
    private const string ChatColumns = "id, sender, sender_key, text, sent";

    /// <summary>
    /// The tag is not stored: it is worked out from sender_key on each read, which is why column 2
    /// is used twice.
    /// </summary>
    private static ChatMessage ChatRow(DbDataReader r) =>
        new(r.GetInt64(0), r.GetString(1), Chat.ChatTags.TagOf(r.GetString(2)), r.GetString(2), r.GetString(3), r.GetInt64(4));

    public Task<ChatMessage> AddChatMessageAsync(string channel, ChatSpeaker from, string text)
    {
        // Taken before the write is queued, so it is the time of the call and not of the insert.
        // History is ordered by id, not by this.
        var sent = Now();
        // Ahead of queued uploads: everyone in the channel is waiting for it.
        return Writer.RunAhead((c, tx) =>
        {
            // RETURNING hands back the new id in the same statement, so the message can be built
            // from the values at hand without reading the row again.
            var id = Scalar<long>(c, tx, "INSERT INTO chat (channel, sender, text, sent, account, sender_key) VALUES (@c, @s, @x, @t, @a, @k) RETURNING id",
                ("c", channel), ("s", from.Name), ("x", text), ("t", sent), ("a", from.Account), ("k", from.Key));
            return new ChatMessage(id, from.Name, from.Tag, from.Key, text, sent);
        });
    }

    // Read where it is asked, without a hop to another thread: every player joining waits for it.
    public async Task<IReadOnlyList<ChatMessage>> GetChatHistoryAsync(string channel, int count)
    {
        var newestFirst = new List<ChatMessage>();
        await using var c = await OpenReaderAsync();
        // The newest rows have to be picked first, hence DESC. A negative count becomes 0 and
        // gives an empty list; SQLite would take a negative LIMIT as no limit, and PostgreSQL
        // would refuse it.
        await using var cmd = Command(c, null, $"SELECT {ChatColumns} FROM chat WHERE channel = @c ORDER BY id DESC LIMIT @n",
            ("c", channel), ("n", Math.Max(0, count)));
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) newestFirst.Add(ChatRow(r));
        // Callers get the oldest first: with ids 1 to 5 and a count of 3, the query yields 5, 4, 3
        // and the result is 3, 4, 5.
        newestFirst.Reverse();
        return newestFirst;
    }

    // In the same lane as the messages, so a clear and the messages around it keep their order.
    public Task<int> ClearChatAsync(string channel) => Writer.RunAhead((c, tx) =>
        Exec(c, tx, "DELETE FROM chat WHERE channel = @c", ("c", channel)));

    public async Task<byte[]> GetChatSecretAsync()
    {
        // Servers starting together on one database all end up with the first one stored.
        var fresh = RandomNumberGenerator.GetBytes(32);
        // DO NOTHING leaves a stored secret as it is, so on later calls the fresh bytes are simply
        // dropped. The await matters: the read below must come after this write.
        await Writer.Run((c, tx) => Exec(c, tx, "INSERT INTO blobs (key, value) VALUES (@k, @v) ON CONFLICT (key) DO NOTHING", ("k", ChatSecretKey), ("v", fresh)));
        // Reads back what is stored instead of returning the fresh bytes, which may have lost to
        // an earlier secret.
        return await GetBlobAsync(ChatSecretKey) ?? throw new InvalidOperationException("The chat secret was not stored.");
    }

    /// <summary>
    /// Returns null when the account has no record, and an empty string when its record names
    /// nobody. A non-empty name2 wins over name. If the database fails on the JSON, the whole
    /// record is fetched and NamesIn applies the same preference.
    /// </summary>
    public async Task<string?> GetChatNameAsync(string account)
    {
        await using var c = await OpenReaderAsync();
        try
        {
            // Only the two names leave the database, not a record that may hold thousands of items.
            await using var cmd = Command(c, null,
                $"SELECT {JsonText("save", "name2")}, {JsonText("save", "name")} FROM records WHERE id = @id", ("id", account));
            await using var r = await cmd.ExecuteReaderAsync();
            if (!await r.ReadAsync()) return null;
            // A missing field arrives as a database null, and a value that is not text fails the
            // cast; both count as empty.
            string Field(int i) => r.IsDBNull(i) ? "" : r.GetValue(i) as string ?? "";
            var chosen = Field(0);
            return chosen.Length > 0 ? chosen : Field(1);
        }
        catch (DbException)
        {
            // A text the database's JSON will not take (PostgreSQL refuses a \u0000 escape): read it here instead.
            return NamesIn(await GetRecordAsync(account));
        }
    }

    private static string NamesIn(string? record)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(record ?? "");
            // Mirrors the query's handling: a root that is not an object, a missing field or a
            // value that is not a string counts as empty instead of throwing.
            string Field(string name) => doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && doc.RootElement.TryGetProperty(name, out var v) && v.ValueKind == System.Text.Json.JsonValueKind.String ? v.GetString()! : "";
            var chosen = Field("name2");
            return chosen.Length > 0 ? chosen : Field("name");
        }
        catch (System.Text.Json.JsonException)
        {
            // A record that is not JSON (an account registered with nothing yet, say) names nobody.
            return "";
        }
    }

    /// <summary>
    /// Keeps one row per account. A renamed speaker overwrites the old name, so a lookup by the old
    /// name no longer finds that account.
    /// </summary>
    public Task NoteChatSpeakerAsync(ChatSpeaker speaker) => Writer.RunAhead((c, tx) =>
        Exec(c, tx, "INSERT INTO chat_speakers (account, sender_key, name, folded, seen) VALUES (@a, @k, @n, @f, @t) " +
                    "ON CONFLICT (account) DO UPDATE SET sender_key = excluded.sender_key, name = excluded.name, folded = excluded.folded, seen = excluded.seen",
            ("a", speaker.Account), ("k", speaker.Key), ("n", speaker.Name), ("f", Fold(speaker.Name)), ("t", Now())));

    /// <summary>
    /// Used both when a speaker is stored and when one is looked up, so the two must agree. After a
    /// change here, rows already stored keep their old folding until their speaker is noted again.
    /// </summary>
    private static string Fold(string name) => name.ToLowerInvariant();

    /// <summary>
    /// Names are not unique: accounts whose names differ only in case, such as Ann and ANN, all
    /// come back, told apart by key. No match gives an empty list.
    /// </summary>
    public async Task<IReadOnlyList<(string Key, string Name)>> FindChatSpeakersAsync(string name)
    {
        var found = new List<(string, string)>();
        await using var c = await OpenReaderAsync();
        await using var cmd = Command(c, null, "SELECT sender_key, name FROM chat_speakers WHERE folded = @f", ("f", Fold(name)));
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) found.Add((r.GetString(0), r.GetString(1)));
        return found;
    }

    public Task<bool> DeleteChatMessageAsync(long id) => Writer.RunAhead((c, tx) =>
    {
        // Deleting first shows whether the message was still there. A second delete of the same id
        // affects 0 rows, returns false and logs no second removal.
        if (Exec(c, tx, "DELETE FROM chat WHERE id = @id", ("id", id)) == 0) return false;
        // Written in the same transaction as the delete, so a reader of removals does not miss a
        // message that is gone.
        Exec(c, tx, "INSERT INTO chat_removals (message_id, removed) VALUES (@id, @t)", ("id", id), ("t", Now()));
        return true;
    });

    /// <summary>
    /// The caller passes the highest Seq it has handled and gets what came later, in order. The
    /// bound is exclusive: after 7, the first possible answer is 8.
    /// </summary>
    public async Task<IReadOnlyList<(long Seq, long MessageId)>> GetChatRemovalsAsync(long after)
    {
        var all = new List<(long, long)>();
        await using var c = await OpenReaderAsync();
        await using var cmd = Command(c, null, "SELECT seq, message_id FROM chat_removals WHERE seq > @s ORDER BY seq", ("s", after));
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) all.Add((r.GetInt64(0), r.GetInt64(1)));
        return all;
    }

    // A player reporting a line again (a double click, or after a restart) files no second report.
    public Task<bool> ReportChatMessageAsync(long messageId, ChatSpeaker reporter) => Writer.Run((c, tx) =>
        Exec(c, tx, "INSERT INTO chat_reports (message_id, sender, sender_key, sender_account, text, sent, reporter, reporter_account, reported) " +
                    "SELECT id, sender, sender_key, account, text, sent, @r, @ra, @t FROM chat WHERE id = @id " +
                    "AND NOT EXISTS (SELECT 1 FROM chat_reports WHERE message_id = @id AND reporter_account = @ra)",
            ("id", messageId), ("r", reporter.Shown), ("ra", reporter.Account), ("t", Now())) == 1
        || Scalar<long?>(c, tx, "SELECT id FROM chat WHERE id = @id", ("id", messageId)) != null);

    /// <summary>
    /// Lists the newest report first and, unlike the chat history, leaves it in that order. The
    /// text comes from the report's own copy, and the sender is shown as name#tag with the tag
    /// worked out from the stored key.
    /// </summary>
    public Task<IReadOnlyList<ChatReport>> GetChatReportsAsync(int count) => Read<IReadOnlyList<ChatReport>>(c =>
    {
        var all = new List<ChatReport>();
        using var cmd = Command(c, null, "SELECT id, message_id, sender, sender_key, sender_account, text, sent, reporter, reporter_account, reported " +
                                         "FROM chat_reports ORDER BY id DESC LIMIT @n", ("n", Math.Max(0, count)));
        using var r = cmd.ExecuteReader();
        while (r.Read())
            all.Add(new(r.GetInt64(0), r.GetInt64(1), r.GetString(2) + "#" + Chat.ChatTags.TagOf(r.GetString(3)), r.GetString(4), r.GetString(5),
                r.GetInt64(6), r.GetString(7), r.GetString(8), r.GetInt64(9)));
        return all;
    });

    /// <summary>
    /// The last call wins, even when it shortens a mute. Setting until to the present or earlier
    /// lifts it, because GetChatMutesAsync then skips the row.
    /// </summary>
    public Task MuteChatAccountAsync(string account, long until) => Writer.Run((c, tx) =>
        Exec(c, tx, "INSERT INTO chat_mutes (account, until) VALUES (@a, @u) ON CONFLICT (account) DO UPDATE SET until = excluded.until",
            ("a", account), ("u", until)));

    public async Task<IReadOnlyDictionary<string, long>> GetChatMutesAsync(long now)
    {
        var all = new Dictionary<string, long>(StringComparer.Ordinal);
        await using var c = await OpenReaderAsync();
        // A mute is over once now reaches until: with until 100 it holds at 99 and not at 100.
        // Expired rows are filtered out here, not deleted.
        await using var cmd = Command(c, null, "SELECT account, until FROM chat_mutes WHERE until > @n", ("n", now));
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) all[r.GetString(0)] = r.GetInt64(1);
        return all;
    }
}
