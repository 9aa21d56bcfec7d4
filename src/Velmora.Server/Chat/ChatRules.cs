using System.Text;
using Velmora.Protocol;

namespace Velmora.Server.Chat;

/// <summary>What the chat accepts.</summary>
public static class ChatRules
{
    public static readonly IReadOnlySet<string> Channels = new HashSet<string>(StringComparer.Ordinal) { ChatHubApi.General };

    public const int MaxHistory = 50;
    /// <summary>A longer name from a record is cut to this many characters.</summary>
    public const int MaxName = 32;
    /// <summary>Shown for an account whose record names nobody.</summary>
    public const string NoName = "Player";
    public const int MaxAppField = 64;
    /// <summary>Longer than any account id the backend stores.</summary>
    public const int MaxAccount = 256;
    /// <summary>At most this many messages (public and private together) ...</summary>
    public const int BurstCount = 5;
    /// <summary>... in any window of this many milliseconds, per account.</summary>
    public const long BurstWindowMs = 5000;

    /// <summary>The text without control characters (line breaks included) and without surrounding white space.</summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length);
        foreach (var ch in text)
            if (!char.IsControl(ch)) sb.Append(ch);
        return sb.ToString().Trim();
    }

    /// <summary>The name to show for a record's name: cleaned, cut to <see cref="MaxName"/> characters, never empty.</summary>
    public static string ShownName(string? recorded)
    {
        var name = Clean(recorded);
        if (Length(name) > MaxName) name = string.Concat(name.EnumerateRunes().Take(MaxName).Select(r => r.ToString())).TrimEnd();
        return name.Length == 0 ? NoName : name;
    }

    /// <summary>Length in characters as a player counts them: a character outside the BMP is one, not two.</summary>
    public static int Length(string text)
    {
        var n = 0;
        foreach (var _ in text.EnumerateRunes()) n++;
        return n;
    }

    /// <summary>True when a surrogate stands without its partner: such text cannot be stored or sent on as it is.</summary>
    public static bool HasLoneSurrogate(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return true;
        }
        return false;
    }
}
