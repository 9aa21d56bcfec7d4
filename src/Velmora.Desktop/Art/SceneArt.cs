/*
 * Paints tier tiles, tier glows, case pictures and the emblems on them from vector shapes and
 * gradients. TierTile and Smoke take their base colour from TierColor, while Case takes its
 * palette from a CaseHint and hands it to one of three body painters. Those painters stack layers
 * from back to front, so moving a block changes what is hidden. Variation comes from an ArtRandom
 * seeded with the tier or the case id, and emblems come from Glyphs, whose paths the caller
 * disposes.
 */
using SkiaSharp;
using static Velmora.Desktop.Art.ArtKit;

namespace Velmora.Desktop.Art;

/// <summary>Tier tiles and glows, and the case pictures.</summary>
internal static class SceneArt
{
    /// <summary>Display colours of the tiers (richer than the label colours, same hues).</summary>
    public static SKColor TierColor(string tier) => tier switch
    {
        "simple" => new SKColor(0xa4, 0xac, 0xb6),
        "aqua" => new SKColor(0x4f, 0xd6, 0xea),
        "blue" => new SKColor(0x4b, 0x6b, 0xff),
        "purple" => new SKColor(0x8e, 0x4b, 0xff),
        "pink" => new SKColor(0xe0, 0x34, 0xe6),
        "red" => new SKColor(0xf0, 0x40, 0x40),
        _ => new SKColor(0x80, 0x80, 0x80),
    };

