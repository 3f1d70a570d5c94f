using System.Numerics;

namespace Wobble.Engine.Input;

/// <summary>Input set by code: tests and the autoplay bot press, move and release the pointer between frames.</summary>
public sealed class ScriptedInput : IInputSource
{
    public bool PointerDown { get; set; }
    public Vector2 PointerPosition { get; set; }
    public bool SecondaryDown { get; set; }
    public Vector2 Stick { get; set; }
    public HashSet<string> Keys { get; } = new(StringComparer.Ordinal);

    public void Press(Vector2 at) { PointerPosition = at; PointerDown = true; }
    public void MoveTo(Vector2 at) => PointerPosition = at;
    public void Release() => PointerDown = false;

    public void Sample(InputFrame state)
    {
        state.PointerDown = PointerDown;
        state.PointerPosition = PointerPosition;
        state.SecondaryDown = SecondaryDown;
        state.Stick = Stick;
        foreach (var k in Keys) state.Keys.Add(k);
    }
}
