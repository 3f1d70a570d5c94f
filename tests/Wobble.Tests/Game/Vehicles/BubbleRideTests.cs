/*
 * Plays rides in which water wraps the hamster in a bubble, and checks who is in charge at each
 * stage. The level tests walk in with held keys, then follow Gc.controlTarget, Gc.vehicle, the
 * camera and the water's Enabled flag through a pop, a loss or a restart. RunUntil paces them by
 * stepping frames until a condition holds. Gc.vehicle is cleared when a ride ends, so tests keep
 * the bubble that WalkIntoWater returned. The last two tests use LoneBubble in an empty world to
 * measure steering and buoyancy step by step.
 */
using System.Numerics;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;
using Wobble.Game.LevelElements.Basics;
using Wobble.Game.Vehicles;
using Wobble.Tests.Game.Levels;

namespace Wobble.Tests.Game.Vehicles;

public class BubbleRideTests
{
    /// <summary>Runs frames until <paramref name="done"/> holds; fails naming <paramref name="what"/> after <paramref name="seconds"/>.</summary>
    internal static void RunUntil(TestGame g, Func<bool> done, float seconds, string what)
    {
        // The condition is evaluated before each frame, so one that already holds costs no frame.
        // Callers may let it act as well, as the steering towards the spike does once per frame.
        for (float t = 0; t < seconds; t += TestGame.Frame)
        {
            if (done()) return;
            g.Frame1();
        }
        Assert.Fail($"after {seconds} s: {what}");
    }

    /// <summary>
    /// Null when there is no vehicle and also when the vehicle is of another kind.
    /// </summary>
    private static BubbleController? Bubble(TestGame g) => g.Gc.vehicle as BubbleController;

    /// <summary>Walks the hamster right until the water wraps it in a bubble.</summary>
    private static BubbleController WalkIntoWater(TestGame g)
    {
        g.HoldKey(InputKeys.Right);
        // The key stays down for the whole walk and is released only after the wrap, so the bubble
        // starts without a held direction.
        RunUntil(g, () => Bubble(g) is not null, 20f, "the hamster walked into the water and was wrapped in a bubble");
        g.ReleaseKey(InputKeys.Right);
        return Bubble(g)!;
    }

    [Fact]
    public void Walking_in_hands_the_joystick_to_the_bubble_and_a_spike_hands_it_back()
    {
        using var g = TestGame.Shipped("Level_10");
        var walker = g.Hamster;
        var water = g.Rt.Scenes.FindAll<BubbleWater>().Single();
        // Assigned in the first step and read by the later ones, so the steps depend on running in
        // this order.
        BubbleController bubble = null!;

        g.Step("walk in", () =>
        {
            bubble = WalkIntoWater(g);
            Assert.Same(bubble, g.Gc.controlTarget);
            Assert.Same(bubble.rBody!.Transform, g.Gc.VCamera!.Follow);
            Assert.Same(g.Gc.tempContainer, bubble.Transform.Parent);
            // The water switches itself off during the ride and has to be on again after the pop,
            // or the hamster could not be wrapped a second time.
            Assert.False(water.Enabled); // one bubble at a time
            Assert.Same(walker, g.Gc.Hamster);
        });

        g.Step("the keys steer the bubble, not the hamster", () =>
        {
            float x0 = bubble.rBody!.Position.X;
            g.HoldKey(InputKeys.Right);
            g.Run(1f);
            g.ReleaseKey(InputKeys.Right);
            Assert.True(bubble.rBody.Position.X > x0 + 1f, $"bubble went from x {x0} to {bubble.rBody.Position.X}");
            Assert.Equal(0f, walker.x); // the hamster inside was told to stop
        });

        g.Step("under the hanging spike it drifts up and pops", () =>
        {
            var spike = g.Rt.Scenes.FindActive("Spikes/Spike Hanging 1")!.Transform.Position;
            g.HoldKey(InputKeys.Up);
            RunUntil(g, () =>
            {
                // keys as a player would: up, and left or right until it is under the spike
                float dx = bubble.rBody!.Position.X - spike.X;
                // Both sides are released before one is chosen, so left and right are never held
                // together. At dx = -0.5 the bubble is left of the spike and Right is held; within
                // 0.2 either way neither is, which avoids jitter.
                g.ReleaseKey(InputKeys.Right);
                g.ReleaseKey(InputKeys.Left);
                if (dx < -0.2f) g.HoldKey(InputKeys.Right);
                else if (dx > 0.2f) g.HoldKey(InputKeys.Left);
                return bubble.Popped;
            }, 10f, "the bubble popped on the spike");
            g.ReleaseKey(InputKeys.Up);
            g.ReleaseKey(InputKeys.Right);
            g.ReleaseKey(InputKeys.Left);
            // Control, camera and water are checked before another frame runs, so the pop itself
            // must hand them back. The bubble object is checked one frame later.
            Assert.Same(walker, g.Gc.controlTarget);
            Assert.Same(walker.GetHeadTrans(), g.Gc.VCamera!.Follow);
            Assert.True(water.Enabled);
            g.Frame1();
            Assert.False(bubble.IsAlive);
        });

        g.Step("the hamster falls back into the water and is wrapped again", () =>
        {
            // Comparing with the old reference makes sure this is a second bubble and not the
            // popped one.
            RunUntil(g, () => Bubble(g) is { } again && again != bubble, 3f, "a new bubble");
            Assert.Same(Bubble(g), g.Gc.controlTarget);
            Assert.Single(g.Temp.GetComponentsInChildren<BubbleController>());
        });
        Assert.Empty(g.Errors);
    }

