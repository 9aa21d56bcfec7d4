using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;
using Velmora.Protocol;
using Velmora.Server.Storage;

namespace Velmora.Server.Chat;

/// <summary>
/// Hands what the chat says to the connections of this server at once, and to the other servers through Redis
/// when there is one. Redis being away never holds a message back here: what could not be passed on is sent
/// again when Redis is back, and a server whose link comes back fetches what it missed from the stored history.
/// It also passes on the operator's deletions and mutes, which the administration command writes into the storage.
/// </summary>
internal sealed class ChatRelay(IHubContext<ChatHub> hub, IBackendStore store, BackendOptions options, ILogger<ChatRelay> log)
    : BackgroundService
{
    private static readonly RedisChannel Topic = RedisChannel.Literal("velmora:chat");
    /// <summary>How often the storage is asked for the operator's deletions and mutes.</summary>
    public static readonly TimeSpan ModerationPoll = TimeSpan.FromSeconds(1);
    private const int RecentKept = 4096;
    private const int PendingKept = 10_000;

    private sealed record Envelope(string Origin, string Kind, string? Channel, ChatMessage? Message, string? To, ChatPrivate? Private, ChatNotice? Notice);

    private readonly string origin = Guid.NewGuid().ToString("N");
    private readonly object gate = new();
    private readonly HashSet<long> recent = [];
    private readonly Queue<long> recentOrder = new();
    private readonly ConcurrentQueue<byte[]> pending = new();
    private ConnectionMultiplexer? redis;
    private long startedAfter = long.MaxValue;
    private volatile IReadOnlyDictionary<string, long> mutes = new Dictionary<string, long>();

    /// <summary>The five-in-five-seconds budget of one account, shared by all its connections to this server (it
    /// decides alone while there is no Redis link, which shares the budget with the other servers).</summary>
    internal sealed class Budget
    {
        private readonly long[] sent = new long[ChatRules.BurstCount];
        private int count;
        public int Connections;

        public bool Allow(long now)
        {
            lock (this)
            {
                var oldest = sent[count % sent.Length];
                if (count >= sent.Length && now - oldest < ChatRules.BurstWindowMs) return false;
                sent[count % sent.Length] = now;
                count++;
                return true;
            }
        }
    }

    /// <summary>The accounts (by public key) with a connection here; through Redis each server also tells the
    /// others, renewing it every few seconds so a server that died is forgotten.</summary>
    private readonly Dictionary<string, Budget> here = new(StringComparer.Ordinal);
    private static readonly TimeSpan PresenceKept = TimeSpan.FromSeconds(30);
    private const int PresenceRenewPolls = 10;

    private static RedisKey PresenceKey(string key) => "velmora:chat:online:" + key;

    private static double PresenceUntil() => DateTimeOffset.UtcNow.Add(PresenceKept).ToUnixTimeMilliseconds();

    /// <summary>A connection of the account said hello here; the budget its connections here share.</summary>
    public Budget Arrived(string key)
    {
        lock (here)
        {
            if (!here.TryGetValue(key, out var budget)) here[key] = budget = new Budget();
            budget.Connections++;
            Tell(db => db.SortedSetAdd(PresenceKey(key), origin, PresenceUntil(), CommandFlags.FireAndForget));
            return budget;
        }
    }

    public void Left(string key, Budget budget)
    {
        lock (here)
        {
            if (--budget.Connections > 0) return;
            here.Remove(key);
            Tell(db => db.SortedSetRemove(PresenceKey(key), origin, CommandFlags.FireAndForget));
        }
    }

    /// <summary>Whether the account has a connection on any server. With the Redis link down the other servers
    /// cannot be asked: yes, and what is sent to them waits for the link.</summary>
    public async Task<bool> IsOnline(string key)
    {
        lock (here)
            if (here.ContainsKey(key)) return true;
        if (string.IsNullOrWhiteSpace(options.Redis)) return false;
        if (redis is not { IsConnected: true } r) return true;
        try
        {
            return await r.GetDatabase().SortedSetLengthAsync(PresenceKey(key), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()).WaitAsync(BudgetWait) > 0;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            return true;
        }
    }

    private void RenewPresence()
    {
        var until = PresenceUntil();
        lock (here)
            foreach (var key in here.Keys) Tell(db => db.SortedSetAdd(PresenceKey(key), origin, until, CommandFlags.FireAndForget));
    }

    /// <summary>A presence change for the other servers, when the link is up; one lost with the link is made good by
    /// the renewal once it is back.</summary>
    private void Tell(Action<IDatabase> change)
    {
        if (redis is not { IsConnected: true } r) return;
        try { change(r.GetDatabase()); }
        catch (RedisException) { }
    }

    /// <summary>Whether the link to the Redis server is up; null when the server was given none.</summary>
    public bool? RedisConnected => string.IsNullOrWhiteSpace(options.Redis) ? null : redis?.IsConnected ?? false;

    /// <summary>Until when (Unix milliseconds) the account is silenced, or 0.</summary>
    public long MutedUntil(string account) =>
        mutes.TryGetValue(account, out var until) && until > DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() ? until : 0;

    public async Task Message(string channel, ChatMessage message)
    {
        Remember(message.Id);
        await hub.Clients.Group(ChatHub.ChannelGroup(channel)).SendAsync(ChatHubApi.MessageEvent, channel, message);
        Pass(new(origin, ChatHubApi.MessageEvent, channel, message, null, null, null));
    }

    /// <summary>To every connection of the account but the sender's own, which has the message in its answer.</summary>
    public async Task Private(string toKey, ChatPrivate message, string senderConnection)
    {
        await hub.Clients.GroupExcept(ChatHub.UserGroup(toKey), senderConnection).SendAsync(ChatHubApi.PrivateEvent, message);
        Pass(new(origin, ChatHubApi.PrivateEvent, null, null, toKey, message, null));
    }

    public async Task Notice(string channel, ChatNotice notice)
    {
        await hub.Clients.Group(ChatHub.ChannelGroup(channel)).SendAsync(ChatHubApi.NoticeEvent, channel, notice);
        Pass(new(origin, ChatHubApi.NoticeEvent, channel, null, null, null, notice));
    }

    // Five in any five seconds, counted in Redis (on its clock) so an account's connections to every server share
    // one budget; a refused message is not counted.
    private static readonly LuaScript BudgetScript = LuaScript.Prepare("""
        local t = redis.call('TIME')
        local now = tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)
        redis.call('ZREMRANGEBYSCORE', @key, '-inf', now - tonumber(@window))
        if redis.call('ZCARD', @key) >= tonumber(@count) then return 0 end
        redis.call('ZADD', @key, now, @id)
        redis.call('PEXPIRE', @key, @window)
        return 1
        """);

    /// <summary>How long a message waits for Redis to count it before this server's own count decides.</summary>
    public static readonly TimeSpan BudgetWait = TimeSpan.FromMilliseconds(500);

    /// <summary>Counts a message against the account's budget on every server: true or false as Redis decided,
    /// null when there is no Redis link (or it did not answer in time), so this server's own count decides.</summary>
    public async Task<bool?> SpendEverywhere(string key)
    {
        if (redis is not { IsConnected: true } r) return null;
        try
        {
            var counted = await r.GetDatabase().ScriptEvaluateAsync(BudgetScript,
                new { key = (RedisKey)("velmora:chat:budget:" + key), window = ChatRules.BurstWindowMs, count = ChatRules.BurstCount, id = Guid.NewGuid().ToString("N") })
                .WaitAsync(BudgetWait);
            return (int)counted == 1;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            return null;
        }
    }

    /// <summary>True the first time an id is seen here (the newest few thousand are remembered).</summary>
    private bool Remember(long id)
    {
        lock (gate)
        {
            if (!recent.Add(id)) return false;
            recentOrder.Enqueue(id);
            if (recentOrder.Count > RecentKept) recent.Remove(recentOrder.Dequeue());
            return true;
        }
    }

    /// <summary>To the other servers, without waiting for Redis: the sender's acknowledgement means the same with
    /// one server or many (stored, and handed to this server's connections and to the backplane).</summary>
    private void Pass(Envelope e)
    {
        if (redis is not { } r) return;
        var payload = JsonSerializer.SerializeToUtf8Bytes(e);
        if (!r.IsConnected)
        {
            Hold(payload);
            return;
        }
        r.GetSubscriber().PublishAsync(Topic, payload).ContinueWith(t =>
        {
            if (t.IsFaulted) Hold(payload);
        }, TaskScheduler.Default);
    }

    private void Hold(byte[] payload)
    {
        pending.Enqueue(payload);
        while (pending.Count > PendingKept) pending.TryDequeue(out _);
    }

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        // Deletions made before this server started are already out of the history it serves.
        var removedUpTo = (await store.GetChatRemovalsAsync(0)).Select(r => r.Seq).DefaultIfEmpty(0).Max();
        if (!string.IsNullOrWhiteSpace(options.Redis)) await ConnectRedis();
        for (var poll = 1; !stop.IsCancellationRequested; poll++)
        {
            if (poll % PresenceRenewPolls == 0) RenewPresence();
            try
            {
                mutes = await store.GetChatMutesAsync(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                foreach (var (seq, id) in await store.GetChatRemovalsAsync(removedUpTo))
                {
                    await hub.Clients.All.SendAsync(ChatHubApi.DeletedEvent, id, stop);
                    removedUpTo = seq;
                }
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogWarning("Chat moderation: the storage did not answer ({Message}); trying again.", e.Message);
            }
            try { await Task.Delay(ModerationPoll, stop); }
            catch (OperationCanceledException) { break; }
        }
    }

    private async Task ConnectRedis()
    {
        var config = ConfigurationOptions.Parse(options.Redis!);
        // The server starts, and keeps serving its own players, with Redis away; it links up when Redis comes.
        config.AbortOnConnectFail = false;
        config.BacklogPolicy = BacklogPolicy.FailFast;
        config.ConnectRetry = int.MaxValue;
        config.ReconnectRetryPolicy = new ExponentialRetry(250, 5000);
        var r = await ConnectionMultiplexer.ConnectAsync(config);
        r.ConnectionFailed += (_, e) =>
        {
            if (e.ConnectionType == ConnectionType.Subscription) log.LogWarning("Chat: Redis link lost ({Failure}); players here still chat.", e.FailureType);
        };
        r.ConnectionRestored += (_, e) =>
        {
            if (e.ConnectionType != ConnectionType.Subscription) return;
            log.LogInformation("Chat: Redis link back.");
            RenewPresence();
            _ = Task.Run(CatchUp);
        };
        var queue = await r.GetSubscriber().SubscribeAsync(Topic);
        // One at a time, in the order Redis delivers them.
        queue.OnMessage(m => Arrived(m.Message));
        startedAfter = (await store.GetChatHistoryAsync(ChatHubApi.General, 1)).Select(m => m.Id).DefaultIfEmpty(0).Max();
        redis = r;
    }

    private Task Arrived(RedisValue value)
    {
        Envelope? e;
        try { e = JsonSerializer.Deserialize<Envelope>((byte[])value!); }
        catch (JsonException) { return Task.CompletedTask; }
        if (e == null || e.Origin == origin) return Task.CompletedTask;
        // Handed to every connection's queue in arrival order, without waiting for the slowest socket before the
        // next message: a burst from the other servers spreads over the connections as fast as one from here.
        if (e is { Kind: ChatHubApi.MessageEvent, Channel: { } channel, Message: { } m })
        {
            if (Remember(m.Id)) Observe(hub.Clients.Group(ChatHub.ChannelGroup(channel)).SendAsync(ChatHubApi.MessageEvent, channel, m));
        }
        else if (e is { Kind: ChatHubApi.PrivateEvent, To: { } to, Private: { } p })
            Observe(hub.Clients.Group(ChatHub.UserGroup(to)).SendAsync(ChatHubApi.PrivateEvent, p));
        else if (e is { Kind: ChatHubApi.NoticeEvent, Channel: { } ch, Notice: { } n })
            Observe(hub.Clients.Group(ChatHub.ChannelGroup(ch)).SendAsync(ChatHubApi.NoticeEvent, ch, n));
        return Task.CompletedTask;
    }

    private void Observe(Task sending) => sending.ContinueWith(t => log.LogWarning("Chat: passing a message on failed ({Message}).", t.Exception?.InnerException?.Message),
        CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);

    /// <summary>The link is back: what this server could not pass on goes now, and what the others said meanwhile
    /// is read from the history (each message reaches a connection once: the ids seen here are remembered).</summary>
    private async Task CatchUp()
    {
        try
        {
            while (redis is { } r && pending.TryPeek(out var payload))
            {
                await r.GetSubscriber().PublishAsync(Topic, payload);
                pending.TryDequeue(out _);
            }
            foreach (var channel in ChatRules.Channels)
                foreach (var m in await store.GetChatHistoryAsync(channel, ChatRules.MaxHistory))
                    if (m.Id > startedAfter && Remember(m.Id))
                        await hub.Clients.Group(ChatHub.ChannelGroup(channel)).SendAsync(ChatHubApi.MessageEvent, channel, m);
        }
        catch (Exception e)
        {
            log.LogWarning("Chat: catching up after the Redis link came back failed ({Message}).", e.Message);
        }
    }

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        await base.StopAsync(cancellationToken);
        if (redis is { } r) await r.DisposeAsync();
    }
}
