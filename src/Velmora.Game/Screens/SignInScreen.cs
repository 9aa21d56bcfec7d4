using Velmora.Game.Online;
using Velmora.Game.Platform;
using Velmora.Game.Progression;

namespace Velmora.Game.Screens;

/// <summary>
/// The sign-in panel that covers the game at every start, the offline screen, the profile picture
/// places, and the achievements and leaderboard screens of the desktop game services.
/// </summary>
public static class SignInScreen
{
    public const string Hint = "If you played our simulator earlier, then use authorization through the Play Service";
    public const string Connecting = "Connecting...";
    public const string OfflineText =
        "Check your internet connection. Without it, your data will be lost. Connect to the Internet and click the button below.";
    public const string ReconnectCaption = "Reconnect";
    public const string RestoreFailedText = "Could not load your progress from the server. Check your connection and try again.";

    public static void Build(GameWorld world)
    {
        var root = world.Screen.Root;
        var ranks = RankManager.rankManager;
        var db = DBManager.dBManager;
        var services = ServiceScreens.serviceScreens;

        BuildAvatars(world, ranks);
        // The achievements button sits beside the menu's leaderboard button in the settings.
        Ui.Button(world.Menu.settingspan, "achiv", 720, 250, 300, 48, "Achievements", ranks.AchivBut, Ui.ButtonColor);
        BuildSignIn(root, ranks);
        BuildOffline(root, db);
        // The offline screen holds the game until the record is safe again.
        world.Dialogs.Add(db.errorpan, escapable: false);
        BuildAchievements(root, services);
        BuildLeaderboard(root, services);
    }

    private static void BuildAvatars(GameWorld world, RankManager ranks)
    {
        var menu = world.Menu;
        Image Place(SceneObject parent, string name, float x, float y, float size)
        {
            var o = Ui.Picture(parent, name, x, y, size, size, "Ui/avatar", Ui.TextDim);
            return o.Require<Image>();
        }
        // The profile card's picture is the first place; the top bar and the chat get small ones.
        ranks.avatar = menu.profilepanel.Find("avatar")?.Get<Image>() ?? Place(menu.profilepanel, "avatar", MenuScreen.ContentW - 144, 16, 120);
        ranks.avatar3 = Place(world.Screen.Root.Find("TopBar") ?? world.Screen.Root, "avatar3", Screen.Width - 316, 12, 40);
        ranks.avatar4 = Place(menu.chatpan, "avatar4", MenuScreen.ContentW - 72, 12, 48);
    }

    private static void BuildSignIn(SceneObject root, RankManager r)
    {
        var pan = Ui.Panel(root, "autpan", 0, 0, Screen.Width, Screen.Height, Ui.Backdrop);
        pan.Require<Image>().BlocksInput = true;
        r.autpan = pan;

        var title = Ui.Text(pan, "Title", 0, 70, Screen.Width, 80, "VELMORA", 64, HAlign.Center, Ui.Accent);
        title.Bold = true;
        Ui.Text(pan, "Subtitle", 0, 150, Screen.Width, 40, "Sign in to keep your coins and items in the cloud", 24, HAlign.Center, Ui.TextDim);

        // The card holds only what is showing: the buttons this host serves and the hint, or the busy indicator.
        var card = Ui.Panel(pan, "card", (Screen.Width - 560) / 2f, 230, 560, 360, Ui.PanelColor, 18);
        card.Add(new RowLayout { Vertical = true, Spacing = 14, Padding = 28, FitLength = true });
        Button Method(string name, string caption, int method, Rgba color) =>
            Ui.Button(card, name, 60, 0, 440, 58, caption, () => r.Aut(method), color, 24);
        r.podklbut = Method("podklbut", "Game services", RankManager.GameServicesMethod, Rgba.Hex("#2f7d4f")).Owner;
        r.podklbut1 = Method("podklbut1", "Social network", RankManager.SocialMethod, Rgba.Hex("#3b5998")).Owner;
        r.podklbut2 = Method("podklbut2", "Account", RankManager.AccountMethod, Rgba.Hex("#5b4a9c")).Owner;
        r.podklbut3 = Method("podklbut3", "This device", RankManager.DeviceMethod, Ui.ButtonColor).Owner;

        var hint = Ui.Text(card, "serviceinfo", 40, 0, 480, 60, Hint, 18, HAlign.Center, Ui.TextDim);
        hint.Wrap = true;
        r.serviceinfo = hint.Owner;

        var failed = Ui.Text(card, "restorefailed", 40, 0, 480, 52, RestoreFailedText, 18, HAlign.Center, Ui.Danger);
        failed.Wrap = true;
        r.restorefailed = failed.Owner;
        r.restorefailed.Hide();

        r.progressbar = Busy(card, "progressbar", 0, 0, 560);
    }

