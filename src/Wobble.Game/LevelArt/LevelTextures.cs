using System.Numerics;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using static Wobble.Game.LevelArt.LevelPalette;

namespace Wobble.Game.LevelArt;

/// <summary>
/// Pictures of the levels and their chapters, named in content as "level_texture:NAME": surface
/// patterns for course materials and the road-map icons of the unlock steps. Drawn in code from
/// signed distances (smooth edges at any size), made once per process and shared.
/// </summary>
public static partial class LevelTextures
{
    public const string Kind = "level_texture";

    public static readonly IReadOnlyList<string> Names =
    [
        "grass_noise", "wood_grain", "finish_checks", "soft_white",
        "icon_steps", "icon_gap", "icon_plank", "icon_slope", "icon_flag",
        "icon_chapter_meadow", "icon_chapter_hills", "icon_chapter_random", "icon_prize_cheese",
        "icon_chapter_holiday", "icon_belt", "icon_lift", "icon_button",
        "hamster_fur",
        "belt_stripes", "water_flow", "field_shimmer",
        "bubble_sheen", "water_ripples", "icon_bubble", "icon_glider", "icon_chapter_rides",
        "icon_chapter_orchard", "icon_press", "icon_cage", "leaf_litter", "straw",
        "icon_chapter_workshop", "icon_field", "icon_switch_box", "icon_tube", "icon_zone",
        "lab_tiles", "stone_bricks",
        "icon_spring", "icon_swing", "icon_water_jet", "icon_chapter_playground",
        "icon_cannon",
        "icon_chapter_candy", "icon_caramel", "choc_squares",
        "icon_chapter_finale", "icon_rock_shower", "icon_swing_log",
    ];

    private const int IconSize = 128;
    private static readonly AssetCache<Texture> Made = new(Make);

    [AssetKind(Kind)]
    public static Asset? Resolve(string name) => Made.Get(name);

    /// <summary>Paints every picture now, spread over the machine's cores (the desktop starts this beside opening the window).</summary>
    public static void PaintAll() => Made.MakeAll(Names);

    private static Texture? Make(string name)
    {
        var made = Paint(name);
        made?.Apply();
        return made;
    }

