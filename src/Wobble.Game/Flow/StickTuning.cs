namespace Wobble.Game.Flow;

/// <summary>The joystick's feel, shared by the game and the sandboxes.</summary>
public static class StickTuning
{
    /// <summary>A touch shorter than this is a tap (a fallen hamster tries to stand up), seconds.</summary>
    public const float TapSeconds = 0.15f;
    /// <summary>Drag for a full deflection, in canvas units before the canvas scale (screen pixels at 1280×720).</summary>
    public const float RadiusUnits = 150f;
}
