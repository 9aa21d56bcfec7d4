using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Velmora.Protocol;
using Velmora.Server.Chat;
using Velmora.Server.Storage;

namespace Velmora.Server.Operations;

/// <summary>
/// GET /healthz: the process answers (200). GET /readyz: it can take players (200, else 503): the storage answers a
/// query, the writer is not stuck on one transaction, the chat's Redis link is up when one is configured, and the store's
/// disk has room (and no write was refused for want of it in the last 30 s). The reply is one JSON object naming each check.
/// </summary>
internal static class Health
{
    private static readonly TimeSpan CheckTimeout = TimeSpan.FromSeconds(3);
    /// <summary>A write refused for want of space keeps the server not ready this long after.</summary>
    private static readonly TimeSpan FullDiskRemembered = TimeSpan.FromSeconds(30);

    public static void Map(WebApplication app, BackendOptions options)
    {
        app.MapGet(Routes.Alive, () => Results.Text("ok"));
        app.MapGet(Routes.Ready, async (HttpContext ctx) =>
        {
            var store = ctx.RequestServices.GetRequiredService<IBackendStore>();
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted);
            timeout.CancelAfter(CheckTimeout);
            var ready = true;
            using var body = new MemoryStream();
            using (var json = new Utf8JsonWriter(body))
            {
                json.WriteStartObject();
                void Check(string name, string? failure)
                {
                    ready &= failure == null;
                    json.WriteString(name, failure ?? "ok");
                }

                Check("storage", await Failure(() => store.PingAsync(timeout.Token)));
                var busy = store.WriterBusyFor;
                Check("writer", busy > options.WriterStallLimit ? $"stalled: one transaction for {busy.TotalSeconds:F0} s" : null);
                json.WriteNumber("queued", store.WriterQueueDepth);
                if (ctx.RequestServices.GetRequiredService<ChatRelay>().RedisConnected is { } redis) Check("redis", redis ? null : "not connected");

                StorageSpace? space = null;
                var measured = await Failure(async () => space = await store.MeasureSpaceAsync(timeout.Token));
                var refused = ctx.RequestServices.GetRequiredService<ServerMetrics>().StorageFullWithin(FullDiskRemembered);
                if (refused is { } ago) Check("disk", $"full: a write was refused for want of space {ago.TotalSeconds:F0} s ago");
                else if (space?.FreeBytes is { } free)
                    Check("disk", free < options.MinFreeDiskBytes ? $"{free / 1048576} MB free, less than the {options.MinFreeDiskBytes / 1048576} MB asked for" : null);
                else json.WriteString("disk", measured ?? "not visible from here");
                if (space?.FreeBytes is { } freeBytes) json.WriteNumber("free_bytes", freeBytes);
                if (space != null) json.WriteNumber("store_bytes", space.SizeBytes);
                json.WriteBoolean("ready", ready);
                json.WriteEndObject();
            }
            return Results.Text(Encoding.UTF8.GetString(body.ToArray()), "application/json; charset=utf-8", Encoding.UTF8,
                ready ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
        });
    }

    /// <summary>Null when the check passed, else why not.</summary>
    private static async Task<string?> Failure(Func<Task> check)
    {
        try
        {
            await check();
            return null;
        }
        catch (OperationCanceledException) { return $"no answer within {CheckTimeout.TotalSeconds:F0} s"; }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or TimeoutException or InvalidOperationException)
        {
            return e.Message;
        }
    }
}
