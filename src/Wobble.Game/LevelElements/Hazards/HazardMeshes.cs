using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.LevelElements.Hazards;

/// <summary>
/// The hazards' meshes, named "level_mesh:NAME" in content (see <see cref="LevelArt.LevelMeshes"/>).
/// Colours are in the vertex colours; each piece is centred on its origin unless it says otherwise.
/// </summary>
public static class HazardMeshes
{
    private static readonly Color Steel = Color.FromBytes(92, 98, 112);
    private static readonly Color SteelLight = Color.FromBytes(168, 176, 190);
    private static readonly Color Chrome = Color.FromBytes(220, 226, 236);
    private static readonly Color HazardYellow = Color.FromBytes(255, 204, 0);
    private static readonly Color HazardBlack = Color.FromBytes(30, 30, 34);
    private static readonly Color FrameBlue = Color.FromBytes(70, 110, 190);
    private static readonly Color BallRed = Color.FromBytes(200, 40, 50);
    private static readonly Color Brass = Color.FromBytes(220, 170, 60);
    private static readonly Color BrassDark = Color.FromBytes(160, 110, 30);
    private static readonly Color TrapWood = Color.FromBytes(214, 168, 108);
    private static readonly Color TrapWoodDark = Color.FromBytes(160, 112, 62);
    private static readonly Color Honey = Color.FromBytes(255, 170, 20);
    private static readonly Color HoneyLight = Color.FromBytes(255, 214, 90);
    private static readonly Color ChuteRed = Color.FromBytes(240, 80, 90);
    private static readonly Color ChuteWhite = Color.FromBytes(250, 246, 240);

    /// <summary>The family's named meshes.</summary>
    public static readonly IReadOnlyDictionary<string, Func<Mesh>> All = new Dictionary<string, Func<Mesh>>(StringComparer.Ordinal)
    {
        ["press_head"] = PressHead,
        ["press_frame"] = PressFrame,
        ["killer_ball"] = KillerBall,
        ["chain"] = Chain,
        ["cage"] = Cage,
        ["mouse_trap_base"] = MouseTrapBase,
        ["mouse_trap_bow"] = MouseTrapBow,
        ["ball_chute"] = BallChute,
        ["shower_ball"] = ShowerBall,
        ["honey"] = HoneyPatch,
    };

