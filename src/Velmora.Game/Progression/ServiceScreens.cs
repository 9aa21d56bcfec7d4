/*
 * Draws achievements and leaderboard rows that the game-services platform supplies. Awake
 * registers this controller as the platform's screen host, and Start hides both panels until they
 * are asked for. Each show method empties its list, builds one row per entry from the data it is
 * given, and opens its panel through the shared dialogs. Achievement ids come from RankManager, so
 * its Awake must have filled them before the achievements are drawn.
 */
using System.Collections;
using System.Globalization;
using Velmora.Game.I18n;
using Velmora.Game.Platform;
using Velmora.Game.Screens;

namespace Velmora.Game.Progression;

/// <summary>
/// The achievements and leaderboard screens of a game-services platform that has none of its own
/// (the desktop): the platform hands over its data, this controller draws it.
/// </summary>
public sealed class ServiceScreens(GameWorld world) : Controller(world), IServiceScreenHost
{
    public static ServiceScreens Instance = null!;

    public SceneObject AchievementsPanel = null!, AchievementsList = null!, LeaderboardPanel = null!, LeaderboardList = null!;
    public Label LeaderboardTitle = null!, AchievementsCount = null!;

    public override void Awake()
    {
        // A platform that does not implement IServiceScreens is left alone and gets no host.
        if (Platform.GameServices is IServiceScreens screens) screens.ScreenHost = this;
    }

    public override void Start()
    {
        AchievementsPanel.Hide();
        LeaderboardPanel.Hide();
    }

    /// <summary>The 17 rank achievements, unlocked ones lit.</summary>
    public void ShowAchievements(IReadOnlyList<AchievementState> achievements)
    {
        var ranks = RankManager.rankManager;
        // Rows of the previous showing are removed first; otherwise reopening the screen would add
        // a second set below them.
        AchievementsList.DestroyChildren();
        var unlocked = 0;
        for (var rank = 2; rank <= 18; rank++)
        {
            var id = ranks?.AchievementFor(rank) ?? "";
            // An id the platform did not send counts as 0, and of duplicates the highest progress
            // wins: entries of 40 and 100 give 100, which is unlocked.
            var progress = achievements.Where(a => a.Id == id).Select(a => a.Progress).DefaultIfEmpty(0).Max();
            var done = progress >= 100;
            if (done) unlocked++;
            var row = Ui.Panel(AchievementsList, "achievement" + rank, 0, 0, 500, 52, done ? Ui.PanelLight : Ui.PanelColor, 8);
            // A locked rank shows the same emblem, faded by an alpha of 70 out of 255.
            Ui.Picture(row, "emblem", 8, 4, 44, 44, "RanksIco/" + rank.ToString(CultureInfo.InvariantCulture),
                done ? Rgba.White : new Rgba(255, 255, 255, 70));
            Ui.Text(row, "name", 62, 0, 300, 52, LokalizationManager.Format("reachRank", RankManager.RankName(rank)), 20, HAlign.Left,
                done ? Ui.TextColor : Ui.TextDim);
            Ui.Text(row, "state", 360, 0, 128, 52, Ui.T(done ? "unlocked" : "locked"), 18, HAlign.Right, done ? Ui.Good : Ui.TextDim);
        }
        AchievementsCount.Text = $"{unlocked} / 17";
        Open(AchievementsPanel);
    }

    public void ShowLeaderboard(IReadOnlyList<LeaderboardRow> rows)
    {
        LeaderboardTitle.Text = LokalizationManager.Format("leaderboardOf", LokalizationManager.TextOf("boardAchievements"));
        LeaderboardList.DestroyChildren();
        // Null when the platform exposes no player profile; rows with a player id then all keep
        // the plain colour.
        var me = (Platform.GameServices as IPlayerProfile)?.PlayerId;
        // With no rows the panel still opens, holding this one notice, and the loop below adds
        // nothing.
        if (rows.Count == 0)
            Ui.Text(LeaderboardList, "empty", 0, 0, 600, 44, Ui.T("noScores"), 20, HAlign.Center, Ui.TextDim);
        foreach (var r in rows)
        {
            var row = Ui.Panel(LeaderboardList, "row" + r.Rank, 0, 0, 600, 44, r.PlayerId == me ? Ui.PanelLight : Ui.PanelColor, 8);
            Ui.Text(row, "rank", 12, 0, 60, 44, "#" + r.Rank.ToString(CultureInfo.InvariantCulture), 20, HAlign.Left, Ui.Accent);
            // A player without a name is listed under the translated word for "player".
            Ui.Text(row, "name", 80, 0, 380, 44, r.Name.Length > 0 ? r.Name : Ui.T("player"), 20, HAlign.Left);
            Ui.Text(row, "score", 460, 0, 128, 44, r.Score.ToString(CultureInfo.InvariantCulture), 20, HAlign.Right);
        }
        Open(LeaderboardPanel);
    }

    public Routine Run(IEnumerator routine) => Scheduler.Start(routine);

    /// <summary>The same error sound and "no connection" notice as the buttons give without a connection.</summary>
    public void ShowUnavailable() => Menu.MainMenu.mainMenu.NoServicesNotice();

    private void Open(SceneObject panel)
    {
        // Being the last sibling puts the panel above the others under the same parent, so it has
        // to move there before it opens.
        panel.SetAsLastSibling();
        Dialogs.Open(panel);
    }

    /// <summary>
    /// Closing leaves the built rows in place; the next show clears them.
    /// </summary>
    public void CloseAchievements() => Dialogs.Close(AchievementsPanel);
    public void CloseLeaderboard() => Dialogs.Close(LeaderboardPanel);
}
