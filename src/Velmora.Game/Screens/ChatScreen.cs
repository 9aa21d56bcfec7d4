using System.Numerics;
using Velmora.Game.Chat;
using Velmora.Game.Platform;

namespace Velmora.Game.Screens;

/// <summary>The chat tab: its caption, the account id place, the scrolling chat text and the input with its send button.</summary>
public static class ChatScreen
{
    public static void Build(GameWorld world)
    {
        var m = world.Menu;
        var p = m.chatpan;
        var chat = ChatManager.chatManager;
        Ui.Text(p, "Caption", 24, 8, 600, 48, Ui.T("navChat"), 28, HAlign.Left, Ui.TextDim);
        (m.myid3, m.myidbut3, m.myidinput3) = ProfileScreen.IdPlace(m, p, "3", MenuScreen.ContentW - 444, 12);

        const float logY = 72, inputH = 52, gap = 16, sendW = 180;
        var w = MenuScreen.ContentW;
        var logH = MenuScreen.ContentH - logY - inputH - 2 * gap;
        var log = Ui.Panel(p, "chatlog", 24, logY, w - 48, logH, Ui.PanelLight, 8);
        var view = Ui.Node(log, "chatview", 16, 10, log.Size.X - 32, logH - 20);
        // Newest at the bottom, and kept there unless the player scrolls up to read.
        var scroll = view.Add(new ScrollView { Vertical = true, FollowEnd = true });
        var text = Ui.Node(view, "chattext", 0, 0, view.Size.X, 0);
        text.Pivot = Vector2.Zero;
        text.Position = Vector2.Zero;
        scroll.Content = text;
        chat._chatText = text.Add(new Label { FontSize = 20, Align = HAlign.Left, VAlign = VAlign.Top, Wrap = true, FitHeight = true, Color = Ui.TextColor });

        var inputY = MenuScreen.ContentH - inputH - gap;
        chat._input = Ui.Input(p, "chatinput", 24, inputY, w - 48 - sendW - gap, inputH, Ui.T("chatPlaceholder"));
        chat._input.CharacterLimit = 300;
        chat._input.OnSubmit = _ => chat.SendMessage2();
        Ui.Button(p, "chatsend", w - 24 - sendW, inputY, sendW, inputH, Ui.T("sendbut"), chat.SendMessage2, Ui.Accent);
    }
}
