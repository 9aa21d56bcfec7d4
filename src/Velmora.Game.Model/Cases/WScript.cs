namespace Velmora.Game.Cases;

/// <summary>The six draw lists of one case, in tier order; pictures are catalogue picture names.</summary>
public sealed class WScript
{
    public List<string> simpleW = [], aquaW = [], blueW = [], fioletW = [], pinkW = [], redW = [];

    /// <summary>The list of a tier index (0 simple .. 5 red).</summary>
    public List<string> List(int tier) => tier switch
    {
        0 => simpleW, 1 => aquaW, 2 => blueW, 3 => fioletW, 4 => pinkW, 5 => redW,
        _ => throw new ArgumentOutOfRangeException(nameof(tier)),
    };
}
