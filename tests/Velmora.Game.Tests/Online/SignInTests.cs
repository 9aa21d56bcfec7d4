/*
 * Drives the game's sign-in panel and achievement calls against fake platform services and a fake
 * backend. Each test builds its own OnlineGame, passing in the fakes for the methods it needs and
 * using the `before` callback for device values such as the identifier or network state. It then
 * scripts backend answers, presses a button and runs frames so that the sign-in can finish. The
 * outcome is read from the stored settings, the requests sent, the log and the panels shown.
 * SaveLoad.saveload and MainMenu.mainMenu are reached statically, so they are used only after the
 * game has been built.
 */
using Velmora.Game.Menu;
using Velmora.Game.Online;
using Velmora.Game.Platform;
using Velmora.Game.Progression;
using Velmora.Game.State;
using Velmora.Game.Testing;
using Velmora.Protocol;

namespace Velmora.Game.Tests.Online;

/// <summary>
/// Whichever method signs the player in, the account id ends up under Keys.googleid: the
/// upper-cased device id, "g-player-7", "100042" or the e-mail address. Keys.whatlog stores which
/// method it was, and reconnecting depends on that value.
/// </summary>
public class SignInTests
{
    [Fact]
    public void Only_the_methods_the_host_can_serve_get_a_button()
    {
        // Game services alone are not enough for their button: this fake has no player profile, so
        // only the device button is left on the panel.
        var bare = new OnlineGame(new FakeGameServices());
        Assert.True(bare.Ranks.autpan.Visible);
        Assert.True(bare.Ranks.PodklBut3.Visible);
        Assert.False(bare.Ranks.podklbut.Active, "game services without a player profile");
        Assert.False(bare.Ranks.podklbut1.Active);
        Assert.False(bare.Ranks.podklbut2.Active);
        var full = new OnlineGame(new ProfileServices(), new FakeSocialLogin(), new FakeAccountSignIn());
        Assert.True(full.Ranks.podklbut.Visible && full.Ranks.podklbut1.Visible && full.Ranks.podklbut2.Visible);
        Assert.True(full.Ranks.serviceinfo.Visible);
        // The panel covers every button of the game.
        full.World.Screen.UpdateLayout();
        // Null means no button takes a click at that point, although casebutton still exists and
        // has a rectangle. The layout is updated first because the test reads that rectangle.
        Assert.Null(full.World.Screen.ButtonAt(full.Find("casebutton").ScreenRect.Center));
    }

