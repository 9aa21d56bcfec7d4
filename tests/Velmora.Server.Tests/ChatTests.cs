using Velmora.Protocol;
using Velmora.Server.Chat;
using Velmora.Server.Storage;
using Velmora.Server.Testing;

namespace Velmora.Server.Tests;

/// <summary>The chat hub on the real server: storage, history, limits and private messages.</summary>
public class ChatTests
{
    private static async Task Seed(TestBackend backend, int count)
    {
        await using var store = StoreFactory.Create(backend.Db.Database);
        await store.InitializeAsync();
        for (var i = 1; i <= count; i++) await store.AddChatMessageAsync(ChatHubApi.General, "seed", $"m{i}");
    }

    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task A_message_is_stored_ahead_of_the_uploads_queued_before_it(string kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        await using var store = StoreFactory.Create(db.Database);
        await store.InitializeAsync();
        Task<ChatMessage> message;
        Task[] uploads;
        // The writer is held on its first batch while the uploads and then the message queue up behind it.
        await using (await db.HoldWriteLockAsync())
        {
            var record = new string('r', 20_000);
            uploads = [.. Enumerable.Range(0, 2000).Select(i => store.SaveAsync($"p{i}", record, i))];
            message = store.AddChatMessageAsync(ChatHubApi.General, "Bo", "hi");
            await Task.Delay(200);
            Assert.False(message.IsCompleted);
        }
        await message;
        // Stored in the batch after the held one, not after the thousands queued before it.
        Assert.True(uploads.Count(u => u.IsCompleted) < uploads.Length / 2);
        await Task.WhenAll(uploads);
        Assert.Equal("hi", Assert.Single(await store.GetChatHistoryAsync(ChatHubApi.General, 10)).Text);
        Assert.Equal(2000, await db.CountRecordsAsync());
    }

    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task Subscribing_returns_the_last_N_stored_messages_oldest_first(string kind)
    {
        await using var backend = await TestBackend.StartAsync(kind);
        await Seed(backend, 60);
        // Asked for, delivered: at most 50, nothing for zero or less.
        foreach (var (asked, got) in new[] { (10, 10), (50, 50), (80, 50), (0, 0), (-3, 0) })
        {
            await using var peer = await ChatPeer.ConnectAsync(backend.Url, $"reader{asked}");
            var history = await peer.Subscribe(asked);
            Assert.Equal(Enumerable.Range(61 - got, got).Select(i => $"m{i}"), history.Select(m => m.Text));
        }
    }

    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task A_published_message_is_stored_then_reaches_every_subscriber_under_the_senders_name(string kind)
    {
        await using var backend = await TestBackend.StartAsync(kind);
        await using var anna = await ChatPeer.ConnectAsync(backend.Url, "Анна");
        await using var bo = await ChatPeer.ConnectAsync(backend.Url, "Bo");
        await anna.Subscribe(10);
        await bo.Subscribe(10);

        Assert.Null(await anna.Publish("привет, 世界"));
        foreach (var peer in new[] { anna, bo })
        {
            var m = await peer.NextMessage();
            Assert.Equal(("Анна", "привет, 世界"), (m.Sender, m.Text));
        }
        // A new subscriber, or the same database after a restart, reads it back.
        await using var late = await ChatPeer.ConnectAsync(backend.Url, "Late");
        Assert.Equal(["привет, 世界"], (await late.Subscribe(10)).Select(m => m.Text));
    }

