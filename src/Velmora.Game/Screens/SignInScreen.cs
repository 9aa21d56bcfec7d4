/*
 * Builds the sign-in panel over the whole screen and hands its parts to RankManager, whose static
 * instance must be set beforehand. Each method button calls RankManager.Aut with its own method
 * value. The buttons, the hint, the failure text and the busy indicator are kept in RankManager's
 * fields, so it can switch what the card shows. When Build returns, the panel is visible, with the
 * failure text and the busy indicator hidden.
 */
using Velmora.Game.I18n;
using Velmora.Game.Platform;
using Velmora.Game.Progression;

namespace Velmora.Game.Screens;

/// <summary>The sign-in panel that covers the game at every start: one button per sign-in method, the hint, the busy indicator.</summary>
public static class SignInScreen
{
    public static void Build(GameWorld world)
    {
        var r = RankManager.rankManager;
        // Hangs on the screen root and not on the menu; it covers what was added there before it,
        // and a node added to the root later would lie above it.
        var pan = Ui.Panel(world.Screen.Root, "autpan", 0, 0, Screen.Width, Screen.Height, Ui.Backdrop);
        pan.Require<Image>().BlocksInput = true;
        r.autpan = pan;

        var title = Ui.Text(pan, "Title", 0, 70, Screen.Width, 80, Ui.T("gameTitle"), 64, HAlign.Center, Ui.Accent);
        title.Bold = true;
        Ui.Text(pan, "Subtitle", 0, 150, Screen.Width, 40, Ui.T("signInSubtitle"), 24, HAlign.Center, Ui.TextDim);

        // The card holds only what is showing: the buttons this host serves and the hint, or the busy indicator.
        var card = Ui.Panel(pan, "card", (Screen.Width - 560) / 2f, 230, 560, 360, Ui.PanelColor, 18);
        // The layout stacks the children, so their y of 0 and the card's height of 360 are only
        // starting values. Two buttons and the hint, for example, need 28 + 58 + 14 + 58 + 14 + 60
        // + 28 = 260.
        card.Add(new RowLayout { Vertical = true, Spacing = 14, Padding = 28, FitLength = true });
        Button Method(string name, UiText caption, int method, Rgba color) =>
            Ui.Button(card, name, 60, 0, 440, 58, caption, () => r.Aut(method), color, 24);
        r.podklbut = Method("podklbut", Ui.T("signInGameServices"), RankManager.GameServicesMethod, Rgba.Hex("#2f7d4f")).Owner;
        r.podklbut1 = Method("podklbut1", Ui.T("signInSocial"), RankManager.SocialMethod, Rgba.Hex("#3b5998")).Owner;
        r.podklbut2 = Method("podklbut2", Ui.T("signInAccount"), RankManager.AccountMethod, Rgba.Hex("#5b4a9c")).Owner;
        r.PodklBut3 = Method("podklbut3", Ui.T("signInDevice"), RankManager.DeviceMethod, Ui.ButtonColor).Owner;

        var hint = Ui.Text(card, "serviceinfo", 40, 0, 480, 60, Ui.T("textgoogle"), 18, HAlign.Center, Ui.TextDim);
        hint.Wrap = true;
        r.serviceinfo = hint.Owner;

        var failed = Ui.Text(card, "restorefailed", 40, 0, 480, 52, Ui.T("restoreFailed"), 18, HAlign.Center, Ui.Danger);
        failed.Wrap = true;
        r.RestoreFailedPanel = failed.Owner;
        r.RestoreFailedPanel.Hide();

        r.progressbar = Busy(card, "progressbar", 0, 0, 560);
    }

    /// <summary>A busy indicator: the "Connecting..." caption over a thin bar.</summary>
    internal static SceneObject Busy(SceneObject parent, string name, float x, float y, float w)
    {
        var o = Ui.Node(parent, name, x, y, w, 90);
        Ui.Text(o, "connecttxt", 0, 0, w, 50, Ui.T("connecttxt"), 28, HAlign.Center, Ui.TextColor);
        // Track and bar share a left edge, at 130 for a width of 560, and the bar covers 120 of
        // the track's 300.
        Ui.Panel(o, "track", w / 2 - 150, 60, 300, 8, Ui.PanelLight, 4);
        Ui.Panel(o, "bar", w / 2 - 150, 60, 120, 8, Ui.Accent, 4);
        // Returned hidden, so the caller has to keep the node and show it while work is running.
        o.Hide();
        return o;
    }
}
