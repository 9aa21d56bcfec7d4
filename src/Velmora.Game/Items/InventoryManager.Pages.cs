using System.Globalization;
using System.Numerics;
using Velmora.Game.I18n;
using Velmora.Game.Platform;

namespace Velmora.Game.Items;

/// <summary>The grid's pages: the tiles drawn, paging, the counts and the picked look.</summary>
public sealed partial class InventoryManager
{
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
        if (panel == null || view == null || !panel.Visible)
        {
            // The undo stands in the section bar, which the contract screen shows too.
            bulk.UndoBar?.Hide();
            return;
        }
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
