using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.Hamster;

/// <summary>
/// Hands the skinned renderer beside it its bone list and material when the object wakes. The
/// renderer keeps both in members that content and template copies do not carry, so a hamster
/// made from content, or copied on a respawn, would otherwise draw unbent and without its fur.
/// </summary>
public sealed class SkinBinding : Behaviour
{
    /// <summary>The renderer's bones, in the mesh's bind-pose order.</summary>
    public Transform?[] bones = Array.Empty<Transform?>();
    public Material? material;

    protected override void Awake() => Apply();

    /// <summary>Gives the renderer on this object the bones and material (those set here).</summary>
    public void Apply()
    {
        var renderer = GetComponent<SkinnedMeshRenderer>();
        if (renderer is null)
        {
            Log.Error($"SkinBinding on '{GameObject.Name}' has no SkinnedMeshRenderer beside it; add one to the same object");
            return;
        }
        if (bones.Length > 0) renderer.Bones = bones;
        if (material is not null) renderer.SharedMaterial = material;
    }
}
