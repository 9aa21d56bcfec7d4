using System.Numerics;
using Velmora.Game.Items;
using Velmora.Game.Platform;

namespace Velmora.Game.Cases;

/// <summary>
/// The win moment, drawn only: the tile under the pointer lights up as the strip settles, and the
/// drop card (<see cref="WinCard"/>) comes up. Nothing here touches the opening's state, its timing or its random numbers.
/// </summary>
public sealed partial class CaseScript
{
    /// <summary>Strip speed (hundreds of units a second) below which the tile under the pointer lights.</summary>
    public const float SettleSpeed = 4f;

    // Widgets, handed over by the case screen builder.
    public SceneObject StripLight = null!, StripGlow = null!;
    public WinCard Win { get; } = new();

    private bool lit;

    /// <summary>How bright the tile under the pointer is lit: 0 at speed, 1 at rest.</summary>
    public float TileLight { get; private set; }

    private void Celebrate(float dt)
    {
        if (!opencase)
        {
            if (lit || Win.Up) EndWin();
            return;
        }
        LightTile();
        if (Win.Up) Win.Animate(dt);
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
    private void BeginWin(SceneObject tile) =>
        Win.Begin(Tiers.Index(tile.Tag), Tiers.FrameColor(tile.Tag), World.Options.GetFlag(State.Keys.ReduceMotion));

    private void EndWin()
    {
        lit = false;
        TileLight = 0;
        StripLight.Hide();
        StripGlow.Hide();
        Win.End();
    }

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
