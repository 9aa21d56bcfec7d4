using Velmora.Game.Cases;
using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.State;
using Velmora.Game.Testing;
using static Velmora.Game.Tests.Cases.CaseFixture;
using Velmora.Protocol;

namespace Velmora.Game.Tests.Cases;

/// <summary>The drawn drop kept on the device until Keep or Sell, and given back after a run that ended first.</summary>
public class JournalTests
{
    private static List<InvWeapon> Items => SaveWeapon.saveWeapon.invitems;

    /// <summary>Pays case 8 (2000 coins) with a scripted strip and confirms, the backend's day being <paramref name="day"/> (none by default).</summary>
    private static TestGame Opened(string? day = null)
    {
        var g = TestGame.PastSignIn(before: t => { if (day != null) t.Http.On(Routes.Day, day); });
        g.Settings.SetInt(Keys.Coins, 2000);
        g.World.Menu.caseandshop();
        g.Press("case8").Press("opencasebut8");
        Script(g, 3.1f, k => k * 13 % 1000);
        g.Press("podtvok");
        return g;
    }

    [Theory]
    [InlineData("savebttn")]
    [InlineData("sellbttn")]
    public void From_the_filled_strip_until_keep_or_sell_the_device_holds_the_drop_the_strip_stops_on(string button)
    {
        var g = Opened();
        var written = DropJournal.Read(g.Files);
        Assert.NotNull(written);
        Assert.Equal((8, 2000, 1), (written.Case, written.Charge, written.Cases));

        RunToDrop(g);
        var drop = Cs.hit2!;
        Assert.Equal(written with { Item = CaseScript.PictureOf(drop), StatTrack = drop.Children.Count > 2 }, written);
        Assert.Equal(written, DropJournal.Read(g.Files));

        g.Press(button);
        Assert.Null(DropJournal.Read(g.Files));
        // The player record stays as it was: no trace of the journal in it.
        Assert.DoesNotContain("charge", g.Settings.GetString(Keys.SaveData));
    }

    [Theory]
    [InlineData(2.0)]  // mid-strip
    [InlineData(20.0)] // on the drop card
    public void A_run_that_ends_before_keep_or_sell_gives_the_drop_to_the_next_start(double seconds)
    {
        var a = Opened();
        a.Advance(seconds);
        var expected = DropJournal.Read(a.Files)!;
        var record = a.Settings.GetString(Keys.SaveData);
        Assert.DoesNotContain(Items, i => i.SpriteName == expected.Item);

        // The next start on the same device signs in and restores the record the last run saved (paid, not yet counted).
        var b = new Online.OnlineGame(files: a.Files);
        b.SignInWithDevice(record);

        var kept = Assert.Single(Items, i => i.SpriteName == expected.Item);
        Assert.Equal(expected.StatTrack, kept.stattrack);
        Assert.Equal(0, b.Settings.GetInt(Keys.Coins));
        Assert.Equal(1, b.Settings.GetInt(Keys.CaseCount));
        Assert.Equal("Kept from your last game: " + kept.weapName, MainMenu.mainMenu.notetxt!.Text);
        Assert.Null(DropJournal.Read(b.Game.Files));
        Assert.Contains(SaveData.FromJson(b.Settings.GetString(Keys.SaveData))!.shopList, i => i.SpriteName == expected.Item);
        // The history has the opening too, as kept, with what the last run paid.
        var opening = Assert.Single(b.Game.World.History.Pending, e => e.Kind == HistoryKind.Open);
        Assert.Equal((8, expected.Item, 2000L, "kept"), (opening.Case, opening.Item, opening.Charged, opening.Outcome));

        // Given once: a later start with that record adds nothing more.
        var c = new Online.OnlineGame(files: b.Game.Files);
        c.SignInWithDevice(b.Settings.GetString(Keys.SaveData));
        Assert.Single(Items, i => i.SpriteName == expected.Item);
    }

    [Theory]
    [InlineData("5", 2)] // the same day: the opening counts toward the task again
    [InlineData("6", 0)] // the next day: it counted toward the last day's task, which is over
    public void An_opening_the_last_run_could_not_finish_counts_toward_the_task_of_its_own_day(string dayNow, int count)
    {
        // The first opening is kept (and brings a medal, whose save holds its count); the second is paid and left mid-strip.
        var a = Opened(day: "5");
        RunToDrop(a);
        a.Press("savebttn");
        a.World.Dialogs.Close(MainMenu.mainMenu.fivestar);
        a.Settings.SetInt(Keys.Coins, 2000);
        a.Press("case8").Press("opencasebut8");
        Script(a, 3.1f, k => k * 17 % 1000);
        a.Press("podtvok").Advance(2.0);
        var record = a.Settings.GetString(Keys.SaveData);
        Assert.Equal((2, 1), (a.Settings.GetInt(Keys.Dailyrew), SaveData.FromJson(record)!.dailyrew));

        var b = new Online.OnlineGame(before: o => o.Http.On(Routes.Day, dayNow), files: a.Files);
        b.SignInWithDevice(record);
        Assert.Equal(count, b.Settings.GetInt(Keys.Dailyrew));
        Assert.Equal(count, SaveData.FromJson(b.Settings.GetString(Keys.SaveData))!.dailyrew);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("{\"case\":3,\"item\":\"\",\"statTrack\":false,\"charge\":200,\"cases\":1}")]
    public void A_journal_that_is_no_entry_gives_nothing(string text)
    {
        var files = new Velmora.Game.Platform.MemoryFolder();
        files.Replace(DropJournal.FileName, text);
        var g = new Online.OnlineGame(files: files);
        g.SignInWithDevice(new SaveData { money = 5 }.ToJson());
        Assert.Empty(Items);
        Assert.Equal(5, g.Settings.GetInt(Keys.Coins));
    }
}
