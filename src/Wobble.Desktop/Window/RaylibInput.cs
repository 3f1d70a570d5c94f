using System.Numerics;
using Raylib_cs;
using Wobble.Engine.Input;

namespace Wobble.Desktop.Window;

/// <summary>
/// The window's devices as the game sees them: the left mouse button is the one touch, the right
/// button is the secondary button, keys by name, and the stick from the first gamepad's left
/// stick (y up); its lower face button is reported as <see cref="InputKeys.GamepadA"/>, its
/// start button as <see cref="InputKeys.GamepadStart"/>.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>Every keyboard key the game reads, by its name in <see cref="InputKeys"/>.</summary>
    internal static readonly (KeyboardKey Key, string Name)[] KeyNames = BuildKeyNames();

    private static (KeyboardKey, string)[] BuildKeyNames()
    {
        var names = new List<(KeyboardKey, string)>
        {
            (KeyboardKey.Space, InputKeys.Space), (KeyboardKey.Escape, InputKeys.Escape), (KeyboardKey.Enter, InputKeys.Enter),
            (KeyboardKey.KpEnter, InputKeys.KeypadEnter), (KeyboardKey.Backspace, InputKeys.Backspace), (KeyboardKey.Tab, InputKeys.Tab),
            (KeyboardKey.F1, InputKeys.F1), (KeyboardKey.F11, InputKeys.F11), (KeyboardKey.R, InputKeys.R),
            (KeyboardKey.Left, InputKeys.Left), (KeyboardKey.Right, InputKeys.Right), (KeyboardKey.Up, InputKeys.Up), (KeyboardKey.Down, InputKeys.Down),
            (KeyboardKey.W, InputKeys.W), (KeyboardKey.A, InputKeys.A), (KeyboardKey.S, InputKeys.S), (KeyboardKey.D, InputKeys.D),
        };
        for (int d = 0; d <= 9; d++)
        {
            names.Add((KeyboardKey.Zero + d, InputKeys.Digits[d]));
            names.Add((KeyboardKey.Kp0 + d, InputKeys.KeypadDigits[d]));
        }
        return names.ToArray();
    }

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
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight)) state.Keys.Add(InputKeys.GamepadStart);
        }
    }
}
