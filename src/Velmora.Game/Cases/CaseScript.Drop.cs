using System.Globalization;
using Velmora.Game.Daily;
using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.State;
using Velmora.Protocol;

namespace Velmora.Game.Cases;

public sealed partial class CaseScript
{
    /// <summary>0 at the start of an opening, 1 once the drop's experience is granted.</summary>
    public int temp;
    public bool wasPlayedDrop;
    /// <summary>The rating prompt follows this drop.</summary>
    public bool likegot;
    public int sellcost;
    /// <summary>The full worth of the drop shown, whose half (all with StatTrack) selling pays.</summary>
    private long worth;
    public string nametemp = "";
    /// <summary>The tile the strip stopped on.</summary>
    public SceneObject? hit2;
    public string[] medalsprites = [.. Enumerable.Range(0, 16).Select(i => "medal_" + i.ToString(CultureInfo.InvariantCulture))];
    public SpriteFolder smokes = SpriteFolder.Smokes();
    private string openingPay = HistoryPay.Free;
    private long openingCharged;
    private bool dropUnrecorded;
    private readonly Dictionary<int, (WScript? Lists, CaseChances Odds)> odds = [];

    private void HideOpenButtons()
    {
        foreach (var o in casechoose.Casechoose.opencasesbut) o.Hide();
    }

    /// <summary>Paid opening of a case.</summary>
    public void caseBttn(int caseint)
    {
        // The opening screen is already laid out in screen units here: nothing to detach.
        HideOpenButtons();
        var price = World.Content.Case(caseint)?.Charged ?? 0;
        (openingPay, openingCharged) = (price > 0 ? HistoryPay.Paid : HistoryPay.Free, Math.Max(price, 0));
        if (price != 0)
        {
            Wallet.Pay(price);
            SaveLoad.saveload.Saving();
        }
        Prefs.SetInt(Keys.CaseCount, Prefs.GetInt(Keys.CaseCount) + 1);
        DailyGiftController.dailyGiftController.CountOpening();
        MedalCheck();
        StartOpening(caseint);
    }

    /// <summary>Opening paid by a rewarded video: counted, but nothing charged, no medal, no daily count.</summary>
    public void caseBttnRew(int caseint)
    {
        HideOpenButtons();
        (openingPay, openingCharged) = (HistoryPay.Video, 0);
        Prefs.SetInt(Keys.CaseCount, Prefs.GetInt(Keys.CaseCount) + 1);
        StartOpening(caseint);
        MainMenu.mainMenu.TempTime();
    }
}
