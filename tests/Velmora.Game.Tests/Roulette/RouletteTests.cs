/*
 * Tests the roulette from the bet entry to the paid result, including spins cut off by the end of
 * a run. Open starts a game on the roulette tab, Bet enters an amount and presses a colour, and
 * SpinTo stops the wheel at a chosen angle by feeding the random source a start speed. A stake
 * first lowers only the shown balance; the coins in the settings go down when the spin starts, and
 * a win is added when the wheel stops. SpinJournal keeps the running spin in the game's files, so
 * that a later start can settle it.
 */
using Velmora.Game.Platform;
using Velmora.Game.Roulette;
using Velmora.Game.State;
using Velmora.Game.Testing;

namespace Velmora.Game.Tests.Roulette;

public class RouletteTests
{
    /// <summary>
    /// Read anew at each use, because the static field belongs to the running game and a test may
    /// start more than one.
    /// </summary>
    private static WheelScript W => WheelScript.wheelScript;

    /// <summary>A run with the roulette tab open and the given coins.</summary>
    private static TestGame Open(int coins)
    {
        var g = TestGame.PastSignIn();
        g.Settings.SetInt(Keys.Coins, coins);
        g.World.Menu.tradeshow();
        g.Frame();
        return g;
    }

    private static void Bet(TestGame g, string amount, string colourButton)
    {
        // The colour button takes whatever the entry holds. Calling this twice with the same
        // amount and colour therefore withdraws the stake instead of doubling it.
        W.betinput.SetText(amount);
        g.Press(colourButton);
    }

    /// <summary>Spins and lets the wheel stop at <paramref name="angle"/> on the next frame.</summary>
    private static void SpinTo(TestGame g, float angle)
    {
        g.Frame();
        // The angle is set just before the press, since the spin starts from where the wheel
        // stands. The stop is a hundredth of a degree further on, too little to change the sector
        // for the whole angles used here.
        W.roulette.Rotation = angle;
        g.Random.Ints.Enqueue(1); // start speed 1: one frame of a hundredth of a degree, then the stop
        g.Press("spinbut");
        g.Frame();
        Assert.False(W.isSpin);
    }

    /// <summary>
    /// Rounding comes before the sector is looked up, so 28.6 becomes 29 and is black while 28 is
    /// orange. The rows stand on both sides of the borders: orange to 28, black to 166, green to
    /// 193, orange to 331, then black to 359.
    /// </summary>
    [Theory]
    [InlineData(0f, RouletteColour.Orange)]
    [InlineData(28f, RouletteColour.Orange)]
    [InlineData(28.6f, RouletteColour.Black)]
    [InlineData(29f, RouletteColour.Black)]
    [InlineData(166f, RouletteColour.Black)]
    [InlineData(167f, RouletteColour.Green)]
    [InlineData(193f, RouletteColour.Green)]
    [InlineData(194f, RouletteColour.Orange)]
    [InlineData(331f, RouletteColour.Orange)]
    [InlineData(332f, RouletteColour.Black)]
    [InlineData(359f, RouletteColour.Black)]
    [InlineData(359.5f, RouletteColour.Orange)] // rounds to 360, which is 0
    [InlineData(359.7f, RouletteColour.Orange)]
    public void Sectors_by_the_rounded_angle(float angle, RouletteColour colour) =>
        Assert.Equal(colour, TestContent.Shipped.Roulette.ColourAt(RouletteWheel.RoundedAngle(angle)));

    [Fact]
    public void The_sectors_cover_167_orange_166_black_and_27_green_angles()
    {
        // Counts all 360 whole angles, so a border moved by one degree shows up even where the
        // rows above have no case. Orange has 0 to 28 and 194 to 331, which is 29 + 138 = 167.
        var counts = Enumerable.Range(0, 360).GroupBy(TestContent.Shipped.Roulette.ColourAt).ToDictionary(x => x.Key, x => x.Count());
        Assert.Equal((167, 166, 27), (counts[RouletteColour.Orange], counts[RouletteColour.Black], counts[RouletteColour.Green]));
    }

