using System.Collections;
using System.Globalization;
using Velmora.Game.Cases;
using Velmora.Game.Platform;
using Velmora.Game.State;

namespace Velmora.Game.Menu;

/// <summary>
/// The free-case offer: a 90-second countdown on the case list, then five reward buttons once a
/// video is ready. A finished video pays a free opening, the roulette's cashback or a wheel spin:
/// each is its screen's <see cref="IVideoReward"/>, decided when the reward arrives.
/// </summary>
public sealed partial class MainMenu
{
    public const float OfferSeconds = 90;
    /// <summary>Within this many seconds of the countdown's end, <see cref="Keys.cache2"/> is set.</summary>
    public const double NearEndSeconds = 70;
    /// <summary>The code of a video that is not for a case (the roulette's cashback, the wheel's spin).</summary>
    public const int NotACase = 55;

    /// <summary>The offer interval; set back to 90 every time it is used.</summary>
    public float timer = OfferSeconds;
    /// <summary>When the current countdown ends; the minimum date is a countdown already run out.</summary>
    public DateTime timerEnd = DateTime.MinValue;
    /// <summary>The reward buttons are showing (the roulette offers its cashback only then).</summary>
    public bool readyvid;
    /// <summary>The countdown has run out and the offer waits for the SDK to have a video.</summary>
    public bool reklamİzleyebilir;
    /// <summary>A finished video is to start a wheel spin.</summary>
    public bool isfortune;
    /// <summary>The last video asked for was a reward button's: only such a video opens a case.</summary>
    private bool videoForCase;

    public SceneObject rewardbut1 = null!, rewardbut2 = null!, rewardbut3 = null!, rewardbut4 = null!, rewardbut5 = null!;
    public Label timeto1 = null!, timeto2 = null!, timeto3 = null!, timeto4 = null!, timeto5 = null!;

    private SceneObject[] RewardButtons => [rewardbut1, rewardbut2, rewardbut3, rewardbut4, rewardbut5];
    private Label[] Countdowns => [timeto1, timeto2, timeto3, timeto4, timeto5];

    /// <summary>The round-trip text <see cref="Keys.LastRewardAd"/> is written in, whatever the culture.</summary>
    public static string DateText(DateTime at) => at.ToString("O", CultureInfo.InvariantCulture);

