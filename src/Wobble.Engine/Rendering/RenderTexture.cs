using Wobble.Engine.Core;

namespace Wobble.Engine.Rendering;

/// <summary>
/// A picture a camera draws into instead of the screen (for 3D content shown inside an interface
/// panel). The renderer makes the GPU side on first use and again when the size changes; the
/// interface draws it like a texture.
/// </summary>
public sealed class RenderTexture : Asset
{
    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a render texture needs a positive size in pixels");
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Version { get; private set; }

    /// <summary>Changes the size in pixels; the GPU side is made again.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a render texture needs a positive size in pixels");
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }
}
