using System.Net.WebSockets;
using System.Text;
using Velmora.Server.Chat;
using Velmora.Protocol;

namespace Velmora.Server.Testing;

/// <summary>The chat hub spoken to by hand (JSON protocol over a WebSocket), to send what no .NET client would:
/// text that is not valid UTF-16, for instance.</summary>
public sealed class RawChat : IAsyncDisposable
{
    private const char Separator = '\u001e';
    private readonly ClientWebSocket socket = new();
    private int nextId;

    public static async Task<RawChat> ConnectAsync(string baseUrl)
    {
        var raw = new RawChat();
        await raw.socket.ConnectAsync(new Uri(baseUrl.Replace("http://", "ws://", StringComparison.Ordinal) + Routes.Chat), CancellationToken.None);
        await raw.Send("""{"protocol":"json","version":1}""");
        await raw.Receive(_ => true);
        return raw;
    }

    /// <summary>The frames that came before the last completion, in the order they came.</summary>
    public List<string> Before { get; } = [];

    /// <summary>Calls a hub method with arguments given as JSON text; the completion frame as JSON text.</summary>
    public async Task<string> Invoke(string target, params string[] jsonArguments)
    {
        Before.Clear();
        var id = (++nextId).ToString(System.Globalization.CultureInfo.InvariantCulture);
        await Send($$"""{"type":1,"invocationId":"{{id}}","target":"{{target}}","arguments":[{{string.Join(",", jsonArguments)}}]}""");
        return await Receive(f => f.Contains("\"type\":3", StringComparison.Ordinal) && f.Contains($"\"invocationId\":\"{id}\"", StringComparison.Ordinal));
    }

    private Task Send(string frame) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(frame + Separator), WebSocketMessageType.Text, true, CancellationToken.None);

    private readonly StringBuilder received = new();

    private async Task<string> Receive(Func<string, bool> wanted)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var buffer = new byte[16 * 1024];
        while (true)
        {
            var text = received.ToString();
            int end;
            while ((end = text.IndexOf(Separator, StringComparison.Ordinal)) >= 0)
            {
                var frame = text[..end];
                text = text[(end + 1)..];
                received.Clear().Append(text);
                if (wanted(frame)) return frame;
                Before.Add(frame);
            }
            var r = await socket.ReceiveAsync(buffer, timeout.Token);
            if (r.MessageType == WebSocketMessageType.Close) throw new InvalidOperationException("The hub closed the connection.");
            received.Append(Encoding.UTF8.GetString(buffer, 0, r.Count));
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (socket.State == WebSocketState.Open)
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
        socket.Dispose();
    }
}
