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
    /// <summary>
    /// Three indices per triangle, wound so that cross(b − a, c − a) points out of the surface
    /// (clockwise as seen from outside in this engine's left-handed picture).
    /// </summary>
    public int[] Indices = Array.Empty<int>();
    /// <summary>Skinning: four bone indices and four weights per vertex (weights sum to 1); empty for rigid meshes.</summary>
    public Int4[] BoneIndices = Array.Empty<Int4>();
    public Vector4[] BoneWeights = Array.Empty<Vector4>();
    /// <summary>Skinning: the inverse of each bone's mesh-space pose when bound.</summary>
    public Matrix4x4[] BindPoses = Array.Empty<Matrix4x4>();

    /// <summary>A coarser stand-in drawn when the mesh covers fewer than <see cref="LowDetailBelowPixels"/> pixels on screen (it may have its own).</summary>
    public Mesh? LowDetail;
    /// <summary>Screen height in pixels below which <see cref="LowDetail"/> is drawn instead.</summary>
    public float LowDetailBelowPixels = 100f;

    public int Version { get; private set; }
    private (Vector3 Min, Vector3 Max) bounds;
    private int boundsVersion = -1;
    private Vector3[]? boundsOf;
    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Local-space bounds of the vertices (kept until <see cref="Apply"/> or a new vertex array).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (boundsVersion == Version && ReferenceEquals(boundsOf, Vertices)) return bounds;
            bounds = ComputeBounds();
            boundsVersion = Version;
            boundsOf = Vertices;
            return bounds;
        }
    }

    private (Vector3 Min, Vector3 Max) ComputeBounds()
    {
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

    public bool IsSkinned => BoneWeights.Length == Vertices.Length && BoneIndices.Length == Vertices.Length && Vertices.Length > 0;

    /// <summary>Smooth normals from the triangles, weighted by their area.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }
}

/// <summary>Four bone indices of one vertex.</summary>
public readonly record struct Int4(int X, int Y, int Z, int W);
