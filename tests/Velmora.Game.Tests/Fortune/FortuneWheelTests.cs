/*
 * Checks the fortune wheel from its table to its payout. The first tests use only the table: a
 * start speed gives a resting angle, and the rounded angle names a segment. The others open the
 * wheel panel in a test game, where a spin needs a loaded video and three hours since the last
 * spin by the backend's clock. A spin is drawn when the button is pressed, turns once the video
 * has been rewarded and closed, and is journaled while it turns. When it stops, the prize is paid,
 * the time recorded and the journal removed, and a journal left behind is settled at the next
 * start.
 */
using Velmora.Game.Fortune;
using Velmora.Game.History;
using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.State;
using Velmora.Game.Testing;
using Velmora.Protocol;

namespace Velmora.Game.Tests.Fortune;

public class FortuneWheelTests
{
    private static FortuneTable Table => TestContent.Shipped.Wheel;
    private static FortuneWheel W => FortuneWheel.fortuneWheel;
    private static MainMenu M => MainMenu.mainMenu;

    /// <summary>
    /// The table promises that a speed drawn from pair k of a band stops on the segment at the same
    /// index in Lands. This walks each speed range in steps of 0.01 and collects the misses, so one
    /// failing run lists them all.
    /// </summary>
    [Fact]
    public void Every_speed_of_every_band_lands_on_its_segment_from_zero()
    {
        var misses = new List<string>();
        foreach (var band in Table.Bands)
            for (var k = 0; k < band.Speeds.Count; k++)
            {
                var (low, high) = band.Speeds[k];
                for (var i = 0; ; i++)
                {
                    // Each speed is computed from the low end rather than added up, which keeps
                    // rounding errors from piling up. Math.Min makes the high end itself the last
                    // value tested.
                    var speed = Math.Min(low + i * 0.01f, high);
                    var at = Table.At(FortuneTable.Rounded(FortuneTable.RestAngle(speed)));
                    if (at?.Name != band.Lands[k]) misses.Add($"r {band.From}-{band.To}, k {k}, speed {speed}: {at?.Name ?? "none"}");
                    if (speed >= high) break;
                }
            }
        Assert.Empty(misses);
    }

    /// <summary>
    /// The lookup works on the rounded angle, so 315.4 and 315.6 fall on different segments. An
    /// angle can also match no segment, as 359.5 does, so callers have to expect null.
    /// </summary>
    [Theory]
    [InlineData(359.5f, null)]
    [InlineData(45.5f, "superred")]
    [InlineData(44.5f, "yellow1")]
    [InlineData(0f, "yellow1")]
    [InlineData(315.4f, "purple2")]
    [InlineData(315.6f, "pink2")]
    public void Segments_by_the_rounded_angle(float angle, string? segment) =>
        Assert.Equal(segment, Table.At(FortuneTable.Rounded(angle))?.Name);

    /// <summary>
    /// The last argument of the assertion is a tolerance in degrees.
    /// </summary>
    [Theory]
    [InlineData(251f, 272.5f)]
    [InlineData(259f, 313.4f)]
    public void A_spin_from_zero_rests_where_its_speed_takes_it(float speed, float angle) =>
        Assert.Equal(angle, FortuneTable.RestAngle(speed), 0.1f);

    /// <summary>A run with the wheel panel open and a video ready.</summary>
    private static TestGame Open(string? lastSpin = null, string? now = null)
    {
        var g = TestGame.PastSignIn();
        // The coins, the video flag, the last spin and the backend's time are all set before the
        // panel opens, because opening it is what starts the check. The 100 coins are the base for
        // the payout sums.
        g.Settings.SetInt(Keys.Coins, 100);
        g.Settings.SetInt(Keys.precache, 1);
        if (lastSpin != null) g.Settings.SetString(Keys.FortuneTime, lastSpin);
        if (now != null) g.Http.On("/time.php", now);
        M.profile();
        M.Fortune();
        // The frames let the time request be answered and the panel redrawn before a test looks at
        // it.
        g.Frame().Frame();
        return g;
    }

