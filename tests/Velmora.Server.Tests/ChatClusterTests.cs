/*
 * Runs the chat in separate server processes, so that one can be killed outright and two can share
 * a database and Redis. The first test publishes from many peers, kills the process and compares
 * the acknowledged texts with the stored ones. The others start a Cluster, connect peers to One
 * and Two and follow messages, refusals and history from one server to the other. Some kill Redis
 * midway, so each builds a Cluster of its own.
 */
using System.Collections.Concurrent;
using Velmora.Protocol;
using Velmora.Server.Chat;
using Velmora.Server.Storage;
using Velmora.Server.Testing;

namespace Velmora.Server.Tests;

/// <summary>The chat on stand-alone server processes: a hard kill, and two servers forming one chat.</summary>
public class ChatClusterTests
{
    /// <summary>
    /// Acknowledged messages must be a subset of the stored ones, and the stored ones a subset of
    /// those sent. A message in flight at the kill may be stored without its acknowledgement having
    /// arrived, so stored and acknowledged need not be equal.
    /// </summary>
    [Theory, Backend(BackendAttribute.Sqlite), Backend(BackendAttribute.Postgres)]
    public async Task Every_acknowledged_message_survives_a_killed_server(string backend)
    {
        // Created outside the server's using block, because the second process and the store below
        // must open the same data after the first process is gone.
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
                // k rises with every attempt, refused ones included, so each text (p3-0, p3-1,
                // ...) stands for exactly one attempt and the sets can be compared by text.
                for (var k = 0; !stop.IsCancellationRequested; k++)
                {
                    var text = $"p{i}-{k}";
                    // Recorded before the call: if the kill swallows the answer, the message may
                    // still be stored, and it would otherwise look like one that nobody sent.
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

            // Waits for 60 acknowledgements in total (3 * 20), not three from each peer. After 30
            // seconds it goes on anyway and leaves the verdict to the count check below.
            var until = DateTime.UtcNow.AddSeconds(30);
            while (acknowledged.Count < 3 * publishers && DateTime.UtcNow < until) await Task.Delay(10);
            // The kill comes before the stop signal so that the publishers are still sending when
            // the process dies; stopping them first would leave nothing in flight.
            server.Kill();
            await stop.CancelAsync();
            // Every publisher ends by the stop signal or by an exception from its dead connection.
            // All must be done before the bags are compared.
            await Task.WhenAll(streams);
            foreach (var p in peers) await p.DisposeAsync();
        }
        // Without this check an empty bag would pass, since nothing acknowledged also means
        // nothing lost.
        Assert.True(acknowledged.Count >= 3 * publishers, $"only {acknowledged.Count} messages were acknowledged before the kill");

        using var restarted = ServerProcess.Start(db.Database);
        await using (var store = StoreFactory.Create(db.Database))
        {
            await store.InitializeAsync();
            // Asks for the entire history; the limited number a subscriber gets would make older
            // acknowledged messages look lost.
            var stored = (await store.GetChatHistoryAsync(ChatHubApi.General, int.MaxValue)).Select(m => m.Text).ToHashSet();
            Assert.Empty(acknowledged.Except(stored));
            Assert.Empty(stored.Except(sent));
        }
        await using var reader = await ChatPeer.ConnectAsync(restarted.Url, "reader");
        // Expects a full history, so the number of acknowledgements awaited above must not fall
        // below MaxHistory.
        Assert.Equal(ChatRules.MaxHistory, (await reader.Subscribe(ChatRules.MaxHistory)).Length);
    }

    /// <summary>Two server processes on one PostgreSQL database joined by a private redis-server; without either
    /// the test is skipped with the reason.</summary>
    private sealed class Cluster : IAsyncDisposable
    {
        /// <summary>
        /// Both processes get the same database and the same Redis address at start, so the two
        /// must already exist when StartAsync calls this.
        /// </summary>
        private Cluster(RedisProcess redis, TestDatabase db)
        {
            Redis = redis;
            Db = db;
            (string, string) backplane = ("VELMORA_REDIS", redis.Connection);
            One = ServerProcess.Start(db.Database, backplane);
            Two = ServerProcess.Start(db.Database, backplane);
        }

