using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wobble.Engine.Core;

namespace Wobble.Engine.Physics;

/// <summary>
/// The physics of one runtime: a Jitter2 world stepped once per fixed step (after the fixed
/// update of behaviours), single-threaded so a run repeats exactly.
/// <para>
/// Step order: structural changes (colliders, bodies, joints) are applied; transforms moved by
/// code are pushed into their bodies; gathered forces and joint springs are applied; the world
/// steps; body poses are written to their transforms (parents before children); then trigger
/// enter/stay/exit and collision begin/end callbacks run.
/// </para>
/// <para>
/// Settings: <see cref="SubstepCount"/> substeps of the 0.02 s step and
/// <see cref="SolverIterations"/> solver iterations keep a six-body ragdoll's joints tight and
/// its limits from overshooting; fewer substeps let the chain stretch visibly under the hamster's
/// velocity changes, more cost time without a visible gain.
/// </para>
/// One broad-phase filter decides every pair: layers, ignored pairs, bodies joined without
/// collision, and triggers (which never make contacts; their overlaps are tested here and diffed
/// after each step).
/// </summary>
public sealed class PhysicsWorld : RuntimeSystem, IBroadPhaseFilter, INarrowPhaseFilter
{
    public const int SubstepCount = 4;
    public const int SolverIterations = 6;
    public const int RelaxationIterations = 2;
    /// <summary>Below these speeds (radians per second, units per second) for <see cref="SleepSeconds"/> a body may sleep.</summary>
    public const float SleepAngularSpeed = 0.1f, SleepLinearSpeed = 0.1f;
    public const float SleepSeconds = 1f;

    private const float DefaultFriction = 0.6f;

    private readonly World world;
    private readonly INarrowPhaseFilter? edgeFilter;
    private readonly List<BodyProxy> moving = new();
    private readonly List<BodyProxy> statics = new();
    private readonly List<Collider> dirtyColliders = new();
    private readonly List<Collider> newlyBuilt = new();
    private readonly List<Joint> joints = new();
    private readonly List<Joint> dirtyJoints = new();
    private readonly uint[] layerCollides = new uint[Layers.Count];
    private readonly HashSet<ulong> ignoredColliders = new();
    private readonly Dictionary<ulong, int> ignoredBodies = new();
    private int nextProxyId;
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly Dictionary<ulong, PairState> triggerPairs = new();
    private readonly Dictionary<ulong, PairState> contactPairs = new();
    private readonly List<(RigidBodyShape, RigidBodyShape)> triggerCandidates = new();
    private readonly List<PhysicsEvent> events = new();
    private readonly List<RigidBodyShape> shapeScratch = new();
    private readonly List<IDynamicTreeProxy> queryScratch = new();
    private readonly List<Collider> colliderScratch = new();
    private readonly List<Arbiter> arbiterScratch = new();
    private readonly List<RigidBody> released = new();
    private readonly Action<Arbiter> onBeginCollide;
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    private bool anyDirty;
    private bool orderDirty;
    private int stepStamp;
    private int materialVersion = -1;
    private int queryMask;
    private bool queryTriggers;
    private bool delivering;

    public PhysicsWorld()
    {
        world = new World
        {
            SubstepCount = SubstepCount,
            SolverIterations = (SolverIterations, RelaxationIterations),
            BroadPhaseFilter = this,
        };
        // keep the stock filter that stops snagging on mesh edges, and add ours after it
        edgeFilter = world.NarrowPhaseFilter;
        world.NarrowPhaseFilter = this;
        Array.Fill(layerCollides, uint.MaxValue);
        onBeginCollide = OnBeginCollide;
        rayPre = proxy => proxy is IColliderShape s && Accepts(s.Owner);
        // a ray that starts inside a shape reports it at zero with no normal: not a hit
        rayPost = result => result.Lambda > 0f || result.Normal != JVector.Zero;
        sweepPre = proxy => proxy is IColliderShape s && Accepts(s.Owner);
        // a sphere that starts overlapping a shape reports it at zero: not a hit
        sweepPost = result => result.Lambda > 0f;
    }

    /// <summary>The Jitter2 world, for tools and benchmarks; game code goes through the components.</summary>
    public World JitterWorld => world;

    /// <summary>Units per second squared; (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Whether queries asked with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers. False by default.</summary>
    public bool QueriesHitTriggers { get; set; }

    public int BodyCount => moving.Count;

