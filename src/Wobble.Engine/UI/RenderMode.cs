namespace Wobble.Engine.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum RenderMode
{
    /// <summary>Over everything, sized to the screen.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>Sized to the screen in front of a camera; drawn and hit-tested like an overlay.</summary>
    ScreenSpaceCamera = 1,
    /// <summary>A rectangle in the 3D world, seen through a camera.</summary>
    WorldSpace = 2,
}
