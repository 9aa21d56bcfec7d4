using Microsoft.Xna.Framework.Input;
using Velmora.Desktop.Input;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Velmora.Desktop.Tests;

/// <summary>Gamepad states as MonoGame gives them, turned into the game's presses.</summary>
public sealed class PadInputTests
{
    private static GamePadState State(XVector2 stick = default, params Buttons[] buttons) => new(stick, XVector2.Zero, 0, 0, buttons);

    [Fact]
    public void Presses_count_when_they_start_and_a_held_direction_repeats_after_a_pause()
    {
        var pad = new PadInput();
        var got = new List<PadAction>();
        void Run(GamePadState s, int frames) { for (var i = 0; i < frames; i++) pad.Update(s, 0.01, got.Add); }

        Run(State(default, Buttons.A, Buttons.RightShoulder), 100); // held a second: each once
        Assert.Equal([PadAction.Activate, PadAction.NextTab], got);
        got.Clear();
        Run(State(), 1);
        Run(State(new XVector2(0.3f, 0)), 10); // a stick barely touched moves nothing
        Assert.Empty(got);
        Run(State(new XVector2(0, -0.9f)), 1);   // pushed down (its Y points up)
        Assert.Equal([PadAction.Down], got);
        got.Clear();
        Run(State(default, Buttons.DPadLeft), 1);
        Run(State(default, Buttons.DPadLeft), 40);   // 0.4 s held: the first repeat
        Run(State(default, Buttons.DPadLeft), 37);   // then every 0.12 s: three more
        Assert.Equal(Enumerable.Repeat(PadAction.Left, 5), got);
        got.Clear();
        Run(State(default, Buttons.B, Buttons.LeftShoulder), 1);
        Assert.Equal([PadAction.Back, PadAction.PreviousTab], got);
    }
}
