using System.Numerics;
using Velmora.Game.Platform;

namespace Velmora.Game.Screens;

/// <summary>The three timed notices (short, level, video), hidden; each lifts itself over everything when shown.</summary>
public static class NoticesScreen
{
    public static void Build(GameWorld world)
    {
        var m = world.Menu;
        var root = m.MenuRoot;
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
        m.Note = Panel("Note", 560, Ui.Accent, out var t1);
        m.notetxt = t1;
        m.Notelvl = Panel("Notelvl", 90, Ui.Good, out var t2);
        m.notetxt2 = t2;
        m.notetxt2.Bold = true;
        m.noteVideo = Panel("noteVideo", 90, Rgba.Hex("#5e98d9"), out var t3);
        Ui.SetText(t3, Ui.T("notevid"));
        Ui.Picture(m.noteVideo, "Icon", 600, 22, 40, 40, "Ui/video");
        foreach (var p in (SceneObject[])[m.Note, m.Notelvl, m.noteVideo]) p.Scale = Vector2.One;
    }
}
