using SkiaSharp;
using Velmora.Desktop.Rendering;
using Velmora.Game.Platform;

namespace Velmora.Desktop.Art;

/// <summary>
/// The renderer's picture source: the drawn art, and the pictures the game fetched at run time
/// (decoded here from the file the server sent); the renderer keeps what it is given.
/// </summary>
public sealed class ArtBookSprites(DownloadedPictures downloaded) : ISpriteSource
{
    public bool TryDraw(string name, out int width, out int height, out byte[] rgba)
    {
        if (name.StartsWith(DownloadedPictures.Folder, StringComparison.Ordinal))
            return Decode(name, out width, out height, out rgba);
        bool ok = ArtBook.Take(name, out var pic);
        (width, height, rgba) = (pic.Width, pic.Height, pic.Rgba);
        return ok;
    }

    private bool Decode(string name, out int width, out int height, out byte[] rgba)
    {
        (width, height, rgba) = (0, 0, []);
        if (!downloaded.TryGet(name, out var file)) return false;
        using var decoded = SKBitmap.Decode(file);
        if (decoded == null) return false;
        using var straight = new SKBitmap(new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (!decoded.CopyTo(straight, SKColorType.Rgba8888)) return false;
        (width, height, rgba) = (straight.Width, straight.Height, straight.Bytes);
        return true;
    }
}
