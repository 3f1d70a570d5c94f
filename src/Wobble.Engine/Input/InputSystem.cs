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
    public Vector2 Stick => now.Stick;

    public bool KeyHeld(string key) => now.Keys.Contains(key);
    public bool KeyWentDown(string key) => now.Keys.Contains(key) && !before.Keys.Contains(key);
    public bool KeyWentUp(string key) => !now.Keys.Contains(key) && before.Keys.Contains(key);

    public override void SampleInput()
    {
        (before, now) = (now, before);
        now.PointerDown = false;
        now.SecondaryDown = false;
        now.Stick = Vector2.Zero;
        now.Keys.Clear();
        now.PointerPosition = before.PointerPosition;
        Source?.Sample(now);
    }
}
