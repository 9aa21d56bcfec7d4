using System.Collections;
using System.Globalization;
using Velmora.Game.Menu;
using Velmora.Game.Online;
using Velmora.Game.Platform;
using Velmora.Game.Progression;
using Velmora.Game.State;
using Velmora.Protocol;

namespace Velmora.Game.Chat;

/// <summary>
/// The public chat: connects when the chat tab first opens (with the account, which the server names and tags),
/// shows the lines of "general" with their time and sender, sends what the player types and understands
/// "/clear" and "/unmute". The link heals itself; the view says how it stands.
/// </summary>
public sealed partial class ChatManager(GameWorld world) : Controller(world), IChatListener
{
    public static ChatManager chatManager = null!;

    /// <summary>Earlier messages fetched on joining.</summary>
    public const int HistoryOnJoin = 10;
    /// <summary>The view keeps this many lines; older ones go.</summary>
    public const int MaxLines = 500;
    /// <summary>How long the loading cover waits for the connection.</summary>
    public const float ConnectTimeout = 3f;
    /// <summary>The longest message the server takes, and where the counter beside the input starts showing.</summary>
    public const int MaxLength = ChatHubApi.MaxMessageLength, CounterFrom = 250;
    /// <summary>How long "back" shows after the link came back.</summary>
    public const float BackShown = 3f;
    /// <summary>Files of this device: the accounts the player muted (one key a line), and whether the name was asked.</summary>
    public const string MutedFile = "chat-muted.txt", NameAskedFile = "chat-name-asked.txt";

    public enum Kind { Line, Own, System, Private }

    /// <summary>One line of the view: who (name#tag, empty for the game's own lines), what, when, and the stored
    /// line's id and sender key where it has them.</summary>
    public sealed record Entry(Kind Kind, long Id, string From, string Who, string Text, long Sent)
    {
        public string Plain => Who.Length == 0 ? Text : Who + ": " + Text;
    }

    private IChatClient chatClient = null!;
    public string _name = "";
    /// <summary>The lines' container (scroll content, bound by the screen builder) and what draws one line.</summary>
    public SceneObject _chatText = null!;
    public Func<Entry, SceneObject> DrawLine = null!;
    public TextInput _input = null!;
    /// <summary>The link's state beside the caption, and the count of characters near the limit.</summary>
    public Label LinkState = null!, CharCounter = null!;
    /// <summary>The one-time question for a player still called by the default name.</summary>
    public SceneObject NamePrompt = null!;
    public TextInput NameInput = null!;
    public bool _connected;

    /// <summary>Who the server says the player is, once connected.</summary>
    public ChatSelf? Me { get; private set; }
    private readonly List<(Entry Entry, SceneObject View)> lines = [];
    private readonly Queue<string> outgoing = new();
    private HashSet<string> muted = [];
    private readonly HashSet<long> reported = [];
    private bool reconnecting, announced, renaming;
    private Routine? waiting, backShown;

    public IEnumerable<Entry> Lines => lines.Select(l => l.Entry);

    public override void Awake() => MainMenu.mainMenu.NameChanged += Renamed;

