using System.Collections;
using System.Text;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.State;
using Velmora.Protocol;

namespace Velmora.Game.Chat;

/// <summary>
/// The public chat: connects when the chat tab first opens, shows every message of "general" in one
/// scrolling text, sends what the player types and understands "/clear".
/// </summary>
public sealed class ChatManager(GameWorld world) : Controller(world), IChatListener
{
    public static ChatManager chatManager = null!;

    /// <summary>Earlier messages fetched on joining.</summary>
    public const int HistoryOnJoin = 10;
    /// <summary>The visible text keeps this many lines; older ones go.</summary>
    public const int MaxLines = 500;
    /// <summary>How long the loading cover waits for the connection.</summary>
    public const float ConnectTimeout = 3f;

    private IChatClient chatClient = null!;
    public string _name = "";
    /// <summary>The visible chat: one line per message (bound by the screen builder).</summary>
    public Label _chatText = null!;
    public TextInput _input = null!;
    public bool _connected;

    private readonly Queue<string> lines = new();
    private Routine? waiting;

    public override void Start()
    {
        chatClient = Platform.Chat.Create(this);
        Scheduler.OnFrame(_ => chatClient.Service());
    }

    /// <summary>The chat name: the profile's name when one was chosen, else the signed-in user name.</summary>
    public string ChatName() =>
        Prefs.HasKey(Keys.AnotherName) && Prefs.GetString(Keys.AnotherName).Length > 0
            ? Prefs.GetString(Keys.AnotherName)
            : Prefs.GetString(Keys.username);

    /// <summary>Connects if not yet connected; the chat tab calls it every time it opens.</summary>
    public void Chatst()
    {
        if (_connected) return;
        _name = ChatName();
        Log("Name: " + _name);
        chatClient.Connect(Platform.Config.ChatAppId, Platform.Config.GameVersion, _name);
        waiting?.Cancel();
        waiting = Scheduler.Start(GiveUp());
    }

    /// <summary>A connection that has not come in time takes its cover away and says so.</summary>
    private IEnumerator GiveUp()
    {
        yield return Wait.Seconds(ConnectTimeout);
        NoConnection();
    }

    private void NoConnection()
    {
        waiting?.Cancel();
        waiting = null;
        var cover = MainMenu.mainMenu.loadcirclechat;
        if (_connected || !Dialogs.IsOpen(cover)) return;
        Dialogs.Close(cover);
        ButtonsAudio.buttonsAudio.SoundError();
        MainMenu.mainMenu.ShowNote(Say("chatNoConnection"));
    }

    // ---- sending

    /// <summary>The send button (and Enter): sends the input's text and empties the field.</summary>
    public void SendMessage2()
    {
        if (_input.Text.Length == 0) return;
        SendMessage3(_input.Text);
        _input.SetText("");
    }

    /// <summary>A command after "/"; a text with exactly one "-" goes privately to the user before it; anything else to "general".</summary>
    public void SendMessage3(string message)
    {
        if (message.StartsWith('/'))
        {
            ParseCommand(message);
            return;
        }
        var parts = message.Split('-');
        if (parts.Length == 2)
        {
            chatClient.SendPrivateMessage(parts[0], parts[1]);
            return;
        }
        chatClient.PublishMessage(ChatHubApi.General, message);
    }

    /// <summary>"/clear" empties the player's own view; any other command does nothing.</summary>
    public void ParseCommand(string command)
    {
        if (command.Length == 0 || command[1..] != "clear") return;
        lines.Clear();
        _chatText.Text = "";
        chatClient.ClearMessages(ChatHubApi.General);
    }

    // ---- the chat client's callbacks

    public void OnConnected()
    {
        chatClient.Subscribe([ChatHubApi.General], HistoryOnJoin);
        chatClient.SetOnlineStatus(ChatUserStatus.Online);
    }

    public void OnSubscribed(string[] channels)
    {
        foreach (var channel in channels)
        {
            chatClient.PublishMessage(channel, "joined.");
            _connected = true;
            waiting?.Cancel();
            waiting = null;
            Dialogs.Close(MainMenu.mainMenu.loadcirclechat);
        }
    }

    public void OnUnsubscribed(string[] channels)
    {
        foreach (var channel in channels) chatClient.PublishMessage(channel, "left.");
    }

    public void OnDisconnected()
    {
        _connected = false;
        // A failed attempt need not keep the player waiting for the time-out.
        if (waiting != null) NoConnection();
    }

    public void OnGetMessages(string channel, string[] senders, string[] messages)
    {
        if (channel != ChatHubApi.General) return;
        for (var i = 0; i < messages.Length; i++) AddLine(senders[i] + ": " + messages[i] + "\r\n");
    }

    // Private messages are sent but never shown, as on the hosted service the chat was made for.
    public void OnPrivateMessage(string sender, string message) { }

    /// <summary>A call the chat turned down: a short line in the player's own view.</summary>
    public void OnRefused(string reason) => AddLine((Say(reason switch
    {
        ChatRefusal.NotConnected => "chatNotConnected",
        ChatRefusal.TooLong => "chatTooLong",
        ChatRefusal.Empty => "chatEmpty",
        ChatRefusal.TooFast => "chatTooFast",
        ChatRefusal.Name => "chatName",
        ChatRefusal.App => "chatApp",
        _ => "chatRefused",
    }) ?? reason) + "\r\n");

    private void AddLine(string line)
    {
        lines.Enqueue(line);
        while (lines.Count > MaxLines) lines.Dequeue();
        var text = new StringBuilder();
        foreach (var l in lines) text.Append(l);
        _chatText.Text = text.ToString();
    }

    /// <summary>The game is ending: the connection is closed by the game's own choice.</summary>
    public override void OnApplicationQuit() => chatClient?.Disconnect();
}
