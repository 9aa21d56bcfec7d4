/*
 * Checks the daily gift as a player meets it: the backend gives the day, the reward and the number
 * of openings asked for, and paid case openings raise a stored count until the gift is paid.
 * Restored builds a game past sign-in with scripted replies and restores a save record into it,
 * OpenPaid makes openings, and Tiles reads the calendar back as one string. The count lives in the
 * settings under Keys.Dailyrew, where -1 means today's gift is already paid. Several tests hold
 * back or change the day reply, because a count may only be judged once the day is known.
 */
using Velmora.Game.Cases;
using Velmora.Game.Daily;
using Velmora.Game.Menu;
using Velmora.Game.State;
using Velmora.Game.Testing;

namespace Velmora.Game.Tests.Daily;

public class DailyGiftTests
{
    /// <summary>
    /// Looked up again on every use, so a test reaches the controller that is current after its own
    /// game has been built.
    /// </summary>
    private static DailyGiftController D => DailyGiftController.dailyGiftController;

    /// <summary>A run whose backend says day <paramref name="day"/>, a gift of 500 for 10 cases, restored from a record.</summary>
    private static TestGame Restored(string day = "3", int olday = 3, int dailyrew = 0, string task = "10", Action<TestGame>? before = null)
    {
        // The test's own hook runs after the default replies are set, so it can override them or
        // hold all traffic before the first request leaves.
        var g = TestGame.PastSignIn(before: t =>
        {
            t.Http.On("day.php", day).On("dailymoney.php", "500").On("dailycase.php", task);
            before?.Invoke(t);
        });
        g.Advance(0.05); // the start-up day request
        // The record must be in the settings before Loading reads it. The 1000 coins are the base
        // for the sums below: one gift of 500 makes 1500.
        g.Settings.SetString(Keys.SaveData, new SaveData { today = olday, dailyrew = dailyrew, money = 1000 }.ToJson());
        SaveLoad.saveload.Loading();
        g.Advance(0.1);
        return g;
    }

    /// <summary>
    /// One digit per calendar tile in day order: 2 for done, 1 for today, 0 for a day to come. On
    /// day 3 with the gift unpaid this gives "2210000".
    /// </summary>
    private static string Tiles() => string.Join("", D.items.Select(i => i.Status));

    private static void OpenPaid(TestGame g, int times)
    {
        // Each round opens case 27 and closes the screens again, which adds one to the daily count
        // and leaves the coins as they are.
        for (var i = 0; i < times; i++)
        {
            CaseScript.cs.caseBttn(27);
            CaseScript.cs.CLoseAll();
        }
    }

    [Fact]
    public void The_tenth_opening_pays_once_and_an_eleventh_changes_nothing()
    {
        var g = Restored();
        // Nine of ten openings leave the coins at 1000, so the payment seen after the next one
        // belongs to the tenth alone.
        OpenPaid(g, 9);
        Assert.Equal(1000, g.Settings.GetInt(Keys.Coins));
        OpenPaid(g, 1);
        Assert.Equal(1500, g.Settings.GetInt(Keys.Coins));
        Assert.Equal(-1, g.Settings.GetInt(Keys.Dailyrew));
        Assert.Equal("Congratulations! You completed the task and get 500!", MainMenu.mainMenu.notetxt2!.Text);
        // The payment also has to reach the save record, not only the live coin setting.
        Assert.Contains("\"money\":1500", g.Settings.GetString(Keys.SaveData));
        Assert.Equal("2220000", Tiles()); // today is done at once
        OpenPaid(g, 1);
        Assert.Equal((1500, -1), (g.Settings.GetInt(Keys.Coins), g.Settings.GetInt(Keys.Dailyrew)));
    }

    [Fact]
    public void Today_shows_its_count_and_bar_between_done_and_later_days()
    {
        var g = Restored(dailyrew: 4);
        Assert.Equal("2210000", Tiles());
        Assert.Equal("4 of 10", D.items[2].numberof.Text);
        // The bar is the count over the target: 4 / 10 = 0.4.
        Assert.Equal(0.4f, D.items[2].progress.FillAmount, 3);
        Assert.Equal(D.nameday, D.items[2].day.Color);
        // The task is said in the player's language, its count agreeing.
        Assert.Equal("To get your reward, complete a small task: open 10 cases.", D.InfoCase!.Text);
        Velmora.Game.I18n.LokalizationManager.lokalizationManager.German();
        Assert.Equal("Für deine Belohnung erfülle eine kleine Aufgabe: Öffne 10 Kisten.", D.InfoCase.Text);
        Velmora.Game.I18n.LokalizationManager.lokalizationManager.English();

        // Writing the setting directly does not go through the localization manager, so SetInfos
        // is called to redraw the texts.
        g.Settings.SetString("Language", "Russian");
        D.SetInfos();
        Assert.Equal("4 из 10", D.items[2].numberof.Text);
    }

