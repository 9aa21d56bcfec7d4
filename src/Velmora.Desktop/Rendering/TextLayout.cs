using System.Text;
using FontStashSharp;

namespace Velmora.Desktop.Rendering;

/// <summary>Lines of a label laid out for one font size, in pixels of that size.</summary>
public sealed record TextLines(int PixelSize, float LineHeight, IReadOnlyList<(string Text, float Width)> Lines)
{
    public float Height => Lines.Count * LineHeight;
    public float Width => Lines.Count == 0 ? 0 : Lines.Max(l => l.Width);
}

/// <summary>
/// Word wrapping and shrink-to-fit. Measuring needs no graphics device. Chinese, Japanese and
/// Korean text may break between any two characters.
/// </summary>
public static class TextLayout
{
    public const int MinPixelSize = 6;

    /// <summary>
    /// Lays <paramref name="text"/> out in a box of <paramref name="width"/> × <paramref name="height"/>
    /// pixels: wrapped at the width, or on its own lines shrunk until it fits the box.
    /// </summary>
    public static TextLines Layout(FontSystem fonts, string text, int pixelSize, float width, float height, bool wrap, WrapMemo? memo = null)
    {
        pixelSize = Math.Max(1, pixelSize);
        if (wrap) return Wrapped(fonts, text, pixelSize, width, memo);

        var lines = Plain(fonts, text, pixelSize);
        // Shrink to fit: a few rounds of proportional scaling, then single steps.
        for (var round = 0; round < 8 && pixelSize > MinPixelSize; round++)
        {
            var w = lines.Width;
            var h = lines.Height;
            if (w <= width + 0.5f && h <= height + 0.5f) break;
            var factor = Math.Min(w > 0 ? width / w : 1, h > 0 ? height / h : 1);
            var next = Math.Max(MinPixelSize, Math.Min(pixelSize - 1, (int)MathF.Floor(pixelSize * factor)));
            if (next == pixelSize) break;
            pixelSize = next;
            lines = Plain(fonts, text, pixelSize);
        }
        return lines;
    }

    private static TextLines Plain(FontSystem fonts, string text, int pixelSize)
    {
        var font = fonts.GetFont(pixelSize);
        var list = new List<(string, float)>();
        foreach (var line in text.Replace("\r\n", "\n").Split('\n'))
            list.Add((line, Measure(font, line)));
        return new TextLines(pixelSize, font.LineHeight, list);
    }

    public static float Measure(SpriteFontBase font, string s) => s.Length == 0 ? 0 : font.MeasureString(s).X;

    public static bool BreaksAnywhere(char c) =>
        c is >= '\u2E80' and <= '\u9FFF'      // CJK radicals, kana, ideographs
          or >= '\uAC00' and <= '\uD7AF'      // Hangul syllables
          or >= '\uF900' and <= '\uFAFF'      // compatibility ideographs
          or >= '\uFF00' and <= '\uFFEF'      // full-width forms
          or >= '\u1100' and <= '\u11FF';     // Hangul jamo

    /// <summary>Breaks a line into pieces that may not be split further: words, spaces, single CJK characters.</summary>
    internal static IEnumerable<string> Tokens(string line)
    {
        var sb = new StringBuilder();
        var inSpace = false;
        foreach (var c in line)
        {
            if (BreaksAnywhere(c))
            {
                if (sb.Length > 0) { yield return sb.ToString(); sb.Clear(); }
                yield return c.ToString();
                inSpace = false;
                continue;
            }
            var space = c == ' ';
            if (sb.Length > 0 && space != inSpace) { yield return sb.ToString(); sb.Clear(); }
            sb.Append(c);
            inSpace = space;
        }
        if (sb.Length > 0) yield return sb.ToString();
    }

    private static TextLines Wrapped(FontSystem fonts, string text, int pixelSize, float width, WrapMemo? memo)
    {
        var font = fonts.GetFont(pixelSize);
        var list = new List<(string, float)>();
        memo?.Begin(font, width);
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (memo != null && memo.Known(paragraph, list)) continue;
            var start = list.Count;
            Wrap(font, paragraph, width, list);
            memo?.Keep(paragraph, list, start);
        }
        memo?.End();
        return new TextLines(pixelSize, font.LineHeight, list);
    }

    private static void Wrap(SpriteFontBase font, string paragraph, float width, List<(string, float)> list)
    {
        var current = new StringBuilder();
        foreach (var token in Tokens(paragraph))
        {
            var candidate = current + token;
            if (Measure(font, candidate.TrimEnd()) <= width || current.Length == 0 && token.Trim().Length == 0)
            {
                current.Append(token);
                continue;
            }
            if (current.ToString().Trim().Length > 0)
            {
                var done = current.ToString().TrimEnd();
                list.Add((done, Measure(font, done)));
                current.Clear();
            }
            if (token.Trim().Length == 0) continue; // a space at a break is dropped
            if (Measure(font, token) <= width) { current.Append(token); continue; }
            // A word longer than the line: split it by characters.
            foreach (var c in token)
            {
                if (current.Length > 0 && Measure(font, current.ToString() + c) > width)
                {
                    var done = current.ToString();
                    list.Add((done, Measure(font, done)));
                    current.Clear();
                }
                current.Append(c);
            }
        }
        var last = current.ToString().TrimEnd();
        list.Add((last, Measure(font, last)));
    }
}

/// <summary>
/// The wrapped lines of each paragraph of a label's last layout, so that a long text growing by a
/// paragraph (a chat) lays out only the new one. Kept per label; forgets what the text no longer holds.
/// </summary>
public sealed class WrapMemo
{
    private SpriteFontBase? font;
    private float width;
    private Dictionary<string, (string, float)[]> last = new(StringComparer.Ordinal), next = new(StringComparer.Ordinal);

    internal void Begin(SpriteFontBase f, float w)
    {
        if (ReferenceEquals(font, f) && width == w) return;
        font = f;
        width = w;
        last.Clear();
    }

    internal bool Known(string paragraph, List<(string, float)> into)
    {
        if (!last.TryGetValue(paragraph, out var lines) && !next.TryGetValue(paragraph, out lines)) return false;
        into.AddRange(lines);
        next[paragraph] = lines;
        return true;
    }

    internal void Keep(string paragraph, List<(string, float)> lines, int from) => next[paragraph] = [.. lines.Skip(from)];

    internal void End()
    {
        (last, next) = (next, last);
        next.Clear();
    }
}
