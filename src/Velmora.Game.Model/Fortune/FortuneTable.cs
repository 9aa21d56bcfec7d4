using System.Text.Json;
using Velmora.Game.Platform;

namespace Velmora.Game.Fortune;

/// <summary>One segment of the wheel: its rounded angles (both ends included), prize, pointer colour and click.</summary>
/// <param name="Prize">"coins", or the item segment whose picture is paid ("purple1", "superred", ...).</param>
/// <param name="Click">Which wheel click the pointer makes entering it: 1 or 2.</param>
public sealed record FortuneSegment(int From, int To, string Name, string Prize, string Colour, int Click)
{
    public const string CoinPrize = "coins";
    public bool PaysCoins => Prize == CoinPrize;
    /// <summary>The middle of the segment, in degrees.</summary>
    public float Middle => (From + To + 1) / 2f - 0.5f;
}

/// <summary>A band of the spin's draw: r in From..To; speed pair k turns the wheel from 0 degrees onto <see cref="Lands"/>[k].</summary>
public sealed record FortuneBand(int From, int To, IReadOnlyList<(float Low, float High)> Speeds, IReadOnlyList<string> Lands);

/// <summary>
/// The fortune wheel's table (content/wheel.json): segments, the five speed bands, the coin prize,
/// the pointer colours and the item sets of the tiers. The picture of the wheel is drawn from it too.
/// </summary>
public sealed class FortuneTable
{
    public const string File = "wheel.json";
    /// <summary>How much the speed drops each fixed step, in degrees per second.</summary>
    public const float SlowDown = 1;

    private readonly FortuneSegment?[] byAngle = new FortuneSegment?[361];

    private FortuneTable(int coins, Dictionary<string, Rgba> colours, IReadOnlyList<FortuneSegment> segments,
        IReadOnlyList<FortuneBand> bands, Dictionary<string, IReadOnlyList<string>> sets)
    {
        Coins = coins;
        Colours = colours;
        Segments = segments;
        Bands = bands;
        Sets = sets;
        foreach (var s in segments)
            for (var a = s.From; a <= s.To; a++) byAngle[a] = s;
    }

    public int Coins { get; }
    public IReadOnlyDictionary<string, Rgba> Colours { get; }
    public IReadOnlyList<FortuneSegment> Segments { get; }
    public IReadOnlyList<FortuneBand> Bands { get; }
    /// <summary>Item sets by tier key: purple, pink, red, superred.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<string>> Sets { get; }

    /// <summary>The nearest whole degree of an angle of 0 to under 360 (a half to the even neighbour): 0 to 360.</summary>
    public static int Rounded(float angle) => (int)MathF.Round(angle);

    /// <summary>The segment at a rounded angle; none at 360 (or outside the circle).</summary>
    public FortuneSegment? At(int rounded) => rounded is >= 0 and < 360 ? byAngle[rounded] : null;

    public FortuneSegment? Segment(string name) => Segments.FirstOrDefault(s => s.Name == name);

    /// <summary>The band r (0 to 999) falls in.</summary>
    public FortuneBand? Band(int r) => Bands.FirstOrDefault(b => r >= b.From && r <= b.To);

    /// <summary>The wheel's angle after one fixed step at <paramref name="speed"/>.</summary>
    public static float Turn(float angle, float speed) => (angle + speed * Scheduler.FixedStep) % 360f;

    /// <summary>Where a spin of <paramref name="speed"/> from 0 degrees comes to rest, step by step as the wheel turns.</summary>
    public static float RestAngle(float speed)
    {
        var angle = 0f;
        while (true)
        {
            angle = Turn(angle, speed);
            speed -= SlowDown;
            if (speed <= 0) return angle;
        }
    }

    public static FortuneTable Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, ContentFiles.Options);
        var root = doc.RootElement;
        var colours = root.GetProperty("colours").EnumerateObject().ToDictionary(p => p.Name, p => Rgba.Hex(p.Value.GetString()!));
        var segments = root.GetProperty("segments").EnumerateArray().Select(e => new FortuneSegment(
            e.GetProperty("from").GetInt32(), e.GetProperty("to").GetInt32(), e.GetProperty("name").GetString()!,
            e.GetProperty("prize").GetString()!, e.GetProperty("colour").GetString()!, e.GetProperty("click").GetInt32())).ToList();
        foreach (var s in segments)
        {
            if (s.From < 0 || s.To > 359 || s.From > s.To) throw new InvalidDataException($"wheel segment {s.Name} leaves the circle");
            if (!colours.ContainsKey(s.Colour)) throw new InvalidDataException($"wheel segment {s.Name} has no colour {s.Colour}");
        }
        var bands = root.GetProperty("bands").EnumerateArray().Select(e => new FortuneBand(
            e.GetProperty("from").GetInt32(), e.GetProperty("to").GetInt32(),
            [.. e.GetProperty("speeds").EnumerateArray().Select(p => (p[0].GetSingle(), p[1].GetSingle()))],
            [.. e.GetProperty("lands").EnumerateArray().Select(l => l.GetString()!)])).ToList();
        foreach (var b in bands)
            if (b.Speeds.Count != b.Lands.Count || b.Lands.Any(l => segments.All(s => s.Name != l)))
                throw new InvalidDataException($"wheel band {b.From}-{b.To} names a pair or segment it lacks");
        var sets = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        foreach (var key in (string[])["purple", "pink", "red", "superred"])
            sets[key] = ContentFiles.Strings(root, key);
        return new FortuneTable(root.GetProperty("coins").GetInt32(), colours, segments, bands, sets);
    }
}