    /// <summary>
    /// The time left is the last spin plus three hours minus the backend's time. At 12:00, a spin
    /// at 11:01 is due at 14:01, which leaves 2:01:00. A spin at 09:00 is due at that very moment,
    /// and zero left already opens the wheel. Hours are not folded into days, hence 52:00:00.
    /// </summary>
    [Theory]
    [InlineData("2026-12-24 11:01:00", "The next chance is less than 3 hours away", "2:01:00")]
    [InlineData("2026-12-24 10:30:00", "The next chance is less than 2 hours away", "1:30:00")]
    [InlineData("2026-12-24 09:01:00", "The next chance is less than 1 hour away", "0:01:00")]
    // A backend clock set back: days are left, and the plate says so.
    [InlineData("2026-12-26 13:00:00", "The next chance is more than 3 hours away", "52:00:00")]
    [InlineData("2026-12-24 09:00:00", null, null)]
    [InlineData("2026-12-23 10:00:00", null, null)]
    public void The_wait_is_measured_on_the_backend_clock_and_counts_down(string lastSpin, string? waiting, string? left)
    {
        var g = Open(lastSpin, now: "2026-12-24 12:00:00");
        // The wheel's button and the waiting plate exclude each other, and isfortune goes with the
        // button.
        Assert.Equal(waiting == null, M.fortunebut.Active);
        Assert.Equal(waiting != null, M.fortunebut2.Active);
        Assert.Equal(waiting == null, M.isfortune);
        if (waiting == null)
        {
            Assert.Equal("You can use the wheel of fortune", M.notetxt!.Text);
            return;
        }
        Assert.Equal(waiting, M.fortunebut2txt.Text);
        Assert.Equal("Next spin in " + left, M.WheelClock.Text);
    }

    [Fact]
    public void The_countdown_runs_live_and_the_wheel_comes_up_when_it_ends()
    {
        var g = Open("2026-12-24 09:01:00", now: "2026-12-24 12:00:00");
        Assert.Equal("Next spin in 0:01:00", M.WheelClock.Text);
        g.Advance(30);
        // Only the tens digit is compared, so the frames spent opening the panel do not matter.
        Assert.StartsWith("Next spin in 0:00:3", M.WheelClock.Text);
        Assert.Equal("The next chance is less than 1 hour away", M.fortunebut2txt.Text);
        g.Advance(30.1);
        Assert.True(M.fortunebut.Visible);
        Assert.True(W.spinbut.Visible);
        Assert.True(M.isfortune);
        // The backend is asked once. After that the countdown runs on the game's own time, and its
        // end opens the wheel without a second request.
        Assert.Single(g.Http.To("/time.php"));
    }

    [Fact]
    public void An_unreadable_last_spin_time_does_not_lock_the_wheel()
    {
        // A stored time that cannot be parsed counts as no wait, and its raw text goes to the log.
        var g = Open("yesterday-ish", now: "2026-12-24 12:00:00");
        Assert.True(M.fortunebut.Visible);
        Assert.True(W.spinbut.Visible);
        Assert.False(M.fortunebut2.Visible);
        Assert.Contains(g.Log.Lines, l => l.Contains("yesterday-ish"));
    }

    [Fact]
    public void Never_spun_needs_no_backend_and_waits_only_for_a_video()
    {
        // No last spin is stored, so there is no wait to measure and no request is made. The video
        // flag is not set either, which leaves the video as the one thing missing.
        var g = TestGame.PastSignIn();
        M.Fortune();
        g.Frame().Frame();
        Assert.Empty(g.Http.To("/time.php"));
        Assert.True(M.fortunebut2.Active);
        Assert.Equal("Wait for the video to load", M.fortunebut2txt.Text);
        Assert.False(M.isfortune);
    }

    /// <summary>
    /// A lost connection and a reply that is no date end the same way. Unlike an unreadable last
    /// spin, a missing backend time keeps the wheel closed, because the wait cannot be measured.
    /// </summary>
    [Theory]
    [InlineData(true, "2026-12-24 12:00:00")]
    [InlineData(false, "not a date")]
    public void A_failed_or_unreadable_check_says_the_clock_cannot_be_read(bool fails, string reply)
    {
        var g = TestGame.PastSignIn();
        g.Settings.SetInt(Keys.precache, 1);
        g.Settings.SetString(Keys.FortuneTime, "2026-12-24 11:00:00");
        if (fails) g.Http.Offline = true;
        else g.Http.On("/time.php", reply);
        M.Fortune();
        g.Frame().Frame();
        Assert.Single(g.Http.To("/time.php"));
        Assert.StartsWith("The game's server cannot be reached", M.fortunebut2txt.Text);
        Assert.Equal("", M.WheelClock.Text);
        Assert.False(M.fortunebut.Active);
        Assert.False(M.isfortune);
    }

