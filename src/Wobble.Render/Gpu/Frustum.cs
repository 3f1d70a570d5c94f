using System.Numerics;

namespace Wobble.Render.Gpu;

/// <summary>The six planes of a view-projection (row-vector, OpenGL depth), for sphere culling.</summary>
internal struct Frustum
{
    private Vector4 p0, p1, p2, p3, p4, p5;

    public Frustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        p0 = Norm(c4 + c1); p1 = Norm(c4 - c1);
        p2 = Norm(c4 + c2); p3 = Norm(c4 - c2);
        p4 = Norm(c4 + c3); p5 = Norm(c4 - c3);
    }

    private static Vector4 Norm(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 1e-12f ? p / l : p;
    }

    public readonly bool Intersects(Vector3 c, float r) =>
        D(p0, c) > -r && D(p1, c) > -r && D(p2, c) > -r && D(p3, c) > -r && D(p4, c) > -r && D(p5, c) > -r;

    /// <summary>
    /// Whether a sphere dragged without end along <paramref name="direction"/> (a shadow's path)
    /// touches the volume: only a plane it lies behind and moves away from rules it out.
    /// </summary>
    public readonly bool IntersectsSwept(Vector3 c, float r, Vector3 direction) =>
        Keeps(p0, c, r, direction) && Keeps(p1, c, r, direction) && Keeps(p2, c, r, direction)
        && Keeps(p3, c, r, direction) && Keeps(p4, c, r, direction) && Keeps(p5, c, r, direction);

    private static bool Keeps(Vector4 p, Vector3 c, float r, Vector3 direction) =>
        D(p, c) > -r || p.X * direction.X + p.Y * direction.Y + p.Z * direction.Z > 0f;

    private static float D(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}
