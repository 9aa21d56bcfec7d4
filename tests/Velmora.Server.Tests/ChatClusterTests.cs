using System.Collections.Concurrent;
using Velmora.Protocol;
using Velmora.Server.Chat;
using Velmora.Server.Storage;
using Velmora.Server.Testing;

namespace Velmora.Server.Tests;

/// <summary>The chat on stand-alone server processes: a hard kill, and two servers forming one chat.</summary>
public class ChatClusterTests
{
    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task Every_acknowledged_message_survives_a_killed_server(string backend)
    {
        await using var db = await TestDatabase.CreateAsync(backend);
        const int publishers = 20;
        var acknowledged = new ConcurrentBag<string>();
        var sent = new ConcurrentBag<string>();

        using (var server = ServerProcess.Start(db.Database))
        {
            var peers = await Task.WhenAll(Enumerable.Range(0, publishers).Select(i => ChatPeer.ConnectAsync(server.Url, $"p{i}")));
            using var stop = new CancellationTokenSource();
            var streams = peers.Select((peer, i) => Task.Run(async () =>
            {
                for (var k = 0; !stop.IsCancellationRequested; k++)
                {
                    var text = $"p{i}-{k}";
                    sent.Add(text);
                    try
                    {
                        var refusal = await peer.Publish(text);
                        if (refusal == null) acknowledged.Add(text);
                        // Over the rate limit: the message was not taken; try again a little later.
                        else await Task.Delay(250);
                    }
                    catch (Exception) { return; }
                }
            })).ToArray();

            var until = DateTime.UtcNow.AddSeconds(30);
            while (acknowledged.Count < 3 * publishers && DateTime.UtcNow < until) await Task.Delay(10);
            server.Kill();
            await stop.CancelAsync();
            await Task.WhenAll(streams);
            foreach (var p in peers) await p.DisposeAsync();
        }
        Assert.True(acknowledged.Count >= 3 * publishers, $"only {acknowledged.Count} messages were acknowledged before the kill");

        using var restarted = ServerProcess.Start(db.Database);
        await using (var store = StoreFactory.Create(db.Database))
        {
            await store.InitializeAsync();
            var stored = (await store.GetChatHistoryAsync(ChatHubApi.General, int.MaxValue)).Select(m => m.Text).ToHashSet();
            Assert.Empty(acknowledged.Except(stored));
            Assert.Empty(stored.Except(sent));
        }
        await using var reader = await ChatPeer.ConnectAsync(restarted.Url, "reader");
        Assert.Equal(ChatRules.MaxHistory, (await reader.Subscribe(ChatRules.MaxHistory)).Length);
    }

    [SkippableFact]
    public async Task Two_servers_on_one_database_and_redis_form_one_chat()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable(BackendAttribute.PostgresVariable)),
            $"PostgreSQL not available: {BackendAttribute.PostgresVariable} is not set (source .ci/postgres.sh to set it up).");
        using var redis = RedisProcess.TryStart(out var reason);
        Skip.If(redis == null, reason);

        await using var db = await TestDatabase.CreateAsync(BackendAttribute.Postgres);
        (string, string) backplane = ("VELMORA_REDIS", redis!.Connection);
        using var one = ServerProcess.Start(db.Database, backplane);
        using var two = ServerProcess.Start(db.Database, backplane);

        await using var ann = await ChatPeer.ConnectAsync(one.Url, "ann");
        await using var ben = await ChatPeer.ConnectAsync(two.Url, "ben");
        await ann.Subscribe(10);
        await ben.Subscribe(10);

        Assert.Null(await ben.Publish("from two"));
        Assert.Equal("from two", (await ann.NextMessage()).Text);
        Assert.Equal("from two", (await ben.NextMessage()).Text);
        Assert.Null(await ann.Publish("from one"));
        Assert.Equal("from one", (await ben.NextMessage()).Text);
        Assert.Null(await ann.SendPrivate("ben", "psst"));
        Assert.Equal(("ann", "psst"), await ben.NextPrivate());

        await using var late1 = await ChatPeer.ConnectAsync(one.Url, "late1");
        await using var late2 = await ChatPeer.ConnectAsync(two.Url, "late2");
        var h1 = await late1.Subscribe(10);
        var h2 = await late2.Subscribe(10);
        Assert.Equal(["from two", "from one"], h1.Select(m => m.Text));
        Assert.Equal(h1, h2);
    }
}
