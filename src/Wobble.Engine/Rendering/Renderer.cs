using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Rendering;

/// <summary>
/// Something drawn with materials: one material per sub-mesh (the renderer draws each mesh with
/// its first material when there are fewer). <see cref="Material"/> gives this renderer its own
/// copy on first read, so changing it touches no other object; <see cref="SharedMaterial"/> is
/// the material as shared.
/// </summary>
public abstract class Renderer : Component
{
    [SerializeField] private Material?[] materials = { null };
    private bool ownsMaterial;

    public bool Enabled = true;
    public bool CastShadows = true;
    public bool ReceiveShadows = true;

    public bool IsActiveAndEnabled => Enabled && !destroyed && owner is { ActiveInHierarchy: true };

    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0) materials = new Material?[1];
            materials[0] = value;
            ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: the shared one is copied on first read.</summary>
    public Material? Material
    {
        get
        {
            var shared = SharedMaterial;
            if (shared is null || ownsMaterial) return shared;
            var copy = shared.Copy();
            copy.Name = shared.Name + " (Instance)";
            materials[0] = copy;
            ownsMaterial = true;
            return copy;
        }
        set
        {
            SharedMaterial = value;
            ownsMaterial = value is not null;
        }
    }

    /// <summary>All materials as shared; setting replaces the whole list.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])materials.Clone();
        set
        {
            materials = value is { Length: > 0 } ? (Material?[])value.Clone() : new Material?[1];
            ownsMaterial = false;
        }
    }

    /// <summary>All materials; setting replaces the whole list.</summary>
    public Material?[] Materials
    {
        get => SharedMaterials;
        set => SharedMaterials = value;
    }

    /// <summary>The mesh drawn, in the object's local space.</summary>
    public abstract Mesh? DrawnMesh { get; }

    /// <summary>World-space box around the drawn mesh.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            var mesh = DrawnMesh;
            if (mesh is null) return (Transform.Position, Transform.Position);
            var (min, max) = mesh.Bounds;
            var m = Transform.LocalToWorldMatrix;
            var center = Vector3.Transform((min + max) * 0.5f, m);
            var half = (max - min) * 0.5f;
            // the box of a turned box: sum of the absolute axis extents
            var ext = new Vector3(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            return (center - ext, center + ext);
        }
    }
}
