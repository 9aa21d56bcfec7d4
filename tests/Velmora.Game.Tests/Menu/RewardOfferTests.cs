/*
 * Checks the free reward offer: a countdown runs, a video loads, the reward buttons appear, and
 * the finished video pays out as a case opening, a roulette cashback or a wheel spin. Counting
 * starts the countdown and Ready builds on it until a video is on offer; tests then press a button
 * and call Video.Reward or Video.Close to play the ending. The menu, case screen, roulette and
 * wheel are static singletons, and the precache and cache2 settings carry the offer's state
 * between them, so a game must be built before they are touched. Time moves only through Frame,
 * Advance and Until.
 */
using System.Globalization;
using Velmora.Game.Cases;
using Velmora.Game.Fortune;
using Velmora.Game.History;
using Velmora.Game.Menu;
using Velmora.Game.Roulette;
using Velmora.Game.State;
using Velmora.Game.Testing;
using Velmora.Protocol;

namespace Velmora.Game.Tests.Menu;

public class RewardOfferTests
{
    private static MainMenu M => MainMenu.mainMenu;

    /// <summary>A run past the restore: the offer counts, the case list open.</summary>
    private static TestGame Counting(int coins = 500)
    {
        var g = TestGame.PastSignIn();
        g.Settings.SetInt(Keys.Coins, coins);
        // Marks the restore as done. Without this flag the offer stays idle even when a video
        // loads, as the test of a video before the restore shows.
        g.Settings.SetInt(Keys.GoToTimer, 1);
        M.caseandshop();
        M.TimerGo();
        g.Frame();
        return g;
    }

    /// <summary>The countdown run out and a video loaded: the offer is Ready.</summary>
    private static TestGame Ready(int coins = 500)
    {
        var g = Counting(coins);
        // The extra tenth takes the clock clearly past the end, so the offer is already waiting
        // when the video loads.
        g.Advance(MainMenu.OfferSeconds + 0.1);
        g.Video.Load();
        g.Frame().Frame();
        // Makes a broken setup fail here rather than as a puzzling result in the test that called
        // it.
        Assert.Equal(1, g.Settings.GetInt(Keys.precache));
        return g;
    }

    /// <summary>
    /// Seconds are cut off, not rounded: 70.5 and 70.0 both read 01:10, and 0.4 reads 00:00. The
    /// flag looks at the exact time left, so it is still 0 at 70.5 and becomes 1 at 70.0. Only when
    /// nothing is left does the text change to waiting for a video.
    /// </summary>
    [Theory]
    [InlineData(90.0, "Time to free open: 01:30", 0)]
    [InlineData(70.5, "Time to free open: 01:10", 0)]
    [InlineData(70.0, "Time to free open: 01:10", 1)]
    [InlineData(0.4, "Time to free open: 00:00", 1)]
    [InlineData(0.0, "Wait for the video to load", 1)]
    public void Countdown_text_and_the_near_end_flag(double left, string text, int cache2)
    {
        var g = Counting();
        g.Settings.SetInt(Keys.cache2, 0);
        // The frame moves the clock on by its own length before the step reads it.
        M.timerEnd = g.Clock.Now.AddSeconds(left + TestGame.FrameTime);
        g.Frame();
        Assert.Equal(text, M.timeto1.Text);
        Assert.Equal(text, M.timeto5.Text);
        Assert.Equal(cache2, g.Settings.GetInt(Keys.cache2));
        Assert.Equal(left <= 0, M.reklamİzleyebilir);
    }

