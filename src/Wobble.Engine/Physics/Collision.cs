using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Physics;

/// <summary>
/// What a collision callback is told about the other side. Made for each begin and end; an end
/// carries no contact points (the surfaces have parted, or one side is gone).
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] contacts;

    internal Collision(Collider thisCollider, Collider other, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        ThisCollider = thisCollider;
        Collider = other;
        this.contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider on the other side.</summary>
    public Collider Collider { get; }
    /// <summary>The collider on this side (the one on or under the object receiving the callback).</summary>
    public Collider ThisCollider { get; }
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other side relative to this side at the first contact, units per second.</summary>
    public Vector3 RelativeVelocity { get; }

    public IReadOnlyList<ContactPoint> Contacts => contacts;
    public int ContactCount => contacts.Length;
    public ContactPoint GetContact(int index) => contacts[index];
}
