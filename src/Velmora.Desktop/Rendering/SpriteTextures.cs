/*
 * Resolves picture names to drawable texture regions. Get checks the cache first; on a miss it
 * asks the source for pixels, and Upload premultiplies them and puts them in the shared atlas or,
 * above the atlas size limit, in a separate texture with its own mip levels. A failed name is
 * cached as null and answered with the default kit's placeholder. Dispose releases the separate
 * textures and leaves the atlas and kits alone.
 */
using Microsoft.Xna.Framework.Graphics;

namespace Velmora.Desktop.Rendering;

/// <summary>Pictures by name: straight (not premultiplied) RGBA, row by row from the top.</summary>
public interface ISpriteSource
{
    bool TryDraw(string name, out int width, out int height, out byte[] rgba);
}

/// <summary>
/// Turns pictures into textures the first time a name is drawn and keeps them: packed into the
/// atlas pages, or a texture of their own when large. Unknown names get a neutral placeholder
/// (and one log line).
/// </summary>
public sealed class SpriteTextures(GraphicsDevice device, ISpriteSource source, KitRegistry kits, SpriteAtlas atlas, Action<string> log) : IDisposable
{
    /// <summary>
    /// A null value marks a name that failed, so the source is not asked for it again.
    /// </summary>
    private readonly Dictionary<string, SpriteRef?> cache = new(StringComparer.Ordinal);
    private readonly List<Texture2D> own = [];

    public SpriteRef Placeholder
    {
        get
        {
            // A default kit must exist before Get has to fall back on a placeholder, or this
            // exception reaches the caller.
            var kit = kits.Default ?? throw new InvalidOperationException("No kit texture yet.");
            return new SpriteRef(kit.Texture, kit.Placeholder);
        }
    }

    public SpriteRef Get(string name)
    {
        if (!cache.TryGetValue(name, out var sprite))
        {
            sprite = null;
            try
            {
                if (source.TryDraw(name, out var w, out var h, out var rgba) && w > 0 && h > 0 && rgba.Length >= w * h * 4)
                    sprite = Upload(w, h, rgba);
                else
                    log($"Art: no picture named '{name}'; drawing a placeholder");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log($"Art: drawing '{name}' failed ({e.GetType().Name}: {e.Message}); drawing a placeholder");
            }
            // Runs after a failure too. An OutOfMemoryException skips it, so that name is tried
            // again on the next call.
            cache[name] = sprite;
        }
        return sprite ?? Placeholder;
    }

    public int Count => cache.Count;
    public int Pages => atlas.PageCount;

    private SpriteRef Upload(int w, int h, byte[] rgba)
    {
        var pre = Premultiply(rgba, w, h);
        if (w <= atlas.MaxSide && h <= atlas.MaxSide) return atlas.Add(w, h, pre);

        // The texture is created with a full mip chain, and each level below has to be filled by
        // hand, halving the one before.
        var tex = new Texture2D(device, w, h, true, SurfaceFormat.Color);
        tex.SetData(0, null, pre, 0, w * h * 4);
        int cw = w, ch = h;
        var level = pre;
        for (var i = 1; i < tex.LevelCount; i++)
        {
            (level, cw, ch) = SpriteAtlas.Halve(level, cw, ch);
            tex.SetData(i, null, level, 0, cw * ch * 4);
        }
        own.Add(tex);
        return new SpriteRef(tex, new Microsoft.Xna.Framework.Rectangle(0, 0, w, h));
    }

    internal static byte[] Premultiply(byte[] rgba, int w, int h)
    {
        var o = new byte[w * h * 4];
        for (var i = 0; i < w * h * 4; i += 4)
        {
            // Adding 127 before dividing rounds to nearest: colour 200 at alpha 128 gives 25727 /
            // 255 = 100, and 255 at alpha 255 stays 255.
            int a = rgba[i + 3];
            o[i] = (byte)((rgba[i] * a + 127) / 255);
            o[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            o[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            o[i + 3] = (byte)a;
        }
        return o;
    }

    public void Dispose()
    {
        foreach (var t in own) t.Dispose();
        own.Clear();
        // Cached entries may point at the textures just disposed, so they go as well.
        cache.Clear();
    }
}
