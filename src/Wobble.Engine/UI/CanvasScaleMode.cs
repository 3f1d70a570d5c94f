namespace Wobble.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> picks the canvas scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed number of screen pixels per canvas unit.</summary>
    ConstantPixelSize = 0,
    /// <summary>Scaled from a reference resolution to the screen.</summary>
    ScaleWithScreenSize = 1,
}
