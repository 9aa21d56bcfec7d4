namespace Velmora.Game.Cases;

/// <summary>What each case asks (the balance needed to confirm) and what its opening takes.</summary>
public static class CasePrices
{
    public const int Count = 31;

    /// <summary>The balance the open button asks for; null where the button does nothing (0, 1, 2, 22, unknown ids).</summary>
    public static int? Asked(int caseId) => caseId switch
    {
        3 or 4 or 5 => 200,
        6 => 100000,
        7 => 5000,
        8 or 13 or 15 or 17 => 2000,
        9 or 16 or 18 or 30 => 2500,
        10 or 12 or 14 or 20 => 1400,
        11 => 30000,
        19 => 1500,
        21 or 23 or 24 or 25 or 26 or 28 or 29 => 200,
        27 => 200,
        _ => null,
    };

    /// <summary>What the paid opening takes from the coins: the asked price, except case 27 (nothing) and the free-only cases.</summary>
    public static int Charged(int caseId) => caseId == 27 ? 0 : Asked(caseId) ?? 0;

    /// <summary>Cases opened only directly, never through the open button.</summary>
    public static bool FreeOnly(int caseId) => caseId is 0 or 1 or 2 or 22;
}
