using System.Diagnostics;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Velmora.Protocol;
using Velmora.Server.Storage;

namespace Velmora.Server;

/// <summary>
/// A restarted server meets every player at once. Before it says it is ready it runs its hot paths for a moment,
/// so those players meet compiled code and open database connections instead of a slow first ten seconds.
/// Nothing a player can see is stored: uploads without an account id are checked and dropped, and the storage
/// pass removes what it wrote.
/// </summary>
internal static class WarmUp
{
    private const int StoreRounds = 30;
    private const int HttpRounds = 60;
    private const int Parallel = 8;
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(5);

    /// <summary>Marks the warm-up's own requests, so neither the request log nor the metrics show traffic no player
    /// sent. A fresh secret each run: nobody outside can hide a request behind it.</summary>
    private const string Header = "X-Velmora-Warm-Up";
    private static readonly string Secret = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));

    public static bool IsOwn(HttpContext ctx) => ctx.Request.Headers[Header] == Secret;

    /// <summary>Leaves the warm-up's requests out of the HTTP metrics.</summary>
    public static void Hide(WebApplication app) => app.Use((ctx, next) =>
    {
        if (IsOwn(ctx) && ctx.Features.Get<IHttpMetricsTagsFeature>() is { } metrics) metrics.MetricsDisabled = true;
        return next(ctx);
    });

    public static async Task RunAsync(WebApplication app)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Velmora.Server");
        var watch = Stopwatch.StartNew();
        var record = Record();
        try
        {
            await app.Services.GetRequiredService<IBackendStore>().WarmUpAsync(record, StoreRounds);
            using var client = new HttpClient { BaseAddress = new Uri(Loopback(BackendHost.ListeningUrl(app))) };
            client.DefaultRequestHeaders.Add(Header, Secret);
            var upload = Encoding.UTF8.GetBytes($"Id=&SaveFile={Uri.EscapeDataString(record)}&LastSeen=&Coins=0");
            (string Path, byte[]? Form)[] requests =
            [
                (Routes.Upload, upload),
                (Routes.Login, "Id=warm-up&SaveFile="u8.ToArray()),
                (Routes.Register, []),
                (Routes.Version, []),
                (Routes.Promo, "Promo=4&Idpromo=1"u8.ToArray()),
                (Routes.Promo, "Promo=x&Idpromo=1"u8.ToArray()),
                (Routes.Time, null),
                (Routes.Day, null),
                (Routes.DailyMoney, null),
                (Routes.DailyCase, null),
                (Routes.Maintenance, null),
                (Routes.BannerNumber, null),
                (Routes.BannerLink, null),
            ];
            for (var round = 0; round < HttpRounds && watch.Elapsed < Budget; round++)
                await Task.WhenAll(Enumerable.Range(0, Parallel).SelectMany(_ => requests).Select(r => Send(client, r.Path, r.Form)));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Data.Common.DbException)
        {
            // A server that cannot warm up still serves; it is only slower at first.
            log.LogWarning("Warm-up stopped early: {Message}", e.Message);
        }
        log.LogInformation("Warmed up in {Seconds:F1} s", watch.Elapsed.TotalSeconds);
    }

    private static async Task Send(HttpClient client, string path, byte[]? form)
    {
        if (form == null)
        {
            using var _ = await client.GetAsync(path);
            return;
        }
        using var content = new ByteArrayContent(form);
        content.Headers.ContentType = new("application/x-www-form-urlencoded");
        using var reply = await client.PostAsync(path, content);
    }

    /// <summary>A server listening on every address is reached on the loopback one.</summary>
    private static string Loopback(string url) => url.Replace("://0.0.0.0", "://127.0.0.1", StringComparison.Ordinal)
        .Replace("://[::]", "://[::1]", StringComparison.Ordinal);

    /// <summary>About 50 KB of JSON shaped like a player record.</summary>
    private static string Record()
    {
        var sb = new StringBuilder("{\"Coins\":0,\"weapons\":[");
        for (var i = 0; sb.Length < 50_000; i++)
            sb.Append(i == 0 ? "" : ",").Append("{\"SpriteName\":\"warm_").Append(i).Append("\",\"type\":\"purple\",\"stattrack\":false,\"knifeID\":").Append(i).Append('}');
        return sb.Append("]}").ToString();
    }
}
