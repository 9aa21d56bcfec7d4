using Velmora.Protocol;

namespace Velmora.Game.Platform;

/// <summary>Who the service says the player is: the name and tag others see, and the key their lines carry.</summary>
public sealed record ChatSelf(string Name, string Tag, string Key)
{
    public string Shown => Name + "#" + Tag;
}

/// <summary>What the chat service tells the game. Every call comes on the main thread, from <see cref="IChatClient.Service"/>.</summary>
public interface IChatListener
{
    /// <summary>Connected and proven: <paramref name="me"/> is the name the player chats under (again after a
    /// reconnection the client made by itself).</summary>
    void OnConnected(ChatSelf me);
    /// <summary>The connection ended and the client will not try again: a first attempt failed, the service refused
    /// the player, or the game closed it.</summary>
    void OnDisconnected();
    /// <summary>An open connection was lost; the client is trying again by itself.</summary>
    void OnReconnecting();
    void OnSubscribed(string[] channels);
    void OnUnsubscribed(string[] channels);
    /// <summary>Lines of a channel in order, each once: the history on subscribing, then each one as it is published.</summary>
    void OnGetMessages(string channel, ChatMessage[] lines);
    /// <summary>Someone came into a channel (never part of its history).</summary>
    void OnJoined(string channel, ChatNotice notice);
    /// <summary>A private message to the player, or the player's own one as it was delivered.</summary>
    void OnPrivateMessage(ChatPrivate message);
    /// <summary>The operator deleted a line.</summary>
    void OnDeleted(long id);
    /// <summary>The answer to each publish or private message, in the order they were made: null when accepted
    /// (after the line itself was delivered), else one of <see cref="ChatRefusal"/>.</summary>
    void OnSent(string? refusal);
    /// <summary>The service turned down the connection or a report; <paramref name="reason"/> is one of <see cref="ChatRefusal"/>.</summary>
    void OnRefused(string reason);
}

/// <summary>Makes the chat clients of a run.</summary>
public interface IChatService
{
    IChatClient Create(IChatListener listener);
}

/// <summary>
/// A chat service client. Calls return at once; what comes of them reaches the listener through
/// <see cref="Service"/>, which the game calls once per frame.
/// </summary>
public interface IChatClient
{
    /// <summary>Connects with the player's account id, the one credential, which the service never shows anyone;
    /// a call while connecting or connected changes nothing.</summary>
    void Connect(string appId, string appVersion, string accountId);
    /// <summary>Delivers what has arrived to the listener, in order.</summary>
    void Service();
    void Subscribe(string[] channels, int messagesFromHistory);
    /// <summary>Tells a channel the player came in (once per connection).</summary>
    void Announce(string channel);
    /// <summary>The player's own status (<see cref="ChatUserStatus"/>).</summary>
    void SetOnlineStatus(int status);
    void PublishMessage(string channel, string message);
    /// <summary>To "name" or "name#tag".</summary>
    void SendPrivateMessage(string target, string message);
    /// <summary>Reports a line to the operator.</summary>
    void Report(long lineId);
    /// <summary>Forgets the client's own copy of a channel's messages; the service keeps its history.</summary>
    void ClearMessages(string channel);
    /// <summary>Ends the connection by the client's own choice.</summary>
    void Disconnect();
}

public static class ChatUserStatus
{
    public const int Online = 2;
}

/// <summary>A device without a chat service: every connection attempt fails.</summary>
public sealed class NoChatService : IChatService
{
    public IChatClient Create(IChatListener listener) => new Client(listener);

    private sealed class Client(IChatListener listener) : IChatClient
    {
        private readonly Queue<Action> pending = new();

        public void Connect(string appId, string appVersion, string accountId) => pending.Enqueue(listener.OnDisconnected);
        public void Service()
        {
            while (pending.TryDequeue(out var a)) a();
        }
        public void Subscribe(string[] channels, int messagesFromHistory) { }
        public void Announce(string channel) { }
        public void SetOnlineStatus(int status) { }
        public void PublishMessage(string channel, string message) => pending.Enqueue(() => listener.OnSent(ChatRefusal.NotConnected));
        public void SendPrivateMessage(string target, string message) => pending.Enqueue(() => listener.OnSent(ChatRefusal.NotConnected));
        public void Report(long lineId) => pending.Enqueue(() => listener.OnRefused(ChatRefusal.NotConnected));
        public void ClearMessages(string channel) { }
        public void Disconnect() { }
    }
}