        public RedisProcess Redis { get; }
        public TestDatabase Db { get; }
        public ServerProcess One { get; }
        public ServerProcess Two { get; }

        public static async Task<Cluster> StartAsync()
        {
            // Skip.If stops the test by throwing, which counts as skipped only under SkippableFact
            // or SkippableTheory. This check comes first so that no Redis process is started for a
            // test that cannot run.
            Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable(BackendAttribute.PostgresVariable)),
                $"Backends form one chat only on one shared database, so this Redis test needs PostgreSQL as well: {BackendAttribute.PostgresVariable} is not set (source .ci/postgres.sh to set it up).");
            var redis = RedisProcess.TryStart(out var reason);
            Skip.If(redis == null, reason);
            return new Cluster(redis!, await TestDatabase.CreateAsync(BackendAttribute.Postgres));
        }

        /// <summary>
        /// The servers go first, so neither is still using the database or Redis when those are
        /// disposed.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            One.Dispose();
            Two.Dispose();
            await Db.DisposeAsync();
            Redis.Dispose();
        }
    }

    [SkippableFact]
    public async Task Two_servers_on_one_database_and_redis_form_one_chat()
    {
        await using var cluster = await Cluster.StartAsync();
        var (one, two, redis) = (cluster.One, cluster.Two, cluster.Redis);

        await using var ann = await ChatPeer.ConnectAsync(one.Url, "ann");
        await using var ben = await ChatPeer.ConnectAsync(two.Url, "ben");
        await ann.Subscribe(10);
        await ben.Subscribe(10);

        Assert.Null(await ben.Publish("from two"));
        Assert.Equal("from two", (await ann.NextMessage()).Text);
        // Ben's own copy has to be taken off here, or it would be what his next NextMessage
        // returns instead of "from one".
        Assert.Equal("from two", (await ben.NextMessage()).Text);
        Assert.Null(await ann.Publish("from one"));
        Assert.Equal("from one", (await ben.NextMessage()).Text);
        Assert.Null(await ann.SendPrivate("ben", "psst"));
        var psst = await ben.NextPrivate();
        Assert.Equal(("ann", ann.Me!.Tag, "psst"), (psst.Sender, psst.Tag, psst.Text));
        // Gone from the other server: a private message would reach nobody.
        var benShown = ben.Shown;
        // The await using above disposes ben a second time at the end of the test, so ChatPeer has
        // to accept a repeated DisposeAsync.
        await ben.DisposeAsync();
        // Retried until the answer is Offline, because the first server may learn only after a
        // moment that ben has left the second.
        Assert.Equal(ChatRefusal.Offline, await ChatPeer.Eventually(() => ann.SendPrivate(benShown, "still there?"), ChatRefusal.Offline));

        await using var late1 = await ChatPeer.ConnectAsync(one.Url, "late1");
        await using var late2 = await ChatPeer.ConnectAsync(two.Url, "late2");
        var h1 = await late1.Subscribe(10);
        var h2 = await late2.Subscribe(10);
        // The private message was sent between these two servers as well, but must not turn up in
        // the channel's history.
        Assert.Equal(["from two", "from one"], h1.Select(m => m.Text));
        Assert.Equal(h1, h2);
    }

    [SkippableFact]
    public async Task With_Redis_down_a_stored_message_is_acknowledged_delivered_on_its_server_at_once_and_on_the_other_when_Redis_is_back()
    {
        await using var cluster = await Cluster.StartAsync();
        var (one, two, redis) = (cluster.One, cluster.Two, cluster.Redis);
        await using var ann = await ChatPeer.ConnectAsync(one.Url, "ann");
        await using var amy = await ChatPeer.ConnectAsync(one.Url, "amy");
        await using var ben = await ChatPeer.ConnectAsync(two.Url, "ben");
        foreach (var p in new[] { ann, amy, ben }) await p.Subscribe(10);

        redis.Kill();
        var sent = await ann.Send("while Redis is down");
        Assert.Null(sent.Refusal);
        // Both are on the first server, so their copies do not depend on Redis. Taking them off
        // here also matters for the last check of the test.
        foreach (var p in new[] { ann, amy }) Assert.Equal(sent.Message, await p.NextMessage());
        Assert.True(await ben.Quiet(500));
        // A newcomer on the other server reads it from the history meanwhile.
        await using (var late = await ChatPeer.ConnectAsync(two.Url, "late"))
            Assert.Equal(["while Redis is down"], (await late.Subscribe(10)).Select(m => m.Text));

        redis.Restart();
        Assert.Equal(sent.Message, await ben.NextMessage());
        // Once, however it came (sent again by its server, or caught up from the history).
        Assert.True(await ben.Quiet(1500));
        Assert.Null(await ben.Publish("back"));
        // Ann has already read the earlier message, so getting "back" next also shows that the
        // restart did not bring her a second copy.
        Assert.Equal("back", (await ann.NextMessage()).Text);
    }

    [SkippableFact]
    public async Task An_acknowledgement_means_the_same_with_Redis_the_message_is_stored_and_handed_to_this_servers_players()
    {
        await using var cluster = await Cluster.StartAsync();
        var (one, two, redis) = (cluster.One, cluster.Two, cluster.Redis);
        var account = await ChatPeer.RegisterAsync(one.Url, "ann");
        // RawChat exposes the frames that came before an answer, which the order check below
        // needs. Its arguments are raw JSON text, hence the escaped quotes.
        await using var ann = await RawChat.ConnectAsync(one.Url);
        await using var ben = await ChatPeer.ConnectAsync(two.Url, "ben");
        await ann.Invoke("Hello", "\"velmora\"", "\"1.0\"", $"\"{account}\"");
        await ann.Invoke("Subscribe", "[\"general\"]", "0");
        await ben.Subscribe(0);
        // BurstCount is as many messages as the rate limit accepts in a row; one more would be
        // answered TooFast.
        for (var i = 0; i < ChatRules.BurstCount; i++)
        {
            Assert.Contains("\"refusal\":null", await ann.Invoke("Publish", "\"general\"", $"\"m{i}\""));
            // The sender's own copy came over the same connection before the answer: it was handed out first.
            Assert.Contains(ann.Before, f => f.Contains("\"target\":\"Message\"", StringComparison.Ordinal) && f.Contains($"\"m{i}\"", StringComparison.Ordinal));
            Assert.Equal($"m{i}", (await ben.NextMessage()).Text);
        }
    }

    [SkippableFact]
    public async Task An_accounts_budget_is_shared_by_its_connections_to_every_server_and_this_servers_count_decides_without_Redis()
    {
        await using var cluster = await Cluster.StartAsync();
        var (one, two, redis) = (cluster.One, cluster.Two, cluster.Redis);
        await using var here = await ChatPeer.ConnectAsync(one.Url, "ann");
        await using var there = await ChatPeer.ConnectAsync(two.Url, null);
        // Saying hello with the other peer's account makes these two connections of one account,
        // one on each server.
        Assert.Null((await there.Hello(here.Account)).Refusal);
        var sides = new[] { here, there };
        // Sending alternates: with a budget of 5, here sends m0, m2 and m4 and there sends m1 and
        // m3. Neither side reaches the budget alone, so the refusals below can only come from a
        // shared count.
        for (var i = 0; i < ChatRules.BurstCount; i++) Assert.Null(await sides[i % 2].Publish($"m{i}"));
        Assert.Equal(ChatRefusal.TooFast, await here.Publish("one more here"));
        Assert.Equal(ChatRefusal.TooFast, await there.Publish("one more there"));
        Assert.Equal(ChatRefusal.TooFast, await there.SendPrivate(here.Shown, "or privately"));

        // Without Redis each server counts alone, and still refuses past the budget.
        redis.Kill();
        // Waits out a full window so that the messages sent before no longer count; otherwise the
        // first ones below could be refused.
        await Task.Delay(TimeSpan.FromMilliseconds(ChatRules.BurstWindowMs));
        for (var i = 0; i < ChatRules.BurstCount; i++) Assert.Null(await there.Publish($"alone {i}"));
        Assert.Equal(ChatRefusal.TooFast, await there.Publish("one too many"));
    }
}
