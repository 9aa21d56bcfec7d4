using Velmora.Game.Online;
using Velmora.Game.Platform;

namespace Velmora.Game.Daily;

/// <summary>
/// The daily gift calendar: a task of opening a number of cases in a day, paid once with a coin gift.
/// The day number, the gift and the task come from the backend; the progress lives in the stored
/// keys Dailyrew (−1 once paid) and olday (the day of the last save before this start).
/// </summary>
public sealed partial class DailyGiftController(GameWorld world) : Controller(world)
{
    public static DailyGiftController dailyGiftController = null!;

    /// <summary>The day tiles, Monday first (set by the screen builder).</summary>
    public List<DailyGiftItem> items = [];
    /// <summary>The current day number as the backend sent it; empty until its first reply.</summary>
    public string daytoday = "";
    /// <summary>The gift and the task; these start values hold until the backend has answered.</summary>
    public int MoneyCount = 500, CaseCount = 10;
    /// <summary>A gift has been paid during this run.</summary>
    public bool CanUserGetGift;
    public string IZ = " of ";
    public Rgba nameday = Rgba.Hex("#f2a93b");
    public Rgba OtherDay = Rgba.Hex("#8b97a8");
    public Label? InfoCase;

    /// <summary>How often a running game asks the day again, so a game played across midnight counts on the new day.</summary>
    public const float DayRecheckSeconds = 600f;

    // A paid opening before the day is known is counted and checked again once it arrives.
    private bool checkPending;
    /// <summary>The day the stored progress belongs to, once known.</summary>
    private int? progressDay;
    /// <summary>A restore made while the day was unknown: its day and count wait for the day, with the openings since.</summary>
    private (int Day, int Dailyrew)? restoredUnjudged;
    private int openedSinceRestore;
    private Routine? asking;

    private static Backend Server => DBManager.dBManager.Backend;
}
