/*
 * Compares the cost of a physics step through the engine with that of Jitter2 used directly, on
 * scenes meant to match. BuildBridge and BuildRaw both take their layout from CourseBoxes,
 * SpherePositions and the shared constants, so a change to a body, joint or material in one
 * builder needs its counterpart in the other, or the ratio compares different work. Run builds a
 * new pair of worlds each round, steps them in alternation and pools the samples of all rounds
 * before taking medians.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Services;

namespace Wobble.Desktop.Bench;

/// <summary>
/// `wobble bench physics`: one scene (a static course of 50 boxes, a six-body jointed chain and
/// 200 spheres dropped into a heap) stepped through the engine's physics and, in the same run,
/// the same bodies in Jitter2 alone. Prints the median step of each and their ratio.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    private const int Statics = 50;
    private const int Spheres = 200;
    private const int ChainLinks = 6;
    private const int WarmupSteps = 50;
    private const int MeasuredSteps = 400;
    private const int Rounds = 3;
    private const float Dt = Runtime.DefaultFixedDeltaTime;

    public string Name => "physics";
    public string Description => "median physics step of the bench scene through the bridge and in raw Jitter2; target ratio ≤ 1.2 and ≤ 1 ms";

    public int Run(CommandLine line)
    {
        // Holds every measured step: 400 in each of 3 rounds, 1,200 in all.
        var bridge = new FrameStats(MeasuredSteps * Rounds);
        var raw = new FrameStats(MeasuredSteps * Rounds);
        for (int round = 0; round < Rounds; round++)
        {
            // the two worlds step in turn, so a busy machine slows both alike
            using var rt = BuildBridge();
            using var world = BuildRaw();
            for (int i = 0; i < WarmupSteps + MeasuredSteps; i++)
            {
                // Even steps run the bridge first and odd steps the raw world, so that neither
                // side always gains or loses by following the other.
                bool first = (i & 1) == 0;
                if (first) StepBridge(rt, bridge, i);
                StepRaw(world, raw, i);
                if (!first) StepBridge(rt, bridge, i);
            }
        }
        // A ratio of two medians over all rounds, not a median of ratios step by step.
        double ratio = bridge.Median / raw.Median;
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"physics: {Statics} static boxes, {ChainLinks}-body chain, {Spheres} spheres, {MeasuredSteps} steps x{Rounds}, {PhysicsWorld.SubstepCount} substeps; {FrameStats.Machine}; median_ms={bridge.Median:F3} raw_ms={raw.Median:F3} ratio={ratio:F2}"));
        return 0;
    }

    /// <summary>Where each thing goes: the same numbers for both runs.</summary>
    private static (Vector3 Position, Vector3 Size)[] CourseBoxes()
    {
        var boxes = new (Vector3, Vector3)[Statics];
        // The floor: one unit thick and centred at -0.5, so its top is at y = 0.
        boxes[0] = (new Vector3(0, -0.5f, 0), new Vector3(60, 1, 20));
        for (int i = 1; i < Statics; i++)
        {
            // The other 49 boxes run along x from -28 to 27.2.
            float x = -28f + (i - 1) * 1.15f;
            // The centre's height is always half the box's height, so each box stands on the
            // floor: i = 1 gives a centre at 0.45 and a height of 0.9. The z term spreads the
            // boxes over three lanes at -4, 0 and 4.
            boxes[i] = (new Vector3(x, 0.25f + (i % 4) * 0.2f, (i % 3 - 1) * 4f), new Vector3(0.8f, 0.5f + (i % 4) * 0.4f, 1.5f));
        }
        return boxes;
    }

    private static Vector3[] SpherePositions()
    {
        // Seeded anew on each call, so both builders get the same positions.
        var rng = Rng.Seeded(1234);
        var p = new Vector3[Spheres];
        // The balls start in a column 4 by 4 wide, each 0.35 above the last, from y = 3 up to
        // 72.65, so they land one after another and the heap grows during the run.
        for (int i = 0; i < Spheres; i++)
            p[i] = new Vector3(rng.NextSingle() * 4f - 2f, 3f + i * 0.35f, rng.NextSingle() * 4f - 2f);
        return p;
    }

    private const float SphereRadius = 0.25f;
    /// <summary>Raw Jitter2 has no spin cap; lifting the bridge's keeps both worlds moving alike (radians per second).</summary>
    private const float NoSpinCap = 1000f;
    /// <summary>The bridge's default surface (friction 0.6, no bounce).</summary>
    private const float SurfaceFriction = 0.6f;
    private static Vector3 ChainStart => new(10f, 3f, 0f);
    /// <summary>
    /// The link length is the capsule's full height, round ends included, and also the distance
    /// between neighbouring centres.
    /// </summary>
    private const float LinkLength = 0.5f, LinkRadius = 0.15f;

    private static Runtime BuildBridge()
    {
        var rt = new Runtime();
        rt.BeginBatch();
        foreach (var (position, size) in CourseBoxes())
        {
            var go = new GameObject("Course");
            go.Transform.Position = position;
            go.AddComponent<BoxCollider>().Size = size;
        }
        Rigidbody? previous = null;
        for (int i = 0; i < ChainLinks; i++)
        {
            var go = new GameObject("Link" + i);
            go.Transform.Position = ChainStart + new Vector3(i * LinkLength, 0, 0);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Direction = 0;
            capsule.Radius = LinkRadius;
            capsule.Height = LinkLength;
            var rb = go.AddComponent<Rigidbody>();
            rb.MaxAngularVelocity = NoSpinCap;
            if (previous is not null)
            {
                var joint = go.AddComponent<CharacterJoint>();
                joint.ConnectedBody = previous;
                // The link's own end towards the previous one: 0.25 back from its centre, halfway
                // between two centres 0.5 apart.
                joint.Anchor = new Vector3(-LinkLength / 2f, 0, 0);
                joint.UseSwingLimit = true;
                joint.SwingLimit = 40f;
            }
            previous = rb;
        }
        foreach (var p in SpherePositions())
        {
            var go = new GameObject("Ball");
            go.Transform.Position = p;
            go.AddComponent<SphereCollider>().Radius = SphereRadius;
            go.AddComponent<Rigidbody>().MaxAngularVelocity = NoSpinCap;
        }
        rt.EndBatch();
        // Done here, before the runtime is handed back, so that this work stays out of the timed
        // steps.
        rt.GetSystem<PhysicsWorld>().Flush();
        return rt;
    }

    private static void StepBridge(Runtime rt, FrameStats stats, int step)
    {
        // Two worlds take turns in one process, so this runtime is made current before each step;
        // the clock starts afterwards.
        rt.MakeCurrent();
        long t0 = WallTimer.Now;
        rt.Step(Dt);
        long t1 = WallTimer.Now;
        // The first 50 steps of each round run but are not recorded.
        if (step >= WarmupSteps) stats.AddTicks(t1 - t0);
    }

    /// <summary>Rejects pairs of bodies joined by the chain, as the bridge does for jointed bodies.</summary>
    private sealed class JointedPairs : IBroadPhaseFilter
    {
        /// <summary>
        /// Each pair is stored with the smaller body id first. BuildRaw and Filter must order the
        /// ids alike, or a lookup would miss.
        /// </summary>
        public readonly HashSet<(ulong, ulong)> Pairs = new();

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // Returning false drops the pair; that also goes for proxies that are not shapes of a
            // rigid body.
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
            ulong ia = a.RigidBody.RigidBodyId, ib = b.RigidBody.RigidBodyId;
            return !Pairs.Contains(ia < ib ? (ia, ib) : (ib, ia));
        }
    }

    private static World BuildRaw()
    {
        var filter = new JointedPairs();
        // The substeps and solver iterations come from the engine's own constants, so both worlds
        // follow if those change.
        var world = new World
        {
            SubstepCount = PhysicsWorld.SubstepCount,
            SolverIterations = (PhysicsWorld.SolverIterations, PhysicsWorld.RelaxationIterations),
            BroadPhaseFilter = filter,
        };
        foreach (var (position, size) in CourseBoxes())
        {
            var body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Friction = SurfaceFriction;
            body.Position = position;
            body.AddShape(new BoxShape(size));
        }
        RigidBody? previous = null;
        for (int i = 0; i < ChainLinks; i++)
        {
            var body = Dynamic(world);
            body.Position = ChainStart + new Vector3(i * LinkLength, 0, 0);
            // Jitter2's capsule stands along y and takes the length of its straight part only: 0.5
            // less two radii of 0.15 leaves 0.2. The quarter turn about z lays it along x, the
            // direction of the chain.
            body.AddShape(new TransformedShape(new CapsuleShape(LinkRadius, LinkLength - 2 * LinkRadius),
                JVector.Zero, JMatrix.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f))), MassInertiaUpdateMode.Preserve);
            // The shape was added without updating the mass, so this call sets it to 1; it comes
            // after AddShape because the inertia is worked out from the shapes.
            body.SetMassInertia(1f);
            if (previous is not null)
            {
                // In world space, unlike the bridge's local anchor, but the same point: link 1 has
                // its centre at x = 10.5 and its joint at 10.25.
                var anchor = body.Position - new JVector(LinkLength / 2f, 0, 0);
                // The socket holds the two ends together and the cone limits the swing to 40
                // degrees; together they stand for the bridge's CharacterJoint.
                var socket = world.CreateConstraint<BallSocket>(previous, body);
                socket.Initialize(anchor);
                var cone = world.CreateConstraint<ConeLimit>(previous, body);
                cone.Initialize(JVector.UnitX, AngularLimit.FromDegree(0f, 40f));
                // A constraint alone does not stop the two capsules colliding where they meet; the
                // filter needs the pair too.
                ulong ia = previous.RigidBodyId, ib = body.RigidBodyId;
                filter.Pairs.Add(ia < ib ? (ia, ib) : (ib, ia));
            }
            previous = body;
        }
        foreach (var p in SpherePositions())
        {
            var body = Dynamic(world);
            body.Position = p;
            body.AddShape(new SphereShape(SphereRadius), MassInertiaUpdateMode.Preserve);
            body.SetMassInertia(1f);
        }

        return world;
    }

    private static void StepRaw(World world, FrameStats stats, int step)
    {
        long t0 = WallTimer.Now;
        // Runs on the calling thread only, without Jitter2's worker threads.
        world.Step(Dt, multiThread: false);
        long t1 = WallTimer.Now;
        if (step >= WarmupSteps) stats.AddTicks(t1 - t0);
    }

    private static RigidBody Dynamic(World world)
    {
        var body = world.CreateRigidBody();
        body.Friction = SurfaceFriction;
        // The sleep limits are the engine's own, so that bodies at rest drop out of the simulation
        // under the same conditions in both worlds; otherwise one side would have more awake
        // bodies to step.
        body.DeactivationThreshold = (PhysicsWorld.SleepAngularSpeed, PhysicsWorld.SleepLinearSpeed);
        body.DeactivationTime = TimeSpan.FromSeconds(PhysicsWorld.SleepSeconds);
        // the bridge's defaults: no linear drag, angular drag 0.05 per second
        body.Damping = (0f, 1f - 1f / (1f + 0.05f * Dt));
        return body;
    }
}
