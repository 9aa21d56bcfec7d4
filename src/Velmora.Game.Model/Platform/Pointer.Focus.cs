using System.Numerics;

namespace Velmora.Game.Platform;

/// <summary>Which way an arrow key (or the d-pad, or the stick) moves the focus.</summary>
public enum FocusMove { Left, Right, Up, Down }

/// <summary>
/// Keyboard and gamepad focus: Tab and Shift+Tab walk every control a click could reach now (in
/// reading order), the arrows move to the nearest one that way, Enter and Space press it. A control is
/// reachable when the hit test at its centre finds it: what a dialog or a blocker covers is out of
/// reach, exactly as for the mouse.
/// </summary>
public sealed partial class Pointer
{
    /// <summary>
    /// The control with the focus ring, or null while the mouse is in use. On a pooled object it follows
    /// what the object showed to the object of its pool showing it now (a grid scrolled under it). When
    /// none of the pool shows it any more (it scrolled out of sight, or went to another list) the ring
    /// stays where it is, on what shows there now.
    /// </summary>
    public SceneObject? Selected
    {
        get
        {
            if (selected?.Get<Pooled>() is { } pooled && !ReferenceEquals(pooled.Shows, selectedShows))
                Selected = PoolShowing(selected, selectedShows) ?? selected;
            return selected;
        }
        private set
        {
            selected = value;
            selectedShows = value?.Get<Pooled>()?.Shows;
        }
    }

    private SceneObject? selected;
    private object? selectedShows;

    /// <summary>The object of <paramref name="member"/>'s pool (its siblings) that shows <paramref name="shows"/>, if one does.</summary>
    private static SceneObject? PoolShowing(SceneObject member, object? shows)
    {
        if (shows == null || member.Parent is not { } pool) return null;
        foreach (var o in pool.Children)
            if (o.Active && o.Get<Pooled>() is { } p && ReferenceEquals(p.Shows, shows)) return o;
        return null;
    }

    /// <summary>Where the ring is drawn: the focused control's rectangle, cut to the scroll views it lies in (as the control is).</summary>
    public RectF? RingRect
    {
        get
        {
            if (Selected is not { } o) return null;
            var rect = o.ScreenRect;
            for (var x = o.Parent; x != null; x = x.Parent)
                if (x.Get<ScrollView>() != null) rect = rect.Intersect(x.ScreenRect);
            return rect;
        }
    }

    /// <summary>Every control the focus can go to now, in reading order (top to bottom, then left to right).</summary>
    public List<SceneObject> Reachable()
    {
        var found = new List<SceneObject>();
        foreach (var o in screen.DrawOrder())
        {
            if (!Focusable(o)) continue;
            var rect = o.ScreenRect;
            if (rect.W < 1 || rect.H < 1 || screen.TopmostAt(rect.Center) != o) continue;
            found.Add(o);
        }
        // Rows of a few units' tolerance, so controls side by side on one line read left to right.
        found.Sort((a, b) =>
        {
            RectF ra = a.ScreenRect, rb = b.ScreenRect;
            var rows = MathF.Round(ra.Y / RowTolerance).CompareTo(MathF.Round(rb.Y / RowTolerance));
            return rows != 0 ? rows : ra.X.CompareTo(rb.X);
        });
        return found;
    }

    public const float RowTolerance = 12;

    private static bool Focusable(SceneObject o) =>
        o.Get<Button>() is { Interactable: true } || o.Get<TextInput>() != null || o.Get<Dropdown>() != null;

    /// <summary>Tab (or Shift+Tab): the next (previous) reachable control, round to the first (last).</summary>
    public void Tab(bool back = false)
    {
        if (Focused != null) Unfocus();
        var all = Reachable();
        if (all.Count == 0) { Selected = null; return; }
        var at = Selected == null ? -1 : all.IndexOf(Selected);
        Selected = at < 0 ? all[back ? all.Count - 1 : 0] : all[(at + (back ? all.Count - 1 : 1)) % all.Count];
    }

