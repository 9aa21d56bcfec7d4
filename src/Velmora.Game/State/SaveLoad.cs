using System.Globalization;
using Velmora.Game.Daily;
using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Online;
using Velmora.Game.Progression;

namespace Velmora.Game.State;

/// <summary>
/// Save and restore of the player record. Holds no player data: the stored keys and the inventory
/// are the truth, <c>SaveData</c> is built from them and applied back to them.
/// </summary>
public sealed partial class SaveLoad(GameWorld world) : Controller(world)
{
    public static SaveLoad saveload = null!;


    // The record last written (or last read by the sign-in), kept until the next restore reads that very
    // text back: the store's rebuild after every change then skips parsing what it has just written, and
    // a restored reply is parsed once. A written record holds the live items; it is used only while the
    // writer finds them as they were written (else the text is read). It is used once.
    private readonly RecordWriter writer = new();
    private string? lastRecord;
    private string? knownText;
    private SaveData? knownData;
    /// <summary>The known record was written by a save (its items are the live ones), not read from a text.</summary>
    private bool knownSaved;
    /// <summary>The record this run's last save wrote: applying it again (the inventory's rebuild) restores nothing new.</summary>
    private string? lastSaved;

    /// <summary>Reads a record for the coming restore of that same text, which then does not read it again.</summary>
    public SaveData? Read(string text) => Remember(text, SaveData.FromJson(text));

    /// <summary>As <see cref="Read"/>, for a record already read from <paramref name="text"/> (on a worker).</summary>
    public SaveData? Remember(string text, SaveData? data)
    {
        (knownText, knownData, knownSaved) = data == null ? (null, null, false) : (text, data, false);
        return data;
    }

    /// <summary>
    /// The calendar's day as a number, or null until the backend has sent one (or while it is unreadable).
    /// While it is unknown a save carries the day of the restored record on, and the calendar keeps the
    /// restore's new-day rule until the day is known.
    /// </summary>
    public static int? CurrentDay =>
        int.TryParse(DailyGiftController.dailyGiftController.daytoday.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var d) ? d : null;

    // ---- save --------------------------------------------------------------------------------

    /// <summary>
    /// Builds the record from the stored keys and the inventory, stores it and starts the upload.
    /// <paramref name="thenOnDevice"/>: see <see cref="DBManager.BUTTONFOR"/>.
    /// </summary>
    public void Saving(Action? thenOnDevice = null)
    {
        var data = Build();
        SaveWeapon.saveWeapon.NoteFavourites();
        var json = writer.Write(data);
        // The record goes into the store in one write, after it is complete: a save leaves a whole record or none.
        Prefs.SetString(Keys.SaveData, json);
        (knownText, knownData, knownSaved) = (json, data, true);
        lastRecord = lastSaved = json;
        DBManager.dBManager.BUTTONFOR(thenOnDevice);
        Log("Saved");
    }

    /// <summary>Returns once every save so far is on the device.</summary>
    public void WaitForDevice() => DBManager.dBManager.FlushOutbox();

    /// <summary>The record as the stored keys and the inventory give it now; counts the saved items into WeapCount.</summary>
    private SaveData Build()
    {
        var data = new SaveData();
        int? weapCount = null;
        foreach (var w in SaveWeapon.saveWeapon.invitems)
        {
            // The live items themselves: the writer keeps what they were, and a restore of this record
            // takes them back only if none has changed since (otherwise it reads the text).
            if (!w.bought) data.shopList.Add(w);
            weapCount = data.shopList.Count;
        }
        // Counted before the profile refresh so the profile shows it; an empty inventory leaves it as it was.
        if (weapCount is { } n) Prefs.SetInt(Keys.WeapCount, n);
        data.promo = [.. MainMenu.mainMenu.promo];
        MainMenu.mainMenu.UpdateProfile();
        data.rank = Prefs.GetInt(Keys.Rank);
        data.exp = Prefs.GetInt(Keys.Exp);
        data.fortunetimedata = Prefs.GetString(Keys.FortuneTime);
        data.money = Prefs.GetInt(Keys.Coins);
        if (Prefs.HasKey(Keys.Roulette)) data.roulette = Prefs.GetInt(Keys.Roulette);
        data.weaps = Prefs.GetInt(Keys.WeapCount);
        data.cases = Prefs.GetInt(Keys.CaseCount);
        if (Prefs.HasKey(Keys.Lastrekl)) data.lastrekl = Prefs.GetInt(Keys.Lastrekl);
        data.name = Prefs.GetString(Keys.username);
        if (Prefs.HasKey(Keys.Like)) data.like = Prefs.GetInt(Keys.Like);
        var another = Prefs.GetString(Keys.AnotherName);
        if (another.Length > 0) data.name2 = another;
        data.dailyrew = Prefs.GetInt(Keys.Dailyrew);
        data.today = CurrentDay ?? Prefs.GetInt(Keys.olday);
        return data;
    }

