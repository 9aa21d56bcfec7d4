using System.Globalization;
using Velmora.Game.I18n;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.State;

namespace Velmora.Game.Roulette;

/// <summary>
/// The colour roulette: stakes on orange, black and green, a wheel that slows down once a frame,
/// and the settlement by the sector under the pointer. Stakes live only in the three stake labels
/// and come off a working balance that reaches the coins when the wheel is spun.
/// </summary>
public sealed partial class WheelScript(GameWorld world) : Controller(world)
{
    public static WheelScript wheelScript = null!;

    public static readonly Rgba DrawColor = new(180, 176, 47);
    public static readonly Rgba WinColor = new(0, 255, 0);
    public static readonly Rgba LoseColor = new(255, 0, 0);

    public const int MinBet = 50, MaxBet = 500000, HistoryLength = 5;
    /// <summary>How long the line under the controls keeps a refusal or a payment in view.</summary>
    public const float NoteSeconds = 4;
    public const int SlowestStart = 250, FastestStart = 599;

    public float speed;
    public bool isSpin;
    /// <summary>Working balance: the coins minus the stakes placed since the last spin.</summary>
    public int balance;
    public int totalplus, totalminus, rewardcash;
    private long spinCost;
    public bool isOrange, isBlack, isGreen;
    /// <summary>The cashback video was asked for and its reward is pending.</summary>
    public bool rewvid;

    // Widgets, set by the screen builder.
    /// <summary>The large banner over the wheel with the result of the spin, and its text.</summary>
    public SceneObject banner = null!;
    public Label BannerText = null!;
    public const float BannerSeconds = 2.5f;
    private double bannerShownAt;
    /// <summary>The colour under the pointer at the last frame of a turn, for the sector ticks.</summary>
    private RouletteColour? lastUnder;

    /// <summary>The line under the controls that says why a press did nothing, or what was paid.</summary>
    public Label RollNote = null!;
    private double noteUntil;
    public Label orangebtntxt = null!, blackbtntxt = null!, greenbtntxt = null!, balancetxt = null!, winlose = null!, resulttext = null!, rewardtext = null!;
    public TextInput betinput = null!;
    public SceneObject rewardbut = null!, roulette = null!, vnutobod = null!, spinbut = null!, spinblock = null!,
        leftblock = null!, contentblock = null!, rollhistory = null!, orangehistory = null!, blackhistory = null!, greenhistory = null!;
    public Image Pointerimg = null!, pointerout = null!;
    /// <summary>The glow around the spin button that invites a spin.</summary>
    public SceneObject SpinOutline = null!;
    public Rgba orange = Rgba.Hex("#f08a24"), black = Rgba.Hex("#1d2128"), green = Rgba.Hex("#2fbf5b");

    private RouletteWheel Wheel => World.Content.Roulette;

    public override void Awake() => Scheduler.OnFrame(FrameStep);

    public override void Start()
    {
        rewardbut.Hide();
        isOrange = isBlack = isGreen = false;
        speed = Platform.Random.Range(SlowestStart, FastestStart + 1);
        SetBalance(Wallet.Coins);
    }

    private static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The working balance and its label from the stored coins (after a cashback is paid).</summary>
    public void ShowBalance() => SetBalance(Wallet.Coins);

    private void SetBalance(int value)
    {
        balance = value;
        balancetxt.Text = LokalizationManager.TextOf("balance") + Dec(balance);
    }

    private int? Entry => RouletteWheel.Amount(betinput.Text);

    private void SetEntry(int value) => betinput.Text = Dec(value);

    // ---- the bet entry -----------------------------------------------------------------------

    /// <summary>Keeps a typed stake between the least and the largest bet.</summary>
    public void InputCorrect()
    {
        if (Entry is not { } v) return;
        if (balance < MinBet)
        {
            betinput.Text = "0";
            Tell("betNoCoins");
        }
        else if (v < MinBet || v > MaxBet - 1)
        {
            SetEntry(v < MinBet ? MinBet : MaxBet);
            Tell("betRange");
        }
        else if (betinput.Text != Dec(v)) SetEntry(v); // "007" reads as its number
    }

