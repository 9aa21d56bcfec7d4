using System.Collections;
using System.Numerics;
using Velmora.Game.Platform;

namespace Velmora.Game.Menu;

/// <summary>The three timed notices: short (4.5 s), level (4.5 s, with the coin sound) and video (10 s).</summary>
public sealed partial class MainMenu
{
    public const float NoteSeconds = 4.5f;
    public const float VideoNoteSeconds = 10f;

    public SceneObject? Note, Notelvl, noteVideo;
    public Label? notetxt, notetxt2;

    /// <summary>Shows the short notice; a second start does not extend the first.</summary>
    public IEnumerator NoteApp() => Timed(Note, NoteSeconds, false);
    public IEnumerator NoteAppLvl() => Timed(Notelvl, NoteSeconds, true);
    public IEnumerator NoteVideo() => Timed(noteVideo, VideoNoteSeconds, false);

    /// <summary>
    /// Where a notice may sit, best first: across the top, across the bottom, in the navigation
    /// column under the tabs, beside a card in the middle of the screen, and in the bottom right corner.
    /// </summary>
    public static readonly RectF[] NoteSlots =
    [
        new(320, 72, 640, 84), new(320, 628, 640, 84), new(10, 482, 184, 228), new(958, 72, 306, 150), new(16, 72, 306, 150),
        new(958, 628, 306, 84),
    ];

    private IEnumerator Timed(SceneObject? panel, float seconds, bool coin)
    {
        if (coin) ButtonsAudio.buttonsAudio.upcoin();
        if (panel == null)
        {
            yield return Wait.Seconds(seconds);
            yield break;
        }
        // Over everything, the screens other controllers put on the top level included.
        var top = World.Screen.Root;
        if (panel.Parent != top) panel.SetParent(top);
        panel.SetAsLastSibling();
        panel.Show();
        // Each frame, the slot that covers no control and no part of the drop (a dialog that opens
        // under a notice moves it away).
        var until = Scheduler.Time + seconds;
        while (Scheduler.Time < until)
        {
            Place(panel);
            yield return Wait.NextFrame;
        }
        panel.Hide();
    }

    /// <summary>The screen's version each notice was last placed for: a still screen needs no new look.</summary>
    private readonly Dictionary<SceneObject, long> placedFor = [];

    /// <summary>Puts the notice into the first slot that covers nothing that matters, else the one covering least.</summary>
    public void Place(SceneObject panel)
    {
        var screen = World.Screen;
        screen.UpdateLayout();
        if (placedFor.TryGetValue(panel, out var seen) && seen == screen.Version) return;
        var buttons = new List<SceneObject>();
        foreach (var o in screen.DrawOrder())
            if (o.Get<Button>() != null && !IsUnder(o, panel)) buttons.Add(o);
        var parts = KeptClear().ToList();
        foreach (var other in (SceneObject?[])[Note, Notelvl, noteVideo])
            if (other != null && other != panel && other.Visible) parts.Add(other.ScreenRect);

        var best = NoteSlots[0];
        var bestCover = float.MaxValue;
        foreach (var slot in NoteSlots)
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

    /// <summary>Screens name the parts a notice must never cover (a title, a wheel's pointer, the drop card).</summary>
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

    /// <summary>Puts a text into the short notice (null keeps the one it holds) and starts it.</summary>
    public void ShowNote(string? text)
    {
        if (text != null && notetxt != null) notetxt.Text = text;
        Scheduler.Start(NoteApp());
    }

    /// <summary>Puts a text into the level notice and starts it.</summary>
    public void ShowLevelNote(string text)
    {
        if (notetxt2 != null) notetxt2.Text = text;
        Scheduler.Start(NoteAppLvl());
    }
}
