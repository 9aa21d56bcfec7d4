using System.Text.Json.Serialization;
using Velmora.Game.Platform;

namespace Velmora.Game.Cases;

/// <summary>
/// The drop of the opening under way, kept on the device from the moment the strip is filled until
/// Keep or Sell. The opening is paid and saved before the drop exists, and the drop reaches the
/// player record only on Keep: a game killed in between would keep the payment and lose the item.
/// The next start keeps a drop still written here into the inventory, and counts the opening: the cases
/// opened and the day's task (<paramref name="Daily"/> on <paramref name="Day"/>; an entry without them
/// counts nothing there). The player record is untouched.
/// </summary>
public sealed record DropJournal(
    [property: JsonPropertyName("case")] int Case,
    [property: JsonPropertyName("item")] string Item,
    [property: JsonPropertyName("statTrack")] bool StatTrack,
    [property: JsonPropertyName("charge")] long Charge,
    [property: JsonPropertyName("cases")] int Cases,
    [property: JsonPropertyName("day")] int Day = 0,
    [property: JsonPropertyName("daily")] int Daily = 0) : DeviceJournal<DropJournal>, IJournalFile
{
    public static string FileName => "drop-journal.json";

    protected override bool IsWhole => Item is { Length: > 0 };
}
