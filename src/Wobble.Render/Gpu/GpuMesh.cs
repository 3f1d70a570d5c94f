/*
 * Turns an engine mesh into raylib vertex buffers and tracks whether that copy still matches its
 * source. GpuCache asks IsCurrent before handing a mesh out and calls Upload when the answer is
 * no. Skinned meshes then take new positions and normals through UpdateSkinned, which relies on
 * the vertex count and expandMap left by the last Upload, so Upload must come first. The native
 * arrays and GPU buffers belong to this object until Release unloads them.
 */
using System.Numerics;
using Raylib_cs;
using Wobble.Engine.Core;
using EngineMesh = Wobble.Engine.Rendering.Mesh;

namespace Wobble.Render.Gpu;

/// <summary>
/// One engine mesh on the GPU. Triangles are flipped on the way up because the view mirrors z
/// (the world is left-handed, OpenGL right-handed). Meshes beyond 16-bit indices are sent
/// unindexed.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public Raylib_cs.Mesh Mesh;
    public int Version = int.MinValue;
    /// <summary>
    /// Compared by reference, so swapping in another vertex array makes the copy stale even if the
    /// version number stays the same.
    /// </summary>
    public Vector3[]? VerticesRef;
    public bool Uploaded;
    /// <summary>The engine mesh last uploaded (bounds for culling).</summary>
    public EngineMesh? Source;
    public readonly bool Dynamic;
    private int[]? expandMap; // unindexed meshes: source vertex of each GPU vertex

    public GpuMesh(bool dynamic) => Dynamic = dynamic;

    // compiled in full at first use, as the skin's posing is: it runs for every mesh a level loads
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Upload(EngineMesh src)
    {
        // Frees the previous buffers first, since Mesh is overwritten below and their handles
        // would be lost.
        Release();
        int nv = src.VertexCount;
        int ni = src.Indices.Length;
        // Raylib's indices are 16-bit. With 70,000 vertices and 300,000 indices the mesh is
        // expanded to 300,000 GPU vertices, one per index.
        bool indexed = nv <= ushort.MaxValue;
        int count = indexed ? nv : ni;
        var m = new Raylib_cs.Mesh
        {
            VertexCount = count,
            TriangleCount = ni / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(count * 4)),
        };
        if (indexed)
        {
            expandMap = null;
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(ni * sizeof(ushort)));
            // Swapping the last two corners reverses the winding: (0, 1, 2) goes up as (0, 2, 1).
            // The bound skips an incomplete last triangle, matching ni / 3 above.
            for (int t = 0; t + 2 < ni; t += 3)
            {
                m.Indices[t] = (ushort)src.Indices[t];
                m.Indices[t + 1] = (ushort)src.Indices[t + 2];
                m.Indices[t + 2] = (ushort)src.Indices[t + 1];
            }
        }
        else
        {
            expandMap = new int[ni];
            for (int t = 0; t + 2 < ni; t += 3)
            {
                expandMap[t] = src.Indices[t];
                expandMap[t + 1] = src.Indices[t + 2];
                expandMap[t + 2] = src.Indices[t + 1];
            }
        }
        for (int i = 0; i < count; i++)
        {
            int s = expandMap is null ? i : expandMap[i];
            var p = src.Vertices[s];
            // Attribute arrays may be shorter than the vertex array: missing normals point up,
            // missing UVs are zero and missing colours are white, which leaves the material colour
            // unchanged when the shader multiplies them.
            var n = s < src.Normals.Length ? src.Normals[s] : Vector3.UnitY;
            var uv = s < src.Uvs.Length ? src.Uvs[s] : Vector2.Zero;
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            var (r, g, b, a) = s < src.Colors.Length ? src.Colors[s].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
            m.Colors[i * 4] = r; m.Colors[i * 4 + 1] = g; m.Colors[i * 4 + 2] = b; m.Colors[i * 4 + 3] = a;
        }
        // Fills in the buffer ids on m, so the struct is copied to the field only afterwards.
        Raylib.UploadMesh(ref m, Dynamic);
        Mesh = m;
        Uploaded = true;
        Version = src.Version;
        VerticesRef = src.Vertices;
        Source = src;
    }

    /// <summary>Replaces positions and normals of a dynamic mesh (same vertex count as uploaded).</summary>
    public void UpdateSkinned(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals)
    {
        int count = Mesh.VertexCount;
        if (expandMap is null)
        {
            // Buffer 0 holds positions and buffer 2 normals. The raw copy has no bounds check, so
            // both spans need at least count elements.
            fixed (Vector3* p = positions) Raylib.UpdateMeshBuffer(Mesh, 0, p, count * 3 * sizeof(float), 0);
            fixed (Vector3* n = normals) Raylib.UpdateMeshBuffer(Mesh, 2, n, count * 3 * sizeof(float), 0);
            return;
        }
        // Spreads each source vertex to every GPU vertex made from it, using the mesh's own native
        // arrays as staging.
        for (int i = 0; i < count; i++)
        {
            var p = positions[expandMap[i]];
            var n = normals[expandMap[i]];
            Mesh.Vertices[i * 3] = p.X; Mesh.Vertices[i * 3 + 1] = p.Y; Mesh.Vertices[i * 3 + 2] = p.Z;
            Mesh.Normals[i * 3] = n.X; Mesh.Normals[i * 3 + 1] = n.Y; Mesh.Normals[i * 3 + 2] = n.Z;
        }
        Raylib.UpdateMeshBuffer(Mesh, 0, Mesh.Vertices, count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(Mesh, 2, Mesh.Normals, count * 3 * sizeof(float), 0);
    }

    public bool IsCurrent(EngineMesh src) => Uploaded && Version == src.Version && ReferenceEquals(VerticesRef, src.Vertices);

    private void Release()
    {
        if (!Uploaded) return;
        Raylib.UnloadMesh(Mesh);
        Mesh = default;
        Uploaded = false;
    }

    public void Dispose() => Release();
}
