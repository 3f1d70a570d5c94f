using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.LevelElements.Movers;

/// <summary>
/// The movers' meshes, named "level_mesh:NAME" in content (see <see cref="LevelArt.LevelMeshes"/>);
/// each recipe lives beside its element.
/// </summary>
public static class MoverMeshes
{
    /// <summary>The family's named meshes.</summary>
    public static readonly IReadOnlyDictionary<string, Func<Mesh>> All = new Dictionary<string, Func<Mesh>>(StringComparer.Ordinal)
    {
        ["force_field"] = ForceFieldMesh.Build,
        ["force_field_frame"] = ForceFieldMesh.BuildFrame,
        ["force_pad"] = ForcePlatformMesh.Build,
        ["force_pad_arrows"] = ForcePlatformMesh.BuildArrows,
        ["force_orb"] = ForceSphereMesh.Build,
        ["force_orb_shell"] = ForceSphereMesh.BuildShell,
        ["conveyor_item"] = ConveyorMesh.Build,
        ["conveyor_wheel"] = ConveyorMesh.BuildWheel,
        ["lift_platform"] = LiftMesh.Build,
        ["lift_post"] = LiftMesh.BuildPost,
        ["rotator_arm"] = RotatorMesh.Build,
        ["rotator_stand"] = RotatorMesh.BuildStand,
        // a 1 × 1 sheet facing the camera, for scrolling pictures such as a waterfall
        ["sheet"] = Sheet,
    };

    /// <summary>A 1 × 1 quad facing −z, white in its vertex colours so its material's picture shows as painted.</summary>
    public static Mesh Sheet()
    {
        var quad = MeshFactory.Quad(1f, 1f);
        quad.Colors = Enumerable.Repeat(Color.White, quad.VertexCount).ToArray();
        return quad;
    }
}
