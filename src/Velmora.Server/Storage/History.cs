using Velmora.Protocol;

namespace Velmora.Server.Storage;

/// <summary>
/// One entry of an account's history as the game sends it. <see cref="Uid"/> is the game's own id of the
/// entry, so a re-send is recognised; <see cref="Seq"/> is the order the backend took it in (1, 2, 3 ...).
/// Amounts: <see cref="Charged"/> coins paid, <see cref="Gained"/> coins received, <see cref="Value"/> the
/// worth of the item involved (kept when <see cref="Outcome"/> is "kept"). <see cref="Chance"/> is the
/// chance of the item dropped (0 when not a drop); <see cref="Balance"/> the account's profit or loss after it.
/// </summary>
public sealed record HistoryEntry(
    string Uid, string Kind, long Time, int Case, long Charged, string Pay, string Item, int Tier,
    bool StatTrack, string Outcome, long Value, long Gained, double Chance)
{
    public long Seq { get; init; }
    public long Balance { get; init; }

    /// <summary>What the entry adds to profit or loss: coins received and value kept, less coins paid.</summary>
    public long Net => Gained + KeptValue - Charged;
    public long KeptValue => Outcome == HistoryOutcome.Kept ? Value : 0;
}

/// <summary>Running sums of one kind of entry (or one case, or one tier of the drops).</summary>
public sealed record HistorySums(long Count, long Charged, long Gained, long Kept);

/// <summary>
/// An account's totals, kept as the entries arrive: per kind, the openings per case and the drops per
/// tier (what the luck chart needs with the odds), and the best and the rarest drop.
/// </summary>
public sealed record HistoryTotals(
    long Entries, long Balance,
    IReadOnlyDictionary<string, HistorySums> Kinds,
    IReadOnlyDictionary<int, long> OpeningsByCase,
    IReadOnlyDictionary<int, long> DropsByTier,
    HistoryEntry? Best, HistoryEntry? Rarest);

/// <summary>The outcome of an append: how many entries were new, and the last order number of the account.</summary>
public sealed record HistoryAppend(int Added, long LastSeq);

/// <summary>One point of the profit-or-loss line.</summary>
public sealed record HistoryPoint(long Seq, long Time, long Balance);
