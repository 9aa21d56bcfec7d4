using System.Collections;
using System.Numerics;
using Velmora.Game.Platform;
using Velmora.Game.Screens;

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

    private IEnumerator Timed(SceneObject? panel, float seconds, bool coin)
    {
        if (coin) ButtonsAudio.buttonsAudio.upcoin();
        if (panel != null)
        {
            // Over everything, the screens other controllers put on the top level included
            // (the notice's placement is the same there: the menu covers the whole screen).
            var top = World.Screen.Root;
            if (panel.Parent != top)
            {
                var at = panel.ScreenPosition;
                panel.SetParent(top);
                panel.SetScreenPosition(at);
            }
            panel.SetAsLastSibling();
            panel.Show();
        }
        yield return Wait.Seconds(seconds);
        panel?.Hide();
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

    /// <summary>Builds the three notice panels over the whole screen, hidden (the screen builder calls this).</summary>
    public void BuildNotices(SceneObject root)
    {
        if (Note != null) return;
        SceneObject Panel(string name, float y, Rgba border, out Label label)
        {
            var p = Ui.Panel(root, name, (Screen.Width - 640) / 2f, y, 640, 84, Rgba.Hex("#1f2a3b"), 14);
            // Inset, so the bar keeps inside the panel's rounded corners.
            Ui.Panel(p, "Accent", 8, 12, 6, 60, border, 3);
            label = Ui.Text(p, "Text", 28, 6, 596, 72, "", 22, HAlign.Center, Ui.TextColor);
            label.Wrap = true;
            p.Hide();
            return p;
        }
        Note = Panel("Note", 560, Ui.Accent, out var t1);
        notetxt = t1;
        Notelvl = Panel("Notelvl", 90, Ui.Good, out var t2);
        notetxt2 = t2;
        notetxt2.Bold = true;
        noteVideo = Panel("noteVideo", 90, Rgba.Hex("#5e98d9"), out var t3);
        t3.Text = "A reward video is ready: watch it for a free case!";
        Ui.Picture(noteVideo, "Icon", 600, 22, 40, 40, "Ui/video");
        foreach (var p in (SceneObject[])[Note, Notelvl, noteVideo]) p.Scale = Vector2.One;
    }
}
