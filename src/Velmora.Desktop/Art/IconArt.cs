/*
 * Draws the interface icons by name, with Draw as the way in and null as the answer to a name it
 * does not accept. Draw first handles the lit "-on" names, then checks the list, then sends
 * special names to their own painters and tab names to Plain; the remaining icons are painted in
 * place. Shape supplies the outline for Plain and for that last branch, and Decorate adds inner
 * details in the last branch alone. The order of Names is part of the logic, since Draw uses a
 * position in it to tell plain icons from the rest.
 */
using SkiaSharp;
using static Velmora.Desktop.Art.ArtKit;

namespace Velmora.Desktop.Art;

/// <summary>
/// Interface icons, 96 x 96. Most are white so a widget can tint them; coin, star, gift, trophy and
/// the StatTrack badge carry their own colours.
/// </summary>
internal static class IconArt
{
    /// <summary>
    /// The coordinates in Shape are written for a box of 96, so changing this alone would resize
    /// the canvas and not the drawings. Marks, avatar, glow, spark and rays have sizes of their
    /// own.
    /// </summary>
    public const int Size = 96;

    /// <summary>
    /// Order matters: Draw allows a "-on" form just for names placed before "tabProfile". A new
    /// plain icon belongs in that first part and needs a case in Shape, or it comes out as the
    /// default circle.
    /// </summary>
    public static readonly string[] Names =
    [
        "coin", "arrow-left", "arrow-right", "arrow-up", "arrow-down", "close", "star", "star-empty", "lock", "check",
        "search", "sound-on", "sound-off", "plus", "minus", "gear", "home", "bag", "cart", "crate", "contract",
        "trophy", "gift", "wheel", "video", "info", "refresh", "chat", "user", "leaderboard", "calendar", "ticket",
        "pointer", "spinner", "stattrack", "medal", "exit", "send", "globe", "cloud", "warning",
        // the main menu's own names
        "tabProfile", "tabProfilePressed", "tabCases", "tabCasesPressed", "tabInventory", "tabInventoryPressed",
        "tabRoulette", "tabRoulettePressed", "tabChat", "tabChatPressed", "tabSettings", "tabSettingsPressed",
        "markActive", "markIdle", "starOn", "starOff", "avatar", "loading",
        // the drop's celebration, white so that the game tints them in the tier's colour
        "glow", "spark", "rays",
        // "-on" is the lit form of any plain icon (accent colour with a glow); these are the ones the menu uses
        "user-on", "crate-on", "bag-on", "wheel-on", "chat-on", "gear-on", "cart-on", "contract-on", "home-on",
    ];

    /// <summary>
    /// These have no "-on" form. The list serves that test alone; the colours themselves are chosen
    /// in Draw, so an icon with a new colour has to be entered in both places.
    /// </summary>
    private static readonly string[] Coloured = ["coin", "star", "gift", "trophy", "medal", "stattrack", "warning"];

    private static readonly SKColor Accent = new(0xf2, 0xa9, 0x3b);
    private static readonly SKColor Idle = new(0xae, 0xb8, 0xc6);

    /// <summary>Navigation tab icons: the shape they borrow, drawn grey when idle and in the accent when pressed.</summary>
    private static string? TabShape(string name) => name.Replace("Pressed", "") switch
    {
        "tabProfile" => "user",
        "tabCases" => "crate",
        "tabInventory" => "bag",
        "tabRoulette" => "wheel",
        "tabChat" => "chat",
        "tabSettings" => "gear",
        _ => null,
    };

    private static readonly SKColor Gold = new(0xff, 0xcc, 0x33);

