using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Velmora.Game.Platform;
using Velmora.Protocol;

namespace Velmora.Desktop.Platform;

/// <summary>The chat through our backend's hub. Each run makes its client; at exit the open ones are closed.</summary>
public sealed class SignalRChatService(string backendUrl, ILog log) : IChatService, IDisposable
{
    private readonly List<SignalRChatClient> clients = [];

    public IChatClient Create(IChatListener listener)
    {
        var client = new SignalRChatClient(backendUrl.TrimEnd('/') + Routes.Chat, listener, log);
        lock (clients) clients.Add(client);
        return client;
    }

    /// <summary>Gives connections still closing a moment to say goodbye to the server.</summary>
    public void Dispose()
    {
        Task[] closing;
        lock (clients) closing = [.. clients.Select(c => c.Closing)];
        Task.WaitAll(closing, TimeSpan.FromSeconds(1));
    }
}

/// <summary>
/// One chat connection. Network events arrive on pool threads and are queued; <see cref="Service"/>
/// hands them to the listener on the main thread, which alone touches the client's state. A connection that
/// was up and is lost is made again by the client itself, waiting longer after each failed try.
/// </summary>
public sealed class SignalRChatClient(string hubUrl, IChatListener listener, ILog log) : IChatClient
{
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(8);
    /// <summary>How many messages of a channel the client keeps (to drop those it already has).</summary>
    public const int KeptPerChannel = 500;
    /// <summary>The waits before each try to get a lost connection back; the last one repeats.</summary>
    public static readonly TimeSpan[] Backoff = [TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2),
        TimeSpan.FromSeconds(4), TimeSpan.FromSeconds(8), TimeSpan.FromSeconds(15)];

    private sealed class ChannelCopy
    {
        public bool Joining;
        public readonly List<ChatMessage> Held = [];
        public readonly Queue<long> Kept = new();
        public readonly HashSet<long> Seen = [];

        /// <summary>True for a message not had before; the oldest is forgotten past the limit.</summary>
        public bool Keep(ChatMessage m)
        {
            if (!Seen.Add(m.Id)) return false;
            Kept.Enqueue(m.Id);
            if (Kept.Count > KeptPerChannel) Seen.Remove(Kept.Dequeue());
            return true;
        }

        public void Clear()
        {
            Kept.Clear();
            Seen.Clear();
        }
    }

    private readonly MainThreadQueue inbox = new();
    private readonly Dictionary<string, ChannelCopy> channels = new(StringComparer.Ordinal);
    private HubConnection? connection;
    // Events of an older connection are dropped by comparing its number with this one.
    private int generation;
    private bool connecting, connected;
    // Set while the client is getting a lost connection back; cleared by the game's own Disconnect.
    private bool healing, leaving;
    private int failedTries;
    private (string AppId, string Version, string Account) credentials;
    // The last call result handed over (main thread only).
    private Task results = Task.CompletedTask;

    /// <summary>The last closing of a connection (done when none is under way).</summary>
    internal Task Closing { get; private set; } = Task.CompletedTask;

    /// <summary>The messages of a channel the client holds, by id.</summary>
    public IReadOnlyCollection<long> Copy(string channel) => Channel(channel).Kept;

    public void Connect(string appId, string appVersion, string accountId)
    {
        if (connecting || connected || healing) return;
        credentials = (appId, appVersion, accountId);
        Open();
    }

    private void Open()
    {
        connecting = true;
        leaving = false;
        var gen = ++generation;
        // WebSockets straight away, without the negotiation request, so backends behind a load balancer need no
        // sticky sessions. Reconnecting is ours (below): the hub must hear the account again on a new connection.
        var c = new HubConnectionBuilder().WithUrl(hubUrl, o =>
        {
            o.SkipNegotiation = true;
            o.Transports = HttpTransportType.WebSockets;
        }).Build();
        c.On<string, ChatMessage>(ChatHubApi.MessageEvent, (ch, m) => inbox.Post(() => { if (gen == generation) Arrived(ch, m); }));
        c.On<ChatPrivate>(ChatHubApi.PrivateEvent, p => inbox.Post(() => { if (gen == generation) listener.OnPrivateMessage(p); }));
        c.On<string, ChatNotice>(ChatHubApi.NoticeEvent, (ch, n) => inbox.Post(() => { if (gen == generation) listener.OnJoined(ch, n); }));
        c.On<long>(ChatHubApi.DeletedEvent, id => inbox.Post(() => { if (gen == generation) listener.OnDeleted(id); }));
        c.Closed += _ =>
        {
            inbox.Post(() => Ended(gen));
            return Task.CompletedTask;
        };
        connection = c;
        var (appId, version, account) = credentials;
        _ = Task.Run(async () =>
        {
            try
            {
                using var timeout = new CancellationTokenSource(ConnectTimeout);
                await c.StartAsync(timeout.Token);
                var welcome = await c.InvokeAsync<ChatWelcome>(ChatHubApi.Hello, appId, version, account, timeout.Token);
                inbox.Post(() => Started(gen, welcome));
            }
            catch (Exception e)
            {
                inbox.Post(() =>
                {
                    log.Write("Chat: no connection: " + e.Message);
                    // Closed is raised only for a connection that started: a failed start ends here,
                    // a started one that gave no answer is closed and ends through Closed.
                    if (c.State == HubConnectionState.Disconnected) Ended(gen);
                    else if (gen == generation) _ = c.StopAsync();
                });
            }
        });
    }

    private void Started(int gen, ChatWelcome welcome)
    {
        if (gen != generation || !connecting) return;
        connecting = false;
        if (welcome.Refusal != null)
        {
            healing = false;
            listener.OnRefused(welcome.Refusal);
            Disconnect();
            return;
        }
        connected = true;
        failedTries = 0;
        listener.OnConnected(new ChatSelf(welcome.Name, welcome.Tag, welcome.Key));
    }

    private void Ended(int gen)
    {
        // Reported once per connection, however it ended.
        if (gen != generation || connection is not { } c) return;
        var wasUp = connected;
        connecting = connected = false;
        foreach (var copy in channels.Values)
        {
            copy.Joining = false;
            copy.Held.Clear();
        }
        connection = null;
        Closing = c.DisposeAsync().AsTask();
        if (wasUp && !healing && !leaving)
        {
            healing = true;
            listener.OnReconnecting();
        }
        if (healing) TryAgain();
        else listener.OnDisconnected();
    }

    /// <summary>The next try after a wait that grows with each failure (and differs a little between players,
    /// so a restarted server is not met by everyone at the same instant).</summary>
    private void TryAgain()
    {
        var wait = Backoff[Math.Min(failedTries++, Backoff.Length - 1)] * (0.8 + 0.4 * Random.Shared.NextDouble());
        var gen = generation;
        _ = Task.Delay(wait).ContinueWith(_ => inbox.Post(() =>
        {
            if (healing && gen == generation && !connecting && !connected) Open();
        }), TaskScheduler.Default);
    }

    public void Service() => inbox.Drain();

    public void Subscribe(string[] channelNames, int messagesFromHistory)
    {
        if (!connected || connection is not { } c) return;
        foreach (var name in channelNames) Channel(name).Joining = true;
        var gen = generation;
        Call(c.InvokeAsync<ChatSubscription[]>(ChatHubApi.Subscribe, channelNames, messagesFromHistory), joined => { if (gen == generation) Joined(joined); }, null);
    }

    private void Joined(ChatSubscription[] joined)
    {
        // History first, then what arrived while it was read; a message in both (or had before a reconnection)
        // is shown once.
        var delivered = new List<(string Channel, List<ChatMessage> Messages)>();
        foreach (var s in joined)
        {
            var copy = Channel(s.Channel);
            copy.Joining = false;
            var fresh = s.Messages.Concat(copy.Held).Where(copy.Keep).ToList();
            copy.Held.Clear();
            delivered.Add((s.Channel, fresh));
        }
        healing = false;
        listener.OnSubscribed([.. joined.Select(s => s.Channel)]);
        foreach (var (channel, messages) in delivered)
            if (messages.Count > 0) listener.OnGetMessages(channel, [.. messages]);
    }

    private void Arrived(string channel, ChatMessage m)
    {
        var copy = Channel(channel);
        if (copy.Joining) copy.Held.Add(m);
        else if (copy.Keep(m)) listener.OnGetMessages(channel, [m]);
    }

    public void Announce(string channel)
    {
        if (connected && connection is { } c) Call(c.InvokeAsync(ChatHubApi.Announce, channel), (object? _) => { }, null);
    }

    public void SetOnlineStatus(int status)
    {
        if (connected && connection is { } c) Call(c.InvokeAsync(ChatHubApi.SetStatus, status), (object? _) => { }, null);
    }

    public void PublishMessage(string channel, string message) => Send(ChatHubApi.Publish, channel, message, channel);

    public void SendPrivateMessage(string target, string message) => Send(ChatHubApi.SendPrivate, target, message, null);

    /// <summary>A message call: its answer, or no connection, is told to the listener; an accepted line is shown
    /// before the answer, so a refusal of a later message never comes above it.</summary>
    private void Send(string method, string to, string message, string? channel)
    {
        if (!connected || connection is not { } c)
        {
            inbox.Post(() => listener.OnSent(ChatRefusal.NotConnected));
            return;
        }
        var gen = generation;
        // A call the server failed on (its database, say) is turned down; one lost with the connection was not sent.
        Call(c.InvokeAsync<ChatSent>(method, to, message), sent =>
            {
                if (gen != generation) return;
                if (sent.Message is { } m && channel != null) Arrived(channel, m);
                if (sent.Private is { } p) listener.OnPrivateMessage(p);
                listener.OnSent(sent.Refusal);
            },
            e => listener.OnSent(e is HubException ? ChatRefusal.Failed : ChatRefusal.NotConnected));
    }

    public void Report(long lineId)
    {
        if (!connected || connection is not { } c)
        {
            inbox.Post(() => listener.OnRefused(ChatRefusal.NotConnected));
            return;
        }
        Call(c.InvokeAsync<string?>(ChatHubApi.Report, lineId), refusal => { if (refusal != null) listener.OnRefused(refusal); },
            e => listener.OnRefused(e is HubException ? ChatRefusal.Failed : ChatRefusal.NotConnected));
    }

    public void ClearMessages(string channel) => Channel(channel).Clear();

    public void Disconnect()
    {
        healing = false;
        leaving = true;
        if (connection is not { } c) return;
        // Closed (or the failed start) follows and reports the disconnection.
        Closing = c.StopAsync();
    }

    private ChannelCopy Channel(string name)
    {
        if (!channels.TryGetValue(name, out var copy)) channels[name] = copy = new ChannelCopy();
        return copy;
    }

    /// <summary>
    /// Hands a call's result to the main thread, after the results of the calls made before it (so refusals
    /// come in the order things were typed); a call lost with its connection goes to <paramref name="lost"/>.
    /// </summary>
    private void Call<T>(Task<T> call, Action<T> done, Action<Exception?>? lost)
    {
        var before = results;
        results = Task.WhenAll(before, call.ContinueWith(_ => { }, TaskScheduler.Default)).ContinueWith(_ => inbox.Post(() =>
        {
            if (call.IsCompletedSuccessfully) done(call.Result);
            else lost?.Invoke(call.Exception?.InnerException);
        }), TaskScheduler.Default);
    }

    private void Call(Task call, Action<object?> done, Action<Exception?>? lost) =>
        Call(call.ContinueWith(t => { t.GetAwaiter().GetResult(); return (object?)null; }, TaskScheduler.Default), done, lost);
}
