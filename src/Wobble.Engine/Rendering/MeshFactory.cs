using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Rendering;

/// <summary>
/// Procedural meshes with smooth normals and texture coordinates, centred on the origin unless
/// said otherwise. Every shape is closed. Sizes are in units; segment counts trade smoothness
/// for triangles.
/// </summary>
public static class MeshFactory
{
    private static readonly AssetCache<Mesh> Shared = new(Make);

    /// <summary>Names that <see cref="ByName"/> knows, each a unit-sized shape.</summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "cube", "rounded_box", "sphere", "capsule", "cylinder", "cone", "torus", "plane", "quad",
    };

    /// <summary>
    /// A shared unit-sized mesh by name ("cube", "rounded_box", "sphere", "capsule", "cylinder",
    /// "cone", "torus", "plane", "quad"), or null for an unknown name. The same instance is returned
    /// every time: copy it before changing it.
    /// </summary>
    public static Mesh? ByName(string name) => Shared.Get(name);

    private static Mesh? Make(string name) => name switch
    {
        "cube" => Box(Vector3.One),
        "rounded_box" => RoundedBox(Vector3.One, 0.15f),
        "sphere" => Sphere(0.5f),
        "capsule" => Capsule(0.5f, 2f),
        "cylinder" => Cylinder(0.5f, 2f),
        "cone" => Cone(0.5f, 1f),
        "torus" => Torus(0.5f, 0.2f),
        "plane" => Plane(10f, 10f),
        "quad" => Quad(1f, 1f),
        _ => null,
    };

    /// <summary>A box of <paramref name="size"/> with sharp edges.</summary>
    public static Mesh Box(Vector3 size) => RoundedBox(size, 0f, 1);

    /// <summary>A box of <paramref name="size"/> whose edges and corners are rounded with <paramref name="radius"/> units.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 4)
    {
        var h = size * 0.5f;
        float r = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        segments = Math.Clamp(segments, 1, SegmentsFor(r));
        var b = new MeshBuilder();
        var cx = AxisCoords(h.X, r, segments);
        var cy = AxisCoords(h.Y, r, segments);
        var cz = AxisCoords(h.Z, r, segments);
        var inner = h - new Vector3(r);
        // each face: its normal axis, its sign, and the two axes of its grid
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                int ua = (axis + 1) % 3, va = (axis + 2) % 3;
                var cu = ua == 0 ? cx : ua == 1 ? cy : cz;
                var cv = va == 0 ? cx : va == 1 ? cy : cz;
                int start = b.Positions.Count;
                for (int i = 0; i < cv.Length; i++)
                {
                    for (int j = 0; j < cu.Length; j++)
                    {
                        var p = Vector3.Zero;
                        Set(ref p, axis, sign * Get(h, axis));
                        Set(ref p, ua, cu[j]);
                        Set(ref p, va, cv[i]);
                        var clamped = Vector3.Clamp(p, -inner, inner);
                        var d = p - clamped;
                        Vector3 n, pos;
                        if (r > 0f)
                        {
                            n = Vector3.Normalize(d);
                            pos = clamped + n * r;
                        }
                        else
                        {
                            n = Vector3.Zero;
                            Set(ref n, axis, sign);
                            pos = p;
                        }
                        var uv = new Vector2((cu[j] / Get(h, ua) + 1f) * 0.5f, (cv[i] / Get(h, va) + 1f) * 0.5f);
                        b.Add(pos, n, uv);
                    }
                }
                b.Grid(start, cv.Length, cu.Length);
            }
        }
        var m = b.ToMesh("rounded_box");
        if (r > 0f && segments > 1) WithLowDetail(m, RoundedBox(size, radius, Math.Max(1, segments / 2)), 160f);
        return m;
    }

    /// <summary>Rounding (units) each segment of a rounded edge may span at most.</summary>
    public const float RoundingPerSegment = 0.04f;

    // a narrow rounding is a few pixels on screen: more segments there are triangles nobody sees
    // (a clock's twelve marks were 11,000 triangles), and the smooth normals round it anyway
    private static int SegmentsFor(float radius) => Math.Max(1, (int)MathF.Ceiling(radius / RoundingPerSegment - 1e-3f));

    // grid lines across one axis of half size h: the rounded band at each end is sampled so its
    // normals turn in even angle steps (tan spacing), the flat middle needs no lines
    private static float[] AxisCoords(float h, float r, int segments)
    {
        if (r <= 0f) return new[] { -h, h };
        var list = new List<float>();
        float inner = h - r;
        for (int k = 0; k <= segments; k++)
        {
            float a = -MathF.PI / 4f * (1f - (float)k / segments);
            list.Add(-inner + r * MathF.Tan(a));
        }
        for (int k = 0; k <= segments; k++)
        {
            float a = MathF.PI / 4f * ((float)k / segments);
            float v = inner + r * MathF.Tan(a);
            if (MathF.Abs(v - list[^1]) > 1e-6f) list.Add(v);
        }
        return list.ToArray();
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void Set(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
    }

    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        rings = Math.Max(2, rings);
        var profile = new Vector2[rings + 1];
        var normals = new Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2f + MathF.PI * i / rings;
            normals[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            profile[i] = normals[i] * radius;
        }
        var m = Lathe(profile, normals, segments, caps: false);
        m.Name = "sphere";
        if (segments > 10) WithLowDetail(m, Sphere(radius, Math.Max(8, segments / 2), Math.Max(5, rings / 2)), 160f);
        return m;
    }

    /// <summary>A capsule along y: <paramref name="height"/> is the total height including both caps.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int capRings = 8)
    {
        capRings = Math.Max(1, capRings);
        float half = MathF.Max(0f, height * 0.5f - radius);
        var profile = new List<Vector2>();
        var normals = new List<Vector2>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI / 2f + MathF.PI / 2f * i / capRings;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            normals.Add(n);
            profile.Add(n * radius + new Vector2(0, -half));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2f * i / capRings;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            normals.Add(n);
            profile.Add(n * radius + new Vector2(0, half));
        }
        var m = Lathe(profile.ToArray(), normals.ToArray(), segments, caps: false);
        m.Name = "capsule";
        if (segments > 10) WithLowDetail(m, Capsule(radius, height, Math.Max(8, segments / 2), Math.Max(2, capRings / 2)), 160f);
        return m;
    }

    /// <summary>A cylinder along y with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        float h = height * 0.5f;
        var b = new MeshBuilder();
        Ring(b, segments, j =>
        {
            var d = Dir(j, segments);
            return (d * radius + new Vector3(0, -h, 0), d, new Vector2((float)j / segments, 0f));
        });
        Ring(b, segments, j =>
        {
            var d = Dir(j, segments);
            return (d * radius + new Vector3(0, h, 0), d, new Vector2((float)j / segments, 1f));
        });
        b.Grid(0, 2, segments + 1);
        Cap(b, radius, -h, segments, -1);
        Cap(b, radius, h, segments, 1);
        var m = b.ToMesh("cylinder");
        if (segments > 10) WithLowDetail(m, Cylinder(radius, height, Math.Max(8, segments / 2)), 160f);
        return m;
    }

    /// <summary>A cone along y: base disc at y = 0, tip at y = <paramref name="height"/>.</summary>
    public static Mesh Cone(float radius, float height, int segments = 24)
    {
        var b = new MeshBuilder();
        var slant = Vector2.Normalize(new Vector2(height, radius));
        Ring(b, segments, j =>
        {
            var d = Dir(j, segments);
            return (d * radius, d * slant.X + new Vector3(0, slant.Y, 0), new Vector2((float)j / segments, 0f));
        });
        Ring(b, segments, j =>
        {
            var d = Dir(j, segments);
            return (new Vector3(0, height, 0), d * slant.X + new Vector3(0, slant.Y, 0), new Vector2((float)j / segments, 1f));
        });
        // the tip's triangles: ring vertex j, j+1 and the tip copy between them
        int n = segments + 1;
        for (int j = 0; j < segments; j++) b.Triangle(j, j + 1, n + j);
        Cap(b, radius, 0f, segments, -1);
        var m = b.ToMesh("cone");
        if (segments > 10) WithLowDetail(m, Cone(radius, height, Math.Max(8, segments / 2)), 160f);
        return m;
    }

    /// <summary>A ring lying in the x-z plane: <paramref name="radius"/> to the tube's centre, <paramref name="tube"/> the tube's radius.</summary>
    public static Mesh Torus(float radius, float tube, int segments = 32, int sides = 16)
    {
        var b = new MeshBuilder();
        for (int i = 0; i <= sides; i++)
        {
            float a = MathF.PI * 2f * i / sides;
            for (int j = 0; j <= segments; j++)
            {
                var d = Dir(j, segments);
                var n = d * MathF.Cos(a) + new Vector3(0, MathF.Sin(a), 0);
                b.Add(d * radius + n * tube, n, new Vector2((float)j / segments, (float)i / sides));
            }
        }
        b.Grid(0, sides + 1, segments + 1);
        var m = b.ToMesh("torus");
        if (segments > 12) WithLowDetail(m, Torus(radius, tube, Math.Max(10, segments / 2), Math.Max(6, sides / 2)), 160f);
        return m;
    }

    /// <summary>
    /// Turns a profile (x = distance from the y axis ≥ 0, y = height, listed bottom to top) about
    /// the y axis; ends off the axis are closed with flat caps unless <paramref name="caps"/> is
    /// false (an open tube, its profile out and back).
    /// </summary>
    public static Mesh Lathe(ReadOnlySpan<Vector2> profile, int segments = 24, bool caps = true)
    {
        if (profile.Length < 2) throw new ArgumentException("a lathe profile needs at least two points", nameof(profile));
        var normals = new Vector2[profile.Length];
        for (int i = 0; i < profile.Length; i++)
        {
            var n = Vector2.Zero;
            if (i > 0) n += SegmentNormal(profile[i - 1], profile[i]);
            if (i + 1 < profile.Length) n += SegmentNormal(profile[i], profile[i + 1]);
            normals[i] = n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : Vector2.UnitX;
        }
        return Lathe(profile, normals, segments, caps);
    }

    private static Vector2 SegmentNormal(Vector2 a, Vector2 b)
    {
        var t = b - a;
        var n = new Vector2(t.Y, -t.X);
        return n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : Vector2.Zero;
    }

    private static Mesh Lathe(ReadOnlySpan<Vector2> profile, ReadOnlySpan<Vector2> normals, int segments, bool caps)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        int cols = segments + 1;
        for (int i = 0; i < profile.Length; i++)
        {
            var p = profile[i];
            var n2 = normals[i];
            for (int j = 0; j <= segments; j++)
            {
                var d = Dir(j, segments);
                b.Add(d * MathF.Max(0f, p.X) + new Vector3(0, p.Y, 0), d * n2.X + new Vector3(0, n2.Y, 0),
                    new Vector2((float)j / segments, (float)i / (profile.Length - 1)));
            }
        }
        b.Grid(0, profile.Length, cols);
        if (caps)
        {
            if (profile[0].X > 1e-5f) Cap(b, profile[0].X, profile[0].Y, segments, -1);
            if (profile[^1].X > 1e-5f) Cap(b, profile[^1].X, profile[^1].Y, segments, 1);
        }
        return b.ToMesh("lathe");
    }

    /// <summary>
    /// A flat outline (x-y, any winding, may be concave, no self-crossings) pushed out along z
    /// to <paramref name="depth"/> units, centred on z = 0, with sharp side edges.
    /// </summary>
    public static Mesh Extrude(ReadOnlySpan<Vector2> outline, float depth)
    {
        if (outline.Length < 3) throw new ArgumentException("an outline needs at least three points", nameof(outline));
        var pts = outline.ToArray();
        float area = 0f;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var c = pts[(i + 1) % pts.Length];
            area += a.X * c.Y - c.X * a.Y;
        }
        if (MathF.Abs(area) < 1e-9f) throw new ArgumentException("the outline encloses no area", nameof(outline));
        if (area < 0f) Array.Reverse(pts); // counter-clockwise from here on
        float h = depth * 0.5f;
        var b = new MeshBuilder();
        var (min, max) = (pts.Aggregate(Vector2.Min), pts.Aggregate(Vector2.Max));
        var span = Vector2.Max(max - min, new Vector2(1e-6f));
        // sides: a quad per edge with its own outward normal
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var c = pts[(i + 1) % pts.Length];
            var e = c - a;
            var n = Vector3.Normalize(new Vector3(e.Y, -e.X, 0));
            int v0 = b.Add(new Vector3(a, -h), n, new Vector2((float)i / pts.Length, 0));
            int v1 = b.Add(new Vector3(c, -h), n, new Vector2((float)(i + 1) / pts.Length, 0));
            int v2 = b.Add(new Vector3(c, h), n, new Vector2((float)(i + 1) / pts.Length, 1));
            int v3 = b.Add(new Vector3(a, h), n, new Vector2((float)i / pts.Length, 1));
            b.Quad(v0, v1, v2, v3);
        }
        var tris = Triangulate(pts);
        foreach (float z in new[] { -h, h })
        {
            int start = b.Positions.Count;
            foreach (var p in pts) b.Add(new Vector3(p, z), new Vector3(0, 0, MathF.Sign(z)), (p - min) / span);
            for (int t = 0; t < tris.Count; t += 3) b.Triangle(start + tris[t], start + tris[t + 1], start + tris[t + 2]);
        }
        return b.ToMesh("extrude");
    }

    // ear clipping of a counter-clockwise simple polygon
    private static List<int> Triangulate(Vector2[] p)
    {
        var idx = Enumerable.Range(0, p.Length).ToList();
        var result = new List<int>();
        int guard = 0;
        while (idx.Count > 3 && guard++ < p.Length * p.Length)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                var a = p[ia]; var b = p[ib]; var c = p[ic];
                if (Cross(b - a, c - b) <= 1e-12f) continue; // reflex corner
                bool inside = false;
                foreach (int k in idx)
                {
                    if (k == ia || k == ib || k == ic) continue;
                    if (InTriangle(p[k], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;

    /// <summary>A flat ground facing up (+y), <paramref name="width"/> along x by <paramref name="length"/> along z, one unit of texture per unit.</summary>
    public static Mesh Plane(float width, float length, int subdivisions = 1)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        for (int i = 0; i <= subdivisions; i++)
            for (int j = 0; j <= subdivisions; j++)
            {
                float u = (float)j / subdivisions, v = (float)i / subdivisions;
                b.Add(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * length), Vector3.UnitY, new Vector2(u * width, v * length));
            }
        b.Grid(0, subdivisions + 1, subdivisions + 1);
        return b.ToMesh("plane");
    }

    /// <summary>A one-sided rectangle in the x-y plane facing −z (towards a camera looking along +z).</summary>
    public static Mesh Quad(float width, float height)
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        int a = b.Add(new Vector3(-width / 2, -height / 2, 0), n, new Vector2(0, 0));
        int c = b.Add(new Vector3(width / 2, -height / 2, 0), n, new Vector2(1, 0));
        int d = b.Add(new Vector3(width / 2, height / 2, 0), n, new Vector2(1, 1));
        int e = b.Add(new Vector3(-width / 2, height / 2, 0), n, new Vector2(0, 1));
        b.Quad(a, c, d, e);
        return b.ToMesh("quad");
    }

    /// <summary>One mesh from several placed and tinted pieces (vertex colours carry the tints).</summary>
    public static Mesh Merge(params MeshPart[] parts)
    {
        int nv = parts.Sum(p => p.Mesh.VertexCount);
        int ni = parts.Sum(p => p.Mesh.Indices.Length);
        var mesh = new Mesh
        {
            Name = "merged",
            Vertices = new Vector3[nv],
            Normals = new Vector3[nv],
            Uvs = new Vector2[nv],
            Colors = new Color[nv],
            Indices = new int[ni],
        };
        int vo = 0, io = 0;
        foreach (var part in parts)
        {
            var src = part.Mesh;
            var m = part.Transform;
            Matrix4x4.Invert(m, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            bool mirrored = m.GetDeterminant() < 0f;
            for (int i = 0; i < src.VertexCount; i++)
            {
                mesh.Vertices[vo + i] = Vector3.Transform(src.Vertices[i], m);
                var n = i < src.Normals.Length ? Vector3.TransformNormal(src.Normals[i], normalMatrix) : Vector3.UnitY;
                mesh.Normals[vo + i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                mesh.Uvs[vo + i] = i < src.Uvs.Length ? src.Uvs[i] : Vector2.Zero;
                var c = i < src.Colors.Length ? src.Colors[i] : Color.White;
                mesh.Colors[vo + i] = c * part.Color;
            }
            for (int t = 0; t < src.Indices.Length; t += 3)
            {
                int a = src.Indices[t], b = src.Indices[t + 1], c = src.Indices[t + 2];
                if (mirrored) (b, c) = (c, b);
                mesh.Indices[io + t] = vo + a;
                mesh.Indices[io + t + 1] = vo + b;
                mesh.Indices[io + t + 2] = vo + c;
            }
            vo += src.VertexCount;
            io += src.Indices.Length;
        }
        // coarse stand-ins merge too: each piece's own, or the piece itself where it has none (a
        // plain box or a thin bar is as coarse as it gets); worth keeping when it saves a quarter.
        // Shadows always take the coarsest; on screen a merge whose plain pieces are small details
        // (a coin's rim) shows its facets sooner, so it switches only when tiny
        if (parts.Any(p => p.Mesh.LowDetail is not null))
        {
            bool every = parts.All(p => p.Mesh.LowDetail is not null);
            var low = Merge(parts.Select(p => p.Mesh.LowDetail is { } l ? p with { Mesh = l } : p).ToArray());
            if (low.Indices.Length <= mesh.Indices.Length * 3 / 4 && Covers(low, mesh))
            {
                // the stand-in's own stand-ins must cover the full mesh too, not only the one before
                for (var l = low; l.LowDetail is { } next; l = next)
                    if (!Covers(next, mesh)) { l.LowDetail = null; break; }
                float below = parts.Where(p => p.Mesh.LowDetail is not null).Max(p => p.Mesh.LowDetailBelowPixels);
                // a piece that is itself such a merge keeps the whole one late too
                bool late = !every || parts.Any(p => p.Mesh.LowDetail is not null && p.Mesh.LowDetailBelowPixels <= PartialStandInPixels);
                WithLowDetail(mesh, low, late ? MathF.Min(below, PartialStandInPixels) : below);
            }
        }
        return mesh;
    }

    /// <summary>Screen height in pixels below which a merge with plain pieces draws its stand-in.</summary>
    public const float PartialStandInPixels = 24f;

    // a stand-in casts the shadows: one that shrank (a coarse ring turned on its side) would leave
    // a gap at the edge of every shadow it throws
    private static bool Covers(Mesh low, Mesh mesh)
    {
        var (min, max) = mesh.Bounds;
        var (lmin, lmax) = low.Bounds;
        return Vector3.Distance(lmin, min) < 0.04f && Vector3.Distance(lmax, max) < 0.04f;
    }

    /// <summary>Attaches <paramref name="low"/> as the coarse stand-in of <paramref name="mesh"/> below <paramref name="belowPixels"/> of screen height.</summary>
    public static Mesh WithLowDetail(Mesh mesh, Mesh low, float belowPixels)
    {
        low.Name = mesh.Name + " (low)";
        // a stand-in built with its own stand-in: that one takes over at a smaller size
        if (low.LowDetail is not null) low.LowDetailBelowPixels = MathF.Min(low.LowDetailBelowPixels, belowPixels * 0.5f);
        mesh.LowDetail = low;
        mesh.LowDetailBelowPixels = belowPixels;
        return mesh;
    }

    /// <summary>A copy of <paramref name="mesh"/> with every vertex tinted <paramref name="color"/>.</summary>
    public static Mesh Tinted(Mesh mesh, Color color)
    {
        var m = Merge(new MeshPart(mesh, Matrix4x4.Identity, color));
        m.Name = mesh.Name;
        return m;
    }

    private static Vector3 Dir(int j, int segments)
    {
        float a = MathF.PI * 2f * j / segments;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }

    private static void Ring(MeshBuilder b, int segments, Func<int, (Vector3 P, Vector3 N, Vector2 Uv)> at)
    {
        for (int j = 0; j <= segments; j++)
        {
            var (p, n, uv) = at(j);
            b.Add(p, n, uv);
        }
    }

    private static void Cap(MeshBuilder b, float radius, float y, int segments, int sign)
    {
        var n = new Vector3(0, sign, 0);
        int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int start = b.Positions.Count;
        for (int j = 0; j <= segments; j++)
        {
            var d = Dir(j, segments);
            b.Add(d * radius + new Vector3(0, y, 0), n, new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
        }
        for (int j = 0; j < segments; j++) b.Triangle(centre, start + j, start + j + 1);
    }
}
