/*
 * Builds a ragdoll joint from up to three constraints between the connected body (first) and this
 * one (second): a ball socket, plus a cone and a twist limit when their flags are set. The socket
 * marks the joint as built. Changing a flag rebuilds, since a constraint must appear or go, while
 * a new limit value goes through Apply to the live constraints.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Wobble.Engine.Physics;

/// <summary>
/// A ball joint for ragdolls: the anchor points stay together and the body turns freely, within
/// optional limits: <see cref="SwingLimit"/> (degrees the axis may tilt away from its rest
/// direction) and <see cref="TwistLimits"/> (degrees of turn about the axis).
/// </summary>
public sealed class CharacterJoint : Joint
{
    private bool useSwingLimit, useTwistLimit;
    private float swingLimit = 45f;
    private JointLimits twistLimits = new(-30f, 30f);
    private BallSocket? socket;
    private ConeLimit? cone;
    private TwistAngle? twist;

    public bool UseSwingLimit { get => useSwingLimit; set { useSwingLimit = value; Rebuild(); } }
    public float SwingLimit { get => swingLimit; set { swingLimit = value; Apply(); } }
    public bool UseTwistLimit { get => useTwistLimit; set { useTwistLimit = value; Rebuild(); } }
    public JointLimits TwistLimits { get => twistLimits; set { twistLimits = value; Apply(); } }

    internal override bool IsBuilt => socket is not null;

    private protected override void Create(World jitter, RigidBody connected, RigidBody own, JVector anchor, JVector connectedAnchor, JVector axis)
    {
        socket = jitter.CreateConstraint<BallSocket>(connected, own);
        socket.Initialize(anchor);
        if (useSwingLimit)
        {
            cone = jitter.CreateConstraint<ConeLimit>(connected, own);
            cone.Initialize(axis, SwingRange());
        }
        if (useTwistLimit)
        {
            twist = jitter.CreateConstraint<TwistAngle>(connected, own);
            // Both bodies get the same axis, so twist is measured from the pose at build time.
            twist.Initialize(axis, axis, TwistRange());
        }
    }

    private AngularLimit SwingRange() => AngularLimit.FromDegree(0f, Math.Clamp(swingLimit, 0.1f, 179f));

    private AngularLimit TwistRange()
    {
        // Sorted before clamping, so swapped limits still give a range: Min 30 and Max -200 become
        // -180 to 30.
        float lo = Math.Clamp(MathF.Min(twistLimits.Min, twistLimits.Max), -180f, 180f);
        float hi = Math.Clamp(MathF.Max(twistLimits.Min, twistLimits.Max), -180f, 180f);
        return AngularLimit.FromDegree(lo, hi);
    }

    private void Apply()
    {
        // Without a live constraint the value is only stored, and the next Create reads it.
        if (cone is { IsValid: true }) cone.Limit = SwingRange();
        if (twist is { IsValid: true }) twist.Limit = TwistRange();
        WakeBodies();
    }

    private protected override void Remove()
    {
        // Needs a built joint. This local is the simulation's world, while this.world is the
        // engine's PhysicsWorld.
        var world = socket!.Body2.World;
        var (b1, b2) = (socket.Body1, socket.Body2);
        if (socket.IsValid) world.Remove(socket);
        if (cone is { IsValid: true }) world.Remove(cone);
        if (twist is { IsValid: true }) world.Remove(twist);
        // Comes after the removals, so no constraint still joins the bodies when they are
        // released.
        this.world?.Released(b1);
        this.world?.Released(b2);
        socket = null;
        cone = null;
        twist = null;
    }
}
