namespace Wobble.Engine.Physics;

internal enum PhysicsEventKind { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionExit }

/// <summary>A callback to deliver after the step; <see cref="ForA"/> and <see cref="ForB"/> carry the collision records.</summary>
internal readonly record struct PhysicsEvent(
    PhysicsEventKind Kind, Collider A, Collider B, Rigidbody? BodyA, Rigidbody? BodyB, Collision? ForA = null, Collision? ForB = null);

/// <summary>A pair of colliders that overlap (triggers) or touch (collisions), keyed by their ids.</summary>
internal struct PairState
{
    public Collider A, B;
    public Rigidbody? BodyA, BodyB;
    public int Stamp;
    public bool IsNew;
}