    /// <summary>
    /// Only "ijkl" can expose a culture-dependent conversion: under tr-TR its first letter would
    /// become a dotted capital I. The other two rows contain no i; they cover plain hex digits and
    /// an identifier whose hyphens must survive.
    /// </summary>
    [Theory]
    [InlineData("a1b2c3d4e5f60718", "A11A8242A972E442")]
    [InlineData("3f9a0c1e-7b2d-4e11-9c3a-ab54e0d1f2aa", "3F9A0C1E-7B2D-4E11-9C3A-AB54E0D1F2AA")]
    [InlineData("ijkl", "IJKL")]
    public void This_device_signs_in_with_the_upper_cased_identifier(string deviceId, string account)
    {
        // Kept so that the finally block can put it back even when an assertion throws; otherwise
        // code run later on this thread could inherit the Turkish culture.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // Upper case must not follow the machine's culture (Turkish would dot the I).
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("tr-TR");
        try
        {
            var g = new OnlineGame(before: o => o.Device.DeviceId = deviceId);
            g.SignInWithDevice();
            Assert.Equal(account, g.Key(Keys.googleid));
            Assert.Equal("Your name", g.Key(Keys.username));
            Assert.Equal(RankManager.DeviceMethod, g.Settings.GetInt(Keys.whatlog));
            // The backend must receive the same upper-cased id that was stored, or the device
            // would be known by two different accounts.
            Assert.Equal(account, g.Http.Last(Routes.Login).Field("Id"));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void An_empty_device_identifier_fails_quietly_and_offers_the_buttons_again()
    {
        // The quiet failure is checked from both sides: no id is stored and no login request
        // leaves, while the device button returns without the busy indicator or the error panel.
        var g = new OnlineGame(before: o => o.Device.DeviceId = "");
        g.Press(g.Ranks.PodklBut3).Frames();
        Assert.False(g.Settings.HasKey(Keys.googleid));
        Assert.Empty(g.Http.To(Routes.Login));
        Assert.True(g.Ranks.PodklBut3.Visible);
        Assert.False(g.Ranks.progressbar.Active);
        Assert.False(g.Db.errorpan.Active);
    }

    [Fact]
    public void Game_services_sign_in_takes_the_players_id_name_and_picture()
    {
        var services = new ProfileServices();
        var g = new OnlineGame(services);
        g.Http.On(Routes.Login, "");
        g.Press(g.Ranks.podklbut).Frames();
        Assert.Equal("g-player-7", g.Key(Keys.googleid));
        Assert.Equal("Mira", g.Key(Keys.username));
        Assert.Equal(RankManager.GameServicesMethod, g.Settings.GetInt(Keys.whatlog));
        Assert.False(g.Ranks.autpan.Active);
        Assert.Equal("Ui/avatar", g.Ranks.avatar.Sprite);

        // The picture comes when the platform has it.
        services.PlayerPicture = "Avatars/mira";
        // The picture became available only after sign-in had finished, so the game has to keep
        // looking for it in later frames.
        g.Frames(2);
        // Distinct folds the three sprites into one entry only if they all match; a single avatar
        // still on "Ui/avatar" would give two entries and fail.
        Assert.Equal(["Avatars/mira"], new[] { g.Ranks.avatar, g.Ranks.avatar3, g.Ranks.avatar4 }.Select(a => a.Sprite).Distinct());
    }

    /// <summary>
    /// Each row breaks one condition alone: first the network is missing though the service would
    /// accept, then the service refuses though the network is there. Both must end in the same log
    /// line and the same usable panel.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Game_services_sign_in_fails_without_network_or_when_refused(bool network, bool succeeds)
    {
        var g = new OnlineGame(new ProfileServices { SignInSucceeds = succeeds }, before: o => o.Device.NetworkReachable = network);
        g.Press(g.Ranks.podklbut).Frames();
        Assert.Contains("Fail login Play Games", g.Log.Lines);
        Assert.False(g.Settings.HasKey(Keys.googleid));
        Assert.True(g.Ranks.podklbut.Visible && g.Ranks.PodklBut3.Visible);
        Assert.False(g.Ranks.progressbar.Active);
    }

    [Fact]
    public void Social_login_stores_the_user_id_asks_for_the_name_and_picture_and_logs_the_permissions()
    {
        // Starting uninitialized makes the game initialize the social network itself, which the
        // single activation counted after construction confirms.
        var social = new FakeSocialLogin { IsInitialized = false };
        var g = new OnlineGame(social: social);
        Assert.Equal(1, social.Activations);
        g.Http.On(Routes.Login, "");
        g.Press(g.Ranks.podklbut1).Frames();
        Assert.Equal("100042", g.Key(Keys.googleid));
        Assert.Equal("Olya", g.Key(Keys.username));
        Assert.Equal(RankManager.SocialMethod, g.Settings.GetInt(Keys.whatlog));
        // Order counts here: the login with its permission comes first, then the name query, then
        // the picture query.
        Assert.Equal(["login:public_profile", "/me?fields=first_name", "/me/picture?type=square&height=256&256"], social.Queries);
        Assert.Equal("Avatars/social", g.Ranks.avatar3.Sprite);
        // The permissions must follow directly after the id in the log. If the id were missing,
        // IndexOf would give -1, Skip would drop nothing, and the comparison would still fail.
        var i = g.Log.Lines.IndexOf("100042");
        Assert.Equal(["100042", "public_profile", "email"], g.Log.Lines.Skip(i).Take(3));
        Assert.Equal("100042", g.Http.Last(Routes.Login).Field("Id"));
        Assert.False(g.Ranks.autpan.Active);

        // The screens of the social network stop the game's clock while they cover it.
        social.HideGame!(false);
        Assert.Equal(0, g.World.Scheduler.TimeScale);
        social.HideGame(true);
        Assert.Equal(1, g.World.Scheduler.TimeScale);
    }

    [Fact]
    public void A_cancelled_social_login_or_a_failed_initialisation_shows_the_buttons_again()
    {
        var social = new FakeSocialLogin { IsInitialized = false, InitSucceeds = false, LoginSucceeds = false };
        var g = new OnlineGame(social: social);
        // Initialization fails while the game is being built, so this line is logged before any
        // press. The button stays usable, and pressing it leads to the separate cancelled-login
        // path.
        Assert.Contains("Couldn't Init", g.Log.Lines);
        g.Press(g.Ranks.podklbut1).Frames();
        Assert.Contains("User cancelled login", g.Log.Lines);
        Assert.True(g.Ranks.podklbut1.Visible && g.Ranks.serviceinfo.Visible);
        Assert.Empty(g.Http.To(Routes.Login));
    }

    [Fact]
    public void Account_sign_in_stores_the_email_and_name_hands_the_token_on_and_downloads_the_picture()
    {
        var account = new FakeAccountSignIn();
        var g = new OnlineGame(account: account);
        g.Http.On(Routes.Login, "").On("/dana.png", "png");
        g.Press(g.Ranks.podklbut2).Frames();
        Assert.Equal("dana@example.org", g.Key(Keys.googleid));
        Assert.Equal("Dana K", g.Key(Keys.username));
        Assert.Equal(RankManager.AccountMethod, g.Settings.GetInt(Keys.whatlog));
        Assert.Equal(["token-123"], account.Tokens);
        Assert.Single(g.Http.To("/dana.png"));
        // The avatar's sprite is named by the picture's full address, while the fake backend looks
        // the request up by its path alone.
        Assert.Equal("https://pics.example/dana.png", g.Ranks.avatar.Sprite);
        Assert.False(g.Ranks.autpan.Active);
    }

    [Theory]
    [InlineData(AccountSignInStatus.Failure)]
    [InlineData(AccountSignInStatus.Cancelled)]
    public void A_failed_or_cancelled_account_sign_in_shows_the_buttons_again(AccountSignInStatus status)
    {
        // The result carries a status and no account details, so there must be no id to store and
        // no token to hand on.
        var account = new FakeAccountSignIn { Result = new(status) };
        var g = new OnlineGame(account: account);
        g.Press(g.Ranks.podklbut2).Frames();
        Assert.True(g.Ranks.podklbut2.Visible);
        Assert.False(g.Settings.HasKey(Keys.googleid));
        Assert.Empty(account.Tokens);
    }

    [Fact]
    public void A_failed_picture_download_logs_its_error_and_leaves_the_avatars()
    {
        var g = new OnlineGame(account: new FakeAccountSignIn());
        // Login succeeds and only the picture answers 404, which separates a failed download from
        // a failed sign-in.
        g.Http.On(Routes.Login, "").On("/dana.png", "", 404);
        g.Press(g.Ranks.podklbut2).Frames();
        Assert.Contains("HTTP/1.1 404", g.Log.Lines);
        Assert.Equal("Ui/avatar", g.Ranks.avatar.Sprite);
    }

    [Theory]
    [InlineData(RankManager.SocialMethod)]
    [InlineData(RankManager.AccountMethod)]
    public void Reconnect_repeats_the_stored_method_and_restores_from_the_backend_keeping_the_unsent_save(int method)
    {
        var g = new OnlineGame(social: new FakeSocialLogin(), account: new FakeAccountSignIn());
        g.Http.On(Routes.Login, OnlineGame.Record(coins: 40)).On("/dana.png", "png");
        g.Press(method == RankManager.SocialMethod ? g.Ranks.podklbut1 : g.Ranks.podklbut2).Frames();
        g.Http.On(Routes.Upload, "", 500);
        // The backend's record says 40 coins, and the upload of 45 fails with a 500, leaving 45 as
        // an unsent save. The reconnect logs in again and is offered the same 40, yet 45 must
        // remain.
        g.Settings.SetInt(Keys.Coins, 45);
        SaveLoad.saveload.Saving();
        g.Frames();
        Assert.True(g.Db.errorpan.Visible);

        g.Http.On(Routes.Upload, "saved");
        g.Press(g.Find("errorbut")).Frames();
        // One login comes from the button, the second from the reconnect, which repeats the stored
        // method without showing the choice again.
        Assert.Equal(2, g.Http.To(Routes.Login).Count());
        Assert.False(g.Db.errorpan.Active);
        Assert.False(g.Db.progressbar.Active);
        Assert.Equal(45, g.Settings.GetInt(Keys.Coins));
    }

    [Theory]
    [InlineData(RankManager.SocialMethod)]
    [InlineData(RankManager.AccountMethod)]
    public void A_repeated_sign_in_that_is_not_completed_returns_to_a_usable_offline_screen(int method)
    {
        var social = new FakeSocialLogin();
        var account = new FakeAccountSignIn();
        var g = new OnlineGame(social: social, account: account);
        g.Http.On(Routes.Login, OnlineGame.Record(coins: 40)).On("/dana.png", "png");
        g.Press(method == RankManager.SocialMethod ? g.Ranks.podklbut1 : g.Ranks.podklbut2).Frames();
        g.Http.On(Routes.Upload, "", 500);
        SaveLoad.saveload.Saving();
        g.Frames();

        // Both fakes are switched to fail after the first sign-in succeeded; each row uses only
        // the one belonging to its method.
        social.LoginSucceeds = false;
        account.Result = new(AccountSignInStatus.Cancelled);
        g.Press(g.Find("errorbut")).Frames();
        Assert.True(g.Db.errorpan.Visible);
        Assert.False(g.Db.progressbar.Active, "the busy overlay would cover the reconnect button");
        // The player can try again at once.
        g.Press(g.Find("errorbut"));
    }

    [Fact]
    public void Achievements_are_reported_complete_and_a_failure_is_ignored()
    {
        var services = new ProfileServices { SignedIn = true };
        var g = new OnlineGame(services);
        g.Ranks.GetTheAchiv("velmora_rank_5");
        Assert.Contains("Получено достижение: velmora_rank_5", g.Log.Lines);
        // Reported records attempts, so the second achievement still appears there; only its
        // success line is missing from the log.
        services.ReportsSucceed = false;
        g.Ranks.GetTheAchiv("velmora_rank_6");
        Assert.Equal(["velmora_rank_5", "velmora_rank_6"], services.Reported);
        Assert.DoesNotContain(g.Log.Lines, l => l.Contains("velmora_rank_6", StringComparison.Ordinal));
    }

    [Fact]
    public void A_promotion_while_not_signed_in_to_the_game_services_reports_silently_and_keeps_the_rank()
    {
        var services = new ProfileServices();
        var g = new OnlineGame(services);
        g.Settings.SetInt(Keys.Rank, 1);
        // With 1000 experience, Levels lifts rank 1 to 2 and reports achiv1 once. Without a
        // signed-in player the report still goes out, but no success line is logged and the
        // promotion stands.
        g.Settings.SetInt(Keys.Exp, 1000);
        g.Ranks.Levels();
        Assert.Equal(2, g.Settings.GetInt(Keys.Rank));
        Assert.Equal([g.Ranks.achiv1], services.Reported);
        Assert.DoesNotContain(g.Log.Lines, l => l.StartsWith("Получено достижение", StringComparison.Ordinal));
    }

    /// <summary>
    /// The notice stays away only when network and sign-in are both present. Either one missing
    /// gives the same text and one error sound, while the achievements screen is requested once in
    /// all three rows.
    /// </summary>
    [Theory]
    [InlineData(true, true, null)]
    [InlineData(false, true, "No connection to Google Play Services")]
    [InlineData(true, false, "No connection to Google Play Services")]
    public void The_achievements_button_always_asks_for_the_screen_and_explains_a_missing_connection(bool network, bool signedIn, string? notice)
    {
        var services = new ProfileServices { SignedIn = signedIn };
        var g = new OnlineGame(services, before: o => o.Device.NetworkReachable = network);
        g.Ranks.AchivBut();
        g.Frame();
        Assert.Equal(1, services.AchievementsShown);
        Assert.Equal(notice == null ? 0 : 1, g.Audio.Count("ErrorSound"));
        if (notice != null)
        {
            Assert.Equal(notice, MainMenu.mainMenu.notetxt!.Text);
            Assert.True(MainMenu.mainMenu.Note!.Visible);
        }
    }

    [Fact]
    public void The_no_services_message_follows_the_stored_language()
    {
        var g = new OnlineGame(new ProfileServices());
        // Set after the game is built, so the message must look up the language when the button is
        // used, not at start.
        g.Settings.SetString(Keys.Language, "German");
        g.Ranks.AchivBut();
        Assert.Equal("Keine Verbindung zu den Google Play-Diensten", MainMenu.mainMenu.notetxt!.Text);
    }
}
