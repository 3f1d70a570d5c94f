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
        pixels = new byte[width * height * 4];
    }

    private Texture(int width, int height, Func<Texture> paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Width = width;
        Height = height;
        later = new Lazy<byte[]>(() =>
        {
            var painted = paint();
            if (painted.Width != width || painted.Height != height)
                throw new InvalidOperationException($"texture '{Name}' was promised at {width}x{height} but painted at {painted.Width}x{painted.Height}");
            return painted.Pixels;
        });
    }

    /// <summary>
    /// A texture of a known size whose pixels <paramref name="paint"/> makes the first time they
    /// are read (drawn, sampled, changed), on whichever thread reads them first; another thread
    /// asking meanwhile waits. Naming a costly picture (content checks do, for every skin icon)
    /// then costs nothing until it is shown.
    /// </summary>
    public static Texture Later(int width, int height, Func<Texture> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        return new Texture(width, height, paint);
    }

    private byte[]? pixels;
    private readonly Lazy<byte[]>? later;

    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major RGBA bytes, top row first.</summary>
    public byte[] Pixels => pixels ??= later!.Value;
    /// <summary>Whether the pixels exist yet (false only for a <see cref="Later"/> texture not yet read).</summary>
    public bool IsPainted => pixels is not null || later is null || later.IsValueCreated;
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
