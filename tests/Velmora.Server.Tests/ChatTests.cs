using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Velmora.Server.Chat;
using Velmora.Server.Storage;
using Velmora.Server.Testing;
using Velmora.Server.Wire;
using Velmora.Protocol;

namespace Velmora.Server.Tests;

/// <summary>The chat hub on the real server: storage, history, limits and private messages.</summary>
public class ChatTests
{
    private static readonly ChatSpeaker Seeder = new("seed-account", "00000000seed", "seed");

    private static async Task Seed(TestBackend backend, int count)
    {
        await using var store = StoreFactory.Create(backend.Db.Database);
        await store.InitializeAsync();
        for (var i = 1; i <= count; i++) await store.AddChatMessageAsync(ChatHubApi.General, Seeder, $"m{i}");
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
            var record = Encoding.UTF8.GetBytes(new string('r', 20_000));
            uploads = [.. Enumerable.Range(0, 2000).Select(i => store.SaveAsync($"p{i}", record, i))];
            message = store.AddChatMessageAsync(ChatHubApi.General, Seeder, "hi");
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
            // The newest message is m60, so the expected run starts at 61 - got. Asking for 10
            // gives m51 to m60, asking for 80 is capped at 50 and gives m11 to m60, and zero or
            // less gives an empty range.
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
            Assert.Equal(("Анна", anna.Me!.Tag, anna.Me.Key, "привет, 世界"), (m.Sender, m.Tag, m.From, m.Text));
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

        var known = await ChatPeer.RegisterAsync(backend.Url, "Ok");
        foreach (var (account, app, expected) in new (string, string, string?)[]
                 {
                     ("no-such-account", ChatHubApi.DefaultAppId, ChatRefusal.Account),
                     ("", ChatHubApi.DefaultAppId, ChatRefusal.Account),
                     (known, "someone-else", ChatRefusal.App),
                 })
        {
            await using var peer = await ChatPeer.ConnectAsync(backend.Url, null);
            Assert.Equal(expected, (await peer.Hello(account, app)).Refusal);
        }

        await using var other = await ChatPeer.ConnectAsync(backend.Url, "Other");
        await using var p = await ChatPeer.ConnectAsync(backend.Url, "Ctl\u0007");
        // A connection keeps the account it proved first.
        Assert.Equal(ChatRefusal.Account, (await p.Hello(other.Account)).Refusal);
        // Unknown channels are left out of the confirmation.
        Assert.Equal([ChatHubApi.General], (await p.Join(0, "staff", ChatHubApi.General, ChatHubApi.General)).Select(j => j.Channel));
        foreach (var (text, expected) in new (string, string?)[]
                 {
                     (new string('x', ChatHubApi.MaxMessageLength + 1), ChatRefusal.TooLong),
                     ("  \r\n\t\u0000 ", ChatRefusal.Empty),
                     ("", ChatRefusal.Empty),
                 })
            Assert.Equal(expected, await p.Publish(text));
        Assert.Equal(ChatRefusal.UnknownChannel, await p.Publish("hi", "staff"));

        // 300 characters pass even when each takes two UTF-16 units; line breaks cannot fake a second line.
        Assert.Null(await p.Publish(string.Concat(Enumerable.Repeat("😀", ChatHubApi.MaxMessageLength))));
        Assert.Null(await p.Publish("one\r\nCtl: two\u0007"));
        Assert.Equal(("Ctl", string.Concat(Enumerable.Repeat("😀", ChatHubApi.MaxMessageLength))), Pair(await p.NextMessage()));
        Assert.Equal(("Ctl", "oneCtl: two"), Pair(await p.NextMessage()));

        // Refused messages do not count against the five-in-five-seconds budget; the sixth accepted one is refused.
        Assert.Null(await p.Publish("3"));
        Assert.Null(await p.SendPrivate(other.Shown, "4"));
        Assert.Null(await p.Publish("5"));
        Assert.Equal(ChatRefusal.TooFast, await p.Publish("6"));
        Assert.Equal(ChatRefusal.TooFast, await p.SendPrivate(other.Shown, "6"));
        // Another account has its own budget; another connection of the same account shares it.
        Assert.Null(await other.Publish("mine"));
        await using var sameAccount = await ChatPeer.ConnectAsync(backend.Url, null);
        Assert.Null((await sameAccount.Hello(p.Account)).Refusal);
        Assert.Equal(ChatRefusal.TooFast, await sameAccount.Publish("7"));
    }

