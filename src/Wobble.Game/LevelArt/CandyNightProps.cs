using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using static Wobble.Game.LevelArt.LevelPalette;

namespace Wobble.Game.LevelArt;

/// <summary>
/// Props of the candy land and the night garden: lollipop trees, candy canes, gumdrops, cupcakes
/// and a wrapped sweet for the ball shower; glowing flowers, lanterns and a round moon for the
/// garden at night. Colours are in the vertex colours and each stands on its origin (the sweet is
/// centred on it); listed by name in <see cref="LevelMeshes"/>. The glowing ones are meant for the
/// unlit white material ("record:Mat_Glow"), so the night light does not dim them.
/// </summary>
public static class CandyNightProps
{
    private static readonly Color StickWhite = Hex("#fff8f0");
    private static readonly Color CandyRed = Hex("#ff4d6d");
    private static readonly Color CandyPink = Hex("#ff9ecb");
    private static readonly Color Mint = Hex("#8ff0c8");
    private static readonly Color Lemon = Hex("#ffe56b");
    private static readonly Color Grape = Hex("#b48cff");
    private static readonly Color Wrapper = Hex("#f7c6a3");
    private static readonly Color Icing = Hex("#fff0f6");
    private static readonly Color NightStem = Hex("#2e6b5a");

    /// <summary>The named props.</summary>
    public static readonly IReadOnlyDictionary<string, Func<Mesh>> All = new Dictionary<string, Func<Mesh>>(StringComparer.Ordinal)
    {
        ["lollipop_tree"] = () => LollipopTree(CandyPink),
        ["lollipop_tree_mint"] = () => LollipopTree(Mint),
        ["lollipop_tree_lemon"] = () => LollipopTree(Lemon),
        ["candy_cane"] = CandyCane,
        ["gumdrop_red"] = () => Gumdrop(CandyRed),
        ["gumdrop_green"] = () => Gumdrop(Hex("#5fd68a")),
        ["gumdrop_purple"] = () => Gumdrop(Grape),
        ["cupcake"] = Cupcake,
        ["sweet_ball"] = SweetBall,
        ["glow_flower_blue"] = () => GlowFlower(Hex("#7fe8ff")),
        ["glow_flower_pink"] = () => GlowFlower(Hex("#ff9cf0")),
        ["glow_flower_gold"] = () => GlowFlower(Hex("#ffe07a")),
        ["lantern"] = Lantern,
        ["moon_ball"] = MoonBall,
    };

