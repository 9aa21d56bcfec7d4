using System.Numerics;

namespace Velmora.Game.Platform;

/// <summary>
/// Where timed notices sit on a screen: in the first of a few slots that covers nothing that matters
/// (the parts screens keep clear, then the controls a player can reach), else in the one covering
/// least, sized to the slot.
/// </summary>
public sealed class NoticeBoard(Screen screen)
{
    /// <summary>
    /// Where a notice may sit, best first: across the top, across the bottom, in the navigation
    /// column under the tabs, beside a card in the middle of the screen, and in the bottom right corner.
    /// </summary>
    public static readonly RectF[] Slots =
    [
        new(320, 72, 640, 84), new(320, 628, 640, 84), new(10, 482, 184, 228), new(958, 128, 306, 150), new(16, 72, 306, 150),
        new(958, 628, 306, 84),
    ];

    /// <summary>The screen's version each notice was last placed for: a still screen needs no new look.</summary>
    private readonly Dictionary<SceneObject, long> placedFor = [];

    /// <summary>Puts the notice into the first slot that covers nothing that matters, else the one covering least.</summary>
    /// <param name="others">The other notices: one that shows is kept clear as well.</param>
    public void Place(SceneObject panel, IEnumerable<SceneObject?> others)
    {
        screen.UpdateLayout();
        if (placedFor.TryGetValue(panel, out var seen) && seen == screen.Version) return;
        var buttons = new List<SceneObject>();
        foreach (var o in screen.DrawOrder())
            if (o.Get<Button>() != null && !IsUnder(o, panel)) buttons.Add(o);
        var parts = KeptClear().ToList();
        foreach (var other in others)
            if (other != null && other != panel && other.Visible) parts.Add(other.ScreenRect);

        var best = Slots[0];
        var bestCover = float.MaxValue;
        foreach (var slot in Slots)
        {
            // A part kept clear counts far more than a control: a click passes through a notice, a covered title is lost.
            var cover = parts.Sum(r => Overlap(slot, r)) * KeptPartWeight;
            // A control counts where the player can reach it; one under a blocker is not in play.
            foreach (var b in buttons)
                if (Overlap(slot, b.ScreenRect) is > 0 and var o && screen.ButtonAt(b.ScreenRect.Center)?.Owner == b) cover += o;
            if (cover < bestCover) (best, bestCover) = (slot, cover);
            if (cover == 0) break;
        }
        Fit(panel, best);
        screen.UpdateLayout();
        placedFor[panel] = screen.Version;
    }

    private const float KeptPartWeight = 10;

    // What notices keep off while it shows, with a margin around it: titles, pointers, the strip, the drop card.
    private readonly List<(SceneObject Part, float Margin)> keepClear = [];

    /// <summary>A part a notice must never cover (a title, a wheel's pointer, the drop card), with a margin around it.</summary>
    public void KeepClear(SceneObject part, float margin = 0) => keepClear.Add((part, margin));

    private IEnumerable<RectF> KeptClear()
    {
        foreach (var (part, margin) in keepClear)
            if (part.Visible)
            {
                var r = part.ScreenRect;
                yield return new RectF(r.X - margin, r.Y - margin, r.W + 2 * margin, r.H + 2 * margin);
            }
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var x = o; x != null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }

    private static float Overlap(RectF a, RectF b) =>
        Math.Max(0, Math.Min(a.Right, b.Right) - Math.Max(a.X, b.X)) * Math.Max(0, Math.Min(a.Bottom, b.Bottom) - Math.Max(a.Y, b.Y));

    /// <summary>Sizes the notice and its bar, text and icon to a slot.</summary>
    private static void Fit(SceneObject panel, RectF slot)
    {
        if (panel.Size == new Vector2(slot.W, slot.H) && panel.ScreenRect.Center == slot.Center) return;
        panel.Size = new Vector2(slot.W, slot.H);
        panel.SetScreenPosition(slot.Center);
        var icon = panel.Find("Icon");
        var room = icon != null ? 44f : 0f;
        if (panel.Find("Accent") is { } bar) (bar.Position, bar.Size) = (new Vector2(11, slot.H / 2), new Vector2(6, slot.H - 24));
        if (icon != null) icon.Position = new Vector2(slot.W - 28, slot.H / 2);
        if (panel.Find("Text") is { } text)
        {
            (text.Position, text.Size) = (new Vector2(24 + (slot.W - 36 - room) / 2, slot.H / 2), new Vector2(slot.W - 36 - room, slot.H - 12));
            if (text.Get<Label>() is { } label) label.FontSize = slot.W < 400 ? 18 : 22;
        }
    }
}
