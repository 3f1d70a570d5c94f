using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.LevelElements.Pushers;

/// <summary>
/// The pushers', springs' and swings' meshes, named "level_mesh:NAME" in content (see
/// <see cref="LevelArt.LevelMeshes"/>). Colours are in the vertex colours.
/// </summary>
public static class PusherMeshes
{
    private static readonly Color PushRed = Color.FromBytes(236, 72, 72);
    private static readonly Color PushWhite = Color.FromBytes(252, 248, 240);
    private static readonly Color Steel = Color.FromBytes(150, 158, 172);
    private static readonly Color SteelDark = Color.FromBytes(80, 86, 98);
    private static readonly Color SpiralTeal = Color.FromBytes(40, 200, 190);
    private static readonly Color SpiralPink = Color.FromBytes(255, 120, 190);
    private static readonly Color PipeGreen = Color.FromBytes(60, 170, 110);
    private static readonly Color ValveRed = Color.FromBytes(230, 50, 50);
    private static readonly Color SpringGold = Color.FromBytes(250, 190, 40);
    private static readonly Color PlateBlue = Color.FromBytes(60, 140, 255);
    private static readonly Color PlatePurple = Color.FromBytes(170, 90, 240);
    private static readonly Color Rope = Color.FromBytes(196, 150, 92);
    private static readonly Color Wood = Color.FromBytes(190, 120, 60);
    private static readonly Color WoodDark = Color.FromBytes(130, 78, 36);
    private static readonly Color BagRed = Color.FromBytes(220, 60, 60);

    public static readonly IReadOnlyDictionary<string, Func<Mesh>> All = new Dictionary<string, Func<Mesh>>(StringComparer.Ordinal)
    {
        ["push_block"] = PushBlock,
        ["spiral_arm"] = SpiralArm,
        ["spiral_post"] = SpiralPost,
        ["water_pipe"] = WaterPipe,
        ["valve_wheel"] = ValveWheel,
        ["spring_base"] = SpringBase,
        ["spring_plate"] = () => Plate(PlateBlue),
        ["spring_plate_auto"] = () => Plate(PlatePurple),
        ["rope"] = RopeMesh,
        ["swing_log"] = SwingLog,
        ["swing_seat"] = SwingSeat,
        ["punch_bag"] = PunchBag,
        ["swing_beam"] = SwingBeam,
    };