    /// <summary>
    /// An empty entry counts as a starting value that differs by button: Plus gives 51 and Minus
    /// 499999. Halving drops the fraction and then lifts the result to the least bet, so 301 gives
    /// 150 and 99 gives 50. Doubling leaves the entry alone when the balance cannot cover it, and
    /// allin is capped at 500000.
    /// </summary>
    [Theory]
    [InlineData("Minbet", 1000, "", "50")]
    [InlineData("Minbet", 1000, "777", "50")]
    [InlineData("Minbet", 49, "777", "777")]
    [InlineData("Plus", 1000, "", "51")]
    [InlineData("Plus", 1000, "0", "51")]
    [InlineData("Plus", 1000, "70", "71")]
    [InlineData("Plus", 1000, "500000", "500000")]
    [InlineData("Minus", 1000, "", "499999")]
    [InlineData("Minus", 1000, "70", "69")]
    [InlineData("Minus", 1000, "50", "50")]
    [InlineData("Minus", 50, "70", "70")]
    [InlineData("polbet", 300000, "", "250000")]
    [InlineData("polbet", 1001, "", "500")]
    [InlineData("polbet", 99, "", "50")]
    [InlineData("polbet", 1000, "0", "50")]
    [InlineData("polbet", 1000, "301", "150")]
    [InlineData("polbet", 1000, "99", "50")]
    [InlineData("x2bet", 100, "", "100")]
    [InlineData("x2bet", 99, "", "")]
    [InlineData("x2bet", 1000, "0", "100")]
    [InlineData("x2bet", 2000, "400000", "400000")]
    [InlineData("x2bet", 900000, "400000", "800000")] // no cap at the largest bet
    [InlineData("allin", 1234, "7", "1234")]
    [InlineData("allin", 900000, "", "500000")]
    public void Shortcut_buttons(string button, int balance, string entry, string after)
    {
        var g = Open(balance);
        W.betinput.SetText(entry);
        g.Press(button);
        Assert.Equal(after, W.betinput.Text);
    }

    [Theory]
    // balance, entry, stake before (null: none) -> stake label, balance, entry after
    [InlineData(1000, "200", null, "200", 800, "200")]
    [InlineData(1000, "5000", null, "1000", 0, "1000")]      // more than there is: everything
    [InlineData(1000, "", null, "0", 1000, "")]
    [InlineData(1000, "0", null, "0", 1000, "0")]
    [InlineData(40, "30", null, "0", 40, "30")]               // under the least bet: nothing
    [InlineData(1000, "300", "200", "300", 700, "300")]      // a changed stake
    [InlineData(1000, "200", "200", "0", 1000, "200")]       // the same text withdraws
    [InlineData(1000, "0", "200", "0", 1000, "0")]
    [InlineData(1000, "", "200", "0", 1000, "")]             // an empty entry withdraws too
    [InlineData(1000, "5000", "200", "1000", 0, "1000")]     // a change never takes more than there is
    public void Colour_button_rules(int coins, string entry, string? before, string label, int balance, string entryAfter)
    {
        var g = Open(coins);
        // The first stake has already left the shown balance when the second press comes. It is
        // given back before the new one is taken: 200 changed to 300 leaves 700, not 500, and 5000
        // becomes the full 1000.
        if (before != null) Bet(g, before, "Orangebtn");
        Bet(g, entry, "Orangebtn");
        Assert.Equal((label, balance, entryAfter), (W.orangebtntxt.Text, W.balance, W.betinput.Text));
        // The flag must agree with the label: a stake of nothing may not leave the colour marked
        // as chosen.
        Assert.Equal(label != "0", W.isOrange);
        Assert.Equal("Balance: " + balance, W.balancetxt.Text);
        Assert.Equal(coins, g.Settings.GetInt(Keys.Coins)); // nothing leaves the coins before the spin
    }

