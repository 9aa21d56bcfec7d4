/*
 * Keeps each account's history as numbered entries, together with a head row (last number,
 * balance, best and rarest entry) and sums per bucket. AppendHistoryAsync writes all three in one
 * transaction, so they agree with each other. The totals come from the head and sums, while pages
 * and the curve read entries by their number. Numbers start at 1 and have no gaps, which the curve
 * depends on. The public methods return null for an account without a record, as distinct from one
 * with no history yet.
 */
using System.Data.Common;
using System.Globalization;
using Velmora.Protocol;

namespace Velmora.Server.Storage;

// The account's history: entries in the order taken, running totals updated with each append so that
// reading them never rescans the entries.
internal abstract partial class SqlStore
{
    /// <summary>
    /// ReadEntry relies on this order by position, and the append lists its values in it. The
    /// export splits the string on a comma and a space, so the separator must stay exact, and a
    /// changed column makes older exports fail the import's column check.
    /// </summary>
    private const string EntryColumns = "seq, uid, kind, at, case_id, charged, pay, item, tier, stattrack, outcome, value, gained, chance, balance";

    /// <summary>
    /// The unique index on player and uid backs the check for re-sent entries in the append. The
    /// indexes by kind and tier end in seq, so a filtered page can be read already in order.
    /// </summary>
    private static readonly string[] HistorySchema =
    [
        "CREATE TABLE IF NOT EXISTS history (player TEXT NOT NULL, seq BIGINT NOT NULL, uid TEXT NOT NULL, kind TEXT NOT NULL, at BIGINT NOT NULL, " +
        "case_id INTEGER NOT NULL, charged BIGINT NOT NULL, pay TEXT NOT NULL, item TEXT NOT NULL, tier INTEGER NOT NULL, stattrack INTEGER NOT NULL, " +
        "outcome TEXT NOT NULL, value BIGINT NOT NULL, gained BIGINT NOT NULL, chance DOUBLE PRECISION NOT NULL, balance BIGINT NOT NULL, PRIMARY KEY (player, seq))",
        "CREATE UNIQUE INDEX IF NOT EXISTS history_by_uid ON history (player, uid)",
        "CREATE INDEX IF NOT EXISTS history_by_kind ON history (player, kind, seq)",
        "CREATE INDEX IF NOT EXISTS history_by_tier ON history (player, tier, seq)",
        "CREATE TABLE IF NOT EXISTS history_heads (player TEXT PRIMARY KEY, last_seq BIGINT NOT NULL, balance BIGINT NOT NULL, " +
        "best_seq BIGINT NOT NULL, best_value BIGINT NOT NULL, rarest_seq BIGINT NOT NULL, rarest_chance DOUBLE PRECISION NOT NULL)",
        "CREATE TABLE IF NOT EXISTS history_sums (player TEXT NOT NULL, bucket TEXT NOT NULL, n BIGINT NOT NULL, charged BIGINT NOT NULL, " +
        "gained BIGINT NOT NULL, kept BIGINT NOT NULL, PRIMARY KEY (player, bucket))",
    ];

    /// <summary>
    /// Three groupings share one table, and the prefix keeps them apart: case 5 is stored as case:5
    /// and tier 5 as tier:5. Stored rows carry these prefixes, so changing one orphans the sums
    /// already written.
    /// </summary>
    private const string KindBucket = "kind:", CaseBucket = "case:", TierBucket = "tier:";

    /// <summary>
    /// The defaults describe an account with no entries. A best value of -1 lets an entry worth 0
    /// become the best, and a rarest chance of 2 lets one with chance 1 become the rarest. A
    /// BestSeq or RarestSeq of 0 means there is none, as real numbers start at 1.
    /// </summary>
    private sealed class Head
    {
        public long LastSeq, Balance, BestSeq, BestValue = -1, RarestSeq;
        public double RarestChance = 2;
    }

