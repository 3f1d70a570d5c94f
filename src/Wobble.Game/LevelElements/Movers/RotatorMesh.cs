using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.LevelElements.Movers;

/// <summary>The rotating arm ("level_mesh:rotator_arm") and its stand ("level_mesh:rotator_stand"); colours in the vertex colours.</summary>
public static class RotatorMesh
{
    private static readonly Color Arm = Color.FromBytes(255, 120, 80);
    private static readonly Color Tip = Color.FromBytes(255, 235, 120);
    private static readonly Color Hub = Color.FromBytes(80, 90, 120);
    private static readonly Color Stand = Color.FromBytes(170, 175, 200);

    /// <summary>An arm 5 long, 0.35 thick, 0.8 deep across its hub at the origin, turning in the x-y plane, with striped ends.</summary>
    public static Mesh Build()
    {
        var arm = MeshFactory.RoundedBox(new Vector3(5f, 0.35f, 0.8f), 0.15f, 3);
        var tip = MeshFactory.RoundedBox(new Vector3(0.5f, 0.39f, 0.84f), 0.15f, 2);
        var hub = MeshFactory.Cylinder(0.4f, 1.1f, 24);
        return MeshFactory.Merge(
            MeshPart.At(arm, Vector3.Zero, Arm),
            MeshPart.At(tip, new Vector3(2.3f, 0f, 0f), Tip),
            MeshPart.At(tip, new Vector3(-2.3f, 0f, 0f), Tip),
            MeshPart.At(hub, Vector3.Zero, new Vector3(90f, 0f, 0f), Vector3.One, Hub));
    }

    /// <summary>A stand behind the arm (at z 0.75) from the ground (y −H) up to its hub: 0.3 across.</summary>
    public static Mesh BuildStand()
    {
        var post = MeshFactory.RoundedBox(new Vector3(0.3f, 2f, 0.3f), 0.1f, 2);
        return MeshFactory.Merge(MeshPart.At(post, new Vector3(0f, -1f, 0.75f), Stand));
    }
}
