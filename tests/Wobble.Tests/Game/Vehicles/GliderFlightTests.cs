using System.Numerics;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Game.Hamster;
using Wobble.Game.Vehicles;
using Wobble.Tests.Game.Levels;
using static Wobble.Tests.Game.Vehicles.BubbleRideTests;

namespace Wobble.Tests.Game.Vehicles;

public class GliderFlightTests
{
    private static FlyCannon Cannon(TestGame g) => g.Rt.Scenes.FindAll<FlyCannon>().Single();

    /// <summary>Walks the hamster right into the cannon until it is swallowed.</summary>
    private static void WalkIntoCannon(TestGame g)
    {
        var cannon = Cannon(g);
        g.HoldKey(InputKeys.Right);
        RunUntil(g, () => cannon.proceeded, 20f, "the hamster walked into the cannon");
        g.ReleaseKey(InputKeys.Right);
    }

    /// <summary>Into the cannon and out on the glider, a little past the launch.</summary>
    private static AirplaneControl Launch(TestGame g)
    {
        WalkIntoCannon(g);
        var cannon = Cannon(g);
        RunUntil(g, () => cannon.flyHamster is { Flying: true }, 2f, "the glider fired");
        g.Run(0.3f);
        return cannon.flyHamster!;
    }

    /// <summary>Takes the sandbox's boosters, bouncer, rocks and break trigger away, so only what a test places acts on the glider.</summary>
    private static void ClearSky(TestGame g)
    {
        foreach (var b in g.Rt.Scenes.FindAll<Behaviour>().Where(b => b is Booster or Bouncer or FlyWallTrigger or FlyFinish).ToList())
            GameObject.Destroy(b.GameObject);
        g.Frame1();
    }

