/*
 * Builds two hidden sheets, one for achievements and one for a leaderboard, and stores their
 * panels, labels and empty list nodes on the shared ServiceScreens instance. Both come from Sheet,
 * which lays a titled card with a close button over a full-screen dimmed panel. The lists get
 * their layouts here but no rows.
 */
using Velmora.Game.I18n;
using Velmora.Game.Platform;
using Velmora.Game.Progression;

namespace Velmora.Game.Screens;

/// <summary>The achievements and leaderboard screens of the desktop game services: two sheets over a dimmed screen.</summary>
public static class GameServicesScreen
{
    public static void Build(GameWorld world)
    {
        var root = world.Screen.Root;
        var s = ServiceScreens.Instance;

        var achievements = Sheet(root, "AchievementsPanel", Ui.T("achiv"), 1060, 620, s.CloseAchievements, out _);
        // Sheet returns the card, so its parent is the full-screen panel, the object to show or
        // hide.
        s.AchievementsPanel = achievements.Parent!;
        s.AchievementsCount = Ui.Text(achievements, "count", 700, 10, 240, 50, "", 22, HAlign.Right, Ui.TextDim);
        var grid = Ui.Node(achievements, "list", 20, 70, 1020, 530);
        // Two columns of 500 with a gap of 20 fill the width of 1020; nine rows take 9 * 52 + 8 *
        // 7 = 524 of the 530.
        grid.Add(new GridLayout { CellSize = new(500, 52), Spacing = new(20, 7), Columns = 2 });
        s.AchievementsList = grid;

        var leaderboard = Sheet(root, "LeaderboardPanel", Ui.T("leader"), 680, 600, s.CloseLeaderboard, out var title);
        s.LeaderboardPanel = leaderboard.Parent!;
        s.LeaderboardTitle = title;
        var rows = Ui.Node(leaderboard, "list", 40, 76, 600, 500);
        rows.Add(new RowLayout { Vertical = true, Spacing = 6 });
        s.LeaderboardList = rows;
    }

    private static SceneObject Sheet(SceneObject root, string name, UiText caption, float w, float h, Action close, out Label title)
    {
        var pan = Ui.Panel(root, name, 0, 0, Screen.Width, Screen.Height, Ui.Dim);
        // The dimmed panel takes the input, so clicks beside the card don't reach the screen
        // beneath.
        pan.Require<Image>().BlocksInput = true;
        var card = Ui.Panel(pan, "card", (Screen.Width - w) / 2f, (Screen.Height - h) / 2f, w, h, Ui.PanelColor, 18);
        title = Ui.Text(card, "Title", 24, 10, w - 120, 50, caption, 28, HAlign.Left, Ui.Accent);
        title.Bold = true;
        Ui.CloseButton(card, "close", w - 64, 12, close);
        pan.Hide();
        return card;
    }
}
