/*
 * Draws an item as a picture: a builder chosen by model lays out shapes in a space roughly 200
 * units wide, sorted by material, and Paint turns them into a shaded image. Paint merges each
 * material into one path, scales the whole to the target area, then paints shadow, steel, polymer,
 * skin, panel lines and outline in that order. The order matters, because skin covers the steel
 * and polymer it overlaps and the builders use that to hide joints. Only the skin gets a pattern,
 * drawn by PatternArt inside a clip set here.
 */
using SkiaSharp;
using static Velmora.Desktop.Art.ArtKit;

namespace Velmora.Desktop.Art;

/// <summary>Weapon, knife and glove pictures: a silhouette by model, its skin, steel parts and shading.</summary>
internal static class ItemArt
{
    public const int Width = 256, Height = 192;

    /// <summary>
    /// Carries one item's geometry from a builder to Paint, in the builder's own units with y
    /// growing downward. The list a shape is put in decides its colouring and its place in the
    /// paint order.
    /// </summary>
    private sealed class Parts
    {
        /// <summary>
        /// Painted after Steel and Dark, so it hides them where they overlap. A rifle magazine that
        /// starts at y 74 under a body ending at y 76 therefore looks attached, without a seam.
        /// </summary>
        public List<SKPath> Skin { get; } = [];
        public List<SKPath> Steel { get; } = [];
        public List<SKPath> Dark { get; } = [];      // grips, handles: dark polymer
        /// <summary>
        /// Kept in builder units, apart from the paths, so Paint has to map both ends through Pre
        /// and the fit. They are drawn without a clip, so the ends must lie on the shape.
        /// </summary>
        public List<(SKPoint A, SKPoint B)> Lines { get; } = [];
        /// <summary>Applied before fitting: knives lie on a slant so they fill the frame.</summary>
        public SKMatrix Pre { get; set; } = SKMatrix.Identity;
    }

    public static ArtPicture Draw(ItemHint hint) => Render(Width, Height, c => Paint(c, hint, new SKRect(0, 0, Width, Height)));

