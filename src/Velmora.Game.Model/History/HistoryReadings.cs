/*
 * Turns the backend's JSON replies about the history into records: the totals, a page of entries
 * and the points of the balance line. Each parser hands a lambda to HistoryJson.Read, which opens
 * the document, runs the lambda on its root and closes it again. A missing field or a value of the
 * wrong kind makes the whole reply null, so callers get no half-filled record. The sums and
 * balances are taken as sent; only the profit or loss of a kind is worked out here.
 */
using System.Text.Json;
using Velmora.Protocol;

namespace Velmora.Game.History;

/// <summary>Running sums of one kind of entry, as the backend keeps them.</summary>
public sealed record KindSums(long Count, long Charged, long Gained, long Kept)
{
    public static readonly KindSums None = new(0, 0, 0, 0);
    /// <summary>
    /// Kept items count at their worth, as in HistoryEntry.Net: 500 charged, 200 gained and 250
    /// kept give -50.
    /// </summary>
    public long ProfitLoss => Gained + Kept - Charged;
}

/// <summary>The account's totals as the backend keeps them, read from its reply.</summary>
public sealed record HistoryTotals(
    long Entries, long Balance, IReadOnlyDictionary<string, KindSums> Kinds,
    IReadOnlyDictionary<int, long> OpeningsByCase, IReadOnlyDictionary<int, long> DropsByTier,
    HistoryEntry? Best, HistoryEntry? Rarest)
{
    /// <summary>
    /// A kind absent from the reply reads as zero sums.
    /// </summary>
    public KindSums Openings => Kinds.GetValueOrDefault(HistoryKind.Open) ?? KindSums.None;

    /// <summary>
    /// All these properties must be present, even best and rarest, which may hold null when there
    /// is no such entry.
    /// </summary>
    public static HistoryTotals? Parse(string json) => HistoryJson.Read(json, r => new HistoryTotals(
        r.GetProperty("entries").GetInt64(), r.GetProperty("balance").GetInt64(),
        r.GetProperty("kinds").EnumerateObject().ToDictionary(p => p.Name, p => new KindSums(
            p.Value.GetProperty("count").GetInt64(), p.Value.GetProperty("charged").GetInt64(),
            p.Value.GetProperty("gained").GetInt64(), p.Value.GetProperty("kept").GetInt64())),
        HistoryJson.Counts(r.GetProperty("cases")), HistoryJson.Counts(r.GetProperty("tiers")),
        HistoryJson.EntryOrNull(r.GetProperty("best")), HistoryJson.EntryOrNull(r.GetProperty("rarest"))));
}

/// <summary>A page of entries, newest first; <see cref="Next"/> continues it.</summary>
public sealed record HistoryPage(IReadOnlyList<HistoryEntry> Entries, long? Next)
{
    /// <summary>
    /// The next property must exist; a value that is not a number, such as null, leaves Next null.
    /// </summary>
    public static HistoryPage? Parse(string json) => HistoryJson.Read(json, r => new HistoryPage(
        [.. r.GetProperty("entries").EnumerateArray().Select(HistoryJson.Entry)],
        r.GetProperty("next").ValueKind == JsonValueKind.Number ? r.GetProperty("next").GetInt64() : null));
}

/// <summary>Points of the profit-or-loss line.</summary>
public sealed record HistoryPoint(long Seq, long Time, long Balance)
{
    /// <summary>
    /// Here the root is the array itself. An empty array gives an empty list, while null means the
    /// reply could not be read.
    /// </summary>
    public static IReadOnlyList<HistoryPoint>? ParseCurve(string json) => HistoryJson.Read(json, r =>
        (IReadOnlyList<HistoryPoint>)[.. r.EnumerateArray().Select(p =>
            new HistoryPoint(p.GetProperty("seq").GetInt64(), p.GetProperty("time").GetInt64(), p.GetProperty("balance").GetInt64()))]);
}

internal static class HistoryJson
{
    /// <summary>Null for a reply that is not what the backend sends (a proxy's page, a cut-off body).</summary>
    public static T? Read<T>(string json, Func<JsonElement, T> read) where T : class
    {
        try
        {
            // The document is disposed on return, so the delegate must copy out all it needs; a
            // lazy sequence over its elements would fail later.
            using var doc = JsonDocument.Parse(json);
            return read(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // A missing property raises KeyNotFoundException, a wrong JSON kind
            // InvalidOperationException, and a fraction where a whole number is due
            // FormatException.
            return null;
        }
    }

    /// <summary>
    /// JSON keys are text, so {"3": 12} becomes 3 to 12.
    /// </summary>
    public static IReadOnlyDictionary<int, long> Counts(JsonElement e) =>
        e.EnumerateObject().ToDictionary(p => int.Parse(p.Name, System.Globalization.CultureInfo.InvariantCulture), p => p.Value.GetInt64());

    public static HistoryEntry? EntryOrNull(JsonElement e) => e.ValueKind == JsonValueKind.Object ? Entry(e) : null;

    /// <summary>
    /// Account stays empty, as it is not read here. StatTrack must be a JSON true or false, unlike
    /// the "0" or "1" of a queue line.
    /// </summary>
    public static HistoryEntry Entry(JsonElement e) =>
        new(e.GetProperty("kind").GetString()!, e.GetProperty("time").GetInt64(), e.GetProperty("case").GetInt32(),
            e.GetProperty("charged").GetInt64(), e.GetProperty("pay").GetString()!, e.GetProperty("item").GetString()!,
            e.GetProperty("tier").GetInt32(), e.GetProperty("stattrack").GetBoolean(), e.GetProperty("outcome").GetString()!,
            e.GetProperty("value").GetInt64(), e.GetProperty("gained").GetInt64(), e.GetProperty("chance").GetDouble())
        {
            Uid = e.GetProperty("uid").GetString()!,
            Seq = e.GetProperty("seq").GetInt64(),
            Balance = e.GetProperty("balance").GetInt64(),
        };
}
