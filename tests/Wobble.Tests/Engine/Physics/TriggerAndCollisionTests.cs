/*
 * Advances a physics world in fixed steps and checks the trigger, collision, friction and bounce
 * results that come out. Event tests put a ContactLog on an object, call RunFixed for some
 * simulated seconds and compare the folded log, for example "Enter:Crate Stay:Cratex5"; the others
 * read positions, velocities or plain counters. GameObjects are created without naming a world, so
 * the TestGame has to come first in a test, and it is disposed when the test ends. Two tests also
 * measure allocated bytes, after warm-up rounds that take first-use costs out of the count.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;

namespace Wobble.Tests.Engine.Physics;

public class TriggerAndCollisionTests
{
    /// <summary>
    /// The log is added last, once the collider is already a trigger of its final size. Callers get
    /// both parts back because the events are read from the log while the collider is switched on
    /// and off.
    /// </summary>
    private static (BoxCollider Zone, ContactLog ZoneLog) Zone(Vector3 at, Vector3 size, bool kinematicBody = false)
    {
        var go = new GameObject("Zone");
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        // With a kinematic body the trigger belongs to a rigidbody that forces do not move;
        // without one it is a static collider. Both kinds have to report the same events.
        if (kinematicBody) go.AddComponent<Rigidbody>().IsKinematic = true;
        return (box, go.AddComponent<ContactLog>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BodyPassingThroughATriggerEntersStaysAndLeavesOnce(bool kinematicTrigger)
    {
        using var s = new TestGame();
        // The zone spans y 4.5 to 5.5, so a ball of radius 0.25 overlaps it while its centre is
        // between 5.75 and 4.25. Starting from 8 at speed 2, that is roughly 0.5 s to 0.7 s into
        // the run.
        var (_, zoneLog) = Zone(new Vector3(0, 5, 0), new Vector3(2, 1, 2), kinematicTrigger);
        var ball = s.Sphere(new Vector3(0, 8, 0), radius: 0.25f);
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        ball.Velocity = new Vector3(0, -2, 0);
        s.RunFixed(4f);

        var lines = zoneLog.Folded();
        // The anchors allow exactly one Enter and one Exit; the number of Stay steps is left open
        // because it depends on the step length and the fall speed.
        Assert.Matches(@"^Enter:Ball Stay:Ballx\d+ Exit:Ball$", lines);
        Assert.Matches(@"^Enter:Zone Stay:Zonex\d+ Exit:Zone$", ballLog.Folded());
        // no contact: the ball fell straight through
        Assert.True(ball.Position.Y < 4f);
    }

    [Fact]
    public void DisablingATriggerReportsExitAndReenablingReportsEnterForWhatIsInside()
    {
        using var s = new TestGame();
        s.Ground();
        var (zone, log) = Zone(new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var box = s.Box(new Vector3(0, 0.5f, 0), name: "Crate");
        s.RunFixed(3f); // the crate settles and sleeps inside
        // A sleeping crate does not move, so the exits and enters that follow can only come from
        // something being switched.
        Assert.True(box.IsSleeping);
        Assert.StartsWith("Enter:Crate Stay:Crate", log.Folded());

        log.Lines.Clear();
        zone.Enabled = false;
        s.RunFixed(0.1f);
        // Equality also rules out a stray Stay in the steps after the zone went off.
        Assert.Equal("Exit:Crate", log.Folded());

        log.Lines.Clear();
        zone.Enabled = true;
        s.RunFixed(0.1f);
        Assert.Matches(@"^Enter:Crate Stay:Cratex\d+$", log.Folded());

        log.Lines.Clear();
        // This time the other side of the pair goes away: the zone stays on and must still report
        // that the crate left.
        box.GameObject.SetActive(false);
        s.RunFixed(0.1f);
        Assert.Equal("Exit:Crate", log.Folded());
    }

    [Theory]
    // how the trigger is switched on, and what it sits on
    [InlineData("enabled", "kinematic body")]
    [InlineData("enabled", "child of a kinematic body")]
    [InlineData("activated", "static")]
    [InlineData("activated", "kinematic body")]
    [InlineData("added", "static")]
    [InlineData("added", "kinematic body")]
    [InlineData("made a trigger", "static")]
    public void A_trigger_switched_on_around_a_sleeping_body_reports_its_enter(string how, string on)
    {
        using var s = new TestGame();
        s.Ground();
        var crate = s.Box(new Vector3(0, 0.5f, 0), name: "Crate");
        GameObject? zone = null;
        BoxCollider? box = null;
        // Runs before the crate settles in all cases but "added", where it runs once the crate is
        // asleep. The locals are captured so that the switch below can reach what was built.
        void Build()
        {
            zone = new GameObject("Zone");
            zone.Transform.Position = new Vector3(0, 1, 0);
            // In the child case the body sits on the parent and the collider on "Jet", so the
            // trigger reaches its body only through the hierarchy.
            if (on != "static") zone.AddComponent<Rigidbody>().IsKinematic = true;
            var holder = zone;
            if (on.StartsWith("child")) { holder = new GameObject("Jet"); holder.Transform.SetParent(zone.Transform, false); }
            box = holder.AddComponent<BoxCollider>();
            box.Size = new Vector3(4, 2, 4);
            box.IsTrigger = how != "made a trigger";
            holder.AddComponent<ContactLog>();
            // Switched off from the start, or the trigger would report its Enter while the crate
            // is still settling. In the "made a trigger" case the box is solid at this point and
            // would push the crate.
            if (how is "enabled" or "made a trigger") box.Enabled = false;
            if (how == "activated") zone.SetActive(false);
        }
        if (how != "added") Build();
        s.RunFixed(3f);
        Assert.True(crate.IsSleeping);

        switch (how)
        {
            case "enabled": box!.Enabled = true; break;
            case "activated": zone!.SetActive(true); break;
            case "added": Build(); break;
            // IsTrigger is set while the collider is still off, so it never acts as a solid box
            // around the crate.
            case "made a trigger": box!.IsTrigger = true; box.Enabled = true; break;
        }
        s.RunFixed(0.1f);
        // The log is looked up through the collider's object because in the child case it sits on
        // "Jet" and not on the zone.
        Assert.Matches(@"^Enter:Crate Stay:Cratex\d+$", box!.GameObject.GetComponent<ContactLog>()!.Folded());
    }

    [Fact]
    public void A_collider_switched_off_and_on_again_makes_nothing_new_and_still_collides()
    {
        using var s = new TestGame();
        s.Ground();
        var gate = new GameObject("Gate").AddComponent<BoxCollider>();
        gate.Transform.Position = new Vector3(0, 3, 0);
        // The gate's top is at 3 + 0.25 = 3.25, so a ball of radius 0.5 rests on it at 3.75,
        // inside the range checked below.
        gate.Size = new Vector3(4, 0.5f, 4);
        var (zone, _) = Zone(new Vector3(8, 1, 0), new Vector3(2, 2, 2));
        var lift = s.Box(new Vector3(-8, 1, 0), name: "Lift");
        lift.IsKinematic = true;
        var rail = new GameObject("Rail").AddComponent<BoxCollider>();
        rail.Transform.SetParent(lift.Transform, false);
        rail.Transform.LocalPosition = new Vector3(0, 1, 0);
        var ball = s.Sphere(new Vector3(0, 4, 0));
        s.RunFixed(1f);
        Assert.InRange(ball.Position.Y, 3.6f, 3.9f);

        // Three kinds of collider go through the same cycle: a static solid, a static trigger and
        // a child of a kinematic body. The last two stand 8 units to either side, clear of the
        // ball.
        var colliders = new Collider[] { gate, zone, rail };
        // Each switch is followed by one fixed step, so the world takes in the off state before
        // the colliders come back on. The gate is missing for only one step at a time, too short
        // for the ball to drop through.
        void Cycles(int n)
        {
            for (int i = 0; i < n; i++)
            {
                foreach (var c in colliders) c.Enabled = false;
                s.RunFixed(Time.FixedDeltaTime);
                foreach (var c in colliders) c.Enabled = true;
                s.RunFixed(Time.FixedDeltaTime);
            }
        }
        // Two cycles first, so that one-time allocations are over before the baseline is read.
        Cycles(2);
        int bodies = s.World.SimulationBodyCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycles(20);
        // The counter is read as an argument, before the assertion runs, so the assertion's own
        // allocations are not counted. It covers the current thread only.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(bodies, s.World.SimulationBodyCount);

        // switched back on it still holds the ball; a shape changed while off is made afresh
        s.RunFixed(0.5f);
        Assert.InRange(ball.Position.Y, 3.6f, 3.9f);
        gate.Enabled = false;
        // Moves the box to x 8 to 12 while it is off. Were the kept body reused with its old
        // shape, the ball at x 0 would still be held.
        gate.Center = new Vector3(10, 0, 0);
        gate.Enabled = true;
        s.RunFixed(1f);
        Assert.True(ball.Position.Y < 1f, $"the ball should fall where the gate was; it is at {ball.Position.Y}");

        // a collider destroyed while switched off lets its kept body go
        gate.Enabled = false;
        // The flush comes between switching off and destroying, so that the world has already
        // taken the collider out when it is destroyed.
        s.World.Flush();
        GameObject.Destroy(gate.GameObject);
        s.RunFixed(0.1f);
        Assert.Equal(bodies - 1, s.World.SimulationBodyCount);
    }

    [Fact]
    public void TriggerEventsReachTheBodysObjectForAChildCollider()
    {
        using var s = new TestGame();
        var (_, _) = Zone(new Vector3(0, 5, 0), new Vector3(2, 1, 2));
        var root = new GameObject("Hamster");
        root.Transform.Position = new Vector3(0, 7, 0);
        var rb = root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<ContactLog>();
        var part = new GameObject("Spine_1");
        part.Transform.SetParent(root.Transform, false);
        // The child has a collider but no body, and the root a body but no collider. The event
        // therefore has to reach two objects: the one with the shape and the one with the body.
        part.AddComponent<SphereCollider>().Radius = 0.3f;
        var partLog = part.AddComponent<ContactLog>();
        s.RunFixed(2f);
        Assert.Same(rb, part.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.StartsWith("Enter:Zone", partLog.Folded());
        Assert.StartsWith("Enter:Zone", rootLog.Folded());
    }

    [Fact]
    public void CollisionBeginsOnceWhenTouchingAndEndsOnceWhenApart()
    {
        using var s = new TestGame();
        var ground = s.Ground();
        var groundLog = ground.GameObject.AddComponent<ContactLog>();
        var ball = s.Sphere(new Vector3(0, 3, 0), radius: 0.5f);
        var log = ball.GameObject.AddComponent<ContactLog>();
        s.RunFixed(0.5f);
        // After 0.5 s the ball has fallen about 1.2 units and its centre is near 1.8, well clear
        // of the ground.
        Assert.Empty(log.Lines); // still falling: no predicted contact counts
        s.RunFixed(1.5f);
        Assert.Equal("Begin:Ground", log.Folded());
        Assert.Equal("Begin:Ball", groundLog.Folded());
        var hit = log.LastBegin!;
        // The ball's log names the ground as the other collider, so each side is told about its
        // partner and not about itself.
        Assert.Same(ground, hit.Collider);
        Assert.True(hit.ContactCount > 0);
        Assert.True(hit.FirstNormal.Y > 0.9f); // from the ground towards the ball
        Assert.True(hit.RelativeVelocity.Y > 3f); // the ground came up at the ball at impact speed

        // Thrown up at 8, the ball is still about 2.8 units above its resting height after 0.5 s,
        // so no second Begin can follow the End.
        ball.Velocity = new Vector3(0, 8, 0);
        s.RunFixed(0.5f);
        Assert.Equal("Begin:Ground End:Ground", log.Folded());
    }

    [Fact]
    public void IgnoredPairPassesThroughEachOther()
    {
        using var s = new TestGame();
        var floor = s.Ground();
        var ghost = s.Box(new Vector3(0, 2, 0), name: "Ghost");
        var solid = s.Box(new Vector3(3, 2, 0), name: "Solid");
        // The full name is needed because inside this namespace a bare Physics means the namespace
        // Wobble.Tests.Engine.Physics and not the class.
        Wobble.Engine.Physics.Physics.IgnoreCollision(ghost.GetComponent<BoxCollider>()!, floor);
        s.RunFixed(1.5f);
        Assert.True(ghost.Position.Y < -2f);
        // The second box is the control: it lands on the same floor, so the ghost fell because of
        // the ignored pair and not because the floor was missing.
        Assert.InRange(solid.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void IgnoredLayersDoNotCollideOrTrigger()
    {
        using var s = new TestGame();
        const int ghostLayer = 9;
        s.Ground();
        s.World.IgnoreLayerCollision(ghostLayer, Layers.Default);
        var ghost = s.Box(new Vector3(0, 2, 0), name: "Ghost");
        ghost.GameObject.Layer = ghostLayer;
        s.RunFixed(1.5f);
        Assert.True(ghost.Position.Y < -2f);
        // The layers are asked for in the opposite order to the call above, so the setting must
        // hold both ways.
        Assert.True(s.World.GetIgnoreLayerCollision(Layers.Default, ghostLayer));
    }

    [Fact]
    public void JointedBodiesDoNotCollideUnlessAsked()
    {
        using var s = new TestGame();
        var a = s.Box(new Vector3(0, 5, 0), name: "A");
        var b = s.Box(new Vector3(0.5f, 5, 0), name: "B"); // overlapping halves
        // Without gravity nothing but the joint and a possible contact acts on the boxes, so a
        // changed distance would mean they collided.
        a.UseGravity = b.UseGravity = false;
        var joint = b.GameObject.AddComponent<CharacterJoint>();
        joint.ConnectedBody = a;
        s.RunFixed(0.5f);
        // without collision the overlap stays; with it they push apart
        Assert.Equal(0.5f, Vector3.Distance(a.Position, b.Position), 2);
    }

    [Fact]
    public void FrictionCombineModesOrderSlidingDistances()
    {
        // the box's material (0.2) against the ground's (0.8); the box's mode decides
        float Slide(PhysicMaterialCombine mode)
        {
            using var s = new TestGame();
            s.Ground(material: new PhysicMaterial { DynamicFriction = 0.8f, StaticFriction = 0.8f });
            var box = s.Box(new Vector3(0, 0.5f, 0));
            box.GetComponent<BoxCollider>()!.Material = new PhysicMaterial { DynamicFriction = 0.2f, StaticFriction = 0.2f, FrictionCombine = mode };
            // Lets the box come to rest on the ground first, so that friction acts from the moment
            // of the push.
            s.RunFixed(0.3f);
            // VelocityChange gives 5 units per second whatever the mass, which is the v in the
            // formula below.
            box.AddForce(new Vector3(5, 0, 0), ForceMode.VelocityChange);
            s.RunFixed(3f);
            return box.Position.X;
        }
        // Sliding distance goes as 1/μ, so the coefficients 0.16, 0.2, 0.5 and 0.8 give about 8.0,
        // 6.4, 2.5 and 1.6 units, in the order asserted below.
        float min = Slide(PhysicMaterialCombine.Minimum);      // 0.2
        float mul = Slide(PhysicMaterialCombine.Multiply);     // 0.16
        float avg = Slide(PhysicMaterialCombine.Average);      // 0.5
        float max = Slide(PhysicMaterialCombine.Maximum);      // 0.8
        Assert.True(mul > min && min > avg && avg > max, $"multiply {mul}, minimum {min}, average {avg}, maximum {max}");
        // v² / (2 μ g) for the minimum: 25 / (2 × 0.2 × 9.81) ≈ 6.4 units
        Assert.InRange(min, 5.5f, 7.2f);
    }

    [Fact]
    public void FrictionChangedOnATouchingMaterialAppliesAtOnce()
    {
        using var s = new TestGame();
        s.Ground();
        var grip = new PhysicMaterial { DynamicFriction = 10f };
        var box = s.Box(new Vector3(0, 0.5f, 0));
        box.GetComponent<BoxCollider>()!.Material = grip;
        s.RunFixed(0.5f);
        grip.DynamicFriction = 0f;
        // With Minimum the result is 0 whatever friction the ground has; another mode could let
        // the ground's value back in.
        grip.FrictionCombine = PhysicMaterialCombine.Minimum;
        // At 2 units per second for 1 s a box without friction ends at x 2. Under the earlier
        // friction of 10 it would stop almost at once.
        box.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange);
        s.RunFixed(1f);
        Assert.InRange(box.Position.X, 1.9f, 2.1f); // slid without losing speed
    }

    [Fact]
    public void BouncyBallBounces()
    {
        using var s = new TestGame();
        s.Ground(material: new PhysicMaterial { Bounciness = 1f });
        var ball = s.Sphere(new Vector3(0, 3, 0));
        ball.GetComponent<SphereCollider>()!.Material = new PhysicMaterial { Bounciness = 0.9f, BounceCombine = PhysicMaterialCombine.Maximum };
        float lowest = 10f, highestAfter = 0f;
        bool bounced = false;
        for (int i = 0; i < 150; i++)
        {
            s.RunFixed(0.02f);
            float y = ball.Position.Y;
            // The ball counts as bounced once it moves up faster than 0.5, so small jitter on
            // contact is not taken for a bounce. Only heights after that go into highestAfter.
            if (!bounced) { lowest = MathF.Min(lowest, y); if (ball.Velocity.Y > 0.5f) bounced = true; }
            else highestAfter = MathF.Max(highestAfter, y);
        }
        Assert.True(bounced);
        // Maximum picks 1 from 0.9 and 1. With radius 0.5 the ball falls 2.5 units and rises to
        // 0.5 + 2.5e² for a bounciness e, so passing 2 takes an e of about 0.78 or more.
        Assert.True(highestAfter > 2f, $"rose to {highestAfter}");
    }

    /// <summary>
    /// Keeps plain integers, so the counting itself allocates nothing during the measured drops.
    /// </summary>
    private sealed class HitCounter : Behaviour
    {
        public int Begins, Ends, Points;
        protected internal override void OnCollisionEnter(Collision collision) { Begins++; Points += collision.ContactCount; }
        /// <summary>
        /// Points grows here too, so an end that carried contact points would push the sum towards
        /// the upper limit checked in the test.
        /// </summary>
        protected internal override void OnCollisionExit(Collision collision) { Ends++; Points += collision.ContactCount; }
    }

    [Fact]
    public void Dropped_balls_tell_of_every_landing_and_make_nothing_new()
    {
        using var s = new TestGame();
        s.Ground();
        var balls = new List<Rigidbody>();
        var counters = new List<HitCounter>();
        for (int i = 0; i < 12; i++)
        {
            // Lays the balls out in 4 columns and 3 rows, 1.5 apart, so that they do not touch one
            // another; ball 6 goes to x 3, z 1.5.
            balls.Add(s.Sphere(new Vector3(i % 4 * 1.5f, 1.5f, i / 4 * 1.5f)));
            counters.Add(balls[^1].GameObject.AddComponent<HitCounter>());
        }
        void Drops(int n)
        {
            for (int d = 0; d < n; d++)
            {
                // Falling from 1.5 to 0.5 takes about 0.45 s, so each ball has landed before it is
                // lifted again.
                s.RunFixed(0.8f);
                // lifted off the ground: the contact ends, and begins again when it lands
                foreach (var b in balls) b.Transform.Position = b.Transform.Position with { Y = 1.5f };
            }
        }
        Drops(2);
        // Each round ends with the balls just lifted, and the end of that contact is only noticed
        // in the next step. Two rounds therefore give 2 begins and 1 end, and four more give 6 and
        // 5: both grow by 4.
        var begun = counters.Select(c => c.Begins).ToArray();
        var ended = counters.Select(c => c.Ends).ToArray();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Drops(4);
        // Taken before the checks below, whose LINQ calls and assertions allocate memory
        // themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        for (int i = 0; i < counters.Count; i++)
            Assert.Equal((begun[i] + 4, ended[i] + 4), (counters[i].Begins, counters[i].Ends));
        // a begin carries its points, an end none
        Assert.InRange(counters.Sum(c => c.Points), counters.Sum(c => c.Begins), 4 * counters.Sum(c => c.Begins));
        Assert.Equal(0, allocated);
    }
}