    private static bool AccountExists(DbConnection c, DbTransaction? tx, string player) =>
        Scalar<string>(c, tx, "SELECT id FROM records WHERE id = @p", ("p", player)) != null;

    /// <summary>
    /// Returns null until the first append has written a head; callers then fall back to a new Head
    /// or to 0.
    /// </summary>
    private static Head? ReadHead(DbConnection c, DbTransaction? tx, string player)
    {
        using var cmd = Command(c, tx, "SELECT last_seq, balance, best_seq, best_value, rarest_seq, rarest_chance FROM history_heads WHERE player = @p", ("p", player));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return new Head
        {
            LastSeq = r.GetInt64(0), Balance = r.GetInt64(1), BestSeq = r.GetInt64(2), BestValue = r.GetInt64(3),
            RarestSeq = r.GetInt64(4), RarestChance = r.GetDouble(5),
        };
    }

    /// <summary>
    /// Takes the entries in list order and returns how many were new together with the last number.
    /// An unknown account gives null and nothing is written.
    /// </summary>
    public Task<HistoryAppend?> AppendHistoryAsync(string player, IReadOnlyList<HistoryEntry> entries) => Writer.Run<HistoryAppend?>((c, tx) =>
    {
        if (!AccountExists(c, tx, player)) return null;
        var head = ReadHead(c, tx, player) ?? new Head();
        // Collects what this batch adds to each bucket, so a bucket is written once however many
        // entries touch it.
        var sums = new Dictionary<string, (long N, long Charged, long Gained, long Kept)>(StringComparer.Ordinal);
        void Add(string bucket, HistoryEntry e)
        {
            var s = sums.GetValueOrDefault(bucket);
            sums[bucket] = (s.N + 1, s.Charged + e.Charged, s.Gained + e.Gained, s.Kept + e.KeptValue);
        }
        var added = 0;
        foreach (var e in entries)
        {
            // A re-sent entry (its reply was lost) is already here: taken once, answered as taken.
            if (Scalar<long?>(c, tx, "SELECT seq FROM history WHERE player = @p AND uid = @u", ("p", player), ("u", e.Uid)) != null) continue;
            // Numbered only after the duplicate check, so skipped entries leave no gap. With
            // LastSeq 7 and a batch of one known and two new entries, the new ones get 8 and 9. A
            // uid repeated within the batch is caught too, because the check sees rows inserted
            // earlier in this transaction.
            var seq = ++head.LastSeq;
            // Updated before the insert, so the stored balance includes the entry itself: 100 with
            // a net of -30 is stored as 70.
            head.Balance += e.Net;
            Exec(c, tx, $"INSERT INTO history (player, {EntryColumns}) VALUES (@p, @seq, @uid, @kind, @at, @case, @charged, @pay, @item, @tier, @st, @outcome, @value, @gained, @chance, @balance)",
                ("p", player), ("seq", seq), ("uid", e.Uid), ("kind", e.Kind), ("at", e.Time), ("case", e.Case), ("charged", e.Charged),
                ("pay", e.Pay), ("item", e.Item), ("tier", e.Tier), ("st", e.StatTrack ? 1 : 0), ("outcome", e.Outcome),
                ("value", e.Value), ("gained", e.Gained), ("chance", e.Chance), ("balance", head.Balance));
            added++;
            Add(KindBucket + e.Kind, e);
            // Other kinds count in their kind bucket alone. An open counts in three buckets, so
            // adding n across all buckets would count it three times.
            if (e.Kind != HistoryKind.Open) continue;
            Add(CaseBucket + e.Case.ToString(CultureInfo.InvariantCulture), e);
            Add(TierBucket + e.Tier.ToString(CultureInfo.InvariantCulture), e);
            // The strict comparison keeps the earlier entry on a tie.
            if (e.Value > head.BestValue) (head.BestSeq, head.BestValue) = (seq, e.Value);
            // A chance of 0 or less is left out, as it would otherwise become the rarest and could
            // not be beaten by a real chance.
            if (e.Chance > 0 && e.Chance < head.RarestChance) (head.RarestSeq, head.RarestChance) = (seq, e.Chance);
        }
        // With nothing new, as when a whole batch is re-sent, the head and sums stay untouched and
        // the caller still learns the last number.
        if (added == 0) return new HistoryAppend(0, head.LastSeq);
        // These are increments added to the stored sums, whereas the head below is written as
        // finished values that replace the old row.
        foreach (var (bucket, s) in sums)
            Exec(c, tx, "INSERT INTO history_sums (player, bucket, n, charged, gained, kept) VALUES (@p, @b, @n, @c, @g, @k) " +
                        "ON CONFLICT (player, bucket) DO UPDATE SET n = history_sums.n + excluded.n, charged = history_sums.charged + excluded.charged, " +
                        "gained = history_sums.gained + excluded.gained, kept = history_sums.kept + excluded.kept",
                ("p", player), ("b", bucket), ("n", s.N), ("c", s.Charged), ("g", s.Gained), ("k", s.Kept));
        Exec(c, tx, "INSERT INTO history_heads (player, last_seq, balance, best_seq, best_value, rarest_seq, rarest_chance) VALUES (@p, @l, @bal, @bs, @bv, @rs, @rc) " +
                    "ON CONFLICT (player) DO UPDATE SET last_seq = excluded.last_seq, balance = excluded.balance, best_seq = excluded.best_seq, " +
                    "best_value = excluded.best_value, rarest_seq = excluded.rarest_seq, rarest_chance = excluded.rarest_chance",
            ("p", player), ("l", head.LastSeq), ("bal", head.Balance), ("bs", head.BestSeq), ("bv", head.BestValue), ("rs", head.RarestSeq), ("rc", head.RarestChance));
        return new HistoryAppend(added, head.LastSeq);
    }, entries.Count * 256L);

