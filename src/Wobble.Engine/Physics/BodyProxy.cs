using Jitter2.Dynamics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Physics;

/// <summary>One simulation body and what it stands for: a <see cref="Rigidbody"/>, or one static collider.</summary>
internal sealed class BodyProxy(RigidBody body, Transform transform, Rigidbody? rigidbody)
{
    public readonly RigidBody Body = body;
    public readonly Transform Transform = transform;
    /// <summary>Null for a static collider's body.</summary>
    public readonly Rigidbody? Rigidbody = rigidbody;
    // room for a few, so a pooled body switched on for the first time grows nothing
    public readonly List<Collider> Colliders = new(4);
    /// <summary>Small id for pair keys.</summary>
    public int Id;
    /// <summary>How many bodies this one is joined to without collision.</summary>
    public int IgnoredPartners;
    /// <summary>The transform's version when the body and transform last agreed.</summary>
    public int Version;
    /// <summary>Depth in the scene graph, so parents are written before their children.</summary>
    public int Depth;
    /// <summary>Has a body above it in the scene graph, whose moves shift this transform.</summary>
    public bool UnderBody;
    public bool MassDirty;
    /// <summary>Lossy scale the shapes were made for.</summary>
    public System.Numerics.Vector3 Scale;
    /// <summary>A kinematic body that was driven towards a target in the last step.</summary>
    public bool Driven;
    public System.Numerics.Vector3 VelocityBeforeStep;
    public System.Numerics.Vector3 AngularVelocityBeforeStep;

    public bool IsStatic => Rigidbody is null;
}
