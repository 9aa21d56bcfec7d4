using System.Numerics;
using Velmora.Game.Platform;

namespace Velmora.Game.Items;

/// <summary>
/// Draws the shown tiles of a <see cref="TileGrid"/> through a fixed pool of cells: only the tiles
/// inside the scroll window are bound, so a long list costs no more per frame than a short one.
/// The inventory grid and the contract's two lists all draw this way.
/// </summary>
public sealed class TileGridView(TileGrid grid, SceneObject content, ScrollView? scroll, int columns, Vector2 cellSize, Vector2 spacing)
{
    public TileGrid Grid { get; } = grid;
    public SceneObject Content { get; } = content;
    public ScrollView? Scroll { get; } = scroll;
    public int Columns { get; } = columns;
    public Vector2 CellSize { get; } = cellSize;
    public Vector2 Spacing { get; } = spacing;
    public List<TileCell> Cells { get; } = [];

    private readonly List<HolderItem> shown = [];
    private int drawnVersion = -1;
    private float drawnOffset = -1;
    private int drawnCount = -1;

    /// <summary>The tiles of the grid that are shown, in grid order (as of the last redraw).</summary>
    public IReadOnlyList<HolderItem> Shown => shown;

    /// <summary>Rebinds the cells when the tiles or the scroll position changed; true when it did.</summary>
    public bool Redraw(bool force = false)
    {
        var offset = Scroll?.Offset ?? 0;
        if (!force && drawnVersion == Grid.Version && drawnOffset == offset) return false;

        if (force || drawnVersion != Grid.Version)
        {
            shown.Clear();
            foreach (var t in Grid.Children)
                if (t.Active) shown.Add(t);
            drawnVersion = Grid.Version;
        }
        var rowH = CellSize.Y + Spacing.Y;
        var rows = (shown.Count + Columns - 1) / Columns;
        if (drawnCount != shown.Count)
        {
            drawnCount = shown.Count;
            Content.Size = Content.Size with { Y = Math.Max(0, rows * rowH - Spacing.Y) };
            Scroll?.ScrollBy(0); // keeps the offset inside the new length
            offset = Scroll?.Offset ?? 0;
        }
        drawnOffset = offset;

        var firstRow = (int)(offset / rowH);
        for (var c = 0; c < Cells.Count; c++)
        {
            var index = firstRow * Columns + c;
            var cell = Cells[c];
            if (index >= shown.Count) { cell.Root.Hide(); continue; }
            int row = index / Columns, col = index % Columns;
            cell.Root.Position = new Vector2(col * (CellSize.X + Spacing.X) + CellSize.X / 2, row * rowH + CellSize.Y / 2);
            cell.Bind(shown[index]);
        }
        return true;
    }

    /// <summary>The tiles drawn now, in screen order.</summary>
    public IEnumerable<HolderItem> DrawnTiles() => Cells.Where(c => c.Root.Active && c.Tile != null).Select(c => c.Tile!);
}
