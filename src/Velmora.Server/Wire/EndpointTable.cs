using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Velmora.Protocol;
using Velmora.Server.Chat;
using Velmora.Server.Storage;

namespace Velmora.Server.Wire;

/// <summary>Answers a form POST from its fields.</summary>
internal delegate Task<IResult> FormHandler(FormBody form, IBackendStore store);

/// <summary>Answers a GET.</summary>
internal delegate Task<IResult> ReadHandler(IBackendStore store);

/// <summary>Every route the backend answers: its path, the most body it reads, and its handler.</summary>
internal static class EndpointTable
{
    /// <summary>A form without a record or a batch in it.</summary>
    internal const int Small = 16 * 1024;

    public static void Map(IEndpointRouteBuilder app, BackendOptions options)
    {
        var record = new RecordField(Field.SaveFile, options.MaxRecordBytes);

        app.MapGet(Routes.Root, () => "Velmora backend");
        app.MapHub<ChatHub>(Routes.Chat);

        // Account and cloud save.
        Post(app, Routes.Register, Small, RecordEndpoints.Register, record);
        Post(app, Routes.Login, Small, RecordEndpoints.Login, record);
        Post(app, Routes.Upload, Small, RecordEndpoints.Upload, record);

        // Game settings.
        Post(app, Routes.Version, Small, SettingEndpoints.Version);
        Post(app, Routes.Promo, Small, SettingEndpoints.Promo);
        Get(app, Routes.Time, SettingEndpoints.Time);
        Get(app, Routes.Day, SettingEndpoints.Day);
        Get(app, Routes.DailyMoney, SettingEndpoints.DailyMoney);
        Get(app, Routes.DailyCase, SettingEndpoints.DailyCase);
        Get(app, Routes.Maintenance, SettingEndpoints.Maintenance);

        // Cross-promotion.
        Get(app, Routes.BannerNumber, SettingEndpoints.BannerNumber);
        Get(app, Routes.BannerLink, SettingEndpoints.BannerLink);
        Get(app, Routes.BannerImage, SettingEndpoints.BannerImage);

        // Achievements and leaderboard of the desktop game-services stand-in.
        Post(app, Routes.Achievement, Small, GameServiceEndpoints.ReportAchievement);
        Post(app, Routes.AchievementList, Small, GameServiceEndpoints.Achievements);
        Post(app, Routes.Score, Small, GameServiceEndpoints.SubmitScore);
        Post(app, Routes.Leaderboard, Small, GameServiceEndpoints.Top);

        // The account's history.
        Post(app, Routes.History, HistoryEndpoints.AppendBody, HistoryEndpoints.Append);
        Post(app, Routes.HistoryPage, Small, HistoryEndpoints.Page);
        Post(app, Routes.HistoryTotals, Small, HistoryEndpoints.Totals);
        Post(app, Routes.HistoryCurve, Small, HistoryEndpoints.Curve);

        // Operators' commands: only a server given a token has them.
        if (AdminEndpoint.For(options) is { } admin) Post(app, Routes.Admin, Small, admin.Run);
    }

    /// <summary>A form route: at most <paramref name="limit"/> decoded bytes besides the <paramref name="record"/> it may carry.</summary>
    private static void Post(IEndpointRouteBuilder app, string path, int limit, FormHandler handle, RecordField? record = null) =>
        app.MapPost(path, (Func<HttpContext, Task<IResult>>)(ctx => Guard(ctx, async store =>
        {
            FormBody form;
            try { form = await FormBody.ReadAsync(ctx.Request, limit, record, ctx.RequestAborted); }
            catch (BadRequest e) when (e.ReadSoFar is { } part)
            {
                // A record refused as it arrives still has its account in the log.
                NoteAccount(ctx, part);
                throw;
            }
            NoteAccount(ctx, form);
            try { return await handle(form, store); }
            finally { ctx.RequestServices.GetRequiredService<MemoryGiveBack>().Released(form.Bytes); }
        })))
            // A desktop client has no antiforgery token to send.
            .DisableAntiforgery();

    private static void NoteAccount(HttpContext ctx, FormBody form) =>
        ctx.Items[Operations.RequestLog.AccountItem] = form.All(Field.Id).FirstOrDefault();

    private static void Get(IEndpointRouteBuilder app, string path, ReadHandler handle) =>
        app.MapGet(path, (Func<HttpContext, Task<IResult>>)(ctx => Guard(ctx, handle)));

    /// <summary>A refused request gets its status and reason; any other failure is logged and answered 500.</summary>
    private static async Task<IResult> Guard(HttpContext ctx, ReadHandler handle)
    {
        try
        {
            return await handle(ctx.RequestServices.GetRequiredService<IBackendStore>());
        }
        catch (BadRequest e)
        {
            return Reply.Refusal(e);
        }
        catch (Exception e) when (StorageFull.Is(e))
        {
            // Nothing was stored; the game keeps its copy and sends it again. The writer takes the next write as soon
            // as the disk has room, without a restart.
            ctx.RequestServices.GetRequiredService<Operations.ServerMetrics>().StorageFullRefused();
            if (StorageFullLog.Due())
                ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Velmora.Server")
                    .LogError("The storage is full: writes are refused with 503 until there is room again ({Reason})", e.Message);
            ctx.Response.Headers.RetryAfter = "30";
            return Reply.StorageFull;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Velmora.Server")
                .LogError(e, "{Path} failed", ctx.Request.Path);
            return Reply.Failure;
        }
    }

    /// <summary>At full upload rate a full disk fails thousands of requests a second: one log line every 10 s says it.</summary>
    private static class StorageFullLog
    {
        private static long next;

        public static bool Due()
        {
            var now = Environment.TickCount64;
            var due = Interlocked.Read(ref next);
            return now >= due && Interlocked.CompareExchange(ref next, now + 10_000, due) == due;
        }
    }
}
