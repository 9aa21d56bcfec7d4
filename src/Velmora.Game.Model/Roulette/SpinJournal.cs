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
    [property: JsonPropertyName("angle")] float Angle)
{
    public const string FileName = "spin-journal.json";

    public void Write(IDataFolder files) => files.WriteJson(FileName, this);

    /// <summary>The spin kept on the device; null when there is none or it is not one.</summary>
    public static SpinJournal? Read(IDataFolder files) =>
        files.ReadJson<SpinJournal>(FileName) is { Cost: > 0 } spin && float.IsFinite(spin.Angle) ? spin : null;

    public static void Clear(IDataFolder files) => files.Delete(FileName);
}
