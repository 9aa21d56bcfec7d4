using Velmora.Game.Online;
using Velmora.Game.Platform;
using Velmora.Game.State;

namespace Velmora.Game.Screens;

/// <summary>
/// The two panels the online features put over the game: the cross-promotion banner (over the
/// dimmed menu) and the maintenance cover (over everything, for good).
/// </summary>
public static class OnlineScreens
{
    public static void Build(GameWorld world)
    {
        BuildBanner(world);
        BuildMaintenance(world);
    }

    private static void BuildBanner(GameWorld world)
    {
        var s = SaveLoad.saveload;
        const float w = 720, h = 470;
        s.rekl = Ui.Dialog(world.Menu.overlay, "rekl", w, h, Ui.T("anothergame"), s.CloseRekl);
        var frame = Ui.Panel(s.rekl, "reklframe", 24, 72, w - 48, 300, Rgba.Hex("#0c1016"), 10);
        s.reklimage = Ui.Picture(frame, "reklimage", 6, 6, w - 60, 288, null).Get<Image>()!;
        Ui.Button(s.rekl, "DownloadGameRekl", (w - 300) / 2, h - 80, 300, 56, Ui.T("reklDownload"), s.DownloadGameRekl, Ui.Accent, 24);
        world.Dialogs.Add(s.rekl, world.Menu.blockimage, s.CloseRekl);
    }

    private static void BuildMaintenance(GameWorld world)
    {
        var b = bakimKontrol.bakim;
        // Over everything, the sign-in included, and it takes every click: the game is closed.
        var cover = b.bakimPanel = Ui.Panel(world.Screen.Root, "bakimPanel", 0, 0, Screen.Width, Screen.Height, Ui.Backdrop);
        cover.Get<Image>()!.BlocksInput = true;
        var card = Ui.Panel(cover, "card", (Screen.Width - 640) / 2, (Screen.Height - 360) / 2, 640, 360, Ui.PanelColor, 16);
        Ui.Picture(card, "icon", 288, 28, 64, 64, "Ui/warning");
        Ui.Text(card, "Title", 20, 104, 600, 50, Ui.T("maintenanceTitle"), 32, HAlign.Center, Ui.Accent).Bold = true;
        var text = Ui.Text(card, "Text", 40, 160, 560, 90, Ui.T("maintenanceText"), 20, HAlign.Center, Ui.TextColor);
        text.Wrap = true;
        Ui.Button(card, "tryGames", 170, 272, 300, 56, Ui.T("anothergame"), b.tryGames, Ui.ButtonColor, 20);
        cover.Hide();
        world.Dialogs.Add(cover, escapable: false);
    }
}