    private static (string, string) Pair(ChatMessage m) => (m.Sender, m.Text);

    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task A_connection_speaks_as_its_accounts_record_with_a_tag_and_never_passes_the_account_id_on(string kind)
    {
        await using var backend = await TestBackend.StartAsync(kind);
        // The record names the player; what the connection says about itself does not matter.
        var victimAccount = await ChatPeer.RegisterAsync(backend.Url, "victim");
        await using var victim = await ChatPeer.ConnectAsync(backend.Url, null, victimAccount);
        Assert.Equal("victim", (await victim.Hello(victimAccount)).Name);
        await using var impostor = await ChatPeer.ConnectAsync(backend.Url, "vic\0tim\a");
        await using var sender = await ChatPeer.ConnectAsync(backend.Url, "Bo");
        foreach (var p in new[] { victim, impostor, sender }) await p.Subscribe(0);
        Assert.Equal("victim", impostor.Me!.Name);
        Assert.NotEqual(victim.Me!.Key, impostor.Me.Key);
        Assert.Matches("^victim#[0-9]{4}$", victim.Shown);
        // The same account gets the same tag on every connection.
        await using (var again = await ChatPeer.ConnectAsync(backend.Url, null, victimAccount))
            Assert.Equal(victim.Me, await again.Hello(victimAccount));

        // Two players called victim: the plain name is ambiguous, the tag picks exactly one.
        Assert.Equal(ChatRefusal.Ambiguous, await sender.SendPrivate("victim", "which?"));
        Assert.Equal(ChatRefusal.NoSuchPlayer, await sender.SendPrivate("nobody-here", "hello?"));
        Assert.Equal(ChatRefusal.NoSuchPlayer, await sender.SendPrivate("", "x"));
        if (victim.Me.Tag != impostor.Me.Tag)
        {
            Assert.Null(await sender.SendPrivate(victim.Shown, "for you only"));
            var got = await victim.NextPrivate();
            Assert.Equal(("Bo", sender.Me!.Tag, "victim", victim.Me.Tag, "for you only"), (got.Sender, got.Tag, got.To, got.ToTag, got.Text));
            Assert.True(await impostor.Quiet());
            // A note to oneself comes back in the answer only, not a second time as a private message.
            Assert.Null(await victim.SendPrivate(victim.Shown, "note to self"));
            Assert.True(await victim.Quiet());
        }
        // A unique name needs no tag (and no matching case).
        Assert.Null(await victim.SendPrivate("bo", "hi Bo"));
        Assert.Equal("hi Bo", (await sender.NextPrivate()).Text);
        // A player who chatted here and left is not sent to: nobody would get it.
        await using (var gone = await ChatPeer.ConnectAsync(backend.Url, "Gone"))
            await gone.Subscribe(0);
        Assert.Equal(ChatRefusal.Offline, await ChatPeer.Eventually(() => victim.SendPrivate("gone", "are you there?"), ChatRefusal.Offline));

        // What others receive names the sender by name, tag and public key, never by account id.
        var sent = await victim.Send("public words");
        var seen = await sender.NextMessage();
        Assert.Equal(sent.Message, seen);
        Assert.Equal(("victim", victim.Me.Tag, victim.Me.Key), (seen.Sender, seen.Tag, seen.From));
        var wire = System.Text.Json.JsonSerializer.Serialize(new object[] { seen, victim.Me, (await sender.Subscribe(10)).ToArray() });
        Assert.DoesNotContain(victimAccount, wire);

        // A name chosen later in the profile is the name of the next connection.
        await backend.Post("/velmora/db/getdata.php", ("Id", victimAccount), ("SaveFile", """{"name":"victim","name2":"Vee"}"""), ("Coins", "0"), ("LastSeen", "0"));
        await using var renamed = await ChatPeer.ConnectAsync(backend.Url, null, victimAccount);
        Assert.Equal(("Vee", victim.Me.Tag), ((await renamed.Hello(victimAccount)).Name, renamed.Me!.Tag));
    }

