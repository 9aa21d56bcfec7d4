using System.Globalization;
using System.Text;
using Velmora.Protocol;

namespace Velmora.Game.History;

/// <summary>
/// One thing the player did that moved coins or items: a case opening, a purchase, a contract, a roulette
/// spin or a wheel prize. <see cref="Charged"/> is what it cost, <see cref="Gained"/> the coins it paid
/// out, <see cref="Value"/> the worth of the item involved (kept when <see cref="Outcome"/> is "kept"),
/// <see cref="Chance"/> the chance of the item an opening dropped. The backend numbers entries in
/// <see cref="Seq"/> and keeps the running profit or loss after each in <see cref="Balance"/>.
/// </summary>
public sealed record HistoryEntry(
    string Kind, long Time, int Case, long Charged, string Pay, string Item, int Tier, bool StatTrack,
    string Outcome, long Value, long Gained, double Chance)
{
    /// <summary>The entry's own id, made when it is recorded: the backend takes an id once.</summary>
    public string Uid { get; init; } = "";
    /// <summary>The account the entry belongs to (empty until one is signed in).</summary>
    public string Account { get; init; } = "";
    public long Seq { get; init; }
    public long Balance { get; init; }

    public long KeptValue => Outcome == HistoryOutcome.Kept ? Value : 0;
    public long Net => Gained + KeptValue - Charged;

    public DateTimeOffset When => DateTimeOffset.FromUnixTimeMilliseconds(Time);

    /// <summary>The fields of the append form, in the order the backend reads them.</summary>
    public IEnumerable<(string Key, string Value)> Fields()
    {
        var c = CultureInfo.InvariantCulture;
        yield return (Field.Uid, Uid);
        yield return (Field.Kind, Kind);
        yield return (Field.Time, Time.ToString(c));
        yield return (Field.Case, Case.ToString(c));
        yield return (Field.Charged, Charged.ToString(c));
        yield return (Field.Pay, Pay);
        yield return (Field.Item, Item);
        yield return (Field.Tier, Tier.ToString(c));
        yield return (Field.StatTrack, StatTrack ? "1" : "0");
        yield return (Field.Outcome, Outcome);
        yield return (Field.Value, Value.ToString(c));
        yield return (Field.Gained, Gained.ToString(c));
        yield return (Field.Chance, Chance.ToString("R", c));
    }

    /// <summary>One line of the queue file: the account, then the append fields, URL-encoded.</summary>
    public string ToLine()
    {
        var sb = new StringBuilder("Account=").Append(Uri.EscapeDataString(Account));
        foreach (var (k, v) in Fields()) sb.Append('&').Append(k).Append('=').Append(Uri.EscapeDataString(v));
        return sb.ToString();
    }

    /// <summary>Reads a queue line; null for a line that is not whole.</summary>
    public static HistoryEntry? FromLine(string line)
    {
        var f = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in line.Split('&'))
        {
            var eq = pair.IndexOf('=');
            if (eq <= 0) return null;
            try { f[pair[..eq]] = Uri.UnescapeDataString(pair[(eq + 1)..]); }
            catch (UriFormatException) { return null; }
        }
        var c = CultureInfo.InvariantCulture;
        string S(string k) => f.GetValueOrDefault(k) ?? "";
        if (!f.ContainsKey("Account") || S(Field.Uid).Length == 0 || !HistoryKind.All.Contains(S(Field.Kind))
            || !long.TryParse(S(Field.Time), NumberStyles.AllowLeadingSign, c, out var time)
            || !int.TryParse(S(Field.Case), NumberStyles.AllowLeadingSign, c, out var caseId)
            || !long.TryParse(S(Field.Charged), NumberStyles.None, c, out var charged)
            || !int.TryParse(S(Field.Tier), NumberStyles.AllowLeadingSign, c, out var tier)
            || S(Field.StatTrack) is not ("0" or "1")
            || !long.TryParse(S(Field.Value), NumberStyles.None, c, out var value)
            || !long.TryParse(S(Field.Gained), NumberStyles.None, c, out var gained)
            || !double.TryParse(S(Field.Chance), NumberStyles.Float, c, out var chance))
            return null;
        return new HistoryEntry(S(Field.Kind), time, caseId, charged, S(Field.Pay), S(Field.Item), tier, S(Field.StatTrack) == "1", S(Field.Outcome), value, gained, chance)
        {
            Uid = S(Field.Uid),
            Account = S("Account"),
        };
    }
}
