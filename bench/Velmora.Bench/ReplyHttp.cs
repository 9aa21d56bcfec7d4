using Velmora.Game.Platform;
using Velmora.Protocol;

namespace Velmora.Bench;

/// <summary>Answers the restore with the record, everything else with "ok", at once.</summary>
internal sealed class ReplyHttp(Func<string> record) : IHttp
{
    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        var r = new HttpRequest("POST", url, fields);
        var text = url.EndsWith(Routes.Login, StringComparison.Ordinal) ? record() : "ok";
        r.Complete(200, [], null, text);
        return r;
    }

    public HttpRequest GetText(string url) { var r = new HttpRequest("GET", url); r.Complete(200, "ok"u8.ToArray(), null); return r; }
    public HttpRequest GetPicture(string url) => GetText(url);
    public void OpenUrl(string url) { }
    public void Pump() { }
}
