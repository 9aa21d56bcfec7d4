using Microsoft.Xna.Framework.Graphics;
using Velmora.Desktop.Platform;
using Velmora.Desktop.Rendering;
using Velmora.Game.Platform;
using Color = Microsoft.Xna.Framework.Color;

namespace Velmora.Desktop.Hosting;

/// <summary>
/// --check-redraw: before each frame, the screen drawn whole anew must be, pixel for pixel, what the window
/// shows, whether the last frame drew only some parts of the kept picture or nothing at all. A difference
/// is a change that reached the screen without naming its object, or one judged out of sight that was not.
/// </summary>
public sealed class RedrawCheck(GraphicsDevice device, SceneRenderer renderer, DesktopLog log) : IDisposable
{
    private Color[] shown = [], whole = [];
    /// <summary>The last frame went whole straight to the window: it was the screen drawn whole, which the next check takes.</summary>
    private bool shownWhole = true;
    private RenderTarget2D? target;
    private int faults;

    /// <summary>The screen's part of the frame just drawn (the focus ring aside): the kept picture, or null when drawn whole.</summary>
    public void Shown(RenderTarget2D? kept)
    {
        shownWhole = kept == null;
        if (kept == null) return;
        if (shown.Length != kept.Width * kept.Height) shown = new Color[kept.Width * kept.Height];
        kept.GetData(shown);
    }

    /// <summary>False when the window shows something other than the screen drawn whole (each such frame is logged).</summary>
    public bool Check(Screen screen)
    {
        var pp = device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        if (target == null || target.Width != w || target.Height != h)
        {
            target?.Dispose();
            target = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None);
            whole = new Color[w * h];
        }
        var (view, bounds) = VelmoraGame.Letterbox(w, h);
        device.SetRenderTarget(target);
        device.Clear(Color.Black);
        renderer.Draw(screen, view, bounds);
        device.SetRenderTarget(null);
        target.GetData(whole);
        if (shownWhole || shown.Length != whole.Length)
        {
            shownWhole = false;
            shown = [.. whole];
            return true;
        }
        int count = 0, x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (var i = 0; i < whole.Length; i++)
        {
            if (whole[i] == shown[i]) continue;
            count++;
            int x = i % w, y = i / w;
            x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
        }
        if (count == 0) return true;
        if (++faults <= 10)
            log.Write(FormattableString.Invariant(
                $"Redraw check: the window differs from the screen drawn whole in {count} pixels, within x {x0}–{x1}, y {y0}–{y1}"));
        // Shown as it should be from here on, so that one fault is reported once.
        Array.Copy(whole, shown, whole.Length);
        return false;
    }

    public void Dispose() => target?.Dispose();
}