    // ---- restore -----------------------------------------------------------------------------

    /// <summary>Restores the stored keys and the inventory from the stored record.</summary>
    public void Loading()
    {
        try { LoadStored(); }
        // The tiles an emptied inventory left for its rebuild are not kept past it, rebuilt or not.
        finally { SaveWeapon.saveWeapon.Content.ForgetDestroyed(); }
    }

    private void LoadStored()
    {
        var text = Prefs.GetString(Keys.SaveData);
        if (text.Length == 0)
        {
            RankManager.rankManager.autpan.Hide();
            Prefs.SetInt(Keys.Dailyrew, 0);
            DailyGiftController.dailyGiftController.GetDayNow();
            MainMenu.mainMenu.NameCheck();
            Prefs.SetInt(Keys.GoToTimer, 1);
            return;
        }

        // With tiles already there nothing of the record is applied: a text known to be a record
        // (the one this run wrote or read last) need not be read again only to find that out.
        var applies = SaveWeapon.saveWeapon.itemHolderList.Count == 0;
        var data = ReferenceEquals(text, knownText) && knownData != null && (!knownSaved || writer.Holds(knownData)) ? knownData
            : !applies && ReferenceEquals(text, lastRecord) ? null
            : SaveData.FromJson(text);
        (knownText, knownData) = (null, null);
        if (data == null && !ReferenceEquals(text, lastRecord))
        {
            Log("SaveData is not a player record; nothing restored");
            return;
        }
        lastRecord = text;

        if (!applies || data == null)
        {
            Log("COUNT NOT NULL");
            MainMenu.mainMenu.UpdateProfile();
            return;
        }
        Apply(data, ownSave: ReferenceEquals(text, lastSaved));
        MainMenu.mainMenu.UpdateProfile();
    }

    private void Apply(SaveData data, bool ownSave)
    {
        MainMenu.mainMenu.promo = data.promo;
        Prefs.SetInt(Keys.Rank, data.rank);
        Prefs.SetInt(Keys.Exp, data.exp);
        Prefs.SetInt(Keys.Coins, data.money);
        Prefs.SetString(Keys.FortuneTime, data.fortunetimedata);
        Prefs.SetInt(Keys.CaseCount, data.cases);
        Prefs.SetInt(Keys.WeapCount, data.weaps);
        // A record without a name (one made outside the game) keeps the name the sign-in gave, as a blank one does for the typed name.
        if (data.name.Length > 0) Prefs.SetString(Keys.username, data.name);
        Prefs.SetInt(Keys.Roulette, data.roulette);
        if (data.name2.Length > 0) Prefs.SetString(Keys.AnotherName, data.name2);
        Prefs.SetInt(Keys.Like, data.like);
        Prefs.SetInt(Keys.Lastrekl, data.lastrekl);
        Prefs.SetInt(Keys.olday, data.today);
        CheckFortune();

        Prefs.SetInt(Keys.Dailyrew, data.dailyrew);
        // The day's rule judges a record from the backend, not this run's own progress coming back.
        if (!ownSave) DailyGiftController.dailyGiftController.Restored(data.today, data.dailyrew);
        DailyGiftController.dailyGiftController.GetDayNow();

        var ranks = RankManager.rankManager;
        if (ranks.ranks.Find(data.rank.ToString(CultureInfo.InvariantCulture)) is { } emblem && ranks.rankim != null) ranks.rankim.Sprite = emblem;
        ranks.Levels();

        SaveWeapon.saveWeapon.Restore(data.shopList);
        MainMenu.mainMenu.WeapCount.Text = Prefs.GetInt(Keys.WeapCount).ToString(CultureInfo.InvariantCulture);
        Log("LOADED");
        SaveWeapon.saveWeapon.SortFunc2();
        MainMenu.mainMenu.UpdateProfile();
        HideInventoryUnlessOpen();
        Prefs.SetInt(Keys.GoToTimer, 1);
        RankManager.rankManager.autpan.Hide();
    }

    /// <summary>The daily progress after the new-day rule: 0 on another day unless it is -1 or 0.</summary>
    public static int NewDay(int recordDay, int? today, int dailyrew) =>
        today is { } t && recordDay != t && dailyrew != -1 && dailyrew != 0 ? 0 : dailyrew;

    /// <summary>Resets the rank (no save follows).</summary>
    public void delete()
    {
        Prefs.SetInt(Keys.Rank, 0);
        Prefs.SetInt(Keys.Exp, 0);
    }

    private static void CheckFortune() => MainMenu.mainMenu.StartCheckFortune();

    private static void HideInventoryUnlessOpen()
    {
        var menu = MainMenu.mainMenu;
        if (!menu.upinv.Active) menu.inventorypanel.Hide();
    }
}
