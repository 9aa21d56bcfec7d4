using System.Text;

namespace Velmora.Server.Chat;

/// <summary>What the chat accepts. The game knows the same limits and refusal codes.</summary>
public static class ChatRules
{
    public const string Path = "/velmora/chat";
    public const string General = "general";
    public static readonly IReadOnlySet<string> Channels = new HashSet<string>(StringComparer.Ordinal) { General };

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

/// <summary>Why the chat refused a call; the game shows each as a short line.</summary>
public static class ChatRefusal
{
    /// <summary>The connection has not said who it is yet.</summary>
    public const string NotConnected = "not-connected";
    /// <summary>The application id is not this server's chat, or the version is missing.</summary>
    public const string App = "app";
    /// <summary>The user name is empty, longer than <see cref="ChatRules.MaxName"/>, or not the one given first.</summary>
    public const string Name = "name";
    public const string UnknownChannel = "channel";
    public const string Empty = "empty";
    public const string TooLong = "too-long";
    public const string TooFast = "too-fast";
}
