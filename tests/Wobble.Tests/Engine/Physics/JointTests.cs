/*
 * Runs joints in small scenes and checks angles, speeds and positions after some simulated
 * seconds. The hinge tests start from Door, which returns the scene together with the hinge and
 * the body, and the calling test disposes that scene. Other tests hang bodies from springs and
 * fixed joints or link them into a chain. Results are read after stepping, because a joint acts on
 * its bodies during the steps.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;

namespace Wobble.Tests.Engine.Physics;

public class JointTests
{
    /// <summary>
    /// The door is one unit wide with its centre at x = 0.5, so the anchor at local x = -0.5 puts
    /// the hinge line at world x = 0. Gravity is off, which leaves the joint as the thing that
    /// moves the door.
    /// </summary>
    private static (TestGame, HingeJoint, Rigidbody) Door()
    {
        var s = new TestGame();
        var door = s.Box(new Vector3(0.5f, 2, 0), new Vector3(1, 2, 0.1f), name: "Door");
        door.UseGravity = false;
        var hinge = door.GameObject.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(-0.5f, 0, 0);
        hinge.Axis = Vector3.UnitY;
        return (s, hinge, door);
    }

    [Fact]
    public void MotorReachesItsTargetVelocity()
    {
        var (s, hinge, door) = Door();
        using var _ = s;
        hinge.Motor = new JointMotor(90f, 50f);
        hinge.UseMotor = true;
        s.RunFixed(0.5f);
        // The hinge reports degrees per second, compared here as a whole number. The body's own
        // angular velocity is in radians, so 90 shows up there as about 1.57.
        Assert.Equal(90f, hinge.Velocity, 0);
        Assert.Equal(MathF.PI / 2f, door.AngularVelocity.Y, 1); // positive: right-hand turn about +y
        // the hinge holds its anchor
        var anchor = door.Transform.TransformPoint(new Vector3(-0.5f, 0, 0));
        Assert.True(Vector3.Distance(anchor, new Vector3(0, 2, 0)) < 0.02f);
    }

    [Fact]
    public void MotorStopsAtTheLimits()
    {
        var (s, hinge, _) = Door();
        using var __ = s;
        hinge.Limits = new JointLimits(-30f, 60f);
        hinge.UseLimits = true;
        hinge.Motor = new JointMotor(180f, 100f);
        hinge.UseMotor = true;
        // Without limits, 180 degrees per second would make a full turn in two seconds. The door
        // should reach 60 degrees in about a third of a second and then be held there against the
        // motor.
        s.RunFixed(2f);
        Assert.InRange(hinge.Angle, 55f, 65f);
        Assert.InRange(MathF.Abs(hinge.Velocity), 0f, 5f);
        // Reversed, the motor has 90 degrees to cover down to the lower limit at -30, about half a
        // second's work.
        hinge.Motor = new JointMotor(-180f, 100f);
        s.RunFixed(2f);
        Assert.InRange(hinge.Angle, -35f, -25f);
    }

    [Fact]
    public void HingeSpringSettlesAtItsTarget()
    {
        var (s, hinge, _) = Door();
        using var __ = s;
        hinge.Spring = new JointSpring(40f, 4f, 45f);
        hinge.UseSpring = true;
        s.RunFixed(4f);
        Assert.InRange(hinge.Angle, 42f, 48f);
    }

    [Fact]
    public void SpringJointPullsBackToItsRange()
    {
        using var s = new TestGame();
        var anchorBody = s.Box(new Vector3(0, 5, 0), name: "Anchor");
        anchorBody.IsKinematic = true;
        var weight = s.Sphere(new Vector3(0, 3, 0), mass: 2f);
        weight.Drag = 1f; // the damper acts along the spring only; drag calms the swing across it
        var spring = weight.GameObject.AddComponent<SpringJoint>();
        spring.ConnectedBody = anchorBody;
        spring.Spring = 600f;
        spring.Damper = 20f;
        // These steps let the joint take hold at the starting pose, two units below the anchor
        // body, before the weight is moved. That pose is the one it must return to.
        s.RunFixed(0.1f);
        weight.Transform.Position = new Vector3(3, 3, 0); // pulled aside: the spring brings it back
        s.RunFixed(4f);
        // it hangs just below the anchor (sagging m g / k ≈ 0.03 units)
        Assert.True(Vector3.Distance(weight.Position, new Vector3(0, 3, 0)) < 0.15f, $"at {weight.Position}");
        Assert.True(spring.Distance < 0.15f);
    }

    [Fact]
    public void DestroyingAJointReleasesTheBody()
    {
        using var s = new TestGame();
        var ball = s.Sphere(new Vector3(0, 5, 0));
        // No ConnectedBody is set, so the joint holds the ball to its place in the world.
        var joint = ball.GameObject.AddComponent<FixedJoint>();
        s.RunFixed(1f);
        Assert.InRange(ball.Position.Y, 4.9f, 5.1f);
        GameObject.Destroy(joint);
        s.RunFixed(1f);
        // A free fall of one second covers about 4.9 units, which would put the ball near y = 0.1;
        // the bound of 1.5 leaves room for a late start.
        Assert.True(ball.Position.Y < 1.5f);
    }

    [Fact]
    public void Joints_let_go_in_a_full_level_split_their_islands_without_making_any()
    {
        using var s = new TestGame();
        s.Ground();
        // a level's worth of bodies, many of them falling asleep in the same step
        for (int i = 0; i < 120; i++) s.Sphere(new Vector3(i % 12 * 1.2f - 20f, 0.5f, i / 12 * 1.2f - 6f), radius: 0.4f);
        var links = new List<FixedJoint>();
        for (int i = 0; i < 8; i++)
        {
            var top = s.Box(new Vector3(i * 2f, 3f, 0), name: "Top");
            top.IsKinematic = true;
            var hung = s.Box(new Vector3(i * 2f, 1.8f, 0), name: "Hung");
            var link = hung.GameObject.AddComponent<FixedJoint>();
            link.ConnectedBody = top;
            links.Add(link);
        }
        s.RunFixed(0.5f);
        // Two releases run before the measuring starts, so that one-time costs such as compiling
        // code on first use stay out of the count.
        for (int i = 0; i < 2; i++) { GameObject.Destroy(links[i]); s.RunFixed(0.1f); }
        void LetGo() { for (int i = 2; i < links.Count; i++) { GameObject.Destroy(links[i]); s.RunFixed(0.1f); } }
        long before = GC.GetAllocatedBytesForCurrentThread();
        LetGo();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A released box drops 1.3 units, from 1.8 to rest at 0.5, in about half a second, so one
        // second is enough even for the last one let go.
        s.RunFixed(1f);
        Assert.All(s.World.JitterWorld.RigidBodies.Where(b => b.Tag is BodyProxy { Transform.GameObject.Name: "Hung" }),
            b => Assert.True(b.Position.Y < 1f, "a box let go falls"));
    }

    [Theory]
    // the hamster's bodies are held to the plane; a free body takes the other path through the solver
    [InlineData(true)]
    [InlineData(false)]
    public void ABodyThatWentNaNIsPutBackOnceAndThenStaysWhole(bool planar)
    {
        var (s, hinge, door) = Door();
        using var _ = s;
        hinge.UseSpring = true;
        hinge.Spring = new JointSpring(40f, 2f, 30f);
        if (planar)
        {
            // The frozen rotations leave only a turn about z free, so the hinge has to turn about
            // z too; a y axis would work against the constraints.
            hinge.Axis = Vector3.UnitZ;
            door.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        }
        s.RunFixed(0.5f);
        // the way a solver blow-up shows: the simulation's own body goes NaN (the component refuses one)
        door.proxy!.Body.AngularVelocity = new Jitter2.LinearMath.JVector(0f, float.NaN, float.NaN);
        s.RunFixed(2f);
        // once, not once per step: the spring used to multiply by the stale NaN inertia every step
        Assert.Equal(1, door.Invalidations);
        Assert.True(float.IsFinite(door.Position.X) && float.IsFinite(door.Rotation.W), $"at {door.Position}");
        Assert.InRange(hinge.Angle, 15f, 45f); // and the spring still works
    }

    [Fact]
    public void SixBodyRagdollStaysTogetherAndNeverGoesNaN()
    {
        using var s = new TestGame();
        s.Ground();
        var bodies = new List<Rigidbody>();
        Rigidbody? previous = null;
        for (int i = 0; i < 6; i++)
        {
            var go = new GameObject("Part" + i);
            go.Transform.Position = new Vector3(i * 0.5f, 3, 0);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Direction = 0;
            capsule.Radius = 0.2f;
            capsule.Height = 0.5f;
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 0.5f;
            if (previous is not null)
            {
                var joint = go.AddComponent<CharacterJoint>();
                joint.ConnectedBody = previous;
                // The parts are 0.5 apart, so a quarter unit back along x is the midpoint between
                // this part and the previous one.
                joint.Anchor = new Vector3(-0.25f, 0, 0);
                joint.UseSwingLimit = true;
                joint.SwingLimit = 40f;
            }
            bodies.Add(rb);
            previous = rb;
        }
        for (int i = 0; i < 300; i++)
        {
            // the hamster's kind of drive: a velocity change on the head every step
            bodies[0].AddForce(new Vector3(0.3f, i % 50 < 10 ? 1f : 0f, 0), ForceMode.VelocityChange);
            s.RunFixed(0.02f);
        }
        foreach (var rb in bodies)
        {
            Assert.True(float.IsFinite(rb.Position.X) && float.IsFinite(rb.Position.Y) && float.IsFinite(rb.Position.Z));
            Assert.True(rb.Position.Y > 0f);
        }
        // In a straight chain the centres are 0.5 apart. A bend of 40 degrees at the shared
        // midpoint brings them to 0.5 * cos 20°, about 0.47, so the range allows for bending but
        // not for a joint that has come apart.
        for (int i = 1; i < 6; i++)
            Assert.InRange(Vector3.Distance(bodies[i].Position, bodies[i - 1].Position), 0.4f, 0.6f);
    }
}
