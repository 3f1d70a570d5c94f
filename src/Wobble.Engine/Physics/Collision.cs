using System.Collections;
using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Physics;

/// <summary>
/// What a collision callback is told about the other side. An end carries no contact points
/// (the surfaces have parted, or one side is gone). The world reuses these records once a
/// step's callbacks have run, so a busy pile makes nothing new: read it in the callback and
/// copy what you keep.
/// </summary>
public sealed class Collision
{
    // a contact between two shapes has at most four points
    private readonly ContactPoint[] contacts = new ContactPoint[4];
    private readonly ContactList view;
    private int count;

    internal Collision() => view = new ContactList(this);

    internal Collision Set(Collider thisCollider, Collider other, Vector3 relativeVelocity)
    {
        ThisCollider = thisCollider;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        count = 0;
        return this;
    }

    internal void Add(in ContactPoint point) => contacts[count++] = point;

    /// <summary>The collider on the other side.</summary>
    public Collider Collider { get; private set; } = null!;
    /// <summary>The collider on this side (the one on or under the object receiving the callback).</summary>
    public Collider ThisCollider { get; private set; } = null!;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other side relative to this side at the first contact, units per second.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public IReadOnlyList<ContactPoint> Contacts => view;
    public int ContactCount => count;

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)count ? contacts[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"the collision has {count} contact points");

    private sealed class ContactList(Collision owner) : IReadOnlyList<ContactPoint>
    {
        public int Count => owner.count;
        public ContactPoint this[int index] => owner.GetContact(index);

        public IEnumerator<ContactPoint> GetEnumerator()
        {
            for (int i = 0; i < owner.count; i++) yield return owner.contacts[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
