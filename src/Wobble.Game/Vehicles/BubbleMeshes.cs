using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.Vehicles;

/// <summary>
/// The bubble ride's meshes (colours in the vertex colours; the film and the water take their
/// sheen and ripples from their materials): "level_mesh:bubble_film", "water_surface",
/// "water_pool" and "bubble_spike".
/// </summary>
public static class BubbleMeshes
{
    /// <summary>This family's lines of the "level_mesh" names.</summary>
    public static readonly IReadOnlyDictionary<string, Func<Mesh>> All = new Dictionary<string, Func<Mesh>>(StringComparer.Ordinal)
    {
        ["bubble_film"] = Film,
        ["water_surface"] = Surface,
        ["water_pool"] = Pool,
        ["bubble_spike"] = Spike,
    };

    /// <summary>Outer radius of the soap film, units.</summary>
    public const float FilmRadius = 1.5f;

    private static readonly Color SpikeSteel = Color.FromBytes(176, 186, 204);
    private static readonly Color SpikeTip = Color.FromBytes(246, 248, 255);
    private static readonly Color Rock = Color.FromBytes(120, 104, 140);
    private static readonly Color RockDark = Color.FromBytes(86, 72, 104);
    private static readonly Color Deep = Color.FromBytes(38, 112, 170);

    /// <summary>The film: a sphere of <see cref="FilmRadius"/> around its origin.</summary>
    public static Mesh Film() => MeshFactory.Tinted(MeshFactory.Sphere(FilmRadius, 32, 24), Color.White);

    /// <summary>The water's top: a 1 × 1 plane (scale it to the pool) facing up, one texture tile per unit.</summary>
    public static Mesh Surface() => MeshFactory.Tinted(MeshFactory.Plane(1f, 1f, 8), Color.White);

    /// <summary>The pool's body under the surface: a deep-blue box 1 × 1 × 1 whose top is at the origin.</summary>
    public static Mesh Pool()
    {
        var box = MeshFactory.Box(Vector3.One);
        return MeshFactory.Merge(MeshPart.At(box, new Vector3(0f, -0.5f, 0f), Deep));
    }

    /// <summary>Three steel spikes pointing up (+y) from a lump of rock; about 1.4 wide and 1.6 tall from the origin at the rock's foot.</summary>
    public static Mesh Spike()
    {
        var rock = MeshFactory.Sphere(0.55f, 12, 8);
        var cone = MeshFactory.Cone(0.22f, 1.1f, 14);
        var tip = MeshFactory.Cone(0.08f, 0.28f, 10);
        var parts = new List<MeshPart>
        {
            MeshPart.At(rock, new Vector3(0f, 0.15f, 0f), Vector3.Zero, new Vector3(1.3f, 0.55f, 1f), Rock),
            MeshPart.At(rock, new Vector3(0.35f, 0.1f, 0.1f), Vector3.Zero, new Vector3(0.7f, 0.45f, 0.8f), RockDark),
        };
        // a tall one between two shorter ones, leaning outwards
        foreach (var (x, lean, size) in new[] { (0f, 0f, 1.25f), (-0.42f, 16f, 0.9f), (0.42f, -16f, 0.95f) })
        {
            var foot = new Vector3(x, 0.3f, 0f);
            parts.Add(MeshPart.At(cone, foot, new Vector3(0f, 0f, lean), new Vector3(1f, size, 1f), SpikeSteel));
            var up = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, lean * EulerMath.Deg2Rad));
            parts.Add(MeshPart.At(tip, foot + up * (1.1f * size - 0.26f), new Vector3(0f, 0f, lean), Vector3.One, SpikeTip));
        }
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>A soap film's sheen: soft rainbow bands, mostly clear, with a bright window highlight (tiles across).</summary>
    public static Texture SheenTexture()
    {
        const int w = 128, h = 64;
        var t = new Texture(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (float)x / w, v = (float)y / h;
                // bands that wander across the film, thin-film colours
                float phase = v * 3f + 0.35f * MathF.Sin(u * MathF.PI * 4f) + 0.2f * MathF.Sin(u * MathF.PI * 2f + v * 9f);
                var c = Hue(phase - MathF.Floor(phase));
                float a = 0.16f + 0.22f * MathF.Pow(0.5f + 0.5f * MathF.Sin(phase * MathF.PI * 4f), 3f);
                // a window highlight that repeats twice round the sphere
                float du = (u * 2f - MathF.Floor(u * 2f)) - 0.3f, dv = v - 0.7f;
                float spot = MathF.Exp(-(du * du * 160f + dv * dv * 220f));
                c = Color.Lerp(c, Color.White, spot);
                t.SetPixel(x, y, c.WithAlpha(MathF.Min(1f, a + spot * 0.8f)));
            }
        return t;
    }

    /// <summary>Ripples on water: light wavy rings over blue, a little see-through (tiles seamlessly).</summary>
    public static Texture RippleTexture()
    {
        const int n = 128;
        var t = new Texture(n, n);
        var water = Color.FromBytes(64, 164, 222);
        var light = Color.FromBytes(196, 236, 255);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (float)x / n * MathF.PI * 2f, v = (float)y / n * MathF.PI * 2f;
                float wave = MathF.Sin(u * 2f + MathF.Sin(v * 3f) * 1.2f) + MathF.Sin(v * 2f + MathF.Sin(u * 2f) * 1.4f);
                float crest = MathF.Pow(Math.Clamp(wave * 0.5f, 0f, 1f), 6f);
                t.SetPixel(x, y, Color.Lerp(water, light, crest).WithAlpha(0.72f + crest * 0.25f));
            }
        return t;
    }

    private static Color Hue(float h)
    {
        float r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        // pastel: thin films are soft, never saturated
        return Color.Lerp(new Color(r, g, b), Color.White, 0.45f);
    }
}
