using Velmora.Game.Platform;
using Velmora.Protocol;

namespace Velmora.Game.Testing;

/// <summary>
/// An in-memory chat service shared by the games given it: messages are kept and echoed to every
/// subscriber, history comes on subscribing (less what the client already has), private messages reach
/// clients of that name. Callbacks
/// come from each client's <see cref="IChatClient.Service"/>, as the real one's do. With
/// <see cref="Hold"/> connections wait for <see cref="Client.Accept"/>.
/// </summary>
public sealed class FakeChat : IChatService
{
    public List<(string Channel, string Sender, string Text)> Stored { get; } = [];
    public List<Client> Clients { get; } = [];
    public bool Hold { get; set; }

    public IChatClient Create(IChatListener listener)
    {
        var c = new Client(this, listener);
        Clients.Add(c);
        return c;
    }

    public sealed class Client(FakeChat chat, IChatListener listener) : IChatClient
    {
        private readonly IChatListener listener = listener;
        private readonly Queue<Action> pending = new();
        private readonly HashSet<string> subscribed = [];
        // The client's own copy, by message number: a message it has is not delivered again.
        private readonly HashSet<int> seen = [];
        private bool connecting, connected;
        private string name = "";

        /// <summary>Every call the game made, in order ("connect velmora 1.0 Ann", "publish general hi", ...).</summary>
        public List<string> Calls { get; } = [];

        public void Connect(string appId, string appVersion, string userId)
        {
            Calls.Add($"connect {appId} {appVersion} {userId}");
            if (connecting || connected) return;
            connecting = true;
            name = userId;
            if (!chat.Hold) Accept();
        }

        /// <summary>Completes the pending connection.</summary>
        public void Accept() => pending.Enqueue(() =>
        {
            if (!connecting) return;
            connecting = false;
            connected = true;
            listener.OnConnected();
        });

        /// <summary>The connection drops (or a pending attempt fails).</summary>
        public void Drop() => pending.Enqueue(() =>
        {
            connecting = connected = false;
            subscribed.Clear();
            listener.OnDisconnected();
        });

        /// <summary>The service turns a call down.</summary>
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

        public void Subscribe(string[] channels, int messagesFromHistory)
        {
            Calls.Add($"subscribe {string.Join(",", channels)} {messagesFromHistory}");
            if (!connected) return;
            pending.Enqueue(() =>
            {
                // The history as it stood when the subscription was taken, less what this client already has.
                var histories = channels.Select(ch => (ch, chat.Stored.Select((m, id) => (m, id)).Where(x => x.m.Channel == ch)
                    .TakeLast(messagesFromHistory).Where(x => seen.Add(x.id)).Select(x => x.m).ToArray())).ToArray();
                subscribed.UnionWith(channels);
                listener.OnSubscribed(channels);
                foreach (var (ch, history) in histories)
                    if (history.Length > 0) listener.OnGetMessages(ch, [.. history.Select(m => m.Sender)], [.. history.Select(m => m.Text)]);
            });
        }

        public void SetOnlineStatus(int status) => Calls.Add($"status {status}");

        public void PublishMessage(string channel, string message)
        {
            Calls.Add($"publish {channel} {message}");
            if (!connected) { Refuse(ChatRefusal.NotConnected); return; }
            var id = chat.Stored.Count;
            chat.Stored.Add((channel, name, message));
            foreach (var c in chat.Clients.Where(c => c.subscribed.Contains(channel)))
            {
                c.seen.Add(id);
                c.pending.Enqueue(() => c.listener.OnGetMessages(channel, [name], [message]));
            }
        }

        public void SendPrivateMessage(string target, string message)
        {
            Calls.Add($"private {target} {message}");
            if (!connected) { Refuse(ChatRefusal.NotConnected); return; }
            foreach (var c in chat.Clients.Where(c => c.connected && c.name == target))
                c.pending.Enqueue(() => c.listener.OnPrivateMessage(name, message));
        }

        public void ClearMessages(string channel)
        {
            Calls.Add($"clear {channel}");
            seen.RemoveWhere(id => chat.Stored[id].Channel == channel);
        }

        public void Disconnect()
        {
            Calls.Add("disconnect");
            if (connecting || connected) Drop();
        }
    }
}
