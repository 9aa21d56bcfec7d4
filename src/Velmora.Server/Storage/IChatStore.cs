using Velmora.Protocol;

namespace Velmora.Server.Storage;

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
