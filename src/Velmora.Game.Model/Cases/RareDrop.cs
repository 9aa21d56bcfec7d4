using Velmora.Game.Items;

namespace Velmora.Game.Cases;

/// <summary>Which drops count as rare, by case: the ones the game asks the player to rate it for.</summary>
public static class RareDrop
{
    /// <summary>Whether a catalogue entry counts as a rare drop of case <paramref name="caseId"/>.</summary>
    public static bool Is(int caseId, Knifes entry) => caseId switch
    {
        6 => entry.type is "purple" or "red",
        11 => entry.knifePrice >= 35000,
        _ => entry.type is "pink" or "red",
    };
}
