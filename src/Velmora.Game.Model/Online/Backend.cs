using System.Collections;
using System.Globalization;
using Velmora.Game.Platform;

namespace Velmora.Game.Online;

/// <summary>
/// The game's side of the backend: one method per endpoint, building the request exactly as the
/// backend expects it (path, method, fields in order). Every method sends at once, so requests
/// reach the HTTP client in the order the game made them; callers wait on the returned handle.
/// </summary>
public sealed class Backend(IHttp http, GameConfig config, ILog log)
{
    public Backend(GamePlatform platform) : this(platform.Http, platform.Config, platform.Log) { }

    public const string RegisterPath = "/velmora/db/regcase.php";
    public const string LoginPath = "/velmora/db/lognew.php";
    public const string UploadPath = "/velmora/db/getdata.php";
    public const string VersionPath = "/velmora/db/version.php";
    public const string PromoPath = "/velmora/db/getdata2.php";
    public const string TimePath = "/velmora/db/time.php";
    public const string DayPath = "/velmora/db/day.php";
    public const string DailyMoneyPath = "/velmora/db/dailymoney.php";
    public const string DailyCasePath = "/velmora/db/dailycase.php";
    public const string AchievementPath = "/velmora/db/achiv.php";
    public const string AchievementListPath = "/velmora/db/achivlist.php";
    public const string ScorePath = "/velmora/db/leaderboard.php";
    public const string LeaderboardPath = "/velmora/db/leaderboardtop.php";
    public const string HistoryPath = "/velmora/api/history";
    public const string HistoryPagePath = "/velmora/api/history/page";
    public const string HistoryTotalsPath = "/velmora/api/history/totals";
    public const string HistoryCurvePath = "/velmora/api/history/curve";
    public const string BannerNumberPath = "/db/reklgame/reklvklvelmora.php";
    public const string BannerLinkPath = "/db/reklgame/urlvelmora.php";
    public const string BannerImagePath = "/db/reklgame/velmoraimage.png";

    private IHttp Http => http;
    private GameConfig Config => config;

    public static string Join(string baseUrl, string path) => baseUrl.TrimEnd('/') + path;

    private HttpRequest Post(string path, params (string Key, string Value)[] fields) =>
        Http.PostForm(Join(Config.BackendUrl, path), Form.Of(fields));

    private HttpRequest Get(string path) => Http.GetText(Join(Config.BackendUrl, path));

    /// <summary>regcase.php: the account and its record; an empty id sends an empty form.</summary>
    public HttpRequest Register(string id, string saveFile) =>
        id.Length == 0 ? Post(RegisterPath) : Post(RegisterPath, ("Id", id), ("SaveFile", saveFile));

    /// <summary>lognew.php: the reply is the record to continue with (may be empty).</summary>
    public HttpRequest Login(string id, string saveFile) => Post(LoginPath, ("Id", id), ("SaveFile", saveFile));

    /// <summary>getdata.php: the whole record plus the balance beside it.</summary>
    public HttpRequest Upload(string id, string saveFile, int coins) =>
        Post(UploadPath, ("Id", id), ("SaveFile", saveFile), ("LastSeen", ""), ("Coins", coins.ToString(CultureInfo.InvariantCulture)));

    /// <summary>version.php: an empty POST; the reply is the current version string.</summary>
    public HttpRequest Version() => Post(VersionPath);

    /// <summary>getdata2.php: the slot goes out as given ("015" is not "15").</summary>
    public HttpRequest Promo(string slot) => Post(PromoPath, ("Promo", slot), ("Idpromo", "1"));

    public HttpRequest Time() => Get(TimePath);
    public HttpRequest Day() => Get(DayPath);
    public HttpRequest DailyMoney() => Get(DailyMoneyPath);
    public HttpRequest DailyCase() => Get(DailyCasePath);

    // The desktop game-services stand-in keeps its achievements and leaderboard on our backend.

    /// <summary>achiv.php: progress (0 to 100) of one achievement; the reply is "1" when this report completed it.</summary>
    public HttpRequest ReportAchievement(string playerId, string achievement, double progress) =>
        Post(AchievementPath, ("Id", playerId), ("Achiv", achievement), ("Progress", progress.ToString(CultureInfo.InvariantCulture)));

    /// <summary>achivlist.php: JSON array of {id, progress}.</summary>
    public HttpRequest AchievementList(string playerId) => Post(AchievementListPath, ("Id", playerId));

    /// <summary>leaderboard.php: a player's score on a board.</summary>
    public HttpRequest SubmitScore(string board, string playerId, string name, long score) =>
        Post(ScorePath, ("Board", board), ("Id", playerId), ("Name", name), ("Score", score.ToString(CultureInfo.InvariantCulture)));

    /// <summary>leaderboardtop.php: JSON array of {rank, id, name, score}, best first.</summary>
    public HttpRequest LeaderboardTop(string board, int count) =>
        Post(LeaderboardPath, ("Board", board), ("Count", count.ToString(CultureInfo.InvariantCulture)));

    // The account's history, on endpoints of our own beside the record's.

    /// <summary>history: entries in order, each field once per entry; the reply is JSON {added, last}.</summary>
    public HttpRequest HistoryAppend(string playerId, IEnumerable<(string Key, string Value)> entryFields) =>
        Post(HistoryPath, [("Id", playerId), .. entryFields]);

    /// <summary>history/page: newest first, before an order number, optionally of one kind and tier.</summary>
    public HttpRequest HistoryPage(string playerId, long? before, int limit, string? kind, int? tier)
    {
        var c = CultureInfo.InvariantCulture;
        List<(string, string)> fields = [("Id", playerId), ("Limit", limit.ToString(c))];
        if (before is { } b) fields.Add(("Before", b.ToString(c)));
        if (kind != null) fields.Add(("Kind", kind));
        if (tier is { } t) fields.Add(("Tier", t.ToString(c)));
        return Post(HistoryPagePath, [.. fields]);
    }

    public HttpRequest HistoryTotals(string playerId) => Post(HistoryTotalsPath, ("Id", playerId));

    public HttpRequest HistoryCurve(string playerId, int points) =>
        Post(HistoryCurvePath, ("Id", playerId), ("Points", points.ToString(CultureInfo.InvariantCulture)));

    public HttpRequest BannerNumber() => Http.GetText(Join(Config.PromoBackendUrl, BannerNumberPath));
    public HttpRequest BannerLink() => Http.GetText(Join(Config.PromoBackendUrl, BannerLinkPath));
    public HttpRequest BannerImage() => Http.GetPicture(Join(Config.PromoBackendUrl, BannerImagePath));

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
