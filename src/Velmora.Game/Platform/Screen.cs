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
    internal void NotifyTreeChanged() => TreeChanged?.Invoke();

    public static Vector2 Center => new(Width / 2, Height / 2);

    /// <summary>Runs every grid and row layout, deepest first so parents see their children's sizes.</summary>
    public void UpdateLayout() => Layout(Root);

    private static void Layout(SceneObject o)
    {
        if (!o.Active) return;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Layout(children[i]);
        o.Get<GridLayout>()?.Apply();
        o.Get<RowLayout>()?.Apply();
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
    /// The topmost visible button under a point. An input-blocking image above it stops the
    /// click (returns null); scroll views clip what lies outside them.
    /// </summary>
    public Button? ButtonAt(Vector2 point)
    {
        SceneObject? top = null;
        Visit(Root, point, ref top);
        return top?.Get<Button>() is { Interactable: true } b ? b : null;
    }

    private static void Visit(SceneObject o, Vector2 p, ref SceneObject? top)
    {
        if (!o.Active) return;
        var rect = o.ScreenRect;
        var catches = o.Get<Button>() != null || o.Get<Image>() is { BlocksInput: true } || o.Get<TextInput>() != null;
        if (catches && rect.Contains(p)) top = o;
        if (o.Get<ScrollView>() != null && !rect.Contains(p)) return;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], p, ref top);
    }

    /// <summary>The topmost visible object with a given component under a point, within clipping.</summary>
    public T? TopmostAt<T>(Vector2 point) where T : Component
    {
        T? hit = null;
        VisitFor(Root, point, ref hit);
        return hit;
    }

    private static void VisitFor<T>(SceneObject o, Vector2 p, ref T? hit) where T : Component
    {
        if (!o.Active) return;
        var rect = o.ScreenRect;
        if (o.Get<T>() is { } t && rect.Contains(p)) hit = t;
        if (o.Get<ScrollView>() != null && !rect.Contains(p)) return;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) VisitFor(children[i], p, ref hit);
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
