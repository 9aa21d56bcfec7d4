/*
 * Draws the roulette's pictures with SkiaSharp, picked by name in Draw. Only the wheel reads the
 * sector table; the inner disc, pointer and glow take nothing from it. Within a picture later
 * shapes paint over earlier ones, so the order of the drawing calls matters. Paints, shaders and
 * paths hold native memory, so each is held by a using.
 */
using SkiaSharp;
using Velmora.Game.Roulette;
using static Velmora.Desktop.Art.ArtKit;

namespace Velmora.Desktop.Art;

/// <summary>
/// The colour roulette's pictures: the wheel drawn from the game's own sector table (so the art
/// can never disagree with the settlement), its inner disc, the pointer and the glow behind it.
/// </summary>
internal static class RouletteArt
{
    /// <summary>
    /// Keep in step with the arms of Draw: a name without an arm there gives null.
    /// </summary>
    public static readonly string[] Names = ["wheel", "inner", "pointer", "glow"];

    private static readonly SKColor Orange = Hex("#f08a24"), Black = Hex("#1d2128"), Green = Hex("#2fbf5b"), Gold = Hex("#e9c46a");

    public static ArtPicture? Draw(string name, RouletteWheel table) => name switch
    {
        "wheel" => Wheel(table),
        "inner" => Inner(),
        "pointer" => Pointer(),
        "glow" => WheelGlow(Gold, 70),
        _ => null,
    };

    /// <summary>
    /// Any value other than Orange and Black comes out green.
    /// </summary>
    private static SKColor ColourOf(RouletteColour c) => c switch
    {
        RouletteColour.Orange => Orange,
        RouletteColour.Black => Black,
        _ => Green,
    };

    private static ArtPicture Wheel(RouletteWheel table) => Render(512, 512, c =>
    {
        const float cx = 256, cy = 256, outer = 250, rim = 18;
        using (var p = Fill(Hex("#2a2f38"))) c.DrawCircle(cx, cy, outer, p);
        using (var p = Stroke(Gold.WithAlpha(200), 3)) c.DrawCircle(cx, cy, outer - 2, p);
        // The face ends where the rim begins: 250 - 18 = 232.
        var faceR = outer - rim;
        foreach (var s in table.Sectors)
        {
            var col = ColourOf(s.Colour);
            using var path = Sector(cx, cy, faceR, s.From, s.To);
            // The dark shade stays flat out to a quarter of the radius, turns into the plain
            // colour by 0.8 and lightens towards the edge.
            using (var sh = SKShader.CreateRadialGradient(new SKPoint(cx, cy), faceR,
                       [Darker(col, 0.35f), col, Lighter(col, 0.12f)], [0.25f, 0.8f, 1f], SKShaderTileMode.Clamp))
            using (var p = new SKPaint { IsAntialias = true, Shader = sh }) c.DrawPath(path, p);
            using (var edge = Stroke(Gold.WithAlpha(170), 2)) c.DrawPath(path, edge);
            // A small gem at the middle of the sector's rim.
            var mid = (SectorStart(s.To) + (s.To - s.From + 1) / 2f) * MathF.PI / 180f;
            // From and To both count, so a sector 0 to 23 spans 24 degrees and mid lies 12 past
            // its start. The gem's centre is at radius 232 - 22 = 210.
            var gx = cx + MathF.Cos(mid) * (faceR - 22);
            var gy = cy + MathF.Sin(mid) * (faceR - 22);
            using (var g = Fill(Lighter(col, 0.45f).WithAlpha(230))) c.DrawCircle(gx, gy, 6, g);
        }
        // Studs on the rim, one per degree band of 15.
        for (var a = 0; a < 360; a += 15)
        {
            // 24 studs, centred across the rim at radius 250 - 9 = 241.
            var t = a * MathF.PI / 180f;
            using var stud = Fill(Gold);
            c.DrawCircle(cx + MathF.Cos(t) * (outer - rim / 2f), cy + MathF.Sin(t) * (outer - rim / 2f), 3.2f, stud);
        }
        // Comes last so that the highlight lies over sectors, gems and studs; it fades out 325
        // units from its off-centre origin.
        using (var shade = SKShader.CreateRadialGradient(new SKPoint(cx - 80, cy - 90), outer * 1.3f,
                   [new SKColor(255, 255, 255, 40), new SKColor(255, 255, 255, 0)], null, SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = shade }) c.DrawCircle(cx, cy, outer, p);
    });

    private static ArtPicture Inner() => Render(256, 256, c =>
    {
        const float cx = 128, cy = 128;
        using (var sh = SKShader.CreateRadialGradient(new SKPoint(cx, cy - 20), 128,
                   [Hex("#4a5160"), Hex("#252a33")], null, SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = sh }) c.DrawCircle(cx, cy, 124, p);
        using (var ring = Stroke(Gold, 4)) c.DrawCircle(cx, cy, 120, ring);
        // Spokes make the counter-turn visible.
        for (var i = 0; i < 8; i++)
        {
            var t = i * MathF.PI / 4;
            using var spoke = Stroke(Gold.WithAlpha(200), 6);
            spoke.StrokeCap = SKStrokeCap.Round;
            // Round caps add 3 at each end, so a spoke covers 33 to 111 and clears both the hub
            // (30) and the ring's inner edge (118).
            c.DrawLine(cx + MathF.Cos(t) * 36, cy + MathF.Sin(t) * 36, cx + MathF.Cos(t) * 108, cy + MathF.Sin(t) * 108, spoke);
        }
        using (var hub = Fill(Gold)) c.DrawCircle(cx, cy, 30, hub);
        using (var hub = Fill(Hex("#8a6d2c"))) c.DrawCircle(cx, cy, 14, hub);
    });

    // White, so the game can tint it with the colour of the sector under it.
    private static ArtPicture Pointer() => Render(96, 120, c =>
    {
        using var path = Poly(8, 10, 88, 10, 48, 114);
        using var p = Fill(SKColors.White);
        c.DrawPath(path, p);
    });
}
