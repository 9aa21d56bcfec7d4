using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;
using Velmora.Protocol;
using Velmora.Server.Storage;
using Velmora.Server.Wire;

namespace Velmora.Server.Chat;

/// <summary>
/// The public chat. A connection first proves its account (<see cref="Hello"/>: the account id, the backend's one
/// credential, sent once and never passed on); the name shown is the one the account's record holds, with a tag
/// from the account. Then it subscribes and publishes. A message is stored (durably) before it is sent to anyone,
/// so an acknowledged message is never lost.
/// </summary>
internal sealed class ChatHub(IBackendStore store, BackendOptions options, ChatTags tags, ChatRelay relay, MemoryGiveBack giveBack, ILogger<ChatHub> log) : Hub
{
    private sealed class Session
    {
        public ChatSpeaker? Speaker;
        public ChatRelay.Budget? Budget;
        public bool Announced;
        public int Status;
    }

    // Invocations of one connection run one at a time (the hub's default), so the session needs no lock.
    private Session Me => (Session)(Context.Items[typeof(Session)] ??= new Session());

    public static string ChannelGroup(string channel) => "channel:" + channel;
    public static string UserGroup(string key) => "user:" + key;

    /// <summary>Proves the connection's account: the chat's application id, the game's version and the account id.</summary>
    [HubMethodName(ChatHubApi.Hello)]
    public async Task<ChatWelcome> Hello(string appId, string version, string account)
    {
        if (Me.Speaker is { } known)
            return known.Account == account ? Welcome(known) : new(ChatRefusal.Account, "", "", "");
        if (appId != options.ChatAppId) return new(ChatRefusal.App, "", "", "");
        var v = ChatRules.Clean(version);
        if (v.Length == 0 || v.Length > ChatRules.MaxAppField) return new(ChatRefusal.App, "", "", "");
        if (string.IsNullOrEmpty(account) || account.Length > ChatRules.MaxAccount) return new(ChatRefusal.Account, "", "", "");
        if (await store.GetChatNameAsync(account) is not { } recorded) return new(ChatRefusal.Account, "", "", "");
        var speaker = new ChatSpeaker(account, tags.KeyOf(account), ChatRules.ShownName(recorded));
        await store.NoteChatSpeakerAsync(speaker);
        Me.Speaker = speaker;
        Me.Budget = relay.Arrived(speaker.Key);
        await Groups.AddToGroupAsync(Context.ConnectionId, UserGroup(speaker.Key));
        return Welcome(speaker);
    }

    private static ChatWelcome Welcome(ChatSpeaker s) => new(null, s.Name, s.Tag, s.Key);

    public override Task OnDisconnectedAsync(Exception? exception)
    {
        if (Me is { Speaker: { } s, Budget: { } b }) relay.Left(s.Key, b);
        giveBack.Released(MemoryGiveBack.PerConnection);
        return base.OnDisconnectedAsync(exception);
    }

