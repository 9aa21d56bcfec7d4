using Velmora.Game.Menu;

namespace Velmora.Game.Contracts;

/// <summary>
/// The contract screen's controller. For now it only knows how to leave the screen; the exchange
/// itself comes with the contract screen.
/// </summary>
public sealed class ContractManager(GameWorld world) : Controller(world)
{
    public static ContractManager contractManager = null!;

    public override void Awake() => contractManager = this;

    /// <summary>Leaves the contract screen without an exchange.</summary>
    public void BackParent()
    {
        var m = MainMenu.mainMenu;
        m.Marks(m.InvAct);
        if (m.contrpan.Visible)
        {
            m.inventorypanel.Show();
            m.contrpan.Hide();
        }
    }
}
