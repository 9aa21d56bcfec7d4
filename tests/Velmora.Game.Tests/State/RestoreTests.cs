/*
 * Checks what SaveLoad does with the record text held under Keys.SaveData: Saving writes it from
 * the live state, and Loading brings keys, items and tiles back from it. Loading applies a record
 * only while there are no tiles and only if the text can be read; with no record it sets up a new
 * player. Entry, Give, Restore and Store come from ItemsFixture, and SaveLoad.saveload and Store
 * are static, so they serve the game built last.
 */
using Velmora.Game.Items;
using Velmora.Game.State;
using Velmora.Game.Testing;
using static Velmora.Game.Tests.Items.ItemsFixture;

namespace Velmora.Game.Tests.State;

public class RestoreTests
{
    [Fact]
    public void A_restart_with_the_saved_record_restores_keys_and_items_in_order()
    {
        var a = new TestGame();
        var (blue, red) = (Entry("blue"), Entry("red"));
        Give(blue.SpriteName, 1);
        Give(red.SpriteName, 1, stat: true);
        a.Settings.SetInt(Keys.Coins, 1234);
        a.Settings.SetString(Keys.AnotherName, "Nova");
        a.Settings.SetInt(Keys.CaseCount, 9);
        a.World.Menu.promo = [new promolist(1, "WINTER")];
        SaveLoad.saveload.Saving();
        // Only this text passes to the second game. It is taken before b is built, because the
        // static objects belong to b from then on.
        var record = a.Settings.GetString(Keys.SaveData);

        var b = new TestGame();
        b.Settings.SetString(Keys.SaveData, record);
        SaveLoad.saveload.Loading();
        Assert.Equal(1234, b.Settings.GetInt(Keys.Coins));
        Assert.Equal("Nova", b.Settings.GetString(Keys.AnotherName));
        Assert.Equal(9, b.Settings.GetInt(Keys.CaseCount));
        Assert.Equal([(1, "WINTER")], b.World.Menu.promo.Select(p => (p.boolean, p.name)));
        Assert.Equal(2, b.Settings.GetInt(Keys.WeapCount));
        Assert.Equal(1, b.Settings.GetInt(Keys.GoToTimer));
        Assert.Equal([blue.SpriteName, red.SpriteName], Store.invitems.Select(w => w.SpriteName));
        var tile = Store.itemHolderList[1];
        // The doubled StatTrack price is part of the saved item and is restored as it stands, not
        // doubled again.
        Assert.Equal((2 * red.knifePrice).ToString(), tile.itemPrice);
        Assert.Equal(("StatTrack*", "StatTrack*", "red"), (tile.itemStat, tile.itemStat2, tile.Tag));
        Assert.Equal("Sprites/red", tile.itemImage);
        // Loading leaves the stored text as it was, so a restart alone never alters the record.
        Assert.Equal(record, b.Settings.GetString(Keys.SaveData));
    }

    [Fact]
    public void Restored_items_are_renumbered_and_unknown_pictures_dropped()
    {
        var g = new TestGame();
        var k = Entry("aqua");
        // The saved numbers 40, 41 and 12 are deliberately out of order. The items keep their
        // saved order and become 0 and 1, and the one without a picture leaves no gap.
        Restore(g,
            new InvWeapon(k.SpriteName, 40, k.type, k.weapName, 7, false),
            new InvWeapon("no_such_picture", 41, "blue", "Ghost", 50, false),
            new InvWeapon(k.SpriteName, 12, k.type, k.weapName, 9, false));
        Assert.Equal([0, 1], Store.invitems.Select(w => w.knifeID));
        Assert.Equal([0, 1], Store.itemHolderList.Select(t => t.itemID));
        Assert.Equal(["7", "9"], Store.itemHolderList.Select(t => t.itemPrice));
        Assert.Equal(3, g.Settings.GetInt(Keys.WeapCount)); // counted from the record, as restored
    }

    [Fact]
    public void A_rebuild_shows_what_was_saved_not_later_changes_to_the_live_items()
    {
        var g = new TestGame();
        var k = Entry("pink");
        Give(k.SpriteName, 2);
        SaveLoad.saveload.Saving();
        Store.invitems[0].knifePrice = 1;
        Store.invitems[1].bought = true;
        // Both lists are emptied so that what follows can only come from the record. The changed
        // price and the bought flag were set after saving and must be gone.
        Store.itemHolderList.Clear(); Store.invitems.Clear();
        Store.Destroychild();
        Assert.Equal([k.knifePrice, k.knifePrice], Store.invitems.Select(w => w.knifePrice));
        Assert.Equal(SaveData.FromJson(g.Settings.GetString(Keys.SaveData))!.ToJson(), g.Settings.GetString(Keys.SaveData));
    }

