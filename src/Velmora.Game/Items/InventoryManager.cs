using System.Globalization;
using System.Numerics;
using Velmora.Game.I18n;
using Velmora.Game.Platform;

namespace Velmora.Game.Items;

/// <summary>
/// Paging of the inventory grid (15 tiles a page) and its drawing: a fixed pool of drawn cells
/// shows the tiles that fall inside the grid's visible window, so only those cost a frame.
/// </summary>
public sealed class InventoryManager(GameWorld world) : Controller(world)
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

    public override void Awake() => Scheduler.OnFrame(_ => Redraw());

    private static List<HolderItem> Tiles => SaveWeapon.saveWeapon.itemHolderList;

    public void GoRight()
    {
        s += 1; k1 += PageSize; k2 += PageSize;
        ChangePage();
    }

    public void GoLeft()
    {
        s -= 1; k1 -= PageSize; k2 -= PageSize;
        ChangePage();
    }

    /// <summary>Page 1, then the paging applied.</summary>
    public void FirstPage()
    {
        s = 1; k1 = PageSize; k2 = -1;
        ChangePage();
    }

    /// <summary>Sets the page buttons and shows exactly the tiles of the current page.</summary>
    public void ChangePage()
    {
        var tiles = Tiles;
        var n = tiles.Count;
        if (k1 != PageSize && n >= 16)
        {
            leftb.Show();
            rightb.SetActive((float)n / s > PageSize);
        }
        else if (n < 16)
        {
            leftb.Hide();
            rightb.Hide();
        }
        else
        {
            leftb.Hide();
            rightb.Show();
        }
        // Pages follow the grid's order (the chosen sort); a tile away in a contract list keeps its list position.
        var grid = SaveWeapon.saveWeapon.Content.Children;
        for (var p = 0; p < grid.Count; p++) grid[p].SetActive(k2 < p && p < k1);
        if (grid.Count != n)
            for (var p = 0; p < n; p++)
                if (tiles[p].Parent != SaveWeapon.saveWeapon.Content) tiles[p].SetActive(k2 < p && p < k1);
        view?.Scroll?.ScrollToStart();
    }

    // ---- drawing -----------------------------------------------------------------------------

    /// <summary>Rebinds the drawn cells when the tiles or the scroll position changed; otherwise costs nothing.</summary>
    public void Redraw(bool force = false)
    {
        // Picking for a sale ends when the inventory is left.
        if (bulk.Selecting && panel is { Visible: false }) bulk.SetSelecting(false);
        if (panel == null || view == null || !panel.Visible) return;
        bulk.Refresh();
        if (!view.Redraw(force)) return;
        var content = SaveWeapon.saveWeapon.Content;
        var shown = view.Shown.Count;
        if (EmptyLabel != null)
        {
            EmptyLabel.Owner.SetActive(shown == 0);
            UiText.For(content.Count == 0 ? "inventoryEmpty" : "inventoryNoMatch").Into(EmptyLabel);
        }
        if (PageLabel != null)
        {
            var pages = Math.Max(1, (content.Count + PageSize - 1) / PageSize);
            PageLabel.Text = s.ToString(CultureInfo.InvariantCulture) + " / " + pages.ToString(CultureInfo.InvariantCulture);
            PageLabel.Owner.SetActive(leftb.Active || rightb.Active);
        }
        if (CountLabel != null)
        {
            // A filter or a search is not paged: say how many there are, since the grid then scrolls.
            var unpaged = !leftb.Active && !rightb.Active && shown > PageSize;
            CountLabel.Owner.SetActive(unpaged);
            if (unpaged) UiText.For("inventoryScroll", shown).Into(CountLabel);
        }
    }

    /// <summary>The tiles drawn now, in screen order (for tests and the tree dump).</summary>
    public IEnumerable<HolderItem> DrawnTiles() => view?.DrawnTiles() ?? [];
}

/// <summary>One drawn grid cell; shows whichever tile it is bound to.</summary>
public sealed class TileCell
{
    public SceneObject Root = null!;
    public Image Frame = null!, Background = null!, Picture = null!;
    public Label Name = null!, Price = null!, Stat = null!;
    /// <summary>The favourite's star and the mark of a tile picked for a sale.</summary>
    public SceneObject Star = null!, Picked = null!;
    public Button Button = null!;
    public HolderItem? Tile { get; private set; }

    private static readonly Rgba DefaultFrame = Rgba.Hex("#2a3446");
    private static readonly Rgba FreshFrame = Rgba.Hex("#f2a93b");

    /// <summary>Longer than this, a "Model | Skin" name goes on two lines instead of shrinking on one.</summary>
    public const int OneLineLength = 22;

    /// <summary>The name as a tile draws it: long "Model | Skin" names as model over skin.</summary>
    public static string TileName(string name)
    {
        if (name.Length <= OneLineLength) return name;
        var bar = name.IndexOf(" | ", StringComparison.Ordinal);
        return bar > 0 ? name[..bar] + "\n" + name[(bar + 3)..] : name;
    }

    public void Bind(HolderItem tile)
    {
        Root.Show();
        tile.StartIfNeeded();
        if (Tile != tile)
        {
            Tile = tile;
            Button.OnClick = tile.ViewBuy;
        }
        Frame.Color = tile.fresh ? FreshFrame : Tiers.IsTier(tile.Tag) ? Tiers.FrameColor(tile.Tag) : DefaultFrame;
        Background.Sprite = tile.itemImage;
        Background.Color = tile.itemImage == null ? Rgba.Hex("#1b2230") : Rgba.White;
        Picture.Sprite = tile.itemImagesec;
        Picture.Owner.SetActive(tile.itemImagesec != null);
        Name.Text = TileName(tile.weapNametxt);
        Price.Text = tile.itemPrice;
        Stat.Text = tile.itemStat;
        Star.SetActive(tile.favourite);
        Picked.SetActive(tile.selected);
    }
}
