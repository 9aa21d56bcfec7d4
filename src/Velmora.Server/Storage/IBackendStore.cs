namespace Velmora.Server.Storage;

public sealed record AchievementEntry(string Achievement, double Progress, long Updated);

public sealed record ScoreEntry(int Rank, string Player, string Name, long Score);

public sealed record StorageSpace(long SizeBytes, long? FreeBytes);

/// <summary>
/// Everything the backend keeps. Writes go through one writer in the order they were handed in,
/// and a write's task completes only after its commit is durable.
/// </summary>
public interface IBackendStore : IChatStore, IAsyncDisposable
{
    /// <summary>"sqlite" or "postgres".</summary>
    string Kind { get; }

    /// <summary>Writes queued and not yet committed.</summary>
    int WriterQueueDepth { get; }

    /// <summary>How long the writer has been on its current transaction (zero when it waits for work): a writer long on
    /// one transaction is stalled (a lock held by someone else, a database that does not answer).</summary>
    TimeSpan WriterBusyFor { get; }

    /// <summary>Told after each commit: the writes in it and how long it took.</summary>
    event Action<int, TimeSpan>? Committed;

    /// <summary>Completes when the storage answers a query.</summary>
    Task PingAsync(CancellationToken ct);

    /// <summary>The bytes the store takes, and the bytes free on its disk (null where the disk cannot be seen from here:
    /// a PostgreSQL server on another machine, or one that does not show this user its data folder).</summary>
    Task<StorageSpace> MeasureSpaceAsync(CancellationToken ct);

    /// <summary>Creates the tables when missing and seeds the defaults a fresh server needs.</summary>
    Task InitializeAsync(CancellationToken ct = default);

    /// <summary>Creates the account when missing, keeping a non-empty record as its first copy. True when new.</summary>
    Task<bool> RegisterAsync(string id, byte[] saveFile);

    /// <summary>The record to continue with, as UTF-8 text: the stored copy, else a non-empty <paramref name="saveFile"/>
    /// (adopted), else empty.</summary>
    Task<byte[]> LoginAsync(string id, byte[] saveFile);

    /// <summary>Stores the whole record of an account, given as its UTF-8 bytes (creating the account when missing).</summary>
    Task SaveAsync(string id, byte[] saveFile, int coins);

    /// <summary>The stored record, or null when the account does not exist.</summary>
    Task<string?> GetRecordAsync(string id);

    /// <summary>Rewrites an account's record in the writer's order, so no upload falls between the read and the write:
    /// <paramref name="change"/> gets the stored record and gives the new one with its coins. Null when there is no such account.</summary>
    Task<string?> ChangeRecordAsync(string id, Func<string, (string Save, int Coins)> change);

    /// <summary>The accounts most recently saved first: id, coins and the time of the last save (Unix milliseconds).</summary>
    Task<IReadOnlyList<(string Id, int Coins, long Updated)>> GetAccountsAsync(int count);

    /// <summary>Writes everything the store holds (accounts, history, chat, settings, promo slots, pictures,
    /// achievements, scores) to <paramref name="file"/> as JSON lines, from one consistent snapshot; the rows written.</summary>
    Task<long> ExportAsync(string file);

    /// <summary>Fills an empty store from an export, in one transaction: a broken or truncated file changes nothing.
    /// The rows read.</summary>
    Task<long> ImportAsync(string file);

    /// <summary>Stores, reads and removes <paramref name="record"/> under ids no player can have, <paramref name="rounds"/>
    /// times over: the upload and sign-in paths are compiled and their connections open before players arrive.</summary>
    Task WarmUpAsync(string record, int rounds);

    Task<string?> GetSettingAsync(string key);
    Task<IReadOnlyDictionary<string, string>> GetSettingsAsync();
    /// <summary>Sets a setting; null removes it.</summary>
    Task SetSettingAsync(string key, string? value);
    /// <summary>Sets several settings in one transaction: all of them or none.</summary>
    Task SetSettingsAsync(IReadOnlyList<(string Key, string? Value)> changes);
    /// <summary>Sets a setting only when it has no value yet.</summary>
    Task SeedSettingAsync(string key, string value);

    Task<string?> GetPromoAsync(string slot);
    Task<IReadOnlyList<KeyValuePair<string, string>>> GetPromosAsync();
    Task SetPromoAsync(string slot, string code);
    Task SeedPromoAsync(string slot, string code);

    Task<byte[]?> GetBlobAsync(string key);
    /// <summary>Sets a binary value; null removes it.</summary>
    Task SetBlobAsync(string key, byte[]? value);

    /// <summary>Records progress (kept at its highest). True when this report completed the achievement.</summary>
    Task<bool> ReportAchievementAsync(string player, string achievement, double progress);
    Task<IReadOnlyList<AchievementEntry>> GetAchievementsAsync(string player);

    /// <summary>Records a score, keeping the player's best.</summary>
    Task SubmitScoreAsync(string board, string player, string name, long score);
    Task<IReadOnlyList<ScoreEntry>> GetTopAsync(string board, int count);

    /// <summary>Appends entries in the order given; one whose uid the account already has is skipped. Null when there is no such account.</summary>
    Task<HistoryAppend?> AppendHistoryAsync(string player, IReadOnlyList<HistoryEntry> entries);
    /// <summary>
    /// Entries taken before <paramref name="before"/>, newest first, optionally of one kind and one tier: up to
    /// <paramref name="limit"/>, and one more when there are more (so the caller knows another page follows).
    /// </summary>
    Task<IReadOnlyList<HistoryEntry>?> GetHistoryPageAsync(string player, long before, int limit, string? kind, int? tier);
    Task<HistoryTotals?> GetHistoryTotalsAsync(string player);
    /// <summary>The profit-or-loss line as at most <paramref name="points"/> evenly spaced entries.</summary>
    Task<IReadOnlyList<HistoryPoint>?> GetHistoryCurveAsync(string player, int points);
}
