using System.Text.Json.Serialization;
using Velmora.Game.Platform;

namespace Velmora.Game.Fortune;

/// <summary>
/// The fortune spin under way, kept on the device from the moment the wheel starts to turn until its prize
/// and its time are saved: the segment its speed stops it on and the picture that segment showed (an item
/// segment's picture is drawn anew at each start). The next start pays a spin still written here as it
/// would have ended, and the three-hour wait starts, so a kill cannot draw the prize again.
/// </summary>
public sealed record FortuneJournal(
    [property: JsonPropertyName("segment")] string Segment,
    [property: JsonPropertyName("picture")] string? Picture) : DeviceJournal<FortuneJournal>, IJournalFile
{
    public static string FileName => "fortune-journal.json";

    // An empty segment is a spin that stops on none: it pays nothing, but its wait starts all the same.
    protected override bool IsWhole => Segment is not null;
}
