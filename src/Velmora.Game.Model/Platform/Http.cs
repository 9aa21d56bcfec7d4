using System.Collections.Concurrent;

namespace Velmora.Game.Platform;

/// <summary>
/// One HTTP transfer. It completes on the main thread: <see cref="IsDone"/>, then either
/// <see cref="Text"/>/<see cref="Bytes"/> or <see cref="Error"/> (a failed transfer or an error status).
/// </summary>
public sealed class HttpRequest : IPending
{
    public HttpRequest(string method, string url, IReadOnlyList<KeyValuePair<string, string>>? fields = null)
    {
        Method = method;
        Url = url;
        Fields = fields ?? [];
    }

    public string Method { get; }
    public string Url { get; }
    public IReadOnlyList<KeyValuePair<string, string>> Fields { get; }
    public bool IsDone { get; private set; }
    public string Text { get; private set; } = "";
    public byte[] Bytes { get; private set; } = [];
    public string? Error { get; private set; }
    public long StatusCode { get; private set; }

    public string? Field(string name) => Fields.FirstOrDefault(f => f.Key == name).Value;

    /// <summary>Completes the request. Call on the main thread only; <paramref name="text"/> is the body
    /// already decoded as UTF-8 (decoded here when not given).</summary>
    public void Complete(long status, byte[] body, string? error, string? text = null)
    {
        if (IsDone) return;
        StatusCode = status;
        Bytes = body;
        Text = text ?? System.Text.Encoding.UTF8.GetString(body);
        Error = error;
        IsDone = true;
    }

    public override string ToString() => $"{Method} {Url}";
}

public interface IHttp
{
    /// <summary>A form POST; the fields go out in order as application/x-www-form-urlencoded UTF-8.</summary>
    HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields);
    HttpRequest GetText(string url);
    HttpRequest GetPicture(string url);
    void OpenUrl(string url);
    /// <summary>Hands finished transfers to the main thread, in arrival order. Called once per frame.</summary>
    void Pump();
}

/// <summary>The queue through which background transfers complete on the main thread.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();
    public void Post(Action action) => queue.Enqueue(action);
    public void Drain()
    {
        while (queue.TryDequeue(out var a)) a();
    }
}

public static class Form
{
    public static IReadOnlyList<KeyValuePair<string, string>> Of(params (string Key, string Value)[] fields) =>
        [.. fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))];
}
