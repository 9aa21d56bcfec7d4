using System.Text.Json;

namespace Velmora.Game.Roulette;

public enum RouletteColour { Orange, Black, Green }

/// <summary>One sector of the wheel: its rounded angles, both ends included.</summary>
public readonly record struct RouletteSector(int From, int To, RouletteColour Colour);

/// <summary>The wheel's sectors and payouts (content/roulette.json); the picture of the wheel is drawn from the same table.</summary>
public sealed class RouletteWheel
{
    public const string File = "roulette.json";

    private readonly RouletteColour[] byAngle = new RouletteColour[360];
    private readonly Dictionary<RouletteColour, int> multipliers;

    private RouletteWheel(IReadOnlyList<RouletteSector> sectors, Dictionary<RouletteColour, int> multipliers)
    {
        Sectors = sectors;
        this.multipliers = multipliers;
        foreach (var s in sectors)
            for (var a = s.From; a <= s.To; a++) byAngle[a] = s.Colour;
    }

    public IReadOnlyList<RouletteSector> Sectors { get; }

    /// <summary>The wheel's rotation in degrees rounded to a whole angle of 0 to 359 (a rounding up to 360 is 0).</summary>
    public static int RoundedAngle(float degrees)
    {
        var a = (int)MathF.Round(degrees % 360f); // halves to the even neighbour
        return ((a % 360) + 360) % 360;
    }

    public RouletteColour ColourAt(int angle) => byAngle[((angle % 360) + 360) % 360];

    public int Multiplier(RouletteColour colour) => multipliers[colour];

    public static RouletteWheel Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, Platform.ContentFiles.Options);
        var sectors = doc.RootElement.GetProperty("sectors").EnumerateArray()
            .Select(e => new RouletteSector(e.GetProperty("from").GetInt32(), e.GetProperty("to").GetInt32(), Colour(e.GetProperty("colour").GetString())))
            .ToList();
        var covered = new bool[360];
        foreach (var s in sectors)
            for (var a = s.From; a <= s.To; a++)
            {
                if (a is < 0 or > 359 || covered[a]) throw new InvalidDataException($"roulette sectors overlap or leave the circle at {a}");
                covered[a] = true;
            }
        if (Array.IndexOf(covered, false) is var gap and >= 0) throw new InvalidDataException($"no roulette sector holds the angle {gap}");
        var multipliers = doc.RootElement.GetProperty("multipliers").EnumerateObject().ToDictionary(p => Colour(p.Name), p => p.Value.GetInt32());
        return new RouletteWheel(sectors, multipliers);
    }

    private static RouletteColour Colour(string? name) => name switch
    {
        "orange" => RouletteColour.Orange,
        "black" => RouletteColour.Black,
        "green" => RouletteColour.Green,
        _ => throw new InvalidDataException($"unknown roulette colour '{name}'"),
    };
}
