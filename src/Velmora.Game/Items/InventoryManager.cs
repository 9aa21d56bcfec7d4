using System.Numerics;
using Velmora.Game.Platform;

namespace Velmora.Game.Items;

/// <summary>
/// Paging of the inventory grid (15 tiles a page) and its drawing: a fixed pool of drawn cells
/// shows the tiles that fall inside the grid's visible window, so only those cost a frame.
/// </summary>
public sealed partial class InventoryManager(GameWorld world) : Controller(world)
{
    public const int PageSize = 15;
    public const int Columns = 5;

    public static InventoryManager inventoryManager = null!;

    public SceneObject leftb = null!, rightb = null!;
    /// <summary>Page number, from 1.</summary>
    public int s = 1;
    /// <summary>Tiles shown are those at positions p with k2 &lt; p &lt; k1.</summary>
    public int k1 = PageSize, k2 = -1;

    public SaleView sale = new();
    /// <summary>Selling many at once, and its undo.</summary>
    public BulkSale bulk = new(world);

    /// <summary>Takes a tapped tile while the contract screen is open, instead of the sale view (set by the contract).</summary>
    public Action<HolderItem>? ContractPicking;

    // Drawing (set by the screen builder).
    public SceneObject? panel;
    public TileGridView? view;
    public Label? PageLabel, EmptyLabel, CountLabel;
    public Vector2 CellSize = new(190, 146);
    public Vector2 Spacing = new(14, 12);
}