    public static ArtPicture TierTile(string tier) => Render(128, 128, c =>
    {
        var col = TierColor(tier);
        var r = new SKRect(0, 0, 128, 128);
        using (var sh = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 128),
                   [Darker(col, 0.78f), Darker(col, 0.62f), Darker(col, 0.35f)], [0, 0.6f, 1], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = sh })
            c.DrawRoundRect(r, 8, 8, p);
        using (var sh = SKShader.CreateRadialGradient(new SKPoint(64, 76), 70,
                   [col.WithAlpha(120), col.WithAlpha(0)], null, SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = sh })
            c.DrawRoundRect(r, 8, 8, p);
        // Fine diagonal sheen lines.
        c.Save();
        // The clip repeats the tile's corner radius of 8, because the bar and its blurred glow are
        // plain rectangles that would otherwise spill into the rounded corners. It is lifted again
        // before the edge is stroked.
        using (var clip = Rect(0, 0, 128, 128, 8)) c.ClipPath(clip, SKClipOperation.Intersect, true);
        // Each line climbs from (x, 128) to (x + 128, 0), so x has to start at -128 for the lines
        // to reach the upper left half of the tile.
        using (var line = Stroke(new SKColor(255, 255, 255, 12), 1))
            for (int x = -128; x < 128; x += 6) c.DrawLine(x, 128, x + 128, 0, line);
        using (var bar = Fill(col)) c.DrawRect(0, 119, 128, 9, bar);
        using (var glow = Blurred(col.WithAlpha(200), 4)) c.DrawRect(0, 117, 128, 6, glow);
        c.Restore();
        // A stroke is centred on its path, so the inset of 1 keeps the full 2 pixel width inside
        // the canvas.
        using (var edge = Stroke(Lighter(col, 0.2f).WithAlpha(110), 2))
            c.DrawRoundRect(new SKRect(1, 1, 127, 127), 7, 7, edge);
    });

    /// <summary>
    /// A soft tier glow. "up" sits above the big picture and rises from its lower edge;
    /// "down" sits below and spreads from its upper edge.
    /// </summary>
    public static ArtPicture Smoke(string tier, bool up) => Render(256, 128, c =>
    {
        var col = TierColor(tier);
        // Both halves draw the same puffs, mirrored, so they meet without a seam.
        var rng = new ArtRandom("smoke" + tier);
        // The edge where the two glows meet: the bottom of the canvas for the upper one, the top
        // for the lower one.
        float baseY = up ? 128 : 0;
        using (var sh = SKShader.CreateRadialGradient(new SKPoint(128, baseY), 128,
                   [col.WithAlpha(210), col.WithAlpha(90), col.WithAlpha(0)], [0, 0.45f, 1], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = sh })
        {
            c.Save();
            // Scaling about baseY flattens the glow while its widest line stays on the shared
            // edge; the radius of 128 then reaches 102.4 pixels into the canvas.
            c.Scale(1, 0.8f, 128, baseY);
            c.DrawCircle(128, baseY, 128, p);
            c.Restore();
        }
        for (int i = 0; i < 14; i++)
        {
            // The seed leaves out the direction, so the halves match only while both make the same
            // Range calls in the same order. With dy 40 a puff sits at y 88 in the upper glow and
            // y 40 in the lower, 40 from the shared edge in both.
            float x = rng.Range(30, 226), dy = rng.Range(10, 70);
            float y = up ? 128 - dy : dy;
            // Puffs shrink toward the sides: the factor is 1 at x 128 and 0.51 at x 30.
            float rad = rng.Range(14, 30) * (1 - Math.Abs(x - 128) / 200);
            using var puff = Blurred(Lighter(col, 0.25f).WithAlpha((byte)rng.Range(30, 70)), rad * 0.6f);
            c.DrawCircle(x, y, rad, puff);
        }
        // Centred on the shared edge, so this canvas shows one half of the oval and the opposite
        // glow shows the other.
        using (var core = Blurred(Lighter(col, 0.55f).WithAlpha(150), 10))
            c.DrawOval(new SKRect(60, baseY - 14, 196, baseY + 14), core);
    });

    public static ArtPicture Case(CaseHint h) => Render(256, 192, c =>
    {
        // At least one colour is required, since an empty array throws here. The second and third
        // fall back to a darker and a lighter shade of the first, so a one-colour hint still gets
        // contrast between body, trim and emblem.
        var c0 = h.Colors[0];
        var c1 = h.Colors.Length > 1 ? h.Colors[1] : Darker(c0, 0.5f);
        var c2 = h.Colors.Length > 2 ? h.Colors[2] : Lighter(c0, 0.4f);
        var rng = new ArtRandom("case" + h.Id);
        using (var shadow = Blurred(new SKColor(0, 0, 0, 120), 6)) c.DrawOval(new SKRect(30, 160, 226, 184), shadow);
        switch (h.Style)
        {
            case "capsule": Capsule(c, c0, c1, c2, h.Id); break;
            case "crate": Crate(c, c0, c1, rng); break;
            // Any style other than capsule or crate lands here; vault is the same case with a ring
            // and bolts added.
            default: WeaponCase(c, c0, c1, c2, h.Style == "vault", h.Id); break;
        }
    });

    private static void WeaponCase(SKCanvas c, SKColor c0, SKColor c1, SKColor c2, bool vault, int id)
    {
        // The body starts at y 56 and the lid reaches down to 60, so painting the body second
        // covers the lid's lower edge and leaves no gap.
        var body = new SKRect(26, 56, 230, 168);
        // Lid seen slightly from above.
        using (var lid = Poly(40, 40, 216, 40, 232, 60, 24, 60))
        using (var sh = SKShader.CreateLinearGradient(new SKPoint(0, 40), new SKPoint(0, 60), [Lighter(c0, 0.35f), c0], null, SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = sh })
        {
            c.DrawPath(lid, p);
            using var o = Stroke(Darker(c1, 0.4f), 2); c.DrawPath(lid, o);
        }
        using (var sh = SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                   [c0, Mix(c0, c1, 0.55f), Darker(c1, 0.3f)], [0, 0.55f, 1], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = sh })
            c.DrawRoundRect(body, 10, 10, p);
        // Ribs.
        using (var rib = Stroke(new SKColor(0, 0, 0, 60), 3))
        {
            c.DrawLine(36, 84, 220, 84, rib);
            c.DrawLine(36, 150, 220, 150, rib);
        }
        using (var hi = Stroke(new SKColor(255, 255, 255, 50), 2)) c.DrawLine(36, 82, 220, 82, hi);
        // Handle and latches.
        using (var steel = Fill(new SKColor(0x2a, 0x2d, 0x33)))
        {
            c.DrawRoundRect(new SKRect(104, 26, 152, 34), 4, 4, steel);
            c.DrawRect(106, 30, 6, 12, steel); c.DrawRect(144, 30, 6, 12, steel);
        }
        foreach (float x in new[] { 54f, 186f })
        {
            using var latch = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 58), new SKPoint(0, 80),
                [new SKColor(0xd8, 0xdc, 0xe2), new SKColor(0x6a, 0x70, 0x78)], null, SKShaderTileMode.Clamp) };
            c.DrawRoundRect(new SKRect(x, 58, x + 18, 80), 3, 3, latch);
        }
        // Emblem plate.
        var plate = new SKRect(88, 92, 168, 144);
        using (var pl = Fill(Darker(c1, 0.55f).WithAlpha(220))) c.DrawRoundRect(plate, 8, 8, pl);
        using (var pe = Stroke(c2.WithAlpha(230), 2.5f)) c.DrawRoundRect(plate, 8, 8, pe);
        // The remainder picks the emblem, so ids ten apart share one: id 23 gives kind 3, the
        // crown.
        using (var glyph = Glyphs.Make(id % Glyphs.Count, 128, 118, 20))
        {
            // The blurred copy goes down first and shows as a halo around the sharp fill.
            using var gl = Blurred(c2.WithAlpha(180), 4); c.DrawPath(glyph, gl);
            using var gf = Fill(Lighter(c2, 0.3f)); c.DrawPath(glyph, gf);
        }
        if (vault)
        {
            using var ring = Stroke(new SKColor(0xe8, 0xc8, 0x60), 3);
            c.DrawRoundRect(new SKRect(30, 60, 226, 164), 8, 8, ring);
            using var bolt = Fill(new SKColor(0xe8, 0xc8, 0x60));
            foreach (var (x, y) in new[] { (40f, 100f), (216f, 100f), (40f, 154f), (216f, 154f) }) c.DrawCircle(x, y, 4, bolt);
        }
        using (var o = Stroke(new SKColor(10, 10, 14, 220), 2.5f)) c.DrawRoundRect(body, 10, 10, o);
    }

    private static void Crate(SKCanvas c, SKColor c0, SKColor c1, ArtRandom rng)
    {
        var body = new SKRect(40, 44, 216, 168);
        using (var p = Fill(c0)) c.DrawRoundRect(body, 4, 4, p);
        // Each end of a grain line gets its own offset, which tilts the line slightly; the
        // generator is used twice per line, left end first.
        using (var grain = Stroke(Darker(c0, 0.25f), 1.2f))
            for (float y = 50; y < 166; y += 6)
                c.DrawLine(44, y + rng.Range(-1, 1), 212, y + rng.Range(-1, 1), grain);
        // The body is 124 high, which makes four boards of 31. Seams fall at 75, 106 and 137, and
        // the strict comparison leaves out 168, the bottom edge.
        using (var plank = Stroke(Darker(c1, 0.3f), 3))
            for (float y = 44 + 31; y < 168; y += 31) c.DrawLine(40, y, 216, y, plank);
        // A stroke of 10 on a rectangle inset by 5 covers exactly the outer 10 pixels of the body,
        // hiding the ends of the grain lines and seams beneath it.
        using (var frame = Stroke(c1, 10))
        {
            c.DrawRect(new SKRect(45, 49, 211, 163), frame);
            c.DrawLine(48, 158, 208, 54, frame);
        }
        using (var nail = Fill(new SKColor(0xc8, 0xcc, 0xd2)))
            foreach (var (x, y) in new[] { (46f, 50f), (210f, 50f), (46f, 162f), (210f, 162f) }) c.DrawCircle(x, y, 3, nail);
        using (var star = Star(128, 106, 22, 9, 5))
        {
            using var g = Blurred(new SKColor(255, 230, 140, 160), 5); c.DrawPath(star, g);
            using var f = Fill(new SKColor(0xff, 0xe0, 0x80)); c.DrawPath(star, f);
        }
        using (var o = Stroke(new SKColor(20, 14, 8, 230), 2.5f)) c.DrawRoundRect(body, 4, 4, o);
    }

    private static void Capsule(SKCanvas c, SKColor c0, SKColor c1, SKColor c2, int id)
    {
        // A standing pill: tinted glass on top with the sticker's emblem, a coloured cap below.
        var body = new SKRect(82, 14, 174, 178);
        // Radius 46 is half the width of 92, which turns both ends into half circles. The path is
        // the clip now and the outline at the end, so it must live for the whole method.
        using var shape = Rect(body.Left, body.Top, body.Width, body.Height, 46);
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var sh = SKShader.CreateLinearGradient(new SKPoint(82, 0), new SKPoint(174, 0),
                   [Lighter(c0, 0.55f).WithAlpha(230), c0.WithAlpha(200), Darker(c0, 0.3f).WithAlpha(230)], [0, 0.5f, 1], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = sh })
            c.DrawRect(body.Left, body.Top, body.Width, 100, p);
        // The cap is drawn down to y 184, past the body's end at 178, and relies on the clip to
        // round it off.
        using (var sh = SKShader.CreateLinearGradient(new SKPoint(82, 0), new SKPoint(174, 0),
                   [Lighter(c1, 0.35f), c1, Darker(c1, 0.45f)], [0, 0.45f, 1], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = sh })
            c.DrawRect(body.Left, 114, body.Width, 70, p);
        // Covers the last 6 pixels of the glass, which ends at 114 where the cap begins.
        using (var band = Fill(Lighter(c0, 0.6f))) c.DrawRect(body.Left, 108, body.Width, 6, band);
        using (var ridge = Stroke(new SKColor(0, 0, 0, 60), 2))
            for (float y = 128; y < 176; y += 10) c.DrawLine(body.Left, y, body.Right, y, ridge);
        c.Restore();
        // Multiplying by 3, which shares no factor with 10, still spreads ten consecutive ids over
        // ten emblems, but in another order than on the weapon case: id 23 gives 70 % 10, kind 0,
        // a star.
        using (var glyph = Glyphs.Make((id * 3 + 1) % Glyphs.Count, 128, 62, 26))
        {
            // The fill then covers the inner half of this 7 pixel stroke, leaving a white border
            // of about 3.5.
            using var w = Stroke(SKColors.White, 7); c.DrawPath(glyph, w);
            using var f = Fill(c2); c.DrawPath(glyph, f);
        }
        using (var shine = Blurred(new SKColor(255, 255, 255, 150), 5)) c.DrawRoundRect(new SKRect(94, 26, 108, 92), 7, 7, shine);
        using (var o = Stroke(new SKColor(10, 10, 14, 220), 2.5f)) c.DrawPath(shape, o);
    }
}

