using Velmora.Game.Menu;

namespace Velmora.Game.Fortune;

/// <summary>The spin a video pays: one asked for from the wheel (never a case's), while the wheel is due.</summary>
public sealed partial class FortuneWheel : IVideoReward
{
    public bool Claims(bool forCase) => !forCase && MainMenu.mainMenu.isfortune;

    public void Pay()
    {
        isSpin = true;
        JournalTurn();
        spinbut.Hide();
        MainMenu.mainMenu.isfortune = false;
    }

    public void Drop(bool forCase)
    {
        isSpin = false;
        spinbut.Hide();
        spinblock.Show();
    }
}
