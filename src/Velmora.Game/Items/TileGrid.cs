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

    public void Add(HolderItem tile)
    {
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

    /// <summary>Removes every tile.</summary>
    public void DestroyChildren()
    {
        foreach (var t in children) { t.Parent = null; t.Destroyed = true; }
        children.Clear();
        Touch();
    }
}
