using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Rig;
using Wobble.Game.Hamster;

namespace Wobble.Game.LevelElements.Switches;

/// <summary>
/// The switch tube's art: the glass tube swept along its path (built per tube by
/// <see cref="PathTube"/>), the exit's flag post ("level_mesh:tube_flag_post") and flag
/// ("level_mesh:tube_flag"), and the rolled-up dummy figure ("level_mesh:tube_dummy").
/// </summary>
public static class TubeMesh
{
    private static readonly Color GlassTint = new(0.8f, 0.95f, 1f, 1f);
    private static readonly Color Pole = Color.FromBytes(250, 245, 235);
    private static readonly Color Cloth = Color.FromBytes(90, 220, 120);
    private static readonly Color Nose = Color.FromBytes(80, 50, 50);

    /// <summary>
    /// A tube of <paramref name="radius"/> round the path's local curve, <paramref name="along"/>
    /// rings long and <paramref name="sides"/> around, seen from inside and out, with a thicker
    /// rim at each end.
    /// </summary>
    public static Mesh Sweep(BezierPath path, float radius, int along = 64, int sides = 20)
    {
        int cols = sides + 1;
        var positions = new Vector3[(along + 1) * cols];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        var up = Vector3.UnitZ;
        for (int i = 0; i <= along; i++)
        {
            float t = i / (float)along;
            var c = path.GetLocalPointAtFraction(t);
            // the course is drawn in x-y: z is always across the tube, the other axis is in the curve's plane
            var normal = Vector3.Normalize(Vector3.Cross(up, Tangent(path, t)));
            for (int j = 0; j <= sides; j++)
            {
                float a = MathF.PI * 2f * j / sides;
                var n = normal * MathF.Cos(a) + up * MathF.Sin(a);
                int k = i * cols + j;
                positions[k] = c + n * radius;
                normals[k] = n;
                uvs[k] = new Vector2(t * 4f, j / (float)sides);
            }
        }
        var outward = new List<int>();
        var inward = new List<int>();
        for (int i = 0; i < along; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * cols + j, b = a + 1, c = a + cols, d = c + 1;
                outward.AddRange([a, c, b, b, c, d]);
                // the inside, turned round, so the glass reads from either side
                inward.AddRange([a, b, c, b, d, c]);
            }
        var outside = new Mesh { Name = "tube", Vertices = positions, Normals = normals, Uvs = uvs, Indices = outward.ToArray() };
        var inside = new Mesh { Name = "tube_inside", Vertices = positions, Normals = normals.Select(n => -n).ToArray(), Uvs = uvs, Indices = inward.ToArray() };
        var rim = MeshFactory.Torus(radius, radius * 0.12f, 32, 8);
        return MeshFactory.Merge(
            MeshPart.At(outside, Vector3.Zero, GlassTint),
            MeshPart.At(inside, Vector3.Zero, GlassTint),
            new MeshPart(rim, RimAt(path, 0f), Color.White),
            new MeshPart(rim, RimAt(path, 1f), Color.White));
    }

    private static Vector3 Tangent(BezierPath path, float t)
    {
        const float h = 0.002f;
        var d = path.GetLocalPointAtFraction(MathF.Min(1f, t + h)) - path.GetLocalPointAtFraction(MathF.Max(0f, t - h));
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitX;
    }

    /// <summary>A ring lying across the path at <paramref name="t"/> (the torus's axis along the tangent).</summary>
    private static Matrix4x4 RimAt(BezierPath path, float t) =>
        Matrix4x4.CreateFromQuaternion(EulerMath.FromToRotation(Vector3.UnitY, Tangent(path, t)))
        * Matrix4x4.CreateTranslation(path.GetLocalPointAtFraction(t));

    /// <summary>A pole 2.5 high standing on its origin.</summary>
    public static Mesh BuildFlagPost() => MeshFactory.Merge(
        MeshPart.At(MeshFactory.Cylinder(0.05f, 2.5f, 12), new Vector3(0f, 1.25f, 0f), Pole),
        MeshPart.At(MeshFactory.Sphere(0.09f, 12, 8), new Vector3(0f, 2.53f, 0f), Pole));

    /// <summary>A flag 0.8 wide and 0.5 high that hangs from its origin along +x.</summary>
    public static Mesh BuildFlag()
    {
        Vector2[] pennant = [new(0f, -0.25f), new(0.8f, -0.08f), new(0.8f, 0.08f), new(0f, 0.25f)];
        return MeshFactory.Merge(MeshPart.At(MeshFactory.Extrude(pennant, 0.04f), Vector3.Zero, Cloth));
    }

    /// <summary>
    /// A hamster rolled into a ball 0.9 across, centred on its origin and facing +x: painted as
    /// the hamster is (orange back, lighter flanks, cream belly and cheeks), ears, eyes and nose showing.
    /// </summary>
    public static Mesh BuildDummy()
    {
        var ball = MeshFactory.Sphere(0.45f, 24, 16);
        // the stand-in drawn far off is painted the same way
        for (var m = ball; m is not null; m = m.LowDetail)
        {
            var colors = new Color[m.VertexCount];
            for (int i = 0; i < colors.Length; i++)
            {
                var n = Vector3.Normalize(m.Vertices[i]);
                // belly low and to the front, back high and behind
                float back = Math.Clamp(0.5f + 0.9f * n.Y - 0.5f * n.X, 0f, 1f);
                colors[i] = back > 0.5f
                    ? Color.Lerp(HamsterMeshBuilder.FurSide, HamsterMeshBuilder.FurBack, (back - 0.5f) * 2f)
                    : Color.Lerp(HamsterMeshBuilder.Cream, HamsterMeshBuilder.FurSide, back * 2f);
            }
            m.Colors = colors;
        }
        var ear = MeshFactory.Sphere(0.12f, 12, 8);
        var eye = MeshFactory.Sphere(0.05f, 10, 6);
        return MeshFactory.Merge(
            MeshPart.At(ball, Vector3.Zero, Color.White),
            MeshPart.At(ear, new Vector3(0.12f, 0.38f, 0.2f), Vector3.Zero, new Vector3(1f, 1f, 0.5f), HamsterMeshBuilder.Pink),
            MeshPart.At(ear, new Vector3(0.12f, 0.38f, -0.2f), Vector3.Zero, new Vector3(1f, 1f, 0.5f), HamsterMeshBuilder.Pink),
            MeshPart.At(eye, new Vector3(0.38f, 0.18f, 0.16f), HamsterMeshBuilder.EyeBlack),
            MeshPart.At(eye, new Vector3(0.38f, 0.18f, -0.16f), HamsterMeshBuilder.EyeBlack),
            MeshPart.At(MeshFactory.Sphere(0.06f, 10, 6), new Vector3(0.44f, 0.05f, 0f), Nose));
    }
}
