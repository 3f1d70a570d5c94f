/*
 * Covers rigid bodies: forces and velocity, gravity, sleep, constraints, kinematic motion,
 * switching off and on, and repeatable results. The tests place bodies, change them, step the
 * scene and read back positions or speeds; a force takes effect in the next step, not at the call.
 * Tests that count allocated bytes first run similar work as a warm-up, so that one-time costs
 * fall outside the measured span.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;

namespace Wobble.Tests.Engine.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// VelocityChange adds the amount as it is, and Impulse divides it by the mass: 3 / 5 = 0.6.
    /// Force and Acceleration act over the step of 0.02 s, so 50 gives 50 * 0.02 = 1. Force then
    /// divides by the mass, 1 / 5 = 0.2, while Acceleration leaves it at 1.
    /// </summary>
    [Theory]
    // mode, vector, mass, expected velocity after one step (gravity off)
    [InlineData(ForceMode.VelocityChange, 3f, 1f, 3f)]
    [InlineData(ForceMode.VelocityChange, 3f, 5f, 3f)]
    [InlineData(ForceMode.Impulse, 3f, 1f, 3f)]
    [InlineData(ForceMode.Impulse, 3f, 5f, 0.6f)]
    [InlineData(ForceMode.Force, 50f, 1f, 1f)]
    [InlineData(ForceMode.Force, 50f, 5f, 0.2f)]
    [InlineData(ForceMode.Acceleration, 50f, 5f, 1f)]
    public void ForceModesScaleWithMassOrNot(ForceMode mode, float amount, float mass, float expected)
    {
        using var s = new TestGame();
        var rb = s.Sphere(new Vector3(0, 5, 0), mass: mass);
        rb.UseGravity = false;
        rb.Drag = 0f;
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        Assert.Equal(0f, rb.Velocity.X); // gathered until the step
        s.RunFixed(0.02f);
        Assert.Equal(expected, rb.Velocity.X, 3);
    }

    [Fact]
    public void ImpulsesGatheredBeforeAVelocityResetStillApply()
    {
        // the glider's frame: climb impulse, velocity reset, forward impulse
        using var s = new TestGame();
        var rb = s.Sphere(new Vector3(0, 5, 0));
        rb.UseGravity = false;
        rb.Velocity = new Vector3(4, 4, 0);
        rb.AddForce(new Vector3(0, 2, 0), ForceMode.Impulse);
        // The assignment discards the speed of 4 on both axes but not the impulse still waiting.
        // With a mass of 1 the step then adds (0, 2, 0) and (1, 0, 0) to zero.
        rb.Velocity = Vector3.Zero;
        rb.AddForce(new Vector3(1, 0, 0), ForceMode.Impulse);
        s.RunFixed(0.02f);
        Assert.Equal(1f, rb.Velocity.X, 3);
        Assert.Equal(2f, rb.Velocity.Y, 3);
    }

    [Fact]
    public void FallsUnderGravityUnlessSwitchedOff()
    {
        using var s = new TestGame();
        var falling = s.Sphere(new Vector3(0, 10, 0));
        var floating = s.Sphere(new Vector3(5, 10, 0));
        floating.UseGravity = false;
        s.RunFixed(1f);
        // free fall: about 4.9 units in a second
        Assert.InRange(falling.Transform.Position.Y, 4.8f, 5.3f);
        Assert.Equal(10f, floating.Transform.Position.Y, 3);
    }

    [Fact]
    public void TransformMovedByCodeTeleportsTheBody()
    {
        using var s = new TestGame();
        s.Ground();
        var rb = s.Box(new Vector3(0, 0.5f, 0));
        // The box settles first, so the simulation already holds a pose of its own that the moved
        // transform has to override.
        s.RunFixed(0.5f);
        rb.Transform.Position = new Vector3(10, 3, 0);
        s.RunFixed(0.02f);
        Assert.Equal(10f, rb.Position.X, 2);
        Assert.InRange(rb.Position.Y, 2.9f, 3.01f);
    }

    [Fact]
    public void KinematicPlatformCarriesABoxAlongItsPath()
    {
        using var s = new TestGame();
        var platform = new GameObject("Platform");
        platform.Transform.Position = new Vector3(0, 0, 0);
        platform.AddComponent<BoxCollider>().Size = new Vector3(4, 0.5f, 4);
        var prb = platform.AddComponent<Rigidbody>();
        prb.IsKinematic = true;
        var box = s.Box(new Vector3(0, 0.76f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        s.RunFixed(1f); // settle; both fall asleep-ready
        // Read after settling: the box starts 0.26 above the platform's top, and that drop would
        // otherwise spoil the height difference checked below.
        var start = box.Position;
        // two seconds along x at 1.5 units per second, then one second up
        for (int i = 0; i < 100; i++)
        {
            // The target builds on the position reached in the last step, so 100 moves of 0.03
            // make 3 units. The move has to give the platform a speed, or friction would have
            // nothing to pass on to the box.
            prb.MovePosition(prb.Position + new Vector3(1.5f * 0.02f, 0, 0));
            s.RunFixed(0.02f);
        }
        for (int i = 0; i < 50; i++)
        {
            prb.MovePosition(prb.Position + new Vector3(0, 0.02f, 0));
            s.RunFixed(0.02f);
        }
        Assert.Equal(3f, prb.Position.X, 2);
        Assert.Equal(1f, prb.Position.Y, 2);
        Assert.InRange(box.Position.X - start.X, 2.8f, 3.2f);
        Assert.InRange(box.Position.Y - start.Y, 0.9f, 1.1f);
        Assert.False(prb.IsSleeping);
    }

    [Fact]
    public void TweenedKinematicTransformCarriesRidersToo()
    {
        using var s = new TestGame();
        var platform = new GameObject("Lift");
        platform.AddComponent<BoxCollider>().Size = new Vector3(4, 0.5f, 4);
        platform.AddComponent<Rigidbody>().IsKinematic = true;
        var box = s.Box(new Vector3(0, 0.76f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        s.RunFixed(0.5f);
        // moved from "update" at 60 frames per second, as a tween does
        for (int i = 0; i < 120; i++)
        {
            platform.Transform.Position += new Vector3(1f / 60f, 0, 0);
            // Two seconds hold 120 of these frames but only 100 fixed steps, so some frames move
            // the platform without a physics step, and a later step has to cover both moves.
            s.Rt.Step(1f / 60f);
        }
        // moves made at 60 Hz reach the 50 Hz step in uneven bites, so the box slips a little;
        // a teleported platform would leave it behind altogether
        Assert.Equal(2f, platform.Transform.Position.X, 3);
        Assert.InRange(box.Position.X, 1.4f, 2.1f);
    }

    [Fact]
    public void PlaneLockKeepsZWhileAnUnlockedBodyLeavesIt()
    {
        using var s = new TestGame();
        s.Ground();
        var locked = s.Box(new Vector3(-3, 0.5f, 0));
        locked.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        var free = s.Box(new Vector3(3, 0.5f, 0));
        foreach (var rb in new[] { locked, free })
        {
            // Both boxes get the same push, including the z part and the turns about x and y, so a
            // difference in z comes from the constraints.
            rb.AddForce(new Vector3(2, 0, 3), ForceMode.VelocityChange);
            rb.AddTorque(new Vector3(4, 4, 0), ForceMode.VelocityChange);
        }
        s.RunFixed(1f);
        Assert.Equal(0f, locked.Position.Z, 3);
        Assert.True(locked.Position.X > -3f + 0.3f);
        Assert.True(free.Position.Z > 0.5f);

        // Lifting the lock has to free z again: a fresh push of 3 must carry the box past 0.3 in
        // half a second, even against friction.
        locked.Constraints = RigidbodyConstraints.None;
        locked.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        s.RunFixed(0.5f);
        Assert.True(locked.Position.Z > 0.3f);
    }

    [Fact]
    public void SleepingBodyWakesForAVelocityChange()
    {
        using var s = new TestGame();
        s.Ground();
        var rb = s.Box(new Vector3(0, 0.5f, 0));
        s.RunFixed(3f);
        Assert.True(rb.IsSleeping);
        rb.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
        s.RunFixed(0.2f);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Position.X > 0.2f);
    }

    [Fact]
    public void A_body_switched_off_and_on_again_makes_nothing_new_and_moves_from_where_it_is_put()
    {
        using var s = new TestGame();
        s.Ground();
        var ball = s.Sphere(new Vector3(0, 0.5f, 0));
        s.RunFixed(0.5f);
        // A cycle steps once while the ball is off, so that the switch-off reaches the simulation,
        // then moves it, switches it on and steps again to bring it back in.
        void Cycles(int n)
        {
            for (int i = 0; i < n; i++)
            {
                ball.GameObject.SetActive(false);
                s.RunFixed(Time.FixedDeltaTime);
                ball.Transform.Position = new Vector3(0, 0.5f, 0);
                ball.GameObject.SetActive(true);
                s.RunFixed(Time.FixedDeltaTime);
            }
        }
        // Two cycles pay the first-use costs before the byte count and the body count are taken as
        // the baseline.
        Cycles(2);
        int bodies = s.World.SimulationBodyCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycles(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(bodies, s.World.SimulationBodyCount);

        // put back somewhere else while off, it falls from there, lands on the ground and keeps no old speed
        ball.GameObject.SetActive(false);
        s.RunFixed(0.1f);
        ball.Transform.Position = new Vector3(5, 3, 0);
        ball.GameObject.SetActive(true);
        // Read before any step has run, so the old speed must be gone as soon as the ball is
        // switched on.
        Assert.Equal(Vector3.Zero, ball.Velocity);
        s.RunFixed(0.2f);
        Assert.True(ball.Position.Y < 3f && ball.Position.X == 5f, $"the ball should fall from where it was put; it is at {ball.Position}");
        s.RunFixed(2f);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);

        // destroyed while off, its kept body goes
        ball.GameObject.SetActive(false);
        s.RunFixed(0.1f);
        GameObject.Destroy(ball.GameObject);
        s.RunFixed(0.1f);
        Assert.Equal(bodies - 1, s.World.SimulationBodyCount);
    }

    [Fact]
    public void A_ball_switched_on_again_at_another_size_rests_on_that_size_and_makes_nothing_new()
    {
        using var s = new TestGame();
        s.Ground();
        var ball = s.Sphere(new Vector3(0, 1f, 0), radius: 0.5f);
        float[] sizes = [0.6f, 1.4f, 1f, 0.8f];
        void Throw(float size)
        {
            ball.GameObject.SetActive(false);
            s.RunFixed(Time.FixedDeltaTime);
            ball.Transform.LocalScale = new Vector3(size);
            ball.Transform.Position = new Vector3(0, 2f, 0);
            ball.GameObject.SetActive(true);
            s.RunFixed(1.5f);
        }
        // The warm-up throws the smallest and the largest of the four measured sizes. The later
        // throw at 1.6 is larger still and comes after the measuring.
        Throw(0.6f);
        Throw(1.4f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var size in sizes) Throw(size);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // it lies on the ground at its last size's radius
        Assert.InRange(ball.Position.Y, 0.38f, 0.42f);
        Throw(1.6f);
        // The first check tells a ball that stayed at its drop height of 2 from one that rests at
        // the wrong height. At scale 1.6 the radius is 0.8, which the second check expects.
        Assert.True(ball.Position.Y < 1.9f, $"sleeping {ball.IsSleeping} kinematic {ball.IsKinematic} v {ball.Velocity}");
        Assert.InRange(ball.Position.Y, 0.78f, 0.82f);
    }

    [Fact]
    public void A_pooled_ball_made_and_switched_off_at_once_is_thrown_the_first_time_without_making_anything()
    {
        using var s = new TestGame();
        s.Ground();
        var pool = new List<Rigidbody>();
        for (int i = 0; i < 6; i++)
        {
            var ball = s.Sphere(new Vector3(i * 2f, 1f, 0));
            // The ball is switched off before a step has run, so it has not yet been simulated
            // when it is first thrown.
            ball.GameObject.SetActive(false);
            pool.Add(ball);
        }
        s.RunFixed(0.1f);
        void Throw(Rigidbody ball)
        {
            ball.Transform.Position = ball.Transform.Position with { Y = 2f };
            ball.GameObject.SetActive(true);
            s.RunFixed(Time.FixedDeltaTime);
        }
        // Two balls take the first-use costs. The other four are each thrown for the first time
        // inside the measured span, so their own first switch-on must allocate nothing.
        Throw(pool[0]);
        Throw(pool[1]);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 2; i < pool.Count; i++) Throw(pool[i]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        s.RunFixed(1.5f);
        Assert.All(pool, b => Assert.InRange(b.Position.Y, 0.45f, 0.55f));
    }

    [Fact]
    public void A_shower_landing_on_one_floor_grows_nothing_in_play()
    {
        using var s = new TestGame();
        s.Ground(size: 12f);
        var balls = new List<Rigidbody>();
        // the first contact of the process readies the solver's code once: one ball lands first
        var first = s.Sphere(new Vector3(5.5f, 0.45f, 5.5f), radius: 0.4f);
        s.RunFixed(0.3f);
        balls.Add(first);
        // Eight by five balls stand 1.1 apart with a diameter of 0.8, so they do not touch. The
        // three starting heights, 1.5, 2 and 2.5, spread the landings over time.
        for (int i = 0; i < 40; i++) balls.Add(s.Sphere(new Vector3(i % 8 * 1.1f - 4f, 1.5f + i % 3 * 0.5f, i / 8 * 1.1f - 3f), radius: 0.4f));
        // One step takes the 40 new bodies into the simulation before the measuring starts, which
        // leaves only the fall and the landing to be counted.
        s.RunFixed(Time.FixedDeltaTime);
        void Land() => s.RunFixed(1.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Land();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(balls, b => Assert.InRange(b.Position.Y, 0.35f, 0.45f));
    }

    [Fact]
    public void GravitySwitchedOnWakesASleepingBody()
    {
        using var s = new TestGame();
        var rb = s.Sphere(new Vector3(0, 5, 0));
        rb.UseGravity = false;
        // There is no ground here: with gravity off the ball hangs still and falls asleep in
        // mid-air.
        s.RunFixed(2f);
        Assert.True(rb.IsSleeping);
        // Setting the flag has to wake the body by itself, as nothing else touches it. Half a
        // second of falling then covers about 1.2 units.
        rb.UseGravity = true;
        s.RunFixed(0.5f);
        Assert.True(rb.Position.Y < 4.5f);
    }

    [Fact]
    public void NestedBodiesWriteParentsBeforeChildren()
    {
        using var s = new TestGame();
        var parent = s.Sphere(new Vector3(0, 10, 0), name: "Parent");
        var child = s.Sphere(new Vector3(3, 10, 0), name: "Child");
        child.Transform.SetParent(parent.Transform);
        parent.UseGravity = false;
        child.UseGravity = false;
        parent.Velocity = new Vector3(0, 1, 0);
        child.Velocity = new Vector3(1, 0, 0);
        // The parent rises by 1 meanwhile. If the child's pose were written first, the parent's
        // later move would carry it along, and the child would end at y = 11 instead of 10.
        s.RunFixed(1f);
        // each body follows its own velocity, not its parent's
        Assert.Equal(11f, parent.Transform.Position.Y, 2);
        Assert.Equal(4f, child.Transform.Position.X, 2);
        Assert.Equal(10f, child.Transform.Position.Y, 2);
    }

    [Fact]
    public void SameInputsGiveTheSameRun()
    {
        // Each run builds and disposes its own scene, so the second starts afresh. The spheres
        // pile onto one another, which makes the result depend on many contacts, and the positions
        // are compared without a tolerance.
        static Vector3[] Run()
        {
            using var s = new TestGame();
            s.Ground();
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 12; i++) bodies.Add(s.Sphere(new Vector3(i % 3 * 0.3f, 1 + i, i % 2 * 0.2f)));
            s.RunFixed(3f);
            return bodies.Select(b => b.Position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }
}
