using Velmora.Game.Platform;
using Velmora.Game.State;

namespace Velmora.Game.Menu;

/// <summary>The profile panel and the modal panels the menu opens.</summary>
public sealed partial class MainMenu
{
    // ---- profile ----------------------------------------------------------------------------------

    public void NameCheck()
    {
        var name = Prefs.HasKey(Keys.AnotherName) ? Prefs.GetString(Keys.AnotherName)
            : Prefs.HasKey(Keys.username) ? Prefs.GetString(Keys.username)
            : ShownTextOf("player");
        IF.Text = name;
        playername.Text = name;
        playername2.Text = name;
    }

    /// <summary>The longest name, in characters as the player sees them; longer ones draw as an unreadable hairline.</summary>
    public const int NameLimit = 24;

    /// <summary>The typed name, trimmed and cut to <see cref="NameLimit"/>; an empty entry keeps the name shown before.</summary>
    public void ChangeName()
    {
        var typed = IF.Text.Trim();
        if (typed.Length == 0)
        {
            NameCheck();
            return;
        }
        var letters = System.Globalization.StringInfo.GetTextElementEnumerator(typed);
        var cut = new System.Text.StringBuilder();
        for (var n = 0; n < NameLimit && letters.MoveNext(); n++) cut.Append(letters.GetTextElement());
        Prefs.SetString(Keys.AnotherName, cut.ToString().TrimEnd());
        var stored = Prefs.GetString(Keys.AnotherName);
        IF.Text = stored;
        playername.Text = stored;
        playername2.Text = stored;
        SaveLoad.saveload.Saving();
        NameChanged?.Invoke();
    }

    /// <summary>The player gave the profile a new name (stored and saved by then).</summary>
    public event Action? NameChanged;

    public void UpdateProfile()
    {
        NameCheck();
        var roulette = Prefs.GetInt(Keys.Roulette);
        roulettetxt.Text = roulette >= 0 ? Dec(roulette) : "0";
        var coins = Dec(Wallet.Coins);
        moneytxt.Text = coins;
        MoneyCount.Text = coins;
        CaseCount.Text = Dec(Prefs.GetInt(Keys.CaseCount));
        WeapCount.Text = Dec(Prefs.GetInt(Keys.WeapCount));
        if (moneytext.Owner.Active) Wallet.Refresh();
    }

    /// <summary>Reveals the account id in all four places so the player can copy it.</summary>
    public void Copy()
    {
        var id = Prefs.GetString(Keys.googleid);
        foreach (var f in (TextInput[])[myidinput, myidinput2, myidinput3, myidinput4]) f.Text = id;
        foreach (var b in (SceneObject[])[myidbut, myidbut2, myidbut3, myidbut4]) b.Hide();
        foreach (var b in (SceneObject[])[myid, myid2, myid3, myid4]) b.Show();
    }

    // ---- modal panels -----------------------------------------------------------------------------

    // Each opens with the blocker the screen builder declared for it.
    public void ShowMedal() => Dialogs.Open(medalpan);
    public void CloseMedal() => Dialogs.Close(medalpan);
    public void PolicyOn() => Dialogs.Open(policy);
    public void PolicyOff() => Dialogs.Close(policy);
    public void ShowDaily()
    {
        Dialogs.Open(dailypan);
        DailyShown?.Invoke();
    }

    /// <summary>The daily calendar has just opened.</summary>
    public event Action? DailyShown;
    public void CloseDaily() => Dialogs.Close(dailypan);

    internal static string Dec(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
