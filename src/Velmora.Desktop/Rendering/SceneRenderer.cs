using System.Numerics;
using System.Runtime.CompilerServices;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using Velmora.Game.Platform;
using Color = Microsoft.Xna.Framework.Color;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Draws the visible screen tree: flat and rounded panels, pictures with fill fractions,
/// labels, text inputs, and scroll views clipped with scissor rectangles (nested ones too).
/// Order is the tree's: parents before children, earlier siblings first.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly KitRegistry kits;
    private readonly RasterizerState scissor = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    private readonly ConditionalWeakTable<Component, LabelCache> layouts = new();
    private BasicEffect? fanEffect;
    private VertexPositionColorTexture[] fanVertices = [];
    private Rectangle clip;
    private bool begun;
    private Texture2D? last;

    public SceneRenderer(GraphicsDevice device, FontChain fonts, SpriteTextures sprites, KitRegistry kits)
    {
        this.device = device;
        this.kits = kits;
        Fonts = fonts;
        Sprites = sprites;
        batch = new SpriteBatch(device);
    }

    /// <summary>Flat panels come from the kit of the texture drawn last, so they need no switch.</summary>
    private Kit CurrentKit => kits.For(last) ?? Fonts.RegularKit ?? kits.Default
        ?? throw new InvalidOperationException("No kit texture.");

    public FontChain Fonts { get; }
    public SpriteTextures Sprites { get; }

    /// <summary>Gives the host's hover and press feedback: the colour an object's image is drawn with.</summary>
    public Func<SceneObject, Rgba, Rgba>? ImageTint { get; set; }
    public TextInput? FocusedInput { get; set; }
    /// <summary>Where the keyboard's focus ring goes (virtual units), or null for none.</summary>
    public RectF? FocusRing { get; set; }
    public bool CaretOn { get; set; }
    public int ObjectsDrawn { get; private set; }

    /// <summary>
    /// Draws the screen into the current target. <paramref name="view"/> maps virtual units to
    /// target pixels; <paramref name="bounds"/> (target pixels) is where the virtual screen lands.
    /// </summary>
    public void Draw(Screen screen, Matrix3x2 view, Rectangle bounds)
    {
        ObjectsDrawn = 0;
        SpritesDrawn = GlyphsDrawn = 0;
        clip = bounds;
        device.ScissorRectangle = clip;
        Begin();
        Walk(screen.Root, view);
        End();
    }

    /// <summary>
    /// The focus ring over a drawn screen: a light band just outside the control and a dark one around
    /// it. Drawn over the picture shown, never into the kept one, so a moving ring leaves nothing behind.
    /// </summary>
    public void DrawFocusRing(Matrix3x2 view, Rectangle bounds)
    {
        if (FocusRing is not { } r) return;
        clip = bounds;
        device.ScissorRectangle = clip;
        Begin();
        const float light = Velmora.Game.Platform.FocusRing.LightWidth, dark = Velmora.Game.Platform.FocusRing.DarkWidth;
        Frame(r, light, view, ToColor(Velmora.Game.Platform.FocusRing.Light));
        Frame(new RectF(r.X - light, r.Y - light, r.W + 2 * light, r.H + 2 * light), dark, view, ToColor(Velmora.Game.Platform.FocusRing.Dark));
        End();
    }

    /// <summary>A band of <paramref name="width"/> units just outside the rectangle.</summary>
    private void Frame(RectF r, float width, Matrix3x2 m, Color color)
    {
        var tex = CurrentKit.Texture;
        var white = CurrentKit.White;
        Quad(tex, white, r.X - width, r.Y - width, r.W + 2 * width, width, m, color);
        Quad(tex, white, r.X - width, r.Bottom, r.W + 2 * width, width, m, color);
        Quad(tex, white, r.X - width, r.Y, width, r.H, m, color);
        Quad(tex, white, r.Right, r.Y, width, r.H, m, color);
    }

    /// <summary>
    /// Draws the window's kept picture (the current target): the whole screen when
    /// <paramref name="regions"/> is null, else only those parts (target pixels) over what the picture
    /// already shows. Remembers where each object painted, for <see cref="ChangedAreas"/>.
    /// </summary>
    public void DrawKept(Screen screen, Matrix3x2 view, Rectangle bounds, IReadOnlyList<Rectangle>? regions)
    {
        if (regions == null)
        {
            painted.Clear();
            device.Clear(Color.Black);
        }
        painting = true;
        try
        {
            if (regions == null) { Draw(screen, view, bounds); return; }
            ObjectsDrawn = 0;
            SpritesDrawn = GlyphsDrawn = 0;
            foreach (var r in regions)
            {
                clip = Rectangle.Intersect(r, bounds);
                if (clip.Width <= 0 || clip.Height <= 0) continue;
                device.ScissorRectangle = clip;
                Begin();
                // What the region showed goes first: the screen is drawn again over black, as a whole frame is.
                var kit = CurrentKit;
                Submit(kit.Texture, new XVector2(clip.X, clip.Y), kit.White, Color.Black, 0,
                    new XVector2((float)clip.Width / kit.White.Width, (float)clip.Height / kit.White.Height), SpriteEffects.None, false);
                last = kit.Texture;
                Walk(screen.Root, view);
                End();
            }
        }
        finally
        {
            painting = false;
        }
    }

    /// <summary>Puts the kept picture on the window as it is.</summary>
    public void Show(Texture2D picture)
    {
        device.ScissorRectangle = picture.Bounds;
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, scissor);
        batch.Draw(picture, XVector2.Zero, Color.White);
        batch.End();
    }

    /// <summary>
    /// The parts of the kept picture that changed objects touch (target pixels), overlapping parts
    /// merged: where each of them and its children painted last time, and where they paint now, as far
    /// as the screen can show it. None when every change is out of sight. False when that is most of the
    /// screen, which is then better drawn whole.
    /// </summary>
    public bool ChangedAreas(IEnumerable<SceneObject> changed, Matrix3x2 view, Rectangle bounds, List<Rectangle> into)
    {
        foreach (var o in changed)
        {
            var area = PaintedBefore(o);
            if (o.Visible) area = Union(area, DrawnBounds(o, o.Parent is { } p ? p.LocalToScreen * view : view, exact: true));
            if (area is not { } a || InSight(o, Rectangle.Intersect(a, bounds), view) is not { } seen) continue;
            a = seen;
            // Parts that overlap are drawn as one, so that no pixel is drawn over twice.
            for (var i = into.Count - 1; i >= 0; i--)
                if (into[i].Intersects(a))
                {
                    a = Rectangle.Union(a, into[i]);
                    into.RemoveAt(i);
                    i = into.Count;
                }
            into.Add(a);
        }
        long covered = 0;
        foreach (var r in into) covered += (long)r.Width * r.Height;
        return covered * 2 <= (long)bounds.Width * bounds.Height;
    }

    /// <summary>
    /// The part of <paramref name="area"/> (where a changed object painted or paints) that the screen can
    /// show: inside the scroll views around the object, and not under an opaque panel drawn after it. Null
    /// when none: a countdown under a tab panel or a line scrolled out of its view changes nothing in sight.
    /// </summary>
    private Rectangle? InSight(SceneObject o, Rectangle area, Matrix3x2 view)
    {
        for (var n = o; n.Parent is { } p; n = p)
        {
            if (area.Width <= 0 || area.Height <= 0) return null;
            var m = p.LocalToScreen * view;
            if (p.Get<ScrollView>() != null) area = Rectangle.Intersect(area, Bounds(m, p.Size));
            var siblings = p.Children;
            for (var i = siblings.Count - 1; i >= 0 && siblings[i] != n; i--)
                if (Cover(siblings[i], m) is { } r && r.Contains(area)) return null;
        }
        return area.Width > 0 && area.Height > 0 ? area : null;
    }

    private Rectangle? PaintedBefore(SceneObject o)
    {
        Rectangle? area = painted.TryGetValue(o, out var r) ? r : null;
        foreach (var c in o.Children) area = Union(area, PaintedBefore(c));
        return area;
    }

    private static Rectangle? Union(Rectangle? a, Rectangle? b) =>
        a is not { } x ? b : b is not { } y ? a : Rectangle.Union(x, y);

    /// <summary>Where each object painted in the kept picture, as last drawn there.</summary>
    private readonly Dictionary<SceneObject, Rectangle> painted = [];
    private bool painting;

    private void Begin()
    {
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, scissor);
        begun = true;
    }

    private void End()
    {
        if (begun) batch.End();
        begun = false;
    }

    /// <summary>One sprite as handed to the sprite batch.</summary>
    public readonly record struct Sprite(Texture2D Texture, XVector2 At, Rectangle Source, Color Color, float Rotation, XVector2 Scale, SpriteEffects Effects);

    /// <summary>When set, every sprite drawn is also added here (pictures and glyphs alike), for the bare-batch comparison.</summary>
    public List<Sprite>? Recording { get; set; }

    /// <summary>Sprites and glyph pictures handed to the batch in the last frame.</summary>
    public int SpritesDrawn { get; private set; }
    public int GlyphsDrawn { get; private set; }

    private void Submit(Texture2D tex, XVector2 at, Rectangle src, Color color, float rotation, XVector2 scale, SpriteEffects effects, bool glyph)
    {
        batch.Draw(tex, at, src, color, rotation, XVector2.Zero, scale, effects, 0);
        if (glyph) GlyphsDrawn++; else SpritesDrawn++;
        Recording?.Add(new Sprite(tex, at, src, color, rotation, scale, effects));
    }

    /// <summary>
    /// The same sprites drawn the way a bare MonoGame app would: one batch, no tree, no layout.
    /// What the scene costs beyond this is ours.
    /// </summary>
    public void DrawBare(IReadOnlyList<Sprite> sprites, Rectangle bounds)
    {
        device.ScissorRectangle = bounds;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, scissor);
        foreach (var x in sprites) batch.Draw(x.Texture, x.At, x.Source, x.Color, x.Rotation, XVector2.Zero, x.Scale, x.Effects, 0);
        batch.End();
    }

    private void Walk(SceneObject o, Matrix3x2 parent)
    {
        if (!o.Active) return;
        var m = o.LocalMatrix * parent;
        if (!painting)
        {
            if (OnScreen(m, o.Size)) DrawObject(o, m);
        }
        else if (OwnBounds(o, m, Bounds(m, o.Size), exact: true) is { } area)
        {
            // The kept picture is drawn by regions: an object draws where its parts reach into one.
            painted[o] = area;
            if (area.Intersects(clip)) DrawObject(o, m);
        }

        if (o.Get<ScrollView>() != null)
        {
            var saved = clip;
            var rect = Bounds(m, o.Size);
            var inner = Rectangle.Intersect(saved, rect);
            if (inner.Width <= 0 || inner.Height <= 0) return;
            End();
            clip = inner;
            device.ScissorRectangle = clip;
            Begin();
            WalkChildren(o, m);
            End();
            clip = saved;
            device.ScissorRectangle = clip;
            Begin();
            return;
        }
        WalkChildren(o, m);
    }

    /// <summary>Opaque panels of the children being walked (at every level in progress), by child index.</summary>
    private readonly List<(int Index, Rectangle Rect)> covers = [];

    /// <summary>
    /// Draws the children in order, but skips a child whose whole drawing lies under an opaque flat
    /// panel drawn after it (a tab panel over the knife shop): it could not be seen.
    /// </summary>
    private void WalkChildren(SceneObject o, Matrix3x2 m)
    {
        var children = o.Children;
        var first = covers.Count;
        for (var i = 1; i < children.Count; i++)
            if (Cover(children[i], m) is { } r) covers.Add((i, r));
        for (var i = 0; i < children.Count; i++)
        {
            if (OutsideClip(children[i], m) || UnderCover(children[i], m, i, first)) continue;
            Walk(children[i], m);
        }
        covers.RemoveRange(first, covers.Count - first);
    }

    /// <summary>
    /// Whether a subtree surely paints nothing inside the clip (a line of a long list scrolled away), by its
    /// kept area. One turning with its parent (a spinning wheel's prizes) is walked instead: its area would
    /// have to be measured anew every frame.
    /// </summary>
    private bool OutsideClip(SceneObject c, Matrix3x2 m)
    {
        if (subtreeBounds.TryGetValue(c, out var memo) && !memo.SameTurn(m)) return false;
        return DrawnBounds(c, m, exact: true) is not { } area || !area.Intersects(clip);
    }

    private bool UnderCover(SceneObject c, Matrix3x2 m, int index, int first)
    {
        if (!c.Active) return false;
        Rectangle? drawn = null;
        for (var k = first; k < covers.Count; k++)
        {
            if (covers[k].Index <= index) continue;
            drawn ??= DrawnBounds(c, m, exact: false) ?? Rectangle.Empty;
            if (covers[k].Rect.Contains(drawn.Value)) return true;
        }
        return false;
    }

    /// <summary>The screen rectangle an object's flat opaque panel surely paints over, if it is one.</summary>
    private Rectangle? Cover(SceneObject c, Matrix3x2 parent)
    {
        if (!c.Active || c.Get<Image>() is not { Sprite: null, Color.A: 255 } image || image.FillAmount < 1) return null;
        var m = c.LocalMatrix * parent;
        if (MathF.Abs(m.M12) > 1e-6f || MathF.Abs(m.M21) > 1e-6f || m.M11 <= 0 || m.M22 <= 0) return null;
        if (ImageTint?.Invoke(c, image.Color) is { A: < 255 }) return null;
        // The whole pixels inside the panel, clear of rounded corners (which leave theirs unpainted).
        var a = Vector2.Transform(Vector2.Zero, m);
        var b = Vector2.Transform(c.Size, m);
        var inset = Math.Min(image.CornerRadius, Math.Min(c.Size.X, c.Size.Y) / 2) * m.M11;
        int l = (int)MathF.Ceiling(a.X + inset), t = (int)MathF.Ceiling(a.Y + inset);
        int right = (int)MathF.Floor(b.X - inset), bottom = (int)MathF.Floor(b.Y - inset);
        return right > l && bottom > t ? new Rectangle(l, t, right - l, bottom - t) : null;
    }

    /// <summary>
    /// The screen area a subtree may paint: each drawn object's box (a text's with room to spill), a
    /// scroll view's own box for everything it clips. Null when it paints nothing.
    /// </summary>
    private Rectangle? DrawnBounds(SceneObject o, Matrix3x2 parent, bool exact)
    {
        BoundsMemo? memo = null;
        if (exact)
        {
            memo = subtreeBounds.GetOrCreateValue(o);
            if (memo.Stamp == o.SubtreeStamp && memo.SameTurn(parent)) return memo.Moved(parent);
        }
        Rectangle? all = null;
        if (o.Active)
        {
            var m = o.LocalMatrix * parent;
            var box = Bounds(m, o.Size);
            if (o.Get<ScrollView>() != null) all = box;
            else
            {
                all = OwnBounds(o, m, box, exact);
                foreach (var c in o.Children)
                    if (DrawnBounds(c, m, exact) is { } d) all = all is { } a ? Rectangle.Union(a, d) : d;
            }
        }
        if (memo != null) (memo.Stamp, memo.Parent, memo.Bounds) = (o.SubtreeStamp, parent, all);
        return all;
    }

    /// <summary>
    /// A subtree's exact drawn area, kept until anything in it changes (its stamp): a long list then costs
    /// one look per line, and a list that only scrolled takes its kept areas along.
    /// </summary>
    private sealed class BoundsMemo
    {
        public long Stamp = -1;
        public Matrix3x2 Parent;
        public Rectangle? Bounds;

        /// <summary>The parent transform scales and turns as the kept one did: the kept area then only moves.</summary>
        public bool SameTurn(Matrix3x2 parent) =>
            Parent.M11 == parent.M11 && Parent.M12 == parent.M12 && Parent.M21 == parent.M21 && Parent.M22 == parent.M22;

        /// <summary>The area under a parent transform that differs from the kept one by a move only.</summary>
        public Rectangle? Moved(Matrix3x2 parent)
        {
            if (Bounds is not { } b) return null;
            float dx = parent.M31 - Parent.M31, dy = parent.M32 - Parent.M32;
            if (dx == 0 && dy == 0) return b;
            // The area's edges were rounded outwards to whole pixels; a fractional move may need one more.
            int fx = (int)MathF.Floor(dx), fy = (int)MathF.Floor(dy);
            return new Rectangle(b.X + fx, b.Y + fy, b.Width + ((int)MathF.Ceiling(dx) - fx), b.Height + ((int)MathF.Ceiling(dy) - fy));
        }
    }

    private readonly ConditionalWeakTable<SceneObject, BoundsMemo> subtreeBounds = new();

    /// <summary>
    /// The area an object's own parts may paint: its box, and its text with room to spill; when
    /// <paramref name="exact"/>, the text where its laid-out lines really go (past the box when they are wider).
    /// </summary>
    private Rectangle? OwnBounds(SceneObject o, Matrix3x2 m, Rectangle box, bool exact)
    {
        Rectangle? all = o.Get<Image>() != null ? box : null;
        if (o.Get<TextInput>() != null) all = Union(all, Inflated(box, 4, 4));
        if (o.Get<Label>() is { } label)
            all = Union(all, (exact ? TextBounds(label, o.Size, m) : null) ?? Inflated(box, 4, Math.Max(4, box.Height)));
        return all;
    }

    private static Rectangle Inflated(Rectangle r, int dx, int dy)
    {
        r.Inflate(dx, dy);
        return r;
    }

    /// <summary>
    /// Whether an object can show inside the current clip: a strip of seventy tiles has only a
    /// handful in view. The margin lets text that spills a little over its box still draw.
    /// </summary>
    private bool OnScreen(Matrix3x2 m, Vector2 size)
    {
        var r = Bounds(m, size);
        var margin = Math.Max(r.Width, r.Height) / 4 + 4;
        r.Inflate(margin, margin);
        return r.Intersects(clip);
    }

    private static Rectangle Bounds(Matrix3x2 m, Vector2 size)
    {
        var a = Vector2.Transform(Vector2.Zero, m);
        var b = Vector2.Transform(new Vector2(size.X, 0), m);
        var c = Vector2.Transform(new Vector2(0, size.Y), m);
        var d = Vector2.Transform(size, m);
        var x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        var l = (int)MathF.Floor(x0);
        var t = (int)MathF.Floor(y0);
        return new Rectangle(l, t, (int)MathF.Ceiling(x1) - l, (int)MathF.Ceiling(y1) - t);
    }

    private void DrawObject(SceneObject o, Matrix3x2 m)
    {
        var drew = false;
        if (o.Get<Image>() is { } image) drew |= DrawImage(o, image, m);
        if (o.Get<Label>() is { } label) drew |= DrawLabel(label, o.Size, m);
        if (o.Get<TextInput>() is { } input) { DrawInput(input, o.Size, m); drew = true; }
        if (drew) ObjectsDrawn++;
    }

    public static Color ToColor(Rgba c) => Color.FromNonPremultiplied(c.R, c.G, c.B, c.A);

    // ---- images --------------------------------------------------------------------------------

    private bool DrawImage(SceneObject o, Image image, Matrix3x2 m)
    {
        var rgba = ImageTint?.Invoke(o, image.Color) ?? image.Color;
        if (rgba.A == 0 || image.FillAmount <= 0) return false;
        var color = ToColor(rgba);
        float w = o.Size.X, h = o.Size.Y;
        if (w <= 0 || h <= 0) return false;
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);

        if (string.IsNullOrEmpty(image.Sprite))
        {
            var kit = CurrentKit;
            if (fill < 1 && image.Fill == FillMethod.Radial360) { DrawRadial(kit.Texture, kit.White, 0, 0, w, h, fill, m, color); return true; }
            var (fx, fy, fw, fh) = FillRect(0, 0, w, h, fill, image.Fill);
            var r = Math.Min(image.CornerRadius, Math.Min(fw, fh) / 2);
            if (r * Math.Min(ScaleX(m), ScaleY(m)) >= 0.75f) RoundedRect(kit, fx, fy, fw, fh, r, m, color);
            else Quad(kit.Texture, kit.White, fx, fy, fw, fh, m, color);
            return true;
        }

        var sprite = Sprites.Get(image.Sprite);
        var tex = sprite.Texture;
        var src = sprite.Source;
        float x = 0, y = 0;
        if (image.PreserveAspect && src.Width > 0 && src.Height > 0)
        {
            var aspect = (float)src.Width / src.Height;
            if (w / h > aspect) { var nw = h * aspect; x = (w - nw) / 2; w = nw; }
            else { var nh = w / aspect; y = (h - nh) / 2; h = nh; }
        }
        if (fill >= 1) { Quad(tex, src, x, y, w, h, m, color); return true; }
        switch (image.Fill)
        {
            case FillMethod.Horizontal:
                var sw = Math.Max(1, (int)MathF.Round(src.Width * fill));
                Quad(tex, new Rectangle(src.X, src.Y, sw, src.Height), x, y, w * fill, h, m, color);
                break;
            case FillMethod.Vertical:
                var sh = Math.Max(1, (int)MathF.Round(src.Height * fill));
                Quad(tex, new Rectangle(src.X, src.Bottom - sh, src.Width, sh), x, y + h * (1 - fill), w, h * fill, m, color);
                break;
            default:
                DrawRadial(tex, src, x, y, w, h, fill, m, color);
                break;
        }
        return true;
    }

    /// <summary>Horizontal fills grow from the left, vertical ones from the bottom.</summary>
    private static (float, float, float, float) FillRect(float x, float y, float w, float h, float fill, FillMethod method) =>
        fill >= 1 ? (x, y, w, h)
        : method == FillMethod.Vertical ? (x, y + h * (1 - fill), w, h * fill)
        : (x, y, w * fill, h);

    private static float ScaleX(Matrix3x2 m) => MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
    private static float ScaleY(Matrix3x2 m) => MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);

    /// <summary>Draws a texture region onto the local rectangle (x, y, w, h) under transform m.</summary>
    private void Quad(Texture2D tex, Rectangle? src, float x, float y, float w, float h, Matrix3x2 m, Color color)
    {
        if (w <= 0 || h <= 0) return;
        float sx = ScaleX(m), sy = ScaleY(m);
        if (w * sx < 0.01f || h * sy < 0.01f) return;
        var rotation = MathF.Atan2(m.M12, m.M11);
        var effects = SpriteEffects.None;
        var corner = new Vector2(x, y);
        if (m.M11 * m.M22 - m.M12 * m.M21 < 0)
        {
            // Mirrored: start from the bottom edge and flip the picture back.
            corner = new Vector2(x, y + h);
            effects = SpriteEffects.FlipVertically;
        }
        var p = Vector2.Transform(corner, m);
        var region = src ?? new Rectangle(0, 0, tex.Width, tex.Height);
        var scale = new XVector2(w * sx / region.Width, h * sy / region.Height);
        Submit(tex, new XVector2(p.X, p.Y), region, color, rotation, scale, effects, false);
        last = tex;
    }

    private void RoundedRect(Kit kit, float x, float y, float w, float h, float r, Matrix3x2 m, Color color)
    {
        const int disc = Kit.DiscRadius;
        var d = kit.Disc;
        var t = kit.Texture;
        Quad(t, new Rectangle(d.X, d.Y, disc, disc), x, y, r, r, m, color);
        Quad(t, new Rectangle(d.X + disc, d.Y, disc, disc), x + w - r, y, r, r, m, color);
        Quad(t, new Rectangle(d.X, d.Y + disc, disc, disc), x, y + h - r, r, r, m, color);
        Quad(t, new Rectangle(d.X + disc, d.Y + disc, disc, disc), x + w - r, y + h - r, r, r, m, color);
        Quad(t, kit.White, x + r, y, w - 2 * r, h, m, color);
        Quad(t, kit.White, x, y + r, r, h - 2 * r, m, color);
        Quad(t, kit.White, x + w - r, y + r, r, h - 2 * r, m, color);
    }

    /// <summary>A radial fill: a fan from the centre, starting at the bottom and going clockwise.</summary>
    private void DrawRadial(Texture2D tex, Rectangle src, float x, float y, float w, float h, float fill, Matrix3x2 m, Color color)
    {
        var steps = Math.Max(2, (int)MathF.Ceiling(fill * 72));
        if (fanVertices.Length < steps * 3) fanVertices = new VertexPositionColorTexture[72 * 3];
        var vertices = fanVertices;
        var center = new Vector2(x + w / 2, y + h / 2);
        Vector2 Edge(float angle)
        {
            // Angle 0 points down; positive angles turn clockwise on screen.
            var d = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
            var t = MathF.Min(Math.Abs(d.X) > 1e-6f ? w / 2 / Math.Abs(d.X) : float.MaxValue,
                              Math.Abs(d.Y) > 1e-6f ? h / 2 / Math.Abs(d.Y) : float.MaxValue);
            return center + d * t;
        }
        VertexPositionColorTexture V(Vector2 local)
        {
            var p = Vector2.Transform(local, m);
            var uv = new XVector2((src.X + (local.X - x) / w * src.Width) / tex.Width, (src.Y + (local.Y - y) / h * src.Height) / tex.Height);
            return new VertexPositionColorTexture(new Microsoft.Xna.Framework.Vector3(p.X, p.Y, 0), color, uv);
        }
        var total = fill * MathF.Tau;
        for (var i = 0; i < steps; i++)
        {
            vertices[3 * i] = V(center);
            vertices[3 * i + 1] = V(Edge(total * i / steps));
            vertices[3 * i + 2] = V(Edge(total * (i + 1) / steps));
        }
        End();
        var vp = device.Viewport;
        fanEffect ??= new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true };
        fanEffect.World = Microsoft.Xna.Framework.Matrix.Identity;
        fanEffect.View = Microsoft.Xna.Framework.Matrix.Identity;
        fanEffect.Projection = Microsoft.Xna.Framework.Matrix.CreateOrthographicOffCenter(0, vp.Width, vp.Height, 0, 0, 1);
        fanEffect.Texture = tex;
        device.BlendState = BlendState.AlphaBlend;
        device.RasterizerState = scissor;
        device.DepthStencilState = DepthStencilState.None;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        device.ScissorRectangle = clip;
        foreach (var pass in fanEffect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserPrimitives(PrimitiveType.TriangleList, vertices, 0, steps);
        }
        last = tex;
        Begin();
    }

    // ---- text ----------------------------------------------------------------------------------

    /// <summary>One glyph picture of a laid-out label, placed in the label's unrotated pixel frame.</summary>
    private readonly record struct GlyphQuad(Texture2D Texture, Rectangle Source, XVector2 Offset, bool Rim);

    private sealed class LabelCache
    {
        public string Text = "";
        public float Size, W, H, Scale;
        public bool Wrap, Bold, Outlined;
        public TextLines Lines = null!;
        /// <summary>Per line: the rim copies first, then the letters (twice, a little apart, when bold).</summary>
        public GlyphQuad[][] Runs = [];
        // What a relayout can reuse: wrapped paragraphs, and the runs of lines by their text.
        public readonly WrapMemo Wrapped = new();
        public Dictionary<string, GlyphQuad[]> LineRuns = new(StringComparer.Ordinal);
        public SpriteFontBase? RunsFont;
        public bool RunsOutlined;
    }

    /// <summary>
    /// Collects the glyph pictures FontStashSharp would draw, so a label is laid out glyph by glyph once
    /// and then drawn from the list until its text, font or size changes.
    /// </summary>
    private sealed class GlyphRecorder(GraphicsDevice device) : IFontStashRenderer
    {
        public readonly List<(Texture2D Texture, Rectangle Source, XVector2 At)> Glyphs = [];
        public GraphicsDevice GraphicsDevice => device;

        public void Draw(Texture2D texture, XVector2 pos, Rectangle? src, Color color, float rotation, XVector2 scale, float depth) =>
            Glyphs.Add((texture, src ?? new Rectangle(0, 0, texture.Width, texture.Height), pos));
    }

    private GlyphRecorder? recorder;

    /// <summary>The label's lines and glyph runs for the pixel scale it is drawn at; cached until something changes.</summary>
    private LabelCache LayoutFor(Label label, float w, float h, float k)
    {
        var cache = layouts.GetOrCreateValue(label);
        var text = label.Text;
        var outlined = label.Outline is { A: > 0 };
        if (cache.Lines == null || !ReferenceEquals(cache.Text, text) && cache.Text != text || cache.Size != label.FontSize || cache.W != w || !label.Wrap && cache.H != h
            || cache.Wrap != label.Wrap || cache.Bold != label.Bold || cache.Scale != k || cache.Outlined != outlined)
        {
            Fonts.CheckCoverage(text);
            cache.Text = text; cache.Size = label.FontSize; cache.W = w; cache.H = h; cache.Wrap = label.Wrap; cache.Bold = label.Bold;
            cache.Scale = k; cache.Outlined = outlined;
            var fonts = Fonts.For(label.Bold);
            cache.Lines = TextLayout.Layout(fonts, text, Math.Max(1, (int)MathF.Round(label.FontSize * k)), w * k, h * k, label.Wrap, cache.Wrapped);
            cache.Runs = Runs(fonts.GetFont(cache.Lines.PixelSize), cache, label.Bold, outlined);
        }
        return cache;
    }

    private GlyphQuad[][] Runs(SpriteFontBase font, LabelCache cache, bool bold, bool outlined)
    {
        recorder ??= new GlyphRecorder(device);
        var lines = cache.Lines;
        var boldStep = bold ? FontChain.BoldOffset(lines.PixelSize) : 0f;
        var rim = Math.Max(1f, lines.PixelSize / 18f);
        var runs = new GlyphQuad[lines.Lines.Count][];
        var quads = new List<GlyphQuad>();
        // Runs of a line depend on its text, the font (size and weight) and the outline only.
        var known = ReferenceEquals(cache.RunsFont, font) && cache.RunsOutlined == outlined ? cache.LineRuns : [];
        var kept = new Dictionary<string, GlyphQuad[]>(StringComparer.Ordinal);
        cache.RunsFont = font;
        cache.RunsOutlined = outlined;
        for (var i = 0; i < lines.Lines.Count; i++)
        {
            var lineText = lines.Lines[i].Text;
            if (known.TryGetValue(lineText, out var again) || kept.TryGetValue(lineText, out again))
            {
                runs[i] = kept[lineText] = again;
                continue;
            }
            recorder.Glyphs.Clear();
            if (lines.Lines[i].Text.Length > 0)
                font.DrawText(recorder, lines.Lines[i].Text, XVector2.Zero, Color.White, 0f, XVector2.Zero, XVector2.One);
            quads.Clear();
            void Add(XVector2 shift, bool isRim)
            {
                foreach (var (tex, src, at) in recorder.Glyphs) quads.Add(new GlyphQuad(tex, src, at + shift, isRim));
            }
            if (outlined)
                for (var dx = -1; dx <= 1; dx++)
                for (var dy = -1; dy <= 1; dy++)
                    if (dx != 0 || dy != 0)
                    {
                        Add(new XVector2(dx * rim, dy * rim), true);
                        if (bold) Add(new XVector2(boldStep + dx * rim, dy * rim), true);
                    }
            Add(XVector2.Zero, false);
            if (bold) Add(new XVector2(boldStep, 0), false);
            runs[i] = kept[lineText] = [.. quads];
        }
        cache.LineRuns = kept;
        return runs;
    }

    private bool DrawLabel(Label label, Vector2 size, Matrix3x2 m)
    {
        if (label.Color.A == 0 || string.IsNullOrEmpty(label.Text)) return false;
        float sx = ScaleX(m), sy = ScaleY(m);
        if (sy < 1e-4f || sx < 1e-4f) return false;
        var k = sy;
        var cache = LayoutFor(label, size.X, size.Y, k);
        var lines = cache.Lines;
        var total = lines.Height / k;
        // Only the host measures text: scroll content made of one label takes the height of its lines.
        if (label.FitHeight && label.Wrap && MathF.Abs(size.Y - total) > 0.5f)
            label.Owner.Size = label.Owner.Size with { Y = total };
        var top = TextTop(label, size.Y, total);
        var color = ToColor(label.Color);
        var rim = label.Outline is { A: > 0 } o ? ToColor(o) : color;
        var rotation = MathF.Atan2(m.M12, m.M11);
        // A mirrored transform flips the glyphs' vertical axis against the rotated frame.
        var scale = new XVector2(sx / k, m.M11 * m.M22 - m.M12 * m.M21 < 0 ? -1 : 1);
        var upright = MathF.Abs(rotation) < 1e-4f;
        float cos = MathF.Cos(rotation), sin = MathF.Sin(rotation);
        var bold = label.Bold ? FontChain.BoldOffset(lines.PixelSize) : 0f;
        for (var i = 0; i < lines.Lines.Count; i++)
        {
            var (text, width) = lines.Lines[i];
            if (text.Length == 0) continue;
            var lw = (width + bold) / k;
            var lx = LineLeft(label, size.X, lw);
            var p = Vector2.Transform(new Vector2(lx, top + i * lines.LineHeight / k), m);
            // A long scrolled text has most of its lines outside the clip.
            if (upright && scale.Y > 0 && (p.Y > clip.Bottom || p.Y + lines.LineHeight < clip.Top)) continue;
            var at = Snap(new XVector2(p.X, p.Y), rotation);
            foreach (var q in cache.Runs[i])
            {
                var d = q.Offset * scale;
                var pos = upright ? at + d : at + new XVector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
                Submit(q.Texture, pos, q.Source, q.Rim ? rim : color, rotation, scale, SpriteEffects.None, true);
                last = q.Texture;
            }
        }
        return true;
    }

    private static float TextTop(Label label, float height, float total) => label.VAlign switch
    {
        VAlign.Top => 0,
        VAlign.Bottom => height - total,
        _ => (height - total) / 2,
    };

    private static float LineLeft(Label label, float width, float lineWidth) => label.Align switch
    {
        HAlign.Left => 0,
        HAlign.Right => width - lineWidth,
        _ => (width - lineWidth) / 2,
    };

    /// <summary>
    /// The screen area a label's glyphs may cover, its box included: the laid-out lines reach past the
    /// box when they are wider or taller than it. Null when it draws no text.
    /// </summary>
    private Rectangle? TextBounds(Label label, Vector2 size, Matrix3x2 m)
    {
        if (label.Color.A == 0 || string.IsNullOrEmpty(label.Text)) return null;
        float sx = ScaleX(m), sy = ScaleY(m);
        if (sy < 1e-4f || sx < 1e-4f) return null;
        var k = sy;
        var lines = LayoutFor(label, size.X, size.Y, k).Lines;
        var total = lines.Height / k;
        var top = TextTop(label, size.Y, total);
        var bold = label.Bold ? FontChain.BoldOffset(lines.PixelSize) : 0f;
        float x0 = 0, x1 = size.X;
        foreach (var (_, width) in lines.Lines)
        {
            var lw = (width + bold) / k;
            var lx = LineLeft(label, size.X, lw);
            x0 = MathF.Min(x0, lx);
            x1 = MathF.Max(x1, lx + lw);
        }
        float y0 = MathF.Min(0, top), y1 = MathF.Max(size.Y, top + total);
        var r = Bounds(Matrix3x2.CreateTranslation(x0, y0) * m, new Vector2(x1 - x0, y1 - y0));
        // Glyphs reach a little past their advances (bearings, the outline's rim, the bold copy).
        var margin = (int)MathF.Ceiling(lines.LineHeight / 4f) + 2;
        r.Inflate(margin, margin);
        return r;
    }

    /// <summary>Upright text starts on a whole pixel, so its glyphs stay sharp.</summary>
    private static XVector2 Snap(XVector2 at, float rotation) =>
        MathF.Abs(rotation) < 1e-4f ? new XVector2(MathF.Round(at.X), MathF.Round(at.Y)) : at;

    private void DrawInput(TextInput input, Vector2 size, Matrix3x2 m)
    {
        float sx = ScaleX(m), sy = ScaleY(m);
        if (sy < 1e-4f || sx < 1e-4f) return;
        var k = sy;
        const float pad = 8;
        var empty = input.Text.Length == 0;
        var text = empty ? input.Placeholder : input.Text;
        var rgba = empty ? input.Color with { A = (byte)(input.Color.A / 2) } : input.Color;
        var pixel = Math.Max(1, (int)MathF.Round(input.FontSize * k));
        var font = Fonts.Regular.GetFont(pixel);
        var room = (size.X - 2 * pad) * k;
        if (!empty)
        {
            Fonts.CheckCoverage(text);
            // Keep the end (where typing happens) in view.
            while (text.Length > 1 && TextLayout.Measure(font, text) > room) text = text[1..];
        }
        var lineHeight = font.LineHeight / k;
        var top = (size.Y - lineHeight) / 2;
        var rotation = MathF.Atan2(m.M12, m.M11);
        var scale = new XVector2(sx / k, 1);
        var textWidth = 0f;
        if (text.Length > 0)
        {
            var p = Vector2.Transform(new Vector2(pad, top), m);
            font.DrawText(batch, text, Snap(new XVector2(p.X, p.Y), rotation), ToColor(rgba), rotation, XVector2.Zero, scale);
            last = Fonts.RegularKit?.Texture ?? last;
            if (!empty) textWidth = TextLayout.Measure(font, text) / k;
        }
        if (FocusedInput == input && CaretOn)
            Quad(CurrentKit.Texture, CurrentKit.White, pad + textWidth + 1, top + lineHeight * 0.12f, 2 / sx, lineHeight * 0.76f, m, ToColor(input.Color));
    }

    // ---- resources -----------------------------------------------------------------------------

    public void Dispose()
    {
        batch.Dispose();
        scissor.Dispose();
        fanEffect?.Dispose();
    }
}
