using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Velmora.Server.Operations;

/// <summary>
/// With JSON logs, one line per request: method, route, status, time, and the account as a keyed hash, so an operator
/// can follow one account through the log without the log ever holding its id (or anything of its record).
/// </summary>
internal static class RequestLog
{
    /// <summary>Where an endpoint leaves the account id it was asked about, for the line of its request.</summary>
    public static readonly object AccountItem = new();

    public static void Use(WebApplication app, byte[] key)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Velmora.Server.Requests");
        app.Use(async (ctx, next) =>
        {
            if (WarmUp.IsOwn(ctx))
            {
                await next(ctx);
                return;
            }
            var started = Stopwatch.GetTimestamp();
            try { await next(ctx); }
            finally
            {
                var route = (ctx.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(none)";
                var account = ctx.Items[AccountItem] is string { Length: > 0 } id ? Hash(key, id) : "";
                log.LogInformation("{Method} {Route} {Status} {Milliseconds} {Account}", ctx.Request.Method, route,
                    ctx.Response.StatusCode, Math.Round(Stopwatch.GetElapsedTime(started).TotalMilliseconds, 2), account);
            }
        });
    }

    /// <summary>The first 16 hex digits of HMAC-SHA256 under the store's own key: the same account always gives the same
    /// text, and nobody without the key can try ids against it.</summary>
    public static string Hash(byte[] key, string account) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(account)))[..16];
}
