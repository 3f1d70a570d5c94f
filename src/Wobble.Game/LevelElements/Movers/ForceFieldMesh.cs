using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.LevelElements.Movers;

/// <summary>
/// Meshes of the force field ("level_mesh:force_field" and "level_mesh:force_field_frame", see
/// <see cref="LevelArt.LevelMeshes"/>); colours are in the vertex colours.
/// </summary>
public static class ForceFieldMesh
{
    private static readonly Color Glass = new(0.55f, 0.9f, 1f, 1f);
    private static readonly Color Rim = Color.FromBytes(70, 190, 255);
    private static readonly Color Emitter = Color.FromBytes(165, 220, 248);

    /// <summary>The shimmering volume: a unit box with softened edges, centred on its origin (scale it to the field).</summary>
    public static Mesh Build() => MeshFactory.Merge(MeshPart.At(MeshFactory.RoundedBox(Vector3.One, 0.08f, 2), Vector3.Zero, Glass));

    /// <summary>The rails along the field's foot and top edges, for a field 1 × 1 × 1 (scaled with it), and two emitter caps at its ends.</summary>
    public static Mesh BuildFrame()
    {
        var rail = MeshFactory.Box(new Vector3(1f, 0.04f, 0.06f));
        var cap = MeshFactory.Box(new Vector3(0.06f, 1.02f, 1.02f));
        return MeshFactory.Merge(
            MeshPart.At(rail, new Vector3(0f, -0.5f, 0.48f), Rim),
            MeshPart.At(rail, new Vector3(0f, -0.5f, -0.48f), Rim),
            MeshPart.At(rail, new Vector3(0f, 0.5f, 0.48f), Rim),
            MeshPart.At(rail, new Vector3(0f, 0.5f, -0.48f), Rim),
            MeshPart.At(cap, new Vector3(-0.5f, 0f, 0f), Emitter),
            MeshPart.At(cap, new Vector3(0.5f, 0f, 0f), Emitter));
    }
}
