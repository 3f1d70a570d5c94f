using System.Numerics;
using System.Runtime.CompilerServices;
using EngineMaterial = Wobble.Engine.Rendering.Material;

namespace Wobble.Render.Gpu;

/// <summary>One mesh to draw with one material at one world matrix.</summary>
internal struct DrawItem
{
    public GpuMesh Mesh;
    public EngineMaterial? Material;
    public Matrix4x4 Model;
    public bool ReceiveShadows;
    /// <summary>Skinned: already in world space, its bind-pose bounds say nothing about where it is.</summary>
    public bool Skinned;
    /// <summary>Squared distance to the camera (see-through items are drawn far to near).</summary>
    public float Distance;
    /// <summary>Units from the camera to the far side of the bounding sphere (opaque batches go out nearest first).</summary>
    public float Reach;

    public readonly bool SameBatch(in DrawItem other) =>
        ReferenceEquals(Mesh, other.Mesh) && ReferenceEquals(Material, other.Material) && ReceiveShadows == other.ReceiveShadows;
}

/// <summary>Orders items so equal mesh and material pairs sit together and can go in one instanced draw.</summary>
internal sealed class BatchOrder : IComparer<DrawItem>
{
    public static readonly BatchOrder Instance = new();

    public int Compare(DrawItem a, DrawItem b)
    {
        int c = RuntimeHelpers.GetHashCode(a.Material).CompareTo(RuntimeHelpers.GetHashCode(b.Material));
        if (c != 0) return c;
        c = RuntimeHelpers.GetHashCode(a.Mesh).CompareTo(RuntimeHelpers.GetHashCode(b.Mesh));
        if (c != 0) return c;
        return a.ReceiveShadows.CompareTo(b.ReceiveShadows);
    }
}

/// <summary>Far to near.</summary>
internal sealed class FarFirst : IComparer<DrawItem>
{
    public static readonly FarFirst Instance = new();
    public int Compare(DrawItem a, DrawItem b) => b.Distance.CompareTo(a.Distance);
}