    /// <summary>
    /// Paints over whatever the canvas already holds, without clearing it. The hint needs at least
    /// one colour, because the first is read as the base colour. An unknown model is drawn as a
    /// rifle.
    /// </summary>
    public static void Paint(SKCanvas c, ItemHint hint, SKRect area)
    {
        var parts = hint.Model switch
        {
            "pistol" => Pistol(hint.Shape),
            "smg" => Smg(hint.Shape),
            "sniper" => Sniper(hint.Shape),
            "shotgun" => Shotgun(hint.Shape),
            "lmg" => Lmg(),
            "knife" => Knife(hint.Shape),
            "gloves" => Gloves(hint.Shape),
            _ => Rifle(hint.Shape),
        };
        var skin = UnionAll(parts.Skin).Transformed(parts.Pre);
        // Some knives, such as viper_fang, add no steel at all, so UnionAll has to cope with an
        // empty list here.
        var steel = UnionAll(parts.Steel).Transformed(parts.Pre);
        var dark = UnionAll(parts.Dark).Transformed(parts.Pre);
        // The union of all three materials drives the fit, shadow, outline and glint. Merging
        // removes the edges between overlapping parts, so the outline follows the item as a whole.
        var all = skin.Union(steel).Union(dark);

        // Fit the silhouette into the area, keeping its proportions.
        var b = all.TightBounds;
        // Taken from the width and used on both axes. It leaves room for the shadow and outline,
        // which reach beyond the silhouette.
        float pad = 0.06f * area.Width;
        // The tighter axis sets the scale. In a 256 by 192 area the padding is 15.36, leaving
        // 225.28 by 161.28; a rifle from x 8 to x 196 is 188 units wide and so gets a scale of
        // about 1.2.
        float scale = Math.Min((area.Width - 2 * pad) / b.Width, (area.Height - 2 * pad) / b.Height);
        // Moves the silhouette's centre to the origin, scales there, then moves it to the centre
        // of the area. Scaling before the first move would shift the item off centre.
        var fit = SKMatrix.CreateTranslation(-b.MidX, -b.MidY)
            .PostConcat(SKMatrix.CreateScale(scale, scale))
            .PostConcat(SKMatrix.CreateTranslation(area.MidX, area.MidY));
        // The panel lines have not been through Pre yet, so they need both steps in one matrix.
        // The paths already have Pre applied and take only the fit.
        var m = parts.Pre.PostConcat(fit);
        skin = skin.Transformed(fit); steel = steel.Transformed(fit); dark = dark.Transformed(fit); all = all.Transformed(fit);
        // Pixels per builder unit. Stroke widths, blur and pattern sizes are multiplied by it, so
        // their proportion to the item stays the same at any picture size.
        float s = scale;
        // Built from the sprite and used only by the pattern, so the silhouette and shading do not
        // depend on it.
        var rng = new ArtRandom(hint.Sprite);
        var cols = hint.Colors;
        var baseCol = cols[0];

        using (var shadow = Blurred(new SKColor(0, 0, 0, 110), 3.2f * s))
        {
            // The shift of three units down must be undone before the next draw, or the steel
            // would land on the shadow instead of the item.
            c.Save(); c.Translate(0, 3 * s); c.DrawPath(all, shadow); c.Restore();
        }

        // Steel and polymer.
        var sb = steel.TightBounds;
        // The gradient runs over the bounds of all steel together, not part by part, so a scope
        // high on the gun comes out lighter than a magazine below it.
        using (var sh = SKShader.CreateLinearGradient(new SKPoint(0, sb.Top), new SKPoint(0, sb.Bottom),
                   [new SKColor(0x9a, 0xa0, 0xa8), new SKColor(0x55, 0x5a, 0x62), new SKColor(0x26, 0x29, 0x2e)], [0, 0.45f, 1], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = sh })
            c.DrawPath(steel, p);
        var db = dark.TightBounds;
        using (var sh = SKShader.CreateLinearGradient(new SKPoint(0, db.Top), new SKPoint(0, db.Bottom),
                   [new SKColor(0x3a, 0x3c, 0x40), new SKColor(0x1a, 0x1b, 0x1e)], null, SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = sh })
            c.DrawPath(dark, p);
        using (var grain = Stroke(new SKColor(255, 255, 255, 22), 0.8f * s))
        {
            // Slanted hairlines, each leaning six units to the left on its way down, give the
            // polymer a texture. The clip keeps them off the steel and the background.
            c.Save(); c.ClipPath(dark, SKClipOperation.Intersect, true);
            for (float x = db.Left; x < db.Right; x += 2.5f * s) c.DrawLine(x, db.Top, x - 6 * s, db.Bottom, grain);
            c.Restore();
        }

        // The skin: base colour, pattern, then light from above.
        var kb = skin.TightBounds;
        c.Save();
        // Stays in force for the base colour, the pattern and the light, all of which fill plain
        // rectangles or run past the edge. Restore must come before the panel lines and outline.
        c.ClipPath(skin, SKClipOperation.Intersect, true);
        using (var sh = SKShader.CreateLinearGradient(new SKPoint(0, kb.Top), new SKPoint(0, kb.Bottom),
                   [Lighter(baseCol, 0.18f), baseCol, Darker(baseCol, 0.3f)], [0, 0.5f, 1], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = sh })
            c.DrawRect(kb, p);
        // SKRect is a struct, so inflating this copy leaves kb alone and the gradients still match
        // the skin's true bounds. The extra four units push the pattern's ragged border outside
        // the clip.
        var patBox = kb; patBox.Inflate(4 * s, 4 * s);
        PatternArt.Paint(c, patBox, hint.Pattern, cols, rng, s);
        // Laid over the pattern so that the pattern is shaded as well. White fades out by 35
        // percent of the height, nothing is added up to 60 percent, and black then builds towards
        // the bottom.
        using (var sh = SKShader.CreateLinearGradient(new SKPoint(0, kb.Top), new SKPoint(0, kb.Bottom),
                   [new SKColor(255, 255, 255, 90), new SKColor(255, 255, 255, 0), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 90)],
                   [0, 0.35f, 0.6f, 1], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = sh })
            c.DrawRect(kb, p);
        c.Restore();