    /// <summary>A white stick 2.2 high carrying a swirled disc 1.4 across, facing the camera (−z).</summary>
    internal static Mesh LollipopTree(Color swirl)
    {
        var parts = new List<MeshPart>
        {
            MeshPart.At(MeshFactory.Cylinder(0.07f, 2.2f, 10), new Vector3(0, 1.1f, 0), StickWhite),
            MeshPart.At(MeshFactory.Cylinder(0.7f, 0.22f, 28), new Vector3(0, 2.75f, 0), new Vector3(90, 0, 0), Vector3.One, StickWhite),
        };
        // the swirl: rings of alternating colour on both faces
        var ring = MeshFactory.Torus(1f, 0.05f, 28, 6);
        for (int i = 0; i < 4; i++)
        {
            float r = 0.16f + i * 0.15f;
            var c = (i & 1) == 0 ? swirl : swirl * 0.82f;
            parts.Add(MeshPart.At(ring, new Vector3(0, 2.75f, -0.1f), new Vector3(90, 0, 0), new Vector3(r, 1f, r), c));
            parts.Add(MeshPart.At(ring, new Vector3(0, 2.75f, 0.1f), new Vector3(90, 0, 0), new Vector3(r, 1f, r), c));
        }
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>A red-and-white striped cane 2.4 high, its hook curling over towards +x.</summary>
    internal static Mesh CandyCane()
    {
        var parts = new List<MeshPart>();
        var piece = MeshFactory.Cylinder(0.13f, 0.2f, 12);
        for (int i = 0; i < 10; i++)
            parts.Add(MeshPart.At(piece, new Vector3(0, 0.1f + i * 0.2f, 0), (i & 1) == 0 ? CandyRed : StickWhite));
        var bead = MeshFactory.Sphere(0.135f, 12, 8);
        for (int i = 0; i <= 9; i++)
        {
            float a = MathF.PI * i / 9f;
            parts.Add(MeshPart.At(bead, new Vector3(0.3f - MathF.Cos(a) * 0.3f, 2f + MathF.Sin(a) * 0.3f, 0), (i / 2 & 1) == 0 ? CandyRed : StickWhite));
        }
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>A sugared dome 0.9 across and 0.7 high.</summary>
    internal static Mesh Gumdrop(Color color)
    {
        Vector2[] profile = [new(0.45f, 0f), new(0.44f, 0.2f), new(0.38f, 0.42f), new(0.26f, 0.6f), new(0.1f, 0.69f), new(0f, 0.7f)];
        var dome = MeshFactory.Lathe(profile, 20);
        var sugar = MeshFactory.Sphere(0.03f, 4, 3);
        var parts = new List<MeshPart> { new(dome, Matrix4x4.Identity, color) };
        for (int i = 0; i < 12; i++)
        {
            float a = i * 2.4f, h = 0.12f + (i % 5) * 0.11f;
            float r = 0.44f - h * h * 0.6f;
            parts.Add(MeshPart.At(sugar, new Vector3(MathF.Cos(a) * r, h, MathF.Sin(a) * r), Color.White));
        }
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>A cupcake 1 across and 1.3 high: a ribbed paper case, a swirl of icing and a cherry.</summary>
    internal static Mesh Cupcake()
    {
        var parts = new List<MeshPart>
        {
            new(MeshFactory.Lathe([new(0.32f, 0f), new(0.46f, 0.55f), new(0.4f, 0.56f), new(0f, 0.56f)], 16), Matrix4x4.Identity, Wrapper),
            MeshPart.At(MeshFactory.Sphere(0.5f, 16, 10), new Vector3(0, 0.7f, 0), Vector3.Zero, new Vector3(1f, 0.55f, 1f), Icing),
            MeshPart.At(MeshFactory.Sphere(0.5f, 14, 10), new Vector3(0, 0.95f, 0), Vector3.Zero, new Vector3(0.7f, 0.42f, 0.7f), CandyPink),
            MeshPart.At(MeshFactory.Sphere(0.12f, 12, 8), new Vector3(0, 1.2f, 0), CandyRed),
        };
        var rib = MeshFactory.Box(new Vector3(0.05f, 0.56f, 0.05f));
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            parts.Add(MeshPart.At(rib, new Vector3(MathF.Cos(a) * 0.4f, 0.28f, MathF.Sin(a) * 0.4f), new Vector3(0, -a * 180f / MathF.PI, 0), Vector3.One, Wrapper * 0.85f));
        }
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>A wrapped sweet of radius 0.5 (the shower ball's size), twists on either side along x.</summary>
    internal static Mesh SweetBall()
    {
        var twist = MeshFactory.Cone(0.28f, 0.4f, 10);
        var band = MeshFactory.Torus(0.47f, 0.06f, 20, 6);
        return MeshFactory.Merge(
            MeshPart.At(MeshFactory.Sphere(0.5f, 18, 12), Vector3.Zero, CandyPink),
            MeshPart.At(band, Vector3.Zero, new Vector3(0, 0, 90), Vector3.One, StickWhite),
            MeshPart.At(band, Vector3.Zero, new Vector3(35, 0, 90), Vector3.One, Lemon),
            MeshPart.At(twist, new Vector3(0.62f, 0, 0), new Vector3(0, 0, 90), Vector3.One, Mint),
            MeshPart.At(twist, new Vector3(-0.62f, 0, 0), new Vector3(0, 0, -90), Vector3.One, Mint));
    }

    /// <summary>A flower 1.1 high whose petals and core glow; draw it unlit.</summary>
    internal static Mesh GlowFlower(Color petal)
    {
        var parts = new List<MeshPart>
        {
            MeshPart.At(MeshFactory.Cylinder(0.04f, 0.9f, 8), new Vector3(0, 0.45f, 0), NightStem),
            MeshPart.At(MeshFactory.Sphere(0.5f, 10, 6), new Vector3(0.1f, 0.3f, 0), new Vector3(0, 0, -30), new Vector3(0.26f, 0.08f, 0.14f), NightStem),
            MeshPart.At(MeshFactory.Sphere(0.1f, 12, 8), new Vector3(0, 0.98f, -0.04f), Color.White),
        };
        var p = MeshFactory.Sphere(0.5f, 10, 6);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.PI * 2f / 5f + 0.3f;
            parts.Add(MeshPart.At(p, new Vector3(MathF.Cos(a) * 0.17f, 0.98f + MathF.Sin(a) * 0.17f, 0), new Vector3(0, 0, a * 180f / MathF.PI), new Vector3(0.24f, 0.14f, 0.06f), petal));
        }
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>A garden lantern 1.7 high: a dark post and a warm glowing lamp on top; draw it unlit.</summary>
    internal static Mesh Lantern()
    {
        var iron = Hex("#2a2f45");
        return MeshFactory.Merge(
            MeshPart.At(MeshFactory.Cylinder(0.06f, 1.3f, 10), new Vector3(0, 0.65f, 0), iron),
            MeshPart.At(MeshFactory.RoundedBox(new Vector3(0.34f, 0.05f, 0.34f), 0.02f), new Vector3(0, 1.3f, 0), iron),
            MeshPart.At(MeshFactory.RoundedBox(new Vector3(0.26f, 0.3f, 0.26f), 0.05f), new Vector3(0, 1.47f, 0), Hex("#ffd98a")),
            MeshPart.At(MeshFactory.Cone(0.24f, 0.18f, 4), new Vector3(0, 1.62f, 0), new Vector3(0, 45, 0), Vector3.One, iron));
    }

    /// <summary>A round moon of radius 1 with a few soft craters on its camera side (−z).</summary>
    internal static Mesh MoonBall()
    {
        var crater = MeshFactory.Sphere(0.5f, 10, 6);
        var shade = Hex("#e6dcb8");
        return MeshFactory.Merge(
            MeshPart.At(MeshFactory.Sphere(1f, 28, 18), Vector3.Zero, Hex("#fff6d8")),
            MeshPart.At(crater, new Vector3(-0.3f, 0.35f, -0.86f), Vector3.Zero, new Vector3(0.34f, 0.34f, 0.1f), shade),
            MeshPart.At(crater, new Vector3(0.35f, -0.2f, -0.9f), Vector3.Zero, new Vector3(0.24f, 0.24f, 0.08f), shade),
            MeshPart.At(crater, new Vector3(0.1f, 0.55f, -0.8f), Vector3.Zero, new Vector3(0.14f, 0.14f, 0.06f), shade));
    }
}
