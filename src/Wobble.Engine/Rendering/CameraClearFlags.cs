namespace Wobble.Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth, the colour being the background colour (there is no sky box; it reads as a solid colour).</summary>
    Skybox = 1,
    /// <summary>Colour and depth, with the background colour.</summary>
    SolidColor = 2,
    /// <summary>Depth only: draws over what earlier cameras drew.</summary>
    Depth = 3,
    /// <summary>Nothing.</summary>
    Nothing = 4,
}