    /// <summary>
    /// Pages run from newest to oldest, and before is exclusive: passing the lowest Seq shown so
    /// far gives the next older page. The result may hold limit + 1 entries, so the caller has to
    /// drop the extra one: a limit of 20 can return 21.
    /// </summary>
    public Task<IReadOnlyList<HistoryEntry>?> GetHistoryPageAsync(string player, long before, int limit, string? kind, int? tier) =>
        Read<IReadOnlyList<HistoryEntry>?>(c =>
        {
            if (!AccountExists(c, null, player)) return null;
            // Only fixed clauses are added; the values travel as parameters.
            var sql = $"SELECT {EntryColumns} FROM history WHERE player = @p AND seq < @before" +
                      (kind != null ? " AND kind = @kind" : "") + (tier != null ? " AND tier = @tier" : "") +
                      " ORDER BY seq DESC LIMIT @n";
            // One more than asked tells whether an older page exists.
            List<(string, object)> args = [("p", player), ("before", before), ("n", limit + 1)];
            // Each parameter is added under the same condition as its clause above, so the SQL and
            // its arguments stay matched.
            if (kind != null) args.Add(("kind", kind));
            if (tier != null) args.Add(("tier", tier.Value));
            using var cmd = Command(c, null, sql, [.. args]);
            using var r = cmd.ExecuteReader();
            var page = new List<HistoryEntry>(limit + 1);
            while (r.Read()) page.Add(ReadEntry(r));
            return page;
        });

