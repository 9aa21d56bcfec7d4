using System.Globalization;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Velmora.Protocol;

namespace Velmora.Server;

/// <summary>How a backend is started: its storage, where it listens, and the operator's token.</summary>
public sealed record BackendOptions
{
    /// <summary>A SQLite file path (or "Data Source=..."), or a PostgreSQL connection string
    /// ("Host=...;Database=...;Username=...;Password=..." or a postgres:// URL). Default: <see cref="DefaultDatabasePath"/>.</summary>
    public string? Database { get; init; }

    /// <summary>Where to listen; port 0 takes a free port (see <see cref="BackendHost.BaseUrl"/>).</summary>
    public string Urls { get; init; } = "http://127.0.0.1:0";

    /// <summary>A socket from <see cref="BackendHost.Listen"/> to answer on instead of <see cref="Urls"/>; the server
    /// owns it from then on.</summary>
    public System.Net.Sockets.Socket? Listener { get; init; }

    /// <summary>Enables the token-guarded administration endpoint when set. Never logged.</summary>
    public string? AdminToken { get; init; }

    /// <summary>The largest player record accepted, in UTF-8 bytes as the store keeps it (a 1,000,000-item record
    /// is about 170 MB). Both databases hold texts up to a gigabyte; this leaves room to grow without letting one
    /// upload take the server's memory.</summary>
    public int MaxRecordBytes { get; init; } = 256 * 1024 * 1024;

    /// <summary>A Redis connection string: the chat of every server sharing it (and the database) is one chat.</summary>
    public string? Redis { get; init; }

    /// <summary>The chat application id a game must give to chat here (the game's ChatAppId setting).</summary>
    public string ChatAppId { get; init; } = ChatHubApi.DefaultAppId;

    /// <summary>Runs the hot paths before reporting ready (the server run alone does; the embedded one starts at once).</summary>
    public bool WarmUp { get; init; }

    /// <summary>Prometheus metrics on /metrics (the server run alone has them; the embedded one has no operator).</summary>
    public bool Metrics { get; init; }

    /// <summary>Log lines as JSON objects, one a line, with a line per request (account hashed); else plain text.</summary>
    public bool JsonLogs { get; init; }

    /// <summary>Below this much free disk the server reports itself not ready.</summary>
    public long MinFreeDiskBytes { get; init; } = DefaultMinFreeDiskMb * 1024 * 1024;

    public const long DefaultMinFreeDiskMb = 256;

    /// <summary>A transaction of the writer this long means something holds it up (a 64 MB batch takes well under a second).</summary>
    public TimeSpan WriterStallLimit { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Lowest log level written (the embedded server keeps quiet).</summary>
    public LogLevel MinimumLogLevel { get; init; } = LogLevel.Warning;

    /// <summary>The most wire bytes a form carrying a record can take.</summary>
    public long MaxRecordBodyBytes => Wire.FormBody.WireLimit(Wire.EndpointTable.Small, new Wire.RecordField(Field.SaveFile, MaxRecordBytes));

    /// <summary>The SQLite file the server and the administration command use unless told otherwise.</summary>
    public static string DefaultDatabasePath => Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
        "Velmora", "backend.db");

    public string DatabaseOrDefault => string.IsNullOrWhiteSpace(Database) ? DefaultDatabasePath : Database;

    /// <summary>Options from configuration: --database / VELMORA_DATABASE, --admin-token / VELMORA_ADMIN_TOKEN,
    /// --redis / VELMORA_REDIS, --chat-app-id / VELMORA_CHAT_APP_ID, --warm-up / VELMORA_WARM_UP, --metrics / VELMORA_METRICS,
    /// --log-format / VELMORA_LOG_FORMAT, --min-free-disk-mb / VELMORA_MIN_FREE_DISK_MB, --urls.</summary>
    public static BackendOptions From(IConfiguration config) => new()
    {
        Database = config["database"] ?? config["VELMORA_DATABASE"],
        AdminToken = config["admin-token"] ?? config["VELMORA_ADMIN_TOKEN"],
        Redis = config["redis"] ?? config["VELMORA_REDIS"],
        ChatAppId = config["chat-app-id"] ?? config["VELMORA_CHAT_APP_ID"] ?? ChatHubApi.DefaultAppId,
        WarmUp = Switch(config, "warm-up", "VELMORA_WARM_UP"),
        Urls = config["urls"] ?? "http://127.0.0.1:5080",
        Metrics = Switch(config, "metrics", "VELMORA_METRICS"),
        JsonLogs = (config["log-format"] ?? config["VELMORA_LOG_FORMAT"]) switch
        {
            null or "text" => false,
            "json" => true,
            var other => throw new SettingError($"--log-format (VELMORA_LOG_FORMAT) is text or json, not {other}."),
        },
        MinFreeDiskBytes = (config["min-free-disk-mb"] ?? config["VELMORA_MIN_FREE_DISK_MB"]) switch
        {
            null => DefaultMinFreeDiskMb * 1024 * 1024,
            var mb when long.TryParse(mb, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= long.MaxValue / (1024 * 1024) => n * 1024 * 1024,
            var other => throw new SettingError($"--min-free-disk-mb (VELMORA_MIN_FREE_DISK_MB) is a whole number of megabytes, not {other}."),
        },
        MinimumLogLevel = LogLevel.Information,
    };

    /// <summary>A setting given wrong stops the server with its reason: running on without what the operator asked for
    /// (no metrics, no JSON logs) would only be found out later.</summary>
    private static bool Switch(IConfiguration config, string option, string variable) => (config[option] ?? config[variable]) switch
    {
        null or "on" or "true" or "1" => true,
        "off" or "false" or "0" => false,
        var other => throw new SettingError($"--{option} ({variable}) is on or off, not {other}."),
    };
}

internal sealed class SettingError(string message) : Exception(message);
