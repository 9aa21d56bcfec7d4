/*
 * Gives the picture makers their canvas, paints, colours, paths and repeatable random numbers.
 * Render runs a drawing callback on a bitmap and converts the pixels into an ArtPicture; the path
 * helpers build shapes that Union, Minus and Transformed then combine. ArtRandom seeds itself from
 * Hash of a name, so the same name yields the same sequence, provided the draws are made in the
 * same order. Paints and paths are handed to the caller, who disposes them.
 */
using SkiaSharp;

namespace Velmora.Desktop.Art;

/// <summary>Small drawing helpers shared by the picture makers.</summary>
internal static class ArtKit
{
    /// <summary>Draws into a transparent premultiplied canvas and hands back straight RGBA.</summary>
    public static ArtPicture Render(int w, int h, Action<SKCanvas> draw)
    {
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
            canvas.Flush();
        }
        var src = bmp.GetPixelSpan();
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = src[i + 3];
            rgba[i + 3] = (byte)a;
            // A transparent pixel stays all zero, which also avoids dividing by zero below.
            if (a == 0) continue;
            if (a == 255)
            {
                rgba[i] = src[i]; rgba[i + 1] = src[i + 1]; rgba[i + 2] = src[i + 2];
                continue;
            }
            // Premultiplied channels hold colour * alpha / 255; this reverses it, with a / 2 added
            // to round to nearest. For 64 at alpha 128: (16320 + 64) / 128 = 128.
            rgba[i] = (byte)Math.Min(255, (src[i] * 255 + a / 2) / a);
            rgba[i + 1] = (byte)Math.Min(255, (src[i + 1] * 255 + a / 2) / a);
            rgba[i + 2] = (byte)Math.Min(255, (src[i + 2] * 255 + a / 2) / a);
        }
        return new ArtPicture(w, h, rgba);
    }

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) =>
        new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };

    public static SKPaint Blurred(SKColor c, float sigma) =>
        new() { IsAntialias = true, Color = c, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma) };

    /// <summary>
    /// Accepts only "#RRGGBB"; other text, including short forms or names, gives mid grey instead
    /// of an exception.
    /// </summary>
    public static SKColor Hex(string s)
    {
        if (s.Length == 7 && s[0] == '#' && uint.TryParse(s.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var v))
            return new SKColor((byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return new SKColor(128, 128, 128);
    }

    /// <summary>
    /// Linear per channel, alpha included: 100 to 200 at 0.25 gives 125. Keep t within 0..1, or a
    /// channel may not fit its byte.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// Mix also pulls alpha towards the opaque white or black, so both helpers put the original
    /// alpha back.
    /// </summary>
    public static SKColor Lighter(SKColor c, float t) => Mix(c, SKColors.White, t).WithAlpha(c.Alpha);
    public static SKColor Darker(SKColor c, float t) => Mix(c, SKColors.Black, t).WithAlpha(c.Alpha);

    public static SKPath Rect(float x, float y, float w, float h, float r = 0)
    {
        using var b = new SKPathBuilder();
        if (r <= 0) b.AddRect(SKRect.Create(x, y, w, h));
        else b.AddRoundRect(SKRect.Create(x, y, w, h), r, r);
        return b.Detach();
    }

    /// <summary>
    /// Takes x, y pairs and needs at least one; a leftover single number at the end is ignored.
    /// </summary>
    public static SKPath Poly(params float[] xy)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(xy[0], xy[1]);
        for (int i = 2; i + 1 < xy.Length; i += 2) b.LineTo(xy[i], xy[i + 1]);
        b.Close();
        return b.Detach();
    }

    /// <summary>
    /// A wheel's sector of whole angles <paramref name="from"/>..<paramref name="to"/> counted counter-clockwise
    /// from the top: the part that comes under a top pointer when the wheel has turned (clockwise on screen) by
    /// those angles. Each angle owns the degree around it, so adjacent sectors meet without a gap.
    /// </summary>
    public static SKPath Sector(float cx, float cy, float r, int from, int to)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(cx, cy);
        // For 0..89 the arc starts at -179.5 and sweeps 90 degrees clockwise to -89.5, half a
        // degree past the top. A sector from 90 ends at -179.5, exactly where this one begins.
        b.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), SectorStart(to), to - from + 1, false);
        b.Close();
        return b.Detach();
    }

    /// <summary>Where <see cref="Sector"/> starts, in Skia's degrees (clockwise from the right).</summary>
    public static float SectorStart(int to) => -90f - (to + 0.5f);

    /// <summary>A soft ring of light to lay behind a wheel.</summary>
    public static ArtPicture WheelGlow(SKColor colour, byte alpha) => Render(256, 256, c =>
    {
        // Clear out to 78% of the radius, brightest at 90%, and faded out again at the edge.
        using var sh = SKShader.CreateRadialGradient(new SKPoint(128, 128), 128,
            [colour.WithAlpha(0), colour.WithAlpha(alpha), colour.WithAlpha(0)], [0.78f, 0.9f, 1f], SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = sh };
        c.DrawCircle(128, 128, 128, p);
    });

    public static SKPath Circle(float x, float y, float r)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(x, y, r);
        return b.Detach();
    }

    public static SKPath Oval(float x, float y, float w, float h)
    {
        using var b = new SKPathBuilder();
        b.AddOval(SKRect.Create(x, y, w, h));
        return b.Detach();
    }

    public static SKPath Ring(float x, float y, float outer, float inner) => Circle(x, y, outer).Minus(Circle(x, y, inner));

    /// <summary>
    /// Op returns null when it fails, and then the first path itself comes back, so the result may
    /// be the same object as the input.
    /// </summary>
    public static SKPath Union(this SKPath a, SKPath b) => a.Op(b, SKPathOp.Union) ?? a;
    public static SKPath Minus(this SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? a;

    /// <summary>
    /// A single part is returned as it is, not copied, so disposing the part would dispose the
    /// result; no parts give an empty path.
    /// </summary>
    public static SKPath UnionAll(IEnumerable<SKPath> parts)
    {
        SKPath? acc = null;
        foreach (var p in parts) acc = acc is null ? p : acc.Union(p);
        return acc ?? new SKPath();
    }

    /// <summary>A star with n points around (cx, cy).</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int n, float rotDeg = -90)
    {
        using var p = new SKPathBuilder();
        for (int i = 0; i < n * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Outer and inner points alternate 180 / n degrees apart: 36 for a five-pointed star.
            // The default -90 puts the first point at the top, as y grows downwards.
            double a = (rotDeg + i * 180.0 / n) * Math.PI / 180;
            float x = cx + (float)(Math.Cos(a) * r), y = cy + (float)(Math.Sin(a) * r);
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
        return p.Detach();
    }

    public static SKPath Transformed(this SKPath p, SKMatrix m)
    {
        // Transforms a copy, so a shape can be reused at several places.
        var q = new SKPath(p);
        q.Transform(m);
        return q;
    }

    /// <summary>Draws what a builder holds so far.</summary>
    public static void DrawPath(this SKCanvas c, SKPathBuilder b, SKPaint paint)
    {
        // A snapshot leaves the builder's contents in place, so more can be added after drawing.
        using var path = b.Snapshot();
        c.DrawPath(path, paint);
    }

    /// <summary>
    /// FNV-1a over the UTF-16 units, relying on uint wrap-around. Unlike string.GetHashCode it is
    /// the same in every process; changing it changes every sequence seeded from a name.
    /// </summary>
    public static uint Hash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) { h ^= c; h *= 16777619; }
        return h;
    }
}

/// <summary>A tiny deterministic random source, seeded from a picture's name.</summary>
internal sealed class ArtRandom(uint seed)
{
    /// <summary>
    /// Zero must be replaced: the shifts and xors in Next would turn it into zero forever.
    /// </summary>
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    public ArtRandom(string name) : this(ArtKit.Hash(name)) { }

    public uint Next()
    {
        state ^= state << 13; state ^= state >> 17; state ^= state << 5;
        return state;
    }

    /// <summary>
    /// The top 24 bits divided by 2^24 fit a float exactly, so the result is at least 0 and stays
    /// below 1.
    /// </summary>
    public float Float() => (Next() >> 8) / 16777216f;
    public float Range(float a, float b) => a + (b - a) * Float();
    /// <summary>
    /// Gives 0 to n - 1; n must be positive, as zero throws. The unsigned remainder keeps the
    /// result from going negative.
    /// </summary>
    public int Int(int n) => (int)(Next() % (uint)n);
}
