using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Wobble.Engine.Physics;

/// <summary>
/// Lets the body turn about <see cref="Joint.Axis"/> through <see cref="Joint.Anchor"/> relative to the
/// connected body. Positive angles and speeds turn this body about the world axis by the right-hand
/// rule. Motor, limits and spring are read when set: change a copy and assign it back.
/// </summary>
public sealed class HingeJoint : Joint
{
    private bool useMotor, useLimits, useSpring;
    private JointMotor motor;
    private JointLimits limits = new(-180f, 180f);
    private JointSpring spring;
    private Jitter2.Dynamics.Constraints.HingeJoint? hinge;
    private Vector3 worldAxisAtRest;

    public bool UseMotor { get => useMotor; set { useMotor = value; Apply(); } }
    public JointMotor Motor { get => motor; set { motor = value; Apply(); } }
    public bool UseLimits { get => useLimits; set { useLimits = value; Apply(); } }
    public JointLimits Limits { get => limits; set { limits = value; Apply(); } }
    public bool UseSpring { get => useSpring; set { useSpring = value; WakeBodies(); } }
    public JointSpring Spring { get => spring; set { spring = value; WakeBodies(); } }

    internal override bool IsBuilt => hinge is not null;

    /// <summary>Degrees turned from the rest pose.</summary>
    public float Angle => hinge is null ? 0f : hinge.HingeAngle.Angle.Degree;

    /// <summary>Degrees per second, this body relative to the connected one about the hinge axis.</summary>
    public float Velocity
    {
        get
        {
            if (hinge is null) return 0f;
            var axis = CurrentAxis();
            var w = (Vector3)hinge.Body2.AngularVelocity - (Vector3)hinge.Body1.AngularVelocity;
            return Vector3.Dot(w, axis) * (180f / MathF.PI);
        }
    }

    private Vector3 CurrentAxis() => hinge is null ? worldAxisAtRest : Vector3.Normalize(Vector3.Transform(localAxis, (Quaternion)hinge.Body2.Orientation));

    private Vector3 localAxis;

    private protected override void Create(World jitter, RigidBody connected, RigidBody own, JVector anchor, JVector connectedAnchor, JVector axis)
    {
        worldAxisAtRest = axis;
        localAxis = Vector3.Transform(axis, Quaternion.Inverse(own.Orientation));
        hinge = new Jitter2.Dynamics.Constraints.HingeJoint(jitter, connected, own, anchor, axis, AngularLimit.Full, JointDrive.Motor);
        Apply();
    }

    private protected override void Remove()
    {
        var h = hinge!;
        hinge = null;
        if (h.HingeAngle.IsValid) h.Remove();
        // wake after removal, or the freed body can drop back to sleep where the joint held it
        world?.Released(h.Body1);
        world?.Released(h.Body2);
    }

    private void Apply()
    {
        if (hinge is not { } h) return;
        var m = h.Motor!;
        m.TargetVelocity = motor.TargetVelocity * (MathF.PI / 180f);
        m.MaximumTorque = useMotor ? MathF.Max(0f, motor.Force) : 0f;
        float lo = Math.Clamp(MathF.Min(limits.Min, limits.Max), -180f, 180f);
        float hi = Math.Clamp(MathF.Max(limits.Min, limits.Max), -180f, 180f);
        h.HingeAngle.Limit = useLimits ? AngularLimit.FromDegree(lo, hi) : AngularLimit.Full;
        WakeBodies();
        h.Body2.SetActivationState(true);
    }

    internal override void BeforeStep(float dt)
    {
        if (!useSpring || hinge is null || spring.Spring <= 0f && spring.Damper <= 0f) return;
        var b1 = hinge.Body1;
        var b2 = hinge.Body2;
        var axis = CurrentAxis();
        JVector ja = axis;
        float inv = 0f;
        if (b2.MotionType == MotionType.Dynamic) inv += JVector.Dot(ja, JVector.Transform(ja, b2.Data.InverseInertiaWorld));
        if (b1.MotionType == MotionType.Dynamic) inv += JVector.Dot(ja, JVector.Transform(ja, b1.Data.InverseInertiaWorld));
        float x = (Angle - spring.TargetPosition) * (MathF.PI / 180f);
        float v = Velocity * (MathF.PI / 180f);
        float impulse = SpringImpulse(x, v, inv, spring.Spring, spring.Damper, dt);
        if (impulse == 0f) return;
        JVector j = axis * impulse;
        if (b2.MotionType == MotionType.Dynamic) b2.AngularVelocity += JVector.Transform(j, b2.Data.InverseInertiaWorld);
        if (b1.MotionType == MotionType.Dynamic) b1.AngularVelocity -= JVector.Transform(j, b1.Data.InverseInertiaWorld);
    }
}
