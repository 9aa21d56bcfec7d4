using System.Collections;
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
            SetAngle(0);
            turning = true;
        }
        SetAngle(FortuneTable.Turn(Angle, speed));
        var under = Table.At(FortuneTable.Rounded(Angle));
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
        Pay(Table.At(FortuneTable.Rounded(Angle)));
        Scheduler.Start(CheckFortune());
        var menu = MainMenu.mainMenu;
        menu.WheelSpun();
        isSpin = false;
        turning = false;
        ButtonsAudio.buttonsAudio.winrouletka();
        spinbut.Show();
    }

    private void Pay(FortuneSegment? segment)
    {
        if (segment == null) return;
        if (segment.PaysCoins)
        {
            Wallet.Earn(Table.Coins);
            whatwin.Text = SayOrSystem("fortuneCoins");
            SaveLoad.saveload.Saving();
            World.History.RecordWheel(Table.Coins);
            return;
        }
        if (ImageOf(segment.Prize)?.Sprite is not { } picture) return;
        SaveWeapon.saveWeapon.SavingWeap2(picture, false);
        var name = picture[SpriteFolder.SpritesPrefix.Length..];
        if (Knifeshop.knifeshop.EntriesFor(name).LastOrDefault() is { } entry)
            World.History.RecordWheel(0, name, Tiers.Index(entry.type), Sale.Price(entry.knifePrice, false));
    }

    /// <summary>The backend's clock, the one the account client asks, that the three-hour wait is measured by.</summary>
    public HttpRequest ServerTime() => DBManager.dBManager.Backend.Time();

    /// <summary>Records the spin: the backend's time, as it sent it, becomes <see cref="Keys.FortuneTime"/>.</summary>
    public IEnumerator CheckFortune()
    {
        var request = backend.Time();
        Recording = true;
        yield return Wait.For(request);
        Recording = false;
        if (request.Error != null) yield break;
        Prefs.SetString(Keys.FortuneTime, request.Text);
        SaveLoad.saveload.Saving();
    }

    /// <summary>The spin's time is being fetched: the menu's check waits for it.</summary>
    public bool Recording { get; private set; }
}