    /// <summary>A live copy of a shipped template at <paramref name="at"/>.</summary>
    private static GameObject Place(TestGame g, string template, Vector3 at)
    {
        var t = ContentLibrary.Open(ShippedContent.Directory()).GetTemplate(template, g.Rt);
        return GameObject.Instantiate(t, at, t.Transform.Rotation);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void The_cannon_swallows_the_hamster_closes_lifts_and_fires_once_a_second_later()
    {
        using var g = TestGame.Shipped("Sandbox_Glider");
        var cannon = Cannon(g);
        var walker = g.Hamster;
        var glider = cannon.flyHamster!;
        Assert.True(glider.playerRigidbody!.IsKinematic);
        Assert.False(glider.playerCollider!.Enabled);

        WalkIntoCannon(g);
        Assert.False(walker.GameObject.ActiveInHierarchy);
        Assert.Same(cannon, g.Gc.vehicle);

        g.Step("0.5 s: the joystick is taken and the barrel lifts", () =>
        {
            g.Run(0.45f);
            Assert.NotNull(g.Gc.controlTarget);
            g.Run(0.1f);
            Assert.Null(g.Gc.controlTarget);
            Assert.False(g.Gc.VCamera!.Enabled);
            Assert.Same(glider.Transform.GetChild(1), g.Gc.ProgressPathTarget);
            Assert.False(glider.Flying);
        });

        g.Step("1 s: fired along the lifted barrel", () =>
        {
            RunUntil(g, () => glider.Flying, 0.5f, "the shot");
            Assert.True(cannon.vCamera!.Enabled);
            Assert.True(cannon.fx_shoot!.IsPlaying);
            // the shot's step: 100000 along the barrel, lifted 20°, outweighs the glider's own push
            g.RunFixed(g.Rt.FixedDeltaTime);
            var v = glider.playerRigidbody.Velocity;
            Assert.True(v.X > 50f, $"shot at {v}");
            Assert.InRange(MathF.Atan2(v.Y, v.X) * EulerMath.Rad2Deg, 10f, 21f);
            var pivot = EulerMath.ToEulerDegrees(cannon.pivot!.LocalRotation);
            Assert.InRange(pivot.Z, 10f, 21f);
        });

        g.Step("a second hamster inside fires nothing", () =>
        {
            var second = HamsterTemplate.Spawn(cannon.shootTrigger!.Transform.Position - new Vector3(0f, 0.8f, 0f), "Hamster Second");
            g.Run(0.5f);
            Assert.True(second.GameObject.ActiveInHierarchy);
            Assert.Same(glider, cannon.flyHamster);
        });
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Held_it_climbs_let_go_it_sinks_and_it_always_flies_forward_at_one_pace()
    {
        using var g = TestGame.Shipped("Sandbox_Glider");
        ClearSky(g);
        var glider = Launch(g);
        var body = glider.playerRigidbody!;
        float climb = glider.yMoveForce / body.Mass, sink = -glider.ySinkForce / body.Mass, pace = glider.xMoveForce / body.Mass;
        Assert.Equal(6f, pace, 0.01f); // the shipped glider

        // (how it is held, climbing?) in order, each for a short while
        var cases = new (string Name, Action Hold, Action Let, bool Climbs)[]
        {
            ("nothing", () => { }, () => { }, false),
            ("Space", () => g.HoldKey(InputKeys.Space), () => g.ReleaseKey(InputKeys.Space), true),
            ("nothing again", () => { }, () => { }, false),
            ("Up", () => g.HoldKey(InputKeys.Up), () => g.ReleaseKey(InputKeys.Up), true),
            ("W", () => g.HoldKey(InputKeys.W), () => g.ReleaseKey(InputKeys.W), true),
            ("gamepad A", () => g.HoldKey(InputKeys.GamepadA), () => g.ReleaseKey(InputKeys.GamepadA), true),
            ("the mouse button", () => g.Input.Press(new Vector2(900, 300)), () => g.Input.Release(), true),
        };
        foreach (var c in cases)
        {
            c.Hold();
            g.Frame1();
            Assert.True(glider.Held == c.Climbs, $"{c.Name}: held {glider.Held}");
            Assert.True(glider.trails.All(t => t.Emitting == c.Climbs), $"{c.Name}: trails");
            g.Run(0.25f);
            // the hamster swinging under the bar tugs a little at each step; on the whole the pace holds
            Vector3 sum = Vector3.Zero;
            for (int i = 0; i < 10; i++)
            {
                g.RunFixed(g.Rt.FixedDeltaTime);
                sum += body.Velocity;
                Assert.True(MathF.Abs(body.Velocity.X - pace) < 0.6f, $"{c.Name}: step {i} at {body.Velocity}");
            }
            var mean = sum / 10f;
            Assert.True(MathF.Abs(mean.X - pace) < 0.2f && MathF.Abs(mean.Y - (c.Climbs ? climb : sink)) < 0.25f, $"{c.Name}: {mean} on average");
            AssertNear(c.Climbs ? new Vector3(1f, 1f, 1f) : new Vector3(0.5f, 1f, 0.25f), glider.deltaplanWings!.LocalScale, c.Name);
            c.Let();
        }
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Letting_go_switches_the_trails_and_wind_off_in_that_frame_and_the_wings_fold_over_a_fifth_of_a_second()
    {
        using var g = TestGame.Shipped("Sandbox_Glider");
        ClearSky(g);
        var glider = Launch(g);
        g.HoldKey(InputKeys.Space);
        g.Run(0.5f);
        Assert.True(glider.windParticle!.IsEmitting);
        g.ReleaseKey(InputKeys.Space);
        g.Frame1();
        Assert.All(glider.trails, t => Assert.False(t.Emitting));
        Assert.False(glider.windParticle.IsEmitting);
        Assert.True(glider.deltaplanWings!.LocalScale.Z > 0.5f); // still folding
        g.Run(0.2f);
        AssertNear(new Vector3(0.5f, 1f, 0.25f), glider.deltaplanWings.LocalScale, "folded");
    }

    [Fact]
    public void A_booster_doubles_the_pace_for_a_second_and_a_bouncer_kicks_it_up_once()
    {
        using var g = TestGame.Shipped("Sandbox_Glider");
        ClearSky(g);
        var glider = Launch(g);
        var body = glider.playerRigidbody!;
        float push = glider.xMoveForce;

        g.Step("booster", () =>
        {
            g.HoldKey(InputKeys.Space); // climbing, well over the rock ahead
            var ring = Place(g, "Booster", body.Position + new Vector3(1.5f, -0.5f, 0f)).GetComponent<Booster>()!;
            RunUntil(g, () => glider.xMoveForce > push * 1.5f, 1f, "the boost");
            Assert.Equal(push * 2f, glider.xMoveForce, 0.1f * push);
            Assert.False(ring.fx_boost!.Looping);
            Assert.Equal(5f, ring.fx_boost.SimulationSpeed);
            g.RunFixed(g.Rt.FixedDeltaTime);
            Assert.True(body.Velocity.X > 1.8f * push / body.Mass, $"boosted to {body.Velocity.X}");
            g.Run(1.05f);
            Assert.Equal(push, glider.xMoveForce, 0.01f);
            g.RunFixed(g.Rt.FixedDeltaTime);
            Assert.Equal(push / body.Mass, body.Velocity.X, 0.15f);
            g.ReleaseKey(InputKeys.Space);
            g.Run(0.1f);
        });

        g.Step("bouncer", () =>
        {
            var pad = Place(g, "Bouncer", body.Position + new Vector3(2f, -3.4f, 0f)).GetComponent<Bouncer>()!;
            float top = 0f;
            RunUntil(g, () => (top = MathF.Max(top, body.Velocity.Y)) > 10f, 1f, "the kick");
            // one step of 1500, shared with the hamster hanging from the bar (20 + 5.7 kg), on top of the sink
            Assert.InRange(top, 40f, 80f);
            Assert.True(pad.meshTrans!.LocalScale.Y > 1.2f);
            // a puff where it bounced (the glider keeps its puffs, so one is showing tufts)
            Assert.Contains(g.Temp.GetComponentsInChildren<ParticleSystem>(), p => p.ParticleCount > 0);
            // the kick is one step's: a few steps later (the hamster swung back under the bar) the glider
            // climbs at its own rate again, away from the pad
            g.HoldKey(InputKeys.Space);
            var trace = new List<float>();
            for (int i = 0; i < 12; i++) { g.RunFixed(g.Rt.FixedDeltaTime); trace.Add(body.Velocity.Y); }
            Assert.True(trace.Skip(6).All(v => MathF.Abs(v - glider.yMoveForce / body.Mass) < 0.6f), string.Join(" ", trace));
            g.Run(0.15f);
            Assert.Equal(1f, pad.meshTrans.LocalScale.Y, 0.01f);
            g.ReleaseKey(InputKeys.Space);
        });
        Assert.Empty(g.Errors);
    }

    [Theory]
    // a second boost at this many seconds into the first (none: -1), and xMoveForce at 0.5, 1.0, 1.6 s, per 100 of push
    [InlineData(-1f, 150f, 100f, 100f)]
    // the second takes the raised value (150 at 0.5 s) as its base; the last to end leaves it there
    [InlineData(0.5f, 300f, 225f, 150f)]
    public void Boosts_double_the_push_and_wear_off_linearly_to_their_base(float secondAt, float at05, float at10, float at16)
    {
        using var g = TestGame.Shipped("Sandbox_Glider");
        ClearSky(g);
        var glider = Launch(g);
        glider.xMoveForce = 100f;
        glider.Boost(2f, 1f);
        Assert.Equal(200f, glider.xMoveForce);
        g.Run(0.5f);
        if (secondAt >= 0f) glider.Boost(2f, 1f);
        Assert.Equal(at05, glider.xMoveForce, 2f);
        g.Run(0.5f);
        Assert.Equal(at10, glider.xMoveForce, 4f);
        g.Run(0.6f);
        Assert.Equal(at16, glider.xMoveForce, 2f);
    }

    [Fact]
    public void The_break_lets_the_hamster_go_it_is_steered_again_and_the_glider_goes_five_seconds_later()
    {
        using var g = TestGame.Shipped("Sandbox_Glider");
        ClearSky(g);
        var cannon = Cannon(g);
        var glider = Launch(g);
        var body = glider.playerRigidbody!;
        var rider = glider.hamster!;
        var gliderObject = glider.GameObject;

        g.Step("the break", () =>
        {
            // high over the chasm, so the hamster is let go well above anything
            g.HoldKey(InputKeys.Space);
            g.Run(0.8f);
            g.ReleaseKey(InputKeys.Space);
            Place(g, "FlyFinish", new Vector3(body.Position.X + 1.5f, -6f, 0f));
            RunUntil(g, () => glider.Broken, 1f, "the break");
            Assert.False(glider.Enabled);
            Assert.False(glider.playerCollider!.Enabled);
            Assert.True(body.UseGravity);
            g.Frame1();
            Assert.Null(glider.joint);
            Assert.Empty(gliderObject.GetComponents<Joint>());
            Assert.All(rider.GetComponentsInChildren<Collider>(true), c => Assert.False(c.Enabled));
        });

        g.Step("0.5 s: the hamster touches things and is steered", () =>
        {
            // a booster where the falling glider is: its collider is off, so the ring is not set off
            var ring = Place(g, "Booster", body.Position + new Vector3(0f, -1f, 0f)).GetComponent<Booster>()!;
            g.Run(0.52f);
            Assert.True(ring.fx_boost!.Looping);
            Assert.All(rider.GetComponentsInChildren<Collider>(true), c => Assert.True(c.Enabled));
            Assert.Same(rider, g.Gc.controlTarget);
            Assert.Same(rider, g.Gc.Hamster);
            Assert.True(rider.Enabled);
            Assert.Null(g.Gc.vehicle);
            Assert.False(cannon.vCamera!.Enabled);
            Assert.True(g.Gc.VCamera!.Enabled);
        });

        g.Step("5 s after the break the glider is gone, the hamster is not", () =>
        {
            Assert.True(gliderObject.IsAlive);
            g.Run(4.5f);
            Assert.False(gliderObject.IsAlive);
            Assert.True(rider.IsAlive);
        });

        g.Step("a hamster back at the spent cannon is fired again", () =>
        {
            // it fell into the chasm: the death zone sends it back to the start, behind the cannon
            RunUntil(g, () => g.Gc.loseCountInLevel > 0, 10f, "the fall into the chasm");
            RunUntil(g, () => g.Gc.Enabled, 6f, "play given back");
            g.HoldKey(InputKeys.Right);
            RunUntil(g, () => cannon.flyHamster is { Flying: true } again && again != glider, 25f, "a second flight");
            g.ReleaseKey(InputKeys.Right);
        });
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void A_glider_that_sinks_into_the_chasm_is_lost_and_the_cannon_stands_ready_with_a_fresh_one()
    {
        using var g = TestGame.Shipped("Sandbox_Glider");
        var cannon = Cannon(g);
        // where the passenger hangs from the glider at rest in the muzzle
        static Vector3 Hang(AirplaneControl a) => a.hamster!.GetHeadPosition() - a.playerRigidbody!.Position;
        var hang = Hang(cannon.flyHamster!);
        var glider = Launch(g);
        RunUntil(g, () => g.Gc.loseCountInLevel > 0, 15f, "the glider lost in the chasm");
        Assert.Null(g.Gc.vehicle);
        RunUntil(g, () => g.Gc.Enabled, 6f, "play given back");
        g.Frame1();

        Assert.False(glider.IsAlive);
        var fresh = cannon.flyHamster!;
        Assert.NotSame(glider, fresh);
        Assert.False(cannon.proceeded);
        Assert.False(fresh.Flying);
        Assert.True(fresh.playerRigidbody!.IsKinematic);
        Assert.False(fresh.playerCollider!.Enabled);
        Assert.False(cannon.vCamera!.Enabled);
        Assert.True(g.Gc.VCamera!.Enabled);
        Assert.Same(g.Gc.Hamster, g.Gc.controlTarget);
        Assert.True(g.Gc.Hamster!.GameObject.ActiveInHierarchy);
        // the fresh one carries its hamster under the bar, as the first did, and flies with it there
        // (a hanging ragdoll settles a little differently each time)
        Assert.True(Vector3.Distance(hang, Hang(fresh)) < 0.15f, $"the fresh glider's passenger hangs at {Hang(fresh)}, the first's at {hang}");
        Assert.Same(fresh, Launch(g));
        var under = Hang(fresh);
        Assert.True(MathF.Abs(under.X) < 1f && under.Y < -0.5f, $"the passenger hangs under the bar in flight: {under}");
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void A_restart_during_a_flight_leaves_no_glider_and_no_stolen_control()
    {
        using var g = TestGame.Shipped("Sandbox_Glider");
        Launch(g);
        g.Gc.Restart();
        RunUntil(g, () => !g.Gc.restartQuery && g.Gc.Hamster is { IsAlive: true } h && g.Gc.controlTarget == h, 8f, "the level back");
        g.Run(0.5f);
        Assert.Null(g.Gc.vehicle);
        Assert.All(g.Rt.Scenes.FindAll<AirplaneControl>(), a => Assert.False(a.Flying));
        Assert.True(g.Gc.VCamera!.Enabled);
        Assert.All(g.Rt.Scenes.FindAll<FlyCannon>(), c => Assert.False(c.vCamera!.Enabled));
        Assert.Empty(g.Errors);
    }
}
