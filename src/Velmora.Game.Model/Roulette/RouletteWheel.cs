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

    /// <summary>The frames a second the wheel's slowing is reckoned in: it loses one degree a second of speed per frame at this rate.</summary>
    public const float NominalFrameRate = 100f;

    /// <summary>Degrees turned after <paramref name="frames"/> nominal frames from start speed <paramref name="s"/>: s, s − 1, ... a hundredth each.</summary>
    public static float Travel(int s, float frames) => (frames * s - frames * (frames - 1) / 2) / NominalFrameRate;

    /// <summary>15 % up to 10,000 staked, 10 % up to 100,000, 5 % above; halves to the even neighbour.</summary>
    public static int Cashback(long staked)
    {
        var rate = staked <= 10000 ? 0.15 : staked <= 100000 ? 0.10 : 0.05;
        return (int)Math.Round(staked * rate, MidpointRounding.ToEven);
    }

    /// <summary>
    /// A stake entry's number: null for an empty entry; digits only, anything past the coin range read as its top.
    /// The entry takes digits alone, but a pasted or set text may hold anything: junk reads as 0.
    /// </summary>
    public static int? Amount(string text)
    {
        text = text.Trim();
        if (text.Length == 0) return null;
        long v = 0;
        foreach (var ch in text)
        {
            if (ch is < '0' or > '9') return 0;
            v = Math.Min(v * 10 + (ch - '0'), int.MaxValue);
        }
        return (int)v;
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
