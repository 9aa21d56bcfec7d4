/*
 * Drives the profile, account, rating, version and leaderboard prompts of the main menu and checks
 * what they show, store and save. Tests start from MenuFixture.Game, which is past the sign-in and
 * has drawn one frame. Settings are then written straight to the store, and a menu method or a
 * button press makes the menu act on them. Server replies and other conditions that matter at
 * start go into the callback passed to the fixture.
 */
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.Testing;

namespace Velmora.Game.Tests.Menu;

public class ProfileAndPromptTests
{
    private static MainMenu M => MainMenu.mainMenu;

    [Theory]
    [InlineData(-5, "0")]
    [InlineData(0, "0")]
    [InlineData(1250, "1250")]
    public void The_roulette_total_never_shows_below_zero(int stored, string shown)
    {
        var g = MenuFixture.Game();
        g.Settings.SetInt("Roulette", stored);
        g.Settings.SetInt("Coins", 12345678);
        g.Settings.SetInt("CaseCount", 7);
        g.Settings.SetInt("WeapCount", 3);
        // A stored -5 reads "0" while 1250 passes unchanged. The coins have two labels, and this
        // one call must refresh both.
        M.UpdateProfile();
        Assert.Equal(shown, M.roulettetxt.Text);
        Assert.Equal("12345678", M.moneytxt.Text);
        Assert.Equal("12345678", M.MoneyCount.Text);
        Assert.Equal("7", M.CaseCount.Text);
        Assert.Equal("3", M.WeapCount.Text);
    }

    [Theory]
    [InlineData("Nick", "Acc", "Nick")]
    [InlineData("", "Acc", "")]
    [InlineData(null, "Acc", "Acc")]
    [InlineData(null, null, "Player")]
    public void The_shown_name_prefers_the_chosen_one_then_the_account_name(string? another, string? user, string shown)
    {
        var g = MenuFixture.Game();
        // A null leaves the key unset, which is what lets NameCheck fall through from the chosen
        // name to username and then to "Player".
        if (another != null) g.Settings.SetString("AnotherName", another);
        if (user != null) g.Settings.SetString("username", user);
        M.NameCheck();
        Assert.Equal(shown, M.IF.Text);
        Assert.Equal(shown, M.playername.Text);
        Assert.Equal(shown, M.playername2.Text);
    }