    [Theory]
    [InlineData("Greenbtn", 180f, "WIN", "+580", 580)]
    [InlineData("Orangebtn", 30f, "LOSE", "-50", -50)]
    public void Settlements(string colour, float angle, string word, string net, int change)
    {
        var g = Open(1000);
        Bet(g, "50", colour);
        SpinTo(g, angle);
        Assert.Equal((word, net), (W.winlose.Text, W.resulttext.Text));
        // 50 on green brings back 630, which is fourteen stakes less a tenth, so the net gain is
        // 580. A lost stake was already taken at the spin and costs nothing further.
        Assert.Equal(1000 + change, g.Settings.GetInt(Keys.Coins));
        // This setting holds what the wheel paid out, not the net result: 630 for the win and zero
        // for the loss, hence the stake added back.
        Assert.Equal(Math.Max(0, change + 50), g.Settings.GetInt(Keys.Roulette));
        // Settling clears the stakes and puts "0" in the entry, so the next spin needs a new bet.
        Assert.Equal(("0", "0", "0", "0"), (W.orangebtntxt.Text, W.blackbtntxt.Text, W.greenbtntxt.Text, W.betinput.Text));
        Assert.Equal("Balance: " + (1000 + change), W.balancetxt.Text);
        Assert.Equal(word == "WIN" ? "winroulet" : "loseroulet", g.Audio.Played[^1].Clip);
        // The result also stands large over the wheel, for a moment.
        Assert.True(W.banner.Visible);
        Assert.Equal(word + "  " + net, W.BannerText.Text);
        g.Advance(WheelScript.BannerSeconds + 0.1);
        Assert.False(W.banner.Visible);
    }

    [Fact]
    public void The_wheel_ticks_at_every_sector_it_passes()
    {
        var g = Open(1000);
        Bet(g, "50", "Orangebtn");
        g.Frame();
        // A start speed of 300 falls by one a step, so the wheel travels 300 + 299 + ... + 1 =
        // 45150 hundredths, or 451.5 degrees.
        g.Random.Ints.Enqueue(300);
        g.Press("spinbut");
        g.Until(() => !W.isSpin, "the wheel to stop");
        // Either of two clips may sound for a tick, so both are counted. The range is wide because
        // the test is about ticks being heard at all, without a flood of them.
        var ticks = g.Audio.Count("rouletteclick") + g.Audio.Count("rouletteclick2");
        // Three hundred of speed travel well over a full turn: thirteen sectors at least.
        Assert.InRange(ticks, 13, 200);
    }

    [Fact]
    public void Two_colours_can_lose_while_one_of_them_wins()
    {
        var g = Open(1000);
        Bet(g, "50", "Orangebtn");
        Bet(g, "50", "Blackbtn");
        g.Frame();
        W.roulette.Rotation = 10f;
        g.Random.Ints.Enqueue(1);
        g.Press("spinbut");
        Assert.Equal(900, g.Settings.GetInt(Keys.Coins)); // taken at the spin and saved
        Assert.Contains("\"money\":900", g.Settings.GetString(Keys.SaveData));
        g.Frame();
        // Orange pays 90 on its 50, but 100 was staked, so the result is 10 down and the word is
        // LOSE. The word follows the net sum, not whether a colour came up.
        Assert.Equal(("LOSE", "-10"), (W.winlose.Text, W.resulttext.Text));
        Assert.Equal(990, g.Settings.GetInt(Keys.Coins));
        // The menu shows the 90 paid out, unlike the result text, which shows the net.
        Assert.Equal("90", g.World.Menu.roulettetxt.Text);
    }

    [Fact]
    public void The_history_keeps_the_last_five_results_in_order()
    {
        var g = Open(100000);
        // Seven spins for a history of five: the first two, orange and black, must have dropped
        // out, and the rest stand with the oldest first.
        var angles = new[] { 10f, 40f, 180f, 10f, 40f, 180f, 40f };
        foreach (var a in angles)
        {
            // The bet only makes the spin possible. The history records the colour where the wheel
            // stopped, whatever the stake was on.
            Bet(g, "50", "Orangebtn");
            SpinTo(g, a);
        }
        Assert.Equal(["greenhistory", "orangehistory", "blackhistory", "greenhistory", "blackhistory"], W.rollhistory.Children.Select(c => c.Name));
    }

    /// <summary>
    /// The rate falls as the stake grows, from 15 to 10 to 5 percent, and applies to the whole sum.
    /// One coin over a border therefore lowers the cashback: 10000 gives 1500 and 10001 gives 1000.
    /// The result is rounded to a whole coin.
    /// </summary>
    [Theory]
    [InlineData(10000, 1500)]
    [InlineData(10001, 1000)]
    [InlineData(100000, 10000)]
    [InlineData(100001, 5000)]
    [InlineData(333, 50)] // 49.95
    public void Cashback_rates(int staked, int cashback) => Assert.Equal(cashback, RouletteWheel.Cashback(staked));

