using System.Collections;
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
            Board.Place(panel, [Note, Notelvl, noteVideo]);
            yield return Wait.NextFrame;
        }
        panel.Hide();
    }

    private NoticeBoard? board;
    private NoticeBoard Board => board ??= new(World.Screen);

    /// <summary>Screens name the parts a notice must never cover (a title, a wheel's pointer, the drop card).</summary>
    public void KeepClear(SceneObject part, float margin = 0) => Board.KeepClear(part, margin);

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