    public override void Start()
    {
        chatClient = Platform.Chat.Create(this);
        muted = [.. (Platform.Data.Read(MutedFile) ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];
        Scheduler.OnFrame(_ => chatClient.Service());
    }

    /// <summary>The chat name: the profile's name when one was chosen, else the signed-in user name.</summary>
    public string ChatName() =>
        Prefs.HasKey(Keys.AnotherName) && Prefs.GetString(Keys.AnotherName).Length > 0
            ? Prefs.GetString(Keys.AnotherName)
            : Prefs.GetString(Keys.username);

    /// <summary>Whether the chat tab should cover itself while it connects: not while the name is asked, nor while
    /// the client is getting a lost link back (the view says so instead).</summary>
    /// <summary>The chat tab: connects, and the loading cover stays up until the client connects (or gives up).</summary>
    public void ShowWithCover()
    {
        Chatst();
        if (NeedsCover) Dialogs.Open(MainMenu.mainMenu.loadcirclechat);
    }

    public bool NeedsCover => !_connected && !reconnecting && !Dialogs.IsOpen(NamePrompt);

    /// <summary>Connects if not yet connected; the chat tab calls it every time it opens. A player still under the
    /// default name is asked once, on this device, to choose one first.</summary>
    public void Chatst()
    {
        if (_connected || reconnecting || Dialogs.IsOpen(NamePrompt)) return;
        if (ChatName() == RankManager.DevicePlayerName && Platform.Data.Read(NameAskedFile) == null)
        {
            NameInput.SetText("");
            Dialogs.Open(NamePrompt);
            return;
        }
        Connect();
    }

    private void Connect()
    {
        Log("Name: " + ChatName());
        chatClient.Connect(Platform.Config.ChatAppId, Platform.Config.GameVersion, Prefs.GetString(Keys.googleid));
        waiting?.Cancel();
        waiting = Scheduler.Start(GiveUp());
    }

    /// <summary>The prompt's Save: the name goes through the profile's own rules and is uploaded; the chat, which
    /// reads the name from the uploaded record, connects once the upload is answered.</summary>
    public void ChooseName()
    {
        Answered();
        var menu = MainMenu.mainMenu;
        menu.IF.Text = NameInput.Text;
        menu.ChangeName();
        Dialogs.Close(NamePrompt);
        Dialogs.Open(menu.loadcirclechat);
        Scheduler.Start(ConnectAfter(DBManager.dBManager.LastUpload));
    }

    /// <summary>The prompt's Skip: chat under the name as it is.</summary>
    public void SkipName()
    {
        Answered();
        Dialogs.Close(NamePrompt);
        Dialogs.Open(MainMenu.mainMenu.loadcirclechat);
        Connect();
    }

    /// <summary>Noted once the player answered, so a game ended while the question was up asks again.</summary>
    private void Answered() => Platform.Data.Replace(NameAskedFile, "1");

    /// <summary>The profile's name changed: a connected chat connects again, once the new name is uploaded, so the
    /// server (which reads the name from the record) shows it.</summary>
    public void Renamed()
    {
        if (Me == null || !(_connected || reconnecting) || ChatName() == Me.Name) return;
        renaming = true;
        chatClient.Disconnect();
    }

    private IEnumerable ConnectAfter(IPending? upload)
    {
        if (upload != null) yield return Wait.For(upload);
        Connect();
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

    /// <summary>The send button (and Enter): sends the input's text; the field empties once the chat took it, and
    /// keeps what was typed when it did not.</summary>
    public void SendMessage2()
    {
        var text = _input.Text;
        // A second press while the same text waits for its answer (a double click, Enter held) is not a second message.
        if (text.Length == 0 || outgoing.Contains(text)) return;
        SendMessage3(text);
        if (text.StartsWith('/')) _input.SetText("");
    }

    /// <summary>A command after "/"; a text with exactly one "-" goes privately to the player before it ("name" or
    /// "name#tag"), and so does one that starts with "name#tag-" whatever hyphens follow (a private line that holds
    /// a hyphen is not published to everyone); anything else to "general".</summary>
    public void SendMessage3(string message)
    {
        if (message.StartsWith('/'))
        {
            ParseCommand(message);
            return;
        }
        outgoing.Enqueue(message);
        var parts = message.Split('-');
        if (parts.Length == 2) chatClient.SendPrivateMessage(parts[0], parts[1]);
        else if (TaggedPrivate().Match(message) is { Success: true } m) chatClient.SendPrivateMessage(m.Groups[1].Value, m.Groups[2].Value);
        else chatClient.PublishMessage(ChatHubApi.General, message);
    }

    /// <summary>"name#1234-text": the shortest name before a four-digit tag and its hyphen.</summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"^(.+?#[0-9]{4})-(.*)$", System.Text.RegularExpressions.RegexOptions.Singleline)]
    private static partial System.Text.RegularExpressions.Regex TaggedPrivate();

    /// <summary>"/clear" empties the player's own view; "/unmute" lifts every mute of this device; any other
    /// command does nothing.</summary>
    public void ParseCommand(string command)
    {
        switch (command.Length == 0 ? "" : command[1..])
        {
            case "clear":
                foreach (var (_, view) in lines) view.Destroy();
                lines.Clear();
                chatClient.ClearMessages(ChatHubApi.General);
                break;
            case "unmute":
                muted.Clear();
                Platform.Data.Delete(MutedFile);
                AddSystem(Say("chatUnmuted") ?? "");
                break;
        }
    }

    /// <summary>The counter beside the input, from <see cref="CounterFrom"/> characters on.</summary>
    public void Typed(string text)
    {
        var n = text.EnumerateRunes().Count();
        CharCounter.Text = n >= CounterFrom ? n.ToString(CultureInfo.InvariantCulture) + "/" + MaxLength.ToString(CultureInfo.InvariantCulture) : "";
        CharCounter.Color = n >= MaxLength ? Screens.Ui.Danger : Screens.Ui.TextDim;
    }

    // ---- moderation on this device

    /// <summary>Hides an account's lines, now and from now on, on this device.</summary>
    public void Mute(Entry line)
    {
        if (line.From.Length == 0 || line.From == Me?.Key || !muted.Add(line.From)) return;
        Platform.Data.Replace(MutedFile, string.Join("\n", muted) + "\n");
        RemoveWhere(e => e.From == line.From);
        AddSystem(Format("chatMutedLine", line.Who));
    }

    public void Report(Entry line)
    {
        // Once a line: a second press (a double click) would only file the same report again.
        if (line.Id <= 0 || !reported.Add(line.Id)) return;
        chatClient.Report(line.Id);
        AddSystem(Say("chatReported") ?? "");
    }

    // ---- the chat client's callbacks

    public void OnConnected(ChatSelf me)
    {
        Me = me;
        _name = me.Shown;
        chatClient.Subscribe([ChatHubApi.General], HistoryOnJoin);
        chatClient.SetOnlineStatus(ChatUserStatus.Online);
    }

    public void OnSubscribed(string[] channels)
    {
        foreach (var channel in channels)
        {
            // The join is told once a run: a link healing itself is no news to the others.
            if (!announced) chatClient.Announce(channel);
            announced = true;
            _connected = true;
            waiting?.Cancel();
            waiting = null;
            Dialogs.Close(MainMenu.mainMenu.loadcirclechat);
        }
        if (reconnecting)
        {
            reconnecting = false;
            ShowLink("chatLinkBack", Screens.Ui.Good);
            backShown?.Cancel();
            backShown = Scheduler.Start(Settle());
        }
        else ShowLink("chatLinkUp", Screens.Ui.Good);
    }

    private IEnumerator Settle()
    {
        yield return Wait.Seconds(BackShown);
        if (_connected) ShowLink("chatLinkUp", Screens.Ui.Good);
    }

    private void ShowLink(string id, Rgba color)
    {
        LinkState.Text = id.Length == 0 ? "" : "● " + (Say(id) ?? "");
        LinkState.Color = color;
    }

    public void OnUnsubscribed(string[] channels) { }

    public void OnReconnecting()
    {
        _connected = false;
        reconnecting = true;
        ShowLink("chatLinkDown", Screens.Ui.Accent);
    }

    public void OnDisconnected()
    {
        _connected = false;
        reconnecting = false;
        ShowLink("", Screens.Ui.TextDim);
        if (renaming)
        {
            renaming = false;
            Scheduler.Start(ConnectAfter(DBManager.dBManager.LastUpload));
            return;
        }
        // A failed attempt need not keep the player waiting for the time-out.
        if (waiting != null) NoConnection();
    }

    public void OnGetMessages(string channel, ChatMessage[] messages)
    {
        if (channel != ChatHubApi.General) return;
        foreach (var m in messages)
        {
            if (muted.Contains(m.From)) continue;
            var own = m.From == Me?.Key;
            Add(new Entry(own ? Kind.Own : Kind.Line, m.Id, m.From, m.Sender + "#" + m.Tag, m.Text, m.Sent));
        }
    }

    public void OnJoined(string channel, ChatNotice notice)
    {
        if (channel != ChatHubApi.General || muted.Contains(notice.From)) return;
        Add(new Entry(Kind.System, 0, notice.From, "", Format("chatJoined", notice.Sender + "#" + notice.Tag), notice.Sent));
    }

    public void OnPrivateMessage(ChatPrivate message)
    {
        var mine = message.From == Me?.Key;
        if (!mine && muted.Contains(message.From)) return;
        var who = mine ? Format("chatPrivateTo", message.To + "#" + message.ToTag) : Format("chatPrivateFrom", message.Sender + "#" + message.Tag);
        Add(new Entry(Kind.Private, 0, mine ? "" : message.From, who, message.Text, message.Sent));
    }

    public void OnDeleted(long id) => RemoveWhere(e => e.Id == id && e.Kind is Kind.Line or Kind.Own);

    public void OnSent(string? refusal)
    {
        var text = outgoing.Count > 0 ? outgoing.Dequeue() : null;
        if (refusal == null)
        {
            if (_input.Text == text) _input.SetText("");
        }
        else OnRefused(refusal);
    }

    /// <summary>A call the chat turned down: a short line in the player's own view.</summary>
    public void OnRefused(string reason) => AddSystem(Say(reason switch
    {
        ChatRefusal.NotConnected => "chatNotConnected",
        ChatRefusal.TooLong => "chatTooLong",
        ChatRefusal.Empty => "chatEmpty",
        ChatRefusal.TooFast => "chatTooFast",
        ChatRefusal.Account => "chatAccount",
        ChatRefusal.App => "chatApp",
        ChatRefusal.BadText => "chatBadText",
        ChatRefusal.NoSuchPlayer => "chatNoSuchPlayer",
        ChatRefusal.Ambiguous => "chatAmbiguous",
        ChatRefusal.Offline => "chatOffline",
        ChatRefusal.Muted => "chatMuted",
        ChatRefusal.Gone => "chatGone",
        _ => "chatRefused",
    }) ?? reason);

    private string Format(string id, string value) => (Say(id) ?? "{0}").Replace("{0}", value, StringComparison.Ordinal);

    private void AddSystem(string text) => Add(new Entry(Kind.System, 0, "", "", text, new DateTimeOffset(Platform.Clock.Now).ToUnixTimeMilliseconds()));

    private void Add(Entry entry)
    {
        lines.Add((entry, DrawLine(entry)));
        if (lines.Count <= MaxLines) return;
        lines[0].View.Destroy();
        lines.RemoveAt(0);
    }

    private void RemoveWhere(Func<Entry, bool> gone)
    {
        foreach (var (_, view) in lines.Where(l => gone(l.Entry))) view.Destroy();
        lines.RemoveAll(l => gone(l.Entry));
    }

    /// <summary>The game is ending: the connection is closed by the game's own choice.</summary>
    public override void OnApplicationQuit() => chatClient?.Disconnect();
}
