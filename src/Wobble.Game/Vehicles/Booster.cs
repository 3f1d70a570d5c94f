using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Game.Autoplay;
using Wobble.Game.Hamster;

namespace Wobble.Game.Vehicles;

/// <summary>A glowing ring on a flight's course: the glider flying through speeds up for a moment.</summary>
public sealed class Booster : Behaviour, IAutoplayRideMark
{
    public float multiplier = 2f;
    /// <summary>Seconds the speed-up takes to wear off.</summary>
    public float duration = 1f;
    /// <summary>The streaks in the ring; they rush past and run out when the ring is used.</summary>
    public ParticleSystem? fx_boost;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(HamsterLayers.PlayerTag)) return;
        if (other.GetComponentInParent<AirplaneControl>() is not { } glider) return;
        glider.Boost(multiplier, duration);
        if (fx_boost is null) return;
        fx_boost.Looping = false;
        fx_boost.StartSpeed = 5f;
        fx_boost.SimulationSpeed = 5f;
    }

    (Vector3 Min, Vector3 Max) IAutoplayRideMark.RideArea => GetComponent<Collider>()?.Bounds ?? (Transform.Position, Transform.Position);

    bool IAutoplayRideMark.RideThrough => true;
}
