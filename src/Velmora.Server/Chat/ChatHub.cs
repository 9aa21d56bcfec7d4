using Microsoft.AspNetCore.SignalR;
using Velmora.Protocol;
using Velmora.Server.Storage;

namespace Velmora.Server.Chat;

/// <summary>
/// The public chat. A connection first says who it is (<see cref="Hello"/>), then subscribes and publishes.
/// A message is stored (durably) before it is sent to anyone, so an acknowledged message is never lost.
/// Channels and users are SignalR groups, which the Redis backplane carries between servers.
/// </summary>
internal sealed class ChatHub(IBackendStore store, BackendOptions options) : Hub
{
    private sealed class Session
    {
        public string? Name;
        public int Status;
        private readonly long[] sent = new long[ChatRules.BurstCount];
        private int count;

        /// <summary>Counts a message when the last <see cref="ChatRules.BurstCount"/> are spread over the window.</summary>
        public bool Allow(long now)
        {
            var oldest = sent[count % sent.Length];
            if (count >= sent.Length && now - oldest < ChatRules.BurstWindowMs) return false;
            sent[count % sent.Length] = now;
            count++;
            return true;
        }
    }

    // Invocations of one connection run one at a time (the hub's default), so the session needs no lock.
    private Session Me => (Session)(Context.Items[typeof(Session)] ??= new Session());

    public static string ChannelGroup(string channel) => "channel:" + channel;
    public static string UserGroup(string user) => "user:" + user;

    /// <summary>Names the connection: the chat's application id, the game's version and the user name. Null when accepted.</summary>
    [HubMethodName(ChatHubApi.Hello)]
    public async Task<string?> Hello(string appId, string version, string user)
    {
        var name = ChatRules.Clean(user);
        if (Me.Name != null) return Me.Name == name ? null : ChatRefusal.Name;
        if (appId != options.ChatAppId) return ChatRefusal.App;
        var v = ChatRules.Clean(version);
        if (v.Length == 0 || v.Length > ChatRules.MaxAppField) return ChatRefusal.App;
        if (name.Length == 0 || ChatRules.Length(name) > ChatRules.MaxName) return ChatRefusal.Name;
        Me.Name = name;
        await Groups.AddToGroupAsync(Context.ConnectionId, UserGroup(name));
        return null;
    }

    /// <summary>Joins the known channels among <paramref name="channels"/>; each comes back with its last
    /// <paramref name="history"/> stored messages (at most <see cref="ChatRules.MaxHistory"/>), oldest first.</summary>
    [HubMethodName(ChatHubApi.Subscribe)]
    public async Task<ChatSubscription[]> Subscribe(string[] channels, int history)
    {
        if (Me.Name == null) return [];
        var count = Math.Clamp(history, 0, ChatRules.MaxHistory);
        var joined = new List<ChatSubscription>();
        foreach (var channel in (channels ?? []).Distinct().Where(ChatRules.Channels.Contains))
        {
            // Joined before the history is read, so no message falls between the two; the client drops the overlap.
            await Groups.AddToGroupAsync(Context.ConnectionId, ChannelGroup(channel));
            var messages = count == 0 ? [] : await store.GetChatHistoryAsync(channel, count);
            joined.Add(new(channel, [.. messages]));
        }
        return [.. joined];
    }

    /// <summary>The player's own status (the game sets "online"); kept with the connection.</summary>
    [HubMethodName(ChatHubApi.SetStatus)]
    public void SetStatus(int status) => Me.Status = status;

    /// <summary>Stores and broadcasts a message to a channel. Null when accepted, else a <see cref="ChatRefusal"/>.</summary>
    [HubMethodName(ChatHubApi.Publish)]
    public async Task<string?> Publish(string channel, string text)
    {
        if (Me.Name is not { } sender) return ChatRefusal.NotConnected;
        if (!ChatRules.Channels.Contains(channel)) return ChatRefusal.UnknownChannel;
        if (Refusal(ref text) is { } refused) return refused;
        var message = await store.AddChatMessageAsync(channel, sender, text);
        await Clients.Group(ChannelGroup(channel)).SendAsync(ChatHubApi.MessageEvent, channel, message);
        return null;
    }

    /// <summary>Sends a message to every connection of a user; nothing happens when the user is not connected.
    /// Null when accepted, else a <see cref="ChatRefusal"/>.</summary>
    [HubMethodName(ChatHubApi.SendPrivate)]
    public async Task<string?> SendPrivate(string target, string text)
    {
        if (Me.Name is not { } sender) return ChatRefusal.NotConnected;
        if (Refusal(ref text) is { } refused) return refused;
        var to = ChatRules.Clean(target);
        // Nobody can hold an empty or over-long name, so such a message has nobody to reach.
        if (to.Length > 0 && ChatRules.Length(to) <= ChatRules.MaxName)
            await Clients.Group(UserGroup(to)).SendAsync(ChatHubApi.PrivateEvent, sender, text);
        return null;
    }

    private string? Refusal(ref string text)
    {
        text = ChatRules.Clean(text);
        if (text.Length == 0) return ChatRefusal.Empty;
        if (ChatRules.Length(text) > ChatRules.MaxLength) return ChatRefusal.TooLong;
        return Me.Allow(Environment.TickCount64) ? null : ChatRefusal.TooFast;
    }
}
