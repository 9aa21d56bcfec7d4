/*
 * Serves an account's history over form POSTs: appending a batch, reading a page, and fetching
 * totals and a balance curve. Each handler goes through GameEndpoints.Post, so field faults thrown
 * as BadRequest become plain-text refusals there, while successes are sent as JSON. Player checks
 * the account id first, then the store is asked, and a null from the store means the account does
 * not exist and becomes a 404. Entries turns the repeated form fields of an append into
 * HistoryEntry objects, and Wire sets the JSON shape shared by pages and the best and rarest
 * entries.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Velmora.Server.Storage;

namespace Velmora.Server.Wire;

/// <summary>
/// The account's history: appending entries, a page of them, the running totals and the profit-or-loss line.
/// All are form POSTs carrying the account id in the body, like the record's endpoints: the id is what
/// the account is known by, so it stays out of URLs (and the logs that keep them).
/// </summary>
internal static class HistoryEndpoints
{
    public const string AppendPath = "/velmora/api/history";
    public const string PagePath = "/velmora/api/history/page";
    public const string TotalsPath = "/velmora/api/history/totals";
    public const string CurvePath = "/velmora/api/history/curve";

    /// <summary>
    /// An append with more entries than this is refused with 413; it is not cut down to the first
    /// 100.
    /// </summary>
    public const int MaxBatch = 100;
    public const int MaxPage = 100;
    public const int MaxPoints = 1000;
    private const int AppendBody = 512 * 1024;
    private const int SmallBody = 16 * 1024;
    private const int MaxUid = 64;
    private const int MaxItem = 256;
    private const int MaxCase = 999;
    private const long MaxAmount = 1_000_000_000_000;
    /// <summary>
    /// Lower bound for an entry's Time, compared as Unix milliseconds.
    /// </summary>
    private static readonly DateTimeOffset Earliest = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
    // A device clock a little ahead of ours is not an error.
    private static readonly TimeSpan ClockSlack = TimeSpan.FromDays(1);

    /// <summary>
    /// An append must send each of these for each entry, even when the value is empty. Entries
    /// looks its columns up by these names, so a field read there must be listed here.
    /// </summary>
    private static readonly string[] EntryFields =
        ["Uid", "Kind", "Time", "Case", "Charged", "Pay", "Item", "Tier", "StatTrack", "Outcome", "Value", "Gained", "Chance"];

    private static readonly UTF8Encoding Utf8 = new(false);

    public static void Map(IEndpointRouteBuilder app)
    {
        GameEndpoints.Post(app, AppendPath, AppendBody, async (form, store) =>
        {
            var player = Player(form);
            var entries = Entries(form, DateTimeOffset.UtcNow);
            var done = await store.AppendHistoryAsync(player, entries) ?? throw NoAccount();
            return Json(new { added = done.Added, last = done.LastSeq });
        });

        GameEndpoints.Post(app, PagePath, SmallBody, async (form, store) =>
        {
            var player = Player(form);
            // Without Before the bound is the largest long, so no sequence number is cut off and
            // reading starts from the newest end.
            var before = form.Optional("Before") is { } b ? Whole(b, "Before", 1, long.MaxValue) : long.MaxValue;
            var limit = form.Optional("Limit") is { } l ? (int)Whole(l, "Limit", 1, MaxPage) : 50;
            var kind = form.Optional("Kind") is { } k ? Known(k, "Kind", HistoryEntry.Kinds) : null;
            // Tier can be filtered from 0 to 5 only, although entries themselves may carry -1. The
            // cast to int? lets the other branch be null, meaning no filter.
            var tier = form.Optional("Tier") is { } t ? (int?)Whole(t, "Tier", 0, 5) : null;
            var page = await store.GetHistoryPageAsync(player, before, limit, kind, tier) ?? throw NoAccount();
            // The store may return more than limit rows as a sign that another page exists; the
            // surplus is not sent. With limit 50 and 51 rows, 50 go out and next is the Seq of the
            // 50th, to be sent back as Before. With 50 or fewer, next is null.
            var more = page.Count > limit;
            return Json(new { entries = page.Take(limit).Select(Wire), next = more ? page[limit - 1].Seq : (long?)null });
        });

        GameEndpoints.Post(app, TotalsPath, SmallBody, async (form, store) =>
        {
            var totals = await store.GetHistoryTotalsAsync(Player(form)) ?? throw NoAccount();
            // Case and tier numbers are turned into strings because they become keys of JSON
            // objects; best and rarest stay null when the totals have none.
            return Json(new
            {
                entries = totals.Entries,
                balance = totals.Balance,
                kinds = totals.Kinds.ToDictionary(p => p.Key, p => new { count = p.Value.Count, charged = p.Value.Charged, gained = p.Value.Gained, kept = p.Value.Kept }),
                cases = totals.OpeningsByCase.ToDictionary(p => p.Key.ToString(CultureInfo.InvariantCulture), p => p.Value),
                tiers = totals.DropsByTier.ToDictionary(p => p.Key.ToString(CultureInfo.InvariantCulture), p => p.Value),
                best = totals.Best is { } best ? Wire(best) : null,
                rarest = totals.Rarest is { } rarest ? Wire(rarest) : null,
            });
        });

        GameEndpoints.Post(app, CurvePath, SmallBody, async (form, store) =>
        {
            var player = Player(form);
            // At least 2 points must be asked for; without Points it is 200.
            var points = form.Optional("Points") is { } p ? (int)Whole(p, "Points", 2, MaxPoints) : 200;
            var curve = await store.GetHistoryCurveAsync(player, points) ?? throw NoAccount();
            return Json(curve.Select(c => new { seq = c.Seq, time = c.Time, balance = c.Balance }));
        });
    }

    private static BadRequest NoAccount() => new(404, "There is no such account.");

    /// <summary>
    /// Unlike the save route, history refuses an empty id outright, on top of the length and
    /// control-character checks in Id.
    /// </summary>
    private static string Player(FormBody form)
    {
        var id = GameEndpoints.Id(form);
        return id.Length == 0 ? throw new BadRequest(400, "The field Id is empty.") : id;
    }

    /// <summary>
    /// The entries of an append: each entry field given once per entry, the n-th value of every field
    /// belonging to the n-th entry. Any fault refuses the whole batch, so nothing of it is stored.
    /// </summary>
    internal static List<HistoryEntry> Entries(FormBody form, DateTimeOffset now)
    {
        var columns = EntryFields.ToDictionary(f => f, f => form.All(f).ToArray());
        // Uid sets the number of entries, and the other columns are measured against it.
        var count = columns["Uid"].Length;
        if (count == 0) throw new BadRequest(400, "The field Uid is missing.");
        if (count > MaxBatch) throw new BadRequest(413, $"At most {MaxBatch} entries can be sent at once.");
        // Unequal columns would pair values of different entries: with 3 Uids and 2 Times it is
        // unclear which entry lacks its time, so the batch is refused.
        foreach (var (name, values) in columns)
            if (values.Length != count) throw new BadRequest(400, $"The field {name} is given {values.Length} times for {count} entries.");

        // The window for Time runs from Earliest to one day past the given now, both ends
        // included.
        var latest = (now + ClockSlack).ToUnixTimeMilliseconds();
        var entries = new List<HistoryEntry>(count);
        for (var i = 0; i < count; i++)
        {
            // Counted from 1, so the first entry is reported as "Entry 1: ".
            var at = $"Entry {i + 1}: ";
            string V(string field) => columns[field][i];
            try
            {
                var uid = V("Uid");
                // ASCII only: accented letters, spaces and dots are refused, as is an empty Uid.
                if (uid.Length is 0 or > MaxUid || !uid.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_'))
                    throw new BadRequest(400, $"The field Uid must be 1 to {MaxUid} letters, digits, '-' or '_'.");
                var kind = Known(V("Kind"), "Kind", HistoryEntry.Kinds);
                var time = Whole(V("Time"), "Time", Earliest.ToUnixTimeMilliseconds(), latest);
                // -1 stands for an entry without a case; the check for openings below refuses it
                // there.
                var caseId = (int)Whole(V("Case"), "Case", -1, MaxCase);
                var pay = V("Pay").Length == 0 ? "" : Known(V("Pay"), "Pay", HistoryEntry.Pays);
                var item = V("Item");
                if (item.Length > MaxItem) throw new BadRequest(400, $"The field Item is longer than {MaxItem} characters.");
                GameEndpoints.NoControl(item, "Item");
                var tier = (int)Whole(V("Tier"), "Tier", -1, 5);
                var stat = V("StatTrack") switch
                {
                    "0" => false,
                    "1" => true,
                    _ => throw new BadRequest(400, "The field StatTrack must be 0 or 1."),
                };
                var outcome = V("Outcome").Length == 0 ? "" : Known(V("Outcome"), "Outcome", HistoryEntry.Outcomes);
                // NaN parses as a double but fails both comparisons, so it is refused along with
                // values such as 1.5.
                var chance = double.TryParse(V("Chance"), NumberStyles.Float, CultureInfo.InvariantCulture, out var ch) && ch is >= 0 and <= 1
                    ? ch : throw new BadRequest(400, "The field Chance must be a number from 0 to 1.");
                var e = new HistoryEntry(uid, kind, time, caseId, Whole(V("Charged"), "Charged", 0, MaxAmount), pay, item, tier, stat, outcome,
                    Whole(V("Value"), "Value", 0, MaxAmount), Whole(V("Gained"), "Gained", 0, MaxAmount), chance);
                // The single fields allow blanks because other kinds may not have them; an opening
                // must have them all. An opening with tier 0 passes, one with tier -1 or chance 0
                // does not.
                if (kind == HistoryEntry.Open && (caseId < 0 || tier < 0 || pay.Length == 0 || outcome.Length == 0 || item.Length == 0 || chance == 0))
                    throw new BadRequest(400, "An opening needs its case, item, tier, chance, payment and outcome.");
                entries.Add(e);
            }
            catch (BadRequest e)
            {
                // Keeps the status and puts the entry's number in front of the message, so the
                // sender can tell which of up to 100 entries was at fault.
                throw new BadRequest(e.Status, at + e.Message);
            }
        }
        return entries;
    }

    /// <summary>
    /// The match is exact, including upper and lower case, and the refusal lists the accepted
    /// words.
    /// </summary>
    private static string Known(string v, string field, string[] known) =>
        Array.IndexOf(known, v) >= 0 ? v : throw new BadRequest(400, $"The field {field} must be one of {string.Join(", ", known)}.");

    /// <summary>
    /// Both bounds are included. Callers that cast the result to int rely on max being small enough
    /// to fit.
    /// </summary>
    private static long Whole(string v, string field, long min, long max) =>
        long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n : throw new BadRequest(400, $"The field {field} must be a whole number from {min} to {max}.");

    /// <summary>
    /// Returned as object, which the serializer writes by its runtime type, so the properties below
    /// still appear. Their names are the JSON keys clients read.
    /// </summary>
    private static object Wire(HistoryEntry e) => new
    {
        seq = e.Seq, uid = e.Uid, kind = e.Kind, time = e.Time, @case = e.Case, charged = e.Charged, pay = e.Pay, item = e.Item,
        tier = e.Tier, stattrack = e.StatTrack, outcome = e.Outcome, value = e.Value, gained = e.Gained, chance = e.Chance, balance = e.Balance,
    };

    private static IResult Json<T>(T value) => Results.Text(JsonSerializer.Serialize(value), "application/json; charset=utf-8", Utf8);
}
