using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Platform;

namespace Velmora.Game.Contracts;

/// <summary>
/// The contract screen: ten inventory items of one tier and StatTrack state traded for one item of
/// the tier above. It works on the inventory's own tiles, moving them between the inventory grid,
/// the candidate list and the contract list; the exchange spends the ten and adds the result
/// through the inventory store.
/// </summary>
public sealed partial class ContractManager(GameWorld world) : Controller(world)
{
    public static ContractManager contractManager = null!;

    public const int Inputs = 10;

    /// <summary>The candidate list and the contract list (at most ten tiles).</summary>
    public readonly TileGrid weaplist = new("weap-list"), contractlist = new("contract-list");

    // Widgets, set by the screen builder.
    public SceneObject weapcontent = null!, obmen = null!, back = null!, anothergun = null!, contractdrop = null!, blockimage = null!;
    public Label? CountLabel;
    /// <summary>Under the exchange button: why a pick was refused, or that the candidates ran out short of ten.</summary>
    public Label? ContractNote;
    private double refusedUntil;
    public const float RefusalSeconds = 3;

    private SceneObject Screen => MainMenu.mainMenu.contrpan;
    private static SaveWeapon Store => SaveWeapon.saveWeapon;
    private static TileGrid Content => Store.Content;

    public override void Awake() => Scheduler.OnFrame(_ => FrameStep());

    /// <summary>A tab switch leaves the contract screen when it shows.</summary>
    public void LeaveIfOpen()
    {
        if (MainMenu.mainMenu.contrpan.Visible) BackParent();
    }

    public override void Start()
    {
        InventoryManager.inventoryManager.ContractPicking = Pick;
        obmen.Hide();
        blockimage.Hide();
        contractdrop.Hide();
        anothergun.Show();
        weapcontent.Show();
        OtherTrash();
    }

    public void OtherTrash()
    {
        weapcontent.Show();
        back.Show();
    }

    /// <summary>Fills the candidate list with every tile a contract can take, emptying the contract list.</summary>
    public void viewWeap()
    {
        OtherTrash();
        var table = World.Content.Contracts;
        weaplist.MoveWhere(_ => true, Content);
        contractlist.MoveWhere(_ => true, Content);
        // A favourite stays out of every contract.
        Content.MoveWhere(t => table.CanEnter(t.Tag, t.SpriteName) && !t.favourite, weaplist);
        weaplist.SortBy(t => t.itemID);
        foreach (var tile in Store.itemHolderList) tile.Show();
    }

    /// <summary>The second fill button: the same as <see cref="viewWeap"/>.</summary>
    public void viewAllAgain() => viewWeap();
}
