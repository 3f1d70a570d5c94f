using Wobble.Engine.Core;
using Wobble.Game.Hamster;

namespace Wobble.Game.Game;

/// <summary>
/// Stands for the hamster in content ("template:Hamster"): the hamster is built in code, so this
/// object, when it wakes, builds one in its place (same parent, scene, name, pose and sibling
/// slot), then switches itself off and goes. Copies of it (respawns) do the same; the built
/// hamster is in <see cref="built"/>.
/// </summary>
public sealed class HamsterPlaceholder : Behaviour
{
    [NonSerialized] public HamsterController? built;

    protected override void Awake()
    {
        var t = Transform;
        var hamster = HamsterTemplate.Build(t.Position, GameObject.Name);
        var ht = hamster.Transform;
        // a scene wakes its objects after it is built, so new objects land in the active scene
        // (Main); passing through this object puts the hamster in this object's scene, which
        // then unloads it with the level
        ht.SetParent(t, true);
        ht.SetParent(t.Parent, true);
        ht.SetSiblingIndex(t.GetSiblingIndex());
        ht.Rotation = t.Rotation;
        ht.LocalScale = t.LocalScale;
        built = hamster;

        // the name and the active flag free "Hamster 0" for the lookup by name at once
        GameObject.Name += " (placeholder)";
        GameObject.SetActive(false);
        GameObject.Destroy(GameObject);
    }
}
