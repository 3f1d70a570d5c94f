using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Hamster;

namespace Wobble.Game.Vehicles;

/// <summary>The end of a flight: the glider reaching it lets its hamster go.</summary>
public sealed class FlyFinish : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(HamsterLayers.PlayerTag)) return;
        other.GetComponentInParent<AirplaneControl>()?.BreakFly();
    }
}
