using System.Globalization;

namespace Velmora.Game.Progression;

/// <summary>The eighteen ranks' experience ladder and the progress bar's reading of it.</summary>
public static class RankLadder
{
    /// <summary>The experience that rank <paramref name="r"/> needs for the next one; 0 for the last rank or none.</summary>
    public static int Threshold(int r) => r switch
    {
        >= 1 and <= 16 => r * 1000,
        17 => 100000,
        _ => 0,
    };

    /// <summary>Progress towards the next rank as a bar fill (0..1), single precision.</summary>
    public static float Fraction(int r, int x)
    {
        if (r == 0) return 0f;
        var f = r == 17 ? x * 0.00001f : 0.001f / r * x;
        return Math.Clamp(f, 0f, 1f);
    }

    /// <summary>The percentage text of a fill: two decimals, midpoint to even, shortest form ("50%", "33.33%").</summary>
    public static string Percent(float fill) =>
        MathF.Round(fill * 100f, 2, MidpointRounding.ToEven).ToString(CultureInfo.CurrentCulture) + "%";
}
