using Velmora.Protocol;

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

/// <summary>
/// Everything the game needs from the outside world. A host (or a test) sets what it has; every
/// other service keeps its default, the behaviour of a device without it. A new service is one
/// property here, with the default every existing host then gets.
/// </summary>
public sealed class GamePlatform
{
    public required IClock Clock { get; init; }
    public required IHttp Http { get; init; }
    public required IDevice Device { get; init; }
    public SettingsStore Settings { get; init; } = new();
    public IRandom Random { get; init; } = new SeededRandom();
    public ILog Log { get; init; } = new QuietLog();
    public IAudio Audio { get; init; } = new SilentAudio();
    public IGameServices GameServices { get; init; } = new NoGameServices();
    /// <summary>The advertising SDK's rewarded videos; by default there are none.</summary>
    public IRewardedVideo RewardedVideo { get; init; } = new NoRewardedVideo();
    /// <summary>The social-network login; null: the host has none, and it gets no button.</summary>
    public ISocialLogin? SocialLogin { get; init; }
    /// <summary>The account sign-in service; null: the host has none, and it gets no button.</summary>
    public IAccountSignIn? AccountSignIn { get; init; }
    /// <summary>The chat service; without one every connection attempt fails.</summary>
    public IChatService Chat { get; init; } = new NoChatService();
    public GameConfig Config { get; init; } = new();
    /// <summary>The game's own files (the history queue); by default they last only as long as the run.</summary>
    public IDataFolder Data { get; init; } = new MemoryFolder();
    /// <summary>
    /// Saves are put into the data folder on a lane of their own, off the main thread (a folder on a disk,
    /// whose writes take time); otherwise at once.
    /// </summary>
    public bool SavesInBackground { get; init; }
    /// <summary>Pictures fetched at run time (the cross-promotion banner), which the renderer draws by name.</summary>
    public DownloadedPictures Pictures { get; init; } = new();
    /// <summary>The player's picture folder; null: the host keeps no pictures, and the drop card offers none.</summary>
    public IPictureShelf? PictureShelf { get; init; }
}

/// <summary>What a picture of a drop shows: the item (and its picture), its tier, the case, the day, the game.</summary>
public sealed record DropPicture(string Item, string Sprite, bool StatTrack, string Tier, Rgba TierColor, string Case, DateTime Date, string Game);

/// <summary>Where the player's pictures go: draws a drop's card as a picture file and says where it is.</summary>
public interface IPictureShelf
{
    /// <summary>The full path of the picture written; an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> says why not.</summary>
    string Save(DropPicture picture);
}

/// <summary>A log nobody reads.</summary>
public sealed class QuietLog : ILog
{
    public void Write(string line) { }
}

/// <summary>A device without sound.</summary>
public sealed class SilentAudio : IAudio
{
    public void Play(int source, string clip, float volume = 1f) { }
    public void Stop(int source) { }
}

/// <summary>No game-services platform: a sign-in fails, reports are not taken, there are no screens.</summary>
public sealed class NoGameServices : IGameServices
{
    public bool SignedIn => false;
    public void SignIn(Action<bool> done) => done(false);
    public void ReportProgress(string achievementId, double progress, Action<bool>? done = null) => done?.Invoke(false);
    public void ReportScore(string leaderboardId, long score, Action<bool>? done = null) => done?.Invoke(false);
    public void ShowAchievements() { }
    public void ShowLeaderboard() { }
}

/// <summary>Settings of the game: backend addresses, identifiers, links.</summary>
public sealed record GameConfig
{
    private const string LocalBackend = "http://127.0.0.1:5080";

    public string BackendUrl { get; init; } = LocalBackend;
    public string PromoBackendUrl { get; init; } = LocalBackend;
    public string MaintenanceUrl { get; init; } = LocalBackend + Routes.Maintenance;
    public string GameVersion { get; init; } = "1.0";
    /// <summary>The commit this build was made from, shown beside the version in the settings (empty when unknown).</summary>
    public string Build { get; init; } = "";
    public string StoreUrl { get; init; } = "https://velmora.example/store";
    public string OtherGamesUrl { get; init; } = "https://velmora.example/games";
    /// <summary>The studio's pages on its two social networks.</summary>
    public string SocialPageUrl { get; init; } = "https://social.velmora.example/velmora";
    public string SecondSocialPageUrl { get; init; } = "https://video.velmora.example/velmora";
    public string AdsAppKey { get; init; } = "0a1b2c3d";
    public string ChatAppId { get; init; } = ChatHubApi.DefaultAppId;
    /// <summary>The game-services achievement of each promotion, to ranks 2 to 18 in order.</summary>
    public IReadOnlyList<string> AchievementIds { get; init; } = [.. Enumerable.Range(2, 17).Select(r => $"velmora_rank_{r}")];
}
