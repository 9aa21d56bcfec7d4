using Microsoft.Xna.Framework.Graphics;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Velmora.Desktop.Rendering;

/// <summary>A picture's place: a texture and the region of it that holds the picture.</summary>
public readonly record struct SpriteRef(Texture2D Texture, Rectangle Source);

/// <summary>
/// Packs pictures into large mip-mapped pages (shelf packing), so that a screen full of pictures
/// needs few texture switches. Each picture gets a border of its own edge pixels and starts on
/// a multiple of 8, so the first mip levels stay clean; deeper levels are rebuilt from a small
/// copy of level 3 after each addition. Every page carries a <see cref="Kit"/>. The first page
/// keeps its bottom rows for the font's glyphs, so that text and pictures are drawn from one
/// texture.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    /// <summary>Pages of 4096² hold every picture of the game in two textures.</summary>
    public const int PageSize = 4096;
    private const int Pad = 4;
    private const int Align = 8;
    private const int DirectLevels = 4; // levels 0..3 are written region by region

    private sealed class Page
    {
        public required Texture2D Texture;
        public required byte[] Level3; // the picture area at level 3, RGBA
        public required int Height;    // rows that hold pictures
        public int X, Y, RowHeight;
    }

    private readonly List<Page> pages = [];
    private readonly GraphicsDevice device;
    private readonly KitRegistry kits;
    private readonly int pageSize;

    public SpriteAtlas(GraphicsDevice device, KitRegistry kits, int pageSize = PageSize, int glyphRows = 0)
    {
        if (glyphRows % Align != 0 || glyphRows >= pageSize) throw new ArgumentOutOfRangeException(nameof(glyphRows));
        this.device = device;
        this.kits = kits;
        this.pageSize = pageSize;
        GlyphTop = pageSize - glyphRows;
        FirstPage = NewPage(glyphRows).Texture;
    }

    /// <summary>The first page; its rows from <see cref="GlyphTop"/> down are the font's.</summary>
    public Texture2D FirstPage { get; }
    public int GlyphTop { get; }

    public int PageCount => pages.Count;

    /// <summary>Picture rows not yet taken on the newest page.</summary>
    public int RowsLeft => pages[^1].Height - pages[^1].Y - pages[^1].RowHeight;

    /// <summary>Largest picture side that goes into a page; bigger ones get a texture of their own.</summary>
    public int MaxSide => Math.Min(pageSize / 2, GlyphTop / 2);

    public SpriteRef Add(int w, int h, byte[] premultiplied)
    {
        int pw = RoundUp(w + 2 * Pad), ph = RoundUp(h + 2 * Pad);
        var page = pages[^1];
        if (!Fits(page, pw, ph)) page = NewPage(0);
        if (page.X + pw > pageSize) { page.X = 0; page.Y += page.RowHeight; page.RowHeight = 0; }
        int x = page.X, y = page.Y;
        page.X += pw;
        page.RowHeight = Math.Max(page.RowHeight, ph);

        Write(page, x, y, pw, ph, Padded(premultiplied, w, h, pw, ph));
        return new SpriteRef(page.Texture, new Rectangle(x + Pad, y + Pad, w, h));
    }

    private bool Fits(Page page, int pw, int ph)
    {
        var y = page.X + pw > pageSize ? page.Y + page.RowHeight : page.Y;
        return y + ph <= page.Height;
    }

    private static int RoundUp(int v) => (v + Align - 1) / Align * Align;

    private Page NewPage(int glyphRows)
    {
        var tex = new Texture2D(device, pageSize, pageSize, true, SurfaceFormat.Color);
        // Cleared band by band: the storage starts undefined, and one page-sized buffer is 64 MB.
        const int band = 256;
        var zeros = new byte[pageSize * band * 4];
        for (var level = 0; level < tex.LevelCount; level++)
        {
            int w = Math.Max(1, tex.Width >> level), h = Math.Max(1, tex.Height >> level);
            for (var y0 = 0; y0 < h; y0 += band)
            {
                var rows = Math.Min(band, h - y0);
                tex.SetData(level, new Rectangle(0, y0, w, rows), zeros, 0, w * rows * 4);
            }
        }
        var height = pageSize - glyphRows;
        var page = new Page { Texture = tex, Height = height, Level3 = new byte[(pageSize >> 3) * (height >> 3) * 4] };
        pages.Add(page);
        var kit = Kit.Pixels();
        int kw = RoundUp(Kit.Width), kh = RoundUp(Kit.Height);
        var padded = new byte[kw * kh * 4];
        for (var row = 0; row < Kit.Height; row++) Array.Copy(kit, row * Kit.Width * 4, padded, row * kw * 4, Kit.Width * 4);
        Write(page, 0, 0, kw, kh, padded);
        kits.Add(Kit.At(tex, 0, 0));
        page.X = kw;
        page.RowHeight = kh;
        return page;
    }

    /// <summary>The picture with its edge pixels repeated outward to fill the padded cell.</summary>
    private static byte[] Padded(byte[] src, int w, int h, int pw, int ph)
    {
        var o = new byte[pw * ph * 4];
        for (var y = 0; y < ph; y++)
        {
            var sy = Math.Clamp(y - Pad, 0, h - 1);
            for (var x = 0; x < pw; x++)
            {
                var sx = Math.Clamp(x - Pad, 0, w - 1);
                Buffer.BlockCopy(src, (sy * w + sx) * 4, o, (y * pw + x) * 4, 4);
            }
        }
        return o;
    }

    private void Write(Page page, int x, int y, int w, int h, byte[] level0)
    {
        var tex = page.Texture;
        var data = level0;
        int lw = w, lh = h;
        for (var level = 0; level < Math.Min(DirectLevels, tex.LevelCount); level++)
        {
            if (level > 0) (data, lw, lh) = Halve(data, lw, lh);
            tex.SetData(level, new Rectangle(x >> level, y >> level, lw, lh), data, 0, lw * lh * 4);
        }
        if (tex.LevelCount <= DirectLevels) return;

        // Level 3 of the region into the page's small copy, then every deeper level from it.
        var s3 = pageSize >> 3;
        for (var row = 0; row < lh; row++)
            Buffer.BlockCopy(data, row * lw * 4, page.Level3, (((y >> 3) + row) * s3 + (x >> 3)) * 4, lw * 4);
        var deeper = page.Level3;
        int dw = s3, dh = page.Height >> 3;
        for (var level = DirectLevels; level < tex.LevelCount; level++)
        {
            (deeper, dw, dh) = Halve(deeper, dw, dh);
            tex.SetData(level, new Rectangle(0, 0, dw, dh), deeper, 0, dw * dh * 4);
        }
    }

    internal static (byte[], int, int) Halve(byte[] src, int w, int h)
    {
        int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
        var dst = new byte[nw * nh * 4];
        for (var y = 0; y < nh; y++)
        {
            int y0 = Math.Min(h - 1, 2 * y), y1 = Math.Min(h - 1, 2 * y + 1);
            for (var x = 0; x < nw; x++)
            {
                int x0 = Math.Min(w - 1, 2 * x), x1 = Math.Min(w - 1, 2 * x + 1);
                for (var c = 0; c < 4; c++)
                {
                    var sum = src[(y0 * w + x0) * 4 + c] + src[(y0 * w + x1) * 4 + c]
                            + src[(y1 * w + x0) * 4 + c] + src[(y1 * w + x1) * 4 + c];
                    dst[(y * nw + x) * 4 + c] = (byte)((sum + 2) / 4);
                }
            }
        }
        return (dst, nw, nh);
    }

    public void Dispose()
    {
        foreach (var p in pages) p.Texture.Dispose();
        pages.Clear();
    }
}