    [Fact]
    public void Text_that_is_not_a_record_changes_nothing()
    {
        var g = new TestGame();
        Give(Entry("blue").SpriteName, 1);
        g.Settings.SetInt(Keys.Coins, 50);
        // Each key is read both as a number and as text, since its kind is not known here; the
        // snapshot catches a change in either.
        var keys = g.Settings.Keys.ToDictionary(k => k, k => (g.Settings.GetInt(k), g.Settings.GetString(k)));
        // With tiles present Loading would refuse any record, and the test would pass for the
        // wrong reason.
        Store.itemHolderList.Clear(); Store.invitems.Clear(); Store.Content.DestroyChildren();
        g.Settings.SetString(Keys.SaveData, "<html>error</html>");
        // The one expected difference is the test's own write; read as a number, this text gives
        // 0.
        keys[Keys.SaveData] = (0, "<html>error</html>");
        SaveLoad.saveload.Loading();
        Assert.Empty(Store.itemHolderList);
        Assert.Equal(keys, g.Settings.Keys.ToDictionary(k => k, k => (g.Settings.GetInt(k), g.Settings.GetString(k))));
    }

    [Fact]
    public void A_record_arriving_after_tiles_exist_is_not_applied()
    {
        var g = new TestGame();
        Give(Entry("blue").SpriteName, 1);
        // A perfectly readable record, so only the tile that already exists can be the reason it
        // is turned away.
        var other = new SaveData { money = 999, rank = 5 };
        g.Settings.SetString(Keys.SaveData, other.ToJson());
        SaveLoad.saveload.Loading();
        Assert.True(g.Log.Has("COUNT NOT NULL"));
        Assert.Equal(0, g.Settings.GetInt(Keys.Coins));
        Assert.Single(Store.itemHolderList);
    }

    [Fact]
    public void No_record_starts_a_new_player()
    {
        var g = new TestGame();
        // A leftover from before, which a new player must not inherit.
        g.Settings.SetInt(Keys.Dailyrew, 3);
        SaveLoad.saveload.Loading();
        Assert.Equal(0, g.Settings.GetInt(Keys.Dailyrew));
        Assert.Equal(1, g.Settings.GetInt(Keys.GoToTimer));
        Assert.Empty(Store.itemHolderList);
    }

    [Fact]
    public void A_player_without_a_typed_name_keeps_the_account_name()
    {
        var g = new TestGame();
        g.Settings.SetString(Keys.username, "Your name");
        Restore(g); // a record that carries no name at all, as one made outside the game may
        // HasKey tells a missing name from a stored empty one; an empty name in the record must
        // not create the key.
        Assert.False(g.Settings.HasKey(Keys.AnotherName));
        Assert.Equal("Your name", g.Settings.GetString(Keys.username));
        g.World.Menu.NameCheck();
        Assert.Equal("Your name", g.World.Menu.playername.Text);
    }

    /// <summary>
    /// A known day other than the record's sets the daily count to 0, so 5 becomes 0 on day 13. A
    /// count of -1 stays -1 even then, and spaces around the number do not matter.
    /// </summary>
    [Theory]
    [InlineData(12, "13", 5, 0)]
    [InlineData(12, "13", -1, -1)]
    [InlineData(12, "12", 5, 5)]
    [InlineData(12, " 13 ", 5, 0)]
    [InlineData(12, null, 5, 5)]   // day not known yet: nothing is reset
    [InlineData(12, "soon", 5, 5)] // unreadable day: as unknown
    public void New_day_rule(int recordDay, string? today, int dailyrew, int expected)
    {
        var g = new TestGame();
        Velmora.Game.Daily.DailyGiftController.dailyGiftController.daytoday = today ?? "";
        g.Settings.SetString(Keys.SaveData, new SaveData { today = recordDay, dailyrew = dailyrew }.ToJson());
        SaveLoad.saveload.Loading();
        Assert.Equal(expected, g.Settings.GetInt(Keys.Dailyrew));
        // Loading stores the day of the record, not today's, in all rows.
        Assert.Equal(recordDay, g.Settings.GetInt(Keys.olday));
    }

    /// <summary>
    /// Without a readable day the save repeats the 12 kept under olday; writing 0 instead would
    /// look like a new day at the next load.
    /// </summary>
    [Theory]
    [InlineData(null, 12)]
    [InlineData("x", 12)]
    [InlineData("13", 13)]
    public void A_save_carries_the_record_day_on_while_the_day_is_unknown(string? today, int saved)
    {
        var g = new TestGame();
        g.Settings.SetInt(Keys.olday, 12);
        Velmora.Game.Daily.DailyGiftController.dailyGiftController.daytoday = today ?? "";
        SaveLoad.saveload.Saving();
        Assert.Equal(saved, SaveData.FromJson(g.Settings.GetString(Keys.SaveData))!.today);
    }

    [Fact]
    public void Delete_resets_only_the_rank()
    {
        var g = new TestGame();
        g.Settings.SetInt(Keys.Rank, 7); g.Settings.SetInt(Keys.Exp, 70); g.Settings.SetInt(Keys.Coins, 5);
        SaveLoad.saveload.delete();
        // Rank and experience both go back to 0 while the coins stay, and no record is written by
        // it.
        Assert.Equal((0, 0, 5), (g.Settings.GetInt(Keys.Rank), g.Settings.GetInt(Keys.Exp), g.Settings.GetInt(Keys.Coins)));
        Assert.False(g.Settings.HasKey(Keys.SaveData));
    }
}