    [Fact]
    public void A_failed_check_keeps_a_countdown_already_shown()
    {
        var g = Open("2026-12-24 11:00:00", now: "2026-12-24 12:00:00");
        Assert.Equal("Next spin in 2:00:00", M.WheelClock.Text);
        M.FortuneOff();
        // The first check succeeded, so the due time is known. The failed second check must not
        // replace that countdown with the message about the server.
        g.Http.Offline = true;
        M.Fortune();
        g.Frame().Frame();
        Assert.Equal("The next chance is less than 2 hours away", M.fortunebut2txt.Text);
        // The time itself is left out, since the clock has moved on since the first check.
        Assert.StartsWith("Next spin in ", M.WheelClock.Text);
    }

    /// <summary>Presses spin with a drawn band, pair and speed, watches the video and lets the wheel stop.</summary>
    private static void SpinAndWatch(TestGame g, int r, int k, float speed)
    {
        // The queues must be filled before the press and in the order of the draws: first r, which
        // picks the band, then the index k of the speed range, then the speed.
        g.Random.Ints.Enqueue(r);
        g.Random.Ints.Enqueue(k);
        g.Random.Floats.Enqueue(speed);
        g.Press(W.spinbut);
        Assert.Equal(speed, W.speed);
        // The speed is fixed at the press, but the wheel stands still until the video has been
        // rewarded and closed.
        Assert.False(W.isSpin);
        g.Video.Reward();
        g.Video.Close();
        Assert.True(W.isSpin);
        g.Until(() => !W.isSpin, "the wheel to stop");
        // The prize is settled in the frame after the wheel stops, so one more frame has to pass
        // before results are read.
        g.Frame();
    }

    [Fact]
    public void A_coin_segment_pays_a_thousand_and_records_the_spin()
    {
        var g = Open(now: "2026-12-24 12:00:00");
        SpinAndWatch(g, 700, 0, 270f);
        Assert.Equal("yellow1", Table.At(FortuneTable.Rounded(W.Angle))!.Name);
        Assert.Equal(1100, g.Settings.GetInt(Keys.Coins));
        Assert.Equal("YOU WON", W.winlose.Text);
        Assert.Equal("You won 1 000", W.whatwin.Text);
        // The spin's time comes from the backend's clock, and it has to reach both the setting and
        // the save record.
        Assert.Equal("2026-12-24 12:00:00", g.Settings.GetString(Keys.FortuneTime));
        Assert.Contains("2026-12-24 12:00:00", SaveData.FromJson(g.Settings.GetString(Keys.SaveData))!.fortunetimedata);
        Assert.Equal("The next chance is less than 3 hours away", M.fortunebut2txt.Text);
        Assert.True(M.fortunebut2.Active);
        Assert.True(W.spinbut.Active);
        Assert.Equal(1, g.Audio.Count("winroulet"));
        // The newest entry is the last one in the list.
        var entry = g.World.History.Pending[^1];
        Assert.Equal((HistoryKind.Wheel, 1000L), (entry.Kind, entry.Gained));
    }

    [Fact]
    public void An_item_segment_adds_its_picture_without_the_mark()
    {
        var g = Open(now: "2026-12-24 12:00:00");
        // Read before the spin, while the wheel still shows the picture that will be won.
        var picture = W.purple2im.Sprite!;
        // Image paths carry a folder prefix, while inventory items and history entries hold the
        // bare name.
        var name = picture[SpriteFolder.SpritesPrefix.Length..];
        SpinAndWatch(g, 0, 0, 251f);
        var item = SaveWeapon.saveWeapon.invitems.Single();
        Assert.Equal((name, false), (item.SpriteName, item.stattrack));
        Assert.Equal(item.weapName + " added to your inventory", W.whatwin.Text);
        // The prize's restore checks the wheel again, after the spin is recorded: still the wait.
        g.Frame().Frame();
        Assert.Equal("The next chance is less than 3 hours away", M.fortunebut2txt.Text);
        var entry = g.World.History.Pending[^1];
        Assert.Equal((HistoryKind.Wheel, name, HistoryOutcome.Kept), (entry.Kind, entry.Item, entry.Outcome));
    }

