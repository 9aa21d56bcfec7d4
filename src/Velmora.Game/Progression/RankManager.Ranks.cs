/*
 * Turns stored experience into promotions and keeps the profile's rank name, emblem and progress
 * bar in step with them. Awake copies the configured achievement ids into fields and registers the
 * per-frame refresh. Levels makes the promotion: it stores the new rank and leftover experience,
 * then shows the notice and reports the achievement. Rank and experience live in Prefs, where
 * Levels, UpdateName and Progress read them afresh.
 */
using System.Globalization;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.State;

namespace Velmora.Game.Progression;

/// <summary>The rank: achievements' ids, the level from experience, and the profile's rank line.</summary>
public sealed partial class RankManager
{
    public override void Awake()
    {
        var ids = Platform.Config.AchievementIds;
        // A configured list shorter than 17 ids leaves the remaining fields empty instead of
        // throwing.
        string Id(int i) => i < ids.Count ? ids[i] : "";
        (achiv1, achiv2, achiv3, achiv4, achiv5, achiv6, achiv7, achiv8, achiv9) =
            (Id(0), Id(1), Id(2), Id(3), Id(4), Id(5), Id(6), Id(7), Id(8));
        (achiv10, achiv11, achiv12, achiv13, achiv14, achiv15, achiv16, achiv17) =
            (Id(9), Id(10), Id(11), Id(12), Id(13), Id(14), Id(15), Id(16));
        Scheduler.OnFrame(_ => Progress());
        SignInAwake();
    }

    public override void Start() => SignInStart();

    /// <summary>
    /// The id for rank n sits at index n - 2 of the configured list, so rank 18 gives achiv17 from
    /// ids[16]; ranks outside 2 to 18 give an empty id.
    /// </summary>
    public string AchievementFor(int newRank) => newRank switch
    {
        2 => achiv1, 3 => achiv2, 4 => achiv3, 5 => achiv4, 6 => achiv5, 7 => achiv6, 8 => achiv7, 9 => achiv8,
        10 => achiv9, 11 => achiv10, 12 => achiv11, 13 => achiv12, 14 => achiv13, 15 => achiv14, 16 => achiv15,
        17 => achiv16, 18 => achiv17, _ => "",
    };

    /// <summary>The promotion check: at most one rank per call.</summary>
    public void Levels()
    {
        if (Prefs.GetInt(Keys.Rank) == 0) Prefs.SetInt(Keys.Rank, 1);
        var r = Prefs.GetInt(Keys.Rank);
        var x = Prefs.GetInt(Keys.Exp);
        var threshold = RankLadder.Threshold(r);
        if (threshold > 0 && x >= threshold)
        {
            // Experience counts from the start of the current rank, so only the surplus carries
            // over: 130 against a threshold of 100 leaves 30.
            raznica = x - threshold;
            Prefs.SetInt(Keys.Rank, r + 1);
            Prefs.SetInt(Keys.Exp, raznica);
            var emblem = ranks.Find((r + 1).ToString(CultureInfo.InvariantCulture));
            if (emblem != null && rankim != null) rankim.Sprite = emblem;
            // The new rank must already be stored, because the notice takes its name from Prefs.
            NoteRank();
            GetTheAchiv(AchievementFor(r + 1));
        }
        UpdateName();
    }

    /// <summary>Shows the stored rank's name.</summary>
    public void UpdateName()
    {
        var r = Prefs.GetInt(Keys.Rank);
        if (r is >= 1 and <= 18 && rank != null) rank.Text = RankName(r);
    }

    /// <summary>The promotion notice.</summary>
    public void NoteRank()
    {
        UpdateName();
        var menu = MainMenu.mainMenu;
        if (Say("rankUp") is { } prefix && menu.notetxt2 != null) menu.notetxt2.Text = prefix + (rank?.Text ?? "") + "!";
        Scheduler.Start(menu.NoteAppLvl());
    }

    /// <summary>The per-frame refresh of the bar and its percentage.</summary>
    public void Progress()
    {
        var r = Prefs.GetInt(Keys.Rank);
        var fill = RankLadder.Fraction(r, Prefs.GetInt(Keys.Exp));
        if (progressim != null) progressim.FillAmount = fill;
        var text = r == 0 ? "0%" : RankLadder.Percent(progressim?.FillAmount ?? fill);
        // Runs every frame, so the label is written only when its text changes.
        if (process != null && process.Text != text) process.Text = text;
    }
}
