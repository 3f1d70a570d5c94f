using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wobble.Engine.Core;

namespace Wobble.Engine.Physics;

/// <summary>
/// Joins the <see cref="Rigidbody"/> on this object to <see cref="ConnectedBody"/> (or to the
/// world when that is null). <see cref="Anchor"/> and <see cref="Axis"/> are in this object's
/// local space; the joint takes its rest pose from the bodies' poses when it is made (at the
/// next physics step or query). Jointed bodies do not collide with each other unless
/// <see cref="EnableCollision"/> is set. Destroying the joint releases the bodies.
/// </summary>
public abstract class Joint : Component
{
    [SerializeField] private Rigidbody? connectedBody;
    [SerializeField] private Vector3 anchor;
    [SerializeField] private Vector3 axis = Vector3.UnitX;
    [SerializeField] private Vector3 connectedAnchor;
    [SerializeField] private bool autoConfigureConnectedAnchor = true;
    [SerializeField] private bool enableCollision;

    internal PhysicsWorld? world;
    internal bool dirty;
    private bool activeInHierarchy;
    private RigidBody? ignoredA, ignoredB;

    /// <summary>The body at the other end; null joins this body to a fixed point in the world.</summary>
    public Rigidbody? ConnectedBody { get => connectedBody; set { connectedBody = value; Rebuild(); } }

    /// <summary>The joint's point in this object's local space.</summary>
    public Vector3 Anchor { get => anchor; set { anchor = value; Rebuild(); } }

    /// <summary>The joint's axis in this object's local space (the hinge axis; the twist axis of a character joint).</summary>
    public Vector3 Axis { get => axis; set { axis = value; Rebuild(); } }

    /// <summary>The joint's point in the connected body's local space (world space without one); set from <see cref="Anchor"/> when auto-configured.</summary>
    public Vector3 ConnectedAnchor { get => connectedAnchor; set { connectedAnchor = value; autoConfigureConnectedAnchor = false; Rebuild(); } }

    public bool AutoConfigureConnectedAnchor { get => autoConfigureConnectedAnchor; set { autoConfigureConnectedAnchor = value; Rebuild(); } }

    public bool EnableCollision { get => enableCollision; set { enableCollision = value; Rebuild(); } }

    /// <summary>The body this joint is on (the rigid body of the same object).</summary>
    public Rigidbody? Body => owner?.GetComponent<Rigidbody>();

    internal bool WantsSimulation => activeInHierarchy && !destroyed && owner is not null;
    internal abstract bool IsBuilt { get; }

    internal bool Involves(Rigidbody rb) => rb == connectedBody || rb.owner == owner;

    /// <summary>Rebuilds the joint at the next step (after changing a setting that needs new constraints).</summary>
    protected void Rebuild()
    {
        if (world is null && activeInHierarchy && owner is not null) world = GameObject.Runtime.GetSystem<PhysicsWorld>();
        world?.MarkDirty(this);
    }

    /// <summary>Wakes both bodies after a change to a drive or limit.</summary>
    protected void WakeBodies()
    {
        Body?.WakeUp();
        connectedBody?.WakeUp();
    }

    internal bool TryBuild(PhysicsWorld w)
    {
        var own = Body?.proxy?.Body;
        if (own is null) return false;
        RigidBody other;
        if (connectedBody is null) other = w.JitterWorld.NullBody;
        else if (connectedBody.proxy?.Body is { } b) other = b;
        else return false;
        if (other == own) throw new InvalidOperationException($"joint on '{GameObject.Path}' is connected to its own body; set ConnectedBody to another body or null");

        var t = Transform;
        Vector3 worldAnchor = t.TransformPoint(anchor);
        var worldAxis = t.TransformDirection(axis);
        if (worldAxis.LengthSquared() < 1e-12f) worldAxis = t.Right;
        worldAxis = Vector3.Normalize(worldAxis);
        if (autoConfigureConnectedAnchor)
            connectedAnchor = connectedBody is null ? worldAnchor : connectedBody.Transform.InverseTransformPoint(worldAnchor);
        var worldConnectedAnchor = connectedBody is null ? connectedAnchor : connectedBody.Transform.TransformPoint(connectedAnchor);

        Create(w.JitterWorld, other, own, worldAnchor, worldConnectedAnchor, worldAxis);
        if (!enableCollision && connectedBody is not null)
        {
            w.IgnoreBodies(own, other, true);
            ignoredA = own;
            ignoredB = other;
        }
        own.SetActivationState(true);
        return true;
    }

    internal void Release()
    {
        if (ignoredA is not null && ignoredB is not null) world?.IgnoreBodies(ignoredA, ignoredB, false);
        ignoredA = ignoredB = null;
        if (IsBuilt) Remove();
    }

    /// <summary>Makes the constraints; <paramref name="connected"/> is body 1 (the world's null body without a connected body), <paramref name="own"/> body 2.</summary>
    private protected abstract void Create(World jitter, RigidBody connected, RigidBody own, JVector anchor, JVector connectedAnchor, JVector axis);

    /// <summary>Removes the constraints and wakes the bodies they held.</summary>
    private protected abstract void Remove();

    /// <summary>Forces applied by the joint itself before each step (springs), seconds per step.</summary>
    internal virtual void BeforeStep(float dt) { }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        activeInHierarchy = active;
        world ??= GameObject.Runtime.GetSystem<PhysicsWorld>();
        if (active) world.AddJoint(this);
        else world.RemoveJoint(this);
    }

    internal override void OnRemoved()
    {
        activeInHierarchy = false;
        world?.RemoveJoint(this);
        WakeBodies();
    }

    /// <summary>Implicit spring impulse along a unit direction between two bodies, stable at any stiffness.</summary>
    /// <param name="x">Stretch beyond the rest range (units or radians).</param>
    /// <param name="v">Rate of stretch.</param>
    /// <param name="inverseMass">Summed inverse mass (or inverse inertia) along the direction.</param>
    /// <param name="spring">Stiffness: force per unit of stretch.</param>
    /// <param name="damper">Damping: force per unit of stretch rate.</param>
    /// <param name="dt">Seconds of the step.</param>
    /// <returns>The impulse that makes the rate follow the spring over one step.</returns>
    internal static float SpringImpulse(float x, float v, float inverseMass, float spring, float damper, float dt)
    {
        if (inverseMass <= 0f) return 0f;
        float next = (v - dt * spring * inverseMass * x) / (1f + dt * damper * inverseMass + dt * dt * spring * inverseMass);
        return (next - v) / inverseMass;
    }
}
