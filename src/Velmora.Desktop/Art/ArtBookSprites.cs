using Velmora.Desktop.Rendering;

namespace Velmora.Desktop.Art;

/// <summary>The renderer's picture source backed by the drawn art; the renderer keeps what it is given.</summary>
public sealed class ArtBookSprites : ISpriteSource
{
    public bool TryDraw(string name, out int width, out int height, out byte[] rgba)
    {
        bool ok = ArtBook.Take(name, out var pic);
        (width, height, rgba) = (pic.Width, pic.Height, pic.Rgba);
        return ok;
    }
}
