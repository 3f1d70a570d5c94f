using Wobble.Engine.Core;

namespace Wobble.Engine.Rendering;

/// <summary>
/// An RGBA8 picture made in code (procedural) or read from content. The renderer uploads it on
/// first use and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture : Asset
{
    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major RGBA bytes, top row first.</summary>
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    /// <summary>Repeat (tile) rather than clamp at the edges.</summary>
    public bool Repeat { get; set; } = true;
    /// <summary>Smooth (bilinear) rather than nearest sampling.</summary>
    public bool Smooth { get; set; } = true;

    public void SetPixel(int x, int y, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        int i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Marks the pixels changed so the renderer uploads them again.</summary>
    public void Apply() => Version++;
}
