using Microsoft.Xna.Framework.Input;
using Velmora.Game.Platform;

namespace Velmora.Desktop.Input;

/// <summary>What a gamepad press asks of the game.</summary>
public enum PadAction { Left, Right, Up, Down, Activate, Back, PreviousTab, NextTab }

/// <summary>
/// Turns gamepad states (MonoGame's <see cref="GamePad"/>, or a script's) into presses: the d-pad and the
/// left stick move the focus, A presses, B goes back, the shoulder buttons switch tabs. Each press
/// counts when it starts; a stick counts once it is pushed past <see cref="StickThreshold"/>. A direction
/// held moves on again after <see cref="RepeatAfter"/> seconds, then every <see cref="RepeatEvery"/>.
/// </summary>
public sealed class PadInput
{
    public const float StickThreshold = 0.5f;
    public const double RepeatAfter = 0.4, RepeatEvery = 0.12;

    private GamePadState previous;
    private readonly double[] held = new double[4];

    public void Update(GamePadState now, double dt, Action<PadAction> act)
    {
        for (var i = 0; i < Presses.Length; i++)
        {
            var (action, down) = Presses[i];
            if (!down(now)) { if (i < held.Length) held[i] = 0; continue; }
            if (!down(previous)) { act(action); continue; }
            if (i >= held.Length) continue; // buttons count once; only the directions repeat
            var before = held[i];
            held[i] += dt;
            if (held[i] < RepeatAfter) continue;
            if (before < RepeatAfter || Math.Floor((held[i] - RepeatAfter) / RepeatEvery) > Math.Floor((before - RepeatAfter) / RepeatEvery))
                act(action);
        }
        previous = now;
    }

    // The four directions first: they are the ones that repeat.
    private static readonly (PadAction, Func<GamePadState, bool>)[] Presses =
    [
        (PadAction.Left, s => s.DPad.Left == ButtonState.Pressed || s.ThumbSticks.Left.X < -StickThreshold),
        (PadAction.Right, s => s.DPad.Right == ButtonState.Pressed || s.ThumbSticks.Left.X > StickThreshold),
        // The stick's Y points up.
        (PadAction.Up, s => s.DPad.Up == ButtonState.Pressed || s.ThumbSticks.Left.Y > StickThreshold),
        (PadAction.Down, s => s.DPad.Down == ButtonState.Pressed || s.ThumbSticks.Left.Y < -StickThreshold),
        (PadAction.Activate, s => s.Buttons.A == ButtonState.Pressed),
        (PadAction.Back, s => s.Buttons.B == ButtonState.Pressed),
        (PadAction.PreviousTab, s => s.Buttons.LeftShoulder == ButtonState.Pressed),
        (PadAction.NextTab, s => s.Buttons.RightShoulder == ButtonState.Pressed),
    ];

    /// <summary>What the game does for a pad press; the same moves as the keyboard's.</summary>
    public static void Apply(PadAction action, Pointer input, Game.GameWorld world)
    {
        switch (action)
        {
            case PadAction.Left: input.Arrow(FocusMove.Left); break;
            case PadAction.Right: input.Arrow(FocusMove.Right); break;
            case PadAction.Up: input.Arrow(FocusMove.Up); break;
            case PadAction.Down: input.Arrow(FocusMove.Down); break;
            case PadAction.Activate: if (!world.SkipStrip()) input.Activate(); break;
            case PadAction.Back: input.Escape(); break;
            case PadAction.PreviousTab: world.Menu.ShoulderTab(-1); break;
            case PadAction.NextTab: world.Menu.ShoulderTab(1); break;
        }
    }
}
