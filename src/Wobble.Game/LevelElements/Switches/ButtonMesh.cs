using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.LevelElements.Switches;

/// <summary>The pressure button's ring ("level_mesh:button_base") and round cap ("level_mesh:button_cap"); colours in the vertex colours.</summary>
public static class ButtonMesh
{
    private static readonly Color Ring = Color.FromBytes(235, 235, 245);
    private static readonly Color RingShadow = Color.FromBytes(120, 125, 150);
    private static readonly Color Cap = Color.FromBytes(255, 70, 90);
    private static readonly Color CapShine = Color.FromBytes(255, 150, 160);

    /// <summary>A flat ring 1.5 across and 0.12 high sitting on its origin, with a dark well the cap sinks into.</summary>
    public static Mesh Build()
    {
        Vector2[] profile = [new(0.55f, 0f), new(0.75f, 0f), new(0.76f, 0.08f), new(0.7f, 0.12f), new(0.56f, 0.12f), new(0.55f, 0.02f)];
        return MeshFactory.Merge(
            MeshPart.At(MeshFactory.Lathe(profile, 40), Vector3.Zero, Ring),
            MeshPart.At(MeshFactory.Cylinder(0.56f, 0.02f, 40), new Vector3(0f, 0.01f, 0f), RingShadow));
    }

    /// <summary>A domed cap 1 across and 0.3 high whose bottom is at its origin.</summary>
    public static Mesh BuildCap()
    {
        Vector2[] profile = [new(0.5f, 0f), new(0.5f, 0.18f), new(0.44f, 0.26f), new(0.3f, 0.3f), new(0f, 0.31f)];
        return MeshFactory.Merge(
            MeshPart.At(MeshFactory.Lathe(profile, 40), Vector3.Zero, Cap),
            MeshPart.At(MeshFactory.Sphere(0.1f, 12, 8), new Vector3(-0.18f, 0.28f, -0.12f), CapShine));
    }
}