    [Fact]
    public void The_cashback_is_offered_only_while_a_video_is_ready()
    {
        var g = Open(100000);
        Bet(g, "10000", "Blackbtn");
        SpinTo(g, 10f);
        Assert.False(W.rewardbut.Active);

        // Both sides must know of the video: the menu's own flag and the video source.
        g.World.Menu.readyvid = true;
        g.Video.Available = true;
        Bet(g, "10001", "Blackbtn");
        SpinTo(g, 10f);
        Assert.True(W.rewardbut.Visible);
        // Ten percent of the 10001 staked in this spin. The 10000 lost in the spin before is not
        // carried over, as the two together would give 2000.
        Assert.Equal("Watch video Cashback 1000", W.rewardtext.Text);
        // The press uses up the offer: the button goes at once, so one lost spin cannot ask for
        // two videos.
        g.Press("rewardbut");
        Assert.True(W.rewvid);
        Assert.False(W.rewardbut.Active);
    }

    [Theory]
    [InlineData("12.5")]
    [InlineData("1e5")]
    [InlineData("-50")]
    [InlineData("٣٠٠")] // digits of another script read as nothing: refused too
    public void The_bet_entry_takes_digits_only_and_says_so_when_it_refuses(string typed)
    {
        var g = Open(5000);
        var entry = W.betinput;
        entry.Text = "";
        // The whole text arrives as one piece, as a paste would, and one wrong character refuses
        // all of it.
        entry.Type(typed);
        Assert.Equal("", entry.Text);
        Assert.True(W.RollNote.Owner.Visible);
        Assert.Equal("Whole coins only: type the digits 0–9", W.RollNote.Text);
        // Typed one key at a time, the refused keys leave what was taken as it was.
        foreach (var ch in typed) entry.Type(ch.ToString());
        // Key by key, the digits are accepted and the others dropped, so "12.5" ends as 125 and
        // "1e5" as 15. The test for ASCII digits leaves nothing of the last row.
        Assert.Equal(string.Concat(typed.Where(char.IsAsciiDigit)), entry.Text);
        g.Advance(WheelScript.NoteSeconds + 0.1);
        Assert.False(W.RollNote.Owner.Visible);
    }

    [Theory]
    [InlineData(5000, "15", "50", "A bet is 50 to 500 000 coins")]
    [InlineData(5000, "900000", "500000", "A bet is 50 to 500 000 coins")]
    [InlineData(30, "100", "0", "You need at least 50 coins to bet")]
    [InlineData(5000, "120", "120", null)]
    public void A_bet_moved_into_range_says_why(int coins, string typed, string after, string? note)
    {
        var g = Open(coins);
        W.betinput.SetText(typed);
        // Moves the entry into the range of allowed bets and not down to the balance: 900000
        // becomes 500000 with only 5000 coins there. Cutting to the balance happens at the colour
        // button. With fewer than 50 coins no bet is possible and the entry becomes 0.
        W.InputCorrect();
        Assert.Equal(after, W.betinput.Text);
        Assert.Equal(note != null, W.RollNote.Owner.Visible);
        if (note != null) Assert.Equal(note, W.RollNote.Text);
    }