    private static Texture? Paint(string name) => name switch
    {
        "grass_noise" => TextureFactory.Noise(128, 128, 12f, new Color(0.86f, 0.88f, 0.84f), Color.White, 11),
        "wood_grain" => WoodGrain(),
        "finish_checks" => TextureFactory.Checks(64, 64, 4, new Color(0.15f, 0.15f, 0.2f), Color.White),
        "soft_white" => TextureFactory.Gradient(4, 64, Color.White, new Color(0.9f, 0.9f, 0.92f)),
        "icon_steps" => Icon(p => Layer(Steps(p), Grass)),
        "icon_gap" => Icon(p => Over(Layer(Gap(p), Grass), Layer(Box(p, new(0, 38), new(14, 10)), Hex("#ff6b6b")))),
        "icon_plank" => Icon(p => Over(Layer(Gap(p), Grass), Layer(Box(p, new(0, -4), new(34, 6)), Wood))),
        "icon_slope" => Icon(p => Layer(Slope(p), Grass)),
        "icon_flag" => Icon(p => Over(Layer(Box(p, new(-20, 0), new(4, 44)), Hex("#8a6a4a")), Layer(Pennant(p), Hex("#ff5d8f")))),
        "icon_chapter_meadow" => Icon(p => Over(Layer(Circle(p, new(0, 0), 46), Hex("#7ccf4e")), Layer(FlowerShape(p), Hex("#ff8fc2")))),
        "icon_chapter_hills" => Icon(p => Over(Layer(Circle(p, new(0, 0), 46), Hex("#8fc7ff")), Layer(Hills(p), Grass))),
        "icon_chapter_random" => Icon(p => Over(Layer(RoundBox(p, new(0, 0), new(40, 40), 12), Hex("#ffd24a")), Layer(DiceDots(p), Hex("#5a4a3a")))),
        "icon_prize_cheese" => Icon(p => Over(Layer(CheeseWedge(p), CheeseYellow), Layer(CheeseHoles(p), CheeseHole))),
        // the default body skin's picture: the same fur the hamster is built with
        "icon_chapter_holiday" => Icon(p => Over(Layer(Circle(p, new(0, 0), 46), Hex("#26305e")), Layer(Crescent(p), Hex("#fff1b8")))),
        "icon_belt" => Icon(p => Over(Layer(Gap(p), Grass), Layer(RoundBox(p, new(0, -4), new(38, 7), 6), Hex("#3d3f4d")))),
        "icon_lift" => Icon(p => Over(Layer(Box(p, new(-28, 0), new(4, 46)), Hex("#a9b4d6")), Layer(RoundBox(p, new(4, -6), new(26, 6), 3), Hex("#ffd24a")))),
        "icon_button" => Icon(p => Over(Layer(RoundBox(p, new(0, -30), new(42, 8), 4), Hex("#d3dcf5")), Layer(RoundBox(p, new(0, -14), new(24, 10), 8), Hex("#ff5d5d")))),
        "hamster_fur" => Hamster.HamsterMeshBuilder.FurTexture(),
        // scrolled by MatOffset: a running belt, falling water, a force field's shimmer
        "belt_stripes" => BeltStripes(),
        "water_flow" => WaterFlow(),
        "field_shimmer" => FieldShimmer(),
        "bubble_sheen" => Vehicles.BubbleMeshes.SheenTexture(),
        "water_ripples" => Vehicles.BubbleMeshes.RippleTexture(),
        "icon_bubble" => Icon(p => Over(Over(Layer(Circle(p, new(0, 0), 44), Hex("#bfefff")), Layer(Circle(p, new(0, -6), 20), Hex("#f2a444"))),
            Layer(Circle(p, new(-20, 22), 8), Color.White))),
        "icon_glider" => Icon(p => Over(Layer(Box(p, new(4, -18), new(3, 18)), Hex("#464650")), Layer(CheeseWedge(p), Hex("#ff6060")))),
        "icon_chapter_rides" => Icon(p => Over(Layer(Circle(p, new(0, 0), 46), Hex("#ffb58a")), Layer(Circle(p, new(0, 0), 26), Hex("#bfefff")))),
        "icon_chapter_orchard" => Icon(p => Over(Over(Layer(Circle(p, new(0, 0), 46), Hex("#ffd9a0")), Layer(Apple(p), Hex("#e8413a"))),
            Layer(Box(p, new(10, 30), new(12, 5)) , Leaf))),
        "icon_press" => Icon(p => Over(Over(Layer(Box(p, new(0, -38), new(44, 6)), Grass), Layer(Union(Box(p, new(-36, 4), new(5, 40)), Box(p, new(36, 4), new(5, 40))), Hex("#4a78c8"))),
            Layer(RoundBox(p, new(0, 0), new(26, 12), 4), Hex("#d3dcf5")))),
        "leaf_litter" => Scatter(128, Hex("#7a3f1e"), 420, 5f, 2.4f, [Hex("#d9602a"), Hex("#f0a030"), Hex("#b8342c"), Hex("#e8c050"), Hex("#a0522d")], 20),
        "straw" => Scatter(128, Hex("#d9b45a"), 700, 7f, 0.7f, [Hex("#f4dc8a"), Hex("#c99a3e"), Hex("#fff0b0"), Hex("#b88a34")], 21),
        "icon_cage" => Icon(p => Over(Layer(Box(p, new(0, -38), new(44, 6)), Grass), Layer(CageBars(p), Hex("#e0b040")))),
        // surfaces of the workshop chapter, tinted by their materials
        "lab_tiles" => Tiles(64, 4, 2, Color.White, new Color(0.8f, 0.86f, 0.88f)),
        "stone_bricks" => Bricks(),
        // the workshop chapter: a cog on steel blue, and its obstacles
        "icon_chapter_workshop" => Icon(p => Over(Layer(Circle(p, new(0, 0), 46), Hex("#5d7fa3")), Layer(Cog(p, 30, 8), Hex("#ffc94a")))),
        "icon_field" => Icon(p => Over(Layer(RoundBox(p, new(0, 0), new(44, 34), 10), Hex("#bff3ff")), Layer(Chevrons(p), Hex("#3aa0e8")))),
        "icon_switch_box" => Icon(p => Over(Over(Layer(RoundBox(p, new(0, -12), new(34, 28), 5), Hex("#ff5d8f")), Layer(Box(p, new(0, -12), new(6, 28)), Hex("#ffd24a"))),
            Layer(RoundBox(p, new(0, 26), new(40, 9), 4), Hex("#ff8fb1")))),
        "icon_tube" => Icon(p => Over(Layer(RoundBox(p, new(0, -44), new(50, 6), 3), Grass), Layer(Arch(p), Hex("#a8e6ff")))),
        // a movie camera (the camera zones' sign) over a rumble strip
        "icon_zone" => Icon(p => Over(Layer(RoundBox(p, new(0, -44), new(46, 7), 3), Hex("#ffd24a")),
            Over(Layer(MovieCamera(p), Hex("#464650")), Layer(Circle(p, new(-8, -10), 8), Hex("#8fc7ff"))))),
        "icon_spring" => Icon(p => Over(Over(Layer(RoundBox(p, new(0, -40), new(34, 6), 3), Hex("#8a8fa8")), Layer(Coil(p), Hex("#c9ced8"))),
            Layer(RoundBox(p, new(0, 30), new(38, 7), 4), Hex("#4a8cff")))),
        "icon_swing" => Icon(p => Over(Over(Layer(SwingFrame(p), Hex("#8a6a4a")), Layer(Union(Segment(p, new(-14, 40), new(-14, -18), 3), Segment(p, new(14, 40), new(14, -18), 3)), Hex("#d8c49a"))),
            Layer(RoundBox(p, new(0, -22), new(22, 5), 3), Hex("#ff8a3d")))),
        "icon_water_jet" => Icon(p => Over(Over(Layer(RoundBox(p, new(-34, -8), new(12, 34), 5), Hex("#4fb06a")), Layer(Circle(p, new(-34, 30), 10), Hex("#ff5d5d"))),
            Layer(Spray(p), Hex("#7fd0ff")))),
        "icon_chapter_playground" => Icon(p => Over(Over(Layer(Circle(p, new(0, 0), 46), Hex("#ffd98a")), Layer(SwingFrame(p), Hex("#c0502f"))),
            Layer(Union(Segment(p, new(0, 40), new(0, -10), 3), RoundBox(p, new(0, -14), new(16, 5), 3)), Hex("#4a8cff")))),
        // a barrel on its wheel, the muzzle up and right
        "icon_cannon" => Icon(p => Over(Layer(Barrel(p), Hex("#4a4d5c")), Layer(Circle(p, new(-10, -22), 16), Hex("#a8683a")))),
        // the candy land and night garden chapter: a lollipop, caramel, and the chocolate bars
        "icon_chapter_candy" => Icon(ChapterCandy),
        "icon_caramel" => Icon(CaramelIcon),
        "choc_squares" => ChocolateSquares(),
        // the finale: a gold cup on dusk violet; a volcano throwing rocks; a log on two ropes
        "icon_chapter_finale" => Icon(p => Over(Layer(Circle(p, new(0, 0), 46), Hex("#3a2d6e")),
            Layer(Union(Union(MathF.Max(Circle(p, new(0, 16), 26), p.Y - 16), RoundBox(p, new(0, 16), new(29, 4), 3)),
                Union(Box(p, new(0, -16), new(5, 10)), RoundBox(p, new(0, -29), new(18, 5), 3))), Hex("#ffd24a")))),
        "icon_rock_shower" => Icon(p => Over(Layer(MathF.Max(MathF.Max(-p.Y - 44, p.Y + 2), MathF.Abs(p.X) - (48 - (p.Y + 44) * 0.8f)), Hex("#5a4038")),
            Layer(Union(Circle(p, new(-20, 20), 8), Union(Circle(p, new(4, 34), 7), Circle(p, new(24, 16), 9))), Hex("#ff7a2e")))),
        "icon_swing_log" => Icon(p => Over(Over(Layer(Box(p, new(0, 42), new(42, 4)), Hex("#8a6a4a")),
            Layer(Union(Box(p, new(-16, 20), new(2, 20)), Box(p, new(16, 20), new(2, 20))), Hex("#e8dcc0"))),
            Layer(RoundBox(p, new(0, -8), new(30, 10), 9), Wood))),
        _ => null,
    };

