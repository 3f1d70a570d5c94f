using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Rendering;

/// <summary>
/// Draws a mesh bent by a list of bone transforms: each vertex follows up to four bones by its
/// weights, through the mesh's bind poses. Bones can be swapped for another rig's bones of the
/// same names; a missing bone holds its vertices at the renderer's own transform.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [SerializeField] private Transform?[] bones = Array.Empty<Transform?>();
    private Matrix4x4[] skinMatrices = Array.Empty<Matrix4x4>();

    public Mesh? SharedMesh;
    /// <summary>The bone the mesh hangs from; informational (bounds and debugging).</summary>
    public Transform? RootBone;

    /// <summary>A copy of the bone list; assign a new list to rebind.</summary>
    public Transform?[] Bones
    {
        get => (Transform?[])bones.Clone();
        set => bones = value is null ? Array.Empty<Transform?>() : (Transform?[])value.Clone();
    }

    public int BoneCount => bones.Length;

    /// <summary>One bone of the list, read or rebound in place (no copy of the list is made).</summary>
    public Transform? GetBone(int index) => bones[index];

    /// <inheritdoc cref="GetBone"/>
    public void SetBone(int index, Transform? bone) => bones[index] = bone;

    public override Mesh? DrawnMesh => SharedMesh;

    /// <summary>True when the mesh has weights and bind poses, so <see cref="BakeWorld(Span{Vector3}, Span{Vector3})"/> bends it.</summary>
    public bool CanSkin => SharedMesh is { IsSkinned: true } m && m.BindPoses.Length > 0 && bones.Length > 0;

    /// <summary>
    /// Writes the bent mesh in world space into <paramref name="positions"/> and
    /// <paramref name="normals"/> (each at least the mesh's vertex count long). Allocates nothing
    /// once the bone count is stable.
    /// </summary>
    public void BakeWorld(Span<Vector3> positions, Span<Vector3> normals) =>
        BakeWorld(SharedMesh ?? throw new InvalidOperationException("no mesh to skin"), positions, normals);

    /// <summary>
    /// As <see cref="BakeWorld(Span{Vector3}, Span{Vector3})"/> for another mesh bound to the same
    /// bones, such as a coarse stand-in of the shared mesh.
    /// </summary>
    // compiled in full at first use: precompiled, its vector sums were calls, ten times slower,
    // and a level poses every skin it has as it loads
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void BakeWorld(Mesh mesh, Span<Vector3> positions, Span<Vector3> normals)
    {
        int nv = mesh.VertexCount;
        if (positions.Length < nv || normals.Length < nv) throw new ArgumentException("the output spans are shorter than the mesh");
        var own = Transform.LocalToWorldMatrix;
        if (!CanSkin)
        {
            for (int i = 0; i < nv; i++)
            {
                positions[i] = Vector3.Transform(mesh.Vertices[i], own);
                normals[i] = i < mesh.Normals.Length ? SafeNormal(Vector3.TransformNormal(mesh.Normals[i], own)) : Vector3.UnitY;
            }
            return;
        }
        int nb = Math.Min(bones.Length, mesh.BindPoses.Length);
        if (skinMatrices.Length != nb) skinMatrices = new Matrix4x4[nb];
        for (int b = 0; b < nb; b++)
        {
            var bone = bones[b];
            // bind pose takes mesh space to the bone's space; the bone then takes it to the world
            skinMatrices[b] = bone is not null && bone.IsAlive
                ? mesh.BindPoses[b] * bone.LocalToWorldMatrix
                : own;
        }
        var verts = mesh.Vertices;
        var norms = mesh.Normals;
        var idx = mesh.BoneIndices;
        var w = mesh.BoneWeights;
        for (int i = 0; i < nv; i++)
        {
            var bi = idx[i];
            var wi = w[i];
            var m = Weighted(bi.X, wi.X, nb, own) + Weighted(bi.Y, wi.Y, nb, own) + Weighted(bi.Z, wi.Z, nb, own) + Weighted(bi.W, wi.W, nb, own);
            float total = wi.X + wi.Y + wi.Z + wi.W;
            if (total < 1e-6f) m = own;
            else if (MathF.Abs(total - 1f) > 1e-4f) m *= 1f / total;
            positions[i] = Vector3.Transform(verts[i], m);
            normals[i] = i < norms.Length ? SafeNormal(Vector3.TransformNormal(norms[i], m)) : Vector3.UnitY;
        }
    }

    private Matrix4x4 Weighted(int bone, float weight, int count, Matrix4x4 fallback)
    {
        if (weight == 0f) return default;
        var m = (uint)bone < (uint)count ? skinMatrices[bone] : fallback;
        return m * weight;
    }

    private static Vector3 SafeNormal(Vector3 n) => n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
}