    [Theory]
    [InlineData(0, "", "You need at least 50 coins to bet")]
    [InlineData(5000, "", "Put a bet on a colour first")]
    public void A_press_on_the_covered_spin_button_says_what_is_missing(int coins, string entry, string note)
    {
        var g = Open(coins);
        W.betinput.SetText(entry);
        // With an empty entry this press stakes nothing, so the spin button stays covered and the
        // cover takes the next press. The lack of coins is named before the lack of a bet.
        g.Press("Orangebtn");
        g.Frame();
        g.Press("spinblock");
        Assert.Equal(note, W.RollNote.Text);
        Assert.False(W.isSpin);
        Assert.Equal(coins, g.Settings.GetInt(Keys.Coins));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("-50")]
    [InlineData("99999999999999999999")]
    [InlineData(" 7 ")]
    [InlineData("")]
    public void Junk_in_the_entry_never_stakes_more_than_there_is(string junk)
    {
        var g = Open(300);
        W.betinput.SetText(junk);
        W.InputCorrect();
        // Two colours are pressed with the same entry, so the second finds only what the first
        // left of the balance.
        g.Press("Orangebtn");
        g.Press("Greenbtn");
        Assert.InRange(W.balance, 0, 300);
        var staked = new[] { W.orangebtntxt, W.greenbtntxt }.Sum(l => int.Parse(l.Text));
        // Coins may move between the balance and the stakes, but their sum has to stay at 300.
        Assert.Equal(300, W.balance + staked);
        // Spins only if something was staked. At 100 the wheel stops on black, so the stakes are
        // lost, the case in which the coins come closest to going below zero.
        if (W.isOrange || W.isGreen) SpinTo(g, 100f);
        Assert.InRange(g.Settings.GetInt(Keys.Coins), 0, int.MaxValue);
    }

    [Fact]
    public void A_spin_cannot_start_twice_and_a_tab_switch_mid_spin_still_pays_its_stakes()
    {
        var g = Open(1000);
        Bet(g, "100", "Greenbtn");
        g.Frame();
        W.roulette.Rotation = 180f;
        g.Random.Ints.Enqueue(3); // three frames to the stop, on green
        g.Press("spinbut");
        var speed = W.speed;
        Assert.False(W.spinbut.Active);
        // Calls the method directly, past the hidden button, so the guard has to be in Spin
        // itself. A second start would draw a new speed and take the stake again.
        W.Spin(); // a second press (say, through the keyboard) changes nothing
        Assert.Equal(speed, W.speed);
        Assert.True(g.World.Menu.MenuRoot!.Child("leftpanblock").Visible);

        g.World.Menu.profile(); // clears the stake labels, as every such switch does
        Assert.Equal("0", W.greenbtntxt.Text);
        g.Until(() => !W.isSpin, "the wheel to stop", 20);
        // The payout comes from the stakes fixed at the start of the spin, not from the labels,
        // which read 0 by now: 100 on green pays 1260. The side panel stays blocked until the
        // wheel has stopped.
        Assert.Equal(1000 - 100 + 1260, g.Settings.GetInt(Keys.Coins));
        Assert.Equal("+1160", W.resulttext.Text);
        Assert.False(g.World.Menu.MenuRoot!.Child("leftpanblock").Active);
    }
    [Theory]
    [InlineData(10f, 1000 - 100 + 90)] // orange wins: the stakes were paid for, the win is paid less a tenth
    [InlineData(180f, 1000 - 100)] // green wins: both stakes are lost
    public void Stakes_kept_across_a_chat_visit_still_come_off_the_coins(float angle, int coins)
    {
        var g = Open(1000);
        Bet(g, "50", "Orangebtn");
        Bet(g, "50", "Blackbtn");
        g.World.Menu.chatshow();
        g.Until(() => !g.World.Menu.loadcirclechat.Visible, "the chat cover to go");
        g.Press("tradebutton");
        // Unlike the switch to the profile, the visit to the chat keeps the stakes standing, so
        // the spin has to charge for them as if the tab had never been left.
        Assert.Equal(("50", "50"), (W.orangebtntxt.Text, W.blackbtntxt.Text));
        Assert.Equal("Balance: 900", W.balancetxt.Text);
        SpinTo(g, angle);
        Assert.Equal(coins, g.Settings.GetInt(Keys.Coins));
    }

    [Fact]
    public void Coins_won_elsewhere_while_stakes_stand_are_not_taken_by_the_spin()
    {
        var g = Open(1000);
        Bet(g, "100", "Orangebtn");
        g.World.Wallet.Earn(5000); // say, a fortune-wheel prize while the roulette waits
        SpinTo(g, 30f); // black: the stake is lost
        // The spin must subtract its stake from the coins as they are now. Writing back the shown
        // balance of 900 from before the prize would lose the 5000.
        Assert.Equal(6000 - 100, g.Settings.GetInt(Keys.Coins));
    }

