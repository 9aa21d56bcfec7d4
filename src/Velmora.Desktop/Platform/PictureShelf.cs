/*
 * Renders a dropped item as a PNG card and stores it under a name not yet taken. Save picks the
 * folder and file name, has Draw paint the whole card in memory, and only then writes to disk.
 * Draw works back to front (gradient, glow, colour band, item, text), so the order of its calls
 * decides what covers what. Item and glow share the centre 420,300, and the text column starts at
 * x 780, so moving one means checking the others. Nothing is cached between saves: folder, fonts
 * and sprite are looked up each time.
 */
using System.Collections;
using System.Globalization;
using SkiaSharp;
using Velmora.Desktop.Rendering;
using Velmora.Game.Platform;

namespace Velmora.Desktop.Platform;

/// <summary>
/// "Save picture" on the desktop: the drop's card drawn by our own code (item picture, name, tier, case,
/// date and the game's name) as a PNG in the user's pictures folder: XDG_PICTURES_DIR (from the
/// environment or ~/.config/user-dirs.dirs), else the home folder.
/// </summary>
public sealed class PictureShelf(ISpriteSource sprites, Func<IReadOnlyList<string>> fontFiles, Func<string>? folder = null) : IPictureShelf
{
    public const int Width = 1200, Height = 630;

    /// <summary>
    /// Returns the full path of the finished file. Save catches nothing, so a folder that can't be
    /// created or written reaches the caller as an exception.
    /// </summary>
    public string Save(DropPicture picture)
    {
        var dir = (folder ?? (() => PicturesFolder(Environment.GetEnvironmentVariables())))();
        Directory.CreateDirectory(dir);
        var stamp = picture.Date.ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, $"Velmora {stamp}.png");
        // The stamp stops at seconds, so a second picture within the same second gets " (2)", the
        // next " (3)".
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(dir, $"Velmora {stamp} ({n.ToString(CultureInfo.InvariantCulture)}).png");
        using var image = Draw(picture);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        // Written beside its final name, then moved: a half-written picture never carries the name.
        var tmp = path + ".tmp";
        using (var file = File.Create(tmp)) png.SaveTo(file);
        // Without an overwrite flag the move throws if the name has been taken since the check
        // above, so an existing picture is not replaced.
        File.Move(tmp, path);
        return path;
    }

    /// <summary>The pictures folder by the XDG rule: the variable, else the user-dirs file, else home.</summary>
    public static string PicturesFolder(IDictionary env)
    {
        var home = env["HOME"] as string is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // Turns a raw value such as "$HOME/Pictures", quotes included, into /home/me/Pictures when
        // home is /home/me. Null or empty gives null, which makes the caller try its next source.
        string? Expand(string? v) => v is { Length: > 0 } ? v.Replace("$HOME", home, StringComparison.Ordinal).Trim('"') : null;
        if (Expand(env["XDG_PICTURES_DIR"] as string) is { } given && Path.IsPathRooted(given)) return given;
        var config = env["XDG_CONFIG_HOME"] as string is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        try
        {
            // A missing file or folder throws a kind of IOException, caught below, so it ends in
            // the home folder like a file without a usable entry.
            foreach (var line in File.ReadLines(Path.Combine(config, "user-dirs.dirs")))
            {
                var t = line.Trim();
                if (!t.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                if (Expand(t["XDG_PICTURES_DIR=".Length..]) is { } dir && Path.IsPathRooted(dir) && dir.TrimEnd('/') != home.TrimEnd('/')) return dir;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return home;
    }

    private SKImage Draw(DropPicture p)
    {
        var tier = new SKColor(p.TierColor.R, p.TierColor.G, p.TierColor.B);
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        using (var back = new SKPaint())
        {
            back.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(Width, Height),
                [new SKColor(0x12, 0x17, 0x21), new SKColor(0x1c, 0x24, 0x33)], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, Width, Height, back);
        }
        // The tier's glow behind the item, and its colour along the top.
        using (var glow = new SKPaint { IsAntialias = true })
        {
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(420, 300), 330, [tier.WithAlpha(150), tier.WithAlpha(0)], SKShaderTileMode.Clamp);
            c.DrawCircle(420, 300, 330, glow);
        }
        using (var band = new SKPaint { Color = tier }) c.DrawRect(0, 0, Width, 12, band);
        // With no sprite name, or one the source can't draw, the card is still made, just without
        // the item.
        if (p.Sprite.Length > 0 && sprites.TryDraw(p.Sprite, out var w, out var h, out var rgba)) DrawItem(c, w, h, rgba);

        using var font = Typeface();
        Text(c, font, p.Game.ToUpperInvariant(), 780, 90, 44, new SKColor(0xf2, 0xa9, 0x3b), bold: true);
        Text(c, font, p.Tier, 780, 200, 34, tier, bold: true);
        var y = 262f;
        foreach (var line in Wrap(font, p.Item, 40, Width - 780 - 40))
        {
            Text(c, font, line, 780, y, 40, SKColors.White, bold: true);
            y += 50;
        }
        if (p.StatTrack) { Text(c, font, "StatTrack*", 780, y, 28, new SKColor(0xff, 0x8c, 0x2a), bold: true); y += 44; }
        // The case stays at 470 until the name pushes it down: one line leaves y at 312, while
        // three lines plus the StatTrack row leave 456 and move it to 486. The date's limits keep
        // it 44 below.
        Text(c, font, p.Case, 780, Math.Max(y + 30, 470), 28, new SKColor(0xc8, 0xd0, 0xdc), bold: false);
        Text(c, font, p.Date.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), 780, Math.Max(y + 74, 514), 26, new SKColor(0x8b, 0x97, 0xa8), bold: false);
        return surface.Snapshot();
    }

    /// <summary>
    /// Expects straight-alpha RGBA, four bytes per pixel with no row padding: rgba must hold
    /// exactly w * h * 4 bytes, as the whole array is copied.
    /// </summary>
    private static void DrawItem(SKCanvas c, int w, int h, byte[] rgba)
    {
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bmp.GetPixels(), rgba.Length);
        // The smaller ratio keeps the proportions inside 600 by 420, and small sprites are
        // enlarged: 300 by 300 gives min(2, 1.4) = 1.4, so 420 by 420.
        var scale = Math.Min(600f / w, 420f / h);
        var dest = SKRect.Create(420 - w * scale / 2, 300 - h * scale / 2, w * scale, h * scale);
        using var paint = new SKPaint { IsAntialias = true };
        using var image = SKImage.FromBitmap(bmp);
        c.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
    }

    /// <summary>The game's UI font (the first of the chain that loads), else Skia's own.</summary>
    private SKTypeface Typeface()
    {
        foreach (var file in fontFiles())
            if (SKTypeface.FromFile(file) is { } face) return face;
        return SKTypeface.Default;
    }

    private static void Text(SKCanvas c, SKTypeface face, string text, float x, float y, float size, SKColor color, bool bold)
    {
        using var font = new SKFont(face, size) { Embolden = bold, Subpixel = true };
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        c.DrawText(text, x, y, SKTextAlign.Left, font, paint);
    }

    private static IEnumerable<string> Wrap(SKTypeface face, string text, float size, float width)
    {
        using var font = new SKFont(face, size) { Embolden = true };
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            // A word wider than the column is not split but gets a line of its own. Measuring uses
            // the same emboldened font as the drawing, so widths match.
            if (line.Length > 0 && font.MeasureText(next) > width) { yield return line; line = word; }
            else line = next;
        }
        if (line.Length > 0) yield return line;
    }
}
