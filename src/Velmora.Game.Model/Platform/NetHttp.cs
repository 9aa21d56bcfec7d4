using System.Buffers;
using System.IO.Compression;
using System.Net.Http;
using System.Text;

namespace Velmora.Game.Platform;

/// <summary>
/// The real HTTP client. Transfers run in the background; completions are posted to a queue
/// that <see cref="Pump"/> drains on the main thread, so replies are handled in arrival order.
/// Form POSTs to the same URL go out one after another in the order they were made, so the
/// backend can never apply an older upload after a newer one. Forms are encoded (and large ones
/// gzip-compressed) on a worker thread, and reply texts are decoded there too.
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
        // A 16 MB record takes tens of milliseconds to encode and pack: that happens on a worker,
        // from the field texts as they are now (strings do not change), while the lane keeps the order.
        var packing = Task.Run(() => Pack(fields));
        lock (lanes)
        {
            var previous = lanes.TryGetValue(url, out var p) ? p : Task.CompletedTask;
            lanes[url] = Send(previous, packing, request);
        }
        return request;
    }

    private async Task Send(Task previous, Task<(byte[] Body, bool Gzip)> packing, HttpRequest request)
    {
        var (body, gzip) = await packing.ConfigureAwait(false);
        await previous.ConfigureAwait(false);
        await Transfer(request, () =>
        {
            var content = new ByteArrayContent(body);
            content.Headers.ContentType = new("application/x-www-form-urlencoded") { CharSet = "utf-8" };
            if (gzip) content.Headers.ContentEncoding.Add("gzip");
            return new HttpRequestMessage(HttpMethod.Post, request.Url) { Content = content };
        }).ConfigureAwait(false);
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

    /// <summary>Completes once every form POST made so far has had its answer (or its error).</summary>
    public Task Settled()
    {
        lock (lanes) return Task.WhenAll(lanes.Values);
    }

    public void Pump() => completions.Drain();

    /// <summary>Forms with this many characters or more go gzip-compressed; smaller ones are not worth it.</summary>
    public const int GzipFrom = 16 * 1024;

    /// <summary>The body as it goes on the wire: the encoded form, gzip-compressed when it is large.</summary>
    public static (byte[] Body, bool Gzip) Pack(IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        long chars = 0;
        foreach (var (k, v) in fields) chars += k.Length + v.Length;
        var gzip = chars >= GzipFrom;
        using var output = new MemoryStream();
        if (gzip)
        {
            using var packer = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true);
            WriteForm(fields, packer);
        }
        else WriteForm(fields, output);
        return (output.ToArray(), gzip);
    }

    /// <summary>The form body: fields in order, UTF-8, percent-encoded as <see cref="Uri.EscapeDataString(string)"/> does.</summary>
    public static byte[] Encode(IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        using var output = new MemoryStream();
        WriteForm(fields, output);
        return output.ToArray();
    }

    private const int ChunkChars = 8192;
    private static readonly UTF8Encoding Utf8 = new(false);

    private static void WriteForm(IReadOnlyList<KeyValuePair<string, string>> fields, Stream output)
    {
        var utf8 = ArrayPool<byte>.Shared.Rent(3 * ChunkChars + 4);
        var escaped = ArrayPool<byte>.Shared.Rent(3 * (3 * ChunkChars + 4));
        try
        {
            var encoder = Utf8.GetEncoder();
            for (var i = 0; i < fields.Count; i++)
            {
                if (i > 0) output.WriteByte((byte)'&');
                Escape(fields[i].Key, encoder, utf8, escaped, output);
                output.WriteByte((byte)'=');
                Escape(fields[i].Value, encoder, utf8, escaped, output);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(utf8);
            ArrayPool<byte>.Shared.Return(escaped);
        }
    }

    /// <summary>Writes the text as UTF-8 with every byte outside A-Z a-z 0-9 - . _ ~ percent-escaped.</summary>
    private static void Escape(string text, Encoder encoder, byte[] utf8, byte[] escaped, Stream output)
    {
        for (var at = 0; at < text.Length; at += ChunkChars)
        {
            var n = Math.Min(ChunkChars, text.Length - at);
            var count = encoder.GetBytes(text.AsSpan(at, n), utf8, flush: at + n == text.Length);
            var w = 0;
            for (var i = 0; i < count; i++)
            {
                var b = utf8[i];
                if (b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9'
                    or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~')
                    escaped[w++] = b;
                else
                {
                    escaped[w++] = (byte)'%';
                    escaped[w++] = (byte)"0123456789ABCDEF"[b >> 4];
                    escaped[w++] = (byte)"0123456789ABCDEF"[b & 15];
                }
            }
            output.Write(escaped, 0, w);
        }
    }

    private async Task Transfer(HttpRequest request, Func<HttpRequestMessage> make)
    {
        long status = 0;
        byte[] body = [];
        string? error = null;
        string text = "";
        try
        {
            if (!Uri.TryCreate(request.Url, UriKind.Absolute, out _)) throw new HttpRequestException("Malformed URL");
            using var message = make();
            using var response = await client.SendAsync(message).ConfigureAwait(false);
            status = (long)response.StatusCode;
            body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) error = $"HTTP/1.1 {status} {response.ReasonPhrase}";
            // A restored record can be megabytes: decode it here, not on the main thread.
            text = Utf8.GetString(body);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            error = e is TaskCanceledException ? "Request timeout" : e.Message;
        }
        completions.Post(() => request.Complete(status, body, error, text));
    }

    public void Dispose() => client.Dispose();
}
