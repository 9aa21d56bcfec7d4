namespace Velmora.Server.Storage;

/// <summary>One stored chat message; <see cref="Id"/> grows with every message of the server's storage.</summary>
public sealed record ChatMessage(long Id, string Sender, string Text, long Sent);

/// <summary>The chat's stored messages, in the same storage and through the same durable writer as the records,
/// ahead of the records waiting there.</summary>
public interface IChatStore
{
    /// <summary>Stores a message; the task completes once the commit is durable.</summary>
    Task<ChatMessage> AddChatMessageAsync(string channel, string sender, string text);

    /// <summary>The last <paramref name="count"/> messages of a channel, oldest first.</summary>
    Task<IReadOnlyList<ChatMessage>> GetChatHistoryAsync(string channel, int count);

    /// <summary>Deletes every stored message of a channel; the number deleted.</summary>
    Task<int> ClearChatAsync(string channel);
}
