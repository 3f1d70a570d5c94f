using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using static Wobble.Game.LevelArt.LevelPalette;

namespace Wobble.Game.LevelArt;

/// <summary>
/// Props of the workshop chapter: cogs, pipes, tools, lab flasks and a clock face. Each stands
/// on its origin with its front towards the camera (−z); colours are in the vertex colours.
/// Listed by name in <see cref="LevelMeshes"/>.
/// </summary>
internal static class WorkshopProps
{
    private static readonly Color Brass = Hex("#e6b04a");
    private static readonly Color BrassDark = Hex("#b07d2a");
    private static readonly Color Steel = Hex("#b9c3cf");
    private static readonly Color SteelDark = Hex("#6d7885");
    private static readonly Color Copper = Hex("#d9814a");
    private static readonly Color Handle = Hex("#e8453c");

    /// <summary>The props by name.</summary>
    internal static readonly IReadOnlyDictionary<string, Func<Mesh>> All = new Dictionary<string, Func<Mesh>>(StringComparer.Ordinal)
    {
        ["cog"] = () => Cog(Brass, BrassDark),
        ["cog_steel"] = () => Cog(Steel, SteelDark),
        ["pipe_bend"] = PipeBend,
        ["wrench"] = Wrench,
        ["screwdriver"] = Screwdriver,
        ["flask"] = () => Flask(Hex("#6ee07a")),
        ["flask_pink"] = () => Flask(Hex("#ff6fb0")),
        ["clock_face"] = ClockFace,
    };

