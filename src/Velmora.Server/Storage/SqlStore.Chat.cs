using Velmora.Protocol;

namespace Velmora.Server.Storage;

internal abstract partial class SqlStore
{
    /// <summary>The column type of an id the database numbers itself, as the primary key.</summary>
    protected abstract string IdentityKey { get; }

    private string[] ChatSchema =>
    [
        $"CREATE TABLE IF NOT EXISTS chat (id {IdentityKey}, channel TEXT NOT NULL, sender TEXT NOT NULL, text TEXT NOT NULL, sent BIGINT NOT NULL)",
        "CREATE INDEX IF NOT EXISTS chat_by_channel ON chat (channel, id)",
    ];

    public Task<ChatMessage> AddChatMessageAsync(string channel, string sender, string text)
    {
        var sent = Now();
        // Ahead of queued uploads: everyone in the channel is waiting for it.
        return Writer.RunAhead((c, tx) =>
        {
            var id = Scalar<long>(c, tx, "INSERT INTO chat (channel, sender, text, sent) VALUES (@c, @s, @x, @t) RETURNING id",
                ("c", channel), ("s", sender), ("x", text), ("t", sent));
            return new ChatMessage(id, sender, text, sent);
        });
    }

    // Read where it is asked, without a hop to another thread: every player joining waits for it.
    public async Task<IReadOnlyList<ChatMessage>> GetChatHistoryAsync(string channel, int count)
    {
        var newestFirst = new List<ChatMessage>();
        await using var c = await OpenReaderAsync();
        await using var cmd = Command(c, null, "SELECT id, sender, text, sent FROM chat WHERE channel = @c ORDER BY id DESC LIMIT @n",
            ("c", channel), ("n", Math.Max(0, count)));
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) newestFirst.Add(new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3)));
        newestFirst.Reverse();
        return newestFirst;
    }

    // In the same lane as the messages, so a clear and the messages around it keep their order.
    public Task<int> ClearChatAsync(string channel) => Writer.RunAhead((c, tx) =>
        Exec(c, tx, "DELETE FROM chat WHERE channel = @c", ("c", channel)));
}
