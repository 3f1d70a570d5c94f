using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Game.Hamster;

namespace Wobble.Game.Skins;

/// <summary>
/// Readies the main scene's shared skin renderer (the game controller's <c>skinRendDestination</c>)
/// for the hamster: its mesh and material, and a bone list of stand-in bones named as the
/// hamster's, which the game controller rebinds by name to whichever hamster is active.
/// Runs when it wakes, before the game controller starts and keeps that bone list.
/// </summary>
/// <remarks>
/// The names come from <see cref="HamsterTemplate.BoneNames"/> rather than from a built hamster:
/// a template never wakes, so its renderer would still have no bones and the shared renderer
/// would be drawn rigid at the spawn point while the real hamster walked away.
/// </remarks>
public sealed class SharedSkinRig : Behaviour
{
    protected override void Awake()
    {
        var rend = GetComponent<SkinnedMeshRenderer>() ?? GameObject.AddComponent<SkinnedMeshRenderer>();
        rend.SharedMesh ??= HamsterAssets.BodyMesh;
        rend.SharedMaterial ??= HamsterAssets.Skin;
        if (rend.Bones.Length > 0) return;

        var bones = new Transform?[HamsterTemplate.BoneNames.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var stand = new GameObject(HamsterTemplate.BoneNames[i]);
            stand.Transform.SetParent(Transform, false);
            bones[i] = stand.Transform;
        }
        rend.Bones = bones;
    }
}
