using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;

namespace Wobble.Game.LevelElements.Hazards;

/// <summary>
/// A patch of honey: while the player is not steering, it pulls the player towards its middle,
/// harder the farther out; the moment the stick moves it lets go.
/// </summary>
public sealed class StickyZone : Behaviour
{
    /// <summary>Velocity change per physics step per unit of distance from the zone's origin.</summary>
    public float force = 100f;

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(HamsterLayers.PlayerTag)) return;
        if (GameController.instance is { HasInput: true }) return;
        var body = other.AttachedRigidbody;
        if (body is null) return;
        body.AddForce((Transform.Position - other.Transform.Position) * force, ForceMode.VelocityChange);
    }
}