    public static bool TryDate(string text, out DateTime at) =>
        DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out at);

    private void ShowRewardButtons(bool show)
    {
        foreach (var b in RewardButtons) b.SetActive(show);
    }

    /// <summary>The countdown starts again: it ends <see cref="timer"/> seconds from now.</summary>
    private void RestartCountdown()
    {
        timerEnd = Platform.Clock.Now.AddSeconds(timer);
        timer = OfferSeconds;
    }

    /// <summary>The countdown label's text for the time left: the prefix and mm:ss, or the waiting text once it has run out.</summary>
    public string CountdownText(TimeSpan left) =>
        left.TotalSeconds <= 0 ? SayOrSystem("videoWait")
            : SayOrSystem("freeOpenIn") + left.Minutes.ToString("D2", CultureInfo.InvariantCulture) + ":"
              + left.Seconds.ToString("D2", CultureInfo.InvariantCulture);

    /// <summary>Once a frame: the video becoming ready, the reward buttons, the countdown.</summary>
    private void OfferStep(float frameTime)
    {
        if (reklamİzleyebilir && adsManager.instance.reklamYüklemesiTamamlandı && Prefs.GetInt(Keys.precache) != 1) onRewardedVideoLoaded();
        if (Prefs.GetInt(Keys.GoToTimer) != 1) return;
        if (Prefs.GetInt(Keys.precache) == 1)
        {
            ShowRewardButtons(true);
            readyvid = true;
            return;
        }
        moneytxt.Text = Dec(Wallet.Coins);
        var left = timerEnd - Platform.Clock.Now;
        if (left.TotalSeconds <= NearEndSeconds && Prefs.GetInt(Keys.cache2) != 1) Prefs.SetInt(Keys.cache2, 1);
        if (left.TotalSeconds <= 0) reklamİzleyebilir = true;
        var text = CountdownText(left);
        foreach (var label in Countdowns) label.Text = text;
    }

    /// <summary>A video is ready: the video notice, and the reward buttons from the next frame on.</summary>
    public void onRewardedVideoLoaded()
    {
        if (Prefs.GetInt(Keys.precache) == 1) return;
        Scheduler.Start(NoteVideo());
        Prefs.SetInt(Keys.precache, 1);
    }

    /// <summary>Asks for a rewarded video: for case <paramref name="i"/> (its opening screen comes up), or <see cref="NotACase"/>.</summary>
    public void RewardVideo(int i)
    {
        var ads = adsManager.instance;
        videoForCase = i != NotACase;
        if (i == NotACase)
        {
            ads.reklamTurleri(0);
            RestartCountdown();
            Prefs.SetInt(Keys.cache2, 0);
            return;
        }
        Prefs.SetInt(Keys.TempCase, i);
        var cases = casechoose.Casechoose;
        cases.ShowPreview(i);
        // Only the video cases bring their own item set; any other leaves the current one.
        if (World.Content.Case(i) is { RewardedVideo: true } && Weaps(i) is { } set) cases.tempsp = set;
        opencasepan.Show();
        cases.cross.Show();
        ads.reklamTurleri(0);
        RestartCountdown();
        Prefs.SetInt(Keys.cache2, 0);
        caseop.Show();
        cases.caseslist.Hide();
    }

    /// <summary>The screens waiting for a video's reward, in the order a finished video is offered to them.</summary>
    public IReadOnlyList<IVideoReward> VideoRewards { get; internal set; } = [];

    /// <summary>The video was watched to the end: the first screen it was for takes its reward, or nothing is paid.</summary>
    public void onRewardedVideoFinished()
    {
        VideoSpent();
        if (VideoRewards.FirstOrDefault(r => r.Claims(videoForCase)) is not { } reward) return;
        reward.Pay();
        RestartCountdown();
        Prefs.SetInt(Keys.precache, 0);
        ShowRewardButtons(false);
        readyvid = false;
    }

    /// <summary>The video was closed before its reward: nothing is paid and the countdown starts again.</summary>
    public void onRewardedVideoClosed()
    {
        VideoSpent();
        RestartCountdown();
        Prefs.SetInt(Keys.cache2, 0);
        Prefs.SetInt(Keys.precache, 0);
        ShowRewardButtons(false);
        readyvid = false;
        // No reward stays pending for a later video: a closed cashback must not pay the next free case.
        foreach (var r in VideoRewards) r.Drop(videoForCase);
        if (isfortune) WheelWaitsForVideo();
    }

    /// <summary>The ready video has been used up: its "watch the video" notice must not outlive it.</summary>
    private void VideoSpent() => noteVideo?.Hide();

    /// <summary>A video was asked for and none could be shown: the player hears why nothing happens.</summary>
    public void VideoNotShown()
    {
        ShowNote(Say("videoNotShown"));
        foreach (var r in VideoRewards) r.NotShown();
    }

    /// <summary>After a free opening: its time is kept and the countdown starts again.</summary>
    public void TempTime()
    {
        Prefs.SetString(Keys.LastRewardAd, DateText(Platform.Clock.Now));
        RestartCountdown();
        ShowRewardButtons(false);
        readyvid = false;
    }

    /// <summary>The player record has arrived: the countdown starts.</summary>
    public void TimerGo() => timerEnd = Platform.Clock.Now.AddSeconds(timer);

    /// <summary>The reward buttons hidden and their routine started (start-up).</summary>
    private void RewardButtonsStart()
    {
        ShowRewardButtons(false);
        StartRewardedVideoBut();
    }

    /// <summary>Starts <see cref="RewardedVideoBut"/>.</summary>
    public void StartRewardedVideoBut() => Scheduler.Start(RewardedVideoBut());

    /// <summary>
    /// The reward-button routine: shows the buttons when a video is ready and the last free opening
    /// is two minutes or more past (in the minutes beyond whole hours), hides them within its first two minutes.
    /// </summary>
    public IEnumerator RewardedVideoBut()
    {
        yield return Wait.Seconds(0.1f);
        var now = Platform.Clock.Now;
        if (Prefs.HasKey(Keys.LastRewardAd) && TryDate(Prefs.GetString(Keys.LastRewardAd), out var last))
        {
            var minutes = (now - last).Minutes;
            if (minutes >= 2 && Prefs.GetInt(Keys.cache2) == 1 && Prefs.GetInt(Keys.precache) == 1)
            {
                ShowRewardButtons(true);
                readyvid = true;
            }
            else if (minutes <= 1)
            {
                ShowRewardButtons(false);
                readyvid = false;
            }
            yield break;
        }
        // None stored, or a text no date reads from: counted from now.
        Prefs.SetString(Keys.LastRewardAd, DateText(now));
        RestartCountdown();
        ShowRewardButtons(false);
        readyvid = false;
    }
}
