using System.Collections;
using System.Globalization;
using Velmora.Game.Fortune;
using Velmora.Game.Online;
using Velmora.Game.Platform;
using Velmora.Game.State;

namespace Velmora.Game.Menu;

/// <summary>The fortune wheel's menu side: its panel, and the check whether three hours have passed since the last spin.</summary>
public sealed partial class MainMenu
{
    public static readonly TimeSpan FortuneWait = TimeSpan.FromHours(3);

    /// <summary>The wheel-ready button and the wheel-waiting button with its text.</summary>
    public SceneObject fortunebut = null!, fortunebut2 = null!;
    public Label fortunebut2txt = null!;


    /// <summary>The menu's wheel button: the check, then the panel with the blocker.</summary>
    public void Fortune()
    {
        StartCheckFortune();
        Dialogs.Open(fortune);
    }

    public void FortuneOff() => Dialogs.Close(fortune);

    public void StartCheckFortune() => Scheduler.Start(CheckFortune());

    /// <summary>The backend's date-and-time text as the game reads it, in any culture.</summary>
    public static bool TryServerDate(string text, out DateTime at) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out at);

    /// <summary>The waiting message for the time since the last spin (under three hours).</summary>
    public static string WaitingId(TimeSpan elapsed) =>
        elapsed < TimeSpan.FromHours(1) ? "fortune3h" : elapsed < TimeSpan.FromHours(2) ? "fortune2h" : "fortune1h";

    /// <summary>
    /// The availability check, measured with the backend's clock: the waiting button with how long is
    /// left, or (three hours on, or never spun) the wheel ready when a video is.
    /// </summary>
    public IEnumerator CheckFortune()
    {
        // A spin being recorded (its prize restores the inventory, which starts this check) is waited for.
        while (FortuneWheel.fortuneWheel.Recording) yield return Wait.NextFrame;
        var last = Prefs.GetString(Keys.FortuneTime);
        if (last.Length > 0)
        {
            var request = DBManager.dBManager.Backend.Time();
            yield return Wait.For(request);
            if (request.Error != null || !TryServerDate(request.Text, out var now) || !TryServerDate(last, out var spun)) yield break;
            var elapsed = now - spun;
            if (elapsed < FortuneWait)
            {
                Waiting(WaitingId(elapsed));
                yield break;
            }
        }
        if (Prefs.GetInt(Keys.precache) != 0)
        {
            fortunebut.Show();
            fortunebut2.Hide();
            isfortune = true;
            // A video closed early hid the spin button; the wheel is due again, so it comes back.
            var wheel = FortuneWheel.fortuneWheel;
            if (!wheel.isSpin) wheel.spinbut.Show();
            ShowNote(SayOrSystem("fortuneReady"));
        }
        else Waiting("fortuneVideoWait");
    }

    private void Waiting(string id)
    {
        fortunebut.Hide();
        fortunebut2.Show();
        isfortune = false;
        fortunebut2txt.Text = SayOrSystem(id);
    }
}
