namespace Velmora.Game.Items;

/// <summary>
/// A container of inventory tiles ("Content2" is the inventory grid). Tiles are light records, not
/// screen objects: the screen draws only the few that fall inside the visible window, so a large
/// inventory costs no more per frame than a small one.
/// </summary>
public sealed class TileGrid(string name)
{
    private readonly List<HolderItem> children = [];

    public string Name { get; } = name;
    public IReadOnlyList<HolderItem> Children => children;
    public int Count => children.Count;

    /// <summary>Bumped whenever a tile is added, removed, shown or hidden, so views know to redraw.</summary>
    public int Version { get; private set; }

    public void Touch() => Version++;

    /// <summary>Appends the tile, taking it from its container; a tile already here keeps its place.</summary>
    public void Add(HolderItem tile)
    {
        if (tile.Parent == this) return;
        tile.Parent?.Remove(tile);
        tile.Parent = this;
        children.Add(tile);
        Touch();
    }

    public void Remove(HolderItem tile)
    {
        if (tile.Parent != this) return;
        children.Remove(tile);
        tile.Parent = null;
        Touch();
    }

    /// <summary>Moves every tile that matches to the end of <paramref name="to"/>, in this grid's order, in one pass.</summary>
    public void MoveWhere(Func<HolderItem, bool> match, TileGrid to)
    {
        if (to == this) return;
        var moved = 0;
        var kept = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var t = children[i];
            if (match(t))
            {
                t.Parent = to;
                to.children.Add(t);
                moved++;
            }
            else children[kept++] = t;
        }
        if (moved == 0) return;
        children.RemoveRange(kept, children.Count - kept);
        Touch();
        to.Touch();
    }

    /// <summary>Puts the tiles in order of the key; keys must differ (fold the tile's position in) for a fixed order.</summary>
    public void SortBy(Func<HolderItem, long> key)
    {
        var tiles = children.ToArray();
        var keys = new long[tiles.Length];
        for (var i = 0; i < tiles.Length; i++) keys[i] = key(tiles[i]);
        Array.Sort(keys, tiles);
        children.Clear();
        children.AddRange(tiles);
        Touch();
    }

    /// <summary>Puts this grid's own tiles in the given order (every one of them, each once).</summary>
    public void Arrange(HolderItem[] order)
    {
        if (order.Length != children.Count) throw new ArgumentException("not this grid's tiles", nameof(order));
        children.Clear();
        children.AddRange(order);
        Touch();
    }

    /// <summary>Removes every tile.</summary>
    public void DestroyChildren()
    {
        foreach (var t in children) { t.Parent = null; t.Destroyed = true; }
        // Kept for the rebuild that nearly always follows, which takes back the tiles of items that did not change.
        destroyed.Clear();
        destroyed.AddRange(children);
        children.Clear();
        Touch();
    }

    private readonly List<HolderItem> destroyed = [];

    /// <summary>The tiles the last <see cref="DestroyChildren"/> removed, handed over once (then forgotten here).</summary>
    public HolderItem[] TakeDestroyed()
    {
        var taken = destroyed.ToArray();
        destroyed.Clear();
        return taken;
    }

    /// <summary>No rebuild follows: the destroyed tiles are let go.</summary>
    public void ForgetDestroyed() => destroyed.Clear();
}
