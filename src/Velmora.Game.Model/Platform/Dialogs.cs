namespace Velmora.Game.Platform;

/// <summary>
/// The modal panels and the order they were opened in. A screen builder declares a panel once with
/// its blocker (<see cref="Add"/>); code opens and closes it by the panel alone. Esc
/// (<see cref="CloseTop"/>) closes the one opened last. A panel hidden by other code (its own
/// buttons, a reply) simply drops out of the order.
/// </summary>
public sealed class Dialogs
{
    private sealed record Entry(SceneObject Panel, SceneObject? Blocker, Action? OnEscape, bool Escapable);

    private readonly List<Entry> declared = [];
    private readonly List<Entry> opened = [];

    /// <summary>
    /// Declares a modal panel. Esc runs <paramref name="onEscape"/> (for panels whose closing does more
    /// than hiding), else <see cref="Close"/>; a panel that is not <paramref name="escapable"/> holds Esc
    /// while it is in front.
    /// </summary>
    public void Add(SceneObject panel, SceneObject? blocker = null, Action? onEscape = null, bool escapable = true)
    {
        declared.RemoveAll(e => e.Panel == panel);
        declared.Add(new Entry(panel, blocker, onEscape, escapable));
    }

    /// <summary>
    /// Shows the panel in front of the dialogs already open, with its blocker. A panel not declared
    /// before is declared here; <paramref name="blocker"/> and <paramref name="onEscape"/> replace the
    /// declared ones (a cover made for this one opening).
    /// </summary>
    public void Open(SceneObject panel, SceneObject? blocker = null, Action? onEscape = null)
    {
        var known = Declared(panel);
        var entry = known == null ? new Entry(panel, blocker, onEscape, true)
            : known with { Blocker = blocker ?? known.Blocker, OnEscape = onEscape ?? known.OnEscape };
        if (known == null) declared.Add(entry);
        opened.RemoveAll(e => e.Panel == panel);
        opened.Add(entry);
        entry.Blocker?.Show();
        panel.Show();
    }

    /// <summary>Hides the panel, and its blocker unless another open dialog stands on the same one.</summary>
    public void Close(SceneObject panel)
    {
        var blocker = (opened.Find(e => e.Panel == panel) ?? Declared(panel))?.Blocker;
        opened.RemoveAll(e => e.Panel == panel);
        panel.Hide();
        if (blocker != null && !Front().Any(e => e.Blocker == blocker)) blocker.Hide();
    }

    public bool IsOpen(SceneObject panel) => Front().Any(e => e.Panel == panel);

    /// <summary>The panel in front, if any.</summary>
    public SceneObject? Top => Front().FirstOrDefault()?.Panel;

    /// <summary>Esc: closes the dialog in front. True when one was open (also when it holds Esc).</summary>
    public bool CloseTop()
    {
        if (Front().FirstOrDefault() is not { } top) return false;
        if (!top.Escapable) return true;
        if (top.OnEscape != null) top.OnEscape();
        else Close(top.Panel);
        return true;
    }

    private Entry? Declared(SceneObject panel) => declared.Find(e => e.Panel == panel);

    private static bool Showing(Entry e) => e.Panel.Active && !e.Panel.Destroyed;

    /// <summary>
    /// The open dialogs, front first: those opened here, newest first, then declared panels that other
    /// code showed directly.
    /// </summary>
    private IEnumerable<Entry> Front()
    {
        opened.RemoveAll(e => !Showing(e));
        for (var i = opened.Count - 1; i >= 0; i--) yield return opened[i];
        for (var i = declared.Count - 1; i >= 0; i--)
        {
            var e = declared[i];
            if (Showing(e) && !opened.Exists(o => o.Panel == e.Panel)) yield return e;
        }
    }
}
