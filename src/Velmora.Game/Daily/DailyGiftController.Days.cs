using System.Collections;
using System.Globalization;
using Velmora.Game.I18n;
using Velmora.Game.Menu;
using Velmora.Game.Online;
using Velmora.Game.Platform;
using Velmora.Game.State;

namespace Velmora.Game.Daily;

/// <summary>The day, the gift and the task: asked of the backend, counted and paid.</summary>
public sealed partial class DailyGiftController
{
    // The day may have turned since it was last asked: the calendar asks again each time it opens.
    public override void Awake() => MainMenu.mainMenu.DailyShown += Refresh;

    public override void Start()
    {
        foreach (var item in items) item.Start();
        Scheduler.Start(Day(null));
        Scheduler.Start(AskEveryFewMinutes());
    }

    private IEnumerator AskEveryFewMinutes()
    {
        while (true)
        {
            yield return Wait.Seconds(DayRecheckSeconds);
            Refresh();
        }
    }

    /// <summary>The day number, alone (start-up) or followed by the gift and the task.</summary>
    private IEnumerator Day(Action? then)
    {
        var day = Server.Day();
        yield return Wait.For(day);
        if (day.Error != null) { Log(Backend.ErrorLine(day)); yield break; }
        daytoday = day.Text;
        if (SaveLoad.CurrentDay is { } today)
        {
            if (restoredUnjudged is { } r) StartDay(r.Day, r.Dailyrew, today, openedSinceRestore);
            else if (progressDay is { } was && was != today)
            {
                // Midnight passed on the backend's clock: the progress so far is another day's, as a load would find it.
                Log("new day " + Dec(today));
                CanUserGetGift = false;
                Prefs.SetInt(Keys.olday, was);
                StartDay(was, Prefs.GetInt(Keys.Dailyrew), today, 0);
            }
            progressDay = today;
        }
        if (checkPending) CheckRew();
        then?.Invoke();
    }

    /// <summary>The request chain after a restore: day, gift, task, then the tiles. An error stops it.</summary>
    public void GetDayNow() => asking = Scheduler.Start(Day(() => asking = Scheduler.Start(GiftAndTask())));

    /// <summary>The day, gift and task asked again (the calendar opens, the periodic ask), unless they are being asked now.</summary>
    public void Refresh()
    {
        if (asking is { IsDone: false }) return;
        GetDayNow();
    }

    /// <summary>
    /// The restore's new-day rule, for the record's day and count: applied now when the day is known,
    /// else once it arrives, to the restored count alone, so openings made meanwhile still count.
    /// </summary>
    public void Restored(int recordDay, int dailyrew)
    {
        restoredUnjudged = null;
        openedSinceRestore = 0;
        if (SaveLoad.CurrentDay is { } today) StartDay(recordDay, dailyrew, today, 0);
        else restoredUnjudged = (recordDay, dailyrew);
    }

    /// <summary>
    /// The last run had counted <paramref name="count"/> openings on <paramref name="day"/>, and the restored
    /// record may have been saved before the last of them: the count of that day is brought up to it (never
    /// down), on today only, or on the restored count still waiting for the day.
    /// </summary>
    public void CountedBefore(int day, int count)
    {
        if (restoredUnjudged is { } r)
        {
            if (r.Day != day || r.Dailyrew < 0 || r.Dailyrew >= count) return;
            restoredUnjudged = (day, count);
            Prefs.SetInt(Keys.Dailyrew, count);
            return;
        }
        var done = Prefs.GetInt(Keys.Dailyrew);
        if (progressDay != day || done < 0 || done >= count) return;
        Prefs.SetInt(Keys.Dailyrew, count);
        CheckRew();
    }

    /// <summary>The progress of <paramref name="recordDay"/> carried into <paramref name="today"/>, plus openings not yet judged.</summary>
    private void StartDay(int recordDay, int dailyrew, int today, int opened)
    {
        restoredUnjudged = null;
        progressDay = today;
        var progress = SaveLoad.NewDay(recordDay, today, dailyrew);
        if (progress != dailyrew) Log("kek");
        // A gift of an earlier day with openings since: the new day began with the first of them.
        if (progress < 0 && opened > 0 && recordDay != today && !CanUserGetGift) progress = 0;
        if (progress >= 0) progress += opened;
        Prefs.SetInt(Keys.Dailyrew, progress);
    }

