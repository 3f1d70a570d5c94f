using System.Numerics;
using Wobble.Engine.Input;

namespace Wobble.Game.Flow;

/// <summary>
/// Steering keys and the gamepad's stick as a joystick: while the pointer is not dragging, their
/// axes go to the control target each frame, and once when they are let go the axes (0, 0). Space
/// or the gamepad's A button is the short tap. The game controller and the sandboxes share it.
/// </summary>
public sealed class KeyStick
{
    /// <summary>Keys or the gamepad are steering now.</summary>
    public bool Steering { get; private set; }
    /// <summary>The axes this frame (x right, y up, length at most 1); zero when not steering.</summary>
    public Vector2 Axes { get; private set; }

    /// <summary>
    /// Reads this frame's input. Returns true when the control target must be told the axes:
    /// every frame while steering, and once with (0, 0) when the keys are let go or a touch takes over.
    /// </summary>
    public bool Step(InputSystem input, bool touchBusy)
    {
        var stick = touchBusy ? Vector2.Zero : input.Stick;
        if (stick != Vector2.Zero)
        {
            Steering = true;
            Axes = stick;
            return true;
        }
        if (!Steering) return false;
        Steering = false;
        Axes = Vector2.Zero;
        return true;
    }

    /// <summary>Forgets the keys (control was taken away or handed on).</summary>
    public void Reset()
    {
        Steering = false;
        Axes = Vector2.Zero;
    }

    /// <summary>Space or the gamepad's A went down this frame: the keyboard's short tap.</summary>
    public static bool TapWentDown(InputSystem input) =>
        input.KeyWentDown(InputKeys.Space) || input.KeyWentDown(InputKeys.GamepadA);

    /// <summary>A steering key, the gamepad's stick or the tap key began to be pressed this frame.</summary>
    public static bool AnyWentDown(InputSystem input) =>
        TapWentDown(input) || (input.Stick != Vector2.Zero && input.PreviousStick == Vector2.Zero);
}
