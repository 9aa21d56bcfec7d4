using Velmora.Protocol;

namespace Velmora.Server.Storage;

/// <summary>Who speaks: the account (known to the server only), its public key and the name its record gives.</summary>
public sealed record ChatSpeaker(string Account, string Key, string Name)
{
    public string Tag => Chat.ChatTags.TagOf(Key);
    public string Shown => Name + "#" + Tag;
}

/// <summary>A report of a line: a copy of the line as it was, who sent it, who reported it and when.</summary>
public sealed record ChatReport(long Id, long MessageId, string Sender, string SenderAccount, string Text, long Sent,
    string Reporter, string ReporterAccount, long Reported);

/// <summary>The chat's stored messages, in the same storage and through the same durable writer as the records,
/// ahead of the records waiting there.</summary>
public interface IChatStore
{
    /// <summary>Stores a message; the task completes once the commit is durable.</summary>
    Task<ChatMessage> AddChatMessageAsync(string channel, ChatSpeaker from, string text);

    /// <summary>The last <paramref name="count"/> messages of a channel, oldest first.</summary>
    Task<IReadOnlyList<ChatMessage>> GetChatHistoryAsync(string channel, int count);

    /// <summary>Deletes every stored message of a channel; the number deleted.</summary>
    Task<int> ClearChatAsync(string channel);

    /// <summary>The secret the public keys and tags are made with: made once, shared by every server on the storage.</summary>
    Task<byte[]> GetChatSecretAsync();

    /// <summary>The display name the account's record holds (the chosen name, else the signed-in one, else ""); null
    /// when there is no such account.</summary>
    Task<string?> GetChatNameAsync(string account);

    /// <summary>Remembers the name an account chats under, so private messages can find it by name.</summary>
    Task NoteChatSpeakerAsync(ChatSpeaker speaker);

    /// <summary>The public keys and names of the accounts chatting under a name (compared without case).</summary>
    Task<IReadOnlyList<(string Key, string Name)>> FindChatSpeakersAsync(string name);

    /// <summary>Deletes one message and notes the deletion for every server to pass on. False when there was none.</summary>
    Task<bool> DeleteChatMessageAsync(long id);

    /// <summary>Deletions noted after <paramref name="after"/>: (order number, message id), oldest first.</summary>
    Task<IReadOnlyList<(long Seq, long MessageId)>> GetChatRemovalsAsync(long after);

    /// <summary>Keeps a copy of a message with who reported it. False when the message does not exist (any more).</summary>
    Task<bool> ReportChatMessageAsync(long messageId, ChatSpeaker reporter);

    /// <summary>The newest <paramref name="count"/> reports, newest first.</summary>
    Task<IReadOnlyList<ChatReport>> GetChatReportsAsync(int count);

    /// <summary>Silences an account until the given time (Unix milliseconds); a time in the past lifts it.</summary>
    Task MuteChatAccountAsync(string account, long until);

    /// <summary>Accounts silenced beyond <paramref name="now"/>, with the time each is silenced until.</summary>
    Task<IReadOnlyDictionary<string, long>> GetChatMutesAsync(long now);
}
