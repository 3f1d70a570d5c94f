using System.Numerics;
using Raylib_cs;
using Wobble.Engine.Input;

namespace Wobble.Desktop.Window;

/// <summary>
/// The window's devices as the game sees them: the left mouse button is the one touch, the right
/// button is the secondary button, keys by name, and the stick from the first gamepad's left
/// stick (y up); its lower face button is reported as <see cref="InputKeys.GamepadA"/>.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey Key, string Name)[] KeyNames =
    {
        (KeyboardKey.Space, "Space"), (KeyboardKey.Escape, "Escape"), (KeyboardKey.F11, "F11"), (KeyboardKey.R, "R"),
        (KeyboardKey.Left, "Left"), (KeyboardKey.Right, "Right"), (KeyboardKey.Up, "Up"), (KeyboardKey.Down, "Down"),
        (KeyboardKey.W, "W"), (KeyboardKey.A, "A"), (KeyboardKey.S, "S"), (KeyboardKey.D, "D"),
        (KeyboardKey.Enter, "Enter"), (KeyboardKey.F1, "F1"), (KeyboardKey.Tab, "Tab"),
    };

    /// <summary>Gamepad stick deflection below this is treated as rest.</summary>
    public const float DeadZone = 0.15f;

    public void Sample(InputFrame state)
    {
        state.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.SecondaryDown = Raylib.IsMouseButtonDown(MouseButton.Right);
        state.PointerPosition = Raylib.GetMousePosition();
        foreach (var (key, name) in KeyNames)
            if (Raylib.IsKeyDown(key)) state.Keys.Add(name);

        // the input system adds the steering keys to the gamepad's stick
        if (Raylib.IsGamepadAvailable(0))
        {
            // gamepads report y down
            var pad = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (pad.Length() > DeadZone) state.Stick = pad;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown)) state.Keys.Add(InputKeys.GamepadA);
        }
    }
}
