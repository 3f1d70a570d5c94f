using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;

namespace Wobble.Desktop.Verbs;

/// <summary>
/// A player's drag for a screenshot run: after <see cref="PressAt"/> seconds a touch goes down at
/// the start zone (the lower middle of the screen), slides by <see cref="By"/> pixels over a tenth
/// of a second and is held to the end, through the same input path as the mouse.
/// </summary>
public sealed class ScriptedDrag : IInputSource
{
    public const float SlideSeconds = 0.1f;

    public required Runtime Runtime { get; init; }
    public required Vector2 By { get; init; }
    public float PressAt { get; init; } = 3.5f;

    /// <summary>Where the touch goes down: the start zone, in the screen's proportions.</summary>
    public Vector2 Start => new(Runtime.ScreenWidth * 0.5f, Runtime.ScreenHeight * 0.8f);

    public void Sample(InputFrame state)
    {
        float t = (float)Runtime.RealTime - PressAt;
        state.PointerDown = t >= 0f;
        float k = Math.Clamp(t / SlideSeconds, 0f, 1f);
        state.PointerPosition = Start + By * k;
    }
}
