using System.Collections;
using Velmora.Game.Fortune;
using Velmora.Game.Platform;
using Velmora.Game.State;

namespace Velmora.Game.Menu;

/// <summary>The fortune wheel's menu side: its panel, and the check whether three hours have passed since the last spin.</summary>
public sealed partial class MainMenu
{
    /// <summary>When the wheel is due again, on this device's clock (the backend's wait carried over); null when not waiting.</summary>
    private DateTime? wheelDue;
    /// <summary>The wheel is due and waits only for a video to be ready.</summary>
    private bool wheelWantsVideo;

    /// <summary>The menu's wheel button: the check, then the panel with the blocker.</summary>
    public void Fortune()
    {
        StartCheckFortune();
        Dialogs.Open(fortune);
    }

    public void FortuneOff() => Dialogs.Close(fortune);

    public void StartCheckFortune() => Scheduler.Start(CheckFortune());

    /// <summary>
    /// The availability check, measured with the backend's clock: the waiting plate with how long is
    /// left, or (three hours on, or never spun) the wheel ready when a video is.
    /// </summary>
    public IEnumerator CheckFortune()
    {
        // A spin being recorded (its prize restores the inventory, which starts this check) is waited for.
        while (FortuneWheel.fortuneWheel.Recording) yield return Wait.NextFrame;
        var last = Prefs.GetString(Keys.FortuneTime);
        // A stored time no date reads from cannot hold the wheel back: it counts as never spun, and the next spin writes a good one.
        if (last.Length > 0 && !FortuneClock.TryServerDate(last, out _)) Log("The last wheel spin's time cannot be read: " + last);
        else if (last.Length > 0)
        {
            // Until the answer the plate says what is going on, not an old state.
            if (wheelDue == null && !fortunebut.Active) Waiting("fortuneChecking");
            var request = FortuneWheel.fortuneWheel.ServerTime();
            yield return Wait.For(request);
            FortuneClock.TryServerDate(last, out var spun);
            if (request.Error != null || !FortuneClock.TryServerDate(request.Text, out var now))
            {
                // A countdown or a ready wheel already shown stays true; otherwise the plate says what is missing.
                if (wheelDue == null && !fortunebut.Active) Waiting("fortuneNoClock");
                yield break;
            }
            var elapsed = now - spun;
            if (elapsed < FortuneClock.Wait)
            {
                WaitFor(FortuneClock.Wait - elapsed);
                yield break;
            }
        }
        WheelDue();
    }

    /// <summary>The wheel is due: ready when a video is, otherwise waiting for one (and ready as soon as it comes).</summary>
    private void WheelDue()
    {
        wheelDue = null;
        if (Prefs.GetInt(Keys.precache) != 0)
        {
            wheelWantsVideo = false;
            WheelClock.Text = "";
            fortunebut.Show();
            fortunebut2.Hide();
            isfortune = true;
            // A video closed early hid the spin button; the wheel is due again, so it comes back.
            var wheel = FortuneWheel.fortuneWheel;
            if (!wheel.isSpin) wheel.spinbut.Show();
            ShowNote(SayOrSystem("fortuneReady"));
        }
        else WheelWaitsForVideo();
    }

    /// <summary>Due, but no video is ready (none loaded yet, or the last one closed early).</summary>
    private void WheelWaitsForVideo()
    {
        Waiting("fortuneVideoWait");
        wheelWantsVideo = true;
        FortuneStep(0);
    }

    /// <summary>A spin has stopped: the next one is three hours away.</summary>
    public void WheelSpun() => WaitFor(FortuneClock.Wait);

    /// <summary>The waiting plate with a countdown to the next spin.</summary>
    private void WaitFor(TimeSpan left)
    {
        wheelDue = Platform.Clock.Now + left;
        Waiting(FortuneClock.WaitingId(FortuneClock.Wait - left));
        FortuneStep(0);
    }

    private void Waiting(string id)
    {
        wheelWantsVideo = false;
        fortunebut.Hide();
        fortunebut2.Show();
        isfortune = false;
        fortunebut2txt.Text = SayOrSystem(id);
        WheelClock.Text = "";
    }

    /// <summary>Once a frame: the plate's countdown runs, and the wheel comes up by itself once it is due and a video is ready.</summary>
    private void FortuneStep(float frameTime)
    {
        var now = Platform.Clock.Now;
        if (wheelDue is { } due)
        {
            var left = due - now;
            if (left > TimeSpan.Zero)
            {
                fortunebut2txt.Text = SayOrSystem(FortuneClock.WaitingId(FortuneClock.Wait - left));
                WheelClock.Text = SayOrSystem("fortuneNextIn", FortuneClock.ClockText(left));
                return;
            }
            WheelDue();
            return;
        }
        // Ready, but the video went to a free case or the cashback meanwhile: the wheel waits for the next one.
        if (isfortune && Prefs.GetInt(Keys.precache) == 0 && !FortuneWheel.fortuneWheel.isSpin)
        {
            WheelWaitsForVideo();
            return;
        }
        if (!wheelWantsVideo) return;
        if (Prefs.GetInt(Keys.precache) != 0)
        {
            WheelDue();
            return;
        }
        // The next video comes with the free-case offer: its countdown, while it runs.
        var video = timerEnd - now;
        WheelClock.Text = video > TimeSpan.Zero ? SayOrSystem("fortuneVideoIn", FortuneClock.ClockText(video)) : "";
    }
}
