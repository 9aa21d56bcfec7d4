using Velmora.Game.Platform;
using Velmora.Protocol;

namespace Velmora.Bench;

/// <summary>Answers the restore with the record (its bytes and their text, as the real client decodes them on a worker), everything else with "ok", at once.</summary>
internal sealed class ReplyHttp(Func<(byte[] Bytes, string Text)> record) : IHttp
{
    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        var r = new HttpRequest("POST", url, fields);
        var (bytes, text) = url.EndsWith(Routes.Login, StringComparison.Ordinal) ? record() : ("ok"u8.ToArray(), "ok");
        r.Complete(200, bytes, null, text);
        return r;
    }

    public HttpRequest GetText(string url) { var r = new HttpRequest("GET", url); r.Complete(200, "ok"u8.ToArray(), null); return r; }
    public HttpRequest GetPicture(string url) => GetText(url);
    public void OpenUrl(string url) { }
    public void Pump() { }
}
