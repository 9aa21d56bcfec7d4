using Velmora.Game.Platform;
using Velmora.Protocol;

namespace Velmora.Game.Testing;

/// <summary>
/// An in-memory chat service shared by the games given it: lines are kept and echoed to every subscriber, history
/// comes on subscribing (less what the client already has), private messages reach the one client of a "name#tag"
/// or of a name only one client has. Names come from <see cref="Names"/> by account id (as a server reads the
/// account's record). Callbacks come from each client's <see cref="IChatClient.Service"/>, as the real one's do.
/// With <see cref="Hold"/> connections wait for <see cref="Client.Accept"/>.
/// </summary>
public sealed class FakeChat : IChatService
{
    public sealed record Line(string Channel, long Id, string Sender, string Tag, string From, string Text, long Sent);

    public List<Line> Stored { get; } = [];
    public List<Client> Clients { get; } = [];
    /// <summary>The name each account's record gives; an account not here chats under its id.</summary>
    public Dictionary<string, string> Names { get; } = [];
    public List<long> Reports { get; } = [];
    public bool Hold { get; set; }
    /// <summary>The time stamped on lines (Unix milliseconds).</summary>
    public long Now { get; set; } = 1_798_000_000_000;

    public IChatClient Create(IChatListener listener)
    {
        var c = new Client(this, listener);
        Clients.Add(c);
        return c;
    }

    /// <summary>A line stored before anyone joined.</summary>
    public Line Seed(string sender, string text, string channel = "general")
    {
        var line = new Line(channel, Stored.Count + 1, sender, TagOf("k-" + sender), "k-" + sender, text, Now);
        Stored.Add(line);
        return line;
    }

