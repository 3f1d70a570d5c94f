using Wobble.Engine.Core;

namespace Wobble.Engine.Rendering;

/// <summary>Procedural pictures: gradients, stripes, dots, checks and value noise. Sizes are in pixels.</summary>
public static class TextureFactory
{
    private static readonly AssetCache<Texture> Shared = new(Make);

    /// <summary>Names that <see cref="ByName"/> knows.</summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "white", "checks", "stripes", "dots", "noise", "gradient", "cloth_dots", "cloth_stripes", "ground_checks",
    };

    /// <summary>A shared texture by name (see <see cref="Names"/>), or null for an unknown name. Copy it before changing it.</summary>
    public static Texture? ByName(string name) => Shared.Get(name);

    private static Texture? Make(string name)
    {
        Texture? made = name switch
        {
            "white" => Solid(4, 4, Color.White),
            "checks" => Checks(64, 64, 8, Color.White, new Color(0.8f, 0.8f, 0.8f)),
            "stripes" => Stripes(64, 64, 8, Color.White, new Color(0.75f, 0.75f, 0.75f)),
            "dots" => Dots(64, 64, 4, 0.28f, Color.White, new Color(0.7f, 0.7f, 0.7f)),
            "noise" => Noise(128, 128, 16f, new Color(0.85f, 0.85f, 0.85f), Color.White, 7),
            "gradient" => Gradient(4, 64, Color.White, new Color(0.6f, 0.6f, 0.6f)),
            // cloth overlays: transparent where the fur shows
            "cloth_dots" => Dots(128, 128, 6, 0.3f, Color.Clear, new Color(1f, 1f, 1f, 0.95f)),
            "cloth_stripes" => Stripes(128, 128, 8, Color.Clear, new Color(1f, 1f, 1f, 0.9f)),
            "ground_checks" => Checks(64, 64, 2, new Color(1f, 1f, 1f), new Color(0.91f, 0.93f, 0.89f)),
            _ => null,
        };
        made?.Apply();
        return made;
    }

    public static Texture Solid(int width, int height, Color color)
    {
        var t = new Texture(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) t.SetPixel(x, y, color);
        return t;
    }

    /// <summary>From <paramref name="top"/> (first row) to <paramref name="bottom"/>, or left to right when not vertical.</summary>
    public static Texture Gradient(int width, int height, Color top, Color bottom, bool vertical = true)
    {
        var t = new Texture(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float f = vertical ? (height == 1 ? 0 : (float)y / (height - 1)) : (width == 1 ? 0 : (float)x / (width - 1));
                t.SetPixel(x, y, Color.Lerp(top, bottom, f));
            }
        return t;
    }

    /// <summary><paramref name="count"/> pairs of diagonal stripes across the picture (tiles seamlessly).</summary>
    public static Texture Stripes(int width, int height, int count, Color a, Color b)
    {
        var t = new Texture(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float f = ((float)x / width + (float)y / height) * count;
                t.SetPixel(x, y, Smooth(a, b, f - MathF.Floor(f), 0.5f, 1.5f / width * count));
            }
        return t;
    }

    /// <summary>A <paramref name="cells"/> × <paramref name="cells"/> grid of round dots of <paramref name="radius"/> (share of a cell) on a background.</summary>
    public static Texture Dots(int width, int height, int cells, float radius, Color background, Color dot)
    {
        var t = new Texture(width, height);
        float cw = (float)width / cells, ch = (float)height / cells;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / cw, v = (y + 0.5f) / ch;
                float du = u - MathF.Floor(u) - 0.5f, dv = v - MathF.Floor(v) - 0.5f;
                float d = MathF.Sqrt(du * du + dv * dv);
                // a pixel of soft edge
                float edge = 1f / MathF.Min(cw, ch);
                float k = Math.Clamp((radius - d) / edge + 0.5f, 0f, 1f);
                t.SetPixel(x, y, Color.Lerp(background, dot, k));
            }
        return t;
    }

    /// <summary>A checkerboard of <paramref name="cells"/> × <paramref name="cells"/> squares.</summary>
    public static Texture Checks(int width, int height, int cells, Color a, Color b)
    {
        var t = new Texture(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int cx = x * cells / width, cy = y * cells / height;
                t.SetPixel(x, y, ((cx + cy) & 1) == 0 ? a : b);
            }
        return t;
    }

    /// <summary>Smooth value noise (tiles seamlessly) between <paramref name="low"/> and <paramref name="high"/>; <paramref name="scale"/> is the number of lattice cells across.</summary>
    public static Texture Noise(int width, int height, float scale, Color low, Color high, int seed = 1)
    {
        var t = new Texture(width, height);
        int cells = Math.Max(1, (int)scale);
        var rnd = Rng.Seeded(seed);
        var lattice = new float[cells * cells];
        for (int i = 0; i < lattice.Length; i++) lattice[i] = (float)rnd.NextDouble();
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float u = (float)x / width * cells, v = (float)y / height * cells;
                int x0 = (int)u, y0 = (int)v;
                float fx = u - x0, fy = v - y0;
                fx = fx * fx * (3 - 2 * fx);
                fy = fy * fy * (3 - 2 * fy);
                float L(int i, int j) => lattice[(j % cells) * cells + (i % cells)];
                float a = L(x0, y0) + (L(x0 + 1, y0) - L(x0, y0)) * fx;
                float b = L(x0, y0 + 1) + (L(x0 + 1, y0 + 1) - L(x0, y0 + 1)) * fx;
                t.SetPixel(x, y, Color.Lerp(low, high, a + (b - a) * fy));
            }
        return t;
    }

    // a over [0, split), b over [split, 1), with a soft edge of `soft` on both boundaries
    private static Color Smooth(Color a, Color b, float f, float split, float soft)
    {
        float d = MathF.Min(MathF.Abs(f - split), MathF.Min(f, 1f - f));
        float k = Math.Clamp(d / MathF.Max(soft, 1e-4f) + 0.5f, 0f, 1f);
        bool inB = f >= split;
        return inB ? Color.Lerp(Color.Lerp(a, b, 0.5f), b, k) : Color.Lerp(Color.Lerp(a, b, 0.5f), a, k);
    }
}