    /// <summary>Joins the known channels among <paramref name="channels"/>; each comes back with its last
    /// <paramref name="history"/> stored messages (at most <see cref="ChatRules.MaxHistory"/>), oldest first.</summary>
    [HubMethodName(ChatHubApi.Subscribe)]
    public async Task<ChatSubscription[]> Subscribe(string[] channels, int history)
    {
        if (Me.Speaker == null) return [];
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

    /// <summary>Tells a channel the player came in: shown to those there, never stored, not counted against the
    /// player, once per connection.</summary>
    [HubMethodName(ChatHubApi.Announce)]
    public async Task Announce(string channel)
    {
        if (Me.Speaker is not { } s || Me.Announced || !ChatRules.Channels.Contains(channel)) return;
        Me.Announced = true;
        await relay.Notice(channel, new(s.Name, s.Tag, s.Key, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
    }

    /// <summary>The player's own status (the game sets "online"); kept with the connection.</summary>
    [HubMethodName(ChatHubApi.SetStatus)]
    public void SetStatus(int status) => Me.Status = status;

    /// <summary>Stores and broadcasts a message to a channel; the answer carries the stored message, or a
    /// <see cref="ChatRefusal"/>.</summary>
    [HubMethodName(ChatHubApi.Publish)]
    public async Task<ChatSent> Publish(string channel, string text)
    {
        if (Me.Speaker is not { } sender) return Refused(ChatRefusal.NotConnected);
        if (!ChatRules.Channels.Contains(channel)) return Refused(ChatRefusal.UnknownChannel);
        if ((Refusal(ref text) ?? await Spend()) is { } refused) return Refused(refused);
        var message = await store.AddChatMessageAsync(channel, sender, text);
        await relay.Message(channel, message);
        return new(null, message, null);
    }

    /// <summary>Sends a message to every connection of one account, named "name" or "name#tag".</summary>
    [HubMethodName(ChatHubApi.SendPrivate)]
    public async Task<ChatSent> SendPrivate(string target, string text)
    {
        if (Me.Speaker is not { } sender) return Refused(ChatRefusal.NotConnected);
        if (Refusal(ref text) is { } refused) return Refused(refused);
        var to = ChatRules.Clean(target);
        var hash = to.LastIndexOf('#');
        var (name, tag) = hash < 0 ? (to, null) : (to[..hash], to[(hash + 1)..]);
        var found = name.Length == 0 || ChatRules.Length(name) > ChatRules.MaxName ? []
            : (await store.FindChatSpeakersAsync(name)).Where(s => tag == null || ChatTags.TagOf(s.Key) == tag).ToList();
        if (found.Count == 0) return Refused(ChatRefusal.NoSuchPlayer);
        if (found.Count > 1) return Refused(ChatRefusal.Ambiguous);
        var (key, toName) = found[0];
        // Private messages are not stored: one to a player not in the chat now would reach nobody.
        if (!await relay.IsOnline(key)) return Refused(ChatRefusal.Offline);
        if (await Spend() is { } tooFast) return Refused(tooFast);
        var message = new ChatPrivate(sender.Name, sender.Tag, sender.Key, toName, ChatTags.TagOf(key), key, text, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        await relay.Private(key, message, Context.ConnectionId);
        return new(null, null, message);
    }

    /// <summary>Reports a line to the operator. Null when taken, else a <see cref="ChatRefusal"/>.</summary>
    [HubMethodName(ChatHubApi.Report)]
    public async Task<string?> Report(long messageId)
    {
        if (Me.Speaker is not { } reporter) return ChatRefusal.NotConnected;
        return await store.ReportChatMessageAsync(messageId, reporter) ? null : ChatRefusal.Gone;
    }

    private static ChatSent Refused(string reason) => new(reason, null, null);

    private string? Refusal(ref string text)
    {
        text = ChatRules.Clean(text);
        if (text.Length == 0) return ChatRefusal.Empty;
        if (ChatRules.HasLoneSurrogate(text))
        {
            log.LogWarning("Chat: refused a message from {Key} holding a lone UTF-16 surrogate.", Me.Speaker?.Key);
            return ChatRefusal.BadText;
        }
        if (ChatRules.Length(text) > ChatHubApi.MaxMessageLength) return ChatRefusal.TooLong;
        if (Me.Speaker is { } s && relay.MutedUntil(s.Account) > 0) return ChatRefusal.Muted;
        return null;
    }

    /// <summary>Counts a message against the account's budget; refused ones never count. This server keeps its own
    /// count even while Redis decides, so a Redis outage does not start the account on a fresh budget here.</summary>
    private async Task<string?> Spend()
    {
        var everywhere = await relay.SpendEverywhere(Me.Speaker!.Key);
        if (everywhere == false) return ChatRefusal.TooFast;
        var here = Me.Budget!.Allow(Environment.TickCount64);
        return everywhere == true || here ? null : ChatRefusal.TooFast;
    }
}
