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

/// <summary>Why the chat refused a call; the game shows each as a short line.</summary>
public static class ChatRefusal
{
    /// <summary>The connection has not said who it is yet.</summary>
    public const string NotConnected = "not-connected";
    /// <summary>The application id is not this server's chat, or the version is missing.</summary>
    public const string App = "app";
    /// <summary>The account id is missing, or no such account is stored.</summary>
    public const string Account = "account";
    public const string UnknownChannel = "channel";
    public const string Empty = "empty";
    public const string TooLong = "too-long";
    public const string TooFast = "too-fast";
    /// <summary>The text holds half of a character (a lone UTF-16 surrogate).</summary>
    public const string BadText = "bad-text";
    /// <summary>A private message names nobody who chats here.</summary>
    public const string NoSuchPlayer = "no-such-player";
    /// <summary>A private message names a name several players chat under: the tag tells them apart.</summary>
    public const string Ambiguous = "ambiguous";
    /// <summary>The operator has silenced the account for a while.</summary>
    public const string Muted = "muted";
    /// <summary>The line reported is no longer there.</summary>
    public const string Gone = "gone";
}

/// <summary>What the server sends a connection on its own.</summary>
public static class ChatEvents
{
    /// <summary>A message of a subscribed channel (channel, a stored message).</summary>
    public const string Message = "Message";
    /// <summary>A private message.</summary>
    public const string Private = "Private";
    /// <summary>Someone joined a channel (channel, notice); never stored.</summary>
    public const string Notice = "Notice";
    /// <summary>The operator deleted a message (its id).</summary>
    public const string Deleted = "Deleted";
}
