using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR.Client;
using Velmora.Protocol;
using Velmora.Server.Chat;
using Velmora.Server.Storage;

namespace Velmora.Server.Testing;

/// <summary>A raw chat connection to a backend, recording what the server sends it. It names the hub, its calls
/// and its events literally, as a client in players' hands does, so a changed wire name fails here.</summary>
public sealed class ChatPeer : IAsyncDisposable
{
    private readonly HubConnection connection;
    private readonly Channel<(string Channel, ChatMessage Message)> messages = Channel.CreateUnbounded<(string, ChatMessage)>();
    private readonly Channel<(string Sender, string Text)> privates = Channel.CreateUnbounded<(string, string)>();

    private ChatPeer(HubConnection connection)
    {
        this.connection = connection;
        connection.On<string, ChatMessage>("Message", (ch, m) => messages.Writer.TryWrite((ch, m)));
        connection.On<string, string>("Private", (s, t) => privates.Writer.TryWrite((s, t)));
    }

    /// <summary>Connects and, when <paramref name="name"/> is given, says hello under it (asserting it is accepted).</summary>
    public static async Task<ChatPeer> ConnectAsync(string baseUrl, string? name)
    {
        var peer = new ChatPeer(new HubConnectionBuilder().WithUrl(baseUrl + "/velmora/chat").Build());
        await peer.connection.StartAsync();
        if (name != null) Assert.Null(await peer.Hello(name));
        return peer;
    }

    public Task<string?> Hello(string name, string appId = ChatHubApi.DefaultAppId, string version = "1.0") =>
        connection.InvokeAsync<string?>("Hello", appId, version, name);

    /// <summary>The channels the server confirmed, each with its history.</summary>
    public Task<ChatSubscription[]> Join(int history, params string[] channels) =>
        connection.InvokeAsync<ChatSubscription[]>("Subscribe", channels, history);

    /// <summary>Joins "general"; its history.</summary>
    public async Task<ChatMessage[]> Subscribe(int history) => (await Join(history, ChatHubApi.General)).Single().Messages;

    public Task<string?> Publish(string text, string channel = ChatHubApi.General) =>
        connection.InvokeAsync<string?>("Publish", channel, text);

    public Task<string?> SendPrivate(string to, string text) => connection.InvokeAsync<string?>("SendPrivate", to, text);

    public Task<ChatMessage> NextMessage() => Next(messages, m => m.Message);
    public Task<(string Sender, string Text)> NextPrivate() => Next(privates, p => p);

    /// <summary>True when nothing (public or private) arrives within the given time.</summary>
    public async Task<bool> Quiet(int milliseconds = 300)
    {
        await Task.Delay(milliseconds);
        return !messages.Reader.TryPeek(out _) && !privates.Reader.TryPeek(out _);
    }

    private static async Task<TOut> Next<TIn, TOut>(Channel<TIn> channel, Func<TIn, TOut> pick)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        return pick(await channel.Reader.ReadAsync(timeout.Token));
    }

    public async ValueTask DisposeAsync() => await connection.DisposeAsync();
}
