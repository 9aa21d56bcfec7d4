using System.Numerics;
using Velmora.Game.Chat;
using Velmora.Game.Platform;

namespace Velmora.Game.Screens;

/// <summary>The chat tab: its caption and link state, the account id place, the lines (time, sender in the sender's
/// colour, own lines marked, the game's own lines set apart) and the input with its counter and send button.</summary>
public static class ChatScreen
{
    private const float LineFont = 20, HeadH = 26, ActionW = 96, TimeW = 64;

    /// <summary>Sender colours: one per account, the same on every device.</summary>
    private static readonly Rgba[] Palette =
        [.. new[] { "#6fc3ff", "#ff9f6f", "#9be37a", "#e58bff", "#ffd86b", "#6fe0d0", "#ff7f9f", "#b3a6ff" }.Select(Rgba.Hex)];

    private static readonly Rgba OwnBack = new(242, 169, 59, 28), PrivateColor = Rgba.Hex("#d7a6ff");

    public static Rgba SenderColor(string key) =>
        Palette[(int)((uint)key.Aggregate(17, (h, c) => unchecked(h * 31 + c)) % Palette.Length)];

    public static void Build(GameWorld world)
    {
        var m = world.Menu;
        var p = m.chatpan;
        var chat = ChatManager.chatManager;
        Ui.Text(p, "Caption", 24, 8, 200, 48, Ui.T("navChat"), 28, HAlign.Left, Ui.TextDim);
        chat.LinkState = Ui.Text(p, "chatlink", 200, 8, 260, 48, "", 20, HAlign.Left, Ui.Good);
        (m.myid3, m.myidbut3, m.myidinput3) = ProfileScreen.IdPlace(m, p, "3", MenuScreen.ContentW - 444, 12);

        const float logY = 72, inputH = 52, gap = 16, sendW = 180, counterW = 90;
        var w = MenuScreen.ContentW;
        var logH = MenuScreen.ContentH - logY - inputH - 2 * gap;
        var log = Ui.Panel(p, "chatlog", 24, logY, w - 48, logH, Ui.PanelLight, 8);
        var view = Ui.Node(log, "chatview", 16, 10, log.Size.X - 32, logH - 20);
        // Newest at the bottom, and kept there unless the player scrolls up to read.
        var scroll = view.Add(new ScrollView { Vertical = true, FollowEnd = true });
        var lines = Ui.Node(view, "chattext", 0, 0, view.Size.X, 0);
        lines.Pivot = Vector2.Zero;
        lines.Position = Vector2.Zero;
        lines.Add(new RowLayout { Vertical = true, Spacing = 6, FitLength = true });
        scroll.Content = lines;
        chat._chatText = lines;
        chat.DrawLine = e => Line(lines, e);

        var inputY = MenuScreen.ContentH - inputH - gap;
        var inputW = w - 48 - sendW - counterW - 2 * gap;
        chat._input = Ui.Input(p, "chatinput", 24, inputY, inputW, inputH, Ui.T("chatPlaceholder"));
        chat._input.CharacterLimit = ChatManager.MaxLength;
        chat._input.OnSubmit = _ => chat.SendMessage2();
        chat._input.OnValueChanged = chat.Typed;
        chat.CharCounter = Ui.Text(p, "chatcounter", 24 + inputW + gap, inputY, counterW, inputH, "", 20, HAlign.Center, Ui.TextDim);
        Ui.Button(p, "chatsend", w - 24 - sendW, inputY, sendW, inputH, Ui.T("sendbut"), chat.SendMessage2, Ui.Accent);
    }

    /// <summary>The question a player under the default name gets on first opening the chat.</summary>
    public static void BuildNamePrompt(GameWorld world, SceneObject overlay)
    {
        var chat = ChatManager.chatManager;
        var d = chat.NamePrompt = Ui.Dialog(overlay, "chatnamepan", 620, 330, Ui.T("chatNameTitle"), null);
        Ui.DialogText(d, "Text", Ui.T("chatNameText"));
        chat.NameInput = Ui.Input(d, "chatnameinput", 24, 170, 572, 52, Ui.T("chatNameTitle"));
        chat.NameInput.OnSubmit = _ => chat.ChooseName();
        Ui.Button(d, "chatnameskip", 24, 250, 270, 56, Ui.T("chatNameSkip"), chat.SkipName);
        Ui.Button(d, "chatnamesave", 326, 250, 270, 56, Ui.T("chatNameSave"), chat.ChooseName, Ui.Accent);
        world.Dialogs.Add(d, world.Menu.blockimage, chat.SkipName);
    }

    /// <summary>One line: the game's own lines dim and whole; a player's line with its time, the sender in their
    /// colour (with Mute and Report for others' lines) and the text below; the player's own lines on a tint.</summary>
    private static SceneObject Line(SceneObject lines, ChatManager.Entry e)
    {
        var w = lines.Size.X;
        var time = DateTimeOffset.FromUnixTimeMilliseconds(e.Sent).LocalDateTime.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        var row = e.Kind == ChatManager.Kind.Own ? Ui.Panel(lines, "line" + e.Id, 0, 0, w, HeadH, OwnBack, 4) : Ui.Node(lines, e.Id > 0 ? "line" + e.Id : "note", 0, 0, w, HeadH);
        row.Add(new RowLayout { Vertical = true, FitLength = true });
        if (e.Kind == ChatManager.Kind.System)
        {
            // The time in the same column as a player's line, the text where a player's text goes.
            var note = Body(row, e.Text, Ui.TextDim, TimeW, w - TimeW - 8);
            Ui.Text(note, "time", -TimeW, 0, TimeW, HeadH, time, 16, HAlign.Left, Ui.TextDim);
            return row;
        }
        var head = Ui.Node(row, "head", 0, 0, w, HeadH);
        Ui.Text(head, "time", 0, 0, TimeW, HeadH, time, 16, HAlign.Left, Ui.TextDim);
        var others = e.Kind == ChatManager.Kind.Line;
        var who = e.Kind switch
        {
            ChatManager.Kind.Own => e.Who + "  (" + Ui.T("chatYou").Text + ")",
            _ => e.Who,
        };
        var color = e.Kind == ChatManager.Kind.Private ? PrivateColor : e.Kind == ChatManager.Kind.Own ? Ui.Accent : SenderColor(e.From);
        Ui.Text(head, "who", TimeW, 0, w - TimeW - (others ? 2 * ActionW + 8 : 0), HeadH, who, 18, HAlign.Left, color).Bold = true;
        if (others)
        {
            var chat = ChatManager.chatManager;
            Ui.Button(head, "chatmute", w - 2 * ActionW - 4, 1, ActionW, HeadH - 2, Ui.T("chatMute"), () => chat.Mute(e), Ui.ButtonColor, 15);
            Ui.Button(head, "chatreport", w - ActionW, 1, ActionW, HeadH - 2, Ui.T("chatReport"), () => chat.Report(e), Ui.ButtonColor, 15);
        }
        Body(row, e.Text, e.Kind == ChatManager.Kind.Private ? PrivateColor : Ui.TextColor, TimeW, w - TimeW - 8);
        return row;
    }

    private static SceneObject Body(SceneObject row, string text, Rgba color, float x, float w)
    {
        var body = Ui.Node(row, "text", x, 0, w, HeadH);
        body.Add(new Label { Text = text, FontSize = LineFont, Align = HAlign.Left, VAlign = VAlign.Top, Wrap = true, FitHeight = true, Color = color });
        return body;
    }
}