    /// <summary>A busy indicator: the "Connecting..." caption over a thin bar.</summary>
    private static SceneObject Busy(SceneObject parent, string name, float x, float y, float w)
    {
        var o = Ui.Node(parent, name, x, y, w, 90);
        Ui.Text(o, "connecttxt", 0, 0, w, 50, Connecting, 28, HAlign.Center, Ui.TextColor);
        Ui.Panel(o, "track", w / 2 - 150, 60, 300, 8, Ui.PanelLight, 4);
        Ui.Panel(o, "bar", w / 2 - 150, 60, 120, 8, Ui.Accent, 4);
        o.Hide();
        return o;
    }

    private static void BuildOffline(SceneObject root, DBManager db)
    {
        var pan = Ui.Panel(root, "errorpan", 0, 0, Screen.Width, Screen.Height, Ui.Backdrop.WithAlpha(245));
        pan.Require<Image>().BlocksInput = true;
        db.errorpan = pan;
        var card = Ui.Panel(pan, "card", (Screen.Width - 640) / 2f, 200, 640, 320, Ui.PanelColor, 18);
        Ui.Text(card, "Title", 0, 20, 640, 50, "No connection", 32, HAlign.Center, Ui.Danger).Bold = true;
        var info = Ui.Text(card, "errorinfo", 40, 80, 560, 110, OfflineText, 22, HAlign.Center, Ui.TextColor);
        info.Wrap = true;
        Ui.Button(card, "errorbut", 170, 220, 300, 60, ReconnectCaption, db.Reconnect, Ui.Accent, 26);
        pan.Hide();
        // Its own overlay: it stays up while the restore runs after the offline screen has gone.
        var busy = Ui.Panel(root, "dbprogress", 0, 0, Screen.Width, Screen.Height, Ui.Dim);
        busy.Require<Image>().BlocksInput = true;
        var box = Ui.Panel(busy, "card", (Screen.Width - 420) / 2f, (Screen.Height - 120) / 2f, 420, 120, Ui.PanelColor, 18);
        Busy(box, "progressbar", 0, 15, 420).Show();
        busy.Hide();
        db.progressbar = busy;
    }

    private static SceneObject Sheet(SceneObject root, string name, string caption, float w, float h, Action close, out Label title)
    {
        var pan = Ui.Panel(root, name, 0, 0, Screen.Width, Screen.Height, Ui.Dim);
        pan.Require<Image>().BlocksInput = true;
        var card = Ui.Panel(pan, "card", (Screen.Width - w) / 2f, (Screen.Height - h) / 2f, w, h, Ui.PanelColor, 18);
        title = Ui.Text(card, "Title", 24, 10, w - 120, 50, caption, 28, HAlign.Left, Ui.Accent);
        title.Bold = true;
        Ui.Button(card, "close", w - 64, 12, 44, 44, "X", close, Ui.ButtonColor, 22);
        pan.Hide();
        return card;
    }

    private static void BuildAchievements(SceneObject root, ServiceScreens s)
    {
        var card = Sheet(root, "achievementsPanel", "Achievements", 1060, 620, s.CloseAchievements, out _);
        s.achievementsPanel = card.Parent!;
        s.achievementsCount = Ui.Text(card, "count", 700, 10, 240, 50, "", 22, HAlign.Right, Ui.TextDim);
        var list = Ui.Node(card, "list", 20, 70, 1020, 530);
        list.Add(new GridLayout { CellSize = new(500, 52), Spacing = new(20, 7), Columns = 2 });
        s.achievementsList = list;
    }

    private static void BuildLeaderboard(SceneObject root, ServiceScreens s)
    {
        var card = Sheet(root, "leaderboardPanel", "Leaderboard", 680, 600, s.CloseLeaderboard, out var title);
        s.leaderboardPanel = card.Parent!;
        s.leaderboardTitle = title;
        var list = Ui.Node(card, "list", 40, 76, 600, 500);
        list.Add(new RowLayout { Vertical = true, Spacing = 6 });
        s.leaderboardList = list;
    }
}