    /// <summary>
    /// Length is counted in whole characters, not UTF-16 units: a flame takes two units, yet 24 of
    /// them are kept. Trimming also has to follow the cut: 23 letters, three spaces and a Z cut at
    /// 24 end in a space, and the stored name has only the 23 letters.
    /// </summary>
    [Theory]
    [InlineData("  Ace of Spades  ", "Ace of Spades")]
    [InlineData("Ace 🔥", "Ace 🔥")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ0123", "ABCDEFGHIJKLMNOPQRSTUVWX")]
    [InlineData("🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥", "🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥")] // never half a pair
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVW   Z", "ABCDEFGHIJKLMNOPQRSTUVW")]
    public void Renaming_stores_the_name_trimmed_and_at_most_24_characters_and_saves(string typed, string stored)
    {
        var g = MenuFixture.Game();
        M.IF.SetText(typed);
        g.Press("changename");
        Assert.Equal(stored, g.Settings.GetString("AnotherName"));
        Assert.Equal(stored, M.playername2.Text);
        Assert.Equal(stored, M.IF.Text);
        Assert.Equal(stored, Velmora.Game.State.SaveData.FromJson(g.Settings.GetString("SaveData"))!.name2);
    }

    [Theory]
    [InlineData("")]
    [InlineData("    ")]
    public void An_empty_name_keeps_the_old_one(string typed)
    {
        var g = MenuFixture.Game();
        g.Settings.SetString("AnotherName", "Nova");
        // Fills the field and labels with Nova, so the refused name has something to be replaced
        // by.
        M.NameCheck();
        M.IF.SetText(typed);
        g.Press("changename");
        Assert.Equal("Nova", g.Settings.GetString("AnotherName"));
        Assert.Equal("Nova", M.IF.Text);
        Assert.Equal("Nova", M.playername.Text);
    }

    [Fact]
    public void Copy_reveals_the_account_id_in_all_four_places()
    {
        var g = MenuFixture.Game();
        g.Settings.SetString("googleid", "acc-42");
        g.Press("myidbut");
        // The first set of controls has no number, so its suffix is empty; one press of the first
        // button must switch all four sets.
        foreach (var i in new[] { "", "2", "3", "4" })
        {
            Assert.False(g.Find("myidbut" + i).Active);
            Assert.True(g.Find("myid" + i).Active);
            Assert.Equal("acc-42", g.Find("myidinput" + i).Require<TextInput>().Text);
        }
        // Opening the settings hides the id again and brings back the button.
        g.Press("settingsbutton");
        Assert.True(M.myidbut.Active);
        Assert.False(M.myid.Active);
    }

    [Fact]
    public void Modal_panels_dim_the_screen_and_Esc_closes_them()
    {
        var g = MenuFixture.Game();
        foreach (var (open, panel) in new (Action, SceneObject)[] { (M.ShowMedal, M.medalpan), (M.PolicyOn, M.policy), (M.ShowDaily, M.dailypan) })
        {
            open();
            Assert.True(panel.Visible && M.blockimage.Visible);
            // The hit test finds no button at the tab's place, so the menu underneath can't be
            // used while a panel is open.
            Assert.Null(g.World.Screen.ButtonAt(g.Find("casebutton").ScreenRect.Center));
            g.World.Back();
            Assert.False(panel.Active || M.blockimage.Active);
        }
    }

    /// <summary>
    /// The comparison allows no trimming: a trailing newline or space, a longer version or a letter
    /// O for the zero each bring up the panel.
    /// </summary>
    [Theory]
    [InlineData("1.0", false)]
    [InlineData("1.0\n", true)]
    [InlineData("1.0 ", true)]
    [InlineData("1.0.1", true)]
    [InlineData("1.O", true)]
    [InlineData("<html>Internal error</html>", true)]
    public void The_update_panel_shows_unless_the_reply_is_exactly_the_game_version(string reply, bool shown)
    {
        // The reply is registered before the game starts, because the version request is sent
        // without any action from the test.
        var g = MenuFixture.Game(t => t.Http.On("/velmora/db/version.php", reply));
        g.Frame().Frame();
        Assert.Equal(shown, M.noverspan.Active);
        Assert.Contains("Login5 Сервер ответил: " + reply, g.Log.Lines);
        var request = g.Http.Last("/velmora/db/version.php");
        Assert.Equal("POST", request.Method);
        Assert.Empty(request.Fields);
        if (shown)
        {
            // The prompt holds the menu: a tab button gets no click while it shows.
            Assert.Null(g.World.Screen.ButtonAt(M.MenuRoot.Find("settingsbutton")!.ScreenRect.Center));
            g.Press("updatebutton");
            Assert.Equal([g.Config.StoreUrl], g.Http.Opened);
        }
    }

    [Fact]
    public void Without_network_the_version_check_only_logs_and_the_panel_stays_as_laid_out()
    {
        var g = MenuFixture.Game(t => t.Http.Offline = true);
        g.Frame().Frame();
        Assert.False(M.noverspan.Active);
        Assert.Contains("ОшибкаCannot resolve destination host", g.Log.Lines);
    }

    [Theory]
    [InlineData(3, "11100")]
    [InlineData(1, "10000")]
    [InlineData(5, "11111")]
    [InlineData(0, "10100")]
    [InlineData(6, "10100")]
    public void Stars_light_from_the_left_and_any_press_shows_the_rate_button(int stars, string lit)
    {
        MenuFixture.Game();
        // Writes the row as digits, 1 for a star with the lit picture, so 11100 means the first
        // three are lit.
        string Row() => string.Concat(M.zvconteiner.Children.Select(c => c.Require<Image>().Sprite == M.zvact ? '1' : '0'));
        // A known pattern first, so that an out-of-range press can be seen to leave it.
        M.Zvezda(1);
        // Makes the row 10100. A press of 3 turns it into 11100 and 1 into 10000, while 0 and 6
        // leave it alone.
        M.zvconteiner.Children[2].Require<Image>().Sprite = M.zvact;
        M.zvocenitbtn.Hide();
        M.Zvezda(stars);
        Assert.Equal(lit, Row());
        Assert.True(M.zvocenitbtn.Active);
    }

    [Fact]
    public void Rating_remind_later_and_rate_close_the_prompt_and_rate_is_remembered()
    {
        var g = MenuFixture.Game();
        Assert.False(M.fivestar.Active);
        Assert.False(M.zvocenitbtn.Active);
        M.fivestar.Show(); M.blockimage.Show();
        g.Press("pozhe");
        Assert.True(M.pozhe);
        Assert.False(M.fivestar.Active || M.blockimage.Active);

        M.fivestar.Show(); M.blockimage.Show();
        M.Zvezda(4);
        g.Press("zvocenitbtn");
        Assert.Equal(1, g.Settings.GetInt("Like"));
        Assert.Equal([g.Config.StoreUrl], g.Http.Opened);
        Assert.False(M.fivestar.Active || M.blockimage.Active);
        // Spaces are stripped so the check doesn't depend on how the JSON is laid out.
        Assert.Contains("\"like\":1", g.Settings.GetString("SaveData").Replace(" ", ""));

        // From outside the prompt the blocker of another dialog stays.
        M.ShowMedal();
        // The rating prompt is closed here, so Like must leave the blocker that now serves the
        // medal panel.
        M.Like();
        Assert.True(M.blockimage.Active);
    }

    /// <summary>
    /// A stored language wins over the system one, as German does over Russian. A stored name with
    /// no text, such as Klingon, leaves the label at "before" instead of falling back.
    /// </summary>
    [Theory]
    [InlineData(false, true, null, "English", "No connection to Google Play Services")]
    [InlineData(true, false, null, "Russian", "Отсутствует подключение к Google Play Services")]
    [InlineData(false, true, "German", "Russian", "Keine Verbindung zu den Google Play-Diensten")]
    [InlineData(false, true, "Klingon", "Russian", "before")]
    public void The_leaderboard_without_connection_or_sign_in_says_so(bool network, bool signedIn, string? stored, string system, string text)
    {
        var g = MenuFixture.Game(t => t.Device.SystemLanguage = system);
        g.Device.NetworkReachable = network;
        g.GameServices.SignedIn = signedIn;
        if (stored != null) g.Settings.SetString("Language", stored);
        M.notetxt!.Text = "before";
        M.LeaderBut();
        g.Frame();
        // The leaderboard is still requested once; the notice comes in addition to it.
        Assert.Equal(1, g.GameServices.LeaderboardShown);
        Assert.Equal(text, M.notetxt.Text);
        Assert.True(M.Note!.Visible);
        Assert.Equal(1, g.Audio.Count("ErrorSound"));
    }

    [Fact]
    public void The_leaderboard_online_and_signed_in_adds_nothing_and_other_games_opens_its_link()
    {
        var g = MenuFixture.Game();
        g.GameServices.SignedIn = true;
        g.Press("settingsbutton").Press("leader").Frame();
        Assert.Equal(1, g.GameServices.LeaderboardShown);
        Assert.False(M.Note!.Active);
        g.Press("anothergame");
        Assert.Equal([g.Config.OtherGamesUrl], g.Http.Opened);
    }
}

public class OverlayTests
{
    private static MainMenu M => MainMenu.mainMenu;

    [Fact]
    public void The_rating_prompt_and_its_blocker_lie_over_the_drop_screen()
    {
        var g = MenuFixture.Game();
        M.casefinal.Show();
        M.fivestar.Show();
        M.blockimage.Show();
        M.Zvezda(5);
        var order = g.World.Screen.DrawOrder().ToList();
        // A later index is drawn on top, so the blocker has to come after the drop screen.
        Assert.True(order.IndexOf(M.blockimage) > order.IndexOf(M.casefinal));
        g.Press("zvocenitbtn");
        Assert.Equal(1, g.Settings.GetInt("Like"));
    }
}
