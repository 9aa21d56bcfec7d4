using SkiaSharp;
using Velmora.Game.Fortune;
using static Velmora.Desktop.Art.ArtKit;

namespace Velmora.Desktop.Art;

/// <summary>
/// The fortune wheel's pictures: the wheel drawn from the game's own segment table (so the art can
/// never disagree with the prize), its inner disc, the pointer and the glow behind it. The prize
/// pictures are the game's own objects laid on the wheel.
/// </summary>
internal static class FortuneArt
{
    public static readonly string[] Names = ["wheel", "inner", "pointer", "glow"];

    private static readonly SKColor Gold = Hex("#e9c46a"), Rim = Hex("#232833");

    public static ArtPicture? Draw(string name, FortuneTable table) => name switch
    {
        "wheel" => Wheel(table),
        "inner" => Inner(),
        "pointer" => Pointer(),
        "glow" => WheelGlow(Gold, 90),
        _ => null,
    };

    private static SKColor ColourOf(FortuneTable table, FortuneSegment s)
    {
        var c = table.Colours[s.Colour];
        return new SKColor(c.R, c.G, c.B);
    }

    private static ArtPicture Wheel(FortuneTable table) => Render(640, 640, c =>
    {
        const float cx = 320, cy = 320, outer = 314, rim = 26;
        using (var p = Fill(Rim)) c.DrawCircle(cx, cy, outer, p);
        using (var p = Stroke(Gold, 4)) c.DrawCircle(cx, cy, outer - 3, p);
        var faceR = outer - rim;
        foreach (var s in table.Segments)
        {
            var col = ColourOf(table, s);
            using var path = Sector(cx, cy, faceR, s.From, s.To);
            // The coin segments shine gold; the item segments glow from the middle in their tier's colour.
            using (var sh = SKShader.CreateRadialGradient(new SKPoint(cx, cy), faceR,
                       [Darker(col, 0.55f), Darker(col, 0.15f), Lighter(col, 0.2f)], [0.2f, 0.75f, 1f], SKShaderTileMode.Clamp))
            using (var p = new SKPaint { IsAntialias = true, Shader = sh }) c.DrawPath(path, p);
            using (var edge = Stroke(Gold.WithAlpha(220), 3)) c.DrawPath(path, edge);
        }
        // Bulbs round the rim, lit and unlit in turn.
        for (var i = 0; i < 32; i++)
        {
            var t = i * MathF.Tau / 32;
            var x = cx + MathF.Cos(t) * (outer - rim / 2f);
            var y = cy + MathF.Sin(t) * (outer - rim / 2f);
            using (var halo = Fill(Gold.WithAlpha(i % 2 == 0 ? (byte)90 : (byte)30))) c.DrawCircle(x, y, 8, halo);
            using (var bulb = Fill(i % 2 == 0 ? Hex("#fff3c4") : Hex("#9c7d3a"))) c.DrawCircle(x, y, 4.5f, bulb);
        }
        using (var shade = SKShader.CreateRadialGradient(new SKPoint(cx - 100, cy - 110), outer * 1.3f,
                   [new SKColor(255, 255, 255, 46), new SKColor(255, 255, 255, 0)], null, SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = shade }) c.DrawCircle(cx, cy, outer, p);
    });

    private static ArtPicture Inner() => Render(256, 256, c =>
    {
        const float cx = 128, cy = 128;
        using (var sh = SKShader.CreateRadialGradient(new SKPoint(cx, cy - 24), 130,
                   [Hex("#535b6c"), Hex("#1c2029")], null, SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = sh }) c.DrawCircle(cx, cy, 124, p);
        using (var ring = Stroke(Gold, 5)) c.DrawCircle(cx, cy, 119, ring);
        // A star of eight points makes the counter-turn plain to see.
        var star = new float[32];
        for (var i = 0; i < 16; i++)
        {
            var t = i * MathF.PI / 8 - MathF.PI / 2;
            var r = i % 2 == 0 ? 104f : 48f;
            star[2 * i] = cx + MathF.Cos(t) * r;
            star[2 * i + 1] = cy + MathF.Sin(t) * r;
        }
        using (var path = Poly(star))
        using (var sh = SKShader.CreateLinearGradient(new SKPoint(cx, cy - 104), new SKPoint(cx, cy + 104),
                   [Hex("#ffe08a"), Hex("#b8862e")], null, SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = sh }) c.DrawPath(path, p);
        using (var hub = Fill(Hex("#2a2f3a"))) c.DrawCircle(cx, cy, 30, hub);
        using (var hub = Fill(Gold)) c.DrawCircle(cx, cy, 16, hub);
    });

    // White, so the game can tint it with the colour of the segment under it.
    private static ArtPicture Pointer() => Render(100, 128, c =>
    {
        using (var path = Poly(10, 8, 90, 8, 50, 122))
        using (var p = Fill(SKColors.White)) c.DrawPath(path, p);
        using (var gem = Fill(new SKColor(255, 255, 255, 150))) c.DrawCircle(50, 34, 12, gem);
    });
}