    /// <summary>A red pusher block 2 long, 1.4 high, 2.4 deep with white chevrons on its top pointing −z (where it pushes); centred.</summary>
    public static Mesh PushBlock()
    {
        var parts = new List<MeshPart>
        {
            MeshPart.At(MeshFactory.RoundedBox(new Vector3(2f, 1.4f, 2.4f), 0.12f), Vector3.Zero, PushRed),
            MeshPart.At(MeshFactory.RoundedBox(new Vector3(2.06f, 0.3f, 0.2f), 0.06f), new Vector3(0, 0, -1.16f), PushWhite),
        };
        var chevron = MeshFactory.Box(new Vector3(0.9f, 0.04f, 0.18f));
        for (int i = 0; i < 2; i++)
        {
            float z = 0.5f - i * 0.7f;
            parts.Add(MeshPart.At(chevron, new Vector3(-0.38f, 0.71f, z), new Vector3(0, -35, 0), Vector3.One, PushWhite));
            parts.Add(MeshPart.At(chevron, new Vector3(0.38f, 0.71f, z), new Vector3(0, 35, 0), Vector3.One, PushWhite));
        }
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>A ribbon curling out from the hub on its origin to 3.2 along +x in the ground plane, striped teal and pink, 0.5 tall.</summary>
    public static Mesh SpiralArm()
    {
        var parts = new List<MeshPart>();
        var seg = MeshFactory.RoundedBox(new Vector3(0.42f, 0.5f, 0.16f), 0.06f);
        const int n = 9;
        for (int i = 0; i < n; i++)
        {
            float t = (i + 0.5f) / n;
            float r = 0.35f + t * 2.85f;
            // bends back as it goes out, like a pinwheel's blade
            float a = -0.55f * t * t;
            var p = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            parts.Add(MeshPart.At(seg, p, new Vector3(0, -a * 180f / MathF.PI + 90f, 0), Vector3.One, i % 2 == 0 ? SpiralTeal : SpiralPink));
        }
        parts.Add(MeshPart.At(MeshFactory.Cylinder(0.35f, 0.6f, 20), Vector3.Zero, SteelDark));
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>The spiral's post, 1.6 high, standing on its origin.</summary>
    public static Mesh SpiralPost() => MeshFactory.Merge(
        MeshPart.At(MeshFactory.Cylinder(0.2f, 1.6f, 16), new Vector3(0, 0.8f, 0), Steel),
        MeshPart.At(MeshFactory.Cylinder(0.5f, 0.15f, 20), new Vector3(0, 0.075f, 0), SteelDark),
        MeshPart.At(MeshFactory.Sphere(0.24f, 14, 10), new Vector3(0, 1.62f, 0), SpiralPink));

    /// <summary>A green pipe coming up from the ground behind the course (+z) and bending to point its nozzle along −z at height 0.8.</summary>
    public static Mesh WaterPipe()
    {
        var pipe = MeshFactory.Cylinder(0.22f, 1f, 16);
        return MeshFactory.Merge(
            MeshPart.At(pipe, new Vector3(0, 0.4f, 0.6f), Vector3.Zero, new Vector3(1f, 0.8f, 1f), PipeGreen),
            MeshPart.At(MeshFactory.Sphere(0.26f, 16, 10), new Vector3(0, 0.8f, 0.6f), PipeGreen),
            MeshPart.At(pipe, new Vector3(0, 0.8f, 0.3f), new Vector3(90, 0, 0), new Vector3(1f, 0.6f, 1f), PipeGreen),
            MeshPart.At(MeshFactory.Cylinder(0.3f, 0.16f, 16), new Vector3(0, 0.8f, 0f), new Vector3(90, 0, 0), Vector3.One, Steel));
    }

    /// <summary>A red hand wheel 0.7 across facing up, on its origin.</summary>
    public static Mesh ValveWheel()
    {
        var spoke = MeshFactory.Box(new Vector3(0.62f, 0.05f, 0.05f));
        return MeshFactory.Merge(
            MeshPart.At(MeshFactory.Torus(0.32f, 0.05f, 24, 8), Vector3.Zero, ValveRed),
            MeshPart.At(spoke, Vector3.Zero, ValveRed),
            MeshPart.At(spoke, Vector3.Zero, new Vector3(0, 90, 0), Vector3.One, ValveRed),
            MeshPart.At(MeshFactory.Cylinder(0.08f, 0.12f, 12), Vector3.Zero, Steel),
            MeshPart.At(MeshFactory.Cylinder(0.05f, 0.4f, 10), new Vector3(0, -0.2f, 0), Steel));
    }

    /// <summary>A squat base 1.8 square and 0.3 high with a golden coil rising 0.5 from it; stands on its origin.</summary>
    public static Mesh SpringBase()
    {
        var parts = new List<MeshPart> { MeshPart.At(MeshFactory.RoundedBox(new Vector3(1.8f, 0.3f, 1.8f), 0.08f), new Vector3(0, 0.15f, 0), SteelDark) };
        var loop = MeshFactory.Torus(0.5f, 0.06f, 24, 8);
        for (int i = 0; i < 4; i++) parts.Add(MeshPart.At(loop, new Vector3(0, 0.36f + i * 0.12f, 0), SpringGold));
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>A round plate 1.6 across and 0.2 thick with a white ring; centred.</summary>
    private static Mesh Plate(Color color) => MeshFactory.Merge(
        MeshPart.At(MeshFactory.Cylinder(0.8f, 0.2f, 28), Vector3.Zero, color),
        MeshPart.At(MeshFactory.Torus(0.55f, 0.04f, 24, 6), new Vector3(0, 0.1f, 0), PushWhite),
        MeshPart.At(MeshFactory.Sphere(0.14f, 12, 8), new Vector3(0, 0.1f, 0), Vector3.Zero, new Vector3(1f, 0.4f, 1f), PushWhite));

    /// <summary>A rope 1 long hanging down from its origin; stretch it along y by its scale.</summary>
    public static Mesh RopeMesh() => MeshFactory.Merge(MeshPart.At(MeshFactory.Cylinder(0.04f, 1f, 8), new Vector3(0, -0.5f, 0), Rope));

    /// <summary>A log 2.4 long (along z, across the course) and 0.8 thick with darker end rings; centred.</summary>
    public static Mesh SwingLog() => MeshFactory.Merge(
        MeshPart.At(MeshFactory.Cylinder(0.4f, 2.4f, 20), Vector3.Zero, new Vector3(90, 0, 0), Vector3.One, Wood),
        MeshPart.At(MeshFactory.Cylinder(0.3f, 2.44f, 16), Vector3.Zero, new Vector3(90, 0, 0), Vector3.One, WoodDark),
        MeshPart.At(MeshFactory.Torus(0.4f, 0.05f, 20, 6), new Vector3(0, 0, 0.6f), new Vector3(90, 0, 0), Vector3.One, WoodDark),
        MeshPart.At(MeshFactory.Torus(0.4f, 0.05f, 20, 6), new Vector3(0, 0, -0.6f), new Vector3(90, 0, 0), Vector3.One, WoodDark));

    /// <summary>A playground swing's wooden seat 1.2 long, 0.14 thick, 1.6 deep; centred.</summary>
    public static Mesh SwingSeat() => MeshFactory.Merge(
        MeshPart.At(MeshFactory.RoundedBox(new Vector3(1.2f, 0.14f, 1.6f), 0.05f), Vector3.Zero, Wood),
        MeshPart.At(MeshFactory.RoundedBox(new Vector3(1.24f, 0.05f, 0.12f), 0.02f), new Vector3(0, 0.06f, 0.6f), WoodDark),
        MeshPart.At(MeshFactory.RoundedBox(new Vector3(1.24f, 0.05f, 0.12f), 0.02f), new Vector3(0, 0.06f, -0.6f), WoodDark));

    /// <summary>A red punch bag 1.3 tall and 0.8 across with white bands, hanging from its origin.</summary>
    public static Mesh PunchBag() => MeshFactory.Merge(
        MeshPart.At(MeshFactory.Capsule(0.4f, 1.3f, 20, 6), new Vector3(0, -0.65f, 0), BagRed),
        MeshPart.At(MeshFactory.Cylinder(0.41f, 0.12f, 20), new Vector3(0, -0.35f, 0), PushWhite),
        MeshPart.At(MeshFactory.Cylinder(0.41f, 0.12f, 20), new Vector3(0, -0.95f, 0), PushWhite),
        MeshPart.At(MeshFactory.Cylinder(0.08f, 0.1f, 10), new Vector3(0, 0.02f, 0), Steel));

    /// <summary>A gallows for swings: a post 4.7 high behind the course (z = 1.9), a beam over the course to its front edge and a brace; stands on its origin, the pivot 4.5 up.</summary>
    public static Mesh SwingBeam() => MeshFactory.Merge(
        MeshPart.At(MeshFactory.RoundedBox(new Vector3(0.34f, 4.7f, 0.34f), 0.08f), new Vector3(0, 2.35f, 1.9f), WoodDark),
        MeshPart.At(MeshFactory.Cylinder(0.16f, 3.2f, 14), new Vector3(0, 4.55f, 0.4f), new Vector3(90, 0, 0), Vector3.One, Wood),
        MeshPart.At(MeshFactory.Cylinder(0.08f, 1.2f, 10), new Vector3(0, 4.05f, 1.45f), new Vector3(45, 0, 0), Vector3.One, Wood));
}
