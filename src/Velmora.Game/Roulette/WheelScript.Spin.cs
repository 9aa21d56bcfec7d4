using System.Globalization;
using Velmora.Game.I18n;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.State;

namespace Velmora.Game.Roulette;

/// <summary>The spin: the wheel turns, stops on a colour, pays the stakes and offers the cashback.</summary>
public sealed partial class WheelScript
{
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
}
