using System.Globalization;
using Velmora.Game.Platform;

namespace Velmora.Game.State;

/// <summary>
/// The coin balance. Every coin write goes through here, so the stored <see cref="Keys.Coins"/>
/// and the coin strip never disagree. Saving stays with the caller, at its own step.
/// </summary>
public sealed class Wallet(SettingsStore prefs)
{
    /// <summary>The menu's coin strip, handed over by the menu screen; refreshed after every write.</summary>
    public Label? Strip { get; set; }

    public int Coins => prefs.GetInt(Keys.Coins);

    /// <summary>Whether the balance covers <paramref name="amount"/> (exactly the balance passes).</summary>
    public bool CanPay(long amount) => Coins >= amount;

    /// <summary>
    /// Takes <paramref name="amount"/> without testing the balance: the test (<see cref="CanPay"/>)
    /// may come steps earlier, as with a case's confirmation window.
    /// </summary>
    public void Pay(long amount) => Write(Coins - amount);

    public void Earn(long amount) => Write(Coins + amount);

    /// <summary>Puts the stored balance into the coin strip.</summary>
    public void Refresh()
    {
        if (Strip != null) Strip.Text = Coins.ToString(CultureInfo.InvariantCulture);
    }

    // Amounts are 32-bit coins; a sum past the range wraps as the stored integer always has.
    private void Write(long coins)
    {
        prefs.SetInt(Keys.Coins, unchecked((int)coins));
        Refresh();
    }
}