    /// <summary>An upright cog 1.76 across, standing on its teeth, its face towards the camera.</summary>
    private static Mesh Cog(Color face, Color rim)
    {
        const int teeth = 10;
        var disc = MeshFactory.Cylinder(0.65f, 0.25f, 28);
        var tooth = MeshFactory.RoundedBox(new Vector3(0.22f, 0.3f, 0.25f), 0.05f);
        var centre = new Vector3(0, 0.88f, 0);
        var parts = new List<MeshPart>
        {
            MeshPart.At(disc, centre, new Vector3(90, 0, 0), Vector3.One, face),
            MeshPart.At(MeshFactory.Cylinder(0.2f, 0.32f, 16), centre, new Vector3(90, 0, 0), Vector3.One, rim),
        };
        for (int i = 0; i < teeth; i++)
        {
            float a = i * 360f / teeth;
            float r = a * MathF.PI / 180f;
            parts.Add(MeshPart.At(tooth, centre + new Vector3(MathF.Sin(r), MathF.Cos(r), 0) * 0.72f, new Vector3(0, 0, -a), Vector3.One, rim));
        }
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>A copper pipe rising 2.5 from a flange on the ground, bending over and running 2 along +x to a valve wheel.</summary>
    private static Mesh PipeBend()
    {
        var pipe = MeshFactory.Cylinder(0.22f, 1f, 16);
        var flange = MeshFactory.Cylinder(0.34f, 0.12f, 16);
        return MeshFactory.Merge(
            MeshPart.At(flange, new Vector3(0, 0.06f, 0), Copper * 0.8f),
            MeshPart.At(pipe, new Vector3(0, 1.25f, 0), Vector3.Zero, new Vector3(1, 2.5f, 1), Copper),
            MeshPart.At(MeshFactory.Sphere(0.26f, 16, 10), new Vector3(0, 2.5f, 0), Copper),
            MeshPart.At(pipe, new Vector3(1f, 2.5f, 0), new Vector3(0, 0, 90), new Vector3(1, 2f, 1), Copper),
            MeshPart.At(flange, new Vector3(2f, 2.5f, 0), new Vector3(0, 0, 90), Vector3.One, Copper * 0.8f),
            MeshPart.At(MeshFactory.Torus(0.3f, 0.05f, 20, 8), new Vector3(1.2f, 2.5f, -0.35f), new Vector3(90, 0, 0), Vector3.One, Handle),
            MeshPart.At(MeshFactory.Cylinder(0.05f, 0.35f, 8), new Vector3(1.2f, 2.5f, -0.18f), new Vector3(90, 0, 0), Vector3.One, SteelDark));
    }

    /// <summary>A big open-ended spanner lying flat, 2.4 long along x.</summary>
    private static Mesh Wrench()
    {
        var jaw = MeshFactory.RoundedBox(new Vector3(0.18f, 0.14f, 0.22f), 0.04f);
        return MeshFactory.Merge(
            MeshPart.At(MeshFactory.RoundedBox(new Vector3(1.8f, 0.12f, 0.26f), 0.05f), new Vector3(0, 0.07f, 0), Steel),
            MeshPart.At(MeshFactory.Cylinder(0.32f, 0.14f, 20), new Vector3(1.0f, 0.07f, 0), Steel),
            MeshPart.At(jaw, new Vector3(1.3f, 0.07f, 0.2f), SteelDark),
            MeshPart.At(jaw, new Vector3(1.3f, 0.07f, -0.2f), SteelDark),
            MeshPart.At(MeshFactory.Cylinder(0.26f, 0.14f, 20), new Vector3(-1.0f, 0.07f, 0), Steel),
            MeshPart.At(MeshFactory.Cylinder(0.12f, 0.16f, 12), new Vector3(-1.0f, 0.08f, 0), SteelDark));
    }

    /// <summary>A screwdriver lying along x: a red handle and a steel shaft, 2 long.</summary>
    private static Mesh Screwdriver()
    {
        var lying = new Vector3(0, 0, 90);
        return MeshFactory.Merge(
            MeshPart.At(MeshFactory.Capsule(0.16f, 0.8f, 14, 6), new Vector3(-0.6f, 0.16f, 0), lying, Vector3.One, Handle),
            MeshPart.At(MeshFactory.Cylinder(0.05f, 1.2f, 10), new Vector3(0.4f, 0.16f, 0), lying, Vector3.One, Steel),
            MeshPart.At(MeshFactory.RoundedBox(new Vector3(0.1f, 0.12f, 0.03f), 0.01f), new Vector3(1.02f, 0.16f, 0), SteelDark));
    }

    /// <summary>A round-bellied lab flask with coloured liquid, 1.1 high.</summary>
    private static Mesh Flask(Color liquid)
    {
        Vector2[] glass = [new(0f, 0f), new(0.4f, 0.05f), new(0.46f, 0.3f), new(0.36f, 0.6f), new(0.13f, 0.78f), new(0.12f, 1.05f), new(0.15f, 1.1f), new(0f, 1.1f)];
        Vector2[] fill = [new(0f, 0.02f), new(0.38f, 0.06f), new(0.43f, 0.3f), new(0.37f, 0.5f), new(0f, 0.5f)];
        return MeshFactory.Merge(
            MeshPart.At(MeshFactory.Lathe(fill, 20), Vector3.Zero, liquid),
            MeshPart.At(MeshFactory.Lathe(glass, 20), Vector3.Zero, Vector3.Zero, new Vector3(1.02f, 1f, 1.02f), new Color(0.85f, 0.95f, 1f, 1f)));
    }

    /// <summary>A clock face 3 across facing the camera, centred 1.5 up: a brass rim, hour marks and two hands at ten to two.</summary>
    private static Mesh ClockFace()
    {
        var centre = new Vector3(0, 1.5f, 0);
        var facing = new Vector3(90, 0, 0);
        var mark = MeshFactory.RoundedBox(new Vector3(0.08f, 0.28f, 0.06f), 0.02f);
        var parts = new List<MeshPart>
        {
            MeshPart.At(MeshFactory.Cylinder(1.5f, 0.2f, 40), centre, facing, Vector3.One, BrassDark),
            MeshPart.At(MeshFactory.Cylinder(1.32f, 0.22f, 40), centre + new Vector3(0, 0, -0.01f), facing, Vector3.One, Hex("#fff8e6")),
            MeshPart.At(MeshFactory.Cylinder(0.1f, 0.3f, 12), centre + new Vector3(0, 0, -0.08f), facing, Vector3.One, SeedDark),
        };
        for (int i = 0; i < 12; i++)
        {
            float a = i * 30f, r = a * MathF.PI / 180f;
            parts.Add(MeshPart.At(mark, centre + new Vector3(MathF.Sin(r) * 1.1f, MathF.Cos(r) * 1.1f, -0.12f), new Vector3(0, 0, -a), Vector3.One, SeedDark));
        }
        // the hands: the hour hand at two, the minute hand at ten to
        parts.Add(MeshPart.At(MeshFactory.RoundedBox(new Vector3(0.1f, 0.7f, 0.04f), 0.02f), centre + new Vector3(0.3f, 0.18f, -0.15f), new Vector3(0, 0, -60), Vector3.One, SeedDark));
        parts.Add(MeshPart.At(MeshFactory.RoundedBox(new Vector3(0.07f, 1.0f, 0.04f), 0.02f), centre + new Vector3(-0.43f, 0.25f, -0.17f), new Vector3(0, 0, 60), Vector3.One, SeedDark));
        return MeshFactory.Merge(parts.ToArray());
    }
}
