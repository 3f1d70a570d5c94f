using Wobble.Engine.Rendering;

namespace Wobble.Game.LevelElements.Switches;

/// <summary>
/// The switches' meshes, named "level_mesh:NAME" in content (see <see cref="LevelArt.LevelMeshes"/>);
/// each recipe lives beside its element.
/// </summary>
public static class SwitchMeshes
{
    /// <summary>The family's named meshes.</summary>
    public static readonly IReadOnlyDictionary<string, Func<Mesh>> All = new Dictionary<string, Func<Mesh>>(StringComparer.Ordinal)
    {
        ["button_base"] = ButtonMesh.Build,
        ["button_cap"] = ButtonMesh.BuildCap,
        ["gift_box"] = SwitchBoxMesh.Build,
        ["gift_lid"] = SwitchBoxMesh.BuildLid,
        ["tube_flag_post"] = TubeMesh.BuildFlagPost,
        ["tube_flag"] = TubeMesh.BuildFlag,
        ["tube_dummy"] = TubeMesh.BuildDummy,
    };
}
