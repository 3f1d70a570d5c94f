using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Hamster;
using Wobble.Game.Haptics;

namespace Wobble.Game.Vehicles;

/// <summary>A wall on a flight's course: bumping into it only shakes the phone.</summary>
public sealed class FlyWallTrigger : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        // the glider's collider (Player) or, once it has let go, the hamster's own (BodyPart)
        var other = collision.Collider;
        if (other.CompareTag(HamsterLayers.BodyPartTag) || other.CompareTag(HamsterLayers.PlayerTag))
            Vibro_Controller.instance?.Vibrate_Medium();
    }
}
