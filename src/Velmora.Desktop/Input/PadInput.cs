using Microsoft.Xna.Framework.Input;
using Velmora.Game.Platform;

namespace Velmora.Desktop.Input;

/// <summary>What a gamepad press asks of the game.</summary>
public enum PadAction { Left, Right, Up, Down, Activate, Back, PreviousTab, NextTab }

/// <summary>
/// Turns gamepad states (MonoGame's <see cref="GamePad"/>, or a script's) into presses: the d-pad and the
/// left stick move the focus, A presses, B goes back, the shoulder buttons switch tabs. Each press
/// counts once, when it starts; a stick counts once it is pushed past <see cref="StickThreshold"/>.
/// </summary>
public sealed class PadInput
{
    public const float StickThreshold = 0.5f;

    private GamePadState previous;

    public void Update(GamePadState now, Action<PadAction> act)
    {
        foreach (var (action, down) in Presses)
            if (down(now) && !down(previous)) act(action);
        previous = now;
    }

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
