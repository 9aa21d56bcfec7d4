/*
 * Maps the HTTP routes for sign-in, cloud saves, settings, cross-promotion, achievements and
 * leaderboards, and answers them from the IBackendStore. A request passes through Post or Get into
 * Guard, which fetches the store; Post also reads the form under a size limit before the route's
 * handler runs. Handlers check fields with the small helpers, which throw BadRequest, and Guard
 * turns that into a plain-text refusal with its status, other failures into a logged 500. The
 * class holds no state between requests. HistoryEndpoints builds its own routes on Post, Id and
 * NoControl.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Velmora.Server.Storage;

namespace Velmora.Server.Wire;

/// <summary>The game's endpoints: form POSTs and GETs answered with plain text (or the banner picture).</summary>
internal static class GameEndpoints
{
    private const int SmallBody = 16 * 1024;
    private const int MaxIdLength = 256;
    private static readonly UTF8Encoding Utf8 = new(false);

    public static void Map(IEndpointRouteBuilder app, BackendOptions options)
    {
        // This limit is for the whole form body; Record separately measures the SaveFile field
        // against MaxRecordBytes.
        var recordBody = options.MaxRecordBodyBytes;

        // Account and cloud save.
        Post(app, "/velmora/db/regcase.php", recordBody, async (form, store) =>
        {
            // The game leaves the form empty when it has no account id yet.
            if (!form.Has("Id") && !form.Has("SaveFile")) return Text("no account id");
            var id = Id(form);
            // The record is checked before the empty id is answered, so a malformed save is
            // refused with 400 or 413 even when there is no account to register.
            var save = Record(form, options, allowEmpty: true);
            if (id.Length == 0) return Text("no account id");
            return Text(await store.RegisterAsync(id, save) ? "registered" : "exists");
        });

        Post(app, "/velmora/db/lognew.php", recordBody, async (form, store) =>
        {
            var id = Id(form);
            var save = Record(form, options, allowEmpty: true);
            // Signing in needs an account, so an empty id is an error here, while registering and
            // saving answer it with a plain "no account id".
            if (id.Length == 0) throw new BadRequest(400, "The field Id is empty.");
            return Results.Bytes(await store.LoginAsync(id, save), "text/plain; charset=utf-8");
        });

        Post(app, "/velmora/db/getdata.php", recordBody, async (form, store) =>
        {
            var id = Id(form);
            var save = Record(form, options, allowEmpty: false);
            // Only the presence of LastSeen matters here: its value is neither parsed nor passed
            // to the store.
            form.Required("LastSeen");
            var coins = Integer(form, "Coins");
            // A save before any sign-in carries no account: nothing to store, and no reason to alarm the player.
            if (id.Length == 0) return Text("no account id");
            await store.SaveAsync(id, save, coins);
            return Text("saved");
        });

        // Game settings.
        Post(app, "/velmora/db/version.php", SmallBody, async (_, store) =>
            Text(await Setting(store, Defaults.Version)));

        Post(app, "/velmora/db/getdata2.php", SmallBody, async (form, store) =>
        {
            var slot = form.Required("Promo");
            if (!Defaults.IsPromoSlot(slot)) throw new BadRequest(400, "The field Promo is not a promo slot (1 to 8 digits, like 4 or 015).");
            // Compared as text, so "01" is answered with 404 just like "2".
            if (form.Required("Idpromo") != "1") throw new BadRequest(404, "There is no such promo table.");
            var code = await store.GetPromoAsync(slot);
            return code == null ? throw new BadRequest(404, "There is no such promo slot.") : Text(code);
        });

        // The time is taken in UTC, but the day route below uses the server's local clock, so the
        // two can be on different dates around midnight.
        Get(app, "/velmora/db/time.php", _ => Task.FromResult(Text(Defaults.TimeText(DateTime.UtcNow))));
        // The day rule is read straight from the store and not through Setting, so DayNumber has
        // to cope with null when no rule is stored.
        Get(app, "/velmora/db/day.php", async store =>
            Text(Defaults.DayNumber(await store.GetSettingAsync(Defaults.DayRule), DateTime.Now).ToString(CultureInfo.InvariantCulture)));
        Get(app, "/velmora/db/dailymoney.php", async store => Text(await Setting(store, Defaults.DailyMoney)));
        Get(app, "/velmora/db/dailycase.php", async store => Text(await Setting(store, Defaults.DailyCase)));
        Get(app, "/velmora/maintenance", async store => Text(await Setting(store, Defaults.Maintenance)));

        // Cross-promotion.
        Get(app, "/db/reklgame/reklvklvelmora.php", async store => Text(await Setting(store, Defaults.BannerNumber)));
        Get(app, "/db/reklgame/urlvelmora.php", async store => Text(await Setting(store, Defaults.BannerLink)));
        // With no stored picture the built-in one is served, so the route has an image to send
        // either way.
        Get(app, "/db/reklgame/velmoraimage.png", async store =>
            Results.Bytes(await store.GetBlobAsync(Defaults.BannerPicture) ?? BannerPicture.Default, "image/png"));

        // Achievements and leaderboard of the desktop game-services stand-in.
        Post(app, "/velmora/db/achiv.php", SmallBody, async (form, store) =>
        {
            var player = Id(form);
            var achievement = Name(form, "Achiv");
            // A report without Progress counts as 100, a finished achievement. Fractions such as
            // 12.5 are accepted.
            var progress = form.Optional("Progress") is { } p ? Number(p, "Progress") : 100;
            if (player.Length == 0 || achievement.Length == 0) throw new BadRequest(400, "Id and Achiv must not be empty.");
            if (progress is < 0 or > 100) throw new BadRequest(400, "Progress must be from 0 to 100.");
            // The store's yes or no goes back as the bare text "1" or "0", not as JSON.
            return Text(await store.ReportAchievementAsync(player, achievement, progress) ? "1" : "0");
        });

        Post(app, "/velmora/db/achivlist.php", SmallBody, async (form, store) =>
        {
            var player = Id(form);
            var list = await store.GetAchievementsAsync(player);
            // The anonymous type's property names become the JSON keys, so renaming one changes
            // what clients read.
            return Json(list.Select(a => new { id = a.Achievement, progress = a.Progress }));
        });

        Post(app, "/velmora/db/leaderboard.php", SmallBody, async (form, store) =>
        {
            var board = Name(form, "Board");
            var player = Id(form);
            var name = Name(form, "Name");
            var score = Long(form, "Score");
            if (board.Length == 0 || player.Length == 0) throw new BadRequest(400, "Board and Id must not be empty.");
            await store.SubmitScoreAsync(board, player, name, score);
            return Text("saved");
        });

        Post(app, "/velmora/db/leaderboardtop.php", SmallBody, async (form, store) =>
        {
            var board = Name(form, "Board");
            // Without Count the top 10 are returned; the accepted range is 1 to 100, both ends
            // included.
            var count = form.Optional("Count") is { } c ? Int(c, "Count") : 10;
            if (count is < 1 or > 100) throw new BadRequest(400, "Count must be from 1 to 100.");
            var top = await store.GetTopAsync(board, count);
            return Json(top.Select(e => new { rank = e.Rank, id = e.Player, name = e.Name, score = e.Score }));
        });
    }

    // ---- field rules

    internal static string Id(FormBody form)
    {
        // An empty id passes this check on purpose of the callers: each route decides whether
        // empty means an error or a quiet answer.
        var id = form.Required("Id");
        // Length counts UTF-16 units, so a character outside the basic plane uses two of the 256.
        if (id.Length > MaxIdLength) throw new BadRequest(400, $"The field Id is longer than {MaxIdLength} characters.");
        NoControl(id, "Id");
        return id;
    }

    private static string Name(FormBody form, string field)
    {
        var v = form.Required(field);
        if (v.Length > MaxIdLength) throw new BadRequest(400, $"The field {field} is longer than {MaxIdLength} characters.");
        NoControl(v, field);
        return v;
    }

    /// <summary>
    /// Refuses tabs and line breaks as well, since char.IsControl covers them; the first one found
    /// ends the check.
    /// </summary>
    internal static void NoControl(string v, string field)
    {
        foreach (var ch in v)
            if (char.IsControl(ch)) throw new BadRequest(400, $"The field {field} holds a control character.");
    }

    /// <summary>The player record: JSON of one object (or empty where the game may send none yet).</summary>
    private static string Record(FormBody form, BackendOptions options, bool allowEmpty)
    {
        var save = form.Required("SaveFile");
        if (save.Length == 0)
            return allowEmpty ? save : throw new BadRequest(400, "The field SaveFile is empty.");
        // Checked in a pooled buffer: a copy per upload would be garbage at the upload rate.
        var length = Utf8.GetByteCount(save);
        // The limit is in UTF-8 bytes, not characters: a text of 10 "é" has length 10 but counts
        // as 20 bytes.
        if (length > options.MaxRecordBytes)
            throw new BadRequest(413, $"The record is larger than {options.MaxRecordBytes} bytes.");
        // Rent may hand out an array longer than asked for, with old data past the end, so the
        // reader below must be given only the first length bytes.
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            Utf8.GetBytes(save, buffer);
            // Nesting deeper than 64 levels makes the reader throw a JsonException, which ends as
            // the 400 below.
            var reader = new Utf8JsonReader(buffer.AsSpan(0, length), new JsonReaderOptions { MaxDepth = 64 });
            // An array, a bare number or a string is valid JSON but is turned away here, because
            // only an object can be a record.
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new BadRequest(400, "The record is not a JSON object.");
            // Skip walks to the closing brace of the object and parses everything on the way, so
            // broken JSON deep inside is found without building a document.
            reader.Skip();
            // Anything after the object makes this read throw.
            reader.Read();
        }
        catch (JsonException) { throw new BadRequest(400, "The record is not valid JSON."); }
        finally
        {
            // In a finally block so that the refusals thrown above also give the buffer back to
            // the pool.
            ArrayPool<byte>.Shared.Return(buffer);
        }
        // The text is passed on exactly as received, not written out again from the parsed form.
        return save;
    }

    private static int Integer(FormBody form, string field) => Int(form.Required(field), field);

    /// <summary>
    /// Only digits with an optional leading sign pass: "-5" and "+5" do, while " 5", "1,000", "5.0"
    /// and values outside the int range get a 400.
    /// </summary>
    private static int Int(string v, string field) =>
        int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n : throw new BadRequest(400, $"The field {field} is not a whole number.");

    private static long Long(FormBody form, string field) =>
        long.TryParse(form.Required(field), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n : throw new BadRequest(400, $"The field {field} is not a whole number.");

    /// <summary>
    /// NumberStyles.Float lets "1e2" through as 100. TryParse also accepts "NaN" and "Infinity",
    /// which is why IsFinite is checked too.
    /// </summary>
    private static double Number(string v, string field) =>
        double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && double.IsFinite(n)
            ? n : throw new BadRequest(400, $"The field {field} is not a number.");

    /// <summary>
    /// A key used here needs an entry in Defaults.Settings, because the lookup is reached whenever
    /// the store has no value.
    /// </summary>
    private static async Task<string> Setting(IBackendStore store, string key) =>
        await store.GetSettingAsync(key) ?? Defaults.Settings[key];

    // ---- plumbing

    internal static IResult Text(string text) => Results.Text(text, "text/plain; charset=utf-8", Utf8);

    private static IResult Json<T>(T value) => Results.Text(JsonSerializer.Serialize(value), "application/json; charset=utf-8", Utf8);

    /// <summary>
    /// The exception's message is sent to the client word for word, so a BadRequest should hold
    /// only text a player may see.
    /// </summary>
    internal static IResult Refuse(BadRequest e) => Results.Text(e.Message, "text/plain; charset=utf-8", Utf8, e.Status);

    /// <summary>
    /// The cast picks the MapPost overload that writes the returned IResult. Without it the lambda
    /// could bind as a RequestDelegate, and the result would be dropped, leaving an empty reply.
    /// </summary>
    internal static void Post(IEndpointRouteBuilder app, string path, int limit, Func<FormBody, IBackendStore, Task<IResult>> handle) =>
        app.MapPost(path, (Func<HttpContext, Task<IResult>>)(ctx => Guard(ctx, async store =>
        {
            // Read inside Guard, so a BadRequest thrown while reading the body is answered like
            // one from the handler.
            var form = await FormBody.ReadAsync(ctx.Request, limit, ctx.RequestAborted);
            return await handle(form, store);
        })))
            // A desktop client has no antiforgery token to send.
            .DisableAntiforgery();

    private static void Get(IEndpointRouteBuilder app, string path, Func<IBackendStore, Task<IResult>> handle) =>
        app.MapGet(path, (Func<HttpContext, Task<IResult>>)(ctx => Guard(ctx, handle)));

    internal static async Task<IResult> Guard(HttpContext ctx, Func<IBackendStore, Task<IResult>> handle)
    {
        try
        {
            // The await must stay inside the try: returning the task directly would let failures
            // of asynchronous work escape both catch blocks.
            return await handle(ctx.RequestServices.GetRequiredService<IBackendStore>());
        }
        catch (BadRequest e)
        {
            return Refuse(e);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Velmora.Server")
                .LogError(e, "{Path} failed", ctx.Request.Path);
            // The details go only to the log; the client gets a fixed sentence. Cancellation is
            // left out of this catch and passes up to the host.
            return Results.Text("The server could not handle the request.", "text/plain; charset=utf-8", Utf8, 500);
        }
    }
}
