using Velmora.Protocol;

namespace Velmora.Game.Platform;

/// <summary>What the chat service tells the game. Every call comes on the main thread, from <see cref="IChatClient.Service"/>.</summary>
public interface IChatListener
{
    void OnConnected();
    /// <summary>The connection ended, or an attempt to make one failed.</summary>
    void OnDisconnected();
    void OnSubscribed(string[] channels);
    void OnUnsubscribed(string[] channels);
    /// <summary>Messages of a channel in order: the history on subscribing, then each one as it is published.</summary>
    void OnGetMessages(string channel, string[] senders, string[] messages);
    void OnPrivateMessage(string sender, string message);
    /// <summary>The service turned a call down; <paramref name="reason"/> is one of <see cref="ChatRefusal"/>.</summary>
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
    /// <summary>Connects under <paramref name="userId"/>; a call while connecting or connected changes nothing.</summary>
    void Connect(string appId, string appVersion, string userId);
    /// <summary>Delivers what has arrived to the listener, in order.</summary>
    void Service();
    void Subscribe(string[] channels, int messagesFromHistory);
    /// <summary>The player's own status (<see cref="ChatUserStatus"/>).</summary>
    void SetOnlineStatus(int status);
    void PublishMessage(string channel, string message);
    void SendPrivateMessage(string target, string message);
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

        public void Connect(string appId, string appVersion, string userId) => pending.Enqueue(listener.OnDisconnected);
        public void Service()
        {
            while (pending.TryDequeue(out var a)) a();
        }
        public void Subscribe(string[] channels, int messagesFromHistory) { }
        public void SetOnlineStatus(int status) { }
        public void PublishMessage(string channel, string message) => pending.Enqueue(() => listener.OnRefused(ChatRefusal.NotConnected));
        public void SendPrivateMessage(string target, string message) => pending.Enqueue(() => listener.OnRefused(ChatRefusal.NotConnected));
        public void ClearMessages(string channel) { }
        public void Disconnect() { }
    }
}