    /// <summary>A paid opening: one more toward today's task, until the gift is paid.</summary>
    public void CountOpening()
    {
        if (restoredUnjudged != null)
        {
            openedSinceRestore++;
            checkPending = true;
        }
        var count = Prefs.GetInt(Keys.Dailyrew);
        if (count < 0 && SaveLoad.CurrentDay is { } today && Prefs.GetInt(Keys.olday) != today && !CanUserGetGift)
        {
            // A gift of an earlier day that no tile pass has turned back yet: today begins with this opening.
            Log("nekek");
            count = 0;
        }
        else if (count < 0) return;
        Prefs.SetInt(Keys.Dailyrew, count + 1);
        Log("PLUS ONE" + Dec(count + 1));
        CheckRew();
    }

    private IEnumerator GiftAndTask()
    {
        var money = Server.DailyMoney();
        yield return Wait.For(money);
        if (money.Error != null) { Log(Backend.ErrorLine(money)); yield break; }
        if (!Backend.TryInt(money.Text, out var gift)) yield break;
        MoneyCount = gift;

        var cases = Server.DailyCase();
        yield return Wait.For(cases);
        if (cases.Error != null) { Log(Backend.ErrorLine(cases)); yield break; }
        if (!Backend.TryInt(cases.Text, out var task)) yield break;
        // A target of nothing would make every opening "done": the last sensible one stays.
        if (task > 0) CaseCount = task;
        ShowTask();
        SetInfos();
    }

    private void ShowTask()
    {
        if (InfoCase != null) UiText.For("dailyTask", Dec(CaseCount)).Into(InfoCase);
    }


    private static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);


    /// <summary>An opening has just been counted: the gift is paid when the task is reached.</summary>
    public void CheckRew()
    {
        if (SaveLoad.CurrentDay is null)
        {
            checkPending = true;
            return;
        }
        checkPending = false;
        if (Prefs.GetInt(Keys.Dailyrew) >= CaseCount)
        {
            Prefs.SetInt(Keys.Dailyrew, -1);
            Wallet.Earn(MoneyCount);
            MainMenu.mainMenu.ShowLevelNote(SayOrSystem("dailyGift") + Dec(MoneyCount) + "!");
            CanUserGetGift = true;
            SaveLoad.saveload.Saving();
        }
        SetInfos();
    }

    /// <summary>Recomputes every tile from the day number and the stored progress.</summary>
    public void SetInfos()
    {
        TranslateIZ();
        if (SaveLoad.CurrentDay is not { } today) return;
        var old = Prefs.GetInt(Keys.olday);
        var target = CaseCount;
        var done = Prefs.GetInt(Keys.Dailyrew);
        foreach (var item in items)
        {
            int status;
            if (item.id == today && old != today && done < 0 && !CanUserGetGift)
            {
                Log("nekek");
                Prefs.SetInt(Keys.Dailyrew, 0);
                status = Today(item, target);
            }
            // Paid in this run: today's tile is done at once.
            else if (item.id == today && done == -1 && (old == today || CanUserGetGift)) status = 2;
            else if (item.id == today) status = Today(item, target);
            else if (item.id > today) status = old == item.id && (done >= target || done == -1) ? 2 : 0;
            else status = 2;
            item.day.Color = item.id == today ? nameday : OtherDay;
            item.SetInfo(this, status);
        }
    }

    private int Today(DailyGiftItem item, int target)
    {
        var done = Prefs.GetInt(Keys.Dailyrew);
        item.progress.FillAmount = Math.Clamp(1f / target * done, 0f, 1f);
        shownCount = (item.numberof, done, target);
        WriteCount();
        return 1;
    }

    // The count last put on today's tile, so a change of language can write it again.
    private (Label Label, int Done, int Target)? shownCount;

    private void WriteCount()
    {
        if (shownCount is { } c) c.Label.Text = Dec(c.Done) + IZ + Dec(c.Target);
    }

    public void TranslateIZ() => IZ = SayOrSystem("dailyOf");

    /// <summary>The language has changed: today's count is written again with the new " of ".</summary>
    public void Relabelled()
    {
        TranslateIZ();
        WriteCount();
    }
}
