/*
 * Reads and writes an account's history for the game. Append turns parallel form fields into
 * HistoryEntry values through Entries and stores them with one call; Page, Totals and Curve check
 * their optional limits, query the store and shape the result as JSON. Player comes first in all
 * four, so a request without an id ends before any query. The store answers null for an unknown
 * account, which becomes the 404 of NoAccount. Wire gives an entry the same JSON form in Page and
 * Totals.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;
using Velmora.Protocol;
using Velmora.Server.Storage;
using static Velmora.Server.Wire.FieldRules;

namespace Velmora.Server.Wire;

/// <summary>
/// The account's history: appending entries, a page of them, the running totals and the profit-or-loss line.
/// All are form POSTs carrying the account id in the body, like the record's endpoints: the id is what
/// the account is known by, so it stays out of URLs (and the logs that keep them).
/// </summary>
internal static class HistoryEndpoints
{
    /// <summary>A batch of <see cref="HistoryLimits.Batch"/> entries fits.</summary>
    public const int AppendBody = 512 * 1024;
    /// <summary>
    /// Longest entry id accepted, in characters; Entries also restricts which characters it may
    /// hold.
    /// </summary>
    private const int MaxUid = 64;
    private const int MaxItem = 256;
    /// <summary>
    /// Highest case number accepted. Entries takes -1 as well, for an entry that has no case.
    /// </summary>
    private const int MaxCase = 999;
    /// <summary>
    /// Upper bound for charged, value and gained alike; each is checked by itself from 0 up to
    /// this, so a negative amount is refused.
    /// </summary>
    private const long MaxAmount = 1_000_000_000_000;
    /// <summary>
    /// Entries dated before this are refused. It is compared as Unix milliseconds, 1577836800000,
    /// the unit the Time field uses.
    /// </summary>
    private static readonly DateTimeOffset Earliest = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
    // A device clock a little ahead of ours is not an error.
    private static readonly TimeSpan ClockSlack = TimeSpan.FromDays(1);

    /// <summary>JSON {added, last}.</summary>
    public static async Task<IResult> Append(FormBody form, IBackendStore store)
    {
        // The whole batch is parsed before the store is called, so a bad last entry keeps the good
        // ones before it out too.
        var player = Player(form);
        var entries = Entries(form, DateTimeOffset.UtcNow);
        var done = await store.AppendHistoryAsync(player, entries) ?? throw NoAccount();
        return Reply.Json(new { added = done.Added, last = done.LastSeq });
    }

    /// <summary>Newest first, before an order number, optionally of one kind and tier: JSON {entries, next}.</summary>
    public static async Task<IResult> Page(FormBody form, IBackendStore store)
    {
        var player = Player(form);
        // With no order number given, the largest long stands in, so the first page starts at the
        // newest entry.
        var before = form.Optional(Field.Before) is { } b ? Whole(b, Field.Before, 1, long.MaxValue) : long.MaxValue;
        var limit = form.Optional(Field.Limit) is { } l ? (int)Whole(l, Field.Limit, 1, HistoryLimits.Page) : 50;
        var kind = form.Optional(Field.Kind) is { } k ? Known(k, Field.Kind, HistoryKind.All) : null;
        // Filtering takes tiers 0 to 5. The -1 that Append accepts for an entry without a tier is
        // refused here.
        var tier = form.Optional(Field.Tier) is { } t ? (int?)Whole(t, Field.Tier, 0, 5) : null;
        var page = await store.GetHistoryPageAsync(player, before, limit, kind, tier) ?? throw NoAccount();
        // The store has to return one row beyond the limit for a further page to be noticed. With
        // limit 50 and 51 rows, 50 are sent and next is the Seq of the 50th, page[49], which the
        // client sends back as Before; with 50 rows or fewer, next is null.
        var more = page.Count > limit;
        return Reply.Json(new { entries = page.Take(limit).Select(Wire), next = more ? page[limit - 1].Seq : (long?)null });
    }

    public static async Task<IResult> Totals(FormBody form, IBackendStore store)
    {
        // Case and tier numbers become JSON property names, hence the culture-free text. An
        // account with no best or rarest entry gets null in those places.
        var totals = await store.GetHistoryTotalsAsync(Player(form)) ?? throw NoAccount();
        return Reply.Json(new
        {
            entries = totals.Entries,
            balance = totals.Balance,
            kinds = totals.Kinds.ToDictionary(p => p.Key, p => new { count = p.Value.Count, charged = p.Value.Charged, gained = p.Value.Gained, kept = p.Value.Kept }),
            cases = totals.OpeningsByCase.ToDictionary(p => p.Key.ToString(CultureInfo.InvariantCulture), p => p.Value),
            tiers = totals.DropsByTier.ToDictionary(p => p.Key.ToString(CultureInfo.InvariantCulture), p => p.Value),
            best = totals.Best is { } best ? Wire(best) : null,
            rarest = totals.Rarest is { } rarest ? Wire(rarest) : null,
        });
    }

    /// <summary>The profit-or-loss line in at most the points asked for: JSON [{seq, time, balance}].</summary>
    public static async Task<IResult> Curve(FormBody form, IBackendStore store)
    {
        var player = Player(form);
        // A line needs two ends, so fewer than 2 points is refused; 200 is used when the field is
        // absent.
        var points = form.Optional(Field.Points) is { } p ? (int)Whole(p, Field.Points, 2, HistoryLimits.Points) : 200;
        var curve = await store.GetHistoryCurveAsync(player, points) ?? throw NoAccount();
        return Reply.Json(curve.Select(c => new { seq = c.Seq, time = c.Time, balance = c.Balance }));
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after "?? throw".
    /// </summary>
    private static BadRequest NoAccount() => new(404, "There is no such account.");

    /// <summary>
    /// Id alone lets an empty value through; the history needs an account, so it is refused here.
    /// </summary>
    private static string Player(FormBody form)
    {
        var id = Id(form);
        return id.Length == 0 ? throw new BadRequest(400, "The field Id is empty.") : id;
    }

    /// <summary>
    /// The entries of an append: each entry field given once per entry, the n-th value of every field
    /// belonging to the n-th entry. Any fault refuses the whole batch, so nothing of it is stored.
    /// </summary>
    internal static List<HistoryEntry> Entries(FormBody form, DateTimeOffset now)
    {
        // One array per field name, all indexed by entry number. The Uid column sets how many
        // entries there are, and the others are measured against it.
        var columns = Field.HistoryEntry.ToDictionary(f => f, f => form.All(f).ToArray());
        var count = columns[Field.Uid].Length;
        if (count == 0) throw new BadRequest(400, "The field Uid is missing.");
        if (count > HistoryLimits.Batch) throw new BadRequest(413, $"At most {HistoryLimits.Batch} entries can be sent at once.");
        // Equal lengths keep the lookup in V within bounds and stop a left-out value from shifting
        // later ones onto the wrong entry. An entry without a value must therefore still send an
        // empty one, or -1 for case and tier.
        foreach (var (name, values) in columns)
            if (values.Length != count) throw new BadRequest(400, $"The field {name} is given {values.Length} times for {count} entries.");

        // Worked out once, so one limit holds for the whole batch: a time up to a day past the
        // server's clock passes.
        var latest = (now + ClockSlack).ToUnixTimeMilliseconds();
        var entries = new List<HistoryEntry>(count);
        for (var i = 0; i < count; i++)
        {
            // Counted from 1 for the reader: index 0 is reported as "Entry 1: ".
            var at = $"Entry {i + 1}: ";
            string V(string field) => columns[field][i];
            try
            {
                var uid = V(Field.Uid);
                if (uid.Length is 0 or > MaxUid || !uid.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_'))
                    throw new BadRequest(400, $"The field Uid must be 1 to {MaxUid} letters, digits, '-' or '_'.");
                var kind = Known(V(Field.Kind), Field.Kind, HistoryKind.All);
                var time = Whole(V(Field.Time), Field.Time, Earliest.ToUnixTimeMilliseconds(), latest);
                var caseId = (int)Whole(V(Field.Case), Field.Case, -1, MaxCase);
                // Empty is allowed at this point because only openings must name a payment; the
                // check further down enforces that. Outcome is treated likewise.
                var pay = V(Field.Pay).Length == 0 ? "" : Known(V(Field.Pay), Field.Pay, HistoryPay.All);
                var item = V(Field.Item);
                if (item.Length > MaxItem) throw new BadRequest(400, $"The field Item is longer than {MaxItem} characters.");
                NoControl(item, Field.Item);
                var tier = (int)Whole(V(Field.Tier), Field.Tier, -1, 5);
                var stat = V(Field.StatTrack) switch
                {
                    "0" => false,
                    "1" => true,
                    _ => throw new BadRequest(400, "The field StatTrack must be 0 or 1."),
                };
                var outcome = V(Field.Outcome).Length == 0 ? "" : Known(V(Field.Outcome), Field.Outcome, HistoryOutcome.All);
                // The invariant culture makes "0.25" parse the same on any server. NaN fails the
                // range pattern, so it is refused along with -0.1 and 1.5.
                var chance = double.TryParse(V(Field.Chance), NumberStyles.Float, CultureInfo.InvariantCulture, out var ch) && ch is >= 0 and <= 1
                    ? ch : throw new BadRequest(400, "The field Chance must be a number from 0 to 1.");
                var e = new HistoryEntry(uid, kind, time, caseId, Whole(V(Field.Charged), Field.Charged, 0, MaxAmount), pay, item, tier, stat, outcome,
                    Whole(V(Field.Value), Field.Value, 0, MaxAmount), Whole(V(Field.Gained), Field.Gained, 0, MaxAmount), chance);
                // The values that mean "none" elsewhere (-1, empty text, chance 0) are refused for
                // an opening. Other kinds may carry them, so an entry with tier -1 passes unless
                // its kind is Open.
                if (kind == HistoryKind.Open && (caseId < 0 || tier < 0 || pay.Length == 0 || outcome.Length == 0 || item.Length == 0 || chance == 0))
                    throw new BadRequest(400, "An opening needs its case, item, tier, chance, payment and outcome.");
                entries.Add(e);
            }
            catch (BadRequest e)
            {
                // Keeps the status and puts the entry's position in front, giving for example
                // "Entry 3: The field Item is longer than 256 characters."
                throw new BadRequest(e.Status, at + e.Message);
            }
        }
        return entries;
    }

    private static object Wire(HistoryEntry e) => new
    {
        seq = e.Seq, uid = e.Uid, kind = e.Kind, time = e.Time, @case = e.Case, charged = e.Charged, pay = e.Pay, item = e.Item,
        tier = e.Tier, stattrack = e.StatTrack, outcome = e.Outcome, value = e.Value, gained = e.Gained, chance = e.Chance, balance = e.Balance,
    };
}
