using System.Text.Json.Serialization;
using Velmora.Game.Platform;

namespace Velmora.Game.Roulette;

/// <summary>
/// The roulette spin under way, kept on the device from the moment its stakes leave the coins until it
/// is paid: the stakes on each colour, what they cost and the angle the wheel was drawn to stop at. The
/// next start pays a spin still written here as it would have ended.
/// </summary>
public sealed record SpinJournal(
    [property: JsonPropertyName("orange")] int Orange,
    [property: JsonPropertyName("black")] int Black,
    [property: JsonPropertyName("green")] int Green,
    [property: JsonPropertyName("cost")] long Cost,
    [property: JsonPropertyName("angle")] float Angle) : DeviceJournal<SpinJournal>, IJournalFile
{
    public static string FileName => "spin-journal.json";

    protected override bool IsWhole => Cost > 0 && float.IsFinite(Angle);
}
