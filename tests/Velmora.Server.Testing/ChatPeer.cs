using System.Text.Json;
using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR.Client;
using Velmora.Server.Chat;
using Velmora.Server.Storage;
using Velmora.Protocol;

namespace Velmora.Server.Testing;

/// <summary>A raw chat connection to a backend, recording what the server sends it.</summary>
public sealed class ChatPeer : IAsyncDisposable
{
    private static readonly HttpClient Http = new();
    private readonly HubConnection connection;
    private readonly Channel<(string Channel, ChatMessage Message)> messages = Channel.CreateUnbounded<(string, ChatMessage)>();
    private readonly Channel<ChatPrivate> privates = Channel.CreateUnbounded<ChatPrivate>();
    private readonly Channel<ChatNotice> notices = Channel.CreateUnbounded<ChatNotice>();
    private readonly Channel<long> deleted = Channel.CreateUnbounded<long>();

    private ChatPeer(HubConnection connection, string account)
    {
        this.connection = connection;
        Account = account;
        connection.On<string, ChatMessage>(ChatHubApi.MessageEvent, (ch, m) => messages.Writer.TryWrite((ch, m)));
        connection.On<ChatPrivate>(ChatHubApi.PrivateEvent, p => privates.Writer.TryWrite(p));
        connection.On<string, ChatNotice>(ChatHubApi.NoticeEvent, (_, n) => notices.Writer.TryWrite(n));
        connection.On<long>(ChatHubApi.DeletedEvent, id => deleted.Writer.TryWrite(id));
    }

    /// <summary>The account this peer proves itself with.</summary>
    public string Account { get; }

    /// <summary>Who the server said this peer is (after a hello it accepted).</summary>
    public ChatWelcome? Me { get; private set; }

    /// <summary>"name#tag", as others see this peer.</summary>
    public string Shown => Me is { } w ? w.Name + "#" + w.Tag : throw new InvalidOperationException("no hello yet");

    /// <summary>Stores an account whose record names the player <paramref name="name"/>; its id.</summary>
    public static async Task<string> RegisterAsync(string baseUrl, string name, string? account = null)
    {
        account ??= "acct-" + Guid.NewGuid().ToString("N");
        var record = JsonSerializer.Serialize(new { name });
        using var reply = await Http.PostAsync(baseUrl + "/velmora/db/regcase.php",
            new FormUrlEncodedContent([new("Id", account), new("SaveFile", record)]));
        reply.EnsureSuccessStatusCode();
        return account;
    }

    /// <summary>Connects and, when <paramref name="name"/> is given, registers an account under that name and says
    /// hello with it (asserting it is accepted).</summary>
    public static async Task<ChatPeer> ConnectAsync(string baseUrl, string? name, string? account = null)
    {
        if (name != null) account = await RegisterAsync(baseUrl, name, account);
        var peer = new ChatPeer(new HubConnectionBuilder().WithUrl(baseUrl + Routes.Chat).Build(), account ?? "");
        await peer.connection.StartAsync();
        if (name != null) Assert.Null((await peer.Hello(peer.Account)).Refusal);
        return peer;
    }

    /// <summary>Tries a call until it gives <paramref name="wanted"/> (a departure reaches the server a moment after
    /// the client closed, say), for up to 5 s; the last answer.</summary>
    public static async Task<string?> Eventually(Func<Task<string?>> call, string wanted)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        string? answer;
        while ((answer = await call()) != wanted && DateTime.UtcNow < until) await Task.Delay(200);
        return answer;
    }

    public async Task<ChatWelcome> Hello(string account, string appId = ChatHubApi.DefaultAppId, string version = "1.0")
    {
        var welcome = await connection.InvokeAsync<ChatWelcome>("Hello", appId, version, account);
        if (welcome.Refusal == null) Me = welcome;
        return welcome;
    }

    /// <summary>The channels the server confirmed, each with its history.</summary>
    public Task<ChatSubscription[]> Join(int history, params string[] channels) =>
        connection.InvokeAsync<ChatSubscription[]>("Subscribe", channels, history);

    /// <summary>Joins "general"; its history.</summary>
    public async Task<ChatMessage[]> Subscribe(int history) => (await Join(history, ChatHubApi.General)).Single().Messages;

    public Task Announce(string channel = ChatHubApi.General) => connection.InvokeAsync("Announce", channel);

    /// <summary>The refusal, or null when the message was stored and sent.</summary>
    public async Task<string?> Publish(string text, string channel = ChatHubApi.General) => (await Send(text, channel)).Refusal;

    public Task<ChatSent> Send(string text, string channel = ChatHubApi.General) =>
        connection.InvokeAsync<ChatSent>("Publish", channel, text);

    public async Task<string?> SendPrivate(string to, string text) =>
        (await connection.InvokeAsync<ChatSent>("SendPrivate", to, text)).Refusal;

    public Task<string?> Report(long messageId) => connection.InvokeAsync<string?>("Report", messageId);

    public Task<ChatMessage> NextMessage() => Next(messages, m => m.Message);

    /// <summary>A message already received, without waiting.</summary>
    public bool TryTakeMessage(out ChatMessage? message)
    {
        message = messages.Reader.TryRead(out var m) ? m.Message : null;
        return message != null;
    }
    public Task<ChatPrivate> NextPrivate() => Next(privates, p => p);
    public Task<ChatNotice> NextNotice() => Next(notices, n => n);
    public Task<long> NextDeleted() => Next(deleted, d => d);

    /// <summary>True when nothing (public or private) arrives within the given time.</summary>
    public async Task<bool> Quiet(int milliseconds = 300)
    {
        // Waits the full time and then only peeks, so nothing is consumed. A message that came
        // earlier and was never read also makes the result false.
        await Task.Delay(milliseconds);
        return !messages.Reader.TryPeek(out _) && !privates.Reader.TryPeek(out _);
    }

    /// <summary>
    /// Removes the oldest entry, waiting up to 10 seconds; after that the read is cancelled and
    /// throws, so a missing message fails the test instead of hanging it.
    /// </summary>
    private static async Task<TOut> Next<TIn, TOut>(Channel<TIn> channel, Func<TIn, TOut> pick)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        return pick(await channel.Reader.ReadAsync(timeout.Token));
    }

    public async ValueTask DisposeAsync() => await connection.DisposeAsync();
}