    public static string TagOf(string key) =>
        ((uint)key.Aggregate(7, (h, c) => unchecked(h * 31 + c)) % 10000).ToString("D4", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>When set, every publish and private message is turned down with this reason.</summary>
    public string? RefuseSends { get; set; }

    /// <summary>The operator deletes a line: it leaves the history and every client's view.</summary>
    public void Delete(long id)
    {
        Stored.RemoveAll(l => l.Id == id);
        foreach (var c in Clients.Where(c => c.Connected)) c.Post(l => l.OnDeleted(id));
    }

    public sealed class Client(FakeChat chat, IChatListener listener) : IChatClient
    {
        private readonly Queue<Action> pending = new();
        private readonly HashSet<string> subscribed = [];
        // The client's own copy, by line id: a line it has is not delivered again.
        private readonly HashSet<long> seen = [];
        private bool connecting;

        public bool Connected { get; private set; }
        public ChatSelf? Me { get; private set; }

        /// <summary>Every call the game made, in order ("connect velmora 1.0 acct", "publish general hi", ...).</summary>
        public List<string> Calls { get; } = [];

        internal void Post(Action<IChatListener> call) => pending.Enqueue(() => call(listener));

        public void Connect(string appId, string appVersion, string accountId)
        {
            Calls.Add($"connect {appId} {appVersion} {accountId}");
            if (connecting || Connected) return;
            connecting = true;
            var key = "k-" + accountId;
            Me = new ChatSelf(chat.Names.GetValueOrDefault(accountId, accountId), TagOf(key), key);
            if (!chat.Hold) Accept();
        }

        /// <summary>Completes the pending connection.</summary>
        public void Accept() => pending.Enqueue(() =>
        {
            if (!connecting) return;
            connecting = false;
            Connected = true;
            listener.OnConnected(Me!);
        });

        /// <summary>The connection drops for good (or a pending attempt fails).</summary>
        public void Drop() => pending.Enqueue(() =>
        {
            connecting = Connected = false;
            subscribed.Clear();
            listener.OnDisconnected();
        });

        /// <summary>The connection is lost and the client starts getting it back by itself; <see cref="Accept"/>
        /// (or <see cref="Hold"/> off) completes it.</summary>
        public void Lose() => pending.Enqueue(() =>
        {
            Connected = false;
            connecting = true;
            subscribed.Clear();
            listener.OnReconnecting();
            if (!chat.Hold) Accept();
        });

        /// <summary>The service turns the connection down.</summary>
        public void Refuse(string reason) => pending.Enqueue(() => listener.OnRefused(reason));

        /// <summary>The service takes the client off channels.</summary>
        public void Unsubscribe(params string[] channels) => pending.Enqueue(() =>
        {
            subscribed.ExceptWith(channels);
            listener.OnUnsubscribed(channels);
        });

        public void Service()
        {
            while (pending.TryDequeue(out var a)) a();
        }

        private static ChatMessage Wire(Line l) => new(l.Id, l.Sender, l.Tag, l.From, l.Text, l.Sent);

        public void Subscribe(string[] channels, int messagesFromHistory)
        {
            Calls.Add($"subscribe {string.Join(",", channels)} {messagesFromHistory}");
            if (!Connected) return;
            pending.Enqueue(() =>
            {
                // The history as it stood when the subscription was taken, less what this client already has.
                var histories = channels.Select(ch => (ch, chat.Stored.Where(l => l.Channel == ch)
                    .TakeLast(messagesFromHistory).Where(l => seen.Add(l.Id)).Select(Wire).ToArray())).ToArray();
                subscribed.UnionWith(channels);
                listener.OnSubscribed(channels);
                foreach (var (ch, history) in histories)
                    if (history.Length > 0) listener.OnGetMessages(ch, history);
            });
        }

        public void Announce(string channel)
        {
            Calls.Add($"announce {channel}");
            foreach (var c in chat.Clients.Where(c => c.subscribed.Contains(channel)))
                c.Post(l => l.OnJoined(channel, new ChatNotice(Me!.Name, Me.Tag, Me.Key, chat.Now)));
        }

        public void SetOnlineStatus(int status) => Calls.Add($"status {status}");

        public void PublishMessage(string channel, string message)
        {
            Calls.Add($"publish {channel} {message}");
            if (!Connected || chat.RefuseSends != null) { Post(l => l.OnSent(Connected ? chat.RefuseSends : ChatRefusal.NotConnected)); return; }
            var line = new Line(channel, chat.Stored.Count == 0 ? 1 : chat.Stored.Max(s => s.Id) + 1, Me!.Name, Me.Tag, Me.Key, message, chat.Now);
            chat.Stored.Add(line);
            foreach (var c in chat.Clients.Where(c => c.subscribed.Contains(channel)))
            {
                c.seen.Add(line.Id);
                c.Post(l => l.OnGetMessages(channel, [Wire(line)]));
            }
            Post(l => l.OnSent(null));
        }

        public void SendPrivateMessage(string target, string message)
        {
            Calls.Add($"private {target} {message}");
            if (!Connected || chat.RefuseSends != null) { Post(l => l.OnSent(Connected ? chat.RefuseSends : ChatRefusal.NotConnected)); return; }
            var hash = target.LastIndexOf('#');
            var (name, tag) = hash < 0 ? (target, null) : (target[..hash], target[(hash + 1)..]);
            var to = chat.Clients.Where(c => c.Connected && c.Me!.Name == name && (tag == null || c.Me.Tag == tag)).ToList();
            if (to.Select(c => c.Me!.Key).Distinct().Count() != 1)
            {
                Post(l => l.OnSent(to.Count == 0 ? ChatRefusal.NoSuchPlayer : ChatRefusal.Ambiguous));
                return;
            }
            var them = to[0].Me!;
            var line = new ChatPrivate(Me!.Name, Me.Tag, Me.Key, them.Name, them.Tag, them.Key, message, chat.Now);
            foreach (var c in to) c.Post(l => l.OnPrivateMessage(line));
            Post(l => l.OnPrivateMessage(line));
            Post(l => l.OnSent(null));
        }

        public void Report(long lineId)
        {
            Calls.Add($"report {lineId}");
            chat.Reports.Add(lineId);
        }

        public void ClearMessages(string channel)
        {
            Calls.Add($"clear {channel}");
            seen.RemoveWhere(id => chat.Stored.Any(l => l.Id == id && l.Channel == channel));
        }

        public void Disconnect()
        {
            Calls.Add("disconnect");
            if (connecting || Connected) Drop();
        }
    }
}
