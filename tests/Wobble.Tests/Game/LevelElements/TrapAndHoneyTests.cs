/*
 * Plays the shipped hazard sandbox through SandboxPlay and checks the mouse trap and the honey
 * puddle by their effect on physics bodies. The trap test is one continuous story: each named step
 * starts from the state the step before it left, so the steps cannot be reordered. The honey is
 * measured twice, first as the velocity change of a lone probe body in a single physics step, then
 * as the path of the whole hamster. Steering is simulated by adding and clearing keys in the
 * play's input.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Physics;
using Wobble.Game.Hamster;
using Wobble.Game.LevelElements.Basics;
using Wobble.Game.LevelElements.Hazards;
using Wobble.Game.Sandboxes;

namespace Wobble.Tests.Game.LevelElements;

/// <summary>The mouse trap and the honey puddle on the shipped hazard sandbox, with the real hamster and game controller.</summary>
public sealed class TrapAndHoneyTests : IDisposable
{
    private const float Frame = SandboxPlay.Frame;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees a trap that
    /// another has sprung; Dispose then ends that case's play.
    /// </summary>
    private readonly SandboxPlay play = new(SandboxHazards.SceneName);

    public void Dispose() => play.Dispose();

    /// <summary>
    /// Read from the controller on each use, because a respawn puts a new hamster there. A test
    /// that needs the old one must keep its own reference, as the trap test does with lost.
    /// </summary>
    private HamsterController Hamster => play.Gc.Hamster!;

    /// <summary>The fastest any body of the hamster moves over <paramref name="seconds"/>.</summary>
    private float PeakSpeed(float seconds)
    {
        // Measuring also plays the game on: one step per Frame, with the speeds read after it.
        // PeakSpeed(Frame) is exactly one step, and zero seconds returns 0 without stepping.
        float peak = 0f;
        for (float t = 0; t < seconds; t += Frame)
        {
            play.Rt.Step(Frame);
            peak = MathF.Max(peak, Hamster.Bodies.Max(b => b!.Velocity.Length()));
        }
        return peak;
    }

    [Theory]
    [InlineData(0.25f)] // as shipped
    [InlineData(0.8f)]
    public void A_mouse_trap_winds_then_snaps_throws_the_hamster_and_stays_sprung_through_a_loss_and_the_respawn(float timePrepare)
    {
        var trap = play.Find<TrapMouse>();
        // Set before the hamster gets near, so the whole wind-up runs on the time of this case.
        trap.timePrepare = timePrepare;
        var own = trap.GetComponent<Collider>()!;
        var bow = trap.rBodyJoint!;
        var hinge = bow.GetComponent<HingeJoint>()!;
        var bait = trap.Transform.Find(TrapMouse.DetailChild)!.GameObject;
        // Only the sign matters later: once the arm points the other way along x, the product of
        // the new and old values is negative, as in 1 * -0.9.
        float bowStart = bow.Transform.Right.X;
        float baitScale = bait.Transform.LocalScale.X;

        // Carried through the steps, because the fastest moment may fall in the frames around the
        // snap and not in the second after it.
        float peak = 0f;
        play.Step("walking onto the bait springs it", () =>
        {
            SandboxPlay.Place(Hamster, SandboxHazards.MouseX - 1.5f);
            play.Input.Keys.Add(InputKeys.Right);
            // The trap's own collider switching off is the sign that it has sprung. The hamster
            // starts 1.5 units short, so it has to walk in.
            Assert.True(play.RunUntil(() => !own.Enabled, 4f), "walking onto the bait did not spring the trap");
            play.Input.Keys.Clear();
            Assert.False(bow.IsKinematic);
            Assert.True(hinge.UseMotor);
            Assert.Equal(new JointMotor(trap.WindVelocity, TrapMouse.PrepareForce), hinge.Motor);
            Assert.True(bait.ActiveSelf);
        });
        play.Step("it winds for timePrepare, then snaps", () =>
        {
            float swell = 0f;
            // Stops with more than one and at most two frames of timePrepare left, counted from
            // the start of this step, so the trap must still be unsnapped. The three frames
            // measured below then pass the deadline by at least one.
            for (float t = 0; t < timePrepare - 2 * Frame; t += Frame)
            {
                peak = MathF.Max(peak, PeakSpeed(Frame));
                // The largest relative growth is kept, since the bait may be back near its normal
                // size on the last frame. A scale of 1.1 against 1.0 counts as 0.1.
                swell = MathF.Max(swell, bait.Transform.LocalScale.X / baitScale - 1f);
            }
            Assert.False(trap.snapped);
            Assert.True(bait.ActiveSelf);
            // the wind-up shows: the bait trembles and the bow has creaked up off the board, not yet over
            Assert.True(swell > TrapMouse.BaitShake * 0.5f, $"the bait did not tremble: it swelled {swell:0.000}");
            Assert.InRange(hinge.Angle, TrapMouse.WindDegrees * 0.5f, TrapMouse.WindDegrees * 1.3f);
            peak = MathF.Max(peak, PeakSpeed(3 * Frame));
            Assert.True(trap.snapped);
            // After the snap, trap.force is both the target velocity and the force of the motor.
            Assert.Equal(new JointMotor(trap.force, trap.force), hinge.Motor);
            Assert.False(bait.ActiveSelf); // the cheese is gone
        });
        play.Step("the bar comes over and throws the hamster along the course", () =>
        {
            peak = MathF.Max(peak, PeakSpeed(1f));
            Assert.True(bow.Transform.Right.X * bowStart < 0f, $"the bar did not come over: its arm points {bow.Transform.Right} (was {bowStart} along x)");
            // The throw has to exceed three times walking speed, while the later walk over the
            // sprung trap has to stay under two, so the limits cannot overlap.
            Assert.True(peak > 3 * Hamster.maxSpeed, $"the snap did not throw the hamster: fastest body {peak:0.00} u/s");
            Assert.True(Hamster.GetHeadPosition().X > SandboxHazards.MouseX + 3f, $"the hamster was not thrown on: head at {Hamster.GetHeadPosition().X:0.00}");
        });

        // Kept so that the respawn can be recognised by the controller holding a different object.
        var lost = Hamster;
        play.Step("the trap declares no loss; a fall off the course does, once", () =>
        {
            // Must be zero before the forced fall, or the count of one checked afterwards would
            // not prove that the fall caused it.
            Assert.True(play.Gc.loseCountInLevel == 0, $"lost {play.Gc.loseCountInLevel} times to {play.Gc.obstacleToRestore}, head at {Hamster.GetHeadPosition()}");
            Assert.IsNotType<TrapMouse>(play.Gc.obstacleToRestore);
            var below = play.Rt.Scenes.FindAll<DeathZone>().Single();
            // Every body is moved, not just one, so the joints do not hold part of the hamster up
            // on the course. Single above fails the test if the scene has more or fewer than one
            // death zone.
            foreach (var b in lost.Bodies) b!.Position = new Vector3(SandboxHazards.MouseX, below.Transform.Position.Y, 0f);
            Assert.True(play.RunUntil(() => play.Gc.Hamster != lost, 4f), "no respawn after the fall");
            // Two more seconds after the respawn give a second, delayed loss time to show in the
            // count.
            play.Run(2f);
            // whatever else the thrown hamster set off on its way down (the shower ahead) does not
            // make the one fall two losses
            Assert.True(play.Gc.loseCountInLevel == 1, $"one fall, {play.Gc.loseCountInLevel} losses; head at {Hamster.GetHeadPosition()}");
        });
        play.Step("the sprung trap is not re-armed and does not fire at the next hamster", () =>
        {
            Assert.False(own.Enabled);
            Assert.False(bait.ActiveSelf);
            play.Run(0.5f);
            SandboxPlay.Place(Hamster, SandboxHazards.MouseX - 1.5f);
            play.Run(0.5f);
            var placedAt = Hamster.GetHeadPosition();
            play.Input.Keys.Add(InputKeys.Right);
            float walkPeak = PeakSpeed(3f);
            play.Input.Keys.Clear();
            Assert.True(Hamster.GetHeadPosition().X > SandboxHazards.MouseX + 1f, $"the hamster did not walk over the sprung trap: head at {Hamster.GetHeadPosition()}, placed from {placedAt}");
            Assert.True(walkPeak < 2 * Hamster.maxSpeed, $"walking over the sprung trap threw the hamster at {walkPeak:0.00} u/s");
        });
    }

    /// <summary>A free body tagged as the player, weightless and still, in the honey puddle at an offset from its origin.</summary>
    private Rigidbody PlayerBody(Vector3 offset)
    {
        var go = new GameObject("Probe") { Tag = HamsterLayers.PlayerTag, Layer = HamsterLayers.BodyPartLayer };
        go.Transform.Position = play.Find<StickyZone>().Transform.Position + offset;
        go.AddComponent<SphereCollider>().Radius = 0.2f;
        var rb = go.AddComponent<Rigidbody>();
        // Without gravity, the velocity change of one step can be compared with the honey's pull
        // alone.
        rb.UseGravity = false;
        return rb;
    }

    /// <summary>
    /// The offsets vary the distance and the side, so both the proportion and the sign of the pull
    /// are tested. At (1.2, 0.6) the expected change is about (-1.2, -0.6) times the zone's force,
    /// and zero when steering.
    /// </summary>
    [Theory]
    // offset from the puddle's origin, steering
    [InlineData(0.5f, 0.6f, false)]
    [InlineData(1.2f, 0.6f, false)]
    [InlineData(-1.2f, 0.3f, false)]
    [InlineData(1.2f, 0.6f, true)]
    public void Honey_pulls_the_player_towards_its_middle_in_proportion_to_the_distance_unless_it_steers(float dx, float dy, bool steering)
    {
        var zone = play.Find<StickyZone>();
        // the hamster stays far away; only the probe is in the honey
        if (steering) play.Input.Keys.Add(InputKeys.Right);
        // Lets the controller take in the key before the probe exists; the next line confirms that
        // it did.
        play.Run(0.1f);
        Assert.Equal(steering, play.Gc.HasInput);
        var body = PlayerBody(new Vector3(dx, dy, 0f));
        var step = play.Rt.FixedDeltaTime;
        // Two steps bring the new body into the zone before anything is measured. Velocity and
        // position are then read right before the third step, the one that is compared.
        play.Rt.Step(step);
        play.Rt.Step(step);
        var v0 = body.Velocity;
        var at = body.Position;
        play.Rt.Step(step);
        // There is no factor of step time here: the zone's force is the velocity gained per step
        // for each unit of distance.
        var expected = steering ? Vector3.Zero : (zone.Transform.Position - at) * zone.force;
        Assert.True(Vector3.Distance(expected, body.Velocity - v0) < 1e-3f, $"one step's velocity change {body.Velocity - v0}, expected {expected}");
    }

    [Fact]
    public void Honey_holds_a_hamster_that_stops_steering_and_lets_it_walk_out_and_go()
    {
        var h = Hamster;
        float middle = play.Find<StickyZone>().Transform.Position.X;
        // The second spine body stands for the hamster's place in all the measurements below.
        float Spine() => h.rBodySpine2!.Position.X;

        play.Step("let go off the middle, it is pulled in and held", () =>
        {
            SandboxPlay.Place(h, middle + 1.2f);
            play.Run(0.2f);
            float start = Spine();
            play.Run(2.8f);
            Assert.True(Spine() < start - 0.6f, $"the honey did not pull the hamster back: {start:0.00} to {Spine():0.00}, its middle at {middle:0.00}");
            Assert.InRange(Spine(), middle - 0.6f, middle + 0.6f);
            float held = Spine();
            play.Run(2f);
            // Being near the middle once is not enough: over two more seconds it may drift by at
            // most 0.3 either way.
            Assert.InRange(Spine() - held, -0.3f, 0.3f);
        });
        // Declared outside the steps because the last one compares it with the walk on plain
        // ground.
        float walked = 0f;
        play.Step("steering, it walks out as on plain ground", () =>
        {
            float from = Spine();
            play.Input.Keys.Add(InputKeys.Right);
            play.Run(2.5f);
            play.Input.Keys.Clear();
            walked = Spine() - from;
            Assert.True(Spine() > middle + 2f, $"steering did not take the hamster out of the honey (spine at {Spine():0.00})");
        });
        play.Step("out of the puddle it is not pulled back", () =>
        {
            float outside = Spine();
            play.Run(2f);
            Assert.True(Spine() > outside - 0.3f, $"the honey pulled back a hamster outside it: {outside:0.00} to {Spine():0.00}");
        });
        play.Step("and the walk out was as fast as on plain ground", () =>
        {
            SandboxPlay.Place(h, 1f);
            play.Run(1f);
            float from = Spine();
            play.Input.Keys.Add(InputKeys.Right);
            // Has to be the same 2.5 seconds as the walk out of the honey, since distances are
            // compared and not speeds. If the plain walk covers 5 units, the other must have
            // covered more than 4.
            play.Run(2.5f);
            play.Input.Keys.Clear();
            float plain = Spine() - from;
            Assert.True(walked > 0.8f * plain, $"walked {walked:0.00} out of the honey, {plain:0.00} on plain ground in the same time");
        });
    }
}
