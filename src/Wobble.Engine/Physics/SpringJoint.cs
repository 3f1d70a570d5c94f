/*
 * Couples two rigid bodies by changing their velocities directly before a physics step, rather
 * than by adding a constraint to the Jitter world. Create stores both bodies and their anchors,
 * BeforeStep turns the anchors' current distance and relative speed into one impulse, and
 * ApplyImpulse gives it to each dynamic body with opposite signs. Remove drops the bodies, after
 * which BeforeStep does nothing.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wobble.Engine.Physics;

/// <summary>
/// Pulls the anchor towards the connected anchor like a spring once their distance leaves
/// [<see cref="MinDistance"/>, <see cref="MaxDistance"/>] (units). <see cref="Spring"/> is newtons per
/// unit of stretch, <see cref="Damper"/> newtons per unit per second. The spring is solved
/// implicitly, so a stiff spring on a light body stays stable.
/// </summary>
public sealed class SpringJoint : Joint
{
    private RigidBody? own, connected;
    private Vector3 localAnchor, localConnectedAnchor;

    public float Spring { get; set; } = 10f;
    public float Damper { get; set; } = 0.2f;
    public float MinDistance { get; set; }
    public float MaxDistance { get; set; }

    internal override bool IsBuilt => own is not null;

    /// <summary>Current distance between the anchors, units.</summary>
    public float Distance => own is null ? 0f : Vector3.Distance(OwnPoint(), ConnectedPoint());

    private Vector3 OwnPoint() => (Vector3)own!.Position + Vector3.Transform(localAnchor, (Quaternion)own.Orientation);
    private Vector3 ConnectedPoint() => (Vector3)connected!.Position + Vector3.Transform(localConnectedAnchor, (Quaternion)connected.Orientation);

    private protected override void Create(World jitter, RigidBody connectedBody, RigidBody ownBody, JVector anchor, JVector connectedAnchor, JVector axis)
    {
        own = ownBody;
        connected = connectedBody;
        // The anchors arrive in world space; undoing each body's position and rotation lets
        // OwnPoint and ConnectedPoint follow the bodies as they move.
        localAnchor = Vector3.Transform((Vector3)anchor - own.Position, Quaternion.Inverse(own.Orientation));
        localConnectedAnchor = Vector3.Transform((Vector3)connectedAnchor - connected.Position, Quaternion.Inverse(connected.Orientation));
    }

    private protected override void Remove()
    {
        // Both bodies must be released before the fields are cleared, since IsBuilt turns false
        // with own.
        if (own is not null) world?.Released(own);
        if (connected is not null) world?.Released(connected);
        own = connected = null;
    }

    internal override void BeforeStep(float dt)
    {
        if (own is null || connected is null || !own.IsValid || !connected.IsValid) return;
        bool ownDynamic = own.MotionType == MotionType.Dynamic;
        bool otherDynamic = connected.MotionType == MotionType.Dynamic;
        if (!ownDynamic && !otherDynamic) return;
        var p1 = OwnPoint();
        var p2 = ConnectedPoint();
        var delta = p1 - p2;
        float d = delta.Length();
        float lo = MathF.Min(MinDistance, MaxDistance), hi = MathF.Max(MinDistance, MaxDistance);
        // Signed stretch outside the band, in either order of the limits: with 1 and 3, a distance
        // of 3.5 gives 0.5, 0.6 gives -0.4 and 2 gives 0.
        float x = d > hi ? d - hi : d < lo ? d - lo : 0f;
        // Inside the band a positive Damper still acts, so only an undamped joint can stop here.
        if (x == 0f && Damper <= 0f) return;
        // Coinciding anchors give no direction to divide out.
        if (d < 1e-6f) return;
        var n = delta / d;
        var v1 = (Vector3)own.Velocity + Vector3.Cross(own.AngularVelocity, p1 - (Vector3)own.Position);
        var v2 = (Vector3)connected.Velocity + Vector3.Cross(connected.AngularVelocity, p2 - (Vector3)connected.Position);
        // Positive while the anchors move apart, as n points from the connected anchor to the own
        // one.
        float v = Vector3.Dot(v1 - v2, n);
        // A body that isn't dynamic adds 0, as if infinitely heavy.
        float inv = (ownDynamic ? 1f / own.Mass : 0f) + (otherDynamic ? 1f / connected.Mass : 0f);
        float impulse = SpringImpulse(x, v, inv, Spring, Damper, dt);
        if (impulse == 0f) return;
        var j = n * impulse;
        if (ownDynamic) ApplyImpulse(own, j, p1);
        if (otherDynamic) ApplyImpulse(connected, -j, p2);
    }

    private static void ApplyImpulse(RigidBody body, Vector3 impulse, Vector3 point)
    {
        body.Velocity += (JVector)(impulse / body.Mass);
        JVector torque = Vector3.Cross(point - (Vector3)body.Position, impulse);
        // An off-centre impulse also spins the body, through its world-space inverse inertia.
        body.AngularVelocity += JVector.Transform(torque, body.Data.InverseInertiaWorld);
        body.SetActivationState(true);
    }
}
