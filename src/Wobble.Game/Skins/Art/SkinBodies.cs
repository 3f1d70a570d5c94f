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
        "golden", "cream", "grey", "black_white", "ginger_stripes", "panda",
        "chocolate", "spotty", "snow", "sky", "tiger", "galaxy",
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
            Smoothness = name == "galaxy" ? 0.7f : 0.45f,
        };
    }

    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    private static Func<Region, float, float, Color>? Fur(string name) => name switch
    {
        "golden" => (_, _, t) => Ramp(t, HamsterMeshBuilder.FurBack, HamsterMeshBuilder.FurSide, HamsterMeshBuilder.Cream),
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
        _ => null,
    };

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
