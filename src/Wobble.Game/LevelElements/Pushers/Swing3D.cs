using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Tweens;
using Wobble.Game.Hamster;

namespace Wobble.Game.LevelElements.Pushers;

/// <summary>
/// A bag on a rope swinging to and fro across the course (a tween, not physics): it knocks a
/// hamster's head back and sweeps its legs forward, tripping it.
/// </summary>
public sealed class Swing3D : Behaviour
{
    public Transform? hinge;
    /// <summary>Degrees about the hinge's local x axis at the end of the first half-swing.</summary>
    public float angle;
    /// <summary>Seconds of one half-swing.</summary>
    public float duration;
    /// <summary>Size of the kick (units per second).</summary>
    public float force;

    protected override void Start()
    {
        hinge?.TweenLocalRotation(EulerMath.FromEulerDegrees(angle, 0f, 0f), duration)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(HamsterLayers.BodyPartTag)) return;
        var info = other.GetComponent<BodyPartInfo>();
        var body = other.AttachedRigidbody;
        if (info is null || body is null) return;
        if (info.bodyPart == BodyPart.head) body.AddForce(new Vector3(-force, 0f, 0f), ForceMode.VelocityChange);
        else if (info.bodyPart == BodyPart.leg) body.AddForce(new Vector3(force, 0f, 0f), ForceMode.VelocityChange);
    }
}
