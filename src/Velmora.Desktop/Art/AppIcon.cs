using SkiaSharp;
using static Velmora.Desktop.Art.ArtKit;

namespace Velmora.Desktop.Art;

/// <summary>The game's icon for the desktop entry and the package: a golden crate under the strip's pointer on the
/// game's dark blue, in the logo's orange.</summary>
internal static class AppIcon
{
    public const int Size = 256;

    private static readonly SKColor Night = Hex("#141a26"), Dusk = Hex("#26324a"), Accent = Hex("#f2a93b"), Gold = Hex("#ffcc33");

    public static void Write(string file)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var bmp = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            Draw(canvas);
        }
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(file);
        data.SaveTo(stream);
    }

    private static void Draw(SKCanvas c)
    {
        using var tile = Rect(8, 8, 240, 240, 52);
        using (var background = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new(0, 8), new(0, 248), [Dusk, Night], SKShaderTileMode.Clamp) })
            c.DrawPath(tile, background);
        using (var rim = Stroke(Accent.WithAlpha(150), 6)) c.DrawPath(tile, rim);

        // The glow the drop throws, behind the crate.
        using (var glow = Blurred(Accent.WithAlpha(120), 26)) c.DrawCircle(128, 150, 70, glow);

        // The crate: body, lid and the lock plate, the interface's crate shape at icon size.
        using var body = Rect(44, 112, 168, 104, 16);
        using var lid = Rect(36, 88, 184, 36, 12);
        using (var wood = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new(0, 88), new(0, 216), [Gold, Darker(Accent, 0.25f)], SKShaderTileMode.Clamp) })
        {
            c.DrawPath(body, wood);
            c.DrawPath(lid, wood);
        }
        using (var edge = Stroke(Darker(Accent, 0.55f), 5))
        {
            c.DrawPath(body, edge);
            c.DrawPath(lid, edge);
        }
        using (var plate = Fill(Darker(Accent, 0.6f))) c.DrawPath(Rect(110, 132, 36, 30, 6), plate);
        using (var keyhole = Fill(Gold)) c.DrawCircle(128, 144, 6, keyhole);

        // The strip's pointer, coming down onto the lid.
        using var pointer = Poly(128, 80, 104, 36, 152, 36);
        using (var white = Fill(SKColors.White)) c.DrawPath(pointer, white);
        using (var outline = Stroke(Night, 4)) c.DrawPath(pointer, outline);
    }
}