    /// <summary>An arrow: the nearest reachable control in that direction (favouring those in line), else the focus stays.</summary>
    public void Arrow(FocusMove move)
    {
        if (Focused != null) return; // the arrows belong to the field being typed in
        var all = Reachable();
        // An open drop-down list keeps the arrows among its options, starting at the chosen one, as a
        // click outside it would only close it.
        if (OpenOptions(all) is { } options)
        {
            if (Selected == null || !options.Items.Contains(Selected))
            {
                Selected = options.Value;
                return;
            }
            all = options.Items;
        }
        if (Selected == null || !all.Contains(Selected))
        {
            Selected = all.Count > 0 ? all[0] : null;
            return;
        }
        var dir = move switch
        {
            FocusMove.Left => new Vector2(-1, 0),
            FocusMove.Right => new Vector2(1, 0),
            FocusMove.Up => new Vector2(0, -1),
            _ => new Vector2(0, 1),
        };
        var best = Nearest(all, dir);
        // Nothing more of its list that way in sight: the list scrolls on before the focus leaves it, and
        // what came into view is next.
        if (dir.Y != 0 && ScrollOf(Selected) is { } view && (best == null || !IsInside(best, view.Owner)))
        {
            var before = view.Offset;
            view.ScrollBy(dir.Y * view.Owner.Size.Y / 2);
            if (view.Offset != before)
            {
                screen.UpdateLayout();
                best = Nearest(Reachable(), dir) ?? best;
            }
        }
        if (best != null) Selected = best;
    }

    /// <summary>The reachable options of an open drop-down list, and the chosen one (or the first) among them.</summary>
    private (List<SceneObject> Items, SceneObject Value)? OpenOptions(List<SceneObject> all)
    {
        if (screen.OpenListOutside(null) is not { OpenList: { } list } dropdown) return null;
        var items = all.Where(o => IsInside(o, list)).ToList();
        if (items.Count == 0) return null;
        var chosen = dropdown.Value < list.Children.Count ? list.Children[dropdown.Value] : null;
        return (items, chosen != null && items.Contains(chosen) ? chosen : items[0]);
    }

    private static bool IsInside(SceneObject o, SceneObject ancestor)
    {
        for (var x = o.Parent; x != null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }

    private static ScrollView? ScrollOf(SceneObject o)
    {
        for (var x = o.Parent; x != null; x = x.Parent)
            if (x.Get<ScrollView>() is { Vertical: true } view) return view;
        return null;
    }

    /// <summary>The reachable control nearest to the focused one in a direction, favouring those in line.</summary>
    private SceneObject? Nearest(List<SceneObject> all, Vector2 dir)
    {
        var from = Selected!.ScreenRect.Center;
        SceneObject? best = null;
        var bestScore = float.MaxValue;
        foreach (var o in all)
        {
            if (o == Selected) continue;
            var d = o.ScreenRect.Center - from;
            var along = Vector2.Dot(d, dir);
            if (along <= 1) continue;
            var across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            var score = along + 2.5f * across;
            if (score < bestScore) (best, bestScore) = (o, score);
        }
        return best;
    }

    /// <summary>Enter, Space or the pad's A on the focused control: a button is pressed, a field takes typing, a bare list opens.</summary>
    public void Activate()
    {
        if (Selected is not { Visible: true } o) return;
        // Something came up over it without a key (a notice, the offline screen, the drop card): as for
        // the mouse, what is covered cannot be pressed.
        if (screen.TopmostAt(o.ScreenRect.Center) != o) { Selected = null; return; }
        if (o.Get<Button>() is { } b)
        {
            b.Click();
            // What the press opened or closed may have taken the control away: the ring goes to the first one left.
            if (!Reachable().Contains(o)) Selected = null;
            return;
        }
        if (o.Get<TextInput>() is { } input) { Focused = input; return; }
        o.Get<Dropdown>()?.Toggle();
    }
}

/// <summary>
/// The focus ring's look: a light band inside a dark one. Whatever colour a control or the screen
/// behind it has, one of the two stands out from it by at least 3:1.
/// </summary>
public static class FocusRing
{
    public static readonly Rgba Light = Rgba.Hex("#ffd54a");
    public static readonly Rgba Dark = Rgba.Hex("#05070b");
    /// <summary>Widths of the light band and of the dark one around it, in virtual units.</summary>
    public const float LightWidth = 3, DarkWidth = 2;

    /// <summary>The contrast ratio of two colours, 1 to 21 (the relative-luminance rule of the accessibility guidelines).</summary>
    public static double Contrast(Rgba a, Rgba b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Rgba c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(byte v)
    {
        var s = v / 255.0;
        return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
    }
}