    [Fact]
    public void The_count_follows_a_change_of_language_at_once()
    {
        Restored(dailyrew: 0);
        Velmora.Game.I18n.LokalizationManager.lokalizationManager.English();
        Assert.Equal("0 of 10", D.items[2].numberof.Text);
        // No SetInfos here: the switch through the manager has to redraw the count by itself.
        Velmora.Game.I18n.LokalizationManager.lokalizationManager.Russian();
        Assert.Equal("0 из 10", D.items[2].numberof.Text);
    }

    [Theory]
    [InlineData(6, 0)]   // an unfinished count of another day is dropped at the restore
    [InlineData(-1, 0)]  // a gift of another day, at the first tile pass
    public void A_new_day_starts_from_zero(int dailyrew, int after)
    {
        // The record is from day 2 while the backend says day 3, so neither the 6 nor the paid
        // mark -1 may carry over.
        var g = Restored(olday: 2, dailyrew: dailyrew);
        Assert.Equal(after, g.Settings.GetInt(Keys.Dailyrew));
        Assert.Equal("0 of 10", D.items[2].numberof.Text);
    }

    [Fact]
    public void A_failed_request_stops_the_chain_and_keeps_the_values()
    {
        var g = Restored(dailyrew: 4);
        // The reward request now fails with status 500. The target of 20 is scripted only to show
        // up in CaseCount if the chain went on past the failure.
        g.Http.On("dailymoney.php", "", 500).On("dailycase.php", "20");
        D.GetDayNow();
        g.Advance(0.1);
        Assert.Equal((500, 10), (D.MoneyCount, D.CaseCount));
        // The one request allowed here is from the start-up, before the failure was set up.
        Assert.Empty(g.Http.To("dailycase.php").Skip(1));
        Assert.True(g.Log.Has("ОшибкаHTTP/1.1 500"));
        Assert.Equal("4 of 10", D.items[2].numberof.Text);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    public void A_target_of_nothing_is_ignored(string task)
    {
        var g = Restored(dailyrew: 4, task: task);
        // A target of zero or less is not taken over, so the 10 held by the controller stays in
        // force. From a count of 4, five openings reach 9 and pay nothing, and the sixth reaches
        // 10 and pays.
        Assert.Equal(10, D.CaseCount);
        OpenPaid(g, 5);
        Assert.Equal(1000, g.Settings.GetInt(Keys.Coins));
        OpenPaid(g, 1);
        Assert.Equal(1500, g.Settings.GetInt(Keys.Coins));
    }

    [Fact]
    public void An_opening_before_the_day_is_known_counts_and_is_paid_when_it_arrives()
    {
        // With replies held, the record is restored while the day is still unknown.
        var g = Restored(dailyrew: 9, before: t => t.Http.Hold = true);
        Assert.Equal("", D.daytoday);
        OpenPaid(g, 1);
        // The count reaches 10 but no coins move: payment waits until the day confirms that the
        // count belongs to today.
        Assert.Equal((10, 1000), (g.Settings.GetInt(Keys.Dailyrew), g.Settings.GetInt(Keys.Coins)));
        g.Http.Hold = false;
        g.Advance(0.1);
        Assert.Equal((-1, 1500), (g.Settings.GetInt(Keys.Dailyrew), g.Settings.GetInt(Keys.Coins)));
        Assert.Equal("2220000", Tiles());
    }

    [Fact]
    public void Openings_after_a_restore_are_not_zeroed_by_a_later_day_reply()
    {
        // The day-3 reply of the start-up arrives after the restore of a day-2 record and two openings.
        var g = TestGame.PastSignIn(before: t => t.Http.On("dailymoney.php", "500").On("dailycase.php", "10"));
        // One frame sends the start-up request. It is kept so that its reply can be delivered by
        // hand later, after the openings.
        g.Frame();
        var startupDay = g.Http.Last("day.php");
        g.Settings.SetString(Keys.SaveData, new SaveData { today = 2, dailyrew = 5, money = 1000 }.ToJson());
        SaveLoad.saveload.Loading();
        OpenPaid(g, 2);
        g.Http.Reply(startupDay, "3");
        g.Http.On("day.php", "3");
        g.Advance(0.2);
        // The 5 from day 2 is dropped and the two openings made since the restore are kept, so the
        // result is 2, neither 7 nor 0.
        Assert.Equal(2, g.Settings.GetInt(Keys.Dailyrew));
        Assert.Equal("2 of 10", D.items[2].numberof.Text);

        // Any later reply of the same day leaves the count alone.
        D.GetDayNow();
        g.Advance(0.2);
        Assert.Equal(2, g.Settings.GetInt(Keys.Dailyrew));
    }

    [Theory]
    [InlineData(2, -1, 1)] // yesterday's gift: today's first opening counts
    [InlineData(2, 6, 1)]  // yesterday's unfinished count is dropped, today's opening stays
    [InlineData(3, 4, 5)]  // the same day goes on
    [InlineData(3, -1, -1)] // today's gift is already paid
    public void An_opening_before_the_day_arrives_is_judged_on_the_day(int recordDay, int dailyrew, int after)
    {
        // The opening is made before the day arrives, so it has to be remembered apart from the
        // restored count. With day 3 in reply, a day-2 record of 6 gives 1, and a day-3 record of
        // 4 gives 5.
        var g = Restored(olday: recordDay, dailyrew: dailyrew, before: t => t.Http.Hold = true);
        OpenPaid(g, 1);
        g.Http.Hold = false;
        g.Advance(0.2);
        Assert.Equal(after, g.Settings.GetInt(Keys.Dailyrew));
    }

    [Fact]
    public void A_game_played_across_midnight_counts_on_the_new_day()
    {
        var g = Restored(dailyrew: 4);
        OpenPaid(g, 2);
        Assert.Equal(6, g.Settings.GetInt(Keys.Dailyrew));
        // Counted first, because the start-up has already asked for the day.
        var asked = g.Http.To("day.php").Count();

        // Opening the calendar asks again: still day 3.
        MainMenu.mainMenu.ShowDaily();
        g.Advance(0.2);
        Assert.Equal(asked + 1, g.Http.To("day.php").Count());
        Assert.Equal(6, g.Settings.GetInt(Keys.Dailyrew));

        // Ten minutes on, the backend's day has turned: the count starts again, and openings count on day 4.
        g.Http.On("day.php", "4");
        // Nothing is pressed here: the passing of the recheck interval alone makes the controller
        // ask again.
        g.Advance(DailyGiftController.DayRecheckSeconds);
        Assert.Equal("4", D.daytoday);
        Assert.Equal(0, g.Settings.GetInt(Keys.Dailyrew));
        OpenPaid(g, 1);
        Assert.Equal(1, g.Settings.GetInt(Keys.Dailyrew));
        // Day 3 shows as done although only 6 of its 10 openings were made, since days before
        // today show 2 whether or not their gift was earned.
        Assert.Equal("2221000", Tiles());
        Assert.Equal("1 of 10", D.items[3].numberof.Text);
        SaveLoad.saveload.Saving();
        // The new day is saved together with the count, so a later restore can tell which day the
        // count belongs to.
        Assert.Contains("\"dailyrew\":1,\"today\":4", g.Settings.GetString(Keys.SaveData));
    }

    [Fact]
    public void A_gift_paid_before_midnight_can_be_earned_again_the_next_day()
    {
        var g = Restored(dailyrew: 9);
        OpenPaid(g, 1);
        Assert.Equal((-1, 1500), (g.Settings.GetInt(Keys.Dailyrew), g.Settings.GetInt(Keys.Coins)));
        g.Http.On("day.php", "4");
        MainMenu.mainMenu.ShowDaily();
        g.Advance(0.2);
        // The new day clears the paid mark, and ten further openings earn a second 500: 1500 + 500
        // = 2000.
        OpenPaid(g, 10);
        Assert.Equal((-1, 2000), (g.Settings.GetInt(Keys.Dailyrew), g.Settings.GetInt(Keys.Coins)));
    }
}
