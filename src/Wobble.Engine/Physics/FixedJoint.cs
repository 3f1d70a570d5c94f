/*
 * Locks two bodies together with one weld, made by Create and taken apart by Remove; a non-null
 * weld means the joint is built.
 */
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Wobble.Engine.Physics;

/// <summary>Holds the body at its pose relative to the connected body (or the world).</summary>
public sealed class FixedJoint : Joint
{
    private WeldJoint? weld;

    internal override bool IsBuilt => weld is not null;

    private protected override void Create(World jitter, RigidBody connected, RigidBody own, JVector anchor, JVector connectedAnchor, JVector axis)
    {
        // A weld leaves no free motion, so the given anchors and axis go unused.
        weld = new WeldJoint(jitter, connected, own, own.Position);
    }

    private protected override void Remove()
    {
        var w = weld!;
        weld = null;
        if (w.BallSocket.IsValid) w.Remove();
        world?.Released(w.Body1);
        world?.Released(w.Body2);
    }
}
