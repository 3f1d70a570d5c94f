using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Wobble.Engine.Core;

namespace Wobble.Engine.Physics;

/// <summary>
/// A collision shape on an object. Its body is the nearest ancestor <see cref="Rigidbody"/>
/// (several colliders under one body make a compound); without one the collider is static.
/// Sizes scale with the transform's lossy scale. Changes take effect at the next physics step
/// or query.
/// </summary>
public abstract class Collider : Component
{
    private static int nextId;

    internal readonly int id = Interlocked.Increment(ref nextId);
    [SerializeField] private bool enabled = true;
    [SerializeField] private bool isTrigger;
    [SerializeField] private PhysicMaterial? material;

    internal PhysicsWorld? world;
    internal BodyProxy? proxy;
    internal readonly List<RigidBodyShape> shapes = new(1);
    /// <summary>Told by the object; a collider is in the simulation while active, enabled and alive.</summary>
    internal bool activeInHierarchy;
    internal bool dirty;
    internal int ignoreCount;
    internal Vector3 builtScale;
    // where the shapes sit in their body, as built
    internal Vector3 builtPosition;
    internal Quaternion builtRotation = Quaternion.Identity;

    // A collider switched off keeps its shapes (and a static one its empty body) so that switching
    // it on again, as triggers and gates do all through a level, makes nothing new.
    internal BodyProxy? parkedOn;
    internal readonly List<RigidBodyShape> parkedShapes = new(1);
    /// <summary>A shape property changed since the shapes were made: they are made afresh.</summary>
    internal bool shapesStale;

    /// <summary>A disabled collider takes no part in collisions, triggers or queries.</summary>
    public bool Enabled
    {
        get => enabled;
        set { if (enabled != value) { enabled = value; MarkToggled(); } }
    }

    /// <summary>A trigger reports overlaps (enter, stay, exit) instead of colliding.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; MarkDirty(); } }
    }

    /// <summary>Friction and bounce; null uses the default surface (friction 0.6, no bounce, average).</summary>
    public PhysicMaterial? Material
    {
        get => material;
        set { if (material != value) { material = value; PhysicMaterial.GlobalVersion++; } }
    }

    /// <summary>The same as <see cref="Material"/>: materials are always shared by reference.</summary>
    public PhysicMaterial? SharedMaterial { get => Material; set => Material = value; }

    public int Layer => GameObject.Layer;

    /// <summary>The body this collider moves with: the nearest active ancestor rigid body, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (proxy is { } p && !dirty) return p.Rigidbody;
            return FindBody();
        }
    }

    /// <summary>True while the collider is part of the simulation (active, enabled and built).</summary>
    public bool IsSimulated => shapes.Count > 0;

    /// <summary>World-space bounds of the built shapes; empty (zero size at the position) when not simulated.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            world?.Flush();
            if (shapes.Count == 0) return (Transform.Position, Transform.Position);
            var box = shapes[0].WorldBoundingBox;
            for (int i = 1; i < shapes.Count; i++) JBoundingBox.CreateMerged(box, shapes[i].WorldBoundingBox, out box);
            return (box.Min, box.Max);
        }
    }

    internal Rigidbody? FindBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.proxy is not null) return rb;
        }
        return null;
    }

    /// <summary>Call after changing a shape property so the shape is rebuilt.</summary>
    protected void MarkDirty()
    {
        shapesStale = true;
        MarkToggled();
    }

    private void MarkToggled()
    {
        if (world is null && activeInHierarchy && owner is not null) world = GameObject.Runtime.GetSystem<PhysicsWorld>();
        world?.MarkDirty(this);
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        activeInHierarchy = active;
        world ??= GameObject.Runtime.GetSystem<PhysicsWorld>();
        world.MarkDirty(this);
    }

    internal override void OnRemoved()
    {
        activeInHierarchy = false;
        world?.MarkDirty(this);
    }

    internal bool WantsSimulation => activeInHierarchy && enabled && Alive;

    internal bool Alive => !destroyed && owner is not null;

    /// <summary>
    /// Makes the shapes in the body's frame: <paramref name="position"/> and <paramref name="rotation"/>
    /// place this collider's object in the body, <paramref name="scale"/> is its lossy scale.
    /// </summary>
    internal abstract void CreateShapes(List<RigidBodyShape> output, Vector3 position, Quaternion rotation, Vector3 scale);

    /// <summary>
    /// Gives kept shapes, made for another scale, the size <paramref name="scale"/> asks for, where
    /// they can take it in place; false when they must be made afresh.
    /// </summary>
    internal virtual bool Resize(List<RigidBodyShape> shapes, Vector3 position, Quaternion rotation, Vector3 scale) => false;

    /// <summary>True when a shape made at the body's origin needs no offset or turn.</summary>
    internal static bool IsIdentity(Vector3 offset, Quaternion rotation) =>
        offset.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-6f;

    internal static ColliderTransformedShape Placed(Collider owner, RigidBodyShape shape, Vector3 offset, Quaternion rotation) =>
        new(owner, shape, offset, JMatrix.CreateFromQuaternion(rotation));

    /// <summary>Sizes below this are raised to it, so a flat or zero scale never makes a degenerate shape (units).</summary>
    internal const float MinExtent = 1e-3f;

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