    [Fact]
    public void Each_spin_starts_from_zero_so_the_second_lands_as_drawn()
    {
        var g = Open(now: "2026-12-24 12:00:00");
        SpinAndWatch(g, 0, 0, 255f);
        Assert.Equal("purple2", Table.At(FortuneTable.Rounded(W.Angle))!.Name);
        // Three hours on by the backend's clock, the wheel is offered again.
        g.Http.On("/time.php", "2026-12-24 15:00:00");
        // A video has to be ready again, or the wheel would stay closed although the three hours
        // are over.
        g.Settings.SetInt(Keys.precache, 1);
        M.Fortune();
        g.Frame().Frame();
        // The speed ranges are worked out for a wheel starting at zero degrees. If the first
        // spin's resting angle were kept, 388 would end somewhere other than superred.
        SpinAndWatch(g, 999, 2, 388f);
        Assert.Equal("superred", Table.At(FortuneTable.Rounded(W.Angle))!.Name);
    }

    [Fact]
    public void A_failed_record_of_the_spin_keeps_the_old_time()
    {
        // Four hours have passed, so the wheel is open. The connection is cut only afterwards: the
        // spin still runs to its end, but no new time can be read for it.
        var g = Open(lastSpin: "2026-12-24 08:00:00", now: "2026-12-24 12:00:00");
        g.Http.Offline = true;
        SpinAndWatch(g, 700, 0, 270f);
        Assert.Equal("2026-12-24 08:00:00", g.Settings.GetString(Keys.FortuneTime));
    }

    [Fact]
    public void The_pointer_clicks_once_on_each_segment_it_comes_onto()
    {
        var g = Open(now: "2026-12-24 12:00:00");
        SpinAndWatch(g, 0, 0, 251f);
        // The prefix catches both click sounds, which take turns as the pointer passes from
        // segment to segment.
        var clicks = g.Audio.Played.Where(p => p.Clip.StartsWith("rouletteclick", StringComparison.Ordinal)).Select(p => p.Clip).ToList();
        // From yellow 1 at 0 degrees round once and on to purple 2 at 272.5: fifteen segments.
        Assert.Equal(15, clicks.Count);
        Assert.Equal(["rouletteclick2", "rouletteclick", "rouletteclick2", "rouletteclick"], clicks.Take(4));
    }

    [Fact]
    public void A_video_closed_early_hides_the_spin_until_the_panel_opens_again()
    {
        var g = Open(now: "2026-12-24 12:00:00");
        g.Press(W.spinbut);
        // Closing without a reward does not start the drawn spin and takes the button away.
        g.Video.Close();
        Assert.False(W.isSpin);
        Assert.False(W.spinbut.Active);
        M.FortuneOff();
        g.Settings.SetInt(Keys.precache, 1);
        M.Fortune();
        g.Frame().Frame();
        Assert.True(W.spinbut.Visible);
    }

    [Fact]
    public void The_wheel_pictures_come_from_their_tier_sets()
    {
        TestGame.PastSignIn();
        // The wheel shows a different choice of pictures from run to run, so only membership of
        // the right set can be checked. The two purple segments share one set, and so do the two
        // pink ones.
        foreach (var (image, set) in new[] { (W.purple1im, W.purplesp), (W.purple2im, W.purplesp), (W.pink1im, W.pinksp),
                     (W.pink2im, W.pinksp), (W.redim, W.redsp), (W.superredim, W.superredsp) })
            Assert.Contains(image.Sprite![SpriteFolder.SpritesPrefix.Length..], set);
        Assert.Equal("GOOD LUCK", W.winlose.Text);
        Assert.Equal(FortuneWheel.StartSpeed, W.speed);
    }

    /// <summary>
    /// The two rows cover both kinds of prize: a coin segment, journaled without a picture, and an
    /// item segment, journaled with the picture on show.
    /// </summary>
    [Theory]
    [InlineData(700, 0, 270f)]
    [InlineData(0, 0, 251f)]
    public void The_turn_journals_the_prize_it_stops_on_until_the_spin_is_recorded(int r, int k, float speed)
    {
        var g = Open(now: "2026-12-24 12:00:00");
        g.Random.Ints.Enqueue(r);
        g.Random.Ints.Enqueue(k);
        g.Random.Floats.Enqueue(speed);
        g.Press(W.spinbut);
        // Asked for a video, not yet watched: nothing is under way.
        Assert.Null(FortuneJournal.Read(g.Files));
        g.Video.Reward();
        g.Video.Close();
        // Read while the wheel is still turning. The journal therefore has to name the final
        // segment in advance, and the lines below compare it with where the wheel really stops.
        var spin = FortuneJournal.Read(g.Files)!;
        g.Until(() => !W.isSpin, "the wheel to stop");
        var stoppedOn = Table.At(FortuneTable.Rounded(W.Angle))!;
        Assert.Equal(stoppedOn.Name, spin.Segment);
        Assert.Equal(stoppedOn.PaysCoins ? null : W.ImageOf(stoppedOn.Prize)!.Sprite, spin.Picture);
        g.Frame();
        // Once the spin is recorded the journal must be gone, or the next start would pay the
        // prize a second time.
        Assert.Null(FortuneJournal.Read(g.Files));
    }