    /// <summary>A steel head 1.8 wide, 0.9 high, 2.6 deep with a yellow-and-black band on its front (−z) face and a piston rod rising 3.5 from its top.</summary>
    public static Mesh PressHead()
    {
        var parts = new List<MeshPart>
        {
            MeshPart.At(MeshFactory.RoundedBox(new Vector3(1.8f, 0.9f, 2.6f), 0.08f), Vector3.Zero, Steel),
            MeshPart.At(MeshFactory.RoundedBox(new Vector3(1.9f, 0.14f, 2.7f), 0.05f), new Vector3(0, -0.42f, 0), SteelLight),
            MeshPart.At(MeshFactory.Cylinder(0.22f, 3.5f, 16), new Vector3(0, 0.45f + 1.75f, 0), Chrome),
            MeshPart.At(MeshFactory.Box(new Vector3(1.8f, 0.36f, 0.04f)), new Vector3(0, 0.1f, -1.31f), HazardYellow),
        };
        // slanted black bars across the yellow band
        var bar = MeshFactory.Box(new Vector3(0.13f, 0.5f, 0.05f));
        for (int i = 0; i < 7; i++)
        {
            float x = -0.78f + i * 0.26f;
            parts.Add(MeshPart.At(bar, new Vector3(x, 0.1f, -1.33f), new Vector3(0, 0, 40), new Vector3(1f, 0.72f, 1f), HazardBlack));
        }
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>A post 5 high behind the course (z = 1.9) and an arm reaching over the course from its top, so nothing stands between the camera and the head; stands on its origin.</summary>
    public static Mesh PressFrame()
    {
        var post = MeshFactory.RoundedBox(new Vector3(0.5f, 5.3f, 0.5f), 0.1f);
        return MeshFactory.Merge(
            MeshPart.At(post, new Vector3(0, 2.65f, 1.9f), FrameBlue),
            MeshPart.At(MeshFactory.RoundedBox(new Vector3(0.9f, 0.5f, 2.6f), 0.1f), new Vector3(0, 5.1f, 0.8f), FrameBlue),
            MeshPart.At(MeshFactory.Cylinder(0.4f, 0.6f, 18), new Vector3(0, 4.6f, 0), HazardYellow));
    }

    /// <summary>A red ball 1.2 across bristling with silver spikes.</summary>
    public static Mesh KillerBall()
    {
        var parts = new List<MeshPart> { MeshPart.At(MeshFactory.Sphere(0.5f, 24, 16), Vector3.Zero, BallRed) };
        var spike = MeshFactory.Cone(0.11f, 0.32f, 10);
        // spikes on a spiral over the sphere, evenly spread
        const int count = 22;
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < count; i++)
        {
            float y = 1f - 2f * (i + 0.5f) / count;
            float r = MathF.Sqrt(1f - y * y);
            var dir = new Vector3(MathF.Cos(golden * i) * r, y, MathF.Sin(golden * i) * r);
            var rot = Matrix4x4.CreateFromQuaternion(FromTo(Vector3.UnitY, dir));
            parts.Add(new MeshPart(spike, rot * Matrix4x4.CreateTranslation(dir * 0.44f), Chrome));
        }
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>A chain 1 long hanging down from its origin, to be stretched along y by its scale.</summary>
    public static Mesh Chain()
    {
        var link = MeshFactory.Torus(0.06f, 0.018f, 12, 6);
        var parts = new List<MeshPart>();
        for (int i = 0; i < 8; i++)
            parts.Add(MeshPart.At(link, new Vector3(0, -0.0625f - i * 0.125f, 0), new Vector3(0, i % 2 * 90, 90), new Vector3(1f, 1f, 1f), SteelLight));
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>A brass bird cage 2.4 square and 2 high with its open bottom on its origin, a dome and a ring on top.</summary>
    public static Mesh Cage()
    {
        var parts = new List<MeshPart>();
        var bar = MeshFactory.Cylinder(0.04f, 2f, 8);
        const float h = 1.2f;
        for (int side = 0; side < 4; side++)
            for (int i = 0; i < 6; i++)
            {
                float t = -h + i * (2 * h / 5f);
                var p = side switch { 0 => new Vector3(t, 1f, -h), 1 => new Vector3(t, 1f, h), 2 => new Vector3(-h, 1f, t), _ => new Vector3(h, 1f, t) };
                parts.Add(MeshPart.At(bar, p, Brass));
            }
        var rail = MeshFactory.RoundedBox(new Vector3(2.5f, 0.1f, 0.1f), 0.03f);
        foreach (float y in new[] { 0.05f, 1.0f, 2.0f })
        {
            parts.Add(MeshPart.At(rail, new Vector3(0, y, -h), BrassDark));
            parts.Add(MeshPart.At(rail, new Vector3(0, y, h), BrassDark));
            parts.Add(MeshPart.At(rail, new Vector3(-h, y, 0), new Vector3(0, 90, 0), Vector3.One, BrassDark));
            parts.Add(MeshPart.At(rail, new Vector3(h, y, 0), new Vector3(0, 90, 0), Vector3.One, BrassDark));
        }
        parts.Add(MeshPart.At(MeshFactory.Sphere(1f, 20, 10), new Vector3(0, 2f, 0), Vector3.Zero, new Vector3(1.25f, 0.45f, 1.25f), Brass));
        parts.Add(MeshPart.At(MeshFactory.Torus(0.2f, 0.05f, 16, 8), new Vector3(0, 2.6f, 0), new Vector3(90, 0, 0), Vector3.One, BrassDark));
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>The trap's wooden board 2.4 long, 0.16 thick, 1.6 deep, its top on the origin, with the coiled springs at its middle.</summary>
    public static Mesh MouseTrapBase()
    {
        var coil = MeshFactory.Torus(0.12f, 0.03f, 14, 6);
        var parts = new List<MeshPart>
        {
            MeshPart.At(MeshFactory.RoundedBox(new Vector3(2.4f, 0.16f, 1.6f), 0.04f), new Vector3(0, -0.08f, 0), TrapWood),
            MeshPart.At(MeshFactory.Box(new Vector3(2.3f, 0.02f, 0.05f)), new Vector3(0, 0.005f, 0), TrapWoodDark),
        };
        for (int i = 0; i < 4; i++)
        {
            parts.Add(MeshPart.At(coil, new Vector3(0, 0.12f, -0.7f + i * 0.06f), Vector3.Zero, Vector3.One, SteelLight));
            parts.Add(MeshPart.At(coil, new Vector3(0, 0.12f, 0.52f + i * 0.06f), Vector3.Zero, Vector3.One, SteelLight));
        }
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>The steel bow: a U 1.1 long and 1.4 wide lying along +x from its hinge on the origin.</summary>
    public static Mesh MouseTrapBow()
    {
        var side = MeshFactory.Cylinder(0.05f, 1.1f, 10);
        var across = MeshFactory.Cylinder(0.05f, 1.4f, 10);
        return MeshFactory.Merge(
            MeshPart.At(side, new Vector3(0.55f, 0, -0.7f), new Vector3(0, 0, 90), Vector3.One, Chrome),
            MeshPart.At(side, new Vector3(0.55f, 0, 0.7f), new Vector3(0, 0, 90), Vector3.One, Chrome),
            MeshPart.At(across, new Vector3(1.1f, 0, 0), new Vector3(90, 0, 0), Vector3.One, Chrome),
            MeshPart.At(across, Vector3.Zero, new Vector3(90, 0, 0), new Vector3(1.4f, 1f, 1.4f), SteelLight));
    }

    /// <summary>A striped funnel on a post: its mouth opens at the origin, the post stands 4 below.</summary>
    public static Mesh BallChute()
    {
        Vector2[] funnel = [new(0.35f, -0.6f), new(0.4f, -0.3f), new(1.1f, 0.3f), new(1.2f, 0.6f)];
        var cone = MeshFactory.Lathe(funnel, 24);
        var parts = new List<MeshPart>
        {
            MeshPart.At(cone, Vector3.Zero, ChuteRed),
            MeshPart.At(MeshFactory.Torus(1.2f, 0.08f, 28, 8), new Vector3(0, 0.6f, 0), ChuteWhite),
            MeshPart.At(MeshFactory.Torus(0.75f, 0.05f, 24, 6), new Vector3(0, 0.05f, 0), ChuteWhite),
            MeshPart.At(MeshFactory.Cylinder(0.12f, 4f, 12), new Vector3(0.9f, -2.4f, 1.4f), SteelLight),
            MeshPart.At(MeshFactory.RoundedBox(new Vector3(0.12f, 0.12f, 1.2f), 0.03f), new Vector3(0.9f, -0.2f, 0.9f), SteelLight),
        };
        return MeshFactory.Merge(parts.ToArray());
    }

    /// <summary>A ball 1 across in bright beach-ball segments, to be scaled per ball.</summary>
    public static Mesh ShowerBall()
    {
        var ball = MeshFactory.Sphere(0.5f, 18, 12);
        Color[] segments = [Color.FromBytes(255, 70, 90), Color.FromBytes(255, 214, 40), Color.FromBytes(60, 170, 255), Color.FromBytes(120, 220, 90), Color.FromBytes(255, 255, 255), Color.FromBytes(190, 110, 255)];
        // the coarse stand-in drawn far off is painted the same way
        for (var m = ball; m is not null; m = m.LowDetail)
        {
            var colors = new Color[m.VertexCount];
            for (int i = 0; i < colors.Length; i++)
            {
                var p = m.Vertices[i];
                float a = MathF.Atan2(p.Z, p.X) + MathF.PI;
                int seg = Math.Clamp((int)(a / (2 * MathF.PI) * segments.Length), 0, segments.Length - 1);
                colors[i] = MathF.Abs(p.Y) > 0.44f ? segments[4] : segments[seg];
            }
            m.Colors = colors;
        }
        return ball;
    }

    /// <summary>A glossy honey puddle about 3 long and 3 deep lying on the origin, with fat drops on it.</summary>
    public static Mesh HoneyPatch()
    {
        var blob = MeshFactory.Sphere(1f, 20, 10);
        var puddle = MeshFactory.Merge(
            MeshPart.At(blob, new Vector3(0, 0.01f, 0), Vector3.Zero, new Vector3(1.5f, 0.05f, 1.4f), Honey),
            MeshPart.At(blob, new Vector3(0.8f, 0.02f, 0.5f), Vector3.Zero, new Vector3(0.8f, 0.06f, 0.7f), Honey),
            MeshPart.At(blob, new Vector3(-0.9f, 0.02f, -0.4f), Vector3.Zero, new Vector3(0.7f, 0.06f, 0.8f), Honey),
            MeshPart.At(blob, new Vector3(-0.3f, 0.06f, 0.2f), Vector3.Zero, new Vector3(0.25f, 0.08f, 0.2f), HoneyLight),
            MeshPart.At(blob, new Vector3(0.5f, 0.06f, -0.3f), Vector3.Zero, new Vector3(0.18f, 0.07f, 0.15f), HoneyLight),
            MeshPart.At(blob, new Vector3(1.1f, 0.07f, 0.6f), Vector3.Zero, new Vector3(0.14f, 0.07f, 0.12f), HoneyLight));
        // flat on the ground it is cheap at any size; squashed spheres' coarse stand-ins would not cover it
        puddle.LowDetail = null;
        return puddle;
    }

    /// <summary>The rotation that turns <paramref name="from"/> onto <paramref name="to"/> (both unit).</summary>
    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}
