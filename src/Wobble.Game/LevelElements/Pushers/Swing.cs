using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Tweens;

namespace Wobble.Game.LevelElements.Pushers;

/// <summary>
/// The end stop of a motor-driven pendulum: when the swinging body (its rigid body on an object
/// named "Joint") reaches this stop's trigger, it stops dead, and after <see cref="freezeDelay"/>
/// seconds the motor turns it back the other way. The stop stays off until the body has left.
/// </summary>
public sealed class Swing : Behaviour
{
    public const string JointName = "Joint";
    /// <summary>Seconds after the release before the stop takes the body again.</summary>
    public const float RearmSeconds = 0.3f;

    public HingeJoint? hinge;
    /// <summary>Seconds the body rests at the stop.</summary>
    public float freezeDelay;
    /// <summary>Cap on the swinging body's speed (units per second).</summary>
    public float maxVelocity = 4f;
    [NonSerialized] public Collider[] colls = Array.Empty<Collider>();
    [NonSerialized] public Rigidbody? jointRigid;

    /// <summary>Times the body has stopped here.</summary>
    [NonSerialized] public int stops;

    // the two delayed steps of a stop, made once and played again at every stop
    private Tween? release, rearm;
    private Action? releaseStep, rearmStep;

    protected override void Start()
    {
        colls = GetComponents<Collider>();
        jointRigid = hinge?.GetComponent<Rigidbody>();
    }

    private void Release()
    {
        if (jointRigid is null || hinge is null) return;
        jointRigid.IsKinematic = false;
        var m = hinge.Motor;
        hinge.Motor = m with { TargetVelocity = -m.TargetVelocity };
    }

    private void Rearm()
    {
        foreach (var c in colls) c.Enabled = true;
    }

    private Tween Later(Tween? kept, float seconds, Action step) =>
        kept is { IsActive: false } && kept.Replay() ? kept : Tween.DelayedCall(seconds, step).SetTarget(this);

    protected override void FixedUpdate()
    {
        if (jointRigid is null || jointRigid.IsKinematic) return;
        var v = jointRigid.Velocity;
        if (v.LengthSquared() > maxVelocity * maxVelocity) jointRigid.Velocity = Vector3.Normalize(v) * maxVelocity;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body is null || body.GameObject.Name != JointName || jointRigid is null || hinge is null) return;
        foreach (var c in colls) c.Enabled = false;
        jointRigid.IsKinematic = true;
        stops++;
        release = Later(release, freezeDelay, releaseStep ??= Release);
        rearm = Later(rearm, freezeDelay + RearmSeconds, rearmStep ??= Rearm);
    }
}
