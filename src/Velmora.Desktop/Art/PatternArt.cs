/*
 * Paints one named pattern over a base colour, using up to three colours and a scale that sizes
 * the motifs. The single method switches on the name, and an unknown name falls through to a faint
 * grain. Shapes deliberately run past the box, so the caller must have set a clip and must remove
 * it afterwards. The random patterns draw from the caller's generator as they go, so adding,
 * removing or reordering a draw changes everything painted after it.
 */
using SkiaSharp;
using static Velmora.Desktop.Art.ArtKit;

namespace Velmora.Desktop.Art;

/// <summary>Skin patterns, painted over a base colour inside an already clipped area.</summary>
internal static class PatternArt
{
    /// <summary>
    /// Needs at least one colour and a scale above zero: many loops advance by a multiple of s and
    /// would not end with a step of zero.
    /// </summary>
    public static void Paint(SKCanvas c, SKRect box, string pattern, SKColor[] cols, ArtRandom rng, float s)
    {
        var c0 = cols[0];
        // Missing colours are derived from the first, a darker one for the second and a lighter
        // one for the third, so most patterns need not check how many were given.
        var c1 = cols.Length > 1 ? cols[1] : Darker(c0, 0.4f);
        var c2 = cols.Length > 2 ? cols[2] : Lighter(c0, 0.35f);
        float w = box.Width, h = box.Height;
        switch (pattern)
        {
            case "stripes":
            {
                using var p = Fill(c1.WithAlpha(210));
                // Bars are 12.8 units wide and repeat every 32. The thin accent bars start at 16,
                // inside the gap, and repeat every 64, so they fill every other gap.
                float step = 16 * s;
                c.Save();
                c.RotateDegrees(-28, box.MidX, box.MidY);
                // Starts a full width outside the box and draws three heights tall, because the
                // turned bars would otherwise leave corners bare.
                for (float x = box.Left - w; x < box.Right + w; x += step * 2)
                    c.DrawRect(x, box.Top - h, step * 0.8f, h * 3, p);
                using var p2 = Fill(c2.WithAlpha(120));
                for (float x = box.Left - w + step; x < box.Right + w; x += step * 4)
                    c.DrawRect(x, box.Top - h, step * 0.25f, h * 3, p2);
                c.Restore();
                break;
            }
            case "camo":
            {
                for (int layer = 0; layer < 2; layer++)
                {
                    using var p = Fill((layer == 0 ? c1 : c2).WithAlpha(230));
                    // The count follows the area in scaled units, so density does not change with
                    // picture size. A box of 200 by 40 units gives 30 + 8 = 38 blobs per layer,
                    // and the constant keeps tiny boxes from staying empty.
                    int n = (int)(w * h / (260 * s * s)) + 8;
                    for (int i = 0; i < n; i++)
                    {
                        float x = box.Left + rng.Float() * w, y = box.Top + rng.Float() * h;
                        float r = rng.Range(5, 13) * s;
                        using var blob = new SKPathBuilder();
                        // One curve goes over the top to the right and another returns below to
                        // the start. The random factors on the control points make each blob
                        // uneven.
                        blob.MoveTo(x - r, y);
                        blob.CubicTo(x - r, y - r * 1.2f, x + r * 0.4f, y - r * rng.Range(0.5f, 1.3f), x + r, y - r * 0.1f);
                        blob.CubicTo(x + r * 1.4f, y + r * 0.7f, x, y + r * rng.Range(0.6f, 1.2f), x - r, y);
                        c.DrawPath(blob, p);
                    }
                }
                break;
            }
            case "hex":
            {
                using var p = Stroke(c1.WithAlpha(220), 1.6f * s);
                using var pf = Fill(c2.WithAlpha(90));
                // Spacing for hexagons standing on a corner: columns are the square root of three
                // times the radius apart, rows one and a half times. At scale 1 that is 13.86 and
                // 12, and odd rows shift by half a column.
                float r = 8 * s, dx = r * 1.732f, dy = r * 1.5f;
                int row = 0;
                for (float y = box.Top - r; y < box.Bottom + r; y += dy, row++)
                    for (float x = box.Left - dx + (row % 2) * dx / 2; x < box.Right + dx; x += dx)
                    {
                        using var hx = new SKPathBuilder();
                        for (int k = 0; k < 6; k++)
                        {
                            // Corners lie at 30, 90, 150 degrees and so on, which puts one at the
                            // top and one at the bottom, as the row spacing requires.
                            double a = (30 + 60 * k) * Math.PI / 180;
                            // The factor 0.92 shrinks each cell a little, so neighbours keep
                            // separate edges instead of drawing one line twice.
                            float px = x + (float)Math.Cos(a) * r * 0.92f, py = y + (float)Math.Sin(a) * r * 0.92f;
                            if (k == 0) hx.MoveTo(px, py); else hx.LineTo(px, py);
                        }
                        hx.Close();
                        // The fill goes down before the edge, which would otherwise be tinted
                        // along its inner half.
                        if (rng.Int(5) == 0) c.DrawPath(hx, pf);
                        c.DrawPath(hx, p);
                    }
                break;
            }
            case "waves":
            {
                float step = 10 * s;
                int i = 0;
                for (float y = box.Top - step; y < box.Bottom + step; y += step, i++)
                {
                    using var wave = new SKPathBuilder();
                    wave.MoveTo(box.Left - 10, y);
                    // Short straight pieces three units long stand in for the sine. It swings four
                    // units either way, and each line is shifted by 0.9 radians against the one
                    // above, so the crests wander sideways.
                    for (float x = box.Left - 10; x <= box.Right + 10; x += 3 * s)
                        wave.LineTo(x, y + (float)Math.Sin((x - box.Left) / (14 * s) + i * 0.9) * 4 * s);
                    // Every third line, starting with the first, uses the accent colour and a
                    // thinner stroke.
                    using var p = Stroke((i % 3 == 0 ? c2 : c1).WithAlpha(200), (i % 3 == 0 ? 2.2f : 3.4f) * s);
                    c.DrawPath(wave, p);
                }
                break;
            }
            case "fade":
            {
                // Uses the third colour only when the caller gave one; the derived lighter colour
                // is left out. This pattern fills the whole box, so opaque colours hide the base
                // gradient.
                var colors = cols.Length >= 3 ? new[] { cols[0], cols[1], cols[2] } : new[] { c0, c1 };
                using var sh = SKShader.CreateLinearGradient(new SKPoint(box.Left, box.Top), new SKPoint(box.Right, box.Bottom),
                    colors, null, SKShaderTileMode.Clamp);
                using var p = new SKPaint { IsAntialias = true, Shader = sh };
                c.DrawRect(box, p);
                break;
            }
            case "marble":
            {
                using var p = Stroke(c1.WithAlpha(170), 2.2f * s);
                using var p2 = Stroke(c2.WithAlpha(140), 1.1f * s);
                for (int i = 0; i < 9; i++)
                {
                    using var vein = new SKPathBuilder();
                    float y = box.Top + rng.Float() * h;
                    vein.MoveTo(box.Left - 5, y);
                    float x = box.Left;
                    // Ends because each step moves at least 12 units to the right. The height
                    // drifts from step to step, so a vein may wander out of the box and be
                    // clipped.
                    while (x < box.Right + 10)
                    {
                        float nx = x + rng.Range(12, 30) * s;
                        y += rng.Range(-10, 10) * s;
                        vein.QuadTo(x + (nx - x) / 2, y + rng.Range(-8, 8) * s, nx, y);
                        x = nx;
                    }
                    c.DrawPath(vein, i % 2 == 0 ? p : p2);
                }
                break;
            }
            case "circuit":
            {
                using var p = Stroke(c1.WithAlpha(230), 1.6f * s);
                using var dot = Fill(c2.WithAlpha(240));
                using var glow = Blurred(c2.WithAlpha(150), 2.5f * s);
                int n = (int)(w * h / (300 * s * s)) + 6;
                for (int i = 0; i < n; i++)
                {
                    float x = box.Left + rng.Float() * w, y = box.Top + rng.Float() * h;
                    using var line = new SKPathBuilder();
                    line.MoveTo(x, y);
                    for (int k = 0; k < 3; k++)
                    {
                        float len = rng.Range(6, 20) * s;
                        // Steps 0 and 2 go sideways and step 1 goes up or down, so each trace has
                        // two right-angled bends. The coordinates carry on from step to step and
                        // end where the dot is drawn.
                        if (k % 2 == 0) x += rng.Int(2) == 0 ? len : -len; else y += rng.Int(2) == 0 ? len : -len;
                        line.LineTo(x, y);
                    }
                    c.DrawPath(line, p);
                    // Comes before the dot, so the blur shows only as a halo around it.
                    c.DrawCircle(x, y, 2.6f * s, glow);
                    c.DrawCircle(x, y, 1.8f * s, dot);
                }
                break;
            }
            case "splatter":
            {
                int n = (int)(w * h / (40 * s * s)) + 10;
                for (int i = 0; i < n; i++)
                {
                    float x = box.Left + rng.Float() * w, y = box.Top + rng.Float() * h;
                    // A paint for each drop, since the opacity varies as well as the colour.
                    using var p = Fill((rng.Int(3) == 0 ? c2 : c1).WithAlpha((byte)rng.Range(150, 240)));
                    // The inner draw picks the upper limit of the radius first: usually 2.4 units,
                    // now and then 5, which mixes a few large drops among many small ones.
                    c.DrawCircle(x, y, rng.Range(0.8f, rng.Int(6) == 0 ? 5f : 2.4f) * s, p);
                }
                break;
            }
            case "tiger":
            {
                using var p = Fill(c1.WithAlpha(235));
                // The gap to the next stripe is drawn after the current one is painted, so the
                // stripes are unevenly spaced.
                for (float x = box.Left - 10 * s; x < box.Right + 10 * s; x += rng.Range(11, 17) * s)
                {
                    using var stripe = new SKPathBuilder();
                    float top = box.Top - 4, len = h * rng.Range(0.45f, 0.9f), bw = rng.Range(2.5f, 4.5f) * s;
                    bool fromTop = rng.Int(2) == 0;
                    // Each stripe hangs from the top edge or grows from the bottom one, and dir
                    // mirrors the same outline. The base lies four pixels outside the box so that
                    // its flat end is not seen.
                    float y0 = fromTop ? top : box.Bottom + 4, dir = fromTop ? 1 : -1;
                    stripe.MoveTo(x - bw, y0);
                    // Both sides bend to the right but by different amounts, 6 and 10 units, which
                    // gives a curved stripe that narrows to a point.
                    stripe.QuadTo(x + 6 * s, y0 + dir * len * 0.5f, x + 2 * s, y0 + dir * len);
                    stripe.QuadTo(x + 10 * s, y0 + dir * len * 0.45f, x + bw, y0);
                    stripe.Close();
                    c.DrawPath(stripe, p);
                }
                break;
            }
            case "dots":
            {
                using var p = Fill(c1.WithAlpha(220));
                using var p2 = Fill(c2.WithAlpha(220));
                float step = 9 * s;
                int row = 0;
                for (float y = box.Top; y < box.Bottom + step; y += step, row++)
                    for (float x = box.Left + (row % 2) * step / 2; x < box.Right + step; x += step)
                        c.DrawCircle(x, y, (rng.Int(7) == 0 ? 3.2f : 2.2f) * s, rng.Int(5) == 0 ? p2 : p);
                break;
            }
            case "checker":
            {
                using var p = Fill(c1.WithAlpha(200));
                using var p2 = Fill(c2.WithAlpha(160));
                float step = 10 * s;
                c.Save();
                c.RotateDegrees(45, box.MidX, box.MidY);
                int i = 0;
                // Uses the width on both axes because the grid is turned by 45 degrees; this
                // covers the box as long as its height is below about 1.8 widths. Odd rows start
                // one square in, which makes the checks.
                for (float y = box.MidY - w; y < box.MidY + w; y += step, i++)
                    for (float x = box.MidX - w + (i % 2) * step; x < box.MidX + w; x += step * 2)
                        c.DrawRect(x, y, step, step, (i / 2 + (int)(x / step)) % 5 == 0 ? p2 : p);
                c.Restore();
                break;
            }
            case "flames":
            {
                for (int layer = 0; layer < 2; layer++)
                {
                    var col = layer == 0 ? c1 : c2;
                    // The fade runs over the box and not over each flame, so short flames stay
                    // strong to the tip while tall ones vanish near the top.
                    using var sh = SKShader.CreateLinearGradient(new SKPoint(0, box.Bottom), new SKPoint(0, box.Top),
                        [col.WithAlpha(240), col.WithAlpha(0)], null, SKShaderTileMode.Clamp);
                    using var p = new SKPaint { IsAntialias = true, Shader = sh };
                    for (float x = box.Left - 8 * s; x < box.Right; x += rng.Range(9, 15) * s)
                    {
                        // The second layer reaches only 65 percent of the height range and is
                        // painted later, so it reads as the inner part of the fire.
                        float fh = h * rng.Range(0.5f, 1.1f) * (layer == 0 ? 1 : 0.65f), fw = rng.Range(6, 11) * s;
                        using var f = new SKPathBuilder();
                        f.MoveTo(x, box.Bottom + 2);
                        f.CubicTo(x + fw * 0.2f, box.Bottom - fh * 0.5f, x + fw * 1.3f, box.Bottom - fh * 0.6f, x + fw * 0.9f, box.Bottom - fh);
                        f.CubicTo(x + fw * 1.7f, box.Bottom - fh * 0.4f, x + fw * 1.6f, box.Bottom - fh * 0.2f, x + fw * 2, box.Bottom + 2);
                        f.Close();
                        c.DrawPath(f, p);
                    }
                }
                break;
            }
            case "scales":
            {
                float r = 7 * s;
                using var edge = Stroke(c1.WithAlpha(230), 1.4f * s);
                int row = 0;
                // Works from top to bottom, so each row covers the lower rim of the one above:
                // rows are 0.9 radii apart while a scale hangs down a full radius.
                for (float y = box.Top - r; y < box.Bottom + r; y += r * 0.9f, row++)
                    for (float x = box.Left - r + (row % 2) * r; x < box.Right + r; x += r * 2)
                    {
                        using var sh = SKShader.CreateRadialGradient(new SKPoint(x, y - r * 0.3f), r * 1.2f,
                            [Lighter(c0, 0.25f), Mix(c0, c1, 0.5f)], null, SKShaderTileMode.Clamp);
                        using var pf = new SKPaint { IsAntialias = true, Shader = sh };
                        var rect = new SKRect(x - r, y - r, x + r, y + r);
                        // Starting at 0 and sweeping 180 degrees gives the lower half of the
                        // circle. The edge is drawn without the centre, so the flat top gets no
                        // line.
                        c.DrawArc(rect, 0, 180, true, pf);
                        c.DrawArc(rect, 0, 180, false, edge);
                        // Accents appear only with a real third colour. With fewer, the test stops
                        // before the draw, so the generator does not advance.
                        if (cols.Length > 2 && rng.Int(6) == 0)
                        {
                            using var g = Fill(c2.WithAlpha(200));
                            c.DrawCircle(x, y + r * 0.45f, r * 0.22f, g);
                        }
                    }
                break;
            }
            default: // solid: a faint brushed grain so flat colours are not dead
            {
                using var p = Stroke(Lighter(c0, 0.2f).WithAlpha(40), 0.8f * s);
                // Lines are 2.2 units apart. Both ends move by up to half a pixel independently,
                // so the lines tilt very slightly and look brushed instead of ruled.
                for (float y = box.Top; y < box.Bottom; y += 2.2f * s)
                    c.DrawLine(box.Left, y + rng.Range(-0.5f, 0.5f), box.Right, y + rng.Range(-0.5f, 0.5f), p);
                break;
            }
        }
    }
}
