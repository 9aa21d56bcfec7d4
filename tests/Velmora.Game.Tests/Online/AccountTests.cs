/*
 * Checks the account's traffic with the backend: signing in by device, restoring the saved record,
 * uploading saves, and recovering from the offline screen. A sign-in sends a registration and a
 * login request, Frames lets the replies be handled, and the login reply decides what the stored
 * coins, rank and inventory become. Saves go out as separate uploads, and a failed one raises the
 * error panel whose button starts a reconnect. Some tests hold replies or give them by hand to fix
 * the order in which they arrive; the reconnect tests begin from Offline, which leaves one save
 * unsent.
 */
using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Online;
using Velmora.Game.Shop;
using Velmora.Game.State;
using Velmora.Protocol;

namespace Velmora.Game.Tests.Online;

public class AccountTests
{
    private static InvWeapon Item(int n)
    {
        // Takes the nth knife not yet bought from the shop's list, so a game must exist first and
        // the list must hold more than n such knives, or First throws. Different values of n give
        // different knives and numbers.
        var k = Knifeshop.knifeshop.knifelist.Where(e => !e.bought).Skip(n).First();
        return new InvWeapon(k.SpriteName, 40 + n, k.type, k.weapName, k.knifePrice, n % 2 == 1);
    }

    [Fact]
    public void Device_sign_in_sends_registration_and_restore_together_and_the_reply_decides_the_record()
    {
        var g = new OnlineGame(before: o => o.Device.DeviceId = "3f9a0c1e-7b2d-4e11-9c3a-ab54e0d1f2aa");
        Assert.True(g.Ranks.autpan.Visible);
        // Replies are kept back so the checks below see the state between sending and answering,
        // with the panel still up and its progress bar showing.
        g.Http.Hold = true;
        var record = OnlineGame.Record(coins: 1234, cases: 56, rank: 3, exp: 200, Item(0), Item(1));
        g.SignInWithDevice(record);

        // The device id was given in lower case; the stored account id and both requests use its
        // upper-case form.
        Assert.Equal("3F9A0C1E-7B2D-4E11-9C3A-AB54E0D1F2AA", g.Key(Keys.googleid));
        Assert.Equal("Your name", g.Key(Keys.username));
        Assert.Equal(3, g.Settings.GetInt(Keys.whatlog));
        var reg = Assert.Single(g.Http.To(Routes.Register));
        var login = Assert.Single(g.Http.To(Routes.Login));
        // The store was emptied at start-up: nothing local goes along.
        Assert.Equal([("Id", "3F9A0C1E-7B2D-4E11-9C3A-AB54E0D1F2AA"), ("SaveFile", "")], reg.Fields.Select(f => (f.Key, f.Value)));
        Assert.Equal(reg.Fields, login.Fields);
        Assert.True(g.Ranks.autpan.Visible && g.Ranks.progressbar.Visible, "the panel waits for the restore");

        g.Http.Hold = false;
        g.Frames();
        Assert.False(g.Ranks.autpan.Active);
        Assert.Equal(1234, g.Settings.GetInt(Keys.Coins));
        Assert.Equal(56, g.Settings.GetInt(Keys.CaseCount));
        Assert.Equal(3, g.Settings.GetInt(Keys.Rank));
        Assert.Equal(2, SaveWeapon.saveWeapon.invitems.Count);
        Assert.Contains("Rigester Сервер ответил: registered", g.Log.Lines);
        // The record's size is logged, not its text.
        Assert.Contains($"Login1 Сервер ответил: a record of {System.Text.Encoding.UTF8.GetByteCount(record)} bytes", g.Log.Lines);
        Assert.DoesNotContain(g.Log.Lines, l => l.Contains(record));
    }

