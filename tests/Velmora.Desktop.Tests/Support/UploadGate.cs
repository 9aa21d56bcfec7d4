using System.Net;
using Velmora.Server.Testing;

namespace Velmora.Desktop.Tests.Support;

/// <summary>
/// Stands between the game and its backend and decides what becomes of uploads: passed on, held before
/// the backend (it never sees them: a slow or lost connection), or passed on with the answer held back
/// (stored, never acknowledged). Everything else passes; with the backend gone a request fails.
/// </summary>
public sealed class UploadGate : IDisposable
{
    public enum Mode { Pass, HoldBefore, HoldAnswer }

    private readonly HttpListener listener = new();
    private readonly HttpClient client = new();
    private readonly CancellationTokenSource stop = new();
    private readonly string backend;
    private int held;

    public UploadGate(string backend)
    {
        this.backend = backend.TrimEnd('/');
        Url = ServerProcess.FreeUrl();
        listener.Prefixes.Add(Url + "/");
        listener.Start();
        _ = Task.Run(Loop);
    }

    public string Url { get; }
    public volatile Mode Uploads;
    /// <summary>Uploads held so far.</summary>
    public int Held => Volatile.Read(ref held);

    private async Task Loop()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Handle(context));
        }
    }

    private async Task Handle(HttpListenerContext context)
    {
        try
        {
            var mode = context.Request.Url!.AbsolutePath.EndsWith("/getdata.php", StringComparison.Ordinal) ? Uploads : Mode.Pass;
            using var body = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(body);
            if (mode == Mode.HoldBefore) await Hold();
            using var request = new HttpRequestMessage(new HttpMethod(context.Request.HttpMethod), backend + context.Request.Url.PathAndQuery);
            if (context.Request.HttpMethod == "POST")
            {
                request.Content = new ByteArrayContent(body.ToArray());
                foreach (var header in new[] { "Content-Type", "Content-Encoding" })
                    if (context.Request.Headers[header] is { } value) request.Content.Headers.TryAddWithoutValidation(header, value);
            }
            using var reply = await client.SendAsync(request, stop.Token);
            var bytes = await reply.Content.ReadAsByteArrayAsync(stop.Token);
            if (mode == Mode.HoldAnswer) await Hold();
            context.Response.StatusCode = (int)reply.StatusCode;
            context.Response.ContentType = reply.Content.Headers.ContentType?.ToString();
            await context.Response.OutputStream.WriteAsync(bytes, stop.Token);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or HttpListenerException)
        {
            // The backend is gone (or the gate closes): the game sees a failed request, as behind any gateway.
            try
            {
                context.Response.StatusCode = 502;
                context.Response.Close();
            }
            catch (Exception closing) when (closing is ObjectDisposedException or InvalidOperationException or HttpListenerException) { }
        }
    }

    private Task Hold()
    {
        Interlocked.Increment(ref held);
        return Task.Delay(Timeout.Infinite, stop.Token);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
        client.Dispose();
    }
}