/// <summary>Small emblem shapes used on cases and stickers.</summary>
internal static class Glyphs
{
    /// <summary>
    /// Must equal the number of kinds in Make, because callers reduce an id modulo this value. An
    /// emblem beyond it would not be picked.
    /// </summary>
    public const int Count = 10;

    /// <summary>
    /// The centre is (cx, cy), y grows downward and r sets the scale. Callers dispose the result,
    /// so an arm must not hand out a shared path. Kind 9 is reached through the default arm, as is
    /// any number outside 0 to 8.
    /// </summary>
    public static SKPath Make(int kind, float cx, float cy, float r) => kind switch
    {
        0 => Star(cx, cy, r, r * 0.45f, 5),
        1 => Heart(cx, cy, r),
        2 => Bolt(cx, cy, r),
        3 => Crown(cx, cy, r),
        4 => Flame(cx, cy, r),
        5 => Diamond(cx, cy, r),
        6 => Planet(cx, cy, r),
        7 => Moon(cx, cy, r),
        8 => Star(cx, cy, r, r * 0.7f, 8, -90),
        _ => Wave(cx, cy, r),
    };

    /// <summary>
    /// Starts at the lower tip, climbs the left side to the notch and mirrors the same offsets down
    /// the right. With cy 118 and r 20 the tip is at y 136 and the notch at 109.
    /// </summary>
    public static SKPath Heart(float cx, float cy, float r)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(cx, cy + r * 0.9f);
        b.CubicTo(cx - r * 1.4f, cy - r * 0.1f, cx - r * 0.7f, cy - r * 1.1f, cx, cy - r * 0.45f);
        b.CubicTo(cx + r * 0.7f, cy - r * 1.1f, cx + r * 1.4f, cy - r * 0.1f, cx, cy + r * 0.9f);
        b.Close();
        // Detach hands the finished path over, so disposing the builder does not touch it.
        return b.Detach();
    }

    public static SKPath Bolt(float cx, float cy, float r) =>
        Poly(cx + r * 0.2f, cy - r, cx - r * 0.6f, cy + r * 0.15f, cx - r * 0.05f, cy + r * 0.15f, cx - r * 0.25f, cy + r,
             cx + r * 0.6f, cy - r * 0.2f, cx + r * 0.05f, cy - r * 0.2f);

    /// <summary>
    /// The middle peak rises 0.8r above the centre and the outer two 0.5r, over a flat base 0.6r
    /// below it.
    /// </summary>
    public static SKPath Crown(float cx, float cy, float r) =>
        Poly(cx - r, cy + r * 0.6f, cx - r, cy - r * 0.5f, cx - r * 0.5f, cy, cx, cy - r * 0.8f, cx + r * 0.5f, cy,
             cx + r, cy - r * 0.5f, cx + r, cy + r * 0.6f);

    public static SKPath Flame(float cx, float cy, float r)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(cx, cy - r);
        b.CubicTo(cx + r * 0.2f, cy - r * 0.3f, cx + r * 0.9f, cy - r * 0.1f, cx + r * 0.7f, cy + r * 0.5f);
        b.QuadTo(cx + r * 0.5f, cy + r, cx, cy + r);
        b.QuadTo(cx - r * 0.6f, cy + r, cx - r * 0.7f, cy + r * 0.45f);
        b.CubicTo(cx - r * 0.8f, cy, cx - r * 0.2f, cy - r * 0.2f, cx, cy - r);
        b.Close();
        return b.Detach();
    }

    public static SKPath Diamond(float cx, float cy, float r) =>
        Poly(cx - r * 0.9f, cy - r * 0.3f, cx - r * 0.5f, cy - r * 0.8f, cx + r * 0.5f, cy - r * 0.8f, cx + r * 0.9f, cy - r * 0.3f, cx, cy + r);

    public static SKPath Planet(float cx, float cy, float r)
    {
        // Subtracting the smaller oval leaves a band 0.25r wide at the sides and 0.14r at top and
        // bottom. The hole reaches out to 0.95r and the disc only to 0.62r, so a gap stays visible
        // on both sides.
        var ring = Oval(cx - r * 1.2f, cy - r * 0.32f, r * 2.4f, r * 0.64f).Minus(Oval(cx - r * 0.95f, cy - r * 0.18f, r * 1.9f, r * 0.36f));
        return Circle(cx, cy, r * 0.62f).Union(ring);
    }

    /// <summary>
    /// The cut-out circle is shifted right and up and breaks through the rim there, leaving a
    /// crescent that is thickest at the lower left.
    /// </summary>
    public static SKPath Moon(float cx, float cy, float r) => Circle(cx, cy, r).Minus(Circle(cx + r * 0.45f, cy - r * 0.25f, r * 0.85f));

    public static SKPath Wave(float cx, float cy, float r)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(cx - r, cy + r * 0.6f);
        b.CubicTo(cx - r * 0.6f, cy - r * 0.9f, cx + r * 0.2f, cy - r * 0.9f, cx + r, cy - r * 0.3f);
        b.CubicTo(cx + r * 0.3f, cy - r * 0.4f, cx - r * 0.1f, cy, cx + r * 0.1f, cy + r * 0.6f);
        // Close adds the straight base, as the last curve ends at the same height as the starting
        // point.
        b.Close();
        return b.Detach();
    }
}
