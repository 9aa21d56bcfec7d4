using System.Numerics;
using Velmora.Game.Items;
using Velmora.Game.Platform;

namespace Velmora.Game.Cases;

/// <summary>
/// The win moment, drawn only: the tile under the pointer lights up as the strip settles, and the
/// drop card scales in with a glow, rays and sparks in the tier's colour that grow with its rarity.
/// Nothing here touches the opening's state, its timing or its random numbers.
/// </summary>
public sealed partial class CaseScript
{
    /// <summary>Strip speed (hundreds of units a second) below which the tile under the pointer lights.</summary>
    public const float SettleSpeed = 4f;
    public const float CardInSeconds = 0.3f;
    /// <summary>Sparks of the first burst, by tier index: a Legendary or Arcane drop is an event.</summary>
    public static readonly int[] BurstSparks = [4, 8, 12, 20, 32, 48];

    // Widgets, handed over by the case screen builder.
    public SceneObject StripLight = null!, StripGlow = null!, DropCard = null!, WinGlow = null!, WinRays = null!;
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
    private int winTier;
    private bool lit;
    /// <summary>The player asked for less motion: this card comes up without its animation.</summary>
    private bool calm;

    /// <summary>How bright the tile under the pointer is lit: 0 at speed, 1 at rest.</summary>
    public float TileLight { get; private set; }

    private void Celebrate(float dt)
    {
        if (!opencase)
        {
            if (lit || cardTime >= 0) EndWin();
            return;
        }
        LightTile();
        if (cardTime >= 0) AnimateCard(dt);
    }

    private void LightTile()
    {
        var speed = MathF.Abs(scrollSpeed);
        var tile = speed < SettleSpeed ? TileAtPointer() : null;
        if (tile == null)
        {
            StripLight.Hide();
            StripGlow.Hide();
            TileLight = 0;
            return;
        }
        lit = true;
        TileLight = 1 - speed / SettleSpeed;
        var rect = tile.ScreenRect;
        var colour = Tiers.FrameColor(tile.Tag);
        StripGlow.SetScreenPosition(rect.Center);
        StripGlow.Size = new Vector2(rect.W + 90, rect.H + 90);
        StripGlow.Require<Image>().Color = colour.WithAlpha((byte)(230 * TileLight));
        StripLight.SetScreenPosition(rect.Center);
        StripLight.Size = new Vector2(rect.W, rect.H);
        StripLight.Require<Image>().Color = Rgba.White.WithAlpha((byte)(70 * TileLight));
        StripGlow.Show();
        StripLight.Show();
    }

    /// <summary>The card comes up for the drop on <paramref name="tile"/>.</summary>
    private void BeginWin(SceneObject tile)
    {
        winTier = Math.Max(0, Tiers.Index(tile.Tag));
        cardTime = 0;
        var colour = Tiers.FrameColor(tile.Tag);
        WinGlow.Require<Image>().Color = colour.WithAlpha(0);
        WinRays.Require<Image>().Color = colour.WithAlpha(0);
        WinGlow.Show();
        // Reduce motion: the card is simply there, in its glow; no rays turn and no sparks fly.
        calm = World.Options.GetFlag(State.Keys.ReduceMotion);
        WinRays.SetActive(winTier >= 3 && !calm);
        flying.Clear();
        if (calm) cardTime = CardInSeconds;
        else for (var i = 0; i < BurstSparks[winTier] && i < Sparks.Count; i++) flying.Add(NewSpark(burst: true));
        ApplyCard();
    }

    private Spark NewSpark(bool burst)
    {
        // From the card's edge outward, so they fly over the dimmed screen and not over the drop.
        var angle = looks.Range(0f, MathF.PI * 2);
        var speed = burst ? looks.Range(180f, 460f + 50f * winTier) : looks.Range(70f, 180f);
        var card = DropCard.ScreenRect;
        var edge = new Vector2(MathF.Cos(angle) * card.W * 0.5f, MathF.Sin(angle) * card.H * 0.5f);
        return new Spark
        {
            At = card.Center + edge * looks.Range(0.85f, 1f),
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Life = looks.Range(0.7f, 1.3f + 0.1f * winTier),
            Size = looks.Range(14f, 22f + 3f * winTier),
        };
    }

    private void AnimateCard(float dt)
    {
        cardTime += dt;
        // The rarest drops keep sparking while the card is up.
        if (!calm && winTier >= 4 && cardTime > CardInSeconds && flying.Count < Sparks.Count && looks.Range(0f, 1f) < dt * 4f * (winTier - 2))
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
        ApplyCard();
    }

    /// <summary>Puts the card, its glow, rays and sparks where the time since it came up says.</summary>
    private void ApplyCard()
    {
        var t = Math.Clamp(cardTime / CardInSeconds, 0, 1);
        // Ease out with a small overshoot, settling on full size. From four fifths, not from nothing:
        // Keep and Sell may be pressed at once, and must not slide away under the pointer.
        var eased = 1 + 2.2f * MathF.Pow(t - 1, 3) + 1.2f * MathF.Pow(t - 1, 2);
        DropCard.Scale = new Vector2(0.8f + 0.2f * eased);

        var rarity = winTier / 5f;
        var pulse = calm ? 1 : 1 + 0.04f * MathF.Sin(cardTime * 3f);
        var glowSize = (1000 + 700 * rarity) * (0.6f + 0.4f * t) * pulse;
        WinGlow.Size = new Vector2(glowSize * 1.3f, glowSize);
        var glow = WinGlow.Require<Image>();
        glow.Color = glow.Color.WithAlpha((byte)(t * (110 + 145 * rarity)));
        if (WinRays.Active)
        {
            WinRays.Rotation = cardTime * (8 + 10 * rarity);
            WinRays.Size = new Vector2(1000 + 400 * rarity) * (0.5f + 0.5f * t);
            var rays = WinRays.Require<Image>();
            rays.Color = rays.Color.WithAlpha((byte)(t * (90 + 70 * (winTier - 3))));
        }
        var colour = WinGlow.Require<Image>().Color;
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

    private void EndWin()
    {
        lit = false;
        cardTime = -1;
        TileLight = 0;
        flying.Clear();
        StripLight.Hide();
        StripGlow.Hide();
        WinGlow.Hide();
        WinRays.Hide();
        foreach (var o in Sparks) o.Hide();
        DropCard.Scale = Vector2.One;
    }

    /// <summary>The sparks in the air now (for the look's tests).</summary>
    public int SparksFlying => flying.Count;

    /// <summary>Keep, then the same case again when the balance pays for it.</summary>
    public void KeepAndOpenAgain()
    {
        var again = currentCase;
        SaveKnife();
        // A prompt that came up with the keep (the rating) is answered first.
        if (Dialogs.Top != null || !CanOpenAgain(again)) return;
        casechoose.Casechoose.opencase(again);
        caseBttn(again);
    }

    /// <summary>Whether the balance pays for another opening of the case.</summary>
    public bool CanOpenAgain(int caseId) =>
        World.Content.Case(caseId) is { } c && (c.Asked is not { } price || Wallet.CanPay(price));
}
