using System.Numerics;
using Velmora.Game.Platform;

namespace Velmora.Game.Cases;

/// <summary>
/// The drop card of a win, drawn only: it scales in with a glow, rays and sparks in the tier's colour
/// that grow with its rarity. Nothing here touches the opening's state, its timing or its random numbers.
/// </summary>
public sealed class WinCard
{
    public const float CardInSeconds = 0.3f;
    /// <summary>Sparks of the first burst, by tier index: a Legendary or Arcane drop is an event.</summary>
    public static readonly int[] BurstSparks = [4, 8, 12, 20, 32, 48];

    // Widgets, handed over by the case screen builder.
    public SceneObject Card = null!, Glow = null!, Rays = null!;
    public List<SceneObject> Sparks = [];

    private sealed class Spark
    {
        public Vector2 At, Velocity;
        public float Age, Life, Size;
    }

    private readonly List<Spark> flying = [];
    private readonly SeededRandom looks = new(20261224);
    /// <summary>Seconds since the card came up; negative while it is not up.</summary>
    private float cardTime = -1;
    private int tier;
    /// <summary>The player asked for less motion: this card comes up without its animation.</summary>
    private bool calm;

    public bool Up => cardTime >= 0;

    /// <summary>The sparks in the air now (for the look's tests).</summary>
    public int SparksFlying => flying.Count;

    /// <summary>The card comes up for a drop of tier index <paramref name="tierIndex"/> in its frame colour.</summary>
    public void Begin(int tierIndex, Rgba colour, bool reduceMotion)
    {
        tier = Math.Max(0, tierIndex);
        cardTime = 0;
        Glow.Require<Image>().Color = colour.WithAlpha(0);
        Rays.Require<Image>().Color = colour.WithAlpha(0);
        Glow.Show();
        // Reduce motion: the card is simply there, in its glow; no rays turn and no sparks fly.
        calm = reduceMotion;
        Rays.SetActive(tier >= 3 && !calm);
        flying.Clear();
        if (calm) cardTime = CardInSeconds;
        else for (var i = 0; i < BurstSparks[tier] && i < Sparks.Count; i++) flying.Add(NewSpark(burst: true));
        Apply();
    }

    private Spark NewSpark(bool burst)
    {
        // From the card's edge outward, so they fly over the dimmed screen and not over the drop.
        var angle = looks.Range(0f, MathF.PI * 2);
        var speed = burst ? looks.Range(180f, 460f + 50f * tier) : looks.Range(70f, 180f);
        var card = Card.ScreenRect;
        var edge = new Vector2(MathF.Cos(angle) * card.W * 0.5f, MathF.Sin(angle) * card.H * 0.5f);
        return new Spark
        {
            At = card.Center + edge * looks.Range(0.85f, 1f),
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Life = looks.Range(0.7f, 1.3f + 0.1f * tier),
            Size = looks.Range(14f, 22f + 3f * tier),
        };
    }

    public void Animate(float dt)
    {
        cardTime += dt;
        // The rarest drops keep sparking while the card is up.
        if (!calm && tier >= 4 && cardTime > CardInSeconds && flying.Count < Sparks.Count && looks.Range(0f, 1f) < dt * 4f * (tier - 2))
            flying.Add(NewSpark(burst: false));
        for (var i = flying.Count - 1; i >= 0; i--)
        {
            var s = flying[i];
            s.Age += dt;
            s.At += s.Velocity * dt;
            s.Velocity *= MathF.Max(0, 1 - 1.8f * dt);
            s.Velocity.Y += 60f * dt;
            if (s.Age >= s.Life) flying.RemoveAt(i);
        }
        Apply();
    }

    /// <summary>Puts the card, its glow, rays and sparks where the time since it came up says.</summary>
    private void Apply()
    {
        var t = Math.Clamp(cardTime / CardInSeconds, 0, 1);
        // Ease out with a small overshoot, settling on full size. From four fifths, not from nothing:
        // Keep and Sell may be pressed at once, and must not slide away under the pointer.
        var eased = 1 + 2.2f * MathF.Pow(t - 1, 3) + 1.2f * MathF.Pow(t - 1, 2);
        Card.Scale = new Vector2(0.8f + 0.2f * eased);

        var rarity = tier / 5f;
        var pulse = calm ? 1 : 1 + 0.04f * MathF.Sin(cardTime * 3f);
        var glowSize = (1000 + 700 * rarity) * (0.6f + 0.4f * t) * pulse;
        Glow.Size = new Vector2(glowSize * 1.3f, glowSize);
        var glow = Glow.Require<Image>();
        glow.Color = glow.Color.WithAlpha((byte)(t * (110 + 145 * rarity)));
        if (Rays.Active)
        {
            Rays.Rotation = cardTime * (8 + 10 * rarity);
            Rays.Size = new Vector2(1000 + 400 * rarity) * (0.5f + 0.5f * t);
            var rays = Rays.Require<Image>();
            rays.Color = rays.Color.WithAlpha((byte)(t * (90 + 70 * (tier - 3))));
        }
        var colour = Glow.Require<Image>().Color;
        for (var i = 0; i < Sparks.Count; i++)
        {
            var o = Sparks[i];
            if (i >= flying.Count)
            {
                o.Hide();
                continue;
            }
            var s = flying[i];
            var left = 1 - s.Age / s.Life;
            o.SetScreenPosition(s.At);
            o.Size = new Vector2(s.Size * (0.4f + 0.6f * left));
            o.Require<Image>().Color = Mix(Rgba.White, colour, 0.55f).WithAlpha((byte)(255 * MathF.Min(1, left * 1.6f)));
            o.Show();
        }
    }

    private static Rgba Mix(Rgba a, Rgba b, float t) =>
        new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), 255);

    public void End()
    {
        cardTime = -1;
        flying.Clear();
        Glow.Hide();
        Rays.Hide();
        foreach (var o in Sparks) o.Hide();
        Card.Scale = Vector2.One;
    }
}
