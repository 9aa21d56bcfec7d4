using System.Net.Http;
using System.Text;

namespace Velmora.Game.Platform;

/// <summary>
/// The real HTTP client. Transfers run in the background; completions are posted to a queue
/// that <see cref="Pump"/> drains on the main thread, so replies are handled in arrival order.
/// Form POSTs to the same URL go out one after another in the order they were made, so the
/// backend can never apply an older upload after a newer one.
/// </summary>
public sealed class NetHttp : IHttp, IDisposable
{
    private readonly HttpClient client;
    private readonly MainThreadQueue completions = new();
    private readonly Dictionary<string, Task> lanes = new(StringComparer.Ordinal);
    private readonly Action<string> openUrl;

    public NetHttp(Action<string>? openUrl = null, TimeSpan? timeout = null)
    {
        client = new HttpClient { Timeout = timeout ?? TimeSpan.FromSeconds(30) };
        this.openUrl = openUrl ?? (_ => { });
    }

    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        var request = new HttpRequest("POST", url, fields);
        var body = Encode(fields);
        lock (lanes)
        {
            var previous = lanes.TryGetValue(url, out var p) ? p : Task.CompletedTask;
            var next = previous.ContinueWith(_ => Transfer(request, () =>
            {
                var content = new ByteArrayContent(body);
                content.Headers.ContentType = new("application/x-www-form-urlencoded") { CharSet = "utf-8" };
                return new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
            }), TaskScheduler.Default).Unwrap();
            lanes[url] = next;
        }
        return request;
    }

    public HttpRequest GetText(string url) => Get(url);
    public HttpRequest GetPicture(string url) => Get(url);

    private HttpRequest Get(string url)
    {
        var request = new HttpRequest("GET", url);
        _ = Transfer(request, () => new HttpRequestMessage(HttpMethod.Get, url));
        return request;
    }

    public void OpenUrl(string url) => openUrl(url);

    public void Pump() => completions.Drain();

    /// <summary>The form body: fields in order, UTF-8, percent-encoded.</summary>
    public static byte[] Encode(IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in fields)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(Uri.EscapeDataString(k)).Append('=').Append(Uri.EscapeDataString(v));
        }
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    private async Task Transfer(HttpRequest request, Func<HttpRequestMessage> make)
    {
        long status = 0;
        byte[] body = [];
        string? error = null;
        try
        {
            if (!Uri.TryCreate(request.Url, UriKind.Absolute, out _)) throw new HttpRequestException("Malformed URL");
            using var message = make();
            using var response = await client.SendAsync(message).ConfigureAwait(false);
            status = (long)response.StatusCode;
            body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) error = $"HTTP/1.1 {status} {response.ReasonPhrase}";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            error = e is TaskCanceledException ? "Request timeout" : e.Message;
        }
        completions.Post(() => request.Complete(status, body, error));
    }

    public void Dispose() => client.Dispose();
}
