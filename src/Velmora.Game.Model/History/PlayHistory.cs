using System.Collections;
using System.Globalization;
using System.Text;
using Velmora.Game.Online;
using Velmora.Game.Platform;
using Velmora.Game.State;
using Velmora.Protocol;

namespace Velmora.Game.History;

/// <summary>
/// The player's history on its way to the backend. <see cref="Record"/> only adds the entry to the
/// queue and to the queue file in the data folder; a routine sends the queue in order, in batches, and
/// drops entries from the file once the backend has taken them. An entry whose reply was lost is sent
/// again and the backend, knowing its id, takes it once. Nothing waits for the backend.
/// </summary>
public sealed class PlayHistory
{
    public const string QueueFile = "history-queue.txt";
    private const float Idle = 0.25f, FirstRetry = 1f, LastRetry = 30f;

    private readonly GamePlatform platform;
    private readonly IDataFolder folder;
    private readonly Backend backend;
    private readonly List<HistoryEntry> queue = [];

    public PlayHistory(GamePlatform platform, Scheduler scheduler)
    {
        this.platform = platform;
        folder = platform.Data;
        backend = new Backend(platform);
        Load();
        scheduler.Start(Send());
    }

    /// <summary>Entries not yet taken by the backend, oldest first.</summary>
    public IReadOnlyList<HistoryEntry> Pending => queue;

    /// <summary>Raised on the main thread after the backend has taken entries (the History screen reloads).</summary>
    public event Action? Delivered;

    /// <summary>Queues an entry, stamped with a fresh id, the time of the game's clock and the signed-in account.</summary>
    public HistoryEntry Record(HistoryEntry entry)
    {
        var stamped = entry with
        {
            Uid = Guid.NewGuid().ToString("N"),
            Time = new DateTimeOffset(platform.Clock.Now).ToUnixTimeMilliseconds(),
            Account = platform.Settings.GetString(Keys.googleid),
        };
        queue.Add(stamped);
        Write(() => folder.Append(QueueFile, stamped.ToLine() + "\n"));
        return stamped;
    }

    /// <summary>An opening: <paramref name="outcome"/> is kept, sold (for <paramref name="saleValue"/>) or left.</summary>
    public HistoryEntry RecordOpening(int caseId, long charged, string pay, string item, int tier, bool statTrack, string outcome, long saleValue, double chance) =>
        Record(new(HistoryKind.Open, 0, caseId, charged, pay, item, tier, statTrack, outcome,
            saleValue, outcome == HistoryOutcome.Sold ? saleValue : 0, chance));

    public HistoryEntry RecordPurchase(string item, int tier, bool statTrack, long price, long value) =>
        Record(new(HistoryKind.Buy, 0, -1, price, "", item, tier, statTrack, HistoryOutcome.Kept, value, 0, 0));

    /// <summary>A contract: <paramref name="given"/> is the worth of the items traded in.</summary>
    public HistoryEntry RecordContract(string item, int tier, bool statTrack, long given, long value) =>
        Record(new(HistoryKind.Contract, 0, -1, given, "", item, tier, statTrack, HistoryOutcome.Kept, value, 0, 0));

    public HistoryEntry RecordRoulette(long stake, long payout) =>
        Record(new(HistoryKind.Roulette, 0, -1, stake, "", "", -1, false, "", 0, payout, 0));

    /// <summary>The roulette's cashback: a roulette entry that a video paid for, nothing staked.</summary>
    public HistoryEntry RecordCashback(long coins) =>
        Record(new(HistoryKind.Roulette, 0, -1, 0, HistoryPay.Video, "", -1, false, "", 0, coins, 0));

    /// <summary>A wheel prize: coins, or an item (with its tier and worth) that was kept.</summary>
    public HistoryEntry RecordWheel(long coins, string item = "", int tier = -1, long value = 0) =>
        Record(new(HistoryKind.Wheel, 0, -1, 0, "", item, tier, false, item.Length > 0 ? HistoryOutcome.Kept : "", value, coins, 0));

    private void Load()
    {
        var text = folder.Read(QueueFile);
        if (string.IsNullOrEmpty(text)) return;
        var lines = text.Split('\n');
        // The last piece follows the last newline: empty, or an append the game was killed in.
        foreach (var line in lines.Take(lines.Length - 1))
        {
            if (HistoryEntry.FromLine(line) is { } e) queue.Add(e);
            else platform.Log.Write("History: skipped a damaged queue line");
        }
        if (lines[^1].Length > 0) Save();
    }

    private void Save()
    {
        var sb = new StringBuilder();
        foreach (var e in queue) sb.Append(e.ToLine()).Append('\n');
        Write(() => folder.Replace(QueueFile, sb.ToString()));
    }

    /// <summary>A full or locked disk must not stop the game: the queue in memory still goes out this run.</summary>
    private void Write(Action write)
    {
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            platform.Log.Write("History: the queue file could not be written: " + e.Message);
        }
    }

    private IEnumerator Send()
    {
        var retry = FirstRetry;
        while (true)
        {
            var account = queue.Count > 0 && queue[0].Account.Length > 0 ? queue[0].Account : platform.Settings.GetString(Keys.googleid);
            if (queue.Count == 0 || account.Length == 0)
            {
                yield return Wait.Seconds(Idle);
                continue;
            }
            // One account per request; entries recorded before any sign-in go with the first account signed in.
            var batch = queue.TakeWhile(e => e.Account == account || e.Account.Length == 0).Take(HistoryLimits.Batch).ToList();
            var request = backend.HistoryAppend(account, batch.SelectMany(e => e.Fields()));
            yield return Wait.For(request);
            if (request.Error == null)
            {
                queue.RemoveRange(0, batch.Count);
                Save();
                retry = FirstRetry;
                Delivered?.Invoke();
                continue;
            }
            if (request.StatusCode == 400 && RefusedEntry(request.Text, batch.Count) is { } bad)
            {
                // The backend will never take this one: keeping it would hold every later entry back.
                platform.Log.Write("History: the backend refused an entry: " + request.Text);
                queue.Remove(batch[bad]);
                Save();
                continue;
            }
            platform.Log.Write(Backend.ErrorLine(request));
            yield return Wait.Seconds(retry);
            retry = Math.Min(retry * 2, LastRetry);
        }
    }

    /// <summary>The index of the entry a refusal names ("Entry 3: ..."), if it names one of the batch.</summary>
    private static int? RefusedEntry(string reply, int count)
    {
        if (!reply.StartsWith("Entry ", StringComparison.Ordinal)) return null;
        var colon = reply.IndexOf(':');
        return colon > 6 && int.TryParse(reply.AsSpan(6, colon - 6), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= count
            ? n - 1 : null;
    }
}