    [Theory]
    [InlineData(0.01f)]   // at the nominal rate
    [InlineData(0.033f)]  // a slow machine
    public void The_wheel_stops_where_the_spin_journal_says_whatever_the_frame_rate(float frame)
    {
        var g = Open(10000);
        Bet(g, "500", "Blackbtn");
        g.Frame();
        g.Random.Ints.Enqueue(400);
        g.Press("spinbut");
        // The journal is written at the press, with the final angle already worked out, so the
        // result is fixed before the wheel has moved.
        var spin = SpinJournal.Read(g.Files)!;
        Assert.Equal((0, 500, 0, 500L), (spin.Orange, spin.Black, spin.Green, spin.Cost));
        // Spun from 0 at 400: 400 + 399 + ... + 1 hundredths of a degree.
        Assert.Equal(400 * 401 / 2 / 100f % 360f, spin.Angle, 3);
        while (W.isSpin)
        {
            // The clock and the world are moved by hand with the given frame length, to try
            // lengths that do not divide evenly into the wheel's steps. The angle is then compared
            // without tolerance.
            g.Clock.Advance(TimeSpan.FromSeconds(frame));
            g.World.Tick(frame);
        }
        Assert.Equal(spin.Angle, W.Angle);
        // The journal is removed once the spin is settled; a leftover one would be paid again at
        // the next start.
        Assert.Null(SpinJournal.Read(g.Files));
    }

    [Fact]
    public void A_spin_the_last_run_left_turning_is_paid_at_the_next_start_with_a_notice_and_its_history_entry()
    {
        var a = Open(5000);
        Bet(a, "50", "Greenbtn");
        a.Frame();
        W.roulette.Rotation = 180f;
        a.Random.Ints.Enqueue(250);
        a.Press("spinbut");
        // Stops halfway: the stake has been taken and saved, but nothing is settled and the
        // journal still stands.
        a.Advance(0.5);
        Assert.True(W.isSpin);
        var record = a.Settings.GetString(Keys.SaveData);
        Assert.Equal(4950, SaveData.FromJson(record)!.money);
        var end = SpinJournal.Read(a.Files)!.Angle;
        Assert.Equal(RouletteColour.Orange, TestContent.Shipped.Roulette.ColourAt(RouletteWheel.RoundedAngle(end)));

        // Killed there: the next start restores the record of the spin (stake taken) and settles it.
        var b = new Online.OnlineGame(files: a.Files);
        // The new game shares the files of the first, where the journal lies, and signs in with
        // the record saved after the stake was taken. Settling happens during this start.
        b.SignInWithDevice(record);
        Assert.Equal(4950, b.Settings.GetInt(Keys.Coins));
        Assert.Equal("Your roulette spin from your last game has been settled: -50", Velmora.Game.Menu.MainMenu.mainMenu.notetxt!.Text);
        var entry = Assert.Single(b.Game.World.History.Pending, e => e.Kind == Velmora.Protocol.HistoryKind.Roulette);
        // The entry for the history carries the stake and the payout apart, so a lost spin reads
        // as 50 charged and nothing gained.
        Assert.Equal((50L, 0L), (entry.Charged, entry.Gained));
        Assert.Null(SpinJournal.Read(b.Game.Files));

        // A won spin pays: 50 on green stopping on green.
        b.Game.Files.WriteJson(SpinJournal.FileName, new SpinJournal(0, 0, 50, 50, 180f));
        var c = new Online.OnlineGame(files: b.Game.Files);
        c.SignInWithDevice(b.Settings.GetString(Keys.SaveData));
        Assert.Equal(4950 + 630, c.Settings.GetInt(Keys.Coins));
        Assert.Equal(630, c.Settings.GetInt(Keys.Roulette));
        Assert.Equal("Your roulette spin from your last game has been settled: +580", Velmora.Game.Menu.MainMenu.mainMenu.notetxt!.Text);
        // The payout has to be in the saved record as well. With the journal gone, a record
        // without it would lose the win at the next start.
        Assert.Contains("\"money\":5580", c.Settings.GetString(Keys.SaveData));

        // Paid once: the start after that finds nothing.
        var d = new Online.OnlineGame(files: c.Game.Files);
        d.SignInWithDevice(c.Settings.GetString(Keys.SaveData));
        Assert.Equal(5580, d.Settings.GetInt(Keys.Coins));
    }
}
