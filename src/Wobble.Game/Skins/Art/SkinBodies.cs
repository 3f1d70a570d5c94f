using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Game.Hamster;
using static Wobble.Game.Hamster.FurAtlas;

namespace Wobble.Game.Skins.Art;

/// <summary>
/// The body skins' fur, named in content as "skin_body:NAME": one material per fur, its picture
/// painted in the hamster's body layout (<see cref="FurAtlas"/>). Made once and shared.
/// </summary>
public static class SkinBodies
{
    public const string Kind = "skin_body";

    public static readonly IReadOnlyList<string> Names =
    [
        "default", "cream", "grey", "black_white", "ginger_stripes", "panda",
        "chocolate", "spotty", "snow", "sky", "tiger", "galaxy",
        "cinnamon", "mint", "calico",
        "zebra", "golden", "leopard", "candy", "lava",
    ];

    private static readonly AssetCache<Material> Made = new(Make);

    [AssetKind(Kind)]
    public static Material? Resolve(string name) => Made.Get(name);

    private static Material? Make(string name)
    {
        var fur = Fur(name);
        if (fur is null) return null;
        return new Material
        {
            Color = Color.White,
            MainTexture = Paint("skin_body_" + name, fur, Rng.SeedOf(name)),
            Smoothness = name switch
            {
                "golden" => 0.9f,
                "galaxy" or "candy" => 0.7f,
                "lava" => 0.2f,
                _ => 0.45f,
            },
        };
    }

    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    private static Func<Region, float, float, Color>? Fur(string name) => name switch
    {
        // the hamster as it comes (the golden fur of the default body)
        "default" => (_, _, t) => Ramp(t, HamsterMeshBuilder.FurBack, HamsterMeshBuilder.FurSide, HamsterMeshBuilder.Cream),
        "cream" => (_, _, t) => Ramp(t, Hex("#e8c9a0"), Hex("#f5e2c4"), Hex("#fffaf0")),
        "grey" => (_, _, t) => Ramp(t, Hex("#6f7480"), Hex("#a3a8b3"), Hex("#eceef2")),
        "black_white" => (_, _, t) => t < 0.62f ? Hex("#26242a") : Color.Lerp(Hex("#26242a"), Hex("#fbfbfb"), (t - 0.62f) * 12f),
        "ginger_stripes" => (r, a, t) =>
        {
            var baseColor = Ramp(t, Hex("#d9661e"), Hex("#f08a38"), Hex("#ffe1b8"));
            bool stripe = t < 0.75f && Band(a * (r == Torso ? 10f : 6f), 0.35f);
            return stripe ? baseColor * 0.62f : baseColor;
        },
        "panda" => (r, a, t) =>
        {
            var black = Hex("#1e1d22");
            var white = Hex("#fafafa");
            if (r == Limbs) return t > 0.85f ? white : black;
            // dark patches round the eyes, which sit about 0.82 and 0.0 of the way round the head
            if (r == Head) return (Near(a, 0.82f, 0.06f) || Near(a, 0.005f, 0.06f)) && t is > 0.62f and < 0.93f ? black : white;
            return t < 0.3f ? black : white;
        },
        "chocolate" => (_, _, t) => Ramp(t, Hex("#4a2a17"), Hex("#7a4a2a"), Hex("#d7a77a")),
        "spotty" => (r, a, t) => Spot(a * (r == Torso ? 8f : 5f), t * 4f) ? Hex("#2b2a30") : Ramp(t, Hex("#f0f0f0"), Hex("#fafafa"), Hex("#ffffff")),
        "snow" => (_, _, t) => Ramp(t, Hex("#e9eef6"), Hex("#f6f8fc"), Hex("#ffffff")),
        "sky" => (_, _, t) => Ramp(t, Hex("#5aa7f0"), Hex("#8cc8ff"), Hex("#f2f8ff")),
        "tiger" => (r, a, t) =>
        {
            var baseColor = Ramp(t, Hex("#e86a10"), Hex("#ff9a2e"), Hex("#fff4e6"));
            bool stripe = t < 0.8f && Band(a * (r == Torso ? 14f : 8f) + t * 1.5f, 0.28f);
            return stripe ? Hex("#1d1a18") : baseColor;
        },
        "galaxy" => (r, a, t) =>
        {
            var deep = Ramp(t, Hex("#221452"), Hex("#4b2a8f"), Hex("#c18cf0"));
            return Spot(a * (r == Torso ? 22f : 12f), t * 9f, 0.12f) ? Hex("#fff7c2") : deep;
        },
        "cinnamon" => (_, _, t) => Ramp(t, Hex("#a4431f"), Hex("#cf7040"), Hex("#f7dcc6")),
        "mint" => (_, _, t) => Ramp(t, Hex("#5cc9a0"), Hex("#97e3c4"), Hex("#f0fff8")),
        "calico" => (r, a, t) =>
        {
            // big orange and black patches on white, the belly left white
            if (t > 0.8f) return Hex("#fbf8f2");
            int around = r == Torso ? 4 : 3;
            float n = Blob(a * around, t * 3f, around, r == Head ? 11 : r == Limbs ? 23 : 5);
            return n < 0.4f ? Hex("#e8832a") : n > 0.64f ? Hex("#2a2422") : Hex("#fbf8f2");
        },
        // the rescue scenes' bodies
        "zebra" => (r, a, t) =>
        {
            if (t > 0.88f) return Hex("#f7f6f0");
            // narrow black stripes that wave a little down the flanks
            float x = a * (r == Torso ? 16f : r == Head ? 10f : 7f) + 0.35f * MathF.Sin(t * 9f);
            return Band(x, 0.42f) ? Hex("#16151a") : Hex("#f7f6f0");
        },
        "golden" => (r, a, t) =>
        {
            // polished gold: a bright band where the lamp catches it, a darker one below, glints
            var gold = Ramp(t, Hex("#a86a04"), Hex("#f5b414"), Hex("#ffd95a"));
            float shine = MathF.Exp(-MathF.Pow((t - 0.3f) / 0.07f, 2f));
            float dark = MathF.Exp(-MathF.Pow((t - 0.62f) / 0.08f, 2f));
            gold = Color.Lerp(Color.Lerp(gold, Hex("#8a5200"), dark * 0.6f), Hex("#fff6c8"), shine * 0.85f);
            return Spot(a * (r == Torso ? 14f : 7f), t * 6f, 0.11f) ? Hex("#ffffff") : gold;
        },
        "leopard" => (r, a, t) =>
        {
            var tawny = Ramp(t, Hex("#d08a22"), Hex("#f0b54a"), Hex("#fff1d8"));
            if (t > 0.86f) return tawny;
            // rosettes: a dark broken ring round a slightly darker middle
            float x = a * (r == Torso ? 9f : r == Head ? 5f : 4f), y = t * 4.5f;
            float d = SpotDistance(x, y);
            if (d < 0.2f) return Hex("#b0631a");
            if (d < 0.38f && Band(MathF.Atan2(y - MathF.Floor(y) - 0.5f, x - MathF.Floor(x) - 0.5f) / MathF.Tau * 3f + x * 0.2f, 0.78f)) return Hex("#2a1a0e");
            return tawny;
        },
        "candy" => (r, a, t) =>
        {
            // pink and white bands twisting round each piece, like a lollipop
            float x = a * (r == Torso ? 6f : r == Head ? 4f : 3f) + t * 2.2f;
            float k = x - MathF.Floor(x);
            return k < 0.5f ? Hex("#ff5c9d") : k < 0.58f ? Hex("#ffb3d0") : Hex("#fff6fa");
        },
        "lava" => (r, a, t) =>
        {
            // dark rock split by cracks that glow yellow at the heart and orange at the edge
            int around = r == Torso ? 7 : r == Head ? 4 : 3;
            float crack = Crack(a * around, t * 3.5f, around);
            if (crack < 0.03f) return Hex("#fff27a");
            if (crack < 0.065f) return Hex("#ff8014");
            if (crack < 0.1f) return Hex("#a8280a");
            var rock = Ramp(t, Hex("#221d1c"), Hex("#3a312e"), Hex("#54463e"));
            return Blob(a * around * 3f, t * 8f, around * 3, 29) > 0.6f ? rock * 1.25f : rock;
        },
        _ => null,
    };

