using Velmora.Game.Menu;
using Velmora.Game.State;

namespace Velmora.Game.Cases;

/// <summary>The free opening a reward button's video pays, when it is watched over the case list.</summary>
public sealed partial class CaseScript : IVideoReward
{
    public bool Claims(bool forCase) => forCase && MainMenu.mainMenu.casepan.Visible;

    public void Pay() => caseBttnRew(Prefs.GetInt(Keys.TempCase));

    public void Drop(bool forCase)
    {
        // Back to where the video was asked for: only a case's video came from the opening screen.
        if (!forCase) return;
        casechoose.Casechoose.CloseDrop();
        CLoseAll();
    }
}
