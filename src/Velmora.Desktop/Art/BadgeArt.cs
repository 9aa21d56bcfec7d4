/*
 * Paints medals, stickers and rank emblems as pictures on fixed canvases, 192 by 192 for the first
 * two and 128 by 128 for ranks. Medal and Sticker work from an ItemHint, whose pattern, theme,
 * emblem and colours choose the branches, while Rank needs a number alone. Each picture is built
 * back to front, so the order of the draw calls decides what covers what. Sticker hands its canvas
 * to Critter for animal faces and uses numbered glyphs for the other themes. The methods share no
 * changing state.
 */
using SkiaSharp;
using static Velmora.Desktop.Art.ArtKit;

namespace Velmora.Desktop.Art;

/// <summary>Medals, stickers and rank emblems.</summary>
internal static class BadgeArt
{
    public static ArtPicture Medal(ItemHint h) => Render(192, 192, c =>
    {
        // The hint must carry at least one colour, since index 0 is read without a check. A
        // missing second or third colour is derived from the first, as a darker and a lighter
        // shade of it.
        var metal = h.Colors[0];
        var deep = h.Colors.Length > 1 ? h.Colors[1] : Darker(metal, 0.5f);
        var gem = h.Colors.Length > 2 ? h.Colors[2] : Lighter(metal, 0.5f);
        // The var pattern matches whatever the hash is, so n is simply the remainder by 3. The
        // default motif uses it as its number of small dots, at most two.
        int n = ArtKit.Hash(h.Sprite) is var hs ? (int)(hs % 3) : 0;
        // Ribbon.
        var ribbonCol = SceneArt.TierColor(h.Type);
        using (var left = Poly(62, 0, 92, 0, 104, 84, 80, 90))
        using (var right = Poly(100, 0, 130, 0, 112, 90, 88, 84))
        {
            using var pl = Fill(Darker(ribbonCol, 0.2f)); c.DrawPath(left, pl);
            // The right band is darker than the left, which makes the two bands read as separate
            // folds where they come together.
            using var pr = Fill(Darker(ribbonCol, 0.45f)); c.DrawPath(right, pr);
            using var stripe = Stroke(new SKColor(255, 255, 255, 120), 4);
            c.DrawLine(77, 0, 91, 84, stripe); c.DrawLine(115, 0, 101, 84, stripe);
        }
        // The centre sits 4 below the disc's and the radius is 2 larger, so the shadow ends at y
        // 182 against the disc's 176 and shows mainly underneath. It is painted after the ribbon
        // in order to fall on it too.
        using (var shadow = Blurred(new SKColor(0, 0, 0, 120), 5)) c.DrawCircle(96, 124, 58, shadow);
        // Disc with a bevel.
        using (var sh = SKShader.CreateLinearGradient(new SKPoint(50, 70), new SKPoint(142, 180),
                   [Lighter(metal, 0.55f), metal, deep, metal], [0, 0.35f, 0.75f, 1], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = sh })
        {
            // The star pattern changes the outer body alone; the inner face of radius 44 and the
            // outline of radius 56 below are drawn over it just the same.
            if (h.Pattern == "star") { using var st = Star(96, 120, 62, 48, 12); c.DrawPath(st, p); }
            else c.DrawCircle(96, 120, 56, p);
        }
        // This gradient runs from lower right to upper left, against the one on the outer disc, so
        // the inner face looks sunken and the band between radius 44 and 56 looks like a raised
        // rim.
        using (var sh = SKShader.CreateLinearGradient(new SKPoint(142, 170), new SKPoint(50, 70),
                   [Lighter(metal, 0.45f), metal, deep], null, SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = sh })
            c.DrawCircle(96, 120, 44, p);
        using (var o = Stroke(Darker(deep, 0.5f), 2.5f)) c.DrawCircle(96, 120, 56, o);
        // Motif.
        using var motifFill = Fill(Darker(deep, 0.15f));
        using var motifHi = Fill(Lighter(metal, 0.7f).WithAlpha(200));
        switch (h.Pattern)
        {
            case "laurel":
                for (int side = -1; side <= 1; side += 2)
                    for (int i = 0; i < 6; i++)
                    {
                        // leaves climb from the bottom of the disc up each side, lying along the rim
                        float deg = 112 + i * 22;
                        double a = deg * Math.PI / 180;
                        // The two minus signs cancel, so x is 96 + side * 34 * cos(a). For side 1
                        // and i = 0 the angle is 112 degrees and the leaf lands near (83, 152),
                        // left of centre at the bottom; i = 5 gives 222 degrees and about (71,
                        // 97). Side -1 mirrors this.
                        float x = 96 - side * (float)Math.Cos(a) * -34, y = 120 + (float)Math.Sin(a) * 34;
                        // The turn pivots on the leaf's own centre, so it changes the slant and
                        // not the place. Save and Restore keep the turns from adding up from leaf
                        // to leaf.
                        c.Save(); c.RotateDegrees(side * -(deg + 90) + (side < 0 ? 0 : 0), x, y);
                        c.DrawOval(new SKRect(x - 4, y - 8.5f, x + 4, y + 8.5f), motifFill);
                        c.Restore();
                    }
                using (var st = Star(96, 120, 16, 7, 5)) { c.DrawPath(st, motifHi); }
                break;
            case "gem":
                using (var g = Glyphs.Diamond(96, 118, 26))
                {
                    // The gradient's corners, 70 to 122 across and 92 to 144 down, are the
                    // diamond's centre (96, 118) plus and minus its size of 26, so the whole
                    // colour range falls on the stone.
                    using var gp = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(70, 92), new SKPoint(122, 144),
                        [SKColors.White, gem, Darker(gem, 0.4f)], null, SKShaderTileMode.Clamp) };
                    c.DrawPath(g, gp);
                    using var ge = Stroke(Darker(deep, 0.4f), 2); c.DrawPath(g, ge);
                }
                break;
            case "wings":
                for (int side = -1; side <= 1; side += 2)
                    for (int i = 0; i < 4; i++)
                    {
                        // Each feather is rooted 6 from the centre line, and its tip moves 5
                        // inward and 9 down per step: for side 1 the first tip is at (136, 96) and
                        // the fourth at (121, 123).
                        using var fthr = Poly(96 + side * 6, 112 + i * 6, 96 + side * (40 - i * 5), 96 + i * 9, 96 + side * (34 - i * 5), 110 + i * 8, 96 + side * 6, 122 + i * 5);
                        c.DrawPath(fthr, i % 2 == 0 ? motifFill : motifHi);
                    }
                using (var st = Star(96, 112, 12, 5, 5)) c.DrawPath(st, motifHi);
                break;
            case "ribbon":
                using (var st = Star(96, 120, 26, 11, 5)) { c.DrawPath(st, motifFill); }
                using (var t = Fill(gem)) c.DrawRect(70, 138, 52, 8, t);
                break;
            default: // star
                using (var st = Star(96, 120, 28, 12, 5)) { c.DrawPath(st, motifFill); }
                using (var st2 = Star(96, 118, 20, 8, 5)) { c.DrawPath(st2, motifHi); }
                for (int i = 0; i < n; i++) c.DrawCircle(84 + i * 12, 156, 3, motifHi);
                break;
        }
        using (var shine = Blurred(new SKColor(255, 255, 255, 110), 8)) c.DrawOval(new SKRect(62, 76, 110, 100), shine);
    });

    public static ArtPicture Sticker(ItemHint h) => Render(192, 192, c =>
    {
        var cols = h.Colors;
        var a = cols[0];
        var b = cols.Length > 1 ? cols[1] : Darker(a, 0.5f);
        var d = cols.Length > 2 ? cols[2] : Lighter(a, 0.5f);
        // The number after the last underscore picks the design. Without an underscore LastIndexOf
        // gives -1, so the whole name is parsed, and text that is no number counts as 0. A name
        // ending in "_13" gives shape 13 / 8 = 1 and motif slot 13 % 8 = 5. The number must not be
        // negative, because the slot is an array index.
        int idx = int.TryParse(h.Sprite.AsSpan(h.Sprite.LastIndexOf('_') + 1), out var k) ? k : 0;
        int inSet = idx % 8;
        // Die-cut outline shape behind the art.
        SKPath shape = (idx / 8) switch
        {
            0 => Circle(96, 96, 70),
            1 => Rect(30, 40, 132, 112, 24),
            2 => Rect(34, 34, 124, 124, 10),
            _ => Star(96, 98, 80, 56, 8, -90),
        };
        using (var shadow = Blurred(new SKColor(0, 0, 0, 120), 5)) { c.Save(); c.Translate(0, 4); c.DrawPath(shape, shadow); c.Restore(); }
        // Half of the 14 wide stroke lies outside the shape, so a circle of radius 70 gets a white
        // edge out to 77. Together with the white fill it forms the paper that the smaller artwork
        // is laid on.
        using (var border = Stroke(SKColors.White, 14)) c.DrawPath(shape, border);
        using (var bf = Fill(SKColors.White)) c.DrawPath(shape, bf);
        SKShader fillShader = h.Pattern switch
        {
            "holo" => SKShader.CreateSweepGradient(new SKPoint(96, 96),
                [new SKColor(255, 90, 90), new SKColor(255, 220, 90), new SKColor(90, 255, 160), new SKColor(90, 180, 255), new SKColor(200, 90, 255), new SKColor(255, 90, 90)], null),
            "foil" => SKShader.CreateLinearGradient(new SKPoint(30, 30), new SKPoint(162, 162),
                [Lighter(a, 0.6f), a, Lighter(a, 0.4f), Darker(a, 0.3f)], [0, 0.4f, 0.6f, 1], SKShaderTileMode.Clamp),
            _ => SKShader.CreateLinearGradient(new SKPoint(0, 30), new SKPoint(0, 162), [Lighter(a, 0.15f), Darker(a, 0.15f)], null, SKShaderTileMode.Clamp),
        };
        using (var p = new SKPaint { IsAntialias = true, Shader = fillShader })
        {
            var inner = new SKPath(shape);
            // Scaling about the centre shrinks the coloured area to nine tenths, radius 70 to 63,
            // which leaves the white rim showing. The canvas is scaled rather than the path, so
            // the gradient shrinks with it.
            c.Save(); c.Scale(0.9f, 0.9f, 96, 96); c.DrawPath(inner, p); c.Restore();
            inner.Dispose();
        }
        fillShader.Dispose();
        // The motif.
        if (h.Theme == "critter") Critter(c, h.Emblem, b, d);
        else
        {
            // The theme picks a row of glyph numbers and inSet picks the entry, so each row needs
            // eight of them. In the "street" row, slot 5 gives glyph 2.
            int kind = (h.Theme switch { "street" => new[] { 1, 9, 0, 4, 3, 2, 8, 3 }, "arcade" => new[] { 1, 5, 8, 2, 0, 2, 0, 3 }, _ => new[] { 6, 4, 7, 0, 0, 6, 8, 0 } })[inSet];
            using var g = Glyphs.Make(kind, 96, 96, 44);
            // The wide outline goes down first and the fill then hides its inner half, leaving
            // about 5 of ink outside the glyph. The thin white line comes last, on the edge
            // itself.
            using var ol = Stroke(b, 10); c.DrawPath(g, ol);
            using var gf = Fill(d); c.DrawPath(g, gf);
            using var hi = Stroke(SKColors.White.WithAlpha(170), 2.5f); c.DrawPath(g, hi);
        }
        if (h.Pattern is "glossy" or "foil" or "holo")
        {
            using var gloss = Blurred(new SKColor(255, 255, 255, 120), 7);
            c.DrawOval(new SKRect(50, 40, 120, 62), gloss);
        }
    });

    /// <summary>A round little animal face; the emblem picks ears, mask and beak.</summary>
    private static void Critter(SKCanvas c, string kind, SKColor ink, SKColor fur)
    {
        // each critter wears its own coat; the capsule's colours stay in the outline and background
        fur = kind switch
        {
            "owl" => new SKColor(0xb8, 0x86, 0x50),
            "fox" => new SKColor(0xff, 0x8a, 0x30),
            "toad" => new SKColor(0x7c, 0xcc, 0x50),
            "raccoon" => new SKColor(0xa8, 0xaa, 0xb4),
            "cat" => new SKColor(0xff, 0xc4, 0x60),
            "hare" => new SKColor(0xf4, 0xe8, 0xec),
            "wolf" => new SKColor(0x8a, 0x9c, 0xb8),
            "goose" => new SKColor(0xfa, 0xfa, 0xf4),
            _ => fur,
        };
        // An emblem without a coat of its own in the switch keeps the fur colour passed in by
        // Sticker.
        using var face = Fill(fur);
        using var line = Stroke(ink, 5);
        var ears = new List<SKPath>();
        switch (kind)
        {
            case "hare": ears.Add(Oval(62, 14, 22, 62)); ears.Add(Oval(108, 14, 22, 62)); break;
            case "owl": ears.Add(Poly(50, 70, 58, 30, 80, 58)); ears.Add(Poly(142, 70, 134, 30, 112, 58)); break;
            case "toad": ears.Add(Circle(68, 62, 18)); ears.Add(Circle(124, 62, 18)); break;
            // The empty case is needed, as the goose would otherwise get the pointed ears of the
            // default branch.
            case "goose": break;
            default: ears.Add(Poly(52, 76, 58, 28, 92, 56)); ears.Add(Poly(140, 76, 134, 28, 100, 56)); break;
        }
        // Ears go down before the head so that it covers their lower ends. In each pair the
        // outline precedes the fill, which leaves its outer half visible. The loop also disposes
        // the paths, so the list must not be used afterwards.
        foreach (var e in ears) { c.DrawPath(e, line); c.DrawPath(e, face); e.Dispose(); }
        var head = kind == "toad" ? new SKRect(44, 64, 148, 146) : new SKRect(48, 52, 144, 148);
        c.DrawOval(head, line); c.DrawOval(head, face);
        using var dark = Fill(ink);
        using var white = Fill(SKColors.White);
        // The mask has to come before the eyes, which would otherwise vanish under it.
        if (kind == "raccoon") c.DrawRoundRect(new SKRect(54, 84, 138, 106), 11, 11, dark);
        // The toad's eyes sit at y 62, the height of the two circles added as its ears, so those
        // become the bulges that carry the eyes.
        float ey = kind == "toad" ? 62 : 94, ex = kind is "owl" ? 24 : 20, er = kind is "owl" or "toad" ? 11 : 8;
        c.DrawCircle(96 - ex, ey, er, white); c.DrawCircle(96 + ex, ey, er, white);
        // Both pupils move 2 right and 1 down, not mirrored, so the face looks to one side instead
        // of squinting.
        c.DrawCircle(96 - ex + 2, ey + 1, er * 0.55f, dark); c.DrawCircle(96 + ex + 2, ey + 1, er * 0.55f, dark);
        switch (kind)
        {
            case "owl" or "goose":
                using (var beak = Poly(86, 108, 106, 108, 96, 126)) { using var bk = Fill(new SKColor(0xff, 0xb0, 0x20)); c.DrawPath(beak, bk); }
                break;
            case "fox" or "wolf":
                using (var snout = Oval(78, 106, 36, 26)) { using var s = Fill(SKColors.White); c.DrawPath(snout, s); }
                c.DrawCircle(96, 112, 5, dark);
                break;
            case "toad":
                // Skia measures angles clockwise from the right, so 20 to 160 degrees is the lower
                // part of the oval, a smile.
                using (var mouth = Stroke(ink, 4)) c.DrawArc(new SKRect(66, 96, 126, 128), 20, 140, false, mouth);
                break;
            default:
                c.DrawCircle(96, 114, 5, dark);
                using (var m = Stroke(ink, 3)) { c.DrawArc(new SKRect(82, 108, 96, 124), 0, 180, false, m); c.DrawArc(new SKRect(96, 108, 110, 124), 0, 180, false, m); }
                break;
        }
    }

    // First rank of each family, matching the ladder's names: Bronze 1-4, Silver 5-8, Gold 9-12,
    // Master 13-15, Platinum 16-17, Diamond 18.
    private static readonly int[] FamilyStarts = [1, 5, 9, 13, 16, 18, 19];

    /// <summary>Rank emblems 1..18: six families, each grander than the last.</summary>
    public static ArtPicture Rank(int rank) => Render(128, 128, c =>
    {
        // Finds the last family whose first rank is not above this one. The closing 19 is an end
        // mark that stops the search for rank 18, so a rank above 18 would run off the array. Rank
        // 14 gives family 3 and, below, step 2.
        var fam = 0;
        while (rank >= FamilyStarts[fam + 1]) fam++;
        var step = rank - FamilyStarts[fam] + 1;
        (SKColor light, SKColor mid, SKColor dark) = fam switch
        {
            0 => (new SKColor(0xf0, 0xb0, 0x70), new SKColor(0xb0, 0x68, 0x30), new SKColor(0x5a, 0x30, 0x10)),
            1 => (new SKColor(0xf0, 0xf4, 0xf8), new SKColor(0xa8, 0xb4, 0xc0), new SKColor(0x50, 0x5c, 0x68)),
            2 => (new SKColor(0xff, 0xe8, 0x80), new SKColor(0xe0, 0xa8, 0x20), new SKColor(0x7a, 0x50, 0x00)),
            3 => (new SKColor(0xd0, 0xf4, 0xff), new SKColor(0x50, 0xb0, 0xe0), new SKColor(0x10, 0x40, 0x70)),
            4 => (new SKColor(0xf4, 0xf8, 0xff), new SKColor(0xb8, 0xc8, 0xe0), new SKColor(0x40, 0x50, 0x70)),
            _ => (new SKColor(0xff, 0xd0, 0xff), new SKColor(0xb0, 0x40, 0xe0), new SKColor(0x40, 0x08, 0x60)),
        };
        var gold = new SKColor(0xff, 0xd2, 0x4a);
        using var shadow = Blurred(new SKColor(0, 0, 0, 120), 4);
        // Wings for the top families.
        if (fam >= 4)
        {
            using var wing = Fill(fam == 5 ? gold : light);
            using var wingEdge = Stroke(dark, 1.5f);
            for (int side = -1; side <= 1; side += 2)
                for (int i = 0; i < 4; i++)
                {
                    // The feathers start 22 from the centre line, inside the shield's half width
                    // of 36, so the shield painted later hides their roots.
                    using var f = Poly(64 + side * 22, 50 + i * 10, 64 + side * (60 - i * 6), 30 + i * 14, 64 + side * (56 - i * 7), 44 + i * 14, 64 + side * 22, 62 + i * 9);
                    c.DrawPath(f, wing); c.DrawPath(f, wingEdge);
                }
        }
        // Laurel for families 2 and up.
        if (fam >= 2)
        {
            using var leaf = Fill(fam >= 3 ? gold : new SKColor(0x7a, 0xc0, 0x60));
            for (int side = -1; side <= 1; side += 2)
                for (int i = 0; i < 7; i++)
                {
                    double a = (110 + i * 22) * Math.PI / 180;
                    // Angles run from 110 to 242 degrees, so for side 1 the leaves climb from
                    // about (81, 111) past (114, 73) to (87, 31), where the shield covers them.
                    float x = 64 + side * (float)Math.Cos(a) * -50, y = 70 + (float)Math.Sin(a) * 44;
                    c.Save(); c.RotateDegrees(side * (i * 22 - 60), x, y);
                    c.DrawOval(new SKRect(x - 4, y - 9, x + 4, y + 9), leaf);
                    c.Restore();
                }
        }
        // The shield.
        using var shieldB = new SKPathBuilder();
        shieldB.MoveTo(64, 14); shieldB.LineTo(100, 26); shieldB.LineTo(100, 62);
        shieldB.CubicTo(100, 88, 82, 104, 64, 114); shieldB.CubicTo(46, 104, 28, 88, 28, 62); shieldB.LineTo(28, 26); shieldB.Close();
        using var shield = shieldB.Detach();
        c.Save(); c.Translate(0, 3); c.DrawPath(shield, shadow); c.Restore();
        using (var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(30, 14), new SKPoint(98, 114), [light, mid, dark], [0, 0.5f, 1], SKShaderTileMode.Clamp) })
            c.DrawPath(shield, p);
        // Scaling about (64, 62) draws the same outline inset: the right edge moves from 100 to
        // about 94. The line thins by the same factor.
        using (var inner = Stroke(light.WithAlpha(200), 2.5f)) { c.Save(); c.Scale(0.84f, 0.84f, 64, 62); c.DrawPath(shield, inner); c.Restore(); }
        using (var o = Stroke(Darker(dark, 0.5f), 2.5f)) c.DrawPath(shield, o);
        // Chevrons for the first two families, stars after.
        using var ink = Fill(fam == 1 ? new SKColor(0xff, 0xf0, 0xd8) : Darker(dark, 0.2f));
        using var bright = Fill(fam >= 3 ? SKColors.White : gold);
        if (fam <= 1)
        {
            for (int i = 0; i < step; i++)
            {
                // Centres the stack on y 70 with 18 between chevrons: one sits at 70, and four at
                // 43, 61, 79 and 97.
                float y = 70 - (step - 1) * 9 + i * 18;
                using var ch = Poly(42, y - 6, 64, y - 18, 86, y - 6, 86, y + 2, 64, y - 10, 42, y + 2);
                c.DrawPath(ch, fam == 0 ? ink : bright);
            }
            // The small star fills the space above the chevrons. With four of them the top one
            // peaks at y 25 and takes that space, so the star is left out.
            if (fam == 1 && step < 4) using (var st = Star(64, 36, 7, 3, 5)) c.DrawPath(st, bright);
        }
        else
        {
            using var big = Star(64, 58, 22, 9, 5);
            using (var glow = Blurred(light.WithAlpha(200), 5)) c.DrawPath(big, glow);
            c.DrawPath(big, bright);
            for (int i = 0; i < step; i++)
            {
                // Centres the row on x 64 with 16 between stars, so two stand at 56 and 72.
                // Dividing by 2f matters, as whole-number division would shift even counts
                // sideways.
                float x = 64 + (i - (step - 1) / 2f) * 16;
                using var sm = Star(x, 92, 6.5f, 2.8f, 5);
                c.DrawPath(sm, bright);
            }
        }
        // A crown for the last family, with a gem on the very top rank.
        if (fam == 5)
        {
            using var crown = Glyphs.Crown(64, 12, 16);
            using var cf = Fill(gold); c.DrawPath(crown, cf);
            using var ce = Stroke(new SKColor(0x7a, 0x50, 0x00), 1.5f); c.DrawPath(crown, ce);
            if (rank == 18) { using var gem = Fill(new SKColor(0xff, 0x30, 0x60)); c.DrawCircle(64, 14, 4, gem); }
        }
    });
}
