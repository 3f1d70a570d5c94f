namespace Wobble.Engine.Input;

/// <summary>
/// The names of the keys and buttons the input system reports (<see cref="InputFrame.Keys"/>):
/// the window layer writes them, the game reads them, and nothing spells them out elsewhere.
/// </summary>
public static class InputKeys
{
    public const string Space = "Space";
    public const string Escape = "Escape";
    public const string Enter = "Enter";
    public const string Backspace = "Backspace";
    public const string Tab = "Tab";
    public const string F1 = "F1";
    public const string F11 = "F11";
    public const string R = "R";

    public const string Left = "Left";
    public const string Right = "Right";
    public const string Up = "Up";
    public const string Down = "Down";
    public const string W = "W";
    public const string A = "A";
    public const string S = "S";
    public const string D = "D";

    /// <summary>The gamepad's lower face button (A on most pads): the same as Space.</summary>
    public const string GamepadA = "GamepadA";
    /// <summary>The gamepad's start (menu) button: the same as Escape.</summary>
    public const string GamepadStart = "GamepadStart";

    /// <summary>The digit keys of the main row, indexed by their digit: "0" … "9".</summary>
    public static readonly string[] Digits = Enumerable.Range(0, 10).Select(d => ((char)('0' + d)).ToString()).ToArray();
    /// <summary>The digit keys of the numeric keypad, indexed by their digit: "Kp0" … "Kp9".</summary>
    public static readonly string[] KeypadDigits = Enumerable.Range(0, 10).Select(d => "Kp" + (char)('0' + d)).ToArray();
    /// <summary>The numeric keypad's Enter, reported apart from <see cref="Enter"/>.</summary>
    public const string KeypadEnter = "KpEnter";

    /// <summary>Keys that steer, with the direction each adds (x right, y up).</summary>
    public static readonly (string Key, float X, float Y)[] Steering =
    {
        (Left, -1f, 0f), (A, -1f, 0f), (Right, 1f, 0f), (D, 1f, 0f),
        (Up, 0f, 1f), (W, 0f, 1f), (Down, 0f, -1f), (S, 0f, -1f),
    };
}