    [Fact]
    public void A_video_closed_early_journals_nothing()
    {
        var g = Open(now: "2026-12-24 12:00:00");
        g.Press(W.spinbut);
        g.Video.Close();
        g.Frame();
        Assert.Null(FortuneJournal.Read(g.Files));
    }

    [Fact]
    public void A_spin_the_last_run_left_turning_is_paid_once_at_the_next_start_and_its_wait_starts()
    {
        var a = Open(now: "2026-12-24 12:00:00");
        var picture = W.purple2im.Sprite!;
        a.Random.Ints.Enqueue(0);
        a.Random.Ints.Enqueue(0);
        a.Random.Floats.Enqueue(251f);
        a.Press(W.spinbut);
        a.Video.Reward();
        a.Video.Close();
        a.Advance(1);
        Assert.True(W.isSpin);
        // The save record as it stands mid-spin, without the prize. The journal in the files is
        // the only trace of what is owed.
        var record = a.Settings.GetString(Keys.SaveData);
        var held = SaveData.FromJson(record)?.shopList.Count ?? 0;

        // Killed there: the next start pays the picture the wheel showed, whatever the new run's wheel shows.
        var b = new Online.OnlineGame(files: a.Files);
        // The second run gets the same files, so it finds the journal, and a later backend time.
        b.Http.On("/time.php", "2026-12-24 12:05:00");
        b.SignInWithDevice(record).Frames();
        var name = picture[SpriteFolder.SpritesPrefix.Length..];
        // Exactly one item more than the record held.
        Assert.Equal(held + 1, SaveWeapon.saveWeapon.invitems.Count);
        var item = SaveWeapon.saveWeapon.invitems[^1];
        Assert.Equal((name, false), (item.SpriteName, item.stattrack));
        Assert.Equal("Your fortune wheel spin from your last game has been settled: " + item.weapName, M.notetxt!.Text);
        var entry = Assert.Single(b.Game.World.History.Pending, e => e.Kind == HistoryKind.Wheel);
        Assert.Equal((name, HistoryOutcome.Kept), (entry.Item, entry.Outcome));
        var saved = SaveData.FromJson(b.Settings.GetString(Keys.SaveData))!;
        // The wait starts at the time of the settlement, 12:05, and not at the time of the
        // interrupted spin.
        Assert.Equal(("2026-12-24 12:05:00", 1), (saved.fortunetimedata, saved.shopList.Count - held));
        Assert.Null(FortuneJournal.Read(b.Game.Files));
        // The wheel waits its three hours: no spin to draw again.
        M.Fortune();
        b.Frames();
        Assert.Equal("The next chance is less than 3 hours away", M.fortunebut2txt.Text);
        Assert.False(M.isfortune);

        // A coin spin pays a thousand; the start after that finds nothing more to pay.
        b.Game.Files.WriteJson(FortuneJournal.FileName, new FortuneJournal("yellow1", null));
        // Written directly instead of playing out another killed run. The picture is null because
        // yellow1 pays coins.
        var c = new Online.OnlineGame(files: b.Game.Files);
        c.Http.On("/time.php", "2026-12-24 12:10:00");
        c.SignInWithDevice(b.Settings.GetString(Keys.SaveData)).Frames();
        var coins = c.Settings.GetInt(Keys.Coins);
        Assert.Equal(b.Settings.GetInt(Keys.Coins) + 1000, coins);
        Assert.Equal("Your fortune wheel spin from your last game has been settled: +1000", M.notetxt!.Text);
        var d = new Online.OnlineGame(files: c.Game.Files);
        d.Http.On("/time.php", "2026-12-24 12:15:00");
        d.SignInWithDevice(c.Settings.GetString(Keys.SaveData)).Frames();
        Assert.Equal(coins, d.Settings.GetInt(Keys.Coins));
        // The last run finds no journal, so the coins stay the same and the spin time remains
        // 12:10, although its own clock says 12:15.
        Assert.Equal("2026-12-24 12:10:00", d.Settings.GetString(Keys.FortuneTime));
    }
}
