using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.LevelElements.Basics;

/// <summary>The checkpoint's flag; colours are in the vertex colours. Named "level_mesh:checkpoint_flag" in content (see <see cref="LevelArt.LevelMeshes"/>).</summary>
public static class CheckpointFlagMesh
{
    private static readonly Color Pole = Color.FromBytes(250, 245, 235);
    private static readonly Color Pennant = Color.FromBytes(255, 90, 110);

    /// <summary>A pole 2 high with a pennant at its top, standing on its origin.</summary>
    public static Mesh Build()
    {
        var pole = MeshFactory.Cylinder(0.05f, 2f, 12);
        var cloth = MeshFactory.Box(new Vector3(0.7f, 0.45f, 0.04f));
        var knob = MeshFactory.Sphere(0.09f, 12, 8);
        return MeshFactory.Merge(
            MeshPart.At(pole, new Vector3(0f, 1f, 0f), Pole),
            MeshPart.At(cloth, new Vector3(0.38f, 1.72f, 0f), Pennant),
            MeshPart.At(knob, new Vector3(0f, 2.03f, 0f), Pole));
    }
}
