using System.Numerics;

namespace Velmora.Game.Platform;

/// <summary>
/// One object of the screen tree. Position is where the object's pivot sits in its parent's
/// local space (origin at the parent's top-left corner); size is in virtual units before scale;
/// rotation is in degrees, clockwise on screen, about the pivot.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private bool active = true;

    public SceneObject(string name = "Object") => Name = name;

    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    private Vector2 position, size, scale = Vector2.One, pivot = new(0.5f, 0.5f);
    private float rotation;

    public Vector2 Position { get => position; set { if (position != value) { position = value; Moved(); } } }
    public Vector2 Size { get => size; set { if (size != value) { size = value; Moved(); } } }
    public Vector2 Scale { get => scale; set { if (scale != value) { scale = value; Moved(); } } }
    public float Rotation { get => rotation; set { if (rotation != value) { rotation = value; Moved(); } } }
    public Vector2 Pivot { get => pivot; set { if (pivot != value) { pivot = value; Moved(); } } }

    private Matrix3x2 localMatrix;
    private bool localKnown;

    private void Moved()
    {
        localKnown = false;
        MarkChanged();
    }

    /// <summary>Transform from this object's local space to its parent's (kept until the placement changes).</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            if (!localKnown)
            {
                localMatrix = Matrix3x2.CreateTranslation(-pivot.X * size.X, -pivot.Y * size.Y)
                              * Matrix3x2.CreateScale(scale)
                              * Matrix3x2.CreateRotation(rotation * MathF.PI / 180f)
                              * Matrix3x2.CreateTranslation(position);
                localKnown = true;
            }
            return localMatrix;
        }
    }

    /// <summary>
    /// Tells the screen that what it shows may have changed, so it lays out and draws again. Every
    /// setter of the tree and of the drawn components calls it when a value really changes; animations
    /// and routines change the screen only through them.
    /// </summary>
    public void MarkChanged()
    {
        Stamp();
        ScreenOfTree?.MarkChanged(this);
    }

    /// <summary>
    /// Changes whenever anything in this object's subtree changes (a drawn value, a placement, the shape),
    /// in a tree or not: a host may keep what it worked out about a subtree while its stamp stays the same.
    /// </summary>
    public long SubtreeStamp { get; private set; }

    private static long stamps;

    /// <summary>A new stamp for this object and every ancestor.</summary>
    private void Stamp()
    {
        var stamp = Interlocked.Increment(ref stamps);
        for (var o = this; o != null; o = o.Parent) o.SubtreeStamp = stamp;
    }

    /// <summary>Set on a screen's root only: the screen told when its tree changes shape.</summary>
    internal Screen? RootOf;

    /// <summary>The screen whose tree this object is in, if any.</summary>
    private Screen? ScreenOfTree
    {
        get
        {
            var o = this;
            while (o.Parent != null) o = o.Parent;
            return o.RootOf;
        }
    }

    private void NotifyTreeChanged()
    {
        Stamp();
        ScreenOfTree?.NotifyTreeChanged();
    }

    public bool Active
    {
        get => active;
        set { if (active != value) { active = value; NotifyTreeChanged(); } }
    }

    public bool Destroyed { get; private set; }

    /// <summary>Active, with every ancestor active.</summary>
    public bool Visible
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o.active || o.Destroyed) return false;
            return true;
        }
    }

    public void Show() => Active = true;
    public void Hide() => Active = false;
    public void SetActive(bool value) => Active = value;

    // ---- hierarchy -------------------------------------------------------------------------

    public SceneObject Add(SceneObject child)
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>Creates a child object with the given placement (pivot at the centre).</summary>
    public SceneObject AddChild(string name, float x = 0, float y = 0, float w = 0, float h = 0)
        => Add(new SceneObject(name) { Position = new Vector2(x, y), Size = new Vector2(w, h) });

    /// <summary>Moves the object under another parent (or detaches it), keeping its local placement.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant.");
        var left = ScreenOfTree;
        Parent?.Stamp();
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        Stamp();
        var joined = ScreenOfTree;
        left?.NotifyTreeChanged();
        if (joined != left) joined?.NotifyTreeChanged();
    }

    public int SiblingIndex
    {
        get => Parent?.children.IndexOf(this) ?? 0;
        set
        {
            if (Parent == null) return;
            var list = Parent.children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            NotifyTreeChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Removes the object and its subtree from the tree for good.</summary>
    public void Destroy()
    {
        if (Destroyed) return;
        var screen = ScreenOfTree;
        foreach (var c in children.ToArray()) c.Destroy();
        Parent?.Stamp();
        Parent?.children.Remove(this);
        Parent = null;
        Destroyed = true;
        screen?.NotifyTreeChanged();
    }

    public void DestroyChildren()
    {
        foreach (var c in children.ToArray()) c.Destroy();
    }

    /// <summary>Depth-first search of the subtree (this object included) by name.</summary>
    public SceneObject? Find(string name)
    {
        if (Name == name) return this;
        foreach (var c in children)
            if (c.Find(name) is { } hit) return hit;
        return null;
    }

    public SceneObject Child(string name) =>
        Find(name) ?? throw new KeyNotFoundException($"No object named '{name}' under '{Name}'.");

    /// <summary>Copies this object and its subtree (components included) under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(SceneObject? parent)
    {
        var copy = CloneTree();
        copy.SetParent(parent);
        return copy;
    }

    private SceneObject CloneTree()
    {
        var copy = new SceneObject(Name)
        {
            Tag = Tag, active = active, Position = Position, Size = Size,
            Scale = Scale, Rotation = Rotation, Pivot = Pivot,
        };
        foreach (var comp in components)
        {
            var c = comp.CloneFor(copy);
            copy.components.Add(c);
        }
        foreach (var child in children)
        {
            var cc = child.CloneTree();
            cc.Parent = copy;
            copy.children.Add(cc);
        }
        return copy;
    }

    // ---- components ------------------------------------------------------------------------

    public T Add<T>(T component) where T : Component
    {
        if (component.Owner != null) throw new InvalidOperationException("Component already attached.");
        component.Owner = this;
        components.Add(component);
        lookups = null;
        // A picture or text added to an object in sight is drawn from now on.
        MarkChanged();
        return component;
    }

    /// <summary>The first component of a kind. Answers are remembered per kind (every frame asks the same
    /// few questions of every visible object) until a component is added.</summary>
    public T? Get<T>() where T : Component
    {
        var kind = ComponentKind<T>.Index;
        if (lookups != null && kind < lookups.Length && lookups[kind] is { } known)
            return ReferenceEquals(known, None) ? null : System.Runtime.CompilerServices.Unsafe.As<T>(known);
        T? found = null;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t) { found = t; break; }
        if (lookups == null || kind >= lookups.Length) Array.Resize(ref lookups, Math.Max(kind + 1, 8));
        lookups[kind] = found ?? None;
        return found;
    }

    private object?[]? lookups;
    private static readonly object None = new();

    private static class ComponentKind
    {
        public static int Count;
    }

    private static class ComponentKind<T>
    {
        public static readonly int Index = Interlocked.Increment(ref ComponentKind.Count) - 1;
    }

    public T Require<T>() where T : Component =>
        Get<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}.");

    public T? GetInChildren<T>() where T : Component
    {
        if (Get<T>() is { } t) return t;
        foreach (var c in children)
            if (c.GetInChildren<T>() is { } d) return d;
        return null;
    }

    // ---- placement -------------------------------------------------------------------------

    /// <summary>Transform from this object's local space (origin at its top-left corner) to the screen.</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            var m = LocalMatrix;
            return Parent == null ? m : m * Parent.LocalToScreen;
        }
    }

    /// <summary>The screen rectangle that bounds the object (its rotated corners included).</summary>
    public RectF ScreenRect
    {
        get
        {
            var m = LocalToScreen;
            Span<Vector2> c =
            [
                Vector2.Transform(Vector2.Zero, m), Vector2.Transform(new Vector2(Size.X, 0), m),
                Vector2.Transform(new Vector2(0, Size.Y), m), Vector2.Transform(Size, m),
            ];
            float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
            foreach (var p in c)
            {
                x0 = Math.Min(x0, p.X); x1 = Math.Max(x1, p.X);
                y0 = Math.Min(y0, p.Y); y1 = Math.Max(y1, p.Y);
            }
            return new RectF(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>Moves the object so that its pivot lands on a screen point.</summary>
    public void SetScreenPosition(Vector2 screen)
    {
        if (Parent == null) { Position = screen; return; }
        Matrix3x2.Invert(Parent.LocalToScreen, out var inv);
        Position = Vector2.Transform(screen, inv);
    }

    public Vector2 ScreenPosition => Parent == null ? Position : Vector2.Transform(Position, Parent.LocalToScreen);

    public override string ToString() => Name;
}
