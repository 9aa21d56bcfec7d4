/*
 * Immutable value types for colours and screen rectangles, compared by their components. The
 * rectangle stores a corner and a size; its edges are derived from these, and the hit test,
 * overlap test and intersection work on those edges.
 */
using System.Numerics;

namespace Velmora.Game.Platform;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Hex(string hex)
    {
        var s = hex.TrimStart('#');
        byte At(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        // Two hex digits per channel: "#FF800040" gives 255, 128, 0, 64. Fewer than six digits
        // throw.
        return new Rgba(At(0), At(2), At(4), s.Length >= 8 ? At(6) : (byte)255);
    }

    public Rgba WithAlpha(byte a) => this with { A = a };
}

/// <summary>An axis-aligned rectangle in virtual screen units, y growing downward.</summary>
public readonly record struct RectF(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;
    public Vector2 Center => new(X + W / 2, Y + H / 2);
    /// <summary>
    /// Edges count as inside, unlike in Overlaps, where rectangles that merely touch do not
    /// overlap.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
    public bool Overlaps(RectF o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    public RectF Intersect(RectF o)
    {
        float x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        float r = Math.Min(Right, o.Right), b = Math.Min(Bottom, o.Bottom);
        // Clamped so that disjoint spans 0–10 and 15–20 give width 0, not -5.
        return new RectF(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
    }

    public override string ToString() => $"{X:0.#},{Y:0.#} {W:0.#}x{H:0.#}";
}
