using Velmora.Game.State;

namespace Velmora.Game.Roulette;

/// <summary>What the menu's tab switches reset.</summary>
public sealed partial class WheelScript
{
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
