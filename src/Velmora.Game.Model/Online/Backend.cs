using System.Collections;
using System.Globalization;
using Velmora.Game.Platform;
using Velmora.Protocol;

namespace Velmora.Game.Online;

/// <summary>
/// The game's side of the backend: one method per endpoint, building the request exactly as the
/// backend expects it (path, method, fields in order). Every method sends at once, so requests
/// reach the HTTP client in the order the game made them; callers wait on the returned handle.
/// </summary>
public sealed class Backend(IHttp http, GameConfig config, ILog log)
{
    public Backend(GamePlatform platform) : this(platform.Http, platform.Config, platform.Log) { }

    private IHttp Http => http;
    private GameConfig Config => config;

    public static string Join(string baseUrl, string path) => baseUrl.TrimEnd('/') + path;

    private HttpRequest Post(string path, params (string Key, string Value)[] fields) =>
        Http.PostForm(Join(Config.BackendUrl, path), Form.Of(fields));

    private HttpRequest Get(string path) => Http.GetText(Join(Config.BackendUrl, path));

    /// <summary>regcase.php: the account and its record; an empty id sends an empty form.</summary>
    public HttpRequest Register(string id, string saveFile) =>
        id.Length == 0 ? Post(Routes.Register) : Post(Routes.Register, (Field.Id, id), (Field.SaveFile, saveFile));

    /// <summary>lognew.php: the reply is the record to continue with (may be empty).</summary>
    public HttpRequest Login(string id, string saveFile) => Post(Routes.Login, (Field.Id, id), (Field.SaveFile, saveFile));

    /// <summary>getdata.php: the whole record plus the balance beside it.</summary>
    public HttpRequest Upload(string id, string saveFile, int coins) =>
        Post(Routes.Upload, (Field.Id, id), (Field.SaveFile, saveFile), (Field.LastSeen, ""), (Field.Coins, coins.ToString(CultureInfo.InvariantCulture)));

    /// <summary>version.php: an empty POST; the reply is the current version string.</summary>
    public HttpRequest Version() => Post(Routes.Version);

    /// <summary>getdata2.php: the slot goes out as given ("015" is not "15").</summary>
    public HttpRequest Promo(string slot) => Post(Routes.Promo, (Field.Promo, slot), (Field.PromoTable, "1"));

    public HttpRequest Time() => Get(Routes.Time);
    public HttpRequest Day() => Get(Routes.Day);
    public HttpRequest DailyMoney() => Get(Routes.DailyMoney);
    public HttpRequest DailyCase() => Get(Routes.DailyCase);

    // The desktop game-services stand-in keeps its achievements and leaderboard on our backend.

    /// <summary>achiv.php: progress (0 to 100) of one achievement; the reply is "1" when this report completed it.</summary>
    public HttpRequest ReportAchievement(string playerId, string achievement, double progress) =>
        Post(Routes.Achievement, (Field.Id, playerId), (Field.Achievement, achievement), (Field.Progress, progress.ToString(CultureInfo.InvariantCulture)));

    /// <summary>achivlist.php: JSON array of {id, progress}.</summary>
    public HttpRequest AchievementList(string playerId) => Post(Routes.AchievementList, (Field.Id, playerId));

    /// <summary>leaderboard.php: a player's score on a board.</summary>
    public HttpRequest SubmitScore(string board, string playerId, string name, long score) =>
        Post(Routes.Score, (Field.Board, board), (Field.Id, playerId), (Field.Name, name), (Field.Score, score.ToString(CultureInfo.InvariantCulture)));

    /// <summary>leaderboardtop.php: JSON array of {rank, id, name, score}, best first.</summary>
    public HttpRequest LeaderboardTop(string board, int count) =>
        Post(Routes.Leaderboard, (Field.Board, board), (Field.Count, count.ToString(CultureInfo.InvariantCulture)));

    // The account's history, on endpoints of our own beside the record's.

    /// <summary>history: entries in order, each field once per entry; the reply is JSON {added, last}.</summary>
    public HttpRequest HistoryAppend(string playerId, IEnumerable<(string Key, string Value)> entryFields) =>
        Post(Routes.History, [(Field.Id, playerId), .. entryFields]);

    /// <summary>history/page: newest first, before an order number, optionally of one kind and tier.</summary>
    public HttpRequest HistoryPage(string playerId, long? before, int limit, string? kind, int? tier)
    {
        var c = CultureInfo.InvariantCulture;
        List<(string, string)> fields = [(Field.Id, playerId), (Field.Limit, limit.ToString(c))];
        if (before is { } b) fields.Add((Field.Before, b.ToString(c)));
        if (kind != null) fields.Add((Field.Kind, kind));
        if (tier is { } t) fields.Add((Field.Tier, t.ToString(c)));
        return Post(Routes.HistoryPage, [.. fields]);
    }

    public HttpRequest HistoryTotals(string playerId) => Post(Routes.HistoryTotals, (Field.Id, playerId));

    public HttpRequest HistoryCurve(string playerId, int points) =>
        Post(Routes.HistoryCurve, (Field.Id, playerId), (Field.Points, points.ToString(CultureInfo.InvariantCulture)));

    public HttpRequest BannerNumber() => Http.GetText(Join(Config.PromoBackendUrl, Routes.BannerNumber));
    public HttpRequest BannerLink() => Http.GetText(Join(Config.PromoBackendUrl, Routes.BannerLink));
    public HttpRequest BannerImage() => Http.GetPicture(Join(Config.PromoBackendUrl, Routes.BannerImage));

    /// <summary>The maintenance switch: a "1" anywhere in the reply closes the game.</summary>
    public HttpRequest Maintenance() => Http.GetText(Config.MaintenanceUrl);

    public static bool IsClosedForMaintenance(string reply) => reply.Contains('1', StringComparison.Ordinal);

    /// <summary>Integer replies: signed 32-bit decimal; anything else does not parse.</summary>
    public static bool TryInt(string reply, out int value) =>
        int.TryParse(reply, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>The shared failure line: "Ошибка" directly followed by the error text.</summary>
    public static string ErrorLine(HttpRequest r) => "Ошибка" + r.Error;

    /// <summary>
    /// A routine that waits for <paramref name="request"/> and hands its reply to one of the two
    /// handlers on the main thread. With no error handler, a failure writes the shared line.
    /// </summary>
    public IEnumerable Await(HttpRequest request, Action<string> onReply, Action<string>? onError = null)
    {
        yield return Wait.For(request);
        if (request.Error != null)
        {
            if (onError != null) onError(request.Error);
            else log.Write(ErrorLine(request));
        }
        else onReply(request.Text);
    }

    /// <summary>As <see cref="Await"/> but a failure is ignored without a log line (time, banners).</summary>
    public IEnumerable AwaitQuiet(HttpRequest request, Action<string> onReply) => Await(request, onReply, _ => { });
}
