namespace Velmora.Protocol;

/// <summary>The chat hub's calls and events, by the names SignalR sends.</summary>
public static class ChatHubApi
{
    /// <summary>Client-to-server: (application id, version, account id): proves the account once per connection; a
    /// <see cref="ChatWelcome"/>. The account id is the backend's one credential: the hub never passes it on.</summary>
    public const string Hello = "Hello";
    /// <summary>Client-to-server: (channels, messages of history); the channels joined, each with its history.</summary>
    public const string Subscribe = "Subscribe";
    /// <summary>Client-to-server: (channel): tells the channel the player came in; once per connection, never stored.</summary>
    public const string Announce = "Announce";
    /// <summary>Client-to-server: (status).</summary>
    public const string SetStatus = "SetStatus";
    /// <summary>Client-to-server: (channel, text); a <see cref="ChatSent"/>.</summary>
    public const string Publish = "Publish";
    /// <summary>Client-to-server: ("name" or "name#tag", text); a <see cref="ChatSent"/>.</summary>
    public const string SendPrivate = "SendPrivate";
    /// <summary>Client-to-server: (message id): reports a line to the operator; a <see cref="ChatRefusal"/> or null.</summary>
    public const string Report = "Report";

    /// <summary>Server-to-client: a message of a subscribed channel (channel, <see cref="ChatMessage"/>).</summary>
    public const string MessageEvent = "Message";
    /// <summary>Server-to-client: a private message (<see cref="ChatPrivate"/>).</summary>
    public const string PrivateEvent = "Private";
    /// <summary>Server-to-client: someone came into a channel (channel, <see cref="ChatNotice"/>).</summary>
    public const string NoticeEvent = "Notice";
    /// <summary>Server-to-client: the operator deleted a message (its id).</summary>
    public const string DeletedEvent = "Deleted";

    /// <summary>The application id a game gives and a server expects unless both are told another.</summary>
    public const string DefaultAppId = "velmora";

    /// <summary>The longest message the hub takes, in characters as a player counts them (an emoji is one).</summary>
    public const int MaxMessageLength = 300;

    /// <summary>The one public channel.</summary>
    public const string General = "general";
}

/// <summary>A chat message as stored and sent: the sender's name and tag as shown, <see cref="From"/> the sender's
/// public key (never the account id). <see cref="Id"/> grows with every message of the server's storage, so a client
/// tells a message it already has by it. <see cref="Sent"/> is in Unix milliseconds.</summary>
public sealed record ChatMessage(long Id, string Sender, string Tag, string From, string Text, long Sent);

/// <summary>A channel joined, with its latest stored messages, oldest first.</summary>
public sealed record ChatSubscription(string Channel, ChatMessage[] Messages);

/// <summary>The answer to <see cref="ChatHubApi.Hello"/>: a refusal, or the name and tag the player chats under and
/// the public key their lines carry.</summary>
public sealed record ChatWelcome(string? Refusal, string Name, string Tag, string Key);

/// <summary>The answer to a message: a refusal, or what was stored and sent (the channel's or the private message).</summary>
public sealed record ChatSent(string? Refusal, ChatMessage? Message, ChatPrivate? Private);

/// <summary>A private message, with its sender and the one account it went to.</summary>
public sealed record ChatPrivate(string Sender, string Tag, string From, string To, string ToTag, string ToKey, string Text, long Sent);

/// <summary>Someone came into a channel.</summary>
public sealed record ChatNotice(string Sender, string Tag, string From, long Sent);

/// <summary>Why the chat turned a call down; the game shows each as a short line.</summary>
public static class ChatRefusal
{
    /// <summary>The connection has not said who it is yet (or there is none): nothing is queued for later.</summary>
    public const string NotConnected = "not-connected";
    /// <summary>The application id is not this server's chat, or the version is missing.</summary>
    public const string App = "app";
    /// <summary>The account id is missing, unknown, or not the one given first on the connection.</summary>
    public const string Account = "account";
    public const string UnknownChannel = "channel";
    public const string Empty = "empty";
    public const string TooLong = "too-long";
    public const string TooFast = "too-fast";
    /// <summary>The text holds half of a character (a lone UTF-16 surrogate).</summary>
    public const string BadText = "bad-text";
    /// <summary>A private message names nobody who chats here.</summary>
    public const string NoSuchPlayer = "no-such-player";
    /// <summary>A private message names a player who is not in the chat now (private messages are not kept).</summary>
    public const string Offline = "offline";
    /// <summary>A private message names a name several players chat under: the tag tells them apart.</summary>
    public const string Ambiguous = "ambiguous";
    /// <summary>The operator has silenced the account for a while.</summary>
    public const string Muted = "muted";
    /// <summary>The line reported is no longer there.</summary>
    public const string Gone = "gone";
    /// <summary>Given by the client, not the hub: the service failed on the call and nothing was sent.</summary>
    public const string Failed = "failed";
}
