/*
 * Runs presses, springs, ball showers and spirals through their cycles and checks their state just
 * before and just after each moment that matters. Each test loads Main, builds one element from
 * bare objects, and in most cases steps a single frame so that the element sets itself up before
 * anything touches it. From there Run moves simulated time on, and the waits add up, so changing
 * one shifts every later check in that test. Part supplies the hamster pieces that set the
 * elements off.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Hamster;
using Wobble.Game.LevelElements.Hazards;
using Wobble.Game.LevelElements.Pushers;


namespace Wobble.Tests.Game.LevelElements;

/// <summary>The timed elements against simulated time, on small fixtures built in code (a Main with the game controller).</summary>
public class ElementTimingTests
{
    /// <summary>A free body tagged and named as a hamster part, on the body-part layer, floating where it is put.</summary>
    private static Rigidbody Part(string name, Vector3 at, string tag = HamsterLayers.BodyPartTag)
    {
        // Gravity is off and the body is not kinematic, so it hovers where it is put and any speed
        // it shows was given to it by the element under test.
        var go = new GameObject(name) { Tag = tag, Layer = LayerMask.NameToLayer(HamsterLayers.BodyPartName) };
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.2f;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        return rb;
    }

    /// <summary>
    /// The head is released at delay, pulled up at delay + delayUp, and released again durationIdle
    /// after the pull began, so the rise is part of the idle time. In the second case that means
    /// release at 1, pull at 2, top at 2.5 and next release at 4. The checks sit 0.05 s to either
    /// side of these moments.
    /// </summary>
    [Theory]
    // delay, delayUp, durationUp, durationIdle
    [InlineData(0f, 2f, 2f, 3f)]
    [InlineData(1f, 1f, 0.5f, 2f)]
    public void A_press_falls_lies_rises_and_rests_on_its_timings(float delay, float delayUp, float durationUp, float durationIdle)
    {
        using var f = TestGame.WithMain().LoadMain();
        var root = new GameObject("Press Machine");
        var head = new GameObject(PressMachine.PressChild);
        head.Transform.SetParent(root.Transform, false);
        head.Transform.Position = new Vector3(200f, 5f, 0f);
        head.AddComponent<BoxCollider>();
        var body = head.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var press = root.AddComponent<PressMachine>();
        (press.delay, press.delayUp, press.durationUp, press.durationIdle) = (delay, delayUp, durationUp, durationIdle);
        f.Rt.Step(TestGame.Frame);
        // The press finds its body through the child's name and takes the head's starting height
        // as the top it returns to.
        Assert.Same(body, press.rBodyPress);
        Assert.Equal(5f, press.yMax);

        const float e = 0.05f;
        if (delay > 0) { f.Run(delay - e); Assert.True(body.IsKinematic, "released before its delay"); f.Run(e); }
        f.Run(e);
        Assert.False(body.IsKinematic); // falling
        f.Run(delayUp - 2 * e);
        Assert.False(body.IsKinematic);
        Assert.True(head.Transform.Position.Y < 5f - 0.5f, $"the free head did not fall: {head.Transform.Position.Y} kinematic {body.IsKinematic} sleeping {body.IsSleeping}");
        f.Run(2 * e);
        Assert.True(body.IsKinematic); // pulled up
        f.Run(durationUp);
        Assert.Equal(5f, head.Transform.Position.Y, 0.02f);
        // The time since the pull is already durationUp + e, so this wait stops e short of the
        // next release.
        f.Run(durationIdle - durationUp - 2 * e);
        Assert.True(body.IsKinematic, "released before its rest was over");
        f.Run(2 * e);
        Assert.False(body.IsKinematic); // the next cycle
    }

    /// <summary>
    /// Counted from the head's touch, the leg arrives at 0.2, so the launches are due at 0.5 and
    /// 0.7. The checks fall at 0.45 (none yet), 0.55 (head only) and 0.75 (both). The arm arrives
    /// after that and must stay still.
    /// </summary>
    [Fact]
    public void A_spring_launches_each_part_that_touched_it_half_a_second_after_its_own_touch_and_no_later_one()
    {
        using var f = TestGame.WithMain().LoadMain();
        var go = new GameObject("Spring");
        go.Transform.Position = new Vector3(300f, 0f, 0f);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        var @base = new GameObject("Base").AddComponent<BoxCollider>();
        @base.Transform.SetParent(go.Transform, false);
        @base.Transform.LocalPosition = new Vector3(0f, -3f, 0f);
        var dir = new GameObject("Direction");
        dir.Transform.Rotation = Wobble.Engine.Core.EulerMath.FromEulerDegrees(-90f, 0f, 0f); // forward: straight up
        var plate = new GameObject("Plate").AddComponent<Rigidbody>();
        plate.IsKinematic = true;
        var spring = go.AddComponent<Spring>();
        spring.forceDir = dir.Transform;
        spring.movingBody = plate;
        f.Rt.Step(TestGame.Frame);

        var head = Part("Head", new Vector3(300f, 0f, 0f));
        f.Run(0.2f);
        var leg = Part("Leg", new Vector3(300f, 0f, 0.1f));
        f.Run(0.25f);
        Assert.Equal(0, spring.launches);
        Assert.True(plate.IsKinematic);
        f.Run(0.1f); // 0.55 s after the head's touch
        Assert.Equal(1, spring.launches);
        Assert.Equal(10f, head.Velocity.Y, 0.5f);
        Assert.Equal(0f, leg.Velocity.Y, 0.01f);
        Assert.False(plate.IsKinematic);
        // The first launch switches the trigger off, which shuts out later parts, yet the leg that
        // touched before it still gets its own launch.
        Assert.False(trigger.Enabled);
        f.Run(0.2f); // 0.5 s after the leg's touch
        Assert.Equal(2, spring.launches);
        Assert.True(leg.Velocity.Y > 9f);
        var late = Part("Arm", new Vector3(300f, 0f, -0.1f));
        f.Run(0.7f);
        Assert.Equal(2, spring.launches);
        Assert.Equal(0f, late.Velocity.Y, 0.01f);
        // spent, a second after its first launch it sinks out of the way (it would be a block a hamster cannot climb)
        Assert.True(@base.Enabled);
        // The check above came at 1.45, just before the sinking is due at 1.5. This one comes at
        // 2.25, when the spring must have reached its full depth.
        f.Run(0.8f);
        Assert.True(plate.IsKinematic);
        Assert.False(@base.Enabled);
        Assert.Equal(-Spring.SinkDepth, go.Transform.Position.Y, 0.01f);
    }

    /// <summary>
    /// A cycle lasts delayStart + delayEnd, with the launch at delayStart. The first case launches
    /// at 0.5 and 1.5 and is checked at 2.1. The second has a cycle of 1.2, launches at 1.0, 2.2
    /// and 3.4, and is checked at 3.7.
    /// </summary>
    [Theory]
    // delayStart, delayEnd, seconds run, launches expected
    [InlineData(0.5f, 0.5f, 2.1f, 2)]
    [InlineData(1.0f, 0.2f, 3.7f, 3)]
    public void An_auto_spring_fires_every_cycle_even_with_nobody_on_it_and_resets_its_plate(float delayStart, float delayEnd, float seconds, int launches)
    {
        using var f = TestGame.WithMain().LoadMain();
        var go = new GameObject("Auto Spring");
        go.Transform.Position = new Vector3(400f, 0f, 0f);
        var top = new GameObject("Top");
        top.Transform.SetParent(go.Transform, false);
        top.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var plate = top.AddComponent<Rigidbody>();
        plate.IsKinematic = true;
        plate.UseGravity = false;
        // The object is switched off while the spring is added and wired, so the spring wakes with
        // its plate already set. The two checks after SetActive(true) run without a frame in
        // between, so trTop and startY must be filled on activation.
        go.SetActive(false);
        var spring = go.AddComponent<SpringAuto>();
        spring.movingBody = plate;
        spring.forceDir = go.Transform;
        (spring.delayStart, spring.delayEnd) = (delayStart, delayEnd);
        go.SetActive(true);
        Assert.Same(top.Transform, spring.trTop);
        Assert.Equal(1f, spring.startY);

        f.Run(seconds);
        Assert.Equal(launches, spring.launches);
        // after each launch the plate is made kinematic again and eased back to its rest height
        f.Run(delayEnd + SpringAuto.ResetSeconds + 0.05f - (seconds - launches * (delayStart + delayEnd) + delayEnd) % (delayStart + delayEnd));
        // The wait above ends 0.05 s after the plate's reset should be done. In the first case the
        // last launch is at 1.5 and the reset starts at 2.0. The test stands at 2.1, so it runs on
        // for ResetSeconds - 0.05.
        Assert.Equal(1f, top.Transform.LocalPosition.Y, 0.02f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bot_rides_on_after_an_auto_spring_launch_only_when_the_launch_took_the_hamster(bool onPlate)
    {
        using var f = TestGame.WithMain().LoadMain();
        var go = new GameObject("Auto Spring");
        go.Transform.Position = new Vector3(450f, 0f, 0f);
        var top = new GameObject("Top");
        top.Transform.SetParent(go.Transform, false);
        top.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var plate = top.AddComponent<Rigidbody>();
        (plate.IsKinematic, plate.UseGravity) = (true, false);
        go.SetActive(false);
        var spring = go.AddComponent<SpringAuto>();
        (spring.movingBody, spring.forceDir, spring.delayStart, spring.delayEnd) = (plate, go.Transform, 0.5f, 0.5f);
        go.SetActive(true);
        // The leg just above the plate is the only difference between the two cases.
        if (onPlate) Part("Leg", new Vector3(450.3f, 1.3f, 0f));
        var gate = (Wobble.Game.Autoplay.IAutoplayGate)spring;

        f.Run(0.4f);
        Assert.False(gate.IsOpen(1f));
        f.Run(0.2f); // just after the launch
        // At 0.6 s the launch due at 0.5 has happened and the next is not due until 1.5, so the
        // gate is read between two launches.
        Assert.Equal(1, spring.launches);
        // a launch at an empty plate is no ride: the bot waits on the plate for the next one
        Assert.Equal(onPlate, gate.IsOpen(1f));
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(10, false)]
    [InlineData(0, true)]
    public void A_ball_shower_makes_its_count_then_tests_the_height_and_its_restore_clears_the_balls(int count, bool buried)
    {
        using var f = TestGame.WithMain().LoadMain();
        f.Play();
        var ballTemplate = MakeBallTemplate(f);
        var go = new GameObject("Spawner");
        go.Transform.Position = new Vector3(500f, 0f, 0f);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        var container = new GameObject("Balls").Transform;
        var spawn = new GameObject("Spawn Point").Transform;
        spawn.Position = new Vector3(520f, 5f, 0f);
        var lose = new GameObject("Lose Point").Transform;
        // The player stands at height 0, so a lose point at 10 leaves it buried and one at -10
        // leaves it clear.
        lose.Position = new Vector3(500f, buried ? 10f : -10f, 0f);
        var spawner = go.AddComponent<BallSpawner>();
        (spawner.ballPrefab, spawner.ballContainer, spawner.spawnPoint, spawner.losePoint, spawner.ballCount) = (ballTemplate, container, spawn, lose, count);
        spawner.checkPoint = new GameObject("Respawn").Transform;
        f.Rt.Step(TestGame.Frame);

        var player = Part("Body", new Vector3(500f, 0f, 0f), HamsterLayers.PlayerTag);
        f.Run(0.05f);
        Assert.False(trigger.Enabled);
        // A count of zero never shows a shower in progress, but the height test still has to run,
        // which the third case checks through the loss count.
        Assert.True(spawner.showering || count == 0);
        f.Run(count * spawner.spawnRate + 0.05f);
        Assert.Equal(count, spawner.BallsOut);
        Assert.Equal(buried ? 1 : 0, f.Gc.loseCountInLevel);
        f.Run(BallSpawner.VibroSeconds);
        var balls = container.Children.Where(b => b.GameObject.ActiveSelf).ToList();
        Assert.All(balls, b => Assert.False(b.GetChild(0).GameObject.ActiveSelf)); // vibration triggers off after 0.3 s
        // Without a loss no respawn follows, so the rest applies to the buried cases only.
        if (!buried) return;
        // The loss leaves the spawner with the game controller as the obstacle to restore, and the
        // respawn during the next wait clears the balls and arms the trigger again.
        Assert.Same(spawner, f.Gc.obstacleToRestore);
        player.Position = new Vector3(500f, 50f, 0f); // out of the trigger, so the armed spawner waits for the next entry
        f.Run(2.3f);
        Assert.Equal(0, spawner.BallsOut);
        // The balls remain children of the container but are inactive, ready for the next shower
        // to reuse.
        Assert.All(container.Children, b => Assert.False(b.GameObject.ActiveInHierarchy)); // none left in the world
        Assert.True(trigger.Enabled);

        if (count == 0) return;
        // the next entry throws the same balls again, each fresh from the spawn point (the last
        // shower's had fallen for seconds, tens of units)
        player.Position = new Vector3(500f, 0f, 0f);
        f.Run(0.05f);
        Assert.Equal(1, spawner.BallsOut);
        var first = container.Children.Single(b => b.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(spawn.Position, first.Position) < 2f, $"a thrown ball starts at the spawn point, not at {first.Position}");
        Assert.True(first.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(count, container.ChildCount); // no ball made beyond the first shower's
    }

    /// <summary>
    /// The ball is built between BeginTemplate and EndTemplate, which must stay paired. Vibro has
    /// to be the first child, since the shower test reads it with GetChild(0).
    /// </summary>
    private static GameObject MakeBallTemplate(TestGame f)
    {
        f.Rt.BeginTemplate();
        var ball = new GameObject("Ball");
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        new GameObject("Vibro").Transform.SetParent(ball.Transform, false);
        f.Rt.EndTemplate();
        return ball;
    }

    /// <summary>
    /// Each catch multiplies the motor by 3. Without endGame both catches count, so speed 10
    /// becomes 90 and force 20 becomes 180. With endGame the first catch costs the level and the
    /// second changes nothing, which leaves 30 and 60.
    /// </summary>
    [Theory]
    [InlineData(true, 3f)]
    [InlineData(false, 9f)]
    public void A_spiral_triples_its_motor_on_a_catch_and_calms_at_the_respawn(bool endGame, float boostAfterTwo)
    {
        using var f = TestGame.WithMain().LoadMain();
        f.Play();
        var arm = new GameObject("Arm");
        arm.Transform.Position = new Vector3(600f, 0f, 0f);
        var box = arm.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        arm.AddComponent<Rigidbody>().UseGravity = false;
        var hinge = arm.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitY;
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor(10f, 20f);
        var spiral = arm.AddComponent<PushSpiral>();
        spiral.hinge = hinge;
        spiral.endGame = endGame;
        spiral.checkPoint = new GameObject("Respawn").Transform;
        f.Rt.Step(TestGame.Frame);

        var spine = Part("Spine_2", new Vector3(600f, 10f, 0f));
        // The spine is lifted 10 units clear between passes, so each pass is a new entry into the
        // trigger.
        for (int i = 0; i < 2; i++)
        {
            spine.Position = new Vector3(600f, 0f, 0f);
            f.Run(0.1f);
            spine.Position = new Vector3(600f, 10f, 0f);
            f.Run(0.1f);
        }
        Assert.Equal(10f * boostAfterTwo, hinge.Motor.TargetVelocity, 0.01f);
        Assert.Equal(20f * boostAfterTwo, hinge.Motor.Force, 0.01f);
        Assert.Equal(endGame ? 1 : 0, f.Gc.loseCountInLevel);
        if (!endGame) return;
        // Long enough for the respawn, which must clear proceeded and bring the motor back to its
        // starting speed.
        f.Run(2.5f);
        Assert.False(spiral.proceeded);
        Assert.Equal(10f, hinge.Motor.TargetVelocity, 0.01f);
    }
}
