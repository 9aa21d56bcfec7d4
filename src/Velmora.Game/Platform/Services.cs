namespace Velmora.Game.Platform;

/// <summary>Random numbers: integers uniform in [min, max), reals uniform in [min, max].</summary>
public interface IRandom
{
    int Range(int minInclusive, int maxExclusive);
    float Range(float minInclusive, float maxInclusive);
}

/// <summary>A seedable generator.</summary>
#pragma warning disable RS0030 // the one place that wraps System.Random
public sealed class SeededRandom(int? seed = null) : IRandom
{
    private readonly Random random = seed is { } s ? new Random(s) : new Random();
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);
    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)random.NextDouble() * (maxInclusive - minInclusive);
}
#pragma warning restore RS0030

/// <summary>The debug log.</summary>
public interface ILog
{
    void Write(string line);
}

/// <summary>The device the game runs on.</summary>
public interface IDevice
{
    string DeviceId { get; }
    /// <summary>The system language as an English name ("English", "Russian", "ChineseSimplified", ...).</summary>
    string SystemLanguage { get; }
    bool NetworkReachable { get; }
    bool KeepAwake { get; set; }
    int TargetFrameRate { get; set; }
}

/// <summary>Clips played on one of eight sources; a new clip on a busy source cuts the old one.</summary>
public interface IAudio
{
    public const int Sources = 8;
    void Play(int source, string clip, float volume = 1f);
    void Stop(int source);
}

/// <summary>The game-services platform: sign-in, achievements and leaderboard.</summary>
public interface IGameServices
{
    bool SignedIn { get; }
    void SignIn(Action<bool> done);
    /// <summary>Reports progress (100 = unlocked) of an achievement.</summary>
    void ReportProgress(string achievementId, double progress, Action<bool>? done = null);
    void ReportScore(string leaderboardId, long score, Action<bool>? done = null);
    void ShowAchievements();
    void ShowLeaderboard();
}

/// <summary>Everything the game needs from the outside world.</summary>
public sealed record GamePlatform(
    SettingsStore Settings,
    IClock Clock,
    IHttp Http,
    IRandom Random,
    ILog Log,
    IDevice Device,
    IAudio Audio,
    IGameServices GameServices,
    GameConfig Config);

/// <summary>Settings of the game: backend addresses, identifiers, links.</summary>
public sealed record GameConfig
{
    public string BackendUrl { get; init; } = "http://127.0.0.1:5080";
    public string PromoBackendUrl { get; init; } = "http://127.0.0.1:5080";
    public string MaintenanceUrl { get; init; } = "http://127.0.0.1:5080/velmora/maintenance";
    public string GameVersion { get; init; } = "1.0";
    public string StoreUrl { get; init; } = "https://velmora.example/store";
    public string OtherGamesUrl { get; init; } = "https://velmora.example/games";
    public string AdsAppKey { get; init; } = "0a1b2c3d";
    public string ChatAppId { get; init; } = "velmora";
    /// <summary>The game-services achievement of each promotion, to ranks 2 to 18 in order.</summary>
    public IReadOnlyList<string> AchievementIds { get; init; } = [.. Enumerable.Range(2, 17).Select(r => $"velmora_rank_{r}")];
}