    [Theory]
    // steered back over the shore, where the roof ends, it drifts up out of the level
    [InlineData("drifts off", false)]
    // a death zone put in its way
    [InlineData("death zone", true)]
    public void A_bubble_lost_out_of_play_ends_like_a_fall_and_leaves_nothing_behind(string how, bool deathZone)
    {
        using var g = TestGame.Shipped("Level_10");
        var bubble = WalkIntoWater(g);
        // Taken before the bubble is put in danger, so the wait below sees this loss and not an
        // earlier one.
        int losses = g.Gc.loseCountInLevel;
        if (deathZone)
        {
            var zone = ContentLibrary.Open(ShippedContent.Directory()).GetTemplate("DeathZone", g.Rt);
            // Placed 2.6 above the bubble, which rises into it by its own buoyancy, so no key is
            // held in this case.
            var copy = GameObject.Instantiate(zone, bubble.rBody!.Position + new Vector3(0f, 2.6f, 0f), Quaternion.Identity);
            copy.Transform.LocalScale = new Vector3(3f, 1f, 4f);
            // The copy comes from a bare template, so it is given the level's own checkpoint as
            // the place to send the hamster back to.
            copy.GetComponent<DeathZone>()!.checkPoint = g.Rt.Scenes.FindActive("Respawn Checkpoint 1")!.Transform;
        }
        else g.HoldKey(InputKeys.Left);
        RunUntil(g, () => g.Gc.loseCountInLevel > losses, 20f, $"the bubble lost ({how}); it is at {bubble.rBody!.Position}, popped {bubble.Popped}");
        g.ReleaseKey(InputKeys.Left);
        Assert.True(bubble.Popped);
        Assert.Null(g.Gc.vehicle);

        // The controller is disabled while the loss plays out; what is left behind can be judged
        // only once it is enabled again.
        RunUntil(g, () => g.Gc.Enabled, 6f, "play given back after the loss");
        g.Run(0.2f);
        // Passing true includes inactive objects, so a bubble that was merely hidden would fail
        // here.
        Assert.Empty(g.Temp.GetComponentsInChildren<BubbleController>(true));
        Assert.Same(g.Gc.Hamster, g.Gc.controlTarget);
        Assert.True(g.Gc.Hamster!.GameObject.ActiveInHierarchy);
        Assert.True(g.Rt.Scenes.FindAll<BubbleWater>().Single().Enabled);
        Assert.Null(g.Gc.vehicle);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void A_restart_during_a_ride_leaves_no_bubble_and_no_stolen_control()
    {
        using var g = TestGame.Shipped("Level_10");
        WalkIntoWater(g);
        g.Gc.Restart();
        // These have to hold in the same frame: level data present, a living hamster in Level_10
        // that has control, and no restart pending. A single one could hold while the level is
        // still being swapped.
        RunUntil(g, () => g.Gc.levelData is not null && g.Gc.Hamster is { IsAlive: true } h && h.GameObject.Scene?.Name == "Level_10" && g.Gc.controlTarget == h && !g.Gc.restartQuery, 8f, "the level back");
        g.Run(0.5f);
        Assert.Empty(g.Temp.GetComponentsInChildren<BubbleController>(true));
        Assert.Null(g.Gc.vehicle);
        Assert.True(g.Rt.Scenes.FindAll<BubbleWater>().Single().Enabled);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void With_a_stand_in_hamster_the_new_one_rides_and_is_steered_after_the_pop()
    {
        using var g = TestGame.Shipped("Sandbox_Bubble");
        var water = g.Rt.Scenes.FindAll<BubbleWater>().Single();
        var walker = g.Hamster;
        var standIn = HamsterTemplate.Spawn(new Vector3(-2f, 0f, 0f), "Hamster Stand In");
        standIn.GameObject.SetActive(false);
        water.hamsterNew = standIn;

        var bubble = WalkIntoWater(g);
        Assert.False(walker.GameObject.ActiveInHierarchy);
        Assert.True(standIn.GameObject.ActiveInHierarchy);
        // Shows that the chosen skin is carried over to the new hamster. The materials are
        // compared by name, not by reference.
        Assert.Equal(g.Gc.GetHamsterSkinMaterial()!.Name, standIn.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMaterial!.Name);

        bubble.Deactivate();
        Assert.Same(standIn, g.Gc.controlTarget);
        Assert.Same(standIn, g.Gc.Hamster);
    }

    /// <summary>A bubble from the shipped template alone in an empty world, with no drag, so only its own pushes move it.</summary>
    private static BubbleController LoneBubble(TestGame g, float smoothness)
    {
        var t = ContentLibrary.Open(ShippedContent.Directory()).GetTemplate("Bubble", g.Rt);
        var bubble = GameObject.Instantiate(t, new Vector3(0f, 5f, 0f), Quaternion.Identity).GetComponent<BubbleController>()!;
        bubble.rBody!.Drag = 0f;
        // Set before Activate and left unclamped here, so the out-of-range rows test the bubble's
        // own clamping.
        bubble.controlSmoothness = smoothness;
        bubble.Activate();
        return bubble;
    }

    /// <summary>
    /// Each call moves the direction towards the stick by the smoothness as a share of the
    /// remaining gap. At 0.5 it goes 0, 0.5, 0.75, 0.875; at 0 it never moves, and at 1 it arrives
    /// in one call.
    /// </summary>
    [Theory]
    // smoothness, joystick held, steering direction after one call and after three
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 0.5f, 0.875f)]
    [InlineData(-2f, 1f, 0f, 0f)] // clamped to 0
    [InlineData(7f, -1f, -1f, -1f)] // clamped to 1
    public void Steering_blends_towards_the_joystick_by_the_clamped_smoothness(float smoothness, float stick, float afterOne, float afterThree)
    {
        using var g = new TestGame();
        var bubble = LoneBubble(g, smoothness);
        bubble.SetXY(stick, 0f);
        Assert.Equal(afterOne, bubble.moveDir.X, 0.0001f);
        bubble.SetXY(stick, 0f);
        bubble.SetXY(stick, 0f);
        Assert.Equal(afterThree, bubble.moveDir.X, 0.0001f);
        Assert.Equal(0f, bubble.moveDir.Y);
        // the push is the direction times forceDir, as a change of velocity at the next step
        g.RunFixed(Time.FixedDeltaTime);
        // Read after a step has used up the pushes of the calls above, so the difference below
        // covers one SetXY and one step. Only X is compared, which keeps the buoyancy out of it.
        var v0 = bubble.rBody!.Velocity;
        bubble.SetXY(stick, 0f);
        var d = bubble.moveDir;
        g.RunFixed(Time.FixedDeltaTime);
        Assert.Equal(d.X * bubble.forceDir, bubble.rBody.Velocity.X - v0.X, 0.0005f);
    }

    [Fact]
    public void Left_alone_a_bubble_rises_by_its_buoyancy_each_step_up_to_its_speed_cap()
    {
        using var g = new TestGame();
        var bubble = LoneBubble(g, 0.5f);
        var body = bubble.rBody!;
        float dt = g.Rt.FixedDeltaTime;
        g.RunFixed(dt);
        // The gain is measured between two steps and not from rest, so whatever activation does to
        // the speed cancels out.
        float v1 = body.Velocity.Y;
        g.RunFixed(dt);
        // The gain equals forceUp itself, with no factor of dt: buoyancy is a change of velocity
        // per step, so a different step length would change how fast the bubble rises.
        Assert.Equal(bubble.forceUp, body.Velocity.Y - v1, 4);
        Assert.Equal(0f, body.Velocity.X, 4);
        // Three seconds leave enough steps for the speed to reach the cap.
        g.RunFixed(3f);
        // capped before the step that adds the last push, as the push waits for the step
        Assert.InRange(body.Velocity.Length(), bubble.maxVelocity - 0.001f, bubble.maxVelocity + bubble.forceUp + 0.001f);
        // Length ignores direction, so this confirms that the capped motion is still upwards.
        Assert.True(body.Velocity.Y > 0f);
    }
}
