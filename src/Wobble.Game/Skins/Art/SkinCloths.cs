/*
 * Paints cloth textures from small colour functions, one for each known name. A lookup through
 * Resolve reaches Make by way of the cache; Make picks the function and hands it to PaintCloth,
 * which gets a colour for a region, a place round the body (a) and a place along it (t).
 * Color.Clear leaves the fur showing, and other colours cover it.
 */
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Game.Hamster;
using static Wobble.Game.Hamster.FurAtlas;
using static Wobble.Game.Skins.Art.SkinBodies;

namespace Wobble.Game.Skins.Art;

/// <summary>
/// The cloth skins, named in content as "skin_cloth:NAME": pictures in the hamster's body layout
/// (<see cref="FurAtlas"/>) whose alpha says where the cloth covers the fur. Cloths dress the
/// torso and, for some, the limbs; the head stays bare. Made once and shared.
/// </summary>
public static class SkinCloths
{
    public const string Kind = "skin_cloth";

    /// <summary>
    /// Each name needs an arm in Cloth: SkinIcons accepts names from this list and throws while
    /// painting if Resolve then gives null.
    /// </summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "overalls", "sailor", "polka", "superhero", "tuxedo", "hoodie",
        "rainbow", "camo", "sweater", "bee", "astronaut", "pajamas",
    ];

    private static readonly AssetCache<Texture> Made = new(Make);

    [AssetKind(Kind)]
    public static Texture? Resolve(string name) => Made.Get(name);

    private static Texture? Make(string name)
    {
        var cloth = Cloth(name);
        // The head is cleared before the recipe is asked, so recipes that ignore the region, such
        // as camo, still leave it bare.
        return cloth is null ? null : PaintCloth("skin_cloth_" + name, (r, a, t) => r == Head ? Color.Clear : cloth(r, a, t));
    }

    /// <summary>
    /// Text that does not parse gives white instead of an exception.
    /// </summary>
    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    /// <summary>Front of the chest: near 0 of the way round, towards the belly.</summary>
    private static bool Chest(float a, float t, float width = 0.1f, float from = 0.72f) => Near(a, 0f, width) && t > from;

    private static Func<Region, float, float, Color>? Cloth(string name) => name switch
    {
        "overalls" => (r, a, t) =>
        {
            if (r != Torso) return Color.Clear;
            // Tested before the bib's upper edge below, so the straps can run on from t 0.45 up to
            // 0.25.
            if (Near(a, 0.12f, 0.025f) || Near(a, 0.88f, 0.025f)) return t > 0.25f ? Hex("#244a86") : Color.Clear; // straps
            if (t < 0.45f) return Color.Clear;
            return Chest(a, t, 0.07f, 0.8f) ? Hex("#5b8fd6") : Hex("#3b6fb6");
        },
        "sailor" => (r, a, t) => r == Torso ? (Band(t * 7f, 0.5f) ? Hex("#1f3a78") : Hex("#fdfdfd")) : Color.Clear,
        "polka" => (r, a, t) => Spot(a * (r == Torso ? 9f : 4f), t * 4.5f, 0.24f) ? Hex("#ffffff") : Hex("#ff6fae"),
        "superhero" => (r, a, t) =>
        {
            if (r == Limbs) return Hex("#2456c8");
            // Folds a about the front so both sides match: 0.95 and 0.05 both count as 0.05. The
            // factors 5 and 3 stretch the emblem to about 0.06 each way in a and 0.1 in t.
            float dx = MathF.Min(a, 1f - a) * 5f, dy = (t - 0.86f) * 3f;
            if (dx * dx + dy * dy < 0.09f) return dx * dx + dy * dy < 0.03f ? Hex("#e8323c") : Hex("#ffd23a");
            return Hex("#e8323c");
        },
        "tuxedo" => (r, a, t) =>
        {
            if (r == Limbs) return Hex("#1c1c24");
            if (Chest(a, t, 0.13f, 0.55f)) return Near(a, 0f, 0.04f) && t is > 0.6f and < 0.68f ? Hex("#d8203a") : Hex("#fbfbfb");
            return Hex("#1c1c24");
        },
        "hoodie" => (r, a, t) => r == Torso && Chest(a, t, 0.1f, 0.82f) ? Hex("#2f8c47") : Hex("#3fbe5e"),
        "rainbow" => (r, a, t) => r == Torso ? Hue(a * 3f + t * 0.5f) : Color.Clear,
        "camo" => (r, a, t) =>
        {
            float n = MathF.Sin(a * 31f) + MathF.Sin(t * 17f + a * 11f) + MathF.Sin(a * 7f - t * 23f);
            // The three sines sum to between -3 and 3; the middle green takes -0.4 to 1.
            return n > 1f ? Hex("#3b4a23") : n > -0.4f ? Hex("#6b7d3a") : Hex("#a39464");
        },
        "sweater" => (r, a, t) =>
        {
            if (r == Limbs) return Hex("#c8283a");
            // A triangle wave with 12 teeth round the body: a = 0 gives 0.08 and a = 1/24 gives 0,
            // so the line's centre swings between t 0.63 and 0.55.
            float zig = MathF.Abs((a * 24f) % 2f - 1f) * 0.08f;
            if (MathF.Abs(t - 0.55f - zig) < 0.035f) return Hex("#fff6ea");
            // Spots stop at t 0.45, clear of the zigzag's lowest edge at 0.515.
            return Spot(a * 10f, t * 5f, 0.12f) && t < 0.45f ? Hex("#fff6ea") : Hex("#c8283a");
        },
        "bee" => (r, a, t) => r == Torso ? (Band(t * 5f + 0.2f, 0.5f) ? Hex("#1b1a1f") : Hex("#ffcf1f")) : Color.Clear,
        "astronaut" => (r, a, t) =>
        {
            if (r == Torso && Chest(a, t, 0.07f, 0.7f)) return Band(a * 30f, 0.5f) ? Hex("#e8323c") : Hex("#3a78e0");
            return Band(t * 4f, 0.08f) ? Hex("#b9bfca") : Hex("#f3f5f8");
        },
        "pajamas" => (r, a, t) => Spot(a * (r == Torso ? 11f : 5f), t * 5f, 0.15f) ? Hex("#ffe15a") : Hex("#8fb8ff"),
        _ => null,
    };

    /// <summary>A bright hue round the colour wheel, <paramref name="x"/> in turns.</summary>
    private static Color Hue(float x)
    {
        // Keeps only the fraction of a turn, then splits it into six sectors: x = 1.25 gives h =
        // 1.5, so sector 1 with f = 0.5, a yellow-green.
        float h = (x - MathF.Floor(x)) * 6f;
        float f = h - MathF.Floor(h);
        return (int)h switch
        {
            0 => new Color(1f, f, 0.2f),
            1 => new Color(1f - f, 1f, 0.2f),
            2 => new Color(0.2f, 1f, f),
            3 => new Color(0.2f, 1f - f, 1f),
            4 => new Color(f, 0.2f, 1f),
            _ => new Color(1f, 0.2f, 1f - f),
        };
    }
}
