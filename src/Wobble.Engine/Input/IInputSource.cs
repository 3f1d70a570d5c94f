using System.Numerics;

namespace Wobble.Engine.Input;

/// <summary>A device that the input system reads once per frame: the window's mouse and keys, or a test script.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="state"/> with what the devices hold now.</summary>
    void Sample(InputFrame state);
}

/// <summary>What the devices hold at the start of a frame.</summary>
public sealed class InputFrame
{
    /// <summary>The one touch (the left mouse button on the desktop) is down.</summary>
    public bool PointerDown;
    /// <summary>Pointer position in screen pixels, origin at the top left, y down.</summary>
    public Vector2 PointerPosition;
    /// <summary>Right mouse button held.</summary>
    public bool SecondaryDown;
    /// <summary>Gamepad steering axes in [−1, 1] (x right, y up); zero when untouched. The input system adds the steering keys.</summary>
    public Vector2 Stick;
    /// <summary>Keys and buttons held, by the names of <see cref="InputKeys"/>.</summary>
    public readonly HashSet<string> Keys = new(StringComparer.Ordinal);
}
