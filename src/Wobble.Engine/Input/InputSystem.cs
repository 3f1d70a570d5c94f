using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Input;

/// <summary>
/// The input of one runtime, sampled in frame step 1. The pointer is the one touch: "went down"
/// and "went up" hold for exactly the frame in which the button changed.
/// </summary>
public sealed class InputSystem : RuntimeSystem
{
    private InputFrame now = new();
    private InputFrame before = new();

    public override int Order => -1000;

    /// <summary>Where input comes from; none means nothing is ever pressed.</summary>
    public IInputSource? Source { get; set; }

    public bool PointerWentDown => now.PointerDown && !before.PointerDown;
    public bool PointerHeld => now.PointerDown;
    public bool PointerWentUp => !now.PointerDown && before.PointerDown;
    /// <summary>Screen pixels, origin top left, y down.</summary>
    public Vector2 PointerPosition => now.PointerPosition;
    public bool SecondaryWentUp => !now.SecondaryDown && before.SecondaryDown;
    /// <summary>Number of touches down (0 or 1: the desktop has one).</summary>
    public int TouchCount => now.PointerDown ? 1 : 0;
    /// <summary>Whether several touches are tracked; the desktop has one, so this only records the game's wish.</summary>
    public bool MultiTouchEnabled { get; set; } = true;
    /// <summary>Steering axes from the steering keys and the gamepad's stick, clamped to length 1 (x right, y up).</summary>
    public Vector2 Stick => now.Stick;
    /// <summary>The steering axes of the frame before.</summary>
    public Vector2 PreviousStick => before.Stick;

    private readonly HashSet<string> used = new(StringComparer.Ordinal);

    public bool KeyHeld(string key) => now.Keys.Contains(key);
    /// <summary>The key went down this frame and no one has <see cref="UseKey">used</see> the press yet.</summary>
    public bool KeyWentDown(string key) => now.Keys.Contains(key) && !before.Keys.Contains(key) && !used.Contains(key);

    /// <summary>Escape or the gamepad's start button went down this frame, unused: "back".</summary>
    public bool BackWentDown => KeyWentDown(InputKeys.Escape) || KeyWentDown(InputKeys.GamepadStart);

    /// <summary>Takes this frame's "back" press (Escape or the gamepad's start button); true when there was one.</summary>
    public bool UseBack() => UseKey(InputKeys.Escape) | UseKey(InputKeys.GamepadStart);

    /// <summary>
    /// Takes this frame's press of <paramref name="key"/>: later readers see no press, so one Escape
    /// closes the topmost panel only. True when there was an unused press to take.
    /// </summary>
    public bool UseKey(string key)
    {
        if (!KeyWentDown(key)) return false;
        used.Add(key);
        return true;
    }
    public bool KeyWentUp(string key) => !now.Keys.Contains(key) && before.Keys.Contains(key);

    public override void SampleInput()
    {
        (before, now) = (now, before);
        used.Clear();
        now.PointerDown = false;
        now.SecondaryDown = false;
        now.Stick = Vector2.Zero;
        now.Keys.Clear();
        now.PointerPosition = before.PointerPosition;
        Source?.Sample(now);
        // keys steer the same way whatever the source, so tests press the keys a player presses
        var stick = now.Stick;
        foreach (var (key, x, y) in InputKeys.Steering)
            if (now.Keys.Contains(key)) stick += new Vector2(x, y);
        stick.X = Math.Clamp(stick.X, -1f, 1f);
        stick.Y = Math.Clamp(stick.Y, -1f, 1f);
        if (stick.LengthSquared() > 1f) stick = Vector2.Normalize(stick);
        now.Stick = stick;
    }
}
