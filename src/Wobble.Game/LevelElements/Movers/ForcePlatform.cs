using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;

namespace Wobble.Game.LevelElements.Movers;

/// <summary>A pad that pushes every hamster body part on it along its child "direction", every physics step.</summary>
public sealed class ForcePlatform : Behaviour
{
    /// <summary>Velocity change per physics step, units per second.</summary>
    public float force = 0.5f;
    /// <summary>Its forward is the push; taken at wake-up as the child named "direction".</summary>
    public Transform? direction;

    protected override void Awake()
    {
        direction = Transform.Find(SceneNames.Direction) ?? direction;
        if (direction is null) Log.Error($"force platform '{GameObject.Path}' has no child '{SceneNames.Direction}'; add one whose forward is the push");
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!Enabled || direction is null || !other.CompareTag(HamsterLayers.BodyPartTag)) return;
        other.AttachedRigidbody?.AddForce(direction.Forward * force, ForceMode.VelocityChange);
    }
}
