using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for the procedural meshes. Triangles are turned to face the
/// way their vertex normals point, so shape code never has to get the winding right by hand, and
/// zero-area triangles (at poles and seams) are dropped.
/// </summary>
internal sealed class MeshBuilder
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<int> Indices = new();

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        var pa = Positions[a];
        var face = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
        if (face.LengthSquared() < 1e-14f) return;
        var n = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(face, n) < 0f) (b, c) = (c, b);
        Indices.Add(a); Indices.Add(b); Indices.Add(c);
    }

    /// <summary>Two triangles over the quad a-b-c-d (in order around it).</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Quads between a grid of rows × columns vertex indices laid out row by row from <paramref name="start"/>.</summary>
    public void Grid(int start, int rows, int columns)
    {
        for (int i = 0; i + 1 < rows; i++)
            for (int j = 0; j + 1 < columns; j++)
            {
                int a = start + i * columns + j;
                Quad(a, a + 1, a + columns + 1, a + columns);
            }
    }

    public Mesh ToMesh(string name) => new()
    {
        Name = name,
        Vertices = Positions.ToArray(),
        Normals = Normals.ToArray(),
        Uvs = Uvs.ToArray(),
        Indices = Indices.ToArray(),
    };

    public static Color[] Fill(int n, Color c)
    {
        var a = new Color[n];
        Array.Fill(a, c);
        return a;
    }
}
