using Velmora.Game.Online;
using Velmora.Game.Platform;

namespace Velmora.Game.Screens;

/// <summary>The offline screen a failed upload brings up, with its reconnect button, and the busy overlay of the account exchange.</summary>
public static class OfflineScreen
{
    public static void Build(GameWorld world)
    {
        var root = world.Screen.Root;
        var db = DBManager.dBManager;
        var pan = Ui.Panel(root, "errorpan", 0, 0, Screen.Width, Screen.Height, Ui.Backdrop.WithAlpha(245));
        pan.Require<Image>().BlocksInput = true;
        db.errorpan = pan;
        var card = Ui.Panel(pan, "card", (Screen.Width - 640) / 2f, 200, 640, 320, Ui.PanelColor, 18);
        Ui.Text(card, "Title", 0, 20, 640, 50, Ui.T("noConnection"), 32, HAlign.Center, Ui.Danger).Bold = true;
        var info = Ui.Text(card, "errorinfo", 40, 80, 560, 110, Ui.T("errorinfo"), 22, HAlign.Center, Ui.TextColor);
        info.Wrap = true;
        Ui.Button(card, "errorbut", 170, 220, 300, 60, Ui.T("errorbut"), db.Reconnect, Ui.Accent, 26);
        pan.Hide();
        // It holds the game until the record is safe again.
        world.Dialogs.Add(pan, escapable: false);

        // Its own overlay: it stays up while the restore runs after the offline screen has gone.
        var busy = Ui.Panel(root, "dbprogress", 0, 0, Screen.Width, Screen.Height, Ui.Dim);
        busy.Require<Image>().BlocksInput = true;
        var box = Ui.Panel(busy, "card", (Screen.Width - 420) / 2f, (Screen.Height - 120) / 2f, 420, 120, Ui.PanelColor, 18);
        SignInScreen.Busy(box, "progressbar", 0, 15, 420).Show();
        busy.Hide();
        db.progressbar = busy;
    }
}
