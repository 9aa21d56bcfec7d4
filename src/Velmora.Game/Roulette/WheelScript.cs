using Velmora.Game.Platform;
using Velmora.Game.State;

namespace Velmora.Game.Roulette;

/// <summary>
/// The colour roulette's controller: for now its working balance and the labels the menu's tab
/// switches reset; the wheel itself comes with the roulette screen.
/// </summary>
public sealed class WheelScript(GameWorld world) : Controller(world)
{
    public static WheelScript wheelScript = null!;

    public static readonly Rgba DrawColor = new(180, 176, 47);

    /// <summary>Working balance: the coins minus the stakes placed since the last spin.</summary>
    public int balance;
    public Label? balancetxt, orangebtntxt, blackbtntxt, greenbtntxt, winlose, resulttext;
    public TextInput? betinput;
    public SceneObject? spinblock;
    /// <summary>Outline of the spin button (on while it invites a spin).</summary>
    public bool spinOutline;

    /// <summary>The balance from the stored coins, the three stakes cleared.</summary>
    public void ResetBets()
    {
        balance = Wallet.Coins;
        if (balancetxt != null) balancetxt.Text = "Balance: " + balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var l in new[] { orangebtntxt, blackbtntxt, greenbtntxt })
            if (l != null) l.Text = "0";
        if (betinput != null) betinput.Text = "";
    }

    /// <summary>The fuller reset when the roulette's own tab opens.</summary>
    public void ResetPanel()
    {
        balance = Wallet.Coins;
        if (balancetxt != null) balancetxt.Text = "Balance: " + balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (winlose != null) { winlose.Text = ""; winlose.Color = DrawColor; }
        if (resulttext != null) { resulttext.Color = DrawColor; resulttext.Text = "0"; }
        spinblock?.Show();
        spinOutline = false;
    }
}
