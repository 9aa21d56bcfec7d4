using System.Globalization;
using System.Text;

namespace Velmora.Game.I18n;

/// <summary>
/// Words that agree with a count. In a text, <c>{0|item|items}</c> picks one of its forms by the number
/// filled into "{0}", by the rule of the text's language; the forms come in that language's order:
/// Russian one|few|many (1, 21 предмет; 2, 22 предмета; 5, 11, 25 предметов), French and Portuguese
/// one|other with 0 and 1 singular, English, German and Spanish one|other with 1 alone singular.
/// Chinese, Japanese and Korean count with counter words and have no forms.
/// </summary>
public static class Plurals
{
    /// <summary>How many forms a choice in <paramref name="language"/> must give (0: the language has none).</summary>
    public static int FormsIn(string language) => language switch
    {
        "Russian" => 3,
        "Chinese" or "Japanese" or "Korean" => 0,
        _ => 2,
    };

    /// <summary>Which of the language's forms agrees with <paramref name="n"/>.</summary>
    public static int FormFor(string language, long n)
    {
        n = Math.Abs(n);
        return language switch
        {
            "Russian" => (n % 10, n % 100) switch
            {
                (1, not 11) => 0,
                (>= 2 and <= 4, < 12 or > 14) => 1,
                _ => 2,
            },
            "French" or "Portuguese" => n <= 1 ? 0 : 1,
            _ => n == 1 ? 0 : 1,
        };
    }

    /// <summary>The text with every choice replaced by the form its count asks for; the "{0}" places are left for formatting.</summary>
    public static string Choose(string text, object[] args, string language)
    {
        if (!text.Contains('|', StringComparison.Ordinal)) return text;
        var sb = new StringBuilder(text.Length);
        var at = 0;
        foreach (var (start, end, index, forms) in Choices(text))
        {
            sb.Append(text, at, start - at);
            var n = index < args.Length && long.TryParse(Convert.ToString(args[index], CultureInfo.InvariantCulture),
                NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var count) ? count : 0;
            sb.Append(forms[Math.Min(FormFor(language, n), forms.Length - 1)]);
            at = end;
        }
        return sb.Append(text, at, text.Length - at).ToString();
    }

    /// <summary>Why the choices of a text do not fit its language, or null when they do.</summary>
    public static string? Check(string text, string language)
    {
        foreach (var (_, _, index, forms) in Choices(text))
        {
            if (forms.Length != FormsIn(language))
                return $"{{{index}|…}} gives {forms.Length} forms, {language} has {FormsIn(language)}";
        }
        return null;
    }

    /// <summary>Each "{N|form|form…}" of the text: where it starts and ends, its argument and its forms.</summary>
    private static IEnumerable<(int Start, int End, int Index, string[] Forms)> Choices(string text)
    {
        for (var open = text.IndexOf('{', StringComparison.Ordinal); open >= 0; open = text.IndexOf('{', open + 1))
        {
            var close = text.IndexOf('}', open);
            if (close < 0) yield break;
            var inner = text.AsSpan(open + 1, close - open - 1);
            var bar = inner.IndexOf('|');
            if (bar <= 0 || !int.TryParse(inner[..bar], NumberStyles.None, CultureInfo.InvariantCulture, out var index)) continue;
            yield return (open, close + 1, index, inner[(bar + 1)..].ToString().Split('|'));
            open = close;
        }
    }
}