    public static ArtPicture? Draw(string name)
    {
        // "sound-on" is a plain icon whose name happens to end this way. Without the exception it
        // would be cut to "sound", which is not in the list, and nothing would be drawn.
        if (name.EndsWith("-on", StringComparison.Ordinal) && name != "sound-on")
        {
            string plain = name[..^3];
            int at = Array.IndexOf(Names, plain);
            // "bag-on" passes as "bag". "star-on" is refused because star is coloured, and
            // "bag-on-on" because "bag-on" stands after "tabProfile". An unlisted form such as
            // "lock-on" still works, since it is the plain name that is looked up.
            if (at < 0 || at >= Array.IndexOf(Names, "tabProfile") || Array.IndexOf(Coloured, plain) >= 0) return null;
            return Plain(plain, Accent, gradient: true, glow: true);
        }
        // This check must come before Shape is reached, because Shape answers an unknown name with
        // a circle instead of failing.
        if (Array.IndexOf(Names, name) < 0) return null;
        // These names have no outline in Shape, so they have to return here before the general
        // drawing below.
        switch (name)
        {
            case "markActive": return Mark(Accent, glow: true);
            case "markIdle": return Mark(new SKColor(0x2e, 0x3a, 0x4c), glow: false);
            case "starOn": return Plain("star", Gold, gradient: true);
            case "starOff": return Plain("star-empty", new SKColor(0x8b, 0x97, 0xa8), gradient: false);
            case "avatar": return Avatar();
            case "loading": return Loading();
            case "glow": return Glow();
            case "spark": return Spark();
            case "rays": return Rays();
        }
        // TabShape drops "Pressed" before its lookup, so both states of a tab share one outline
        // and differ in colour, gradient and glow. It gives null for other names, which then fall
        // through.
        if (TabShape(name) is { } shape)
        {
            bool pressed = name.EndsWith("Pressed", StringComparison.Ordinal);
            return Plain(shape, pressed ? Accent : Idle, gradient: pressed, glow: pressed);
        }
        return Render(Size, Size, c =>
        {
            using var path = Shape(name);
            var color = name switch
            {
                "coin" or "star" => Gold,
                "gift" => new SKColor(0xff, 0x5a, 0x7a),
                "trophy" or "medal" => Gold,
                "stattrack" => new SKColor(0xff, 0x8a, 0x1a),
                "warning" => new SKColor(0xff, 0xc0, 0x30),
                _ => SKColors.White,
            };
            using (var shadow = Blurred(new SKColor(0, 0, 0, 110), 2.5f)) { c.Save(); c.Translate(0, 2); c.DrawPath(path, shadow); c.Restore(); }
            // White doubles as the sign for a tintable icon: it is filled flat, with no gradient
            // or edge. A coloured icon gets both.
            if (color != SKColors.White)
            {
                // The gradient spans y 10 to 86, roughly the height of the drawings, and Clamp
                // holds the end colours beyond that.
                using var sh = SKShader.CreateLinearGradient(new SKPoint(0, 10), new SKPoint(0, 86), [Lighter(color, 0.35f), color, Darker(color, 0.25f)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
                using var p = new SKPaint { IsAntialias = true, Shader = sh };
                c.DrawPath(path, p);
                using var edge = Stroke(Darker(color, 0.5f), 2); c.DrawPath(path, edge);
            }
            else
            {
                using var p = Fill(SKColors.White);
                c.DrawPath(path, p);
            }
            // Details go last, as the fill would cover them.
            Decorate(c, name);
        });
    }

    /// <summary>
    /// Paints an outline from Shape in a given colour, without the dark edge and the Decorate step
    /// of the general branch in Draw. That is why "starOn" and "star" share an outline and a base
    /// colour but do not look the same.
    /// </summary>
    private static ArtPicture Plain(string shape, SKColor color, bool gradient, bool glow = false) => Render(Size, Size, c =>
    {
        using var path = Shape(shape);
        // The glow lies under both shadow and fill, so just the part that spreads past the outline
        // remains visible.
        if (glow) { using var g = Blurred(color.WithAlpha(150), 5); c.DrawPath(path, g); }
        using (var shadow = Blurred(new SKColor(0, 0, 0, 100), 2.5f)) { c.Save(); c.Translate(0, 2); c.DrawPath(path, shadow); c.Restore(); }
        if (gradient)
        {
            using var sh = SKShader.CreateLinearGradient(new SKPoint(0, 10), new SKPoint(0, 86), [Lighter(color, 0.35f), color, Darker(color, 0.2f)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
            using var p = new SKPaint { IsAntialias = true, Shader = sh };
            c.DrawPath(path, p);
        }
        else { using var p = Fill(color); c.DrawPath(path, p); }
    });

    /// <summary>The underline of a section tab; stretched wide by the layout, so it is a plain soft bar.</summary>
    private static ArtPicture Mark(SKColor color, bool glow) => Render(64, 8, c =>
    {
        // The colour changes from top to bottom only, so stretching the bar sideways does not
        // alter its look.
        using var sh = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 8),
            glow ? [Lighter(color, 0.4f), color, Darker(color, 0.25f)] : [color, color, Darker(color, 0.2f)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
        using var p = new SKPaint { Shader = sh };
        c.DrawRect(0, 0, 64, 8, p);
    });

    private static ArtPicture Avatar() => Render(128, 128, c =>
    {
        using var disc = Circle(64, 64, 62);
        using (var sh = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(128, 128),
                   [new SKColor(0x3a, 0x4a, 0x66), new SKColor(0x1c, 0x24, 0x34)], null, SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = sh })
            c.DrawPath(disc, p);
        c.Save();
        // The oval for the shoulders reaches y 150, below the canvas, and its lower corners leave
        // the disc, so the clip trims it to the round. Restore must come before the ring, whose
        // outer edge at 62.5 lies just past the disc's 62.
        c.ClipPath(disc, SKClipOperation.Intersect, true);
        using (var person = Fill(new SKColor(0x8b, 0x97, 0xa8)))
        {
            c.DrawCircle(64, 50, 24, person);
            c.DrawOval(new SKRect(22, 82, 106, 150), person);
        }
        c.Restore();
        using var ring = Stroke(Accent, 3); c.DrawCircle(64, 64, 61, ring);
    });

    /// <summary>A ring with a fading tail; the screen turns it while something loads.</summary>
    /// <summary>A soft round light, brightest in the middle and gone at the edge.</summary>
    private static ArtPicture Glow() => Render(128, 128, c =>
    {
        // Alpha falls to 0 exactly at radius 64, where the circle and the canvas end, so no hard
        // edge shows.
        using var sh = SKShader.CreateRadialGradient(new SKPoint(64, 64), 64,
            [SKColors.White, SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(30), SKColors.White.WithAlpha(0)], [0, 0.3f, 0.65f, 1], SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = sh };
        c.DrawCircle(64, 64, 64, p);
    });

    /// <summary>A spark: a hot core in a small halo, with a faint cross of light.</summary>
    private static ArtPicture Spark() => Render(32, 32, c =>
    {
        using (var halo = Blurred(SKColors.White.WithAlpha(110), 4)) c.DrawCircle(16, 16, 8, halo);
        using (var cross = Blurred(SKColors.White.WithAlpha(160), 1.2f))
        {
            // Each bar is 2 wide and 28 long and is centred on 16, so the two cross under the
            // core.
            c.DrawRect(15, 2, 2, 28, cross);
            c.DrawRect(2, 15, 28, 2, cross);
        }
        using var core = new SKPaint { IsAntialias = true, Color = SKColors.White };
        c.DrawCircle(16, 16, 3.5f, core);
    });

    /// <summary>Rays from the centre, fading outward: turned slowly behind a rare drop.</summary>
    private static ArtPicture Rays() => Render(256, 256, c =>
    {
        using var sh = SKShader.CreateRadialGradient(new SKPoint(128, 128), 128,
            [SKColors.White.WithAlpha(200), SKColors.White.WithAlpha(60), SKColors.White.WithAlpha(0)], [0.1f, 0.55f, 1], SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = sh };
        const int rays = 16;
        for (var i = 0; i < rays; i++)
        {
            var a = i * MathF.PI * 2 / rays;
            // Half the width of a ray, in radians. Sixteen rays stand 22.5 degrees apart and w is
            // about 6.2 degrees, so each covers about 12.4 and leaves a gap of about 10. A factor
            // of 1 would close the gaps into a full disc.
            var w = MathF.PI / rays * 0.55f;
            // The wedge itself is evenly filled; the fading comes from the paint's radial
            // gradient, which reaches alpha 0 at the same 128 as the outer corners.
            using var ray = Poly(128, 128, 128 + 128 * MathF.Cos(a - w), 128 + 128 * MathF.Sin(a - w),
                128 + 128 * MathF.Cos(a + w), 128 + 128 * MathF.Sin(a + w));
            c.DrawPath(ray, p);
        }
    });

    private static ArtPicture Loading() => Render(Size, Size, c =>
    {
        // The sweep starts at the right and runs clockwise from clear to full colour, so the
        // strongest and the faintest point meet there.
        using var sh = SKShader.CreateSweepGradient(new SKPoint(48, 48), [Accent.WithAlpha(0), Accent.WithAlpha(60), Accent], [0, 0.3f, 1]);
        using var p = new SKPaint { IsAntialias = true, Shader = sh, Style = SKPaintStyle.Stroke, StrokeWidth = 9, StrokeCap = SKStrokeCap.Round };
        c.DrawCircle(48, 48, 36, p);
        // The dot sits at 48 + 36 = 84, on that meeting point, and its radius of 4.5 is half the
        // stroke width, so it caps the bright end neatly.
        using var head = Fill(Lighter(Accent, 0.3f)); c.DrawCircle(84, 48, 4.5f, head);
    });

    /// <summary>Details drawn on top of the filled shape.</summary>
    private static void Decorate(SKCanvas c, string name)
    {
        // Names without a case get no details, which is how the plain white icons pass through
        // unchanged.
        switch (name)
        {
            case "coin":
                using (var inner = Stroke(new SKColor(0xb0, 0x78, 0x00), 3)) c.DrawCircle(48, 48, 27, inner);
                using (var v = Star(48, 48, 14, 6, 4, -90)) { using var f = Fill(new SKColor(0xff, 0xf0, 0xb0)); c.DrawPath(v, f); }
                using (var shine = Blurred(new SKColor(255, 255, 255, 150), 4)) c.DrawOval(new SKRect(28, 22, 52, 36), shine);
                break;
            case "stattrack":
                using (var t = Fill(SKColors.White))
                {
                    c.DrawRect(30, 30, 36, 8, t); c.DrawRect(44, 30, 8, 36, t);
                }
                break;
            case "gift":
                using (var rib = Fill(new SKColor(0xff, 0xe0, 0x60))) { c.DrawRect(44, 34, 8, 52, rib); c.DrawRect(14, 44, 68, 8, rib); }
                break;
        }
    }

    /// <summary>
    /// Builds a new outline on each call, so the caller owns the path and must dispose it. Holes
    /// are real cuts made with Minus, so whatever lies behind the icon shows through them. Where
    /// both are used, the order of Union and Minus matters: a later Union can fill an earlier cut.
    /// </summary>
    private static SKPath Shape(string name)
    {
        switch (name)
        {
            case "coin": return Circle(48, 48, 36);
            case "arrow-left": return Poly(62, 14, 70, 22, 44, 48, 70, 74, 62, 82, 28, 48);
            case "arrow-right": return Poly(34, 14, 68, 48, 34, 82, 26, 74, 52, 48, 26, 22);
            case "arrow-up": return Poly(14, 62, 48, 28, 82, 62, 74, 70, 48, 44, 22, 70);
            case "arrow-down": return Poly(14, 34, 22, 26, 48, 52, 74, 26, 82, 34, 48, 68);
            case "close": return Poly(26, 18, 48, 40, 70, 18, 78, 26, 56, 48, 78, 70, 70, 78, 48, 56, 26, 78, 18, 70, 40, 48, 18, 26);
            case "star": return Star(48, 50, 40, 17, 5);
            case "star-empty": return Star(48, 50, 40, 17, 5).Minus(Star(48, 50, 29, 11, 5));
            // The keyhole is cut after body and shackle are joined. The shackle's lower bar, y 62
            // to 64, crosses the keyhole and would close part of it if it were added later.
            case "lock": return Rect(22, 44, 52, 40, 6).Union(Rect(30, 14, 36, 50, 18).Minus(Rect(38, 22, 20, 40, 10))).Minus(Circle(48, 62, 6));
            case "check": return Poly(14, 50, 24, 40, 40, 56, 74, 20, 84, 30, 40, 76);
            case "search":
            {
                var handle = Poly(58, 64, 66, 56, 86, 76, 78, 84);
                return Ring(42, 42, 26, 18).Union(handle);
            }
            case "sound-on":
            case "sound-off":
            {
                var speaker = Poly(14, 36, 30, 36, 50, 18, 50, 78, 30, 60, 14, 60);
                if (name == "sound-off")
                    return speaker.Union(Poly(58, 34, 64, 28, 74, 38, 84, 28, 90, 34, 80, 44, 90, 54, 84, 60, 74, 50, 64, 60, 58, 54, 68, 44).Transformed(SKMatrix.CreateTranslation(-2, 4)));
                // Both waves are rings centred on the speaker's right edge at x 50. Removing x 20
                // to 56 leaves a gap of 6 between that edge and the arcs on the right.
                var w1 = Ring(50, 48, 20, 13).Minus(Rect(20, 10, 36, 80));
                var w2 = Ring(50, 48, 34, 27).Minus(Rect(20, 4, 36, 90));
                return speaker.Union(w1).Union(w2);
            }
            case "plus": return Rect(40, 14, 16, 68, 4).Union(Rect(14, 40, 68, 16, 4));
            case "minus": return Rect(14, 40, 68, 16, 4);
            case "gear":
            {
                var g = Circle(48, 48, 28);
                // One tooth, drawn at the top from y 8 to 24, is turned about the centre in steps
                // of 45 degrees. It overlaps the body, whose top is at y 20, so the union has no
                // gap.
                for (int i = 0; i < 8; i++)
                    g = g.Union(Rect(42, 8, 12, 16, 3).Transformed(SKMatrix.CreateRotationDegrees(i * 45, 48, 48)));
                return g.Minus(Circle(48, 48, 12));
            }
            case "home": return Poly(48, 12, 86, 46, 76, 46, 76, 84, 56, 84, 56, 60, 40, 60, 40, 84, 20, 84, 20, 46, 10, 46);
            case "bag": return Rect(16, 34, 64, 50, 8).Union(Ring(48, 34, 16, 10).Minus(Rect(0, 34, 96, 62)));
            case "cart":
                return Poly(8, 18, 22, 18, 28, 30, 86, 30, 76, 62, 32, 62, 26, 44, 18, 24, 8, 24)
                    .Union(Circle(36, 76, 8)).Union(Circle(70, 76, 8));
            case "crate": return Rect(12, 30, 72, 52, 8).Union(Rect(16, 20, 64, 14, 4)).Minus(Rect(38, 44, 20, 12, 3));
            case "contract":
                return Poly(14, 30, 62, 30, 62, 18, 84, 38, 62, 58, 62, 46, 14, 46)
                    .Union(Poly(82, 66, 34, 66, 34, 78, 12, 58, 34, 38, 34, 50, 82, 50).Transformed(SKMatrix.CreateTranslation(0, 10)));
            case "trophy":
            {
                var cup = new SKPathBuilder();
                cup.MoveTo(26, 14); cup.LineTo(70, 14); cup.LineTo(70, 36); cup.CubicTo(70, 52, 58, 60, 48, 60); cup.CubicTo(38, 60, 26, 52, 26, 36); cup.Close();
                // Each handle is a ring with its inner half removed: the left one keeps what lies
                // left of x 24, the right one what lies right of x 72.
                var t = cup.Detach().Union(Ring(24, 30, 14, 8).Minus(Rect(24, 0, 60, 96))).Union(Ring(72, 30, 14, 8).Minus(Rect(0, 0, 72, 96)))
                    .Union(Rect(42, 58, 12, 14)).Union(Rect(28, 72, 40, 12, 3));
                cup.Dispose();
                return t;
            }
            case "gift": return Rect(14, 44, 68, 40, 4).Union(Rect(10, 32, 76, 16, 4)).Union(Oval(26, 14, 22, 20)).Union(Oval(48, 14, 22, 20));
            case "wheel":
            {
                var w = Ring(48, 48, 38, 30).Union(Circle(48, 48, 8));
                // A spoke runs from y 12, inside the rim, to the centre at 48, so that it joins
                // both rim and hub at each turn.
                for (int i = 0; i < 8; i++) w = w.Union(Rect(46, 12, 4, 36).Transformed(SKMatrix.CreateRotationDegrees(i * 45, 48, 48)));
                return w;
            }
            case "video": return Circle(48, 48, 38).Minus(Poly(38, 30, 68, 48, 38, 66));
            case "info": return Ring(48, 48, 38, 31).Union(Rect(43, 42, 10, 30, 3)).Union(Circle(48, 30, 6));
            case "refresh":
            {
                var r = Ring(48, 50, 32, 23).Minus(Poly(48, 50, 96, 0, 96, 30));
                return r.Union(Poly(62, 8, 86, 20, 70, 40));
            }
            case "chat": return Rect(10, 14, 76, 52, 14).Union(Poly(26, 60, 44, 60, 22, 84));
            case "user": return Circle(48, 32, 18).Union(Rect(16, 56, 64, 32, 16));
            case "leaderboard": return Rect(12, 48, 20, 36, 3).Union(Rect(38, 20, 20, 64, 3)).Union(Rect(64, 36, 20, 48, 3));
            case "calendar":
            {
                var cal = Rect(12, 20, 72, 64, 8).Minus(Rect(20, 38, 56, 38, 3));
                // The window is cut out first and the six day cells are put back into it, at x 24,
                // 42 and 60 and y 44 and 60. Cutting afterwards would erase them.
                for (int i = 0; i < 3; i++) for (int j = 0; j < 2; j++) cal = cal.Union(Rect(24 + i * 18, 44 + j * 16, 12, 10, 2));
                return cal.Union(Rect(26, 10, 8, 18, 3)).Union(Rect(62, 10, 8, 18, 3));
            }
            // The circles are centred on the short edges, so half of each bites into the ticket as
            // a notch; the thin strip at x 58 is the tear line.
            case "ticket": return Rect(8, 26, 80, 44, 6).Minus(Circle(8, 48, 9)).Minus(Circle(88, 48, 9)).Minus(Rect(58, 32, 3, 32));
            case "pointer": return Poly(22, 10, 74, 10, 48, 60).Union(Rect(44, 54, 8, 36, 3));
            case "spinner": return Ring(48, 48, 36, 26).Minus(Poly(48, 48, 96, 48, 96, 96, 48, 96));
            case "stattrack": return Rect(10, 18, 76, 60, 12);
            case "medal": return Circle(48, 58, 26).Union(Poly(30, 8, 46, 8, 52, 36, 40, 40)).Union(Poly(66, 8, 50, 8, 44, 36, 56, 40));
            // The arrow is joined after the frame is hollowed, because its shaft starts inside the
            // opening at x 40 and would lose that end to the cut.
            case "exit": return Rect(12, 12, 44, 72, 6).Minus(Rect(20, 20, 28, 56, 3)).Union(Poly(40, 42, 66, 42, 66, 30, 86, 48, 66, 66, 66, 54, 40, 54));
            case "send": return Poly(10, 44, 86, 12, 62, 86, 46, 58, 70, 26, 40, 52);
            case "globe":
            {
                var g = Ring(48, 48, 36, 30).Union(Rect(45, 12, 6, 72)).Union(Rect(12, 45, 72, 6));
                // Squeezing the outer ring to 0.45 of its width about the centre turns it into the
                // curved meridians, with a half width of about 16 instead of 36.
                return g.Union(Ring(48, 48, 36, 30).Transformed(SKMatrix.CreateScale(0.45f, 1, 48, 48)));
            }
            case "cloud": return Circle(34, 54, 18).Union(Circle(54, 42, 22)).Union(Circle(70, 58, 14)).Union(Rect(20, 54, 56, 18, 9));
            case "warning": return Poly(48, 10, 88, 82, 8, 82).Minus(Rect(44, 34, 8, 26, 2)).Minus(Circle(48, 70, 5));
            // Catches a listed name that has no outline of its own, so that a picture still
            // appears.
            default: return Circle(48, 48, 30);
        }
    }
}
