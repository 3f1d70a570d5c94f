using System.Numerics;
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
// Its parts, one concern each: Pairs (which pairs may touch), Bodies, Colliders (and materials),
// Joints, Step (flush, drive, step, write back), Contacts (triggers, collisions, delivery), Queries.
public sealed partial class PhysicsWorld : RuntimeSystem, IBroadPhaseFilter, INarrowPhaseFilter, IDisposable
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
    private readonly List<BodyProxy> moving = new(BodyCapacity);
    private readonly List<BodyProxy> statics = new(StaticCapacity);
    private readonly List<Collider> dirtyColliders = new(StaticCapacity);
    private readonly List<Collider> newlyBuilt = new(StaticCapacity);
    private readonly List<Joint> joints = new();
    private readonly List<Joint> dirtyJoints = new(64);
    private readonly uint[] layerCollides = new uint[Layers.Count];
    private readonly HashSet<ulong> ignoredColliders = new();
    private readonly Dictionary<ulong, int> ignoredBodies = new();
    private int nextProxyId;
    private readonly Dictionary<ulong, Collider> shapeOwners = new(StaticCapacity * 2);
    // sized for a busy level up front, so a new pair during play finds room instead of growing the table
    private readonly Dictionary<ulong, PairState> triggerPairs = new(PairCapacity);
    private readonly Dictionary<ulong, PairState> contactPairs = new(PairCapacity);
    private readonly List<(RigidBodyShape, RigidBodyShape)> triggerCandidates = new(PairCapacity);
    private readonly List<PhysicsEvent> events = new(PairCapacity);
    private readonly List<RigidBodyShape> shapeScratch = new(16);
    private readonly List<IDynamicTreeProxy> queryScratch = new(64);
    private readonly List<Collider> colliderScratch = new(16);
    private readonly List<Arbiter> arbiterScratch = new(64);
    private readonly List<RigidBody> released = new(16);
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
    private bool disposed;

    public PhysicsWorld()
    {
        world = new World
        {
            SubstepCount = SubstepCount,
            SolverIterations = (SolverIterations, RelaxationIterations),
            BroadPhaseFilter = this,
            // the broad phase finds pairs in a hash set seeded afresh by each process, so the
            // regular solver met the contacts in another order each run and a course played out
            // differently every time; this one sorts them, and a run repeats
            SolveMode = SolveMode.Deterministic,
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
        WarmUp();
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

    /// <summary>Every body in the simulation, static colliders' own (a switched-off one's kept, empty) included.</summary>
    internal int SimulationBodyCount => world.RigidBodies.Count;

    public override void Shutdown() => Dispose();

    /// <summary>Frees the Jitter2 world; the runtime does this when it shuts down.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }
}
