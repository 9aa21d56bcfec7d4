using Microsoft.Xna.Framework.Graphics;

namespace Velmora.Desktop.Rendering;

/// <summary>Pictures by name: straight (not premultiplied) RGBA, row by row from the top.</summary>
public interface ISpriteSource
{
    bool TryDraw(string name, out int width, out int height, out byte[] rgba);
}

/// <summary>Used until the drawn art is in: every name is unknown.</summary>
public sealed class NoSprites : ISpriteSource
{
    public bool TryDraw(string name, out int width, out int height, out byte[] rgba)
    {
        width = height = 0; rgba = [];
        return false;
    }
}

/// <summary>
/// Turns pictures into textures the first time a name is drawn and keeps them. Unknown names
/// get a neutral placeholder (and one log line).
/// </summary>
public sealed class SpriteTextures(GraphicsDevice device, ISpriteSource source, Action<string> log) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> cache = new(StringComparer.Ordinal);
    private Texture2D? placeholder;

    public Texture2D Placeholder => placeholder ??= MakePlaceholder();

    public Texture2D Get(string name)
    {
        if (!cache.TryGetValue(name, out var tex))
        {
            tex = null;
            try
            {
                if (source.TryDraw(name, out var w, out var h, out var rgba) && w > 0 && h > 0 && rgba.Length >= w * h * 4)
                    tex = Upload(w, h, rgba);
                else
                    log($"Art: no picture named '{name}'; drawing a placeholder");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log($"Art: drawing '{name}' failed ({e.GetType().Name}: {e.Message}); drawing a placeholder");
            }
            cache[name] = tex;
        }
        return tex ?? Placeholder;
    }

    public int Count => cache.Count;

    /// <summary>Premultiplies, and builds the smaller levels so that shrunken pictures stay smooth.</summary>
    private Texture2D Upload(int w, int h, byte[] rgba)
    {
        var levels = 1;
        for (int lw = w, lh = h; lw > 1 || lh > 1; lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) levels++;
        var tex = new Texture2D(device, w, h, levels > 1, SurfaceFormat.Color);
        var level = Premultiply(rgba, w, h);
        tex.SetData(0, null, level, 0, w * h * 4);
        int cw = w, ch = h;
        for (var i = 1; i < tex.LevelCount; i++)
        {
            (level, cw, ch) = Halve(level, cw, ch);
            tex.SetData(i, null, level, 0, cw * ch * 4);
        }
        return tex;
    }

    internal static byte[] Premultiply(byte[] rgba, int w, int h)
    {
        var o = new byte[w * h * 4];
        for (var i = 0; i < w * h * 4; i += 4)
        {
            int a = rgba[i + 3];
            o[i] = (byte)((rgba[i] * a + 127) / 255);
            o[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            o[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            o[i + 3] = (byte)a;
        }
        return o;
    }

    private static (byte[], int, int) Halve(byte[] src, int w, int h)
    {
        int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
        var dst = new byte[nw * nh * 4];
        for (var y = 0; y < nh; y++)
        for (var x = 0; x < nw; x++)
        {
            int x0 = Math.Min(w - 1, 2 * x), x1 = Math.Min(w - 1, 2 * x + 1);
            int y0 = Math.Min(h - 1, 2 * y), y1 = Math.Min(h - 1, 2 * y + 1);
            for (var c = 0; c < 4; c++)
            {
                var sum = src[(y0 * w + x0) * 4 + c] + src[(y0 * w + x1) * 4 + c]
                        + src[(y1 * w + x0) * 4 + c] + src[(y1 * w + x1) * 4 + c];
                dst[(y * nw + x) * 4 + c] = (byte)((sum + 2) / 4);
            }
        }
        return (dst, nw, nh);
    }

    /// <summary>A grey tile with a lighter frame and cross, plainly "picture missing".</summary>
    private Texture2D MakePlaceholder()
    {
        const int n = 32;
        var px = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        for (var x = 0; x < n; x++)
        {
            var edge = x < 2 || y < 2 || x >= n - 2 || y >= n - 2 || Math.Abs(x - y) < 1 || Math.Abs(x + y - (n - 1)) < 1;
            byte v = edge ? (byte)150 : (byte)96;
            var i = (y * n + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = v;
            px[i + 3] = 255;
        }
        var tex = new Texture2D(device, n, n);
        tex.SetData(px);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in cache.Values) t?.Dispose();
        cache.Clear();
        placeholder?.Dispose();
    }
}
