/*
 * Runs BackendGameServices inside a whole OnlineGame, with FakeHttp playing the backend. Start
 * builds the pair, and each test then signs in, sets the replies and either reports an achievement
 * or opens a list screen. An accepted report leads on to the achievement list and from there to a
 * leaderboard score, so the replies for all three routes have to be in place before the frames
 * run. The later tests read the rows of the panels, or check that a bad reply leaves them closed.
 */
using Velmora.Game.Online;
using Velmora.Game.Platform;
using Velmora.Game.Progression;
using Velmora.Game.State;
using Velmora.Game.Testing;
using Velmora.Protocol;

namespace Velmora.Game.Tests.Online;

/// <summary>The desktop's game services: a local profile whose achievements and leaderboard live on our backend.</summary>
public class GameServicesStandInTests
{
    private static (OnlineGame Game, BackendGameServices Services) Start()
    {
        // The services need the game's own Http, Config and Log, so they are built in the factory
        // OnlineGame calls during construction and caught here. The forgiving return below holds
        // only because that call has happened by then.
        BackendGameServices? services = null;
        var g = new OnlineGame(make: o => services = new BackendGameServices(o.Http, o.Config, o.Log, "P-0042", "Mira"));
        return (g, services!);
    }

    [Fact]
    public void Signing_in_uses_the_local_profile_and_reports_go_to_the_backend()
    {
        var (g, s) = Start();
        // An empty login reply stands for an account without a record, so the sign-in goes through
        // and only the profile's id and name are checked.
        g.Http.On(Routes.Login, "");
        g.Press(g.Ranks.podklbut).Frames();
        Assert.True(s.SignedIn);
        Assert.Equal("P-0042", g.Key(Keys.googleid));
        Assert.Equal("Mira", g.Key(Keys.username));

        // Only an entry at progress 100 counts as unlocked: velmora_rank_2 does and "other" at 40
        // does not, which gives the score of 1 expected at the end.
        g.Http.On(Routes.Achievement, "1").On(Routes.AchievementList, """[{"id":"velmora_rank_2","progress":100},{"id":"other","progress":40}]""")
            .On(Routes.Score, "saved");
        g.Ranks.GetTheAchiv("velmora_rank_2");
        var report = g.Http.Last(Routes.Achievement);
        Assert.Equal([("Id", "P-0042"), ("Achiv", "velmora_rank_2"), ("Progress", "100")], report.Fields.Select(f => (f.Key, f.Value)));
        g.Frames();
        Assert.Contains("Получено достижение: velmora_rank_2", g.Log.Lines);
        // A new unlock moves the player on the board: one unlocked achievement.
        var score = g.Http.Last(Routes.Score);
        Assert.Equal([("Board", "achievements"), ("Id", "P-0042"), ("Name", "Mira"), ("Score", "1")], score.Fields.Select(f => (f.Key, f.Value)));
    }

    /// <summary>
    /// Two refusals in turn: without a sign-in no request leaves the game, and with one the request
    /// goes out but is answered with status 500. Neither may log the achievement or send a score.
    /// </summary>
    [Fact]
    public void Before_sign_in_or_against_a_failing_backend_a_report_fails_and_nothing_is_logged()
    {
        var (g, s) = Start();
        g.Ranks.GetTheAchiv("velmora_rank_3");
        Assert.Empty(g.Http.To(Routes.Achievement));
        // Signs in on the services directly, past the button, so only the reporting is under test.
        s.SignIn(_ => { });
        g.Http.On(Routes.Achievement, "", 500);
        g.Ranks.GetTheAchiv("velmora_rank_3");
        g.Frames();
        Assert.Single(g.Http.To(Routes.Achievement));
        Assert.Empty(g.Http.To(Routes.Score));
        Assert.DoesNotContain(g.Log.Lines, l => l.StartsWith("Получено", StringComparison.Ordinal));
    }

    [Fact]
    public void The_achievements_screen_shows_the_17_rank_achievements_with_the_unlocked_ones_lit()
    {
        var (g, s) = Start();
        s.SignIn(_ => { });
        // Two entries at 100 and one at 50 give the states Unlocked, Unlocked, Locked and the
        // count "2 / 17". The rows without an entry are still listed, from Bronze 2 at index 0 to
        // Diamond at index 16.
        g.Http.On(Routes.AchievementList, """[{"id":"velmora_rank_2","progress":100},{"id":"velmora_rank_3","progress":100},{"id":"velmora_rank_4","progress":50}]""");
        g.Ranks.AchivBut();
        g.Frames();
        var panel = g.Find("AchievementsPanel");
        Assert.True(panel.Visible);
        var rows = g.Find("AchievementsPanel").Find("list")!.Children;
        Assert.Equal(17, rows.Count);
        Assert.Equal("Reach Bronze 2", rows[0].Child("name").Get<Label>()!.Text);
        Assert.Equal("Reach Diamond", rows[16].Child("name").Get<Label>()!.Text);
        Assert.Equal(["Unlocked", "Unlocked", "Locked"], rows.Take(3).Select(r => r.Child("state").Get<Label>()!.Text));
        Assert.Equal("2 / 17", panel.Find("count")!.Get<Label>()!.Text);
        Assert.Equal(0, g.Audio.Count("ErrorSound"));
        g.Press(panel.Find("close")!);
        Assert.False(panel.Active);
    }

    [Fact]
    public void The_leaderboard_screen_lists_the_best_players()
    {
        var (g, s) = Start();
        s.SignIn(_ => { });
        // The rows must keep the order of the reply, which already arrives ranked.
        g.Http.On(Routes.Leaderboard, """[{"rank":1,"id":"A","name":"Ann","score":9},{"rank":2,"id":"P-0042","name":"Mira","score":4}]""");
        g.Platform.GameServices.ShowLeaderboard();
        g.Frames();
        var req = g.Http.Last(Routes.Leaderboard);
        Assert.Equal([("Board", "achievements"), ("Count", "10")], req.Fields.Select(f => (f.Key, f.Value)));
        var rows = g.Find("LeaderboardPanel").Find("list")!.Children;
        Assert.Equal(["Ann", "Mira"], rows.Select(r => r.Child("name").Get<Label>()!.Text));
        Assert.Equal(["9", "4"], rows.Select(r => r.Child("score").Get<Label>()!.Text));
    }

    /// <summary>
    /// The three ways a list can be unusable: text that is no JSON, valid JSON that is an object
    /// instead of a list, and an error status.
    /// </summary>
    [Theory]
    [InlineData("not json", 200)]
    [InlineData("{\"id\":1}", 200)]
    [InlineData("", 500)]
    public void Unreadable_or_failed_lists_open_no_screen_and_say_so(string reply, int status)
    {
        var (g, s) = Start();
        s.SignIn(_ => { });
        g.Http.On(Routes.AchievementList, reply, status).On(Routes.Leaderboard, reply, status);
        s.ShowAchievements();
        s.ShowLeaderboard();
        g.Frames();
        Assert.False(g.Find("AchievementsPanel").Active);
        Assert.False(g.Find("LeaderboardPanel").Active);
        // Lines about the local profile share the prefix and are left out, so the two counted are
        // one for each failed screen.
        Assert.Equal(2, g.Log.Lines.Count(l => l.StartsWith("Game services: ", StringComparison.Ordinal) && !l.Contains("local profile")));
        // Not silence: the error sound and the no-connection notice, as the buttons give without a connection.
        Assert.Equal(2, g.Audio.Count("ErrorSound"));
        Assert.Equal("No connection to Google Play Services", Velmora.Game.Menu.MainMenu.mainMenu.notetxt!.Text);
    }

}