        // Panel lines and the outline.
        using (var line = Stroke(new SKColor(0, 0, 0, 120), 1.1f * s))
            foreach (var (a, bb) in parts.Lines)
                c.DrawLine(m.MapPoint(a), m.MapPoint(bb), line);
        // Drawn after the fills, because half of the stroke lies inside the silhouette and would
        // otherwise be covered.
        using (var outline = Stroke(new SKColor(10, 11, 14, 235), 1.6f * s))
            c.DrawPath(all, outline);
        using (var glint = Stroke(new SKColor(255, 255, 255, 60), 0.9f * s))
        {
            // The clip is set before the shift, so it stays on the silhouette while the stroke
            // moves down 1.4 units. What remains is a thin light line just below the upper edges.
            c.Save(); c.ClipPath(all, SKClipOperation.Intersect, true); c.Translate(0, 1.4f * s); c.DrawPath(all, glint); c.Restore();
        }
    }

    /// <summary>
    /// Turns the shape name into a small number that picks details, so shapes without a drawing of
    /// their own still differ. The builders compare it with values from 0 to n - 1; n must not be
    /// zero, as the remainder would throw.
    /// </summary>
    private static int Variant(string shape, int n) => (int)(Hash(shape) % (uint)n);

    private static Parts Rifle(string shape)
    {
        var p = new Parts();
        // Variants 0 and 2 have a solid stock, 1 and 3 one with a hole. 0 and 1 have a curved
        // magazine, 2 and 3 a straight one. Variant 1 alone has the raised tube on top, and 3
        // alone the longer handguard.
        int v = Variant(shape, 4);
        bool bullpup = shape.Contains("bastion");
        // This layout has its magazine behind the grip and shares no parts with the others, so it
        // returns early and ignores the variant.
        if (bullpup)
        {
            p.Skin.Add(Poly(20, 56, 118, 52, 122, 78, 96, 80, 90, 92, 20, 92));
            p.Skin.Add(Rect(116, 56, 36, 18, 3));
            p.Dark.Add(Poly(124, 74, 136, 74, 132, 100, 120, 98));
            p.Steel.Add(Rect(60, 80, 16, 30, 2));
            p.Steel.Add(Rect(150, 60, 40, 7, 2));
            p.Steel.Add(Rect(44, 44, 74, 8, 2));
            p.Steel.Add(Rect(186, 58, 8, 11, 1));
            p.Lines.Add((new(60, 56), new(60, 92)));
            return p;
        }
        // stock
        if (v % 2 == 0) p.Skin.Add(Poly(8, 62, 50, 57, 52, 80, 14, 96, 8, 94));
        else p.Skin.Add(Poly(8, 60, 50, 57, 52, 80, 14, 96, 8, 94).Minus(Poly(20, 66, 42, 64, 42, 74, 22, 84)));
        p.Skin.Add(Rect(46, 52, 80, 24, 4));
        // The barrel takes what the handguard leaves: it runs from x 160 to 188 for a length of
        // 38, or from 168 to 188 for 46. The muzzle piece at 188 thus fits both, and the overall
        // length stays the same.
        float hg = v == 3 ? 46 : 38;
        p.Skin.Add(Rect(124, 55, hg, 18, 3));
        p.Steel.Add(Rect(122 + hg, 60, 196 - 122 - hg - 8, 7, 2));
        p.Steel.Add(Rect(188, 58, 8, 11, 1));
        // magazine: curved or straight
        SKPath mag;
        if (v < 2)
        {
            using var mb = new SKPathBuilder();
            mb.MoveTo(92, 74); mb.LineTo(108, 74); mb.QuadTo(112, 96, 122, 112); mb.LineTo(106, 118); mb.QuadTo(96, 98, 92, 74); mb.Close();
            // Detach hands over the finished path, so it outlives the builder that is disposed at
            // the end of this block.
            mag = mb.Detach();
        }
        else mag = Rect(93, 74, 15, 38, 2);
        p.Steel.Add(mag);
        p.Dark.Add(Poly(60, 74, 74, 74, 70, 104, 56, 102));
        p.Steel.Add(Poly(76, 74, 80, 74, 84, 84, 80, 86));
        // sights or a carry handle
        p.Steel.Add(Rect(58, 46, 56, 7, 1.5f));
        // The tube ends at y 45 and the rail starts at y 46; the two posts from 44 to 48 bridge
        // them, so the silhouette stays in one piece.
        if (v == 1) { p.Steel.Add(Rect(62, 34, 48, 11, 5.5f)); p.Steel.Add(Rect(74, 44, 6, 4)); p.Steel.Add(Rect(96, 44, 6, 4)); }
        else { p.Steel.Add(Rect(62, 40, 8, 7, 1)); p.Steel.Add(Rect(150, 49, 6, 7, 1)); }
        p.Lines.Add((new(88, 55), new(88, 73)));
        p.Lines.Add((new(126, 64), new(122 + hg, 64)));
        return p;
    }

    private static Parts Pistol(string shape)
    {
        var p = new Parts();
        if (shape.Contains("revolver"))
        {
            p.Steel.Add(Rect(96, 50, 84, 13, 3));
            p.Steel.Add(Rect(172, 46, 6, 6, 1));
            p.Skin.Add(Rect(64, 46, 40, 30, 9));
            p.Skin.Add(Poly(54, 50, 66, 48, 70, 80, 58, 80));
            p.Dark.Add(Poly(52, 74, 74, 74, 70, 120, 40, 118, 46, 96));
            p.Steel.Add(Ring(84, 84, 9, 5.5f));
            p.Steel.Add(Rect(44, 44, 14, 8, 3));
            p.Lines.Add((new(72, 54), new(98, 54))); p.Lines.Add((new(72, 68), new(98, 68)));
            return p;
        }
        int v = Variant(shape, 3);
        // Slide length. The frame, the barrel stub and the long panel line are derived from it;
        // with 120 the slide ends at x 160, the frame at 144 and the stub at 164.
        float len = v == 0 ? 120 : v == 1 ? 104 : 112;
        p.Skin.Add(Rect(40, 44, len, 26, 5));
        p.Skin.Add(Rect(52, 68, len - 28, 12, 3));
        p.Steel.Add(Rect(36 + len, 50, 8, 12, 2));
        using var grip = new SKPathBuilder();
        grip.MoveTo(56, 78); grip.LineTo(92, 78); grip.LineTo(84, 124); grip.QuadTo(66, 130, 48, 122); grip.Close();
        var gripPath = grip.Detach();
        // A skinned grip panel inside the polymer frame, so the skin reads on the whole pistol.
        p.Dark.Add(gripPath.Minus(Poly(62, 86, 84, 86, 78, 116, 57, 112)));
        // One or two units smaller than the hole cut above. The narrow gap is part of the
        // silhouette's edge, so the outline darkens it and sets the panel off from the frame.
        p.Skin.Add(Poly(63, 88, 83, 88, 77, 114, 58, 110));
        p.Steel.Add(Ring(104, 88, 12, 7.5f).Minus(Rect(90, 70, 30, 12)));
        p.Steel.Add(Rect(34, 42, 10, 10, 2));
        for (int i = 0; i < 5; i++) p.Lines.Add((new(50 + i * 5, 47), new(50 + i * 5, 66)));
        p.Lines.Add((new(40, 70), new(40 + len, 70)));
        return p;
    }

    private static Parts Smg(string shape)
    {
        var p = new Parts();
        int v = Variant(shape, 3);
        p.Skin.Add(Rect(52, 50, 92, 26, 5));
        if (v == 0) p.Steel.Add(Rect(142, 54, 50, 16, 6)); // suppressor
        else { p.Steel.Add(Rect(142, 58, 34, 8, 2)); p.Steel.Add(Rect(172, 56, 6, 12, 1)); }
        // Variant 2 gets a short magazine of 30 units, the others one of 44.
        p.Steel.Add(Rect(100, 74, 14, v == 2 ? 30 : 44, 2));
        p.Dark.Add(Poly(68, 74, 82, 74, 78, 104, 64, 102));
        p.Steel.Add(Rect(14, 54, 40, 6, 2));
        p.Steel.Add(Rect(12, 54, 7, 32, 2));
        p.Steel.Add(Poly(14, 80, 54, 66, 54, 73, 18, 87));
        p.Steel.Add(Rect(70, 44, 46, 7, 1.5f));
        p.Skin.Add(Rect(118, 74, 20, 10, 3));
        p.Lines.Add((new(96, 53), new(96, 74)));
        return p;
    }

    private static Parts Sniper(string shape)
    {
        var p = new Parts();
        int v = Variant(shape, 2);
        var stock = Poly(4, 64, 40, 60, 58, 62, 60, 84, 34, 86, 12, 102, 4, 100);
        // Variant 0 has an opening in the stock. It is cut before the stock joins Skin, since a
        // later union could only add area.
        if (v == 0) stock = stock.Minus(Poly(24, 72, 40, 70, 38, 80, 26, 84));
        p.Skin.Add(stock);
        p.Skin.Add(Rect(56, 58, 74, 20, 4));
        p.Skin.Add(Rect(128, 62, 28, 12, 3));
        p.Steel.Add(Rect(154, 64, 40, 6, 2));
        p.Steel.Add(Rect(190, 62, 7, 10, 1));
        p.Steel.Add(Rect(68, 38, 56, 12, 6));
        p.Steel.Add(Rect(62, 35, 12, 18, 3));
        p.Steel.Add(Rect(116, 34, 14, 20, 3));
        // The mounts run from y 49 to 59 and overlap both the scope tube, which ends at 50, and
        // the body, which starts at 58.
        p.Steel.Add(Rect(80, 49, 7, 10, 1)); p.Steel.Add(Rect(106, 49, 7, 10, 1));
        p.Steel.Add(Circle(100, 84, 4.5f)); p.Steel.Add(Rect(98, 76, 4, 9, 1));
        p.Steel.Add(Rect(84, 77, 16, 12, 2));
        p.Dark.Add(Poly(60, 76, 72, 76, 70, 98, 58, 96));
        p.Lines.Add((new(70, 44), new(122, 44)));
        return p;
    }

    private static Parts Shotgun(string shape)
    {
        var p = new Parts();
        int v = Variant(shape, 2);
        p.Skin.Add(Poly(6, 64, 50, 58, 52, 80, 12, 96, 6, 94));
        p.Skin.Add(Rect(48, 54, 54, 24, 4));
        p.Steel.Add(Rect(100, 57, 94, 8, 2.5f));
        p.Steel.Add(Rect(100, 67, 82, 7, 3));
        // Lies across the barrel and the tube below it, and hides the two-unit gap between them
        // because skin is painted on top.
        p.Skin.Add(Rect(116, 62, 44, 15, 6));
        if (v == 1) p.Steel.Add(Rect(60, 78, 14, 24, 2));
        p.Dark.Add(Poly(56, 76, 70, 76, 66, 100, 52, 98));
        p.Steel.Add(Rect(60, 50, 30, 5, 1.5f));
        for (int i = 0; i < 5; i++) p.Lines.Add((new(122 + i * 7, 64), new(122 + i * 7, 75)));
        return p;
    }

    private static Parts Lmg()
    {
        var p = new Parts();
        p.Skin.Add(Poly(6, 60, 46, 56, 48, 80, 12, 92, 6, 90));
        p.Skin.Add(Rect(44, 50, 98, 30, 5));
        p.Skin.Add(Rect(140, 55, 34, 18, 5));
        p.Steel.Add(Rect(172, 61, 22, 7, 2));
        p.Steel.Add(Rect(84, 80, 32, 26, 3));
        p.Steel.Add(Rect(80, 38, 36, 6, 2)); p.Steel.Add(Rect(80, 38, 6, 13, 1)); p.Steel.Add(Rect(110, 38, 6, 13, 1));
        p.Steel.Add(Poly(164, 70, 169, 70, 182, 108, 177, 109));
        p.Steel.Add(Poly(160, 70, 165, 70, 156, 108, 151, 108));
        p.Dark.Add(Poly(58, 78, 72, 78, 68, 104, 54, 102));
        for (int i = 0; i < 4; i++) p.Lines.Add((new(146 + i * 7, 58), new(146 + i * 7, 70)));
        return p;
    }

    private static Parts Knife(string shape)
    {
        var p = new Parts();
        using var bladeB = new SKPathBuilder();
        var blade = bladeB;
        SKPath handle;
        // Matches the full shape name, unlike the guns, which use a hash or a part of the name.
        // Each case must close its blade and set a handle; unknown names get the default blade.
        switch (shape)
        {
            case "gullwing_karambit" or "crescent_blade":
                blade.MoveTo(70, 62); blade.QuadTo(150, 48, 180, 104); blade.QuadTo(140, 78, 70, 82); blade.Close();
                handle = Rect(24, 62, 50, 20, 9).Union(Ring(18, 72, 13, 6.5f));
                break;
            case "ridgeback_bowie" or "saw_back_hunter":
                blade.MoveTo(66, 58);
                // Eight teeth along the back: each rises to y 54 and drops to 58 five units
                // further on. The last ends at x 147, short of the straight run to 156.
                if (shape == "saw_back_hunter")
                    for (int i = 0; i < 8; i++) { blade.LineTo(72 + i * 10, 54); blade.LineTo(77 + i * 10, 58); }
                blade.LineTo(156, 58); blade.LineTo(192, 68); blade.QuadTo(176, 88, 148, 90); blade.LineTo(66, 88); blade.Close();
                p.Steel.Add(Rect(58, 50, 9, 46, 3));
                handle = Rect(8, 62, 52, 24, 10);
                break;
            case "harrow_cleaver":
                blade.MoveTo(68, 46); blade.LineTo(184, 46); blade.QuadTo(192, 48, 190, 56); blade.LineTo(186, 92); blade.LineTo(68, 86); blade.Close();
                handle = Rect(10, 60, 60, 18, 8);
                break;
            case "needle_stiletto" or "lantern_dagger":
                // Half the blade's height at the hilt. Around y 72 that gives 66 to 78 for the
                // stiletto and 59 to 85 for the dagger, both tapering to one point.
                float wdt = shape == "needle_stiletto" ? 6 : 13;
                blade.MoveTo(66, 72 - wdt); blade.LineTo(196, 72); blade.LineTo(66, 72 + wdt); blade.Close();
                p.Steel.Add(Rect(60, 54, 7, 36, 3));
                handle = Rect(12, 64, 50, 16, 7);
                break;
            case "skiff_butterfly":
                blade.MoveTo(70, 64); blade.LineTo(170, 64); blade.QuadTo(192, 68, 178, 80); blade.LineTo(70, 80); blade.Close();
                handle = Rect(10, 54, 62, 10, 5).Union(Rect(10, 82, 62, 10, 5)).Union(Rect(62, 54, 10, 38, 4));
                break;
            case "warden_tanto":
                blade.MoveTo(68, 60); blade.LineTo(166, 60); blade.LineTo(192, 72); blade.LineTo(174, 86); blade.LineTo(68, 86); blade.Close();
                p.Steel.Add(Rect(60, 54, 9, 38, 2));
                handle = Rect(10, 63, 52, 20, 4);
                break;
            case "viper_fang":
                blade.MoveTo(68, 62); blade.QuadTo(130, 58, 194, 50); blade.QuadTo(150, 84, 68, 84); blade.Close();
                handle = Rect(12, 63, 58, 20, 10);
                break;
            case "moth_folder":
                blade.MoveTo(70, 64); blade.LineTo(170, 64); blade.QuadTo(196, 66, 180, 80); blade.LineTo(70, 80); blade.Close();
                handle = Rect(10, 62, 64, 20, 10);
                break;
            default: // talon
                blade.MoveTo(70, 70); blade.QuadTo(130, 38, 194, 54); blade.QuadTo(150, 78, 70, 86); blade.Close();
                handle = Rect(10, 66, 62, 20, 10);
                break;
        }
        var bladePath = bladeB.Detach();
        // Stretching comes first, so it thickens the knife across its own length; after the turn
        // it would skew the shape. The negative angle lifts the tip on the right.
        p.Pre = SKMatrix.CreateScale(1, 1.45f).PostConcat(SKMatrix.CreateRotationDegrees(-24));
        p.Skin.Add(bladePath);
        p.Dark.Add(handle);
        var hb = handle.TightBounds;
        p.Lines.Add((new(hb.Left + 6, hb.MidY), new(hb.Right - 6, hb.MidY)));
        var bb = bladePath.TightBounds;
        // A slightly rising line over part of the blade, derived from its bounds to suit every
        // shape. For warden_tanto, x 68 to 192, it runs from 76 to 142.4.
        p.Lines.Add((new(bb.Left + 8, bb.MidY - 2), new(bb.Left + bb.Width * 0.6f, bb.MidY - 4)));
        return p;
    }

    private static Parts Gloves(string shape)
    {
        // An open hand seen from the back, laid on its side so it fills a wide frame.
        var p = new Parts();
        var hand = new List<SKPath>
        {
            Rect(40, 40, 74, 64, 22),
        };
        float[] len = [44, 52, 48, 38];
        // Fingers start at y 40, 56.5, 73 and 89.5 and are 14 high, which leaves gaps of 2.5. They
        // begin six units inside the palm, so the union joins them to it.
        for (int i = 0; i < 4; i++) hand.Add(Rect(108, 40 + i * 16.5f, len[i], 14, 7));
        hand.Add(Poly(60, 96, 80, 90, 112, 118, 104, 128, 96, 126));
        hand.Add(Rect(92, 114, 26, 14, 7));
        var glove = UnionAll(hand);
        p.Pre = SKMatrix.CreateRotationDegrees(-28);
        p.Skin.Add(glove);
        p.Dark.Add(Rect(8, 42, 38, 60, 8));
        p.Steel.Add(Rect(40, 46, 6, 50, 2));
        // The values 54, 70.5 and 87 are the lower edges of the first three fingers. Changing the
        // finger spacing means changing these too.
        for (int i = 0; i < 3; i++) p.Lines.Add((new(110, 54 + i * 16.5f), new(150, 54 + i * 16.5f)));
        p.Lines.Add((new(58, 58), new(100, 58)));
        if (Variant(shape, 2) == 0) p.Lines.Add((new(58, 86), new(100, 86)));
        return p;
    }
}
