using Velmora.Game.Platform;

namespace Velmora.Game.Screens;

/// <summary>The chat tab: its caption and the account id place.</summary>
public static class ChatScreen
{
    public static void Build(GameWorld world)
    {
        var m = world.Menu;
        var p = m.chatpan;
        Ui.Text(p, "Caption", 24, 8, 600, 48, Ui.T("navChat"), 28, HAlign.Left, Ui.TextDim);
        (m.myid3, m.myidbut3, m.myidinput3) = ProfileScreen.IdPlace(m, p, "3", MenuScreen.ContentW - 444, 12);
    }
}