    /// <summary>
    /// The cost grows with the number of buckets, not of entries; just the best and rarest entries
    /// are fetched from the history, by key.
    /// </summary>
    public Task<HistoryTotals?> GetHistoryTotalsAsync(string player) => Read<HistoryTotals?>(c =>
    {
        if (!AccountExists(c, null, player)) return null;
        var head = ReadHead(c, null, player) ?? new Head();
        var kinds = new SortedDictionary<string, HistorySums>(StringComparer.Ordinal);
        var cases = new SortedDictionary<int, long>();
        var tiers = new SortedDictionary<int, long>();
        using (var cmd = Command(c, null, "SELECT bucket, n, charged, gained, kept FROM history_sums WHERE player = @p", ("p", player)))
        using (var r = cmd.ExecuteReader())
        {
            while (r.Read())
            {
                var bucket = r.GetString(0);
                var sums = new HistorySums(r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4));
                // The prefix is cut off to recover the key, so case:12 becomes 12. Kinds keep
                // their full sums, cases and tiers just the count.
                if (bucket.StartsWith(KindBucket, StringComparison.Ordinal)) kinds[bucket[KindBucket.Length..]] = sums;
                else if (bucket.StartsWith(CaseBucket, StringComparison.Ordinal)) cases[int.Parse(bucket[CaseBucket.Length..], CultureInfo.InvariantCulture)] = sums.Count;
                else if (bucket.StartsWith(TierBucket, StringComparison.Ordinal)) tiers[int.Parse(bucket[TierBucket.Length..], CultureInfo.InvariantCulture)] = sums.Count;
            }
        }
        return new HistoryTotals(head.LastSeq, head.Balance, kinds, cases, tiers,
            head.BestSeq > 0 ? EntryAt(c, player, head.BestSeq) : null,
            head.RarestSeq > 0 ? EntryAt(c, player, head.RarestSeq) : null);
    });

    /// <summary>
    /// Returns at most the requested number of points, oldest first. No history, or points of 0 or
    /// less, gives an empty list.
    /// </summary>
    public Task<IReadOnlyList<HistoryPoint>?> GetHistoryCurveAsync(string player, int points) => Read<IReadOnlyList<HistoryPoint>?>(c =>
    {
        if (!AccountExists(c, null, player)) return null;
        var last = ReadHead(c, null, player)?.LastSeq ?? 0;
        var curve = new List<HistoryPoint>();
        if (last == 0) return curve;
        // Order numbers run 1..last without gaps, so evenly spaced points are key lookups, not a scan.
        using var cmd = Command(c, null, "SELECT seq, at, balance FROM history WHERE player = @p AND seq = @s", ("p", player), ("s", 0L));
        long previous = 0;
        for (var i = 1; i <= points; i++)
        {
            // Rounding up keeps the number within 1 to last and makes the final point the latest
            // entry. With last 10 and 4 points, 2.5, 5, 7.5 and 10 become 3, 5, 8 and 10.
            var seq = (long)Math.Ceiling((double)i * last / points);
            // With more points than entries, neighbours round to the same number: last 3 and 5
            // points give 1, 2, 2, 3, 3, of which 1, 2 and 3 are kept.
            if (seq == previous) continue;
            previous = seq;
            // Index 1 is the s parameter, by its place in the Command call above. The one command
            // is reused, and its reader is closed at the end of each pass before the next run.
            cmd.Parameters[1].Value = seq;
            using var r = cmd.ExecuteReader();
            if (r.Read()) curve.Add(new HistoryPoint(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)));
        }
        return curve;
    });

    private static HistoryEntry? EntryAt(DbConnection c, string player, long seq)
    {
        using var cmd = Command(c, null, $"SELECT {EntryColumns} FROM history WHERE player = @p AND seq = @s", ("p", player), ("s", seq));
        using var r = cmd.ExecuteReader();
        return r.Read() ? ReadEntry(r) : null;
    }

    /// <summary>
    /// Positions follow EntryColumns. Seq and Balance, at 0 and 14, are set outside the
    /// constructor, being assigned by the append and not part of what was sent.
    /// </summary>
    private static HistoryEntry ReadEntry(DbDataReader r) =>
        new(r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt32(4), r.GetInt64(5), r.GetString(6), r.GetString(7),
            r.GetInt32(8), r.GetInt32(9) != 0, r.GetString(10), r.GetInt64(11), r.GetInt64(12), r.GetDouble(13))
        { Seq = r.GetInt64(0), Balance = r.GetInt64(14) };
}
