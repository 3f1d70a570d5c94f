using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex normals, texture coordinates and colours, and for skinned meshes up
/// to four bone weights per vertex. Made in code; the renderer uploads it on first use and again
/// whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh : Asset
{
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] Uvs = Array.Empty<Vector2>();
    /// <summary>Per-vertex colour multiplied with the material colour; empty means white.</summary>
    public Color[] Colors = Array.Empty<Color>();
    /// <summary>Three indices per triangle, counter-clockwise seen from outside in this engine's axes.</summary>
    public int[] Indices = Array.Empty<int>();
    /// <summary>Skinning: four bone indices and four weights per vertex (weights sum to 1); empty for rigid meshes.</summary>
    public Int4[] BoneIndices = Array.Empty<Int4>();
    public Vector4[] BoneWeights = Array.Empty<Vector4>();
    /// <summary>Skinning: the inverse of each bone's mesh-space pose when bound.</summary>
    public Matrix4x4[] BindPoses = Array.Empty<Matrix4x4>();

    public int Version { get; private set; }
    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Local-space bounds of the vertices.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            var min = Vertices[0];
            var max = Vertices[0];
            foreach (var v in Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return (min, max);
        }
    }

    /// <summary>Marks the data changed so the renderer uploads it again.</summary>
    public void Apply() => Version++;
}

/// <summary>Four bone indices of one vertex.</summary>
public readonly record struct Int4(int X, int Y, int Z, int W);
