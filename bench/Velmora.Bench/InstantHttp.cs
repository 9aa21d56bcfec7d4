using Velmora.Game.Platform;

namespace Velmora.Bench;

/// <summary>Every request answered "ok" at once, so the uploads of a measured save never pile up between iterations.</summary>
internal sealed class InstantHttp : IHttp
{
    private static HttpRequest Done(HttpRequest r) { r.Complete(200, "ok"u8.ToArray(), null); return r; }
    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) => Done(new HttpRequest("POST", url, fields));
    public HttpRequest GetText(string url) => Done(new HttpRequest("GET", url));
    public HttpRequest GetPicture(string url) => Done(new HttpRequest("GET", url));
    public void OpenUrl(string url) { }
    public void Pump() { }
}
