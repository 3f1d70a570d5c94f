using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wobble.Engine.Core;

namespace Wobble.Engine.Physics;

/// <summary>
/// Puts an object under the physics step. The body's pose is written to the transform after
/// every step; moving the transform from code teleports the body before the next step (for a
/// kinematic body a small move is made by velocity instead, so what stands on it is carried).
/// Forces, impulses and velocity changes are gathered and applied at the next step, whatever
/// their mode; setting <see cref="Velocity"/> acts at once. The centre of mass is the object's
/// position. Angular values are radians and radians per second.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>A transform move of a kinematic body longer than this (units) in one step is a teleport, not a carried move.</summary>
    public const float KinematicFollowLimit = 2f;

    [SerializeField] private float mass = 1f;
    [SerializeField] private float drag;
    [SerializeField] private float angularDrag = 0.05f;
    [SerializeField] private bool useGravity = true;
    [SerializeField] private bool isKinematic;
    [SerializeField] private RigidbodyConstraints constraints;
    [SerializeField] private float maxAngularVelocity = 7f;
    // values kept while the body is not in the simulation
    private Vector3 velocity, angularVelocity;

    internal PhysicsWorld? world;
    internal BodyProxy? proxy;
    /// <summary>The body kept, static and empty, while this one is switched off, for when it is switched on again.</summary>
    internal BodyProxy? parked;

    // gathered for the next step
    internal Vector3 pendingDeltaV, pendingImpulse, pendingDeltaW, pendingAngularImpulse;
    internal bool hasPending;
    internal bool hasMoveTarget, hasRotateTarget;
    internal Vector3 moveTarget;
    internal Quaternion rotateTarget = Quaternion.Identity;

    private RigidBody? Body => proxy?.Body;

    /// <summary>Kilograms; inertia follows the shapes, scaled to this mass.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "a body's mass must be a positive number of kilograms");
            if (mass == value) return;
            mass = value;
            if (proxy is not null) world!.UpdateMass(proxy);
        }
    }

    /// <summary>Linear drag per second: speed shrinks by 1 / (1 + drag × step) each step.</summary>
    public float Drag { get => drag; set { drag = Math.Max(0f, value); ApplyDamping(); } }

    /// <summary>Angular drag per second, as <see cref="Drag"/>.</summary>
    public float AngularDrag { get => angularDrag; set { angularDrag = Math.Max(0f, value); ApplyDamping(); } }

    /// <summary>Cap on the spin, radians per second (7 by default, as fast hinges and tumbling stay stable under it).</summary>
    public float MaxAngularVelocity { get => maxAngularVelocity; set => maxAngularVelocity = Math.Max(0f, value); }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            if (useGravity == value) return;
            useGravity = value;
            if (Body is { } b) { b.AffectedByGravity = value; b.SetActivationState(true); }
        }
    }

    /// <summary>A kinematic body is moved only by code (its transform, <see cref="MovePosition"/>, its velocity) and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Body is { } b)
            {
                var v = b.Velocity;
                var w = b.AngularVelocity;
                b.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value) { b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero; }
                else { b.Velocity = v; b.AngularVelocity = w; }
                ClearPending();
                world!.UpdateMass(proxy!);
                b.SetActivationState(true);
                // a body held kinematic long enough to sleep would fall straight back asleep when freed
                if (!value) world.Released(b);
            }
        }
    }

    /// <summary>World axes the body may not move along or turn about; <see cref="RigidbodyConstraints.None"/> frees them all.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            if (constraints == value) return;
            constraints = value;
            if (Body is { } b) { b.AllowedMotion = ToMotionAxes(value); b.SetActivationState(true); }
        }
    }

    /// <summary>Units per second, world space.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? (Vector3)b.Velocity : velocity;
        set
        {
            CheckFinite(value, nameof(Velocity));
            if (Body is { } b)
            {
                b.Velocity = value;
                if (value != Vector3.Zero) b.SetActivationState(true);
            }
            else velocity = value;
        }
    }

    /// <summary>Radians per second about the world axes (the vector is the axis, its length the speed).</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? (Vector3)b.AngularVelocity : angularVelocity;
        set
        {
            CheckFinite(value, nameof(AngularVelocity));
            if (Body is { } b)
            {
                b.AngularVelocity = value;
                if (value != Vector3.Zero) b.SetActivationState(true);
            }
            else angularVelocity = value;
        }
    }

    /// <summary>The body's position (its centre of mass). Setting it teleports the body and its transform.</summary>
    public Vector3 Position
    {
        get => Body is { } b ? (Vector3)b.Position : Transform.Position;
        set
        {
            CheckFinite(value, nameof(Position));
            Transform.Position = value;
            if (proxy is not null) world!.PushTransform(proxy);
        }
    }

    /// <summary>The body's rotation. Setting it teleports the body and its transform.</summary>
    public Quaternion Rotation
    {
        get => Body is { } b ? (Quaternion)b.Orientation : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (proxy is not null) world!.PushTransform(proxy);
        }
    }

    public Vector3 WorldCenterOfMass => Position;

    /// <summary>False while the body rests asleep; it wakes when touched, pushed or moved.</summary>
    /// <summary>How often the simulation found this body invalid (NaN) and put it back; the game treats any as a loss.</summary>
    public int Invalidations { get; internal set; }

    public bool IsSleeping => Body is { } b && !b.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);

    public void Sleep()
    {
        if (Body is { } b) { ClearPending(); b.SetActivationState(false); }
    }

    /// <summary>
    /// Moves to <paramref name="position"/> at the next step: a kinematic body gets there by
    /// velocity (carrying what stands on it); a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        CheckFinite(position, nameof(position));
        moveTarget = position;
        hasMoveTarget = true;
    }

    /// <summary>Turns to <paramref name="rotation"/> at the next step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        rotateTarget = Quaternion.Normalize(rotation);
        hasRotateTarget = true;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force, nameof(force));
        if (isKinematic || force == Vector3.Zero) return;
        float dt = StepSeconds;
        switch (mode)
        {
            case ForceMode.Force: pendingImpulse += force * dt; break;
            case ForceMode.Impulse: pendingImpulse += force; break;
            case ForceMode.Acceleration: pendingDeltaV += force * dt; break;
            default: pendingDeltaV += force; break;
        }
        hasPending = true;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a torque about the world axes (newton-metres, or radians per second for a velocity change).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(torque, nameof(torque));
        if (isKinematic || torque == Vector3.Zero) return;
        float dt = StepSeconds;
        switch (mode)
        {
            case ForceMode.Force: pendingAngularImpulse += torque * dt; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: pendingDeltaW += torque * dt; break;
            default: pendingDeltaW += torque; break;
        }
        hasPending = true;
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>A force at a world point: the force itself, plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Position, force), mode);
    }

    /// <summary>World velocity of a point moving with the body, units per second.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    private float StepSeconds => owner?.Runtime.FixedDeltaTime ?? Runtime.DefaultFixedDeltaTime;

    internal void ClearPending()
    {
        pendingDeltaV = pendingImpulse = pendingDeltaW = pendingAngularImpulse = Vector3.Zero;
        hasPending = false;
    }

    private void ApplyDamping()
    {
        if (Body is { } b) b.Damping = DampingFor(StepSeconds);
    }

    internal (float Linear, float Angular) DampingFor(float dt) =>
        (1f - 1f / (1f + drag * dt), 1f - 1f / (1f + angularDrag * dt));

    /// <summary>Settings to give a freshly made simulation body.</summary>
    internal void Configure(RigidBody b)
    {
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity;
        b.AllowedMotion = ToMotionAxes(constraints);
        b.Damping = DampingFor(StepSeconds);
        if (velocity != Vector3.Zero) b.Velocity = velocity;
        if (angularVelocity != Vector3.Zero) b.AngularVelocity = angularVelocity;
    }

    /// <summary>Keeps the last velocities when the body leaves the simulation.</summary>
    internal void Remember(RigidBody b)
    {
        velocity = b.Velocity;
        angularVelocity = b.AngularVelocity;
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    private static void CheckFinite(Vector3 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"{what} must be finite, got {v}", what);
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        world ??= GameObject.Runtime.GetSystem<PhysicsWorld>();
        if (active) world.AddBody(this);
        else world.RemoveBody(this);
    }

    internal override void OnRemoved()
    {
        if (proxy is not null || parked is not null) world?.RemoveBody(this);
    }
}
