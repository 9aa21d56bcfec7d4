using System.Numerics;

namespace Velmora.Game.Platform;

/// <summary>The single scene: a root object covering the 1280 × 720 virtual screen.</summary>
public sealed class Screen
{
    public const int Width = 1280;
    public const int Height = 720;

    public Screen() => Root.RootOf = this;

    public SceneObject Root { get; } = new("Canvas")
    {
        Size = new Vector2(Width, Height),
        Position = new Vector2(Width / 2f, Height / 2f),
    };

    /// <summary>Raised whenever the visible tree may have changed shape (for hover and UI listings).</summary>
    public event Action? TreeChanged;
    internal void NotifyTreeChanged()
    {
        Version++;
        changed = null;
        TreeChanged?.Invoke();
    }

    /// <summary>
    /// Counts the changes to the tree and its drawn components: while it stays the same, the screen
    /// looks the same, so a host need not draw it again and the layout need not run.
    /// </summary>
    public long Version { get; private set; }

    internal void MarkChanged(SceneObject o)
    {
        Version++;
        if (changed != null && changed.Add(o) && changed.Count > MostTracked) changed = null;
    }

    /// <summary>
    /// The objects whose placement or drawn parts changed since the last call, so that a host can redraw
    /// only their part of the screen. False when the tree changed shape (or very many objects changed)
    /// since then: the whole screen counts as changed.
    /// </summary>
    public bool TakeChanges(ICollection<SceneObject> into)
    {
        var known = changed != null;
        if (known) foreach (var o in changed!) into.Add(o);
        changed ??= [];
        changed.Clear();
        return known;
    }

    /// <summary>Null: the whole screen changed.</summary>
    private HashSet<SceneObject>? changed;
    private const int MostTracked = 256;
    private long laidOut = -1;

    public static Vector2 Center => new(Width / 2, Height / 2);

    /// <summary>
    /// Runs every grid and row layout, deepest first so parents see their children's sizes, when
    /// anything changed since the last pass. A pass that moved something is followed by one more on
    /// the next call, which finds the layout settled.
    /// </summary>
    public void UpdateLayout()
    {
        if (Version == laidOut) return;
        var before = Version;
        Layout(Root);
        laidOut = Version == before ? Version : before;
    }

    private static void Layout(SceneObject o)
    {
        if (!o.Active) return;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Layout(children[i]);
        o.Get<GridLayout>()?.Apply();
        o.Get<RowLayout>()?.Apply();
        o.Get<ScrollView>()?.Follow();
    }

    /// <summary>Visible objects in drawing order (parents before children, earlier siblings first).</summary>
    public List<SceneObject> DrawOrder()
    {
        var list = new List<SceneObject>();
        Collect(Root, list);
        return list;
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        if (!o.Active) return;
        into.Add(o);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    /// <summary>
    /// The topmost visible object that takes the pointer at a point: a button, an input-blocking
    /// image, a text input or a drop-down. Scroll views clip what lies outside them. This is the
    /// one hit test: the window's pointer, the scripted player and the tests all go through it.
    /// </summary>
    public SceneObject? TopmostAt(Vector2 point) => Topmost(Root, point, TakesPointer);

    /// <summary>The topmost visible button under a point; null when something else that takes the pointer lies over it.</summary>
    public Button? ButtonAt(Vector2 point) => TopmostAt(point)?.Get<Button>() is { Interactable: true } b ? b : null;

    /// <summary>The topmost visible object with a given component under a point, within clipping.</summary>
    public T? TopmostAt<T>(Vector2 point) where T : Component => Topmost(Root, point, o => o.Get<T>() != null)?.Get<T>();

    /// <summary>
    /// The drop-down rule: while a list is open, a click outside it (at <paramref name="hit"/>,
    /// from <see cref="TopmostAt(Vector2)"/>) only closes it. Returns that list's drop-down, or null
    /// when the click goes on.
    /// </summary>
    public Dropdown? OpenListOutside(SceneObject? hit)
    {
        foreach (var o in DrawOrder())
            if (o.Get<Dropdown>() is { OpenList: not null } d && !IsUnder(hit, o)) return d;
        return null;
    }

    private static bool TakesPointer(SceneObject o) =>
        o.Get<Button>() != null || o.Get<Image>() is { BlocksInput: true } || o.Get<TextInput>() != null || o.Get<Dropdown>() != null;

    private static bool IsUnder(SceneObject? o, SceneObject ancestor)
    {
        for (var x = o; x != null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }

    // Later in drawing order wins; a scroll view's children count only inside the view.
    private static SceneObject? Topmost(SceneObject o, Vector2 p, Func<SceneObject, bool> takes)
    {
        if (!o.Active) return null;
        var rect = o.ScreenRect;
        var top = takes(o) && rect.Contains(p) ? o : null;
        if (o.Get<ScrollView>() != null && !rect.Contains(p)) return top;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            if (Topmost(children[i], p, takes) is { } hit) top = hit;
        return top;
    }

    /// <summary>
    /// The first of <paramref name="candidates"/> met by a ray from <paramref name="origin"/> going
    /// straight up the screen: among the visible ones whose horizontal extent holds the point's x
    /// and whose area reaches up to or above it, the one nearest the origin. A candidate whose
    /// area contains the point is met at distance 0.
    /// </summary>
    public static SceneObject? RaycastUp(Vector2 origin, IEnumerable<SceneObject> candidates)
    {
        SceneObject? best = null;
        var bestDistance = float.MaxValue;
        foreach (var c in candidates)
        {
            if (!c.Visible) continue;
            var r = c.ScreenRect;
            if (origin.X < r.X || origin.X > r.Right || r.Y > origin.Y) continue;
            var distance = Math.Max(0, origin.Y - r.Bottom);
            if (distance < bestDistance) { best = c; bestDistance = distance; }
        }
        return best;
    }
}