    /// <summary>Typed text the entry refused: it takes whole coins in digits only.</summary>
    public void BetRefused() => Tell("betDigitsOnly");

    /// <summary>The spin button is covered: says what is missing.</summary>
    public void SpinRefused()
    {
        if (isSpin) return;
        Tell(balance < MinBet && !(isOrange || isBlack || isGreen) ? "betNoCoins" : "stakeFirst");
    }

    /// <summary>Puts a text-table message into the line under the controls for a few seconds.</summary>
    private void Tell(string id, params object[] args)
    {
        RollNote.Text = LokalizationManager.Format(id, args);
        RollNote.Owner.Show();
        noteUntil = Scheduler.Time + NoteSeconds;
    }

    public void Minbet()
    {
        if (balance < MinBet) return;
        SetEntry(MinBet);
    }

    public void Plus()
    {
        ButtonsAudio.buttonsAudio.Sound();
        if (balance < MinBet) return;
        var v = Entry ?? 0;
        SetEntry(v == 0 ? MinBet + 1 : v == MaxBet ? MaxBet : v + 1);
    }

    public void Minus()
    {
        if (balance <= MinBet) return;
        ButtonsAudio.buttonsAudio.Sound();
        var v = Entry ?? 0;
        SetEntry(v == 0 ? MaxBet - 1 : v == MinBet ? MinBet : v - 1);
    }

    public void polbet()
    {
        if (balance < MinBet) return;
        switch (Entry)
        {
            case null: SetEntry(balance > 249999 ? 250000 : balance >= 100 ? balance / 2 : MinBet); break;
            case 0: SetEntry(MinBet); break;
            case { } v: SetEntry(v >= 100 ? v / 2 : MinBet); break;
        }
    }

    public void x2bet()
    {
        if (balance < MinBet) return;
        if (Entry is null or 0)
        {
            if (balance >= 100) SetEntry(100);
        }
        else if (Entry is { } v && balance >= 2L * v) SetEntry(2 * v);
    }

    public void allin()
    {
        if (balance < MinBet) return;
        SetEntry(Math.Min(balance, MaxBet));
    }

    // ---- stakes ------------------------------------------------------------------------------

    public void Orangebtn() => Stake(ref isOrange, orangebtntxt);
    public void Blackbtn() => Stake(ref isBlack, blackbtntxt);
    public void Greenbtn() => Stake(ref isGreen, greenbtntxt);

    /// <summary>Places, changes or withdraws the stake of one colour from the entry.</summary>
    private void Stake(ref bool staked, Label label)
    {
        if (isSpin) return;
        var e = Entry;
        if (staked)
        {
            var old = RouletteWheel.Amount(label.Text) ?? 0;
            // An empty entry withdraws, like "0".
            if (e is null or 0 || betinput.Text == label.Text)
            {
                label.Text = "0";
                staked = false;
                SetBalance(balance + old);
                return;
            }
            // A new stake can take back the old one but never more than there is.
            var stake = Math.Min(e.Value, balance + old);
            label.Text = Dec(stake);
            if (stake != e.Value) SetEntry(stake);
            SetBalance(balance + old - stake);
            return;
        }

        if (e is null or 0)
        {
            if (e is null) label.Text = "0";
            staked = false;
            Tell(balance < MinBet ? "betNoCoins" : "betFirst");
            return;
        }
        if (balance < MinBet)
        {
            Tell("betNoCoins");
            return;
        }
        var taken = e.Value;
        if (taken > balance)
        {
            taken = balance;
            SetEntry(taken);
        }
        label.Text = Dec(taken);
        SetBalance(balance - taken);
        staked = true;
    }

    /// <summary>Asks for the cashback video; <see cref="Pay"/> pays <see cref="rewardcash"/> when it is watched.</summary>
    public void rewardvidbut()
    {
        // Pending before the request: a video that cannot be shown takes it back at once.
        rewvid = true;
        rewardbut.Hide();
        MainMenu.mainMenu.RewardVideo(MainMenu.NotACase);
    }
}
