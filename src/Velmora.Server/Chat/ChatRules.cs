using System.Text;
using Velmora.Protocol;

namespace Velmora.Server.Chat;

/// <summary>What the chat accepts.</summary>
public static class ChatRules
{
    public static readonly IReadOnlySet<string> Channels = new HashSet<string>(StringComparer.Ordinal) { ChatHubApi.General };

    public const int MaxHistory = 50;
    public const int MaxLength = 300;
    public const int MaxName = 32;
    public const int MaxAppField = 64;
    /// <summary>At most this many messages (public and private together) ...</summary>
    public const int BurstCount = 5;
    /// <summary>... in any window of this many milliseconds, per connection.</summary>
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

    /// <summary>Length in characters as a player counts them: a character outside the BMP is one, not two.</summary>
    public static int Length(string text)
    {
        var n = 0;
        foreach (var _ in text.EnumerateRunes()) n++;
        return n;
    }
}
