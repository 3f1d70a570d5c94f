/*
 * Extends the simulation's shapes so that each carries the collider it was built for, letting code
 * that is handed a bare shape get back to its collider through IColliderShape.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wobble.Engine.Physics;

/// <summary>A simulation shape that knows the collider it was made for (read by the filters and queries).</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>
/// The length leaves out the caps: an unscaled capsule of height 2 and radius 0.5 gets length 1.
/// </summary>
internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>
/// The wrapper carries the owner, so the inner shape can be a plain one, as when BoxCollider places
/// an off-centre box.
/// </summary>
internal sealed class ColliderTransformedShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderHullShape(Collider owner, ReadOnlySpan<JVector> vertices) : PointCloudShape(vertices), IColliderShape
{
    public Collider Owner { get; } = owner;
}
