/*
 * Turns the scene tree into tab-separated text and reads such text back into entries. Build writes
 * the header, then Walk goes depth first, a parent before its children, passing one StringBuilder
 * down. Tabs and line breaks delimit the format, so names and texts go through Clean first.
 */
using System.Globalization;
using System.Text;
using Velmora.Game.Platform;

namespace Velmora.Desktop.Hosting;

/// <summary>
/// The visible tree as text, one object a line in drawing order, tab-separated:
/// depth, name, kind, x, y, width, height (virtual screen units), text. The control with the keyboard's
/// focus ring has ",Focus" at the end of its kind.
/// </summary>
public static class UiListing
{
    public const string Header = "#depth\tname\tkind\tx\ty\tw\th\ttext";

    public const string FocusMark = ",Focus";

    public static string Build(Screen screen, SceneObject? focus = null)
    {
        var sb = new StringBuilder(4096);
        sb.Append(Header).Append('\n');
        Walk(screen.Root, 0, sb, focus);
        return sb.ToString();
    }

    private static void Walk(SceneObject o, int depth, StringBuilder sb, SceneObject? focus)
    {
        // An inactive object hides its whole subtree, even children that are active themselves.
        if (!o.Active) return;
        var r = o.ScreenRect;
        sb.Append(depth).Append('\t')
          .Append(Clean(o.Name)).Append('\t')
          .Append(Kind(o)).Append(o == focus ? FocusMark : "").Append('\t')
          .Append(N(r.X)).Append('\t').Append(N(r.Y)).Append('\t').Append(N(r.W)).Append('\t').Append(N(r.H)).Append('\t')
          .Append(Clean(Text(o))).Append('\n');
        foreach (var c in o.Children) Walk(c, depth + 1, sb, focus);
    }

    public static string Kind(SceneObject o)
    {
        // Component types in their own order, such as "Image(wheel),Button"; an image without a
        // sprite name is plain "Image".
        var kinds = new List<string>(2);
        foreach (var c in o.Components)
            kinds.Add(c switch
            {
                Image { Sprite: { Length: > 0 } s } => "Image(" + s + ")",
                _ => c.GetType().Name,
            });
        return kinds.Count == 0 ? "Object" : string.Join(",", kinds);
    }

    /// <summary>
    /// An empty label still wins over a text input, since only null falls through.
    /// </summary>
    public static string Text(SceneObject o) =>
        o.Get<Label>()?.Text
        ?? (o.Get<TextInput>() is { } t ? (t.Text.Length > 0 ? t.Text : t.Placeholder) : null)
        ?? "";

    /// <summary>
    /// Invariant culture keeps the decimal point a point: 12.34 gives "12.3", 12 gives "12".
    /// </summary>
    private static string N(float v) => MathF.Round(v, 1).ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>
    /// Backslashes are doubled first; done later, that would also double the one written for a line
    /// break.
    /// </summary>
    private static string Clean(string s) =>
        s.Replace("\\", "\\\\").Replace("\t", " ").Replace("\r", "").Replace("\n", "\\n");

    /// <summary>One parsed line of a listing (for drivers and tests).</summary>
    public sealed record Entry(int Depth, string Name, string Kind, float X, float Y, float W, float H, string Text)
    {
        public float CenterX => X + W / 2;
        public float CenterY => Y + H / 2;
    }

    public static List<Entry> Parse(string listing)
    {
        var list = new List<Entry>();
        foreach (var line in listing.Split('\n'))
        {
            if (line.Length == 0 || line[0] == '#') continue;
            var f = line.Split('\t');
            // Short lines and lines without a whole-number depth are skipped, but a bad coordinate
            // throws from P.
            if (f.Length < 8 || !int.TryParse(f[0], CultureInfo.InvariantCulture, out var depth)) continue;
            float P(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
            list.Add(new Entry(depth, f[1], f[2], P(3), P(4), P(5), P(6), f[7].Replace("\\n", "\n").Replace("\\\\", "\\")));
        }
        return list;
    }
}