    /// <summary>
    /// An empty reply counts as a successful restore with nothing in it: GoToTimer becomes 1 and
    /// the panel closes, unlike the unreadable replies in the next test.
    /// </summary>
    [Fact]
    public void An_empty_restore_starts_a_new_player_and_closes_the_panel()
    {
        var g = new OnlineGame();
        g.SignInWithDevice("");
        Assert.False(g.Ranks.autpan.Active);
        Assert.True(MainMenu.mainMenu.dailypan.Visible, "the daily gift panel greets the player");
        Assert.Equal(1, g.Settings.GetInt(Keys.GoToTimer));
        Assert.Equal(0, g.Settings.GetInt(Keys.Coins));
        Assert.Empty(SaveWeapon.saveWeapon.itemHolderList);
        Assert.Contains("Login1 Сервер ответил: ", g.Log.Lines);
    }

    /// <summary>
    /// Covers a reply that is not JSON, JSON of the wrong shape, and a field of the wrong type. The
    /// text is stored as received but not applied: no coins are written and GoToTimer stays 0, so
    /// play does not begin on a broken record.
    /// </summary>
    [Theory]
    [InlineData("<html><body>502 Bad Gateway</body></html>")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"money\":\"lots\"}")]
    public void A_restore_reply_that_is_not_a_record_is_kept_but_the_panel_stays_and_offers_the_sign_in_again(string reply)
    {
        var g = new OnlineGame();
        g.SignInWithDevice(reply);
        Assert.Equal(reply, g.Key(Keys.SaveData));
        Assert.True(g.Ranks.autpan.Visible);
        Assert.False(g.Ranks.progressbar.Active);
        Assert.True(g.Ranks.PodklBut3.Visible && g.Ranks.RestoreFailedPanel.Visible, "the player can sign in again");
        Assert.False(g.Settings.HasKey(Keys.Coins));
        Assert.Equal(0, g.Settings.GetInt(Keys.GoToTimer));
        Assert.False(MainMenu.mainMenu.dailypan.Active);
    }

    /// <summary>
    /// The two requests fail with different codes so the log shows that each was handled. The
    /// offline error panel stays away here; the sign-in panel reports the failure itself.
    /// </summary>
    [Fact]
    public void A_failed_restore_logs_the_error_and_leaves_the_panel_while_the_failed_registration_changes_nothing()
    {
        var g = new OnlineGame();
        g.Http.On(Routes.Register, "", 500).On(Routes.Login, "", 503);
        g.Press(g.Ranks.PodklBut3).Frames();
        Assert.Contains("ОшибкаHTTP/1.1 503", g.Log.Lines);
        Assert.Contains("ОшибкаHTTP/1.1 500", g.Log.Lines);
        Assert.True(g.Ranks.autpan.Visible);
        Assert.True(g.Ranks.PodklBut3.Visible);
        Assert.True(g.Ranks.RestoreFailedPanel.Visible, "the player is told why the buttons came back");
        Assert.False(g.Db.errorpan.Active);

        // Signing in again works once the backend answers.
        g.SignInWithDevice(OnlineGame.Record(coins: 77));
        Assert.False(g.Ranks.RestoreFailedPanel.Active);
        Assert.False(g.Ranks.autpan.Active);
        Assert.Equal(77, g.Settings.GetInt(Keys.Coins));
    }

    [Fact]
    public void A_save_before_any_sign_in_uploads_with_an_empty_id_and_does_no_harm()
    {
        var g = new OnlineGame();
        // The refusal arrives as a normal reply, not an HTTP error, so it is logged and does not
        // bring up the offline screen.
        g.Http.On(Routes.Upload, "no account id");
        g.Settings.SetInt(Keys.Coins, 0);
        SaveLoad.saveload.Saving();
        g.Frames();
        var up = Assert.Single(g.Http.To(Routes.Upload));
        Assert.Equal(["Id", "SaveFile", "LastSeen", "Coins"], up.Fields.Select(f => f.Key));
        Assert.Equal("", up.Field("Id"));
        Assert.Equal(g.Key(Keys.SaveData), up.Field("SaveFile"));
        Assert.Equal("", up.Field("LastSeen"));
        Assert.Equal("0", up.Field("Coins"));
        Assert.Contains("SAVE Сервер ответил: no account id", g.Log.Lines);
        Assert.False(g.Db.errorpan.Active);
        Assert.True(g.Ranks.autpan.Visible);
        Assert.Empty(g.Http.To(Routes.Login));
    }

    /// <summary>
    /// The coins change between two saves whose replies are held. The field and the record inside
    /// each upload must agree, 10 with 10 and -20 with -20, which shows the content is fixed when
    /// the save is made and not when it is answered.
    /// </summary>
    [Fact]
    public void Each_upload_carries_its_own_save_and_leaves_in_the_order_of_the_saves()
    {
        var g = new OnlineGame();
        g.SignInWithDevice("");
        g.Http.Hold = true;
        g.Settings.SetInt(Keys.Coins, 10);
        SaveLoad.saveload.Saving();
        g.Settings.SetInt(Keys.Coins, -20);
        SaveLoad.saveload.Saving();
        var ups = g.Http.To(Routes.Upload).ToList();
        Assert.Equal(2, ups.Count);
        Assert.Equal(["10", "-20"], ups.Select(u => u.Field("Coins")));
        Assert.Equal([10, -20], ups.Select(u => SaveData.FromJson(u.Field("SaveFile"))!.money));

        // Replies in the other order are handled each on its own.
        g.Http.Hold = false;
        g.Http.Reply(ups[1], "saved");
        g.Http.Reply(ups[0], "saved");
        g.Frames();
        Assert.Equal(2, g.Log.Lines.Count(l => l == "SAVE Сервер ответил: saved"));
        Assert.False(g.Db.errorpan.Active);
    }

    /// <summary>
    /// A save of 5 coins goes out before the login reply arrives. Whichever reply comes first, the
    /// restored record wins: 900 coins, and the stored text equals the record exactly.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_restore_and_an_earlier_upload_in_flight_complete_in_either_order(bool restoreFirst)
    {
        var g = new OnlineGame();
        g.Press(g.Ranks.PodklBut3);
        g.Settings.SetInt(Keys.Coins, 5);
        SaveLoad.saveload.Saving();
        var login = g.Http.Last(Routes.Login);
        var up = g.Http.Last(Routes.Upload);
        var record = OnlineGame.Record(coins: 900);
        if (restoreFirst) { g.Http.Reply(login, record); g.Frames(); g.Http.Reply(up, "saved"); }
        else { g.Http.Reply(up, "saved"); g.Frames(); g.Http.Reply(login, record); }
        g.Frames();
        Assert.Equal(900, g.Settings.GetInt(Keys.Coins));
        Assert.Equal(record, g.Key(Keys.SaveData));
        Assert.False(g.Ranks.autpan.Active);
        Assert.Contains("SAVE Сервер ответил: saved", g.Log.Lines);
    }

    /// <summary>
    /// Leaves the game with an unsent change: signed in with 300 coins, then 350 saved while
    /// uploads answer 502. The error panel is up and the local 350 is kept. The services argument
    /// selects how a later reconnect signs in.
    /// </summary>
    private static OnlineGame Offline(ProfileServices? services = null)
    {
        var g = new OnlineGame(services);
        g.SignInWithDevice(OnlineGame.Record(coins: 300, cases: 4, rank: 2, exp: 0, Item(2)));
        g.Http.On(Routes.Upload, "", 502);
        g.Settings.SetInt(Keys.Coins, 350);
        SaveLoad.saveload.Saving();
        g.Frames();
        Assert.True(g.Db.errorpan.Visible);
        Assert.Contains("ОшибкаHTTP/1.1 502", g.Log.Lines);
        Assert.Equal(350, g.Settings.GetInt(Keys.Coins));
        return g;
    }

    /// <summary>
    /// The device's own network state is checked before anything is sent, so the request count does
    /// not move and the panel stays without a progress bar.
    /// </summary>
    [Fact]
    public void Reconnect_without_any_network_only_says_so()
    {
        var g = Offline();
        g.Device.NetworkReachable = false;
        var sent = g.Http.Sent.Count;
        g.Press(g.Find("errorbut")).Frame();
        Assert.True(g.Db.errorpan.Visible);
        Assert.False(g.Db.progressbar.Active);
        Assert.Equal(sent, g.Http.Sent.Count);
        Assert.Equal(1, g.Audio.Count("ErrorSound"));
        Assert.Equal("No connection to Internet", MainMenu.mainMenu.notetxt!.Text);
        Assert.True(MainMenu.mainMenu.Note!.Visible);
    }

    /// <summary>
    /// The notice still opens, but with no text for that language the earlier wording is left. The
    /// countdown prefix behaves differently and falls back to the device's language.
    /// </summary>
    [Fact]
    public void Reconnect_with_an_unknown_stored_language_keeps_the_notice_text()
    {
        var g = Offline();
        g.Device.NetworkReachable = false;
        g.Settings.SetString(Keys.Language, "Klingon");
        MainMenu.mainMenu.notetxt!.Text = "before";
        g.Press(g.Find("errorbut")).Frame();
        Assert.Equal("before", MainMenu.mainMenu.notetxt.Text);
        Assert.True(MainMenu.mainMenu.Note!.Visible);
    }

    [Fact]
    public void Reconnect_signed_in_by_device_restores_from_the_backend_and_sends_the_unsent_save_again()
    {
        var g = Offline();
        // Built from the same arguments as the record used in Offline, so the backend appears
        // unchanged since the failed save.
        var backendCopy = OnlineGame.Record(coins: 300, cases: 4, rank: 2, exp: 0, Item(2));
        g.Http.On(Routes.Login, backendCopy).On(Routes.Upload, "saved");
        var uploads = g.Http.To(Routes.Upload).Count();
        g.Press(g.Find("errorbut"));
        // The inventory is emptied so that the restore applies the record.
        Assert.Empty(SaveWeapon.saveWeapon.itemHolderList);
        Assert.True(g.Db.progressbar.Visible);
        // One login came from the sign-in inside Offline, the other from this reconnect.
        Assert.Equal(2, g.Http.To(Routes.Login).Count());
        g.Frames();
        Assert.False(g.Db.errorpan.Active);
        Assert.False(g.Db.progressbar.Active);
        // The backend's copy is still the one the failed save grew from: that save is played on, and goes up again.
        Assert.Equal(350, g.Settings.GetInt(Keys.Coins));
        Assert.Single(SaveWeapon.saveWeapon.itemHolderList);
        // Skipping the earlier uploads and calling Single proves that exactly one new upload went
        // out, carrying the unsent 350 and not the backend's 300.
        Assert.Equal("350", g.Http.To(Routes.Upload).Skip(uploads).Single().Field("Coins"));
    }

    /// <summary>
    /// With the game services signed in there is no new restore: the press hides the panel and
    /// uploads the current 350 at once. Uploads still answer 502, so the panel returns after the
    /// frames, and a later press succeeds once the backend accepts.
    /// </summary>
    [Fact]
    public void Reconnect_signed_in_to_the_game_services_uploads_again_and_a_second_failure_brings_the_screen_back()
    {
        var g = Offline(new ProfileServices { SignedIn = true });
        var uploads = g.Http.To(Routes.Upload).Count();
        g.Press(g.Find("errorbut"));
        Assert.False(g.Db.errorpan.Active);
        Assert.Equal(uploads + 1, g.Http.To(Routes.Upload).Count());
        Assert.Equal("350", g.Http.Last(Routes.Upload).Field("Coins"));
        g.Frames();
        Assert.True(g.Db.errorpan.Visible);

        g.Http.On(Routes.Upload, "saved");
        g.Press(g.Find("errorbut")).Frames();
        Assert.False(g.Db.errorpan.Active);
        // The single login is the one made inside Offline; neither reconnect added another.
        Assert.Empty(g.Http.To(Routes.Login).Skip(1));
    }

    [Fact]
    public void Reconnect_whose_sign_in_fails_returns_to_the_offline_screen()
    {
        var g = Offline();
        // Without a device id the sign-in cannot go ahead, and the outcome is visible straight
        // after the press, with no frames run. The player lands back on the offline screen, not on
        // the sign-in panel.
        g.Device.DeviceId = "";
        g.Press(g.Find("errorbut"));
        Assert.True(g.Db.errorpan.Visible);
        Assert.False(g.Db.progressbar.Active);
        Assert.False(g.Ranks.autpan.Active);
    }
}