    [Fact]
    public async Task The_hub_refuses_bad_input_and_strips_control_characters()
    {
        await using var backend = await TestBackend.StartAsync(BackendAttribute.Sqlite);
        await using var stranger = await ChatPeer.ConnectAsync(backend.Url, null);
        Assert.Equal(ChatRefusal.NotConnected, await stranger.Publish("hi"));
        Assert.Empty(await stranger.Join(10, ChatHubApi.General));

        foreach (var (name, app, expected) in new (string, string, string?)[]
                 {
                     (new string('n', 33), ChatHubApi.DefaultAppId, ChatRefusal.Name),
                     (" \t\r\n ", ChatHubApi.DefaultAppId, ChatRefusal.Name),
                     ("Ok", "someone-else", ChatRefusal.App),
                 })
        {
            await using var peer = await ChatPeer.ConnectAsync(backend.Url, null);
            Assert.Equal(expected, await peer.Hello(name, app));
        }

        await using var longName = await ChatPeer.ConnectAsync(backend.Url, new string('n', 32));
        await using var p = await ChatPeer.ConnectAsync(backend.Url, "Ctl\u0007");
        Assert.Equal(ChatRefusal.Name, await p.Hello("Other"));
        // Unknown channels are left out of the confirmation.
        Assert.Equal([ChatHubApi.General], (await p.Join(0, "staff", ChatHubApi.General, ChatHubApi.General)).Select(j => j.Channel));
        foreach (var (text, expected) in new (string, string?)[]
                 {
                     (new string('x', ChatRules.MaxLength + 1), ChatRefusal.TooLong),
                     ("  \r\n\t\u0000 ", ChatRefusal.Empty),
                     ("", ChatRefusal.Empty),
                 })
            Assert.Equal(expected, await p.Publish(text));
        Assert.Equal(ChatRefusal.UnknownChannel, await p.Publish("hi", "staff"));

        // 300 characters pass even when each takes two UTF-16 units; line breaks cannot fake a second line.
        Assert.Null(await p.Publish(string.Concat(Enumerable.Repeat("😀", ChatRules.MaxLength))));
        Assert.Null(await p.Publish("one\r\nCtl: two\u0007"));
        Assert.Equal(("Ctl", string.Concat(Enumerable.Repeat("😀", ChatRules.MaxLength))), Pair(await p.NextMessage()));
        Assert.Equal(("Ctl", "oneCtl: two"), Pair(await p.NextMessage()));

        // Refused messages do not count against the five-in-five-seconds budget; the sixth accepted one is refused.
        Assert.Null(await p.Publish("3"));
        Assert.Null(await p.SendPrivate("nobody", "4"));
        Assert.Null(await p.Publish("5"));
        Assert.Equal(ChatRefusal.TooFast, await p.Publish("6"));
        Assert.Equal(ChatRefusal.TooFast, await p.SendPrivate("nobody", "6"));
        // Another connection has its own budget.
        Assert.Null(await longName.Publish("mine"));
    }

    private static (string, string) Pair(ChatMessage m) => (m.Sender, m.Text);

    [Fact]
    public async Task A_private_message_reaches_only_its_user_and_is_dropped_when_nobody_has_that_name()
    {
        await using var backend = await TestBackend.StartAsync(BackendAttribute.Sqlite);
        await using var hi = await ChatPeer.ConnectAsync(backend.Url, "hi");
        await using var hiAgain = await ChatPeer.ConnectAsync(backend.Url, "hi");
        await using var other = await ChatPeer.ConnectAsync(backend.Url, "other");
        await using var sender = await ChatPeer.ConnectAsync(backend.Url, "me");
        foreach (var p in new[] { hi, hiAgain, other, sender }) await p.Subscribe(0);

        Assert.Null(await sender.SendPrivate("hi", "there"));
        Assert.Null(await sender.SendPrivate("", "x"));
        Assert.Null(await sender.SendPrivate("ghost", "boo"));
        foreach (var p in new[] { hi, hiAgain }) Assert.Equal(("me", "there"), await p.NextPrivate());
        Assert.True(await other.Quiet());
        Assert.True(await hi.Quiet(0));
        // Private messages are not part of the channel's history.
        Assert.Empty(await other.Subscribe(10));
    }

    [Fact]
    public async Task The_operator_clears_a_channels_stored_history()
    {
        await using var backend = await TestBackend.StartAsync(BackendAttribute.Sqlite);
        await Seed(backend, 3);
        Assert.Contains("general cleared (3 messages)", await backend.Admin("chat-clear", "general"));
        await using var peer = await ChatPeer.ConnectAsync(backend.Url, "p");
        Assert.Empty(await peer.Subscribe(10));

        var output = new StringWriter();
        Assert.Equal(1, await Admin.AdminCli.RunAsync(["--database", backend.Db.Database, "chat-clear", "staff"], output, output));
        Assert.Contains("no chat channel staff", output.ToString());
    }
}
