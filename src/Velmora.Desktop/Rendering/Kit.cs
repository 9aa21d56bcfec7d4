using Microsoft.Xna.Framework.Graphics;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// The small pictures every flat panel is drawn from — a white block, an anti-aliased disc whose
/// quarters are rounded corners, and the missing-picture tile — copied into the corner of each
/// texture the renderer owns (font atlases, sprite pages). A panel can then be drawn from
/// whatever texture the previous draw used, so panels, text and pictures share draw calls.
/// </summary>
public sealed record Kit(Texture2D Texture, Rectangle White, Rectangle Disc, Rectangle Placeholder)
{
    public const int Width = 96;
    public const int Height = 48;
    public const int DiscRadius = 24;

    private static readonly Rectangle WhiteAt = new(0, 0, 8, 8);
    private static readonly Rectangle DiscAt = new(10, 0, 2 * DiscRadius, 2 * DiscRadius);
    private static readonly Rectangle PlaceholderAt = new(60, 0, 32, 32);

    /// <summary>The kit placed with its top-left corner at (x, y) of a texture.</summary>
    public static Kit At(Texture2D texture, int x, int y) => new(
        texture,
        // The middle of the white block: linear filtering never reaches its edges.
        new Rectangle(x + WhiteAt.X + 2, y + WhiteAt.Y + 2, 4, 4),
        new Rectangle(x + DiscAt.X, y + DiscAt.Y, DiscAt.Width, DiscAt.Height),
        new Rectangle(x + PlaceholderAt.X, y + PlaceholderAt.Y, PlaceholderAt.Width, PlaceholderAt.Height));

    /// <summary>The kit's pixels, premultiplied RGBA, <see cref="Width"/> × <see cref="Height"/>.</summary>
    public static byte[] Pixels()
    {
        var px = new byte[Width * Height * 4];
        void Set(int x, int y, byte v, byte a)
        {
            var i = (y * Width + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = v;
            px[i + 3] = a;
        }
        for (var y = 0; y < WhiteAt.Height; y++)
        for (var x = 0; x < WhiteAt.Width; x++)
            Set(WhiteAt.X + x, WhiteAt.Y + y, 255, 255);

        const int r = DiscRadius;
        for (var y = 0; y < 2 * r; y++)
        for (var x = 0; x < 2 * r; x++)
        {
            float dx = x + 0.5f - r, dy = y + 0.5f - r;
            var a = (byte)Math.Round(255 * Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f));
            Set(DiscAt.X + x, DiscAt.Y + y, a, a);
        }

        // A grey tile with a lighter frame and cross, plainly "picture missing".
        const int n = 32;
        for (var y = 0; y < n; y++)
        for (var x = 0; x < n; x++)
        {
            var edge = x < 2 || y < 2 || x >= n - 2 || y >= n - 2 || x == y || x + y == n - 1;
            Set(PlaceholderAt.X + x, PlaceholderAt.Y + y, edge ? (byte)150 : (byte)96, 255);
        }
        return px;
    }
}

/// <summary>Which textures carry a kit, and where.</summary>
public sealed class KitRegistry
{
    private readonly Dictionary<Texture2D, Kit> kits = [];

    public Kit? Default { get; private set; }

    public void Add(Kit kit)
    {
        kits[kit.Texture] = kit;
        Default ??= kit;
    }

    public Kit? For(Texture2D? texture) => texture != null && kits.TryGetValue(texture, out var k) ? k : null;

    /// <summary>A texture of the given size, cleared, with a kit at its top-left corner.</summary>
    public Kit NewTexture(GraphicsDevice device, int width, int height)
    {
        var tex = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        tex.SetData(new byte[width * height * 4]);
        tex.SetData(0, new Rectangle(0, 0, Kit.Width, Kit.Height), Kit.Pixels(), 0, Kit.Width * Kit.Height * 4);
        var kit = Kit.At(tex, 0, 0);
        Add(kit);
        return kit;
    }
}
