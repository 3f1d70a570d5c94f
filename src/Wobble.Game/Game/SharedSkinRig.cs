using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Game.Hamster;

namespace Wobble.Game.Game;

/// <summary>
/// Readies the main scene's shared skin renderer (the game controller's <c>skinRendDestination</c>)
/// for the code-built hamster: its mesh and material, and a bone list of stand-in bones named as
/// the hamster's, which the game controller rebinds by name to whichever hamster is active.
/// Runs when it wakes, before the game controller starts and keeps that bone list.
/// </summary>
public sealed class SharedSkinRig : Behaviour
{
    protected override void Awake()
    {
        var rend = GetComponent<SkinnedMeshRenderer>() ?? GameObject.AddComponent<SkinnedMeshRenderer>();
        if (rend.Bones.Length > 0) return;

        var template = HamsterTemplate.BuildTemplate();
        var source = template.GetComponentInChildren<SkinnedMeshRenderer>()
            ?? throw new InvalidOperationException("the hamster template has no skinned mesh; HamsterTemplate must add one under 'Mesh'");
        rend.SharedMesh = source.SharedMesh;
        rend.SharedMaterial = source.SharedMaterial;

        var bones = new Transform?[source.Bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var stand = new GameObject(source.Bones[i]?.GameObject.Name ?? "Bone");
            stand.Transform.SetParent(Transform, false);
            bones[i] = stand.Transform;
        }
        rend.Bones = bones;
        GameObject.Destroy(template);
    }
}
