using System.Collections;
using System.Globalization;
using Velmora.Game.Online;
using Velmora.Game.Platform;
using Velmora.Game.State;

namespace Velmora.Game.Menu;

/// <summary>
/// Promo codes: the typed code is compared with the code each backend slot holds, slot after slot in
/// a fixed order; the first slot that holds it pays its coins, once per code and player.
/// </summary>
public sealed partial class MainMenu
{
    /// <summary>The line under the field with the answer to the last attempt.</summary>
    public Label PromoResult = null!;

    private PromoSlots Slots => World.Content.Promo;

    /// <summary>Opens the input and its send button.</summary>
    public void ShowInput()
    {
        inputpromooj.Show();
        sendpromo.Show();
        PlaceAnswer();
    }

    /// <summary>The answer line sits right under what shows: the field while it is open, else the enter button.</summary>
    private void PlaceAnswer()
    {
        var line = PromoResult.Owner;
        var above = inputpromooj.Active ? inputpromooj : vvestpromo;
        line.Position = line.Position with { Y = above.Position.Y + (above.Size.Y + line.Size.Y) / 2 + 4 };
    }

    /// <summary>Starts the chain at the first slot; an empty field sends nothing.</summary>
    public void SendPromoCode()
    {
        if (progbar.Active) return; // a chain is under way
        if (inputpromo.Text.Length == 0)
        {
            ButtonsAudio.buttonsAudio.SoundError();
            Answer(Say("promoEmpty"));
            return;
        }
        if (Slots.Slots.Count == 0) return;
        Answer("");
        // The chain starts on the next frame: a second click before it must not start another.
        sendpromo.Hide();
        progbar.Show();
        Scheduler.Start(Step(0));
    }

    // The chain's steps, by the names of their slots.
    public void GetCode() => StartStep("GetCode");
    public void GetCode2() => StartStep("GetCode2");
    public void GetCode3() => StartStep("GetCode3");
    public void GetCode4() => StartStep("GetCode4");
    public void GetCode5() => StartStep("GetCode5");
    public void GetCode6() => StartStep("GetCode6");
    public void GetCode7() => StartStep("GetCode7");
    public void GetCode8() => StartStep("GetCode8");
    public void GetCode9() => StartStep("GetCode9");
    public void GetCode10() => StartStep("GetCode10");
    public void GetCode11() => StartStep("GetCode11");
    public void GetCode12() => StartStep("GetCode12");
    public void GetCode13() => StartStep("GetCode13");
    public void GetCode14() => StartStep("GetCode14");
    public void GetCode15() => StartStep("GetCode15");

    private void StartStep(string routine)
    {
        var order = Slots.Slots.ToList().FindIndex(s => s.Routine == routine);
        if (order >= 0) Scheduler.Start(Step(order));
    }

    /// <summary>One slot: ask it, compare the code it holds with the field, go on to the next slot or stop.</summary>
    private IEnumerator Step(int order)
    {
        var slot = Slots.Slots[order];
        progbar.Show();
        sendpromo.Hide();
        vvestpromo.Hide();
        var request = DBManager.dBManager.Backend.Promo(slot.Value);
        yield return Wait.For(request);
        if (request.Error != null)
        {
            Log(Backend.ErrorLine(request));
            // A lost connection ends the attempt, not the promo area: the code stays typed for another try.
            vvestpromo.Show();
            progbar.Hide();
            sendpromo.Show();
            // Say which is missing: the device's connection, or only the game's server.
            Answer(Say(Platform.Device.NetworkReachable ? "serverUnreachable" : "noInternet"));
            yield break;
        }
        // Read again at the reply: it is the text typed by now that counts.
        if (inputpromo.Text == request.Text)
        {
            CheckPromo(slot.Coins, request.Text);
            yield break;
        }
        if (order + 1 < Slots.Slots.Count)
        {
            Scheduler.Start(Step(order + 1));
            yield break;
        }
        Log("null");
        EndAttempt(Say("promoNone"));
    }

    /// <summary>A definite answer: the field is emptied for the next code, and the line under it says what came of this one.</summary>
    private void EndAttempt(string? answer)
    {
        vvestpromo.Show();
        progbar.Hide();
        inputpromooj.Hide();
        inputpromo.Text = "";
        Answer(answer);
    }

    /// <summary>The line under the field (null, an unknown stored language, keeps what it says).</summary>
    private void Answer(string? text)
    {
        if (text != null) PromoResult.Text = text;
        PlaceAnswer();
    }

    /// <summary>Pays <paramref name="money"/> for <paramref name="fromserver"/> unless this player redeemed it before.</summary>
    public void CheckPromo(int money, string fromserver)
    {
        if (promo.Exists(p => p.name == fromserver))
        {
            EndAttempt(Say("promoUsed"));
            return;
        }
        Wallet.Earn(money);
        moneytxt.Text = Wallet.Coins.ToString(CultureInfo.InvariantCulture);
        promo.Add(new promolist(1, fromserver));
        SaveLoad.saveload.Saving();
        var prefix = Say("promoSuccess");
        EndAttempt(prefix == null ? null : prefix + money.ToString(CultureInfo.InvariantCulture));
    }
}
