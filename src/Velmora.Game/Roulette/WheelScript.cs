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
        RollNote.Text = Texts.Fill(LokalizationManager.TextOf(id), args);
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

    // ---- the spin ----------------------------------------------------------------------------

    public void Spin()
    {
        if (isSpin || !(isOrange || isBlack || isGreen)) return;
        // The stakes are the spin's from here on: a tab switch may clear the labels before the stop.
        var stakes = (Staked(isOrange, orangebtntxt), Staked(isBlack, blackbtntxt), Staked(isGreen, greenbtntxt));
        // The wallet pays exactly what stands on the colours: coins won elsewhere since the stakes were
        // placed stay the player's, and stakes kept across a tab visit are not free.
        var cost = (long)stakes.Item1 + stakes.Item2 + stakes.Item3;
        if (!Wallet.CanPay(cost))
        {
            ClearStakes();
            return;
        }
        startSpeed = Platform.Random.Range(SlowestStart, FastestStart + 1);
        speed = startSpeed;
        spunFor = 0;
        spinFrom = roulette.Rotation;
        isSpin = true;
        spun = stakes;
        // What leaves the wallet here is the spin's cost in the history, whatever the stake labels show at the stop.
        spinCost = cost;
        // On the device before the coins go: a game killed while the wheel turns is paid at its next start.
        new SpinJournal(stakes.Item1, stakes.Item2, stakes.Item3, cost, EndAngle).Write(Platform.Data);
        Wallet.Pay(spinCost);
        SaveLoad.saveload.Saving();
        leftblock.Show();
        contentblock.Show();
        spinbut.Hide();
        SpinOutline.Hide();
    }

    /// <summary>The wheel's rotation, 0 to 360 degrees.</summary>
    public float Angle => ((roulette.Rotation % 360f) + 360f) % 360f;

    private void FrameStep(float frameTime)
    {
        if (isSpin) Turn(frameTime);
        else FollowStakes();
        if (RollNote.Owner.Active && Scheduler.Time >= noteUntil) RollNote.Owner.Hide();
        if (banner.Active) Banner();
    }

    /// <summary>The result banner pops up over the wheel, stays a moment and goes.</summary>
    private void Banner()
    {
        var t = (float)(Scheduler.Time - bannerShownAt);
        if (t >= BannerSeconds || isSpin)
        {
            banner.Hide();
            return;
        }
        var pop = Math.Min(1, t / 0.18f);
        banner.Scale = System.Numerics.Vector2.One * (0.6f + 0.4f * (1 - (1 - pop) * (1 - pop)));
    }

    // The spin under way: its start speed, the rotation it started from and how far into it the wheel is, in nominal frames.
    private int startSpeed;
    private float spinFrom, spunFor;

    /// <summary>Where the spin under way stops: drawn with its start speed, whatever the frame rate does on the way.</summary>
    private float EndAngle => (spinFrom + RouletteWheel.Travel(startSpeed, startSpeed)) % 360f;

    private void Turn(float frameTime)
    {
        spunFor = Math.Min(spunFor + frameTime * RouletteWheel.NominalFrameRate, startSpeed);
        var turned = spunFor >= startSpeed ? EndAngle : (spinFrom + RouletteWheel.Travel(startSpeed, spunFor)) % 360f;
        roulette.Rotation = turned;
        vnutobod.Rotation = -turned;
        var under = Wheel.ColourAt(RouletteWheel.RoundedAngle(Angle));
        ColourPointer(under);
        // A tick each time the pointer passes into the next sector, higher on orange than on black.
        if (under != lastUnder)
        {
            if (under == RouletteColour.Orange) ButtonsAudio.buttonsAudio.Roulette();
            else ButtonsAudio.buttonsAudio.Roulette2();
            lastUnder = under;
        }
        speed = startSpeed - spunFor;
        if (speed <= 0) Settle();
    }

    private void ColourPointer(RouletteColour colour)
    {
        (Pointerimg.Color, pointerout.Color) = colour switch
        {
            RouletteColour.Orange => (orange, black),
            RouletteColour.Black => (black, orange),
            _ => (green, black),
        };
    }

    /// <summary>The spin cover follows the stakes while the wheel stands.</summary>
    private void FollowStakes()
    {
        if (!(isOrange || isBlack || isGreen))
        {
            spinblock.Show();
            SpinOutline.Hide();
        }
        else if (orangebtntxt.Text != "0" || blackbtntxt.Text != "0" || greenbtntxt.Text != "0")
        {
            spinblock.Hide();
            SpinOutline.Show();
        }
    }

    private void Settle()
    {
        leftblock.Hide();
        contentblock.Hide();
        speed = 0;
        var won = Wheel.ColourAt(RouletteWheel.RoundedAngle(Angle));

        var chip = (won switch { RouletteColour.Orange => orangehistory, RouletteColour.Black => blackhistory, _ => greenhistory }).Instantiate(rollhistory);
        chip.Show();
        chip.Scale = System.Numerics.Vector2.One;
        if (rollhistory.Children.Count > HistoryLength) rollhistory.Children[0].Destroy();

        var stakes = spun;
        totalminus = stakes.Orange + stakes.Black + stakes.Green;
        (totalplus, var p, var paid) = Pay(stakes, spinCost, won);

        var net = paid - totalminus;
        if (p > totalminus) ShowResult(LokalizationManager.TextOf("win"), "+" + Dec(net), WinColor, won: true);
        else if (p < totalminus) ShowResult(LokalizationManager.TextOf("lose"), Dec(net), LoseColor, won: false);
        else ShowResult(LokalizationManager.TextOf("draw"), Dec(net), DrawColor, won: true);

        OfferCashback();

        totalplus = totalminus = 0;
        SetBalance(Wallet.Coins);
        isSpin = false;
        spinbut.Show();
        isOrange = isBlack = isGreen = false;
        orangebtntxt.Text = blackbtntxt.Text = greenbtntxt.Text = "0";
        betinput.Text = "0";
    }

    /// <summary>Pays a settled spin: the winning colour's stake times its multiplier, less a tenth; saved, and in the history.</summary>
    private (int Gross, double Net, int Paid) Pay((int Orange, int Black, int Green) stakes, long cost, RouletteColour won)
    {
        var winning = won switch { RouletteColour.Orange => stakes.Orange, RouletteColour.Black => stakes.Black, _ => stakes.Green };
        var gross = winning * Wheel.Multiplier(won);
        var p = gross - gross * 0.1;
        var paid = (int)Math.Round(p, MidpointRounding.ToEven);
        Wallet.Earn(paid);
        World.History.RecordRoulette(cost, paid);
        Prefs.SetInt(Keys.Roulette, Prefs.GetInt(Keys.Roulette) + paid);
        MainMenu.mainMenu.UpdateProfile();
        SaveLoad.saveload.Saving();
        SpinJournal.Clear(Platform.Data);
        return (gross, p, paid);
    }

    /// <summary>
    /// After a restore: a spin the last run left turning (killed, crashed, power cut) is paid as it would
    /// have ended, at the angle it was drawn to stop at, with its history entry and a notice of the result.
    /// </summary>
    public void SettleJournalled()
    {
        if (isSpin || SpinJournal.Read(Platform.Data) is not { } spin) return;
        var won = Wheel.ColourAt(RouletteWheel.RoundedAngle(spin.Angle));
        var (_, _, paid) = Pay((spin.Orange, spin.Black, spin.Green), spin.Cost, won);
        SetBalance(Wallet.Coins);
        var net = paid - spin.Cost;
        Log($"Settled the roulette spin of the last run: {won}, paid {Dec(paid)} for {spin.Cost}");
        MainMenu.mainMenu.ShowNote(SayOrSystem("spinSettled") + (net > 0 ? "+" : "") + net.ToString(CultureInfo.InvariantCulture));
    }

    private static int Staked(bool flagged, Label label) => flagged ? RouletteWheel.Amount(label.Text) ?? 0 : 0;

    // The stakes of the spin under way, taken when it started.
    private (int Orange, int Black, int Green) spun;

    private void ShowResult(string word, string net, Rgba colour, bool won)
    {
        winlose.Text = word;
        resulttext.Text = net;
        winlose.Color = resulttext.Color = colour;
        BannerText.Text = word + "  " + net;
        BannerText.Color = colour;
        banner.Show();
        bannerShownAt = Scheduler.Time;
        if (won) ButtonsAudio.buttonsAudio.winrouletka();
        else ButtonsAudio.buttonsAudio.loserouletka();
    }

    /// <summary>The cashback on everything staked, offered when a rewarded video is ready.</summary>
    private void OfferCashback()
    {
        if (!MainMenu.mainMenu.readyvid)
        {
            rewardbut.Hide();
            return;
        }
        rewardcash = RouletteWheel.Cashback((long)spun.Orange + spun.Black + spun.Green);
        rewardtext.Text = LokalizationManager.TextOf("cashback") + Dec(rewardcash);
        rewardbut.Show();
    }

    /// <summary>Asks for the cashback video; <see cref="Pay"/> pays <see cref="rewardcash"/> when it is watched.</summary>
    public void rewardvidbut()
    {
        // Pending before the request: a video that cannot be shown takes it back at once.
        rewvid = true;
        rewardbut.Hide();
        MainMenu.mainMenu.RewardVideo(MainMenu.NotACase);
    }

    // ---- what the menu's tab switches reset -----------------------------------------------------

    /// <summary>The balance from the stored coins, the three stakes cleared, the entry empty.</summary>
    public void ResetBets()
    {
        SetBalance(Wallet.Coins);
        orangebtntxt.Text = blackbtntxt.Text = greenbtntxt.Text = "0";
        betinput.Text = "";
    }

    /// <summary>Every stake withdrawn: the flags too, so nothing stands on a colour.</summary>
    private void ClearStakes()
    {
        ResetBets();
        isOrange = isBlack = isGreen = false;
    }

    /// <summary>
    /// The fuller reset when the roulette's own tab opens. Stakes left standing by a visit to the chat
    /// or the contract stay, so the working balance is the coins less them.
    /// </summary>
    public void ResetPanel()
    {
        var standing = (long)Staked(isOrange, orangebtntxt) + Staked(isBlack, blackbtntxt) + Staked(isGreen, greenbtntxt);
        if (Wallet.CanPay(standing)) SetBalance((int)(Wallet.Coins - standing));
        else ClearStakes();
        winlose.Text = "";
        RollNote.Owner.Hide();
        winlose.Color = resulttext.Color = DrawColor;
        resulttext.Text = "0";
        spinblock.Show();
        SpinOutline.Hide();
    }
}
