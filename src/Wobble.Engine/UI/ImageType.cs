namespace Wobble.Engine.UI;

/// <summary>How an <see cref="Image"/> fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The picture stretched over the rectangle.</summary>
    Simple = 0,
    /// <summary>Nine pieces: corners kept at their size, edges and centre stretched.</summary>
    Sliced = 1,
    /// <summary>Only a part, set by the fill method and <see cref="Image.FillAmount"/>.</summary>
    Filled = 2,
}