    /// <summary>
    /// German gets the English prefix. A stored name that is not recognised falls back to the
    /// device's language, which is switched to Russian just before, so the Russian prefix there can
    /// only come from the device.
    /// </summary>
    [Fact]
    public void Countdown_prefix_follows_the_stored_language()
    {
        var g = Counting();
        g.Settings.SetString(Keys.Language, "Russian");
        Assert.StartsWith("Время до бесплатного открытия: ", M.CountdownText(TimeSpan.FromSeconds(5)));
        g.Settings.SetString(Keys.Language, "German");
        Assert.StartsWith("Time to free open: ", M.CountdownText(TimeSpan.FromSeconds(5)));
        g.Device.SystemLanguage = "Russian";
        g.Settings.SetString(Keys.Language, "Klingon");
        Assert.StartsWith("Время", M.CountdownText(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void A_video_loading_before_the_restore_is_announced_but_shows_no_buttons()
    {
        var g = TestGame.PastSignIn();
        M.caseandshop();
        // No countdown has run in this test, so its finished state is set by hand.
        M.reklamİzleyebilir = true;
        g.Video.Load();
        g.Frame();
        // The ready step comes before the restore test: the notice and the flag, but the offer stays Idle.
        Assert.Equal(1, g.Settings.GetInt(Keys.precache));
        Assert.True(M.noteVideo!.Active);
        Assert.False(M.rewardbut1.Active);
        Assert.False(M.readyvid);
        Assert.Equal("", M.timeto1.Text);
        g.Advance(MainMenu.VideoNoteSeconds + 0.1);
        Assert.False(M.noteVideo.Active);
    }

    /// <summary>
    /// Both conditions are needed: when time runs out with no video the button stays hidden, and
    /// the load that follows brings it up. The text reads 01:29 one frame after the start because
    /// part of a second has already gone.
    /// </summary>
    [Fact]
    public void The_countdown_runs_down_then_waits_for_a_video_then_offers_it()
    {
        var g = Counting();
        Assert.Equal("Time to free open: 01:29", M.timeto3.Text);
        g.Advance(MainMenu.OfferSeconds);
        Assert.Equal("Wait for the video to load", M.timeto3.Text);
        Assert.False(M.rewardbut3.Active);
        g.Video.Load();
        g.Frame();
        Assert.True(M.noteVideo!.Active);
        Assert.True(M.rewardbut3.Visible);
        Assert.True(M.readyvid);
    }

    [Fact]
    public void A_free_opening_takes_no_coins_and_restarts_the_countdown()
    {
        var g = Ready(coins: 500);
        // Taken before the press so the later check measures just this opening, whatever count the
        // game began with.
        var casesBefore = g.Settings.GetInt(Keys.CaseCount);
        g.Press("rewardbut1");
        Assert.Equal(1, g.Video.Shown);
        Assert.Equal(3, g.Settings.GetInt(Keys.TempCase));
        Assert.Same(M.weaps3, casechoose.Casechoose.tempsp);
        Assert.True(M.caseop.Active);
        Assert.False(casechoose.Casechoose.caseslist.Active);
        // The buttons stay while the video plays.
        Assert.True(M.rewardbut1.Active);

        g.Video.Reward();
        // If this close were handled as an early one, it would undo the opening that the reward
        // has just started.
        g.Video.Close(); // after the reward: ignored
        Assert.Equal(500, g.Settings.GetInt(Keys.Coins));
        Assert.Equal(casesBefore + 1, g.Settings.GetInt(Keys.CaseCount));
        Assert.True(CaseScript.cs.opencase);
        Assert.Equal(3, CaseScript.cs.currentCase);
        Assert.Equal(0, g.Settings.GetInt(Keys.precache));
        Assert.False(M.readyvid);
        Assert.False(M.rewardbut1.Active);
        Assert.Equal(MainMenu.DateText(g.Clock.Now), g.Settings.GetString(Keys.LastRewardAd));
        g.Frame();
        Assert.Equal("Time to free open: 01:29", M.timeto1.Text);

        // The history entry is looked up after the drop has been shown and saved; it must record a
        // video payment with nothing charged.
        g.Until(() => CaseScript.cs.savebttn.Visible, "the drop");
        g.Press("savebttn");
        var entry = g.World.History.Pending.Last(e => e.Kind == HistoryKind.Open);
        Assert.Equal((HistoryPay.Video, 0L), (entry.Pay, entry.Charged));
    }

    /// <summary>
    /// An early close uses up the video: both flags drop to 0, the buttons go and the countdown
    /// starts over, while the player returns to the case list. The second button leads to case 4,
    /// which the late reward then opens.
    /// </summary>
    [Fact]
    public void Closing_early_pays_nothing_and_closes_the_opening_screen()
    {
        var g = Ready();
        g.Press("rewardbut2");
        g.Video.Close();
        Assert.Equal(0, g.Settings.GetInt(Keys.precache));
        Assert.Equal(0, g.Settings.GetInt(Keys.cache2));
        Assert.False(M.rewardbut2.Active);
        Assert.False(M.readyvid);
        Assert.True(casechoose.Casechoose.caseslist.Active);
        Assert.False(CaseScript.cs.opencase);
        Assert.False(FortuneWheel.fortuneWheel.spinbut.Active);
        g.Frame();
        Assert.Equal("Time to free open: 01:29", M.timeto2.Text);

        // A reward after the close still pays by the rules: the case panel shows, so the case opens free.
        g.Video.Reward();
        Assert.True(CaseScript.cs.opencase);
        Assert.Equal(4, CaseScript.cs.currentCase);
        Assert.Equal(500, g.Settings.GetInt(Keys.Coins));
    }

    /// <summary>
    /// The claim on the next reward is held in rewvid, so it has to be dropped on close. Were it
    /// left set, the later case video could add the 150 and bring the balance to 1150 instead of
    /// leaving it at 1000.
    /// </summary>
    [Fact]
    public void A_cashback_video_closed_early_leaves_the_roulette_whole_and_nothing_pending_for_a_case_video()
    {
        var g = Ready(coins: 1000);
        M.tradeshow();
        var roulette = WheelScript.wheelScript;
        roulette.rewardcash = 150;
        roulette.rewardvidbut();
        g.Video.Close();
        // Back on the roulette as it was: no case bar over it, its title and pointer in view.
        Assert.True(M.tradepan.Visible);
        Assert.False(M.upcase.Visible);
        Assert.False(casechoose.Casechoose.caseslist.Visible);
        Assert.False(roulette.rewvid);
        Assert.Equal(1000, g.Settings.GetInt(Keys.Coins));

        // The next offer's case video opens its case and pays no cashback.
        M.caseandshop();
        g.Advance(MainMenu.OfferSeconds + 0.1);
        g.Video.Load();
        g.Frame().Frame();
        g.Press("rewardbut1");
        g.Video.Reward();
        Assert.Equal(1000, g.Settings.GetInt(Keys.Coins));
        Assert.True(CaseScript.cs.opencase);
        Assert.Equal(3, CaseScript.cs.currentCase);
    }

    /// <summary>
    /// The wheel screen stays open after the close, but its spin button gives way to a plate and a
    /// clock. When the next countdown ends and a video loads, the spin returns and isfortune is set
    /// again without the player reopening the wheel.
    /// </summary>
    [Fact]
    public void A_wheel_video_closed_early_says_the_wheel_waits_and_brings_the_spin_back_with_the_next_video()
    {
        var g = Ready();
        M.Fortune();
        g.Frame().Frame();
        var wheel = FortuneWheel.fortuneWheel;
        Assert.True(M.fortunebut.Visible && wheel.spinbut.Visible);
        g.Press(wheel.spinbut);
        Assert.True(M.noteVideo!.Visible);
        g.Video.Close();
        g.Frame();
        Assert.False(M.noteVideo.Visible); // the "watch the video" notice goes with the video
        // No offer without the button that takes it: the plate says what the wheel waits for.
        Assert.False(M.fortunebut.Visible);
        Assert.True(M.fortunebut2.Visible);
        Assert.Equal("Wait for the video to load", M.fortunebut2txt.Text);
        Assert.StartsWith("Next video in 0:01:", M.WheelClock.Text);
        Assert.True(M.fortune.Visible);

        g.Advance(MainMenu.OfferSeconds + 0.1);
        g.Video.Load();
        g.Frame().Frame();
        Assert.True(M.fortunebut.Visible);
        Assert.True(wheel.spinbut.Visible);
        Assert.True(M.isfortune);
    }

    /// <summary>
    /// With no video to show, the claim is withdrawn at once and the button remains, so the player
    /// can try the same cashback later. The explanation appears a frame after the press.
    /// </summary>
    [Fact]
    public void A_cashback_whose_video_cannot_be_shown_stays_on_offer_and_leaves_nothing_pending()
    {
        var g = Ready(coins: 1000);
        M.tradeshow();
        var roulette = WheelScript.wheelScript;
        roulette.rewardcash = 150;
        roulette.rewardbut.Show();
        g.Video.Available = false;
        g.Press("rewardbut");
        Assert.False(roulette.rewvid);
        Assert.True(roulette.rewardbut.Visible);
        g.Frame();
        Assert.StartsWith("No video could be shown", M.notetxt!.Text);
    }

    /// <summary>
    /// The video was taken with a case button, so a waiting wheel must not claim it, and the case
    /// screen is no longer open to receive it. Compare the wheel video test, where no case button
    /// is pressed and the same isfortune flag does start a spin.
    /// </summary>
    [Fact]
    public void A_case_video_finishing_after_its_screen_was_left_does_not_spin_a_ready_wheel()
    {
        var g = Ready();
        M.isfortune = true;
        g.Press("rewardbut1");
        M.tradeshow();
        g.Video.Reward();
        Assert.False(FortuneWheel.fortuneWheel.isSpin);
        Assert.False(CaseScript.cs.opencase);
    }

    /// <summary>
    /// The wheel and the case buttons share one loaded video. Leaving the wheel keeps its offer up,
    /// so spending the video elsewhere has to withdraw it.
    /// </summary>
    [Fact]
    public void A_wheel_left_ready_waits_again_once_its_video_went_to_a_free_case()
    {
        var g = Ready();
        M.Fortune();
        g.Frame().Frame();
        Assert.True(M.fortunebut.Visible);
        M.FortuneOff();
        M.caseandshop();
        g.Press("rewardbut1");
        g.Video.Reward();
        g.Frame();
        // The only video is spent: the wheel no longer offers a spin it cannot pay for.
        Assert.False(M.fortunebut.Active);
        Assert.True(M.fortunebut2.Active);
        Assert.Equal("Wait for the video to load", M.fortunebut2txt.Text);
        Assert.False(M.isfortune);
    }

    /// <summary>
    /// Cases 3, 4, 5 and 21 replace the current item set with their own; 7 and 26 leave the
    /// previous one in place. In either group exactly one case panel is active and the case number
    /// is stored.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(21, true)]
    [InlineData(7, false)]
    [InlineData(26, false)]
    public void Only_the_video_cases_bring_their_item_set(int caseId, bool ownSet)
    {
        var g = Ready();
        var before = casechoose.Casechoose.tempsp;
        M.RewardVideo(caseId);
        Assert.True(casechoose.Casechoose.b[caseId].Active);
        Assert.Equal(1, casechoose.Casechoose.b.Count(p => p.Active));
        Assert.Same(ownSet ? M.Weaps(caseId) : before, casechoose.Casechoose.tempsp);
        Assert.Equal(caseId, g.Settings.GetInt(Keys.TempCase));
    }

    [Fact]
    public void A_video_for_no_case_only_restarts_the_countdown()
    {
        var g = Ready();
        g.Settings.SetInt(Keys.cache2, 1);
        M.RewardVideo(MainMenu.NotACase);
        Assert.Equal(1, g.Video.Shown);
        Assert.Equal(0, g.Settings.GetInt(Keys.cache2));
        // Exact equality works because no frame runs between the call and this check, so the clock
        // has not moved.
        Assert.Equal(g.Clock.Now.AddSeconds(MainMenu.OfferSeconds), M.timerEnd);
        Assert.False(M.caseop.Active);
        Assert.False(g.Settings.HasKey(Keys.TempCase));
    }

    /// <summary>
    /// The case screen opens even though no video plays. The note comes on the next frame, and the
    /// reward button is still there a frame later, so the offer is not lost.
    /// </summary>
    [Fact]
    public void No_video_available_opens_the_screen_but_shows_nothing()
    {
        var g = Ready();
        g.Video.Available = false;
        g.Press("rewardbut2");
        Assert.Equal(0, g.Video.Shown);
        Assert.True(M.caseop.Active);
        // The paid preview comes up, but not without a word.
        g.Frame();
        Assert.True(M.Note!.Visible);
        Assert.StartsWith("No video could be shown", M.notetxt!.Text);
        g.Frame();
        Assert.True(M.rewardbut2.Active);
    }

    /// <summary>
    /// The 150 must reach the stored coins, the menu's text and the roulette's own balance alike:
    /// 1000 becomes 1150 in each place.
    /// </summary>
    [Fact]
    public void The_cashback_pays_through_the_wallet_and_saves()
    {
        var g = Ready(coins: 1000);
        M.caseandshop();
        M.tradeshow();
        var roulette = WheelScript.wheelScript;
        roulette.rewardcash = 150;
        roulette.rewardvidbut();
        // Counted just before the reward, so a higher count afterwards shows that paying the
        // cashback triggered an upload.
        var uploads = g.Http.To("/getdata.php").Count();
        g.Video.Reward();
        Assert.Equal(1150, g.Settings.GetInt(Keys.Coins));
        Assert.Equal("1150", M.moneytext.Text);
        Assert.Equal(1150, roulette.balance);
        Assert.EndsWith("1150", roulette.balancetxt.Text);
        Assert.False(roulette.rewvid);
        Assert.Equal(0, g.Settings.GetInt(Keys.precache));
        Assert.False(M.rewardbut1.Active);
        Assert.True(g.Http.To("/getdata.php").Count() > uploads);
        // Every coin the player saw move is in the history, and the roulette says what was paid.
        var entry = g.World.History.Pending[^1];
        Assert.Equal((HistoryKind.Roulette, HistoryPay.Video, 0L, 150L), (entry.Kind, entry.Pay, entry.Charged, entry.Gained));
        Assert.Equal("Cashback paid: +150", roulette.RollNote.Text);
        Assert.True(roulette.RollNote.Owner.Visible);
    }

    /// <summary>
    /// First the wheel's flag claims the reward and is cleared as the spin begins. Then, with
    /// neither the wheel, the roulette nor a case waiting, a second reward changes nothing.
    /// </summary>
    [Fact]
    public void A_wheel_video_starts_the_spin_and_a_stray_one_pays_nothing()
    {
        var g = Ready(coins: 1000);
        M.tradeshow();
        M.isfortune = true;
        g.Video.Reward();
        var wheel = FortuneWheel.fortuneWheel;
        Assert.True(wheel.isSpin);
        Assert.False(wheel.spinbut.Active);
        Assert.False(M.isfortune);
        Assert.Equal(0, g.Settings.GetInt(Keys.precache));

        // The spin is ended by hand and precache raised again, so that any payment would be
        // visible. The flag staying at 1 shows an unclaimed reward does not use up the offer.
        wheel.isSpin = false;
        var coins = g.Settings.GetInt(Keys.Coins);
        var cases = g.Settings.GetInt(Keys.CaseCount);
        WheelScript.wheelScript.rewvid = false;
        g.Settings.SetInt(Keys.precache, 1);
        g.Video.Reward();
        Assert.Equal((coins, cases), (g.Settings.GetInt(Keys.Coins), g.Settings.GetInt(Keys.CaseCount)));
        Assert.False(wheel.isSpin);
        Assert.Equal(1, g.Settings.GetInt(Keys.precache));
    }

    /// <summary>
    /// The case list is open, yet the video was started for no case, so the wheel's claim wins.
    /// </summary>
    [Fact]
    public void A_wheel_video_finishing_over_the_case_list_spins_the_wheel_not_a_case()
    {
        var g = Ready();
        M.isfortune = true;
        M.RewardVideo(MainMenu.NotACase);
        g.Video.Reward();
        Assert.True(FortuneWheel.fortuneWheel.isSpin);
        Assert.False(CaseScript.cs.opencase);
    }

    /// <summary>
    /// The routine compares the minutes part of the elapsed time, not the total. 61 minutes is 1
    /// hour and 1 minute, giving 1, so the buttons are hidden; 62 gives 2, so they are shown. If
    /// either flag is 0 nothing is touched, which the null rows expect.
    /// </summary>
    [Theory]
    [InlineData(0, 30, 1, 1, false)]
    [InlineData(61, 0, 1, 1, false)] // one hour and one minute: minutes component 1
    [InlineData(2, 0, 1, 1, true)]
    [InlineData(62, 0, 1, 1, true)]
    [InlineData(2, 0, 0, 1, null)]
    [InlineData(2, 0, 1, 0, null)]
    public void The_button_routine_reads_the_minutes_beyond_whole_hours(int minutes, int seconds, int cache2, int precache, bool? shown)
    {
        var g = TestGame.PastSignIn();
        M.caseandshop();
        g.Settings.SetString(Keys.LastRewardAd, MainMenu.DateText(g.Clock.Now - new TimeSpan(0, minutes, seconds)));
        g.Settings.SetInt(Keys.cache2, cache2);
        g.Settings.SetInt(Keys.precache, precache);
        // One button hidden, one shown: the routine shows both, hides both, or leaves them.
        M.rewardbut1.Hide();
        M.rewardbut2.Show();
        // Starts opposite to the expected result, so the check passes only if the routine writes
        // it. In the null rows it starts true and must stay true.
        M.readyvid = shown != true;
        g.World.Scheduler.Start(M.RewardedVideoBut());
        g.Advance(0.2);
        if (shown is { } s)
        {
            Assert.Equal((s, s, s), (M.rewardbut1.Active, M.rewardbut2.Active, M.readyvid));
        }
        else
        {
            Assert.Equal((false, true, true), (M.rewardbut1.Active, M.rewardbut2.Active, M.readyvid));
        }
    }

    [Fact]
    public void The_last_free_opening_is_written_the_same_in_every_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            var g = Ready();
            // The Thai culture counts years by the Buddhist calendar, 543 ahead, and the German
            // one orders and separates dates differently. A date written or read by the current
            // culture would not survive this switch.
            CultureInfo.CurrentCulture = new CultureInfo("th-TH");
            M.TempTime();
            var text = g.Settings.GetString(Keys.LastRewardAd);
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.True(MainMenu.TryDate(text, out var back));
            Assert.Equal(g.Clock.Now, back);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }
}