    /// <summary>Dark belt with yellow chevrons pointing along +u, one per 32 pixels, tiling along u.</summary>
    private static Texture BeltStripes()
    {
        var t = new Texture(64, 64);
        var belt = Hex("#3d3f4d");
        var mark = Hex("#ffd24a");
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // a chevron: u offset by the distance from the middle across
                float u = (x + MathF.Abs(y - 31.5f) * 0.6f) % 32f;
                float edge = Math.Clamp(MathF.Min(u - 4f, 14f - u), -1f, 1f) * 0.5f + 0.5f;
                t.SetPixel(x, y, Color.Lerp(belt, mark, edge));
            }
        return t;
    }

    /// <summary>Streaks of light and deep blue running along v, tiling both ways, for falling water.</summary>
    private static Texture WaterFlow()
    {
        var t = new Texture(64, 128);
        var deep = Hex("#3aa0e8");
        var light = Hex("#c8f0ff");
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 64; x++)
            {
                float a = x / 64f * MathF.PI * 2f, b = y / 128f * MathF.PI * 2f;
                float w = 0.5f + 0.25f * MathF.Sin(a * 3f + MathF.Sin(b * 2f) * 1.5f) + 0.25f * MathF.Sin(a * 7f + b * 3f);
                var c = Color.Lerp(deep, light, MathF.Pow(Math.Clamp(w, 0f, 1f), 3f));
                t.SetPixel(x, y, new Color(c.R, c.G, c.B, 0.85f));
            }
        return t;
    }

    /// <summary>Soft bright bands on clear, tiling, for a force field's moving shimmer.</summary>
    private static Texture FieldShimmer()
    {
        var t = new Texture(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float a = x / 64f * MathF.PI * 2f, b = y / 64f * MathF.PI * 2f;
                float w = 0.5f + 0.5f * MathF.Sin(a * 2f + MathF.Sin(b) * 0.8f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, 0.35f + 0.65f * w * w));
            }
        return t;
    }

    /// <summary>
    /// A ground strewn with little shapes, tiling both ways: <paramref name="count"/> ellipses of
    /// half length <paramref name="length"/> and half width <paramref name="width"/> pixels, each turned
    /// at random and coloured from <paramref name="colours"/>, over <paramref name="ground"/>. Fallen
    /// leaves (round) or straw (long and thin); a fixed seed, so every run paints the same.
    /// </summary>
    private static Texture Scatter(int size, Color ground, int count, float length, float width, Color[] colours, int seed)
    {
        var px = new Color[size * size];
        Array.Fill(px, ground);
        var rng = Rng.Seeded(seed);
        int reach = (int)MathF.Ceiling(length) + 1;
        for (int i = 0; i < count; i++)
        {
            float cx = rng.NextSingle() * size, cy = rng.NextSingle() * size, a = rng.NextSingle() * MathF.PI;
            float l = length * (0.7f + 0.6f * rng.NextSingle());
            var c = colours[rng.Next(colours.Length)] * (0.85f + 0.3f * rng.NextSingle());
            float ca = MathF.Cos(a), sa = MathF.Sin(a);
            for (int dy = -reach; dy <= reach; dy++)
                for (int dx = -reach; dx <= reach; dx++)
                {
                    float x = (int)cx + dx + 0.5f - cx, y = (int)cy + dy + 0.5f - cy;
                    float u = (x * ca + y * sa) / l, v = (-x * sa + y * ca) / width;
                    float d = u * u + v * v;
                    if (d > 1f) continue;
                    int ix = (((int)cx + dx) % size + size) % size, iy = (((int)cy + dy) % size + size) % size;
                    px[iy * size + ix] = Color.Lerp(c, px[iy * size + ix], MathF.Max(0f, d * 2f - 1f));
                }
        }
        var t = new Texture(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var c = px[y * size + x];
                t.SetPixel(x, y, new Color(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), 1f));
            }
        return t;
    }

    // ---- painting ----

    /// <summary>A 128 × 128 icon; <paramref name="pixel"/> gets a point in pixels from the centre, y up.</summary>
    private static Texture Icon(Func<Vector2, Color> pixel)
    {
        var t = new Texture(IconSize, IconSize) { Repeat = false };
        for (int y = 0; y < IconSize; y++)
            for (int x = 0; x < IconSize; x++)
                t.SetPixel(x, y, pixel(new Vector2(x + 0.5f - IconSize / 2f, IconSize / 2f - y - 0.5f)));
        return t;
    }

    /// <summary>Fills a shape (negative distance inside) with a colour, one pixel of soft edge, and a darker rim.</summary>
    private static Color Layer(float d, Color fill)
    {
        float a = Math.Clamp(0.5f - d, 0f, 1f);
        float rim = Math.Clamp(d + 4.5f, 0f, 1f);
        var c = Color.Lerp(fill, fill * 0.72f, rim);
        return new Color(c.R, c.G, c.B, a);
    }

    private static Color Over(Color below, Color above)
    {
        float a = above.A + below.A * (1 - above.A);
        if (a <= 0f) return Color.Clear;
        return new Color(
            (above.R * above.A + below.R * below.A * (1 - above.A)) / a,
            (above.G * above.A + below.G * below.A * (1 - above.A)) / a,
            (above.B * above.A + below.B * below.A * (1 - above.A)) / a,
            a);
    }

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float Box(Vector2 p, Vector2 c, Vector2 half)
    {
        var d = Vector2.Abs(p - c) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    private static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float r) => Box(p, c, half - new Vector2(r)) - r;

    private static float Union(float a, float b) => MathF.Min(a, b);

    /// <summary>Distance to the segment from <paramref name="a"/> to <paramref name="b"/>, less a half thickness.</summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float half)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - half;
    }

    /// <summary>A zigzag coil standing between a spring's base and its plate.</summary>
    private static float Coil(Vector2 p)
    {
        float d = float.MaxValue;
        for (int i = 0; i < 5; i++)
        {
            float y0 = -34 + i * 12, y1 = y0 + 12;
            float x0 = i % 2 == 0 ? -26 : 26;
            d = Union(d, Segment(p, new(x0, y0), new(-x0, y1), 4));
        }
        return d;
    }

    /// <summary>A swing's frame: a top beam on two splayed legs.</summary>
    private static float SwingFrame(Vector2 p) =>
        Union(Segment(p, new(-40, 42), new(40, 42), 5), Union(Segment(p, new(-34, 42), new(-46, -44), 4), Segment(p, new(34, 42), new(46, -44), 4)));

    /// <summary>A jet of drops leaving a pipe to the right.</summary>
    private static float Spray(Vector2 p) =>
        Union(Segment(p, new(-20, 8), new(20, 12), 6), Union(Circle(p, new(30, 16), 7), Union(Circle(p, new(40, 4), 6), Union(Circle(p, new(34, -10), 5), Circle(p, new(44, 22), 4)))));

    private static float Steps(Vector2 p) =>
        Union(RoundBox(p, new(-32, -30), new(18, 14), 4), Union(RoundBox(p, new(0, -18), new(16, 26), 4), RoundBox(p, new(32, -6), new(18, 38), 4)));

    private static float Gap(Vector2 p) => Union(RoundBox(p, new(-36, -28), new(20, 18), 5), RoundBox(p, new(36, -28), new(20, 18), 5));

    private static float Slope(Vector2 p)
    {
        // a right triangle rising to the right, on a base
        float tri = MathF.Max(MathF.Max(-p.Y - 40, p.X - 48), (p.Y - (p.X * 0.75f + 4)) * 0.8f);
        return Union(tri, RoundBox(p, new(0, -44), new(50, 8), 4));
    }

    private static float Pennant(Vector2 p)
    {
        // a triangle from the pole to the right
        var q = p - new Vector2(-16, 24);
        return MathF.Max(MathF.Max(-q.X, MathF.Abs(q.Y) - (18 - q.X * 0.45f)), q.X - 40);
    }

    private static float FlowerShape(Vector2 p)
    {
        float d = Circle(p, Vector2.Zero, 10);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            d = Union(d, Circle(p, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 20f, 12));
        }
        return d;
    }

    private static float Hills(Vector2 p) =>
        MathF.Max(Union(Circle(p, new(-18, -46), 40), Circle(p, new(26, -52), 36)), Circle(p, Vector2.Zero, 46));

    /// <summary>A crescent moon: a disc with a smaller disc taken out of its upper right.</summary>
    private static float Crescent(Vector2 p) => MathF.Max(Circle(p, new(-4, 0), 30), -Circle(p, new(12, 10), 26));

    /// <summary>An apple: two overlapping discs with a dip at the top for the stalk.</summary>
    private static float Apple(Vector2 p) =>
        MathF.Max(Union(Circle(p, new(-11, -6), 26), Circle(p, new(11, -6), 26)), -Circle(p, new(0, 26), 9));

    /// <summary>A cage: a roof bar and five bars down to the ground, a ring to hang it by.</summary>
    private static float CageBars(Vector2 p)
    {
        float d = Union(RoundBox(p, new(0, 22), new(36, 5), 2), MathF.Max(Circle(p, new(0, 34), 9), -Circle(p, new(0, 34), 4)));
        for (int i = -2; i <= 2; i++) d = Union(d, Box(p, new(i * 16.5f, -8), new(2.5f, 28)));
        return d;
    }

    private static float DiceDots(Vector2 p) =>
        Union(Circle(p, new(-18, 18), 7), Union(Circle(p, Vector2.Zero, 7), Circle(p, new(18, -18), 7)));

    /// <summary>A cannon barrel tilted 30° up, its muzzle towards the upper right.</summary>
    private static float Barrel(Vector2 p)
    {
        const float c = 0.866f, s = 0.5f;
        var q = new Vector2(c * p.X + s * p.Y, -s * p.X + c * p.Y);
        return RoundBox(q, new(4, 0), new(36, 13), 8);
    }

    private static float CheeseWedge(Vector2 p)
    {
        float tri = MathF.Max(MathF.Max(-p.Y - 30, -p.X - 44), (p.Y - (-p.X * 0.62f + 8)) * 0.85f);
        return tri - 3;
    }

    private static float CheeseHoles(Vector2 p) =>
        Union(Circle(p, new(-22, -8), 9), Union(Circle(p, new(4, -16), 6), Circle(p, new(-30, 14), 5)));

    /// <summary>Square tiles, <paramref name="cells"/> a side, parted by grout <paramref name="grout"/> pixels wide; tiles both ways.</summary>
    private static Texture Tiles(int size, int cells, int grout, Color tile, Color line)
    {
        var t = new Texture(size, size);
        int cell = size / cells;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, x % cell < grout || y % cell < grout ? line : tile);
        return t;
    }

    /// <summary>Courses of bricks, each course offset by half a brick, in two shades with pale mortar; tiles both ways.</summary>
    private static Texture Bricks()
    {
        var t = new Texture(64, 64);
        var mortar = new Color(0.93f, 0.9f, 0.84f);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                int row = y / 16;
                int bx = (x + (row % 2) * 16) % 64;
                int brick = (bx / 32 + row * 3) % 3;
                bool line = y % 16 < 2 || bx % 32 < 2;
                var c = brick switch { 0 => Color.White, 1 => new Color(0.9f, 0.88f, 0.86f), _ => new Color(0.95f, 0.92f, 0.88f) };
                t.SetPixel(x, y, line ? mortar : c);
            }
        return t;
    }

    /// <summary>A cog: a disc of radius r with <paramref name="teeth"/> square teeth and a hole in the middle.</summary>
    private static float Cog(Vector2 p, float r, int teeth)
    {
        float a = MathF.Atan2(p.Y, p.X);
        float step = MathF.PI * 2f / teeth;
        float nearest = MathF.Round(a / step) * step;
        var tooth = new Vector2(MathF.Cos(nearest), MathF.Sin(nearest));
        // the tooth in its own frame: along its spoke and across it
        var local = new Vector2(Vector2.Dot(p, tooth), Vector2.Dot(p, new Vector2(-tooth.Y, tooth.X)));
        float d = Union(Circle(p, Vector2.Zero, r), RoundBox(local, new(r + 5, 0), new(9, 6), 2));
        return MathF.Max(d, -Circle(p, Vector2.Zero, r * 0.35f));
    }

    /// <summary>A movie camera seen from the side: a body, two film reels on top and a lens flaring to the right.</summary>
    private static float MovieCamera(Vector2 p)
    {
        float body = RoundBox(p, new(-8, -10), new(26, 16), 5);
        float reels = Union(Circle(p, new(-20, 20), 13), Circle(p, new(8, 20), 11));
        // the lens: a wedge widening from the body to the right
        var q = p - new Vector2(18, -10);
        float lens = MathF.Max(MathF.Max(-q.X, q.X - 22), MathF.Abs(q.Y) - (6 + q.X * 0.45f));
        return Union(Union(body, reels), lens);
    }

    /// <summary>Three chevrons pointing right, across the middle.</summary>
    private static float Chevrons(Vector2 p)
    {
        float d = float.MaxValue;
        for (int i = -1; i <= 1; i++)
        {
            var q = p - new Vector2(i * 24, 0);
            d = Union(d, MathF.Max(MathF.Abs(q.X + MathF.Abs(q.Y) * 0.8f) - 5f, MathF.Abs(q.Y) - 20f));
        }
        return d;
    }

    /// <summary>A tube arching from the lower left to the lower right: a thick half ring on two legs.</summary>
    private static float Arch(Vector2 p)
    {
        var q = p - new Vector2(0, -6);
        float ring = q.Y >= 0 ? MathF.Abs(q.Length() - 30f) - 9f : MathF.Abs(MathF.Abs(q.X) - 30f) - 9f;
        return MathF.Max(ring, -p.Y - 38);
    }

    private static Texture WoodGrain()
    {
        var t = new Texture(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float f = 0.5f + 0.5f * MathF.Sin((y + 3f * MathF.Sin(x * MathF.PI * 2f / 64f)) * MathF.PI * 2f / 8f);
                t.SetPixel(x, y, Color.Lerp(Color.White, new Color(0.86f, 0.82f, 0.78f), f));
            }
        return t;
    }
}