    [Fact]
    public async Task A_lone_surrogate_is_refused_with_its_code_and_logged()
    {
        await using var db = await TestDatabase.CreateAsync(BackendAttribute.Sqlite);
        using var server = ServerProcess.Start(db.Database);
        var account = await ChatPeer.RegisterAsync(server.Url, "Sue");
        // Sent as the JavaScript client sends it: the escaped half of a pair in the JSON text.
        await using var raw = await RawChat.ConnectAsync(server.Url);
        Assert.Contains("\"refusal\":null", await raw.Invoke("Hello", "\"velmora\"", "\"1.0\"", $"\"{account}\""));
        foreach (var text in new[] { "a\\ud800b", "\\udc00", "tail\\ud83d" })
            Assert.Contains($"\"refusal\":\"{ChatRefusal.BadText}\"", await raw.Invoke("Publish", "\"general\"", $"\"{text}\""));
        Assert.Contains("\"refusal\":null", await raw.Invoke("Publish", "\"general\"", "\"pair \\ud83d\\ude00 ok\""));
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!server.Output.Any(l => l.Contains("lone UTF-16 surrogate", StringComparison.Ordinal)) && DateTime.UtcNow < until) await Task.Delay(50);
        Assert.Contains(server.Output, l => l.Contains("lone UTF-16 surrogate", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_join_is_announced_once_never_stored_and_not_counted_against_the_player()
    {
        await using var backend = await TestBackend.StartAsync(BackendAttribute.Sqlite);
        await using var ann = await ChatPeer.ConnectAsync(backend.Url, "ann");
        await using var watcher = await ChatPeer.ConnectAsync(backend.Url, "watcher");
        await watcher.Subscribe(0);
        await ann.Subscribe(10);
        await ann.Announce();
        await ann.Announce();
        var notice = await watcher.NextNotice();
        Assert.Equal(("ann", ann.Me!.Tag), (notice.Sender, notice.Tag));
        // Five messages right after joining all go through.
        for (var i = 1; i <= ChatRules.BurstCount; i++) Assert.Null(await ann.Publish($"m{i}"));
        Assert.Equal(["m1", "m2", "m3", "m4", "m5"], (await watcher.Subscribe(10)).Select(m => m.Text));
    }

    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task The_operator_deletes_a_line_everywhere_mutes_an_account_and_reads_the_reports(string kind)
    {
        await using var backend = await TestBackend.StartAsync(kind);
        await using var rude = await ChatPeer.ConnectAsync(backend.Url, "rude");
        await using var kind1 = await ChatPeer.ConnectAsync(backend.Url, "kind");
        await rude.Subscribe(0);
        await kind1.Subscribe(0);
        var bad = (await rude.Send("bad words")).Message!;
        var fine = (await rude.Send("fine words")).Message!;

        Assert.Null(await kind1.Report(bad.Id));
        Assert.Null(await kind1.Report(fine.Id));
        // Reported again by the same player: taken, and filed once.
        Assert.Null(await kind1.Report(fine.Id));
        Assert.Equal(ChatRefusal.Gone, await kind1.Report(999_999));
        var reports = await backend.Admin("chat-reports");
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(reports, "fine words"));
        // Newest first, each with the line, its sender's account, the reporter and the time.
        Assert.True(reports.IndexOf("fine words", StringComparison.Ordinal) < reports.IndexOf("bad words", StringComparison.Ordinal), reports);
        Assert.Contains($"message {bad.Id} by {rude.Shown} (account {rude.Account})", reports);
        Assert.Contains($"reported by {kind1.Shown} (account {kind1.Account})", reports);
        Assert.Matches(@"\d{4}-\d\d-\d\d \d\d:\d\d:\d\dZ  message", reports);

        Assert.Contains($"chat message {bad.Id} deleted", await backend.Admin("chat-delete", bad.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        foreach (var p in new[] { rude, kind1 }) Assert.Equal(bad.Id, await p.NextDeleted());
        Assert.Equal(["fine words"], (await kind1.Subscribe(10)).Select(m => m.Text));
        // The report keeps its copy of the deleted line.
        Assert.Contains("bad words", await backend.Admin("chat-reports"));
        var output = new StringWriter();
        Assert.Equal(1, await Admin.AdminCli.RunAsync(["--database", backend.Db.Database, "chat-delete", bad.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)], output, output));
        Assert.Contains("no chat message", output.ToString());

        await backend.Admin("chat-mute", rude.Account, "5");
        var until = DateTime.UtcNow.AddSeconds(5);
        string? refusal;
        // The servers read the operator's mutes every second; a try a second stays within the rate limit.
        while ((refusal = await rude.Publish("still here?")) == null && DateTime.UtcNow < until) await Task.Delay(1100);
        Assert.Equal(ChatRefusal.Muted, refusal);
        Assert.Equal(ChatRefusal.Muted, await rude.SendPrivate(kind1.Shown, "psst"));
        Assert.Null(await kind1.Publish("others still talk"));
        await backend.Admin("chat-mute", rude.Account, "0");
        until = DateTime.UtcNow.AddSeconds(5);
        while ((refusal = await rude.Publish("sorry")) != null && DateTime.UtcNow < until) await Task.Delay(1100);
        Assert.Null(refusal);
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
        // Calls the command line directly to see its exit code, 1 for an unknown channel. One
        // writer serves both output arguments, so the text is found whichever of them it goes to.
        Assert.Equal(1, await Admin.AdminCli.RunAsync(["--database", backend.Db.Database, "chat-clear", "staff"], output, output));
        Assert.Contains("no chat channel staff", output.ToString());
    }

    [Fact]
    public async Task Connections_that_close_give_their_memory_back_once_a_collection_is_worth_it()
    {
        await using var backend = await TestBackend.StartAsync(BackendAttribute.Sqlite);
        var giveBack = backend.Host.Services.GetRequiredService<MemoryGiveBack>();
        var count = (int)(MemoryGiveBack.Worth / MemoryGiveBack.PerConnection) + 1;
        var peers = new List<ChatPeer>();
        for (var i = 0; i < count; i++) peers.Add(await ChatPeer.ConnectAsync(backend.Url, null));
        Assert.Equal(0, giveBack.Owed); // nothing let go while they are there
        foreach (var peer in peers) await peer.DisposeAsync();
        var until = DateTime.UtcNow.AddSeconds(5);
        while (giveBack.Owed < MemoryGiveBack.Worth && DateTime.UtcNow < until) await Task.Delay(50);
        Assert.True(giveBack.Owed >= MemoryGiveBack.Worth, $"{giveBack.Owed} bytes owed after {count} connections closed");
    }
}
