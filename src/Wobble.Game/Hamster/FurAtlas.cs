using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.Hamster;

/// <summary>
/// How the hamster's body texture is laid out, so one mesh can wear any fur and any cloth. The
/// picture is split into columns by part (torso, head, limbs and ears, and a white column the
/// pieces of one colour read); across a column runs the way round the piece, from its front at
/// the left edge, and up the picture runs its tone, from the back (0) through the flanks (0.5) to
/// the belly and chin (1). A body skin paints this picture; a cloth paints the same layout with
/// alpha, laid over it.
/// </summary>
public static class FurAtlas
{
    /// <summary>Pixels of a body or cloth picture.</summary>
    public const int Width = 256, Height = 64;

    public const float SideTone = 0.5f;
    /// <summary>The ears' backs: a tone of the head no other place has (the crown stays above 0.1), so a fur can colour them apart.</summary>
    public const float EarTone = 0.02f;
    public const float BellyTone = 1f;

    /// <summary>One column of the picture: texture x from <see cref="X0"/> to <see cref="X1"/>.</summary>
    public readonly record struct Region(string Name, float X0, float X1)
    {
        private const float Inset = 1.5f / Width;

        /// <summary>The texture point of a place on the piece: <paramref name="around"/> 0…1 from its front, its tone 0 (back) … 1 (belly).</summary>
        public Vector2 At(float around, float tone) =>
            new(X0 + Inset + (X1 - X0 - 2f * Inset) * around, Math.Clamp(tone, 0f, 1f));

        /// <summary>Where round the piece a texture x lies (0…1), the inverse of <see cref="At"/>.</summary>
        public float Around(float x) => (x - X0 - Inset) / (X1 - X0 - 2f * Inset);

        public bool Contains(float x) => x >= X0 && x < X1;
    }

    public static readonly Region Torso = new("torso", 0f, 0.5f);
    public static readonly Region Head = new("head", 0.5f, 0.75f);
    public static readonly Region Limbs = new("limbs", 0.75f, 0.875f);

    /// <summary>The texture point the pieces of one colour use: the white column.</summary>
    public static readonly Vector2 Plain = new(0.9375f, 0.5f);

    /// <summary>The tone from how far towards the flank (0 back, 1 flank) and how far towards the belly (0…1) a place is.</summary>
    public static float Tone(float side, float belly) => float.Lerp(0.5f * Math.Clamp(side, 0f, 1f), 1f, Math.Clamp(belly, 0f, 1f));

    /// <summary>Back colour at tone 0, flank at 0.5, belly at 1.</summary>
    public static Color Ramp(float tone, Color back, Color side, Color belly) =>
        tone < 0.5f ? Color.Lerp(back, side, tone * 2f) : Color.Lerp(side, belly, (tone - 0.5f) * 2f);

    /// <summary>
    /// A body texture: <paramref name="fur"/> gives the colour of each place (its region, the way
    /// round, its tone), grained with fine streaks; the white column is left white.
    /// </summary>
    public static Texture Paint(string name, Func<Region, float, float, Color> fur, int seed = 7) =>
        // painted when first drawn or sampled: checking a skin record names every fur there is
        Later(name, () =>
        {
            var tex = new Texture(Width, Height);
            var grain = Grain(seed);
            Each((x, y, region, around, tone) =>
                tex.SetPixel(x, y, region is { } r ? Shade(fur(r, around, tone), grain[x, y]) : Color.White));
            return tex;
        });

    /// <summary>A cloth texture: <paramref name="cloth"/> gives each place's colour and cover (alpha); the white column stays bare.</summary>
    public static Texture PaintCloth(string name, Func<Region, float, float, Color> cloth) =>
        Later(name, () =>
        {
            var tex = new Texture(Width, Height);
            Each((x, y, region, around, tone) => tex.SetPixel(x, y, region is { } r ? cloth(r, around, tone) : Color.Clear));
            return tex;
        });

    private static Texture Later(string name, Func<Texture> paint)
    {
        var tex = Texture.Later(Width, Height, paint);
        tex.Name = name;
        tex.Repeat = false;
        tex.Smooth = true;
        return tex;
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, 1f);

    /// <summary>The region a texture x falls in, or none for the white column.</summary>
    public static Region? RegionAt(float x) =>
        Torso.Contains(x) ? Torso : Head.Contains(x) ? Head : Limbs.Contains(x) ? Limbs : null;

    private static void Each(Action<int, int, Region?, float, float> paint)
    {
        for (int y = 0; y < Height; y++)
        {
            // textures are stored top row first; texture y counts up from the bottom
            float tone = 1f - (y + 0.5f) / Height;
            for (int x = 0; x < Width; x++)
            {
                float u = (x + 0.5f) / Width;
                var region = RegionAt(u);
                paint(x, y, region, region is { } r ? r.Around(u) : 0f, tone);
            }
        }
    }

    /// <summary>Soft streaks and grain around 0.86…1, so plain colours read as fur.</summary>
    private static float[,] Grain(int seed)
    {
        var rnd = Rng.Seeded(seed);
        var noise = new float[Width, Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                noise[x, y] = (float)rnd.NextDouble();
        var grain = new float[Width, Height];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float streak = 0;
                for (int k = 0; k < 3; k++) streak += noise[x, (y + k) % Height];
                streak /= 3f;
                grain[x, y] = 0.88f + 0.09f * streak + 0.03f * noise[(x * 7 + 3) % Width, (y * 5 + 1) % Height];
            }
        }
        return grain;
    }
}
