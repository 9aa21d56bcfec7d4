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
/// hands them to the listener on the main thread, which alone touches the client's state.
/// </summary>
public sealed class SignalRChatClient(string hubUrl, IChatListener listener, ILog log) : IChatClient
{
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(8);
    /// <summary>How many messages of a channel the client keeps (to drop those it already has).</summary>
    public const int KeptPerChannel = 500;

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
    // The last call result handed over (main thread only).
    private Task results = Task.CompletedTask;

    /// <summary>The last closing of a connection (done when none is under way).</summary>
    internal Task Closing { get; private set; } = Task.CompletedTask;

    /// <summary>The messages of a channel the client holds, by id.</summary>
    public IReadOnlyCollection<long> Copy(string channel) => Channel(channel).Kept;

    public void Connect(string appId, string appVersion, string userId)
    {
        if (connecting || connected) return;
        connecting = true;
        var gen = ++generation;
        // No automatic reconnection: the game connects again when the chat tab next opens. WebSockets straight
        // away, without the negotiation request, so backends behind a load balancer need no sticky sessions.
        var c = new HubConnectionBuilder().WithUrl(hubUrl, o =>
        {
            o.SkipNegotiation = true;
            o.Transports = HttpTransportType.WebSockets;
        }).Build();
        c.On<string, ChatMessage>(ChatHubApi.MessageEvent, (ch, m) => inbox.Post(() => { if (gen == generation) Arrived(ch, m); }));
        c.On<string, string>(ChatHubApi.PrivateEvent, (s, t) => inbox.Post(() => { if (gen == generation) listener.OnPrivateMessage(s, t); }));
        c.Closed += _ =>
        {
            inbox.Post(() => Ended(gen));
            return Task.CompletedTask;
        };
        connection = c;
        _ = Task.Run(async () =>
        {
            try
            {
                using var timeout = new CancellationTokenSource(ConnectTimeout);
                await c.StartAsync(timeout.Token);
                var refusal = await c.InvokeAsync<string?>(ChatHubApi.Hello, appId, appVersion, userId, timeout.Token);
                inbox.Post(() => Started(gen, refusal));
            }
            catch (Exception e)
            {
                inbox.Post(() =>
                {
                    log.Write("Chat: no connection: " + e.Message);
                    // Closed is raised only for a connection that started: a failed start ends here,
                    // a started one that gave no answer is closed and ends through Closed.
                    if (c.State == HubConnectionState.Disconnected) Ended(gen);
                    else if (gen == generation) Disconnect();
                });
            }
        });
    }

    private void Started(int gen, string? refusal)
    {
        if (gen != generation || !connecting) return;
        connecting = false;
        if (refusal != null)
        {
            listener.OnRefused(refusal);
            Disconnect();
            return;
        }
        connected = true;
        listener.OnConnected();
    }

    private void Ended(int gen)
    {
        // Reported once per connection, however it ended.
        if (gen != generation || connection is not { } c) return;
        connecting = connected = false;
        foreach (var copy in channels.Values)
        {
            copy.Joining = false;
            copy.Held.Clear();
        }
        connection = null;
        Closing = c.DisposeAsync().AsTask();
        listener.OnDisconnected();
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
        // History first, then what arrived while it was read; a message in both is shown once.
        var delivered = new List<(string Channel, List<ChatMessage> Messages)>();
        foreach (var s in joined)
        {
            var copy = Channel(s.Channel);
            copy.Joining = false;
            var fresh = s.Messages.Concat(copy.Held).Where(copy.Keep).ToList();
            copy.Held.Clear();
            delivered.Add((s.Channel, fresh));
        }
        listener.OnSubscribed([.. joined.Select(s => s.Channel)]);
        foreach (var (channel, messages) in delivered)
            if (messages.Count > 0) listener.OnGetMessages(channel, [.. messages.Select(m => m.Sender)], [.. messages.Select(m => m.Text)]);
    }

    private void Arrived(string channel, ChatMessage m)
    {
        var copy = Channel(channel);
        if (copy.Joining) copy.Held.Add(m);
        else if (copy.Keep(m)) listener.OnGetMessages(channel, [m.Sender], [m.Text]);
    }

    public void SetOnlineStatus(int status)
    {
        if (connected && connection is { } c) Call(c.InvokeAsync(ChatHubApi.SetStatus, status), (object? _) => { }, null);
    }

    public void PublishMessage(string channel, string message) => Send(ChatHubApi.Publish, channel, message);

    public void SendPrivateMessage(string target, string message) => Send(ChatHubApi.SendPrivate, target, message);

    /// <summary>A message call: a refusal, or no connection, is told to the listener.</summary>
    private void Send(string method, string to, string message)
    {
        if (!connected || connection is not { } c)
        {
            inbox.Post(() => listener.OnRefused(ChatRefusal.NotConnected));
            return;
        }
        var gen = generation;
        // A call the server failed on (its database, say) is turned down; one lost with the connection was not sent.
        Call(c.InvokeAsync<string?>(method, to, message),
            refusal => { if (refusal != null && gen == generation) listener.OnRefused(refusal); },
            e => listener.OnRefused(e is HubException ? ChatRefusal.Failed : ChatRefusal.NotConnected));
    }

    public void ClearMessages(string channel) => Channel(channel).Clear();

    public void Disconnect()
    {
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
