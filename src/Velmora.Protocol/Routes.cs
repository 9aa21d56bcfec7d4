namespace Velmora.Protocol;

/// <summary>
/// The backend's paths. The record's and the settings' ones keep the names the game has always called,
/// so every copy of the game in players' hands still reaches them.
/// </summary>
public static class Routes
{
    /// <summary>Says which server this is, for people and probes.</summary>
    public const string Root = "/";

    // Account and cloud save.
    public const string Register = "/velmora/db/regcase.php";
    public const string Login = "/velmora/db/lognew.php";
    public const string Upload = "/velmora/db/getdata.php";

    // Game settings.
    public const string Version = "/velmora/db/version.php";
    public const string Promo = "/velmora/db/getdata2.php";
    public const string Time = "/velmora/db/time.php";
    public const string Day = "/velmora/db/day.php";
    public const string DailyMoney = "/velmora/db/dailymoney.php";
    public const string DailyCase = "/velmora/db/dailycase.php";
    public const string Maintenance = "/velmora/maintenance";

    // Cross-promotion.
    public const string BannerNumber = "/db/reklgame/reklvklvelmora.php";
    public const string BannerLink = "/db/reklgame/urlvelmora.php";
    public const string BannerImage = "/db/reklgame/velmoraimage.png";

    // Achievements and leaderboard of the desktop game-services stand-in.
    public const string Achievement = "/velmora/db/achiv.php";
    public const string AchievementList = "/velmora/db/achivlist.php";
    public const string Score = "/velmora/db/leaderboard.php";
    public const string Leaderboard = "/velmora/db/leaderboardtop.php";

    // The account's history.
    public const string History = "/velmora/api/history";
    public const string HistoryPage = "/velmora/api/history/page";
    public const string HistoryTotals = "/velmora/api/history/totals";
    public const string HistoryCurve = "/velmora/api/history/curve";

    /// <summary>The chat hub (SignalR over WebSockets).</summary>
    public const string Chat = "/velmora/chat";

    /// <summary>Operators' commands; answered only by a server given a token.</summary>
    public const string Admin = "/velmora/admin";

    // For operators and their probes: the process answers; it can take players; its figures in Prometheus text
    // (only where metrics are on).
    public const string Alive = "/healthz";
    public const string Ready = "/readyz";
    public const string Metrics = "/metrics";
}
