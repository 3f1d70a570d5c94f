namespace Wobble.Engine.Rendering;

/// <summary>A part of a camera's target on a 0…1 scale, origin at the top left.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0, 0, 1, 1);
}
