namespace Velmora.Protocol;

/// <summary>The chat hub's calls and events, by the names SignalR sends.</summary>
public static class ChatHubApi
{
    /// <summary>Client-to-server: (application id, version, user name); a <see cref="ChatRefusal"/> or null.</summary>
    public const string Hello = "Hello";
    /// <summary>Client-to-server: (channels, messages of history); the channels joined, each with its history.</summary>
    public const string Subscribe = "Subscribe";
    /// <summary>Client-to-server: (status).</summary>
    public const string SetStatus = "SetStatus";
    /// <summary>Client-to-server: (channel, text); a <see cref="ChatRefusal"/> or null.</summary>
    public const string Publish = "Publish";
    /// <summary>Client-to-server: (user, text); a <see cref="ChatRefusal"/> or null.</summary>
    public const string SendPrivate = "SendPrivate";

    /// <summary>Server-to-client: a message of a subscribed channel (channel, message).</summary>
    public const string MessageEvent = "Message";
    /// <summary>Server-to-client: a private message (sender, text).</summary>
    public const string PrivateEvent = "Private";

    /// <summary>The application id a game gives and a server expects unless both are told another.</summary>
    public const string DefaultAppId = "velmora";

    /// <summary>The one public channel.</summary>
    public const string General = "general";
}

/// <summary>A chat message as stored and sent; <see cref="Id"/> grows with every message of the server's storage,
/// so a client tells a message it already has by it. <see cref="Sent"/> is in Unix milliseconds.</summary>
public sealed record ChatMessage(long Id, string Sender, string Text, long Sent);

/// <summary>A channel joined, with its latest stored messages, oldest first.</summary>
public sealed record ChatSubscription(string Channel, ChatMessage[] Messages);

/// <summary>Why the chat turned a call down; the game shows each as a short line.</summary>
public static class ChatRefusal
{
    /// <summary>The connection has not said who it is yet (or there is none): nothing is queued for later.</summary>
    public const string NotConnected = "not-connected";
    /// <summary>The application id is not this server's chat, or the version is missing.</summary>
    public const string App = "app";
    /// <summary>The user name is empty, too long, or not the one given first.</summary>
    public const string Name = "name";
    public const string UnknownChannel = "channel";
    public const string Empty = "empty";
    public const string TooLong = "too-long";
    public const string TooFast = "too-fast";
    /// <summary>Given by the client, not the hub: the service failed on the call and nothing was sent.</summary>
    public const string Failed = "failed";
}