    // ---- layers and ignored pairs ----

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            layerCollides[layerA] &= ~(1u << layerB);
            layerCollides[layerB] &= ~(1u << layerA);
        }
        else
        {
            layerCollides[layerA] |= 1u << layerB;
            layerCollides[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (layerCollides[layerA] & (1u << layerB)) == 0;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), $"layer {layer} is outside 0..{Layers.Count - 1}");
    }

    /// <summary>Stops (or restarts) collisions and trigger reports between two colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b) return;
        ulong key = PairKey(a.id, b.id);
        if (ignore)
        {
            if (!ignoredColliders.Add(key)) return;
            a.ignoreCount++;
            b.ignoreCount++;
            Flush();
            // contacts made before count no longer
            foreach (var sa in a.shapes)
                foreach (var sb in b.shapes)
                    RemoveArbiter(sa.ShapeId, sb.ShapeId);
        }
        else if (ignoredColliders.Remove(key))
        {
            a.ignoreCount--;
            b.ignoreCount--;
            a.proxy?.Body.SetActivationState(true);
            b.proxy?.Body.SetActivationState(true);
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => ignoredColliders.Contains(PairKey(a.id, b.id));

    private void RemoveArbiter(ulong shapeA, ulong shapeB)
    {
        ulong lo = Math.Min(shapeA, shapeB), hi = Math.Max(shapeA, shapeB);
        if (world.GetArbiter(lo, hi, out var arbiter)) world.Remove(arbiter);
    }

    internal void IgnoreBodies(RigidBody a, RigidBody b, bool ignore)
    {
        if (a.Tag is not BodyProxy pa || b.Tag is not BodyProxy pb) return;
        ulong key = PairKey(pa.Id, pb.Id);
        ref int count = ref CollectionsMarshal.GetValueRefOrAddDefault(ignoredBodies, key, out _);
        count += ignore ? 1 : -1;
        if (count <= 0) ignoredBodies.Remove(key);
        pa.IgnoredPartners += ignore ? 1 : -1;
        pb.IgnoredPartners += ignore ? 1 : -1;
        if (!ignore) return;
        arbiterScratch.Clear();
        foreach (var arbiter in a.Contacts)
            if (arbiter.Body1 == b || arbiter.Body2 == b) arbiterScratch.Add(arbiter);
        foreach (var arbiter in arbiterScratch) world.Remove(arbiter);
        arbiterScratch.Clear();
    }

    private static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    /// <summary>The broad-phase filter: false skips the pair. Triggers are noted here and never collide.</summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // hot: called for every pair of nearby shapes each step, so no interface casts on the common path
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return false;
        if (sa.RigidBody.Tag is not BodyProxy pa || sb.RigidBody.Tag is not BodyProxy pb) return false;
        var ca = pa.Colliders.Count == 1 ? pa.Colliders[0] : OwnerOf(sa);
        var cb = pb.Colliders.Count == 1 ? pb.Colliders[0] : OwnerOf(sb);
        if (ca is null || cb is null) return false;
        if (ca.IsTrigger || cb.IsTrigger)
        {
            if (!pa.IsStatic || !pb.IsStatic) triggerCandidates.Add((sa, sb));
            return false;
        }
        if ((layerCollides[ca.owner!.Layer] & (1u << cb.owner!.Layer)) == 0) return false;
        if ((ca.ignoreCount | cb.ignoreCount) != 0 && ignoredColliders.Contains(PairKey(ca.id, cb.id))) return false;
        if (pa.IgnoredPartners != 0 && pb.IgnoredPartners != 0 && ignoredBodies.ContainsKey(PairKey(pa.Id, pb.Id))) return false;
        return true;
    }

    private static Collider? OwnerOf(RigidBodyShape shape) => (shape as IColliderShape)?.Owner;

    /// <summary>
    /// Runs before a contact is registered. A new pair's bounce is fixed when its first contact
    /// point is made, before the begin callback, so bouncy pairs get their surface here.
    /// </summary>
    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (edgeFilter is not null && !edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        if (!PhysicMaterial.AnyBouncy) return true;
        if (!world.GetArbiter(shapeA.ShapeId, shapeB.ShapeId, out _))
        {
            world.GetOrCreateArbiter(shapeA.ShapeId, shapeB.ShapeId, shapeA.RigidBody, shapeB.RigidBody, out var arbiter);
            SetSurface(ref arbiter.Handle.Data);
        }
        return true;
    }

    // ---- registration ----

    internal void MarkDirty(Collider c)
    {
        c.world = this;
        anyDirty = true;
        if (c.dirty) return;
        c.dirty = true;
        dirtyColliders.Add(c);
    }

    internal void MarkDirty(Joint j)
    {
        j.world = this;
        anyDirty = true;
        if (j.dirty) return;
        j.dirty = true;
        dirtyJoints.Add(j);
    }

    internal void UpdateMass(BodyProxy proxy)
    {
        proxy.MassDirty = true;
        anyDirty = true;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.proxy is not null) return;
        rb.world = this;
        var t = rb.Transform;
        var body = world.CreateRigidBody();
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.DeactivationThreshold = (SleepAngularSpeed, SleepLinearSpeed);
        body.DeactivationTime = TimeSpan.FromSeconds(SleepSeconds);
        rb.Configure(body);
        var proxy = new BodyProxy(body, t, rb) { Id = ++nextProxyId, Version = t.Version, Scale = t.LossyScale };
        body.Tag = proxy;
        body.BeginCollide += onBeginCollide;
        rb.proxy = proxy;
        moving.Add(proxy);
        orderDirty = true;
        proxy.MassDirty = true;
        anyDirty = true;
        // colliders below now belong to this body (or keep a nearer one)
        foreach (var c in rb.GetComponentsInChildren<Collider>(includeInactive: true))
            if (c.activeInHierarchy) MarkDirty(c);
        foreach (var j in joints)
            if (j.Involves(rb)) MarkDirty(j);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var proxy = rb.proxy;
        if (proxy is null) return;
        rb.Remember(proxy.Body);
        foreach (var j in joints)
            if (j.Involves(rb)) { j.Release(); MarkDirty(j); }
        colliderScratch.Clear();
        colliderScratch.AddRange(proxy.Colliders);
        foreach (var c in colliderScratch)
        {
            DetachShapes(c, proxy);
            c.proxy = null;
            MarkDirty(c);
        }
        colliderScratch.Clear();
        proxy.Colliders.Clear();
        world.Remove(proxy.Body);
        moving.Remove(proxy);
        rb.proxy = null;
        rb.ClearPending();
    }

    /// <summary>
    /// A body let go by a joint lands in a freshly split island that the simulation puts to sleep
    /// at its next step even while unsupported; such bodies are woken again right after it.
    /// </summary>
    internal void Released(RigidBody body)
    {
        if (body.MotionType == MotionType.Static || !body.IsValid) return;
        body.SetActivationState(true);
        if (!released.Contains(body)) released.Add(body);
    }

    internal void AddJoint(Joint j)
    {
        if (!joints.Contains(j)) joints.Add(j);
        MarkDirty(j);
    }

    internal void RemoveJoint(Joint j)
    {
        j.Release();
        joints.Remove(j);
        dirtyJoints.Remove(j);
        j.dirty = false;
    }

    /// <summary>Applies pending structural changes now: before each step and each query.</summary>
    public void Flush()
    {
        if (!anyDirty) return;
        anyDirty = false;
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.dirty = false;
            try { Rebuild(c); }
            catch (Exception e) { Runtime.Report(c, e); }
        }
        dirtyColliders.Clear();
        foreach (var p in moving)
        {
            if (!p.MassDirty) continue;
            p.MassDirty = false;
            ApplyMass(p);
        }
        for (int i = dirtyJoints.Count - 1; i >= 0; i--)
        {
            var j = dirtyJoints[i];
            j.Release();
            bool done;
            try { done = !j.WantsSimulation || j.TryBuild(this); }
            catch (Exception e) { Runtime.Report(j, e); done = true; }
            if (done) { j.dirty = false; dirtyJoints.RemoveAt(i); }
        }
        // a joint waiting for its other body stays listed, and is tried again at the next flush
        if (dirtyJoints.Count > 0) anyDirty = true;
    }

    private void Rebuild(Collider c)
    {
        bool want = c.WantsSimulation;
        var rb = want ? c.FindBody() : null;
        if (c.proxy is { } old)
        {
            DetachShapes(c, old);
            old.Colliders.Remove(c);
            if (old.IsStatic)
            {
                world.Remove(old.Body);
                statics.Remove(old);
            }
            else old.MassDirty = true;
            c.proxy = null;
        }
        if (!want)
        {
            EndPairsOf(c);
            return;
        }
        BodyProxy target;
        var ct = c.Transform;
        Vector3 relPos;
        Quaternion relRot;
        if (rb?.proxy is { } bodyProxy)
        {
            target = bodyProxy;
            var bt = bodyProxy.Transform;
            var inv = Quaternion.Inverse(bt.Rotation);
            relRot = Quaternion.Normalize(inv * ct.Rotation);
            relPos = Vector3.Transform(ct.Position - bt.Position, inv);
            target.MassDirty = true;
            anyDirty = true;
        }
        else
        {
            var body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = ct.Position;
            body.Orientation = ct.Rotation;
            target = new BodyProxy(body, ct, null) { Id = ++nextProxyId, Version = ct.Version, Scale = ct.LossyScale };
            body.Tag = target;
            body.BeginCollide += onBeginCollide;
            statics.Add(target);
            relPos = Vector3.Zero;
            relRot = Quaternion.Identity;
        }
        c.builtScale = ct.LossyScale;
        shapeScratch.Clear();
        c.CreateShapes(shapeScratch, relPos, relRot, c.builtScale);
        foreach (var s in shapeScratch)
        {
            target.Body.AddShape(s, MassInertiaUpdateMode.Preserve);
            shapeOwners[s.ShapeId] = c;
            c.shapes.Add(s);
        }
        shapeScratch.Clear();
        target.Colliders.Add(c);
        c.proxy = target;
        newlyBuilt.Add(c);
        if (target.IsStatic && c.shapes.Count == 0)
        {
            // nothing to collide with (an empty mesh): keep no body for it
            target.Colliders.Remove(c);
            world.Remove(target.Body);
            statics.Remove(target);
            c.proxy = null;
        }
    }

    private void DetachShapes(Collider c, BodyProxy proxy)
    {
        foreach (var s in c.shapes)
        {
            shapeOwners.Remove(s.ShapeId);
            if (s.RigidBody == proxy.Body) proxy.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.shapes.Clear();
    }

    private static void ApplyMass(BodyProxy p)
    {
        var rb = p.Rigidbody!;
        var inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (var c in p.Colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c.shapes)
            {
                if (s is TriangleShape) continue;
                s.CalculateMassInertia(out var shapeInertia, out _, out float shapeVolume);
                inertia += shapeInertia;
                volume += shapeVolume;
            }
        }
        float mass = rb.Mass;
        // a body without solid shapes turns like a unit cube of its mass
        if (volume <= 1e-9f) inertia = JSymmetricMatrix.Identity * (mass / 6f);
        else inertia *= mass / volume;
        try { p.Body.SetMassInertia(inertia, mass, false); }
        catch (InvalidOperationException) { p.Body.SetMassInertia(JSymmetricMatrix.Identity * (mass / 6f), mass, false); }
    }

    /// <summary>Teleports the body to its transform at once.</summary>
    internal void PushTransform(BodyProxy p)
    {
        var t = p.Transform;
        p.Body.Position = t.Position;
        p.Body.Orientation = t.Rotation;
        p.Version = t.Version;
        if (p.Driven)
        {
            p.Body.Velocity = JVector.Zero;
            p.Body.AngularVelocity = JVector.Zero;
            p.Driven = false;
        }
    }

    // ---- the step ----

    public override void FixedStep(float seconds)
    {
        stepStamp++;
        Flush();
        PreStep(seconds);
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.IsBuilt) j.BeforeStep(seconds);
        }
        world.Step(seconds, multiThread: false);
        PostStep();
        ProcessTriggers();
        ProcessContacts();
        Deliver();
    }

    private void PreStep(float dt)
    {
        if (orderDirty) SortMoving();
        bool rebuilt = false;
        foreach (var p in statics)
        {
            var t = p.Transform;
            int v = t.Version;
            if (v == p.Version) continue;
            p.Version = v;
            var scale = t.LossyScale;
            if (scale != p.Scale)
            {
                p.Scale = scale;
                foreach (var c in p.Colliders) MarkDirty(c);
                rebuilt = true;
                continue;
            }
            p.Body.Position = t.Position;
            p.Body.Orientation = t.Rotation;
        }
        foreach (var p in moving)
        {
            var rb = p.Rigidbody!;
            var b = p.Body;
            var t = p.Transform;
            int v = t.Version;
            bool moved = v != p.Version;
            if (moved)
            {
                p.Version = v;
                var scale = t.LossyScale;
                if (scale != p.Scale)
                {
                    p.Scale = scale;
                    foreach (var c in p.Colliders) MarkDirty(c);
                    rebuilt = true;
                }
            }
            if (rb.IsKinematic) DriveKinematic(p, rb, moved, dt);
            else
            {
                if (moved)
                {
                    b.Position = t.Position;
                    b.Orientation = t.Rotation;
                }
                if (rb.hasMoveTarget) { b.Position = rb.moveTarget; rb.hasMoveTarget = false; }
                if (rb.hasRotateTarget) { b.Orientation = rb.rotateTarget; rb.hasRotateTarget = false; }
                if (rb.hasPending) ApplyPending(rb, b);
            }
            p.VelocityBeforeStep = b.Velocity;
            p.AngularVelocityBeforeStep = b.AngularVelocity;
        }
        if (rebuilt) Flush();
        if (materialVersion != PhysicMaterial.GlobalVersion)
        {
            materialVersion = PhysicMaterial.GlobalVersion;
            RefreshMaterials();
        }
    }

    private void DriveKinematic(BodyProxy p, Rigidbody rb, bool moved, float dt)
    {
        var b = p.Body;
        Vector3 position = b.Position;
        Quaternion rotation = b.Orientation;
        Vector3 targetPosition = position;
        Quaternion targetRotation = rotation;
        bool drive = false;
        if (moved)
        {
            var t = p.Transform;
            var tp = t.Position;
            var tr = t.Rotation;
            if (Vector3.Distance(tp, position) > Rigidbody.KinematicFollowLimit || AngleBetween(tr, rotation) > MathF.PI / 2f)
            {
                b.Position = tp;
                b.Orientation = tr;
                position = targetPosition = tp;
                rotation = targetRotation = tr;
            }
            else
            {
                targetPosition = tp;
                targetRotation = tr;
                drive = true;
            }
        }
        if (rb.hasMoveTarget) { targetPosition = rb.moveTarget; rb.hasMoveTarget = false; drive = true; }
        if (rb.hasRotateTarget) { targetRotation = rb.rotateTarget; rb.hasRotateTarget = false; drive = true; }
        rb.ClearPending();
        if (drive)
        {
            b.Velocity = (targetPosition - position) / dt;
            b.AngularVelocity = AngularVelocityBetween(rotation, targetRotation, dt);
            b.SetActivationState(true);
            p.Driven = true;
        }
        else if (p.Driven)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            p.Driven = false;
        }
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return 2f * MathF.Acos(d);
    }

    /// <summary>The angular velocity (radians per second) that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/> seconds.</summary>
    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * (angle / dt);
    }

    private static void ApplyPending(Rigidbody rb, RigidBody b)
    {
        var dv = rb.pendingDeltaV + rb.pendingImpulse / rb.Mass;
        var dw = rb.pendingDeltaW;
        if (rb.pendingAngularImpulse != Vector3.Zero)
        {
            JVector impulse = rb.pendingAngularImpulse;
            dw += (Vector3)JVector.Transform(impulse, b.Data.InverseInertiaWorld);
        }
        rb.ClearPending();
        if (dv != Vector3.Zero) b.Velocity = (Vector3)b.Velocity + dv;
        if (dw != Vector3.Zero) b.AngularVelocity = (Vector3)b.AngularVelocity + dw;
        b.SetActivationState(true);
    }

    private void SortMoving()
    {
        orderDirty = false;
        foreach (var p in moving)
        {
            int depth = 0;
            bool underBody = false;
            for (var t = p.Transform.Parent; t is not null; t = t.Parent)
            {
                depth++;
                if (t.GameObject.GetComponent<Rigidbody>() is { proxy: not null }) underBody = true;
            }
            p.Depth = depth;
            p.UnderBody = underBody;
        }
        // stable: equal depths keep their order, so runs repeat
        var sorted = moving.OrderBy(p => p.Depth).ToList();
        moving.Clear();
        moving.AddRange(sorted);
    }

    private void PostStep()
    {
        for (int i = 0; i < released.Count; i++)
            if (released[i].IsValid && !released[i].IsActive) released[i].SetActivationState(true);
        released.Clear();
        foreach (var p in moving)
        {
            var b = p.Body;
            ref var data = ref b.Data;
            if (!data.IsActive && !p.UnderBody) continue;
            var rb = p.Rigidbody!;
            if (!IsFinite(data.Position) || !IsFinite(data.Orientation) || !IsFinite(data.Velocity) || !IsFinite(data.AngularVelocity))
            {
                Log.ErrorOnce($"physics body of '{p.Transform.GameObject.Path}' became invalid (NaN); put back at its transform and stopped");
                rb.Invalidations++;
                b.Position = p.Transform.Position;
                b.Orientation = p.Transform.Rotation;
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                p.Version = p.Transform.Version;
                continue;
            }
            if (!rb.IsKinematic)
            {
                float max = rb.MaxAngularVelocity;
                float w2 = data.AngularVelocity.LengthSquared();
                if (w2 > max * max) data.AngularVelocity *= max / MathF.Sqrt(w2);
            }
            p.Transform.SetPositionAndRotation(data.Position, data.Orientation);
            p.Version = p.Transform.Version;
        }
    }

    private static bool IsFinite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool IsFinite(in JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    // ---- materials ----

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        SetSurface(ref data);
    }

    private void SetSurface(ref ContactData data)
    {
        if (!shapeOwners.TryGetValue(data.Key.Key1, out var a) || !shapeOwners.TryGetValue(data.Key.Key2, out var b)) return;
        var ma = a.Material;
        var mb = b.Material;
        data.Friction = PhysicMaterial.Combine(
            ma?.DynamicFriction ?? DefaultFriction, ma?.FrictionCombine ?? PhysicMaterialCombine.Average,
            mb?.DynamicFriction ?? DefaultFriction, mb?.FrictionCombine ?? PhysicMaterialCombine.Average);
        data.Restitution = PhysicMaterial.Combine(
            ma?.Bounciness ?? 0f, ma?.BounceCombine ?? PhysicMaterialCombine.Average,
            mb?.Bounciness ?? 0f, mb?.BounceCombine ?? PhysicMaterialCombine.Average);
    }

    private void RefreshMaterials()
    {
        var contacts = world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++) SetSurface(ref contacts[i]);
    }

    // ---- triggers ----

    private void ProcessTriggers()
    {
        // colliders built since the last step may already overlap something that sleeps
        for (int i = 0; i < newlyBuilt.Count; i++)
        {
            var c = newlyBuilt[i];
            foreach (var s in c.shapes)
            {
                queryScratch.Clear();
                world.DynamicTree.Query(queryScratch, s.WorldBoundingBox);
                foreach (var proxy in queryScratch)
                {
                    if (proxy is not IColliderShape other || other.Owner == c) continue;
                    if (c.IsTrigger || other.Owner.IsTrigger) triggerCandidates.Add((s, (RigidBodyShape)proxy));
                }
            }
        }
        newlyBuilt.Clear();
        queryScratch.Clear();

        for (int i = 0; i < triggerCandidates.Count; i++)
        {
            var (sa, sb) = triggerCandidates[i];
            var ca = ((IColliderShape)sa).Owner;
            var cb = ((IColliderShape)sb).Owner;
            if (!TriggerEligible(ca, cb)) continue;
            ulong key = PairKey(ca.id, cb.id);
            ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(triggerPairs, key);
            bool exists = !System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair);
            if (exists && pair.Stamp == stepStamp) continue;
            if (!ShapesOverlap(sa, sb)) continue;
            if (!exists)
            {
                pair = ref CollectionsMarshal.GetValueRefOrAddDefault(triggerPairs, key, out _);
                pair = new PairState { A = ca, B = cb, BodyA = ca.AttachedRigidbody, BodyB = cb.AttachedRigidbody, IsNew = true };
            }
            pair.Stamp = stepStamp;
        }
        triggerCandidates.Clear();

        foreach (var kv in triggerPairs)
        {
            ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(triggerPairs, kv.Key);
            if (pair.Stamp != stepStamp)
            {
                if (TriggerEligible(pair.A, pair.B) && CollidersOverlap(pair.A, pair.B)) pair.Stamp = stepStamp;
                else
                {
                    events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, pair.A, pair.B, pair.BodyA, pair.BodyB));
                    triggerPairs.Remove(kv.Key);
                    continue;
                }
            }
            events.Add(new PhysicsEvent(pair.IsNew ? PhysicsEventKind.TriggerEnter : PhysicsEventKind.TriggerStay, pair.A, pair.B, pair.BodyA, pair.BodyB));
            pair.IsNew = false;
        }
    }

    private bool TriggerEligible(Collider a, Collider b)
    {
        if (!a.IsSimulated || !b.IsSimulated || a.dirty || b.dirty) return false;
        if (!a.IsTrigger && !b.IsTrigger) return false;
        // as with collisions, one side must have a body (kinematic counts)
        if (a.proxy!.IsStatic && b.proxy!.IsStatic) return false;
        if ((layerCollides[a.owner!.Layer] & (1u << b.owner!.Layer)) == 0) return false;
        if ((a.ignoreCount | b.ignoreCount) != 0 && ignoredColliders.Contains(PairKey(a.id, b.id))) return false;
        return true;
    }

    private static bool ShapesOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        if (JBoundingBox.Disjoint(a.WorldBoundingBox, b.WorldBoundingBox)) return false;
        ref var da = ref a.RigidBody.Data;
        ref var db = ref b.RigidBody.Data;
        return NarrowPhase.Overlap(a, b, da.Orientation, db.Orientation, da.Position, db.Position);
    }

    private static bool CollidersOverlap(Collider a, Collider b)
    {
        foreach (var sa in a.shapes)
            foreach (var sb in b.shapes)
                if (ShapesOverlap(sa, sb)) return true;
        return false;
    }

    /// <summary>A collider leaving the simulation ends its overlaps and contacts; the exits go out with the next step's callbacks.</summary>
    private void EndPairsOf(Collider c)
    {
        foreach (var kv in triggerPairs)
        {
            var p = kv.Value;
            if (p.A != c && p.B != c) continue;
            events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, p.A, p.B, p.BodyA, p.BodyB));
            triggerPairs.Remove(kv.Key);
        }
        foreach (var kv in contactPairs)
        {
            var p = kv.Value;
            if (p.A != c && p.B != c) continue;
            events.Add(ExitEvent(p));
            contactPairs.Remove(kv.Key);
        }
    }

    // ---- collisions ----

    private void ProcessContacts()
    {
        foreach (var p in moving) ScanContacts(p);
        foreach (var p in statics) ScanContacts(p);
        foreach (var kv in contactPairs)
        {
            if (kv.Value.Stamp == stepStamp) continue;
            events.Add(ExitEvent(kv.Value));
            contactPairs.Remove(kv.Key);
        }
    }

    private static PhysicsEvent ExitEvent(in PairState p) =>
        new(PhysicsEventKind.CollisionExit, p.A, p.B, p.BodyA, p.BodyB,
            new Collision(p.A, p.B, Array.Empty<ContactPoint>(), Vector3.Zero),
            new Collision(p.B, p.A, Array.Empty<ContactPoint>(), Vector3.Zero));

    private void ScanContacts(BodyProxy p)
    {
        if (!HasCollisionListeners(p)) return;
        foreach (var arbiter in p.Body.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            if ((data.UsageMask & 0xF) == 0) continue;
            if (!shapeOwners.TryGetValue(data.Key.Key1, out var a) || !shapeOwners.TryGetValue(data.Key.Key2, out var b)) continue;
            ulong key = PairKey(a.id, b.id);
            ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(contactPairs, key, out bool exists);
            if (exists)
            {
                pair.Stamp = stepStamp;
                continue;
            }
            pair = new PairState { A = a, B = b, BodyA = a.AttachedRigidbody, BodyB = b.AttachedRigidbody, Stamp = stepStamp };
            var (forA, forB) = MakeCollisions(a, b, arbiter, ref data);
            events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, a, b, pair.BodyA, pair.BodyB, forA, forB));
        }
    }

    private static (Collision, Collision) MakeCollisions(Collider a, Collider b, Arbiter arbiter, ref ContactData data)
    {
        int count = System.Numerics.BitOperations.PopCount(data.UsageMask & 0xF);
        var pointsA = new ContactPoint[count];
        var pointsB = new ContactPoint[count];
        ref var b1 = ref arbiter.Body1.Data;
        ref var b2 = ref arbiter.Body2.Data;
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0) continue;
            ref var c = ref ContactAt(ref data, i);
            Vector3 p1 = b1.Position + c.RelativePosition1;
            Vector3 p2 = b2.Position + c.RelativePosition2;
            Vector3 normal = c.Normal; // from body 1 towards body 2
            float separation = -Vector3.Dot(p1 - p2, normal);
            var point = (p1 + p2) * 0.5f;
            pointsA[n] = new ContactPoint(point, -normal, separation, a, b);
            pointsB[n] = new ContactPoint(point, normal, separation, b, a);
            n++;
        }
        var at = count > 0 ? pointsA[0].Point : (Vector3)b1.Position;
        var va = PointVelocity(arbiter.Body1, at);
        var vb = PointVelocity(arbiter.Body2, at);
        return (new Collision(a, b, pointsA, vb - va), new Collision(b, a, pointsB, va - vb));
    }

    private static ref ContactData.Contact ContactAt(ref ContactData data, int i)
    {
        if (i == 0) return ref data.Contact0;
        if (i == 1) return ref data.Contact1;
        if (i == 2) return ref data.Contact2;
        return ref data.Contact3;
    }

    /// <summary>Velocity of a body's point before the step that made the contact (after it, the impact is already resolved).</summary>
    private static Vector3 PointVelocity(RigidBody body, Vector3 point)
    {
        if (body.Tag is not BodyProxy { IsStatic: false } p) return Vector3.Zero;
        return p.VelocityBeforeStep + Vector3.Cross(p.AngularVelocityBeforeStep, point - (Vector3)body.Position);
    }

    private static bool HasCollisionListeners(BodyProxy p)
    {
        if (Listens(p.Transform.GameObject, collisions: true)) return true;
        foreach (var c in p.Colliders)
            if (c.owner != p.Transform.owner && Listens(c.owner!, collisions: true)) return true;
        return false;
    }

    private static bool Listens(GameObject go, bool collisions)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.destroyed && (collisions ? b.hooks.Collisions : b.hooks.Triggers)) return true;
        return false;
    }

    // ---- delivery ----

    private void Deliver()
    {
        if (delivering) return;
        delivering = true;
        try
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                switch (e.Kind)
                {
                    case PhysicsEventKind.CollisionEnter:
                    case PhysicsEventKind.CollisionExit:
                        SendToSide(e.Kind, e.A, e.BodyA, null, e.ForA);
                        SendToSide(e.Kind, e.B, e.BodyB, null, e.ForB);
                        break;
                    default:
                        SendToSide(e.Kind, e.A, e.BodyA, e.B, null);
                        SendToSide(e.Kind, e.B, e.BodyB, e.A, null);
                        break;
                }
            }
        }
        finally
        {
            events.Clear();
            delivering = false;
        }
    }

    private static void SendToSide(PhysicsEventKind kind, Collider self, Rigidbody? body, Collider? other, Collision? collision)
    {
        if (self.owner is not { } go) return;
        Send(kind, go, other, collision);
        if (body?.owner is { } bodyObject && bodyObject != go) Send(kind, bodyObject, other, collision);
    }

    /// <summary>Calls the behaviours of an active object, enabled or not, as level elements check their own enabled flag.</summary>
    private static void Send(PhysicsEventKind kind, GameObject go, Collider? other, Collision? collision)
    {
        if (!go.activeInHierarchy || go.destroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed || !b.awoken) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.TriggerEnter: if (b.hooks.Triggers) b.OnTriggerEnter(other!); break;
                    case PhysicsEventKind.TriggerStay: if (b.hooks.Triggers) b.OnTriggerStay(other!); break;
                    case PhysicsEventKind.TriggerExit: if (b.hooks.Triggers) b.OnTriggerExit(other!); break;
                    case PhysicsEventKind.CollisionEnter: if (b.hooks.Collisions) b.OnCollisionEnter(collision!); break;
                    case PhysicsEventKind.CollisionExit: if (b.hooks.Collisions) b.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception e) { Runtime.Report(b, e); }
            if (!go.activeInHierarchy) return;
        }
    }

    // ---- queries ----

    private bool Accepts(Collider c) =>
        c.shapes.Count > 0 && (queryMask & (1 << c.owner!.Layer)) != 0 && (queryTriggers || !c.IsTrigger);

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        Flush();
        queryMask = layerMask;
        queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => QueriesHitTriggers,
        };
    }

    /// <summary>The nearest hit along a ray within <paramref name="maxDistance"/> units; colliders containing the origin are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f) || !IsFinite(origin)) return false;
        var dir = direction / length;
        BeginQuery(layerMask, triggers);
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(origin, dir, rayPre, rayPost, out var proxy, out var normal, out float lambda)
            : world.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape s) return false;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = normal, Distance = lambda, Collider = s.Owner };
        return true;
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> along a direction and reports the first collider it
    /// touches within <paramref name="maxDistance"/> units. Colliders already overlapping the sphere where
    /// it starts are not hits.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f) || !(radius >= 0f) || !IsFinite(origin)) return false;
        var dir = direction / length;
        BeginQuery(layerMask, triggers);
        float r = MathF.Max(radius, 1e-4f);
        JVector o = origin, d = dir;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.SweepCastSphere(r, o, d, sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda)
            : world.DynamicTree.SweepCastSphere(r, o, d, maxDistance, sweepPre, sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        if (!found || proxy is not IColliderShape s) return false;
        // the sweep's normal points from the sphere into the shape; a hit's points back out
        hit = new RaycastHit { Point = pointB, Normal = -(Vector3)normal, Distance = lambda, Collider = s.Owner };
        return true;
    }

    /// <summary>Every collider touching a sphere, each once, in no particular order.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        colliderScratch.Clear();
        CollectOverlapSphere(center, radius, layerMask, triggers, colliderScratch, int.MaxValue);
        var result = colliderScratch.ToArray();
        colliderScratch.Clear();
        return result;
    }

    /// <summary>Like <see cref="OverlapSphere"/> into <paramref name="results"/>; returns how many were written (at most its length).</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        colliderScratch.Clear();
        CollectOverlapSphere(center, radius, layerMask, triggers, colliderScratch, results.Length);
        colliderScratch.CopyTo(results);
        int n = colliderScratch.Count;
        colliderScratch.Clear();
        return n;
    }

    /// <summary>True when any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        colliderScratch.Clear();
        CollectOverlapSphere(center, radius, layerMask, triggers, colliderScratch, 1);
        bool any = colliderScratch.Count > 0;
        colliderScratch.Clear();
        return any;
    }

    private void CollectOverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers, List<Collider> into, int limit)
    {
        if (!(radius >= 0f) || !IsFinite(center) || limit <= 0) return;
        BeginQuery(layerMask, triggers);
        float r = MathF.Max(radius, 1e-4f);
        var box = new JBoundingBox(center - new Vector3(r), center + new Vector3(r));
        queryScratch.Clear();
        world.DynamicTree.Query(queryScratch, box);
        var sphere = SupportPrimitives.CreateSphere(r);
        JVector c = center;
        foreach (var proxy in queryScratch)
        {
            if (proxy is not IColliderShape s || !Accepts(s.Owner) || into.Contains(s.Owner)) continue;
            var shape = (RigidBodyShape)proxy;
            ref var data = ref shape.RigidBody.Data;
            if (!NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, data.Orientation, c, data.Position)) continue;
            into.Add(s.Owner);
            if (into.Count >= limit) break;
        }
        queryScratch.Clear();
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public override void Shutdown()
    {
        world.Dispose();
    }
}
