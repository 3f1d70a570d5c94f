namespace Wobble.Engine.UI;

/// <summary>One graphic to draw or hit-test, with everything inherited from above it.</summary>
internal struct UiDrawItem
{
    public Graphic Graphic;
    /// <summary>Local → screen, with the pressed-button scale when collected for drawing.</summary>
    public ScreenMap Map;
    /// <summary>Product of the canvas groups' alphas above (and at) the graphic.</summary>
    public float GroupAlpha;
    /// <summary>The groups above let touches land here.</summary>
    public bool Blocks;
    /// <summary>Innermost clip (index into the clip list), or −1.</summary>
    public int Clip;
}

/// <summary>A rectangular mask: its local rectangle and map for exact hit tests, and its screen bounds for scissoring.</summary>
internal struct UiClip
{
    public ScreenMap Map;
    public Rect LocalRect;
    /// <summary>Screen bounds (pixels, y down) cut by every outer clip.</summary>
    public Rect ScreenBounds;
    public int Parent;
}