    /// <summary>Distance from the nearest spot centre of <see cref="Spot"/>'s grid.</summary>
    internal static float SpotDistance(float x, float y)
    {
        float row = MathF.Floor(y);
        float sx = x + (row % 2f) * 0.5f;
        float dx = sx - MathF.Floor(sx) - 0.5f;
        float dy = y - row - 0.5f;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>
    /// A smooth value 0…1 that wanders over a unit grid (patches), fixed by <paramref name="seed"/>;
    /// it repeats every <paramref name="period"/> cells across, so a pattern closes round a piece.
    /// </summary>
    internal static float Blob(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float v00 = Hash(Wrap(x0, period), y0, seed), v10 = Hash(Wrap(x0 + 1, period), y0, seed);
        float v01 = Hash(Wrap(x0, period), y0 + 1, seed), v11 = Hash(Wrap(x0 + 1, period), y0 + 1, seed);
        return float.Lerp(float.Lerp(v00, v10, fx), float.Lerp(v01, v11, fx), fy);
    }

    /// <summary>
    /// How far a point is from the nearest edge between cells of a jittered grid: small on the
    /// cracks. Repeats every <paramref name="period"/> cells across, as <see cref="Blob"/>.
    /// </summary>
    internal static float Crack(float x, float y, int period)
    {
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float d1 = float.MaxValue, d2 = float.MaxValue;
        for (int j = -1; j <= 1; j++)
            for (int i = -1; i <= 1; i++)
            {
                int hx = Wrap(cx + i, period);
                float px = cx + i + 0.15f + 0.7f * Hash(hx, cy + j, 3);
                float py = cy + j + 0.15f + 0.7f * Hash(hx, cy + j, 17);
                float d = MathF.Sqrt((x - px) * (x - px) + (y - py) * (y - py));
                if (d < d1) { d2 = d1; d1 = d; }
                else if (d < d2) d2 = d;
            }
        return (d2 - d1) * 0.5f;
    }

    private static int Wrap(int x, int period) => period > 0 ? ((x % period) + period) % period : x;

    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1274126177);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>True on the first <paramref name="share"/> of each unit step of <paramref name="x"/>.</summary>
    internal static bool Band(float x, float share) => x - MathF.Floor(x) < share;

    /// <summary>Round spots on a grid of unit cells (every other row shifted half a cell).</summary>
    internal static bool Spot(float x, float y, float radius = 0.28f)
    {
        float row = MathF.Floor(y);
        float sx = x + (row % 2f) * 0.5f;
        float dx = sx - MathF.Floor(sx) - 0.5f;
        float dy = y - row - 0.5f;
        return dx * dx + dy * dy < radius * radius;
    }

    /// <summary>Whether <paramref name="a"/> lies within <paramref name="half"/> of <paramref name="centre"/> round a loop of length 1.</summary>
    internal static bool Near(float a, float centre, float half)
    {
        float d = MathF.Abs(a - centre);
        return MathF.Min(d, 1f - d) < half;
    }
}
