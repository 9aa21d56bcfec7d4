/*
 * Covers two things the game asks the web about: whether it is closed for maintenance, and whether
 * there is a new advertising banner to show. The maintenance tests set the switch's reply, advance
 * the virtual clock and look at the panel of bakimKontrol. The banner tests go through the Banner
 * helper, which starts a game past the sign-in, sets the two counters the decision rests on and
 * then runs the check. What is shown, stored, uploaded and opened is read back from the game's
 * statics, settings and FakeHttp.
 */
using Velmora.Game.Menu;
using Velmora.Game.Online;
using Velmora.Game.State;
using Velmora.Game.Testing;
using Velmora.Protocol;

namespace Velmora.Game.Tests.Online;

public class MaintenanceAndBannerTests
{
    /// <summary>
    /// Sent as the body of the banner picture; the tests look only at whether a picture arrived and
    /// never at its content.
    /// </summary>
    private static readonly byte[] Png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13];

    /// <summary>
    /// The rule is a search for the character 1, not a number comparison, so "10" and "01" close
    /// the game too.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("1", true)]
    [InlineData("10", true)]
    [InlineData("01", true)]
    [InlineData("off", false)]
    public void The_switch_closes_the_game_on_a_1_anywhere(string reply, bool closed)
    {
        // The reply is set in the before hook so that it is already there when the starting game
        // first asks.
        var g = new TestGame(before: t => t.Http.On("maintenance", reply));
        g.Advance(0.1);
        Assert.Equal(closed, bakimKontrol.bakim.bakimPanel.Visible);
        Assert.True(g.Log.Has(closed ? "bakımvar" : "bakımYok"));
        if (closed)
        {
            g.World.Back(); // Esc does not reopen the game
            Assert.True(bakimKontrol.bakim.bakimPanel.Visible);
            // Nothing behind it takes a click: the profile's buttons lie under the cover.
            for (var o = g.World.Screen.TopmostAt(new(100, 100)); ; o = o.Parent)
                if (o == bakimKontrol.bakim.bakimPanel) break;
                else Assert.NotNull(o?.Parent);
        }
    }

    /// <summary>
    /// Walks 70 virtual seconds frame by frame and notes the time whenever the number of requests
    /// grows. The seven pauses add up to 62 seconds, so all of them fit.
    /// </summary>
    [Fact]
    public void No_answer_is_asked_again_after_a_growing_pause()
    {
        var g = new TestGame(before: t => t.Http.Offline = true);
        int Asked() => g.Http.To("maintenance").Count();
        var at = new List<double>();
        for (var t = 0.0; t < 70; t += TestGame.FrameTime)
        {
            var before = Asked();
            g.Frame();
            if (Asked() > before) at.Add(Math.Round(t, 1));
        }
        var pauses = at.Zip(at.Skip(1), (a, b) => Math.Round(b - a)).ToList();
        // The pause doubles but stops at 30 where doubling would give 32. Pauses are rounded to
        // whole seconds, and Math.Max lifts one that rounds to 0 up to 1.
        Assert.Equal([1, 1, 2, 4, 8, 16, 30], pauses.Take(7).Select(p => Math.Max(1, p)));
        g.Http.Offline = false;
        g.Http.On("maintenance", "0");
        // One second more than the longest pause, so at least one new request is sure to meet the
        // backend now that it answers.
        g.Advance(31);
        Assert.False(bakimKontrol.bakim.bakimPanel.Visible);
        Assert.True(g.Log.Has("bakımYok"));
    }

    [Fact]
    public void A_running_game_asks_again_every_few_minutes_and_when_the_window_gets_the_focus()
    {
        var g = new TestGame(before: t => t.Http.On("maintenance", "0"));
        g.Advance(0.1);
        Assert.False(bakimKontrol.bakim.bakimPanel.Visible);

        g.Http.On("maintenance", "1");
        // With the 0.1 s already played this stops 0.9 s short of the recheck, and the next step
        // ends 0.2 s past it. Together they pin the moment from both sides.
        g.Advance(bakimKontrol.RecheckSeconds - 1);
        Assert.False(bakimKontrol.bakim.bakimPanel.Visible);
        g.Advance(1.1);
        Assert.True(bakimKontrol.bakim.bakimPanel.Visible);

        // Over again: the window comes back to the front and the game hears it at once.
        g.Http.On("maintenance", "0");
        g.Advance(10);
        Assert.True(bakimKontrol.bakim.bakimPanel.Visible);
        // Losing the focus must not ask again; only getting it back does, long before the next
        // timed recheck.
        g.World.Focus(false);
        g.Advance(0.1);
        Assert.True(bakimKontrol.bakim.bakimPanel.Visible);
        g.World.Focus(true);
        g.Advance(0.1);
        Assert.False(bakimKontrol.bakim.bakimPanel.Visible);
    }

    /// <summary>
    /// Both counters have to be set before Reklgamecheck, which decides from them. With picture
    /// false the picture's address answers 404 while the number and the link still arrive.
    /// </summary>
    private static TestGame Banner(int cases, int lastrekl, string number = "7", bool picture = true)
    {
        var g = TestGame.PastSignIn(before: t =>
        {
            t.Http.On("reklvklvelmora.php", number).On("urlvelmora.php", "https://other.example/game");
            if (picture) t.Http.OnBytes("velmoraimage.png", Png); else t.Http.On("velmoraimage.png", "gone", 404);
        });
        g.Settings.SetInt(Keys.CaseCount, cases);
        g.Settings.SetInt(Keys.Lastrekl, lastrekl);
        SaveLoad.saveload.Reklgamecheck();
        g.Advance(0.1);
        return g;
    }

    /// <summary>
    /// At least 50 cases and a number other than the last one shown are needed: 49 fails the first,
    /// 7 after 7 the second. "0" and text that is no number show nothing. The stored number changes
    /// only when a banner appears.
    /// </summary>
    [Theory]
    [InlineData(49, 0, "7", false, 0)]
    [InlineData(50, 0, "7", true, 7)]
    [InlineData(50, 7, "7", false, 7)]
    [InlineData(50, 7, "8", true, 8)]
    [InlineData(80, 3, "0", false, 3)]
    [InlineData(80, 3, "soon", false, 3)]
    public void A_banner_shows_once_per_number_from_fifty_cases(int cases, int lastrekl, string number, bool shown, int after)
    {
        var g = Banner(cases, lastrekl, number);
        Assert.Equal(shown, SaveLoad.saveload.rekl.Visible);
        Assert.Equal(shown, MainMenu.mainMenu.blockimage.Visible);
        Assert.Equal(after, g.Settings.GetInt(Keys.Lastrekl));
    }

    /// <summary>
    /// The number has to reach both the saved record and the upload as soon as the banner is up, or
    /// a player who quits without pressing a button would see the same banner again.
    /// </summary>
    [Fact]
    public void A_banner_shown_is_in_the_record_before_any_button_is_pressed()
    {
        var g = Banner(60, 2);
        Assert.True(SaveLoad.saveload.rekl.Visible);
        Assert.Contains("\"lastrekl\":7", g.Settings.GetString(Keys.SaveData));
        Assert.Contains("\"lastrekl\":7", g.Http.Last(Routes.Upload).Field("SaveFile"));
    }

    /// <summary>
    /// Lastrekl stays at 2, so number 7 still counts as new at the next check.
    /// </summary>
    [Fact]
    public void A_failed_picture_shows_nothing_and_the_banner_comes_again()
    {
        var g = Banner(60, 2, picture: false);
        Assert.False(SaveLoad.saveload.rekl.Visible);
        Assert.Equal(2, g.Settings.GetInt(Keys.Lastrekl));
    }

    [Fact]
    public void The_download_button_opens_the_link_and_both_buttons_close_and_save()
    {
        var g = Banner(60, 2);
        // The prefix marks a sprite made from the downloaded picture, as opposed to one that comes
        // with the game.
        Assert.StartsWith("Downloaded/", SaveLoad.saveload.reklimage.Sprite);
        g.Press("DownloadGameRekl");
        Assert.Equal(["https://other.example/game"], g.Http.Opened);
        Assert.False(SaveLoad.saveload.rekl.Active);
        Assert.False(MainMenu.mainMenu.blockimage.Active);
        Assert.Contains("\"lastrekl\":7", g.Settings.GetString(Keys.SaveData));
    }

    [Fact]
    public void Links_open_the_configured_pages()
    {
        var g = new TestGame();
        link.links.OpenSocialPage();
        link.links.OpenSecondSocialPage();
        link.links.openLink("https://velmora.example/news");
        Assert.Equal([g.Config.SocialPageUrl, g.Config.SecondSocialPageUrl, "https://velmora.example/news"], g.Http.Opened);
        Assert.Equal(3, g.Log.Lines.Count(l => l == "is this working?"));
    }
}
