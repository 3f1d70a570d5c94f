using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Autoplay;
using Wobble.Game.Haptics;
using Wobble.Game.Hamster;

namespace Wobble.Game.Vehicles;

/// <summary>A spike that pops any bubble touching it; the hamster's own limbs do not.</summary>
public sealed class BubbleSpike : Behaviour, IAutoplayRideMark
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(HamsterLayers.BodyPartTag)) return;
        // a bubble's colliders sit two levels below the object with its controller
        var bubble = other.Transform.Parent?.Parent?.GetComponent<BubbleController>();
        if (bubble is null || bubble.Popped) return;
        bubble.Deactivate();
        Vibro_Controller.instance?.Vibrate_High();
    }

    (Vector3 Min, Vector3 Max) IAutoplayRideMark.RideArea => GetComponent<Collider>()?.Bounds ?? (Transform.Position, Transform.Position);

    /// <summary>
    /// A spike over dry land (beside no water) is where a ride ends: the bot goes for it. A course
    /// may have a second water further on, so a spike on the bank between two is still an end.
    /// </summary>
    bool IAutoplayRideMark.RideThrough
    {
        get
        {
            float x = Transform.Position.X;
            foreach (var water in GameObject.Runtime.Scenes.FindAll<BubbleWater>())
                if (water.GetComponent<Collider>() is { } c && x > c.Bounds.Min.X - 1f && x < c.Bounds.Max.X + 1f) return false;
            return true;
        }
    }
}
