namespace Wobble.Engine.UI;

/// <summary>How a screen whose shape differs from the reference resolution is matched.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blend (in log space) between matching the width (0) and the height (1).</summary>
    MatchWidthOrHeight = 0,
    /// <summary>The whole reference area stays visible; the canvas grows along the longer side.</summary>
    Expand = 1,
    /// <summary>The canvas never exceeds the reference area; parts of it fall off the screen.</summary>
    Shrink = 2,
}
