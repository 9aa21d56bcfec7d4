using System.Collections;
using System.Globalization;
using Velmora.Game.I18n;
using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Online;
using Velmora.Game.Platform;
using Velmora.Game.Shop;
using Velmora.Game.State;

namespace Velmora.Game.Fortune;

/// <summary>The spin: the turn, the prize the pointer stops on, and the spin's time on the backend.</summary>
public sealed partial class FortuneWheel
{
    public override void Awake() => Scheduler.OnFixedStep(WheelStep);

    public override void Start()
    {
        whatwin.Text = "";
        winlose.Text = LokalizationManager.TextOf("goodLuck");
        // Two images of one tier pick on their own: they may show the same item.
        Pick(purple1im, purplesp);
        Pick(purple2im, purplesp);
        Pick(pink1im, pinksp);
        Pick(pink2im, pinksp);
        Pick(redim, redsp);
        Pick(superredim, superredsp);
        speed = StartSpeed;
    }

    private void Pick(Image image, List<string> set)
    {
        if (set.Count > 0) image.Sprite = SpriteFolder.SpritesPrefix + set[Platform.Random.Range(0, set.Count)];
    }

    /// <summary>The image of an item segment's prize.</summary>
    public Image? ImageOf(string prize) => images.GetValueOrDefault(prize);

    private Rgba ColourOf(string colour) => colour switch
    {
        "purple" => purple,
        "pink" => pink,
        "red" => red,
        "superred" => superred,
        _ => yellow,
    };

    /// <summary>The spin button: the speed is drawn and a video asked for; the wheel turns once it is watched.</summary>
    public void Spin()
    {
        var r = Platform.Random.Range(0, 1000);
        var k = Platform.Random.Range(0, 6);
        if (Table.Band(r) is { } band && k < band.Speeds.Count)
        {
            var (low, high) = band.Speeds[k];
            speed = Platform.Random.Range(low, high);
        }
        // Back to 0 degrees, where the bands land on their segments.
        if (!isSpin && Angle != 0)
        {
            homeFrom = Angle;
            homing = HomeSeconds;
        }
        MainMenu.mainMenu.RewardVideo(MainMenu.NotACase);
    }

    /// <summary>Once a fixed step: the turn, and the blocker over the wheel while it turns.</summary>
    private void WheelStep()
    {
        if (isSpin) TurnWheel();
        else if (homing > 0) Home();
        if (!isSpin)
        {
            if (spinblock.Active) spinblock.Hide();
        }
        else if (!spinblock.Active)
        {
            whatwin.Text = "";
            spinblock.Show();
        }
    }

    private void Home()
    {
        homing = Math.Max(0, homing - Scheduler.FixedStep);
        var t = 1 - homing / HomeSeconds;
        SetAngle(homeFrom * (1 - t * t * (3 - 2 * t)));
    }

    private void SetAngle(float angle)
    {
        roulette.Rotation = angle;
        vnutobod.Rotation = -angle;
    }

    private void TurnWheel()
    {
        if (!turning)
        {
            homing = 0;
            turned = 0;
            turning = true;
        }
        // Turned on its own angle, not the one read back from the rotation: step for step the rest angle journalled at the start.
        turned = FortuneTable.Turn(turned, speed);
        SetAngle(turned);
        var under = Table.At(FortuneTable.Rounded(turned));
        if (under != null) Pointerimg.Color = ColourOf(under.Colour);
        PointerSound.Touch(under);
        speed -= FortuneTable.SlowDown;
        if (speed > 0) return;
        Stop();
    }

    private void Stop()
    {
        winlose.Text = LokalizationManager.TextOf("youWon");
        speed = 0;
        // Before the prize: an item's restore starts the menu's check, which must wait for this record.
        Recording = true;
        Scheduler.Start(Record(spinning ?? EntryAt(turned), settled: false));
        spinning = null;
        var menu = MainMenu.mainMenu;
        menu.WheelSpun();
        isSpin = false;
        turning = false;
        ButtonsAudio.buttonsAudio.winrouletka();
        spinbut.Show();
    }

    /// <summary>The spin under way, as journalled when the wheel started to turn.</summary>
    private FortuneJournal? spinning;
    /// <summary>The angle of the spin under way.</summary>
    private float turned;

    /// <summary>The wheel starts to turn: on the device first, the prize its speed stops it on.</summary>
    private void JournalTurn()
    {
        spinning = EntryAt(FortuneTable.RestAngle(speed));
        spinning.Write(Platform.Data);
    }

    /// <summary>The prize at a rest angle: the segment and the picture it shows now.</summary>
    private FortuneJournal EntryAt(float angle)
    {
        var segment = Table.At(FortuneTable.Rounded(angle));
        return new FortuneJournal(segment?.Name ?? "", segment is { PaysCoins: false } ? ImageOf(segment.Prize)?.Sprite : null);
    }

    /// <summary>
    /// After a restore: a spin the last run left turning (killed, crashed, power cut) is paid as it would
    /// have ended, its wait starts, and a notice says what it paid.
    /// </summary>
    public void SettleJournalled()
    {
        if (isSpin || Recording || FortuneJournal.Read(Platform.Data) is not { } spin) return;
        Recording = true;
        Scheduler.Start(Record(spin, settled: true));
    }

    /// <summary>The backend's clock, the one the account client asks, that the three-hour wait is measured by.</summary>
    public HttpRequest ServerTime() => DBManager.dBManager.Backend.Time();

    /// <summary>
    /// Records the spin: the backend's time, as it sent it, becomes <see cref="Keys.FortuneTime"/>, and the
    /// prize is paid; one save holds both, and only then does the journal go (a kill before leaves it whole).
    /// </summary>
    private IEnumerator Record(FortuneJournal spin, bool settled)
    {
        var request = backend.Time();
        yield return Wait.For(request);
        if (request.Error == null) Prefs.SetString(Keys.FortuneTime, request.Text);
        var prize = Pay(spin);
        FortuneJournal.Clear(Platform.Data);
        Recording = false;
        if (!settled) yield break;
        Log($"Settled the fortune spin of the last run: {spin.Segment}, paid {prize}");
        MainMenu.mainMenu.ShowNote(SayOrSystem("wheelSettled") + prize);
    }

    /// <summary>Pays the prize and saves (every save is on the device when it returns); what it paid, for the notice.</summary>
    private string Pay(FortuneJournal spin)
    {
        var segment = Table.Segment(spin.Segment);
        if (segment is { PaysCoins: true })
        {
            Wallet.Earn(Table.Coins);
            whatwin.Text = SayOrSystem("fortuneCoins");
            World.History.RecordWheel(Table.Coins);
            SaveLoad.saveload.Saving();
            return "+" + Table.Coins.ToString(CultureInfo.InvariantCulture);
        }
        // A segment the table no longer has, or an item one without a picture, pays nothing; the time is saved all the same.
        if (segment == null || spin.Picture is not { } picture || !picture.StartsWith(SpriteFolder.SpritesPrefix, StringComparison.Ordinal))
        {
            SaveLoad.saveload.Saving();
            return "0";
        }
        var name = picture[SpriteFolder.SpritesPrefix.Length..];
        var entry = Knifeshop.knifeshop.EntriesFor(name).LastOrDefault();
        if (entry != null) World.History.RecordWheel(0, name, Tiers.Index(entry.type), Sale.Price(entry.knifePrice, false));
        SaveWeapon.saveWeapon.SavingWeap2(picture, false);
        return entry?.weapName ?? name;
    }

    /// <summary>The spin is being recorded (its time fetched, then its prize paid): the menu's check waits for it.</summary>
    public bool Recording { get; private set; }
}
