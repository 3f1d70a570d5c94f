using System.Numerics;
using Pellwick.Haptic;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Engine.Rig;
using Wobble.Engine.Services;
using Wobble.Game.Autoplay;
using Wobble.Game.Hamster;
using Wobble.Game.Haptics;
using Wobble.Game.LevelElements.Movers;
using static Wobble.Tests.Game.LevelElements.ElementFixture;

namespace Wobble.Tests.Game.LevelElements;

public class MoversTests
{
    [Fact]
    public void A_conveyor_platform_carries_a_resting_hamster_without_it_sliding_off()
    {
        using var g = new TestGame();
        var belt = Template(g, "Conveyor", new Vector3(0f, 1f, 0f)).GetComponent<Conveyor>()!;
        g.Frame1();
        // the first platform starts at the top run's start; stand the hamster on the next one
        var item = belt.itemList[1];
        g.RunFixed(0.1f);
        var hamster = HamsterTemplate.Spawn(item.Position + new Vector3(-0.2f, 0.02f, 0f));
        g.Run(0.5f); // settles on the platform
        float startHamster = hamster.rBodyLeg!.Position.X, startItem = item.Position.X;
        Assert.True(hamster.legOnGround, "the hamster did not come to rest on the platform");

        g.Run(2.5f);
        float carried = hamster.rBodyLeg.Position.X - startHamster, moved = item.Position.X - startItem;
        Assert.True(moved > 1.4f, $"the platform moved only {moved:0.00}");
        Assert.InRange(carried, moved - 0.35f, moved + 0.35f);
        Assert.InRange(hamster.rBodyLeg.Position.Y - item.Position.Y, 0f, 0.6f);
    }

    [Theory]
    // belt items start evenly spaced; one at 0.995 passes 1 and restarts at 0 in the same frame;
    // running backwards one that reaches 0.0001 or less jumps to 1; a still belt stays put
    [InlineData(4, 0.01f, 0f, new[] { 0.01f, 0.26f, 0.51f, 0.76f })]
    [InlineData(2, 0.01f, 0.995f, new[] { 0f, 0.51f })]
    [InlineData(2, -0.01f, 0.0101f, new[] { 1f, 0.49f })]
    [InlineData(2, 0f, 0f, new[] { 0f, 0.5f })]
    public void Conveyor_items_run_by_a_path_fraction_per_frame_and_wrap_at_the_ends(int count, float speed, float first, float[] after)
    {
        using var g = new TestGame();
        var path = new GameObject("Path").AddComponent<BezierPath>();
        path.points = new List<Vector3> { new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0) };
        var item = new GameObject("Item");
        var belt = new GameObject("Belt").AddComponent<Conveyor>();
        (belt.path, belt.itemTemplate, belt.count, belt.speed) = (path, item, count, 0f);
        g.Frame1();
        Assert.Equal(Enumerable.Range(0, count).Select(i => i / (float)count), belt.percentList);
        Assert.False(item.ActiveSelf);
        belt.percentList[0] = first;
        belt.speed = speed;
        g.Frame1();
        for (int i = 0; i < count; i++) Assert.Equal(after[i], belt.percentList[i], 4);
        Assert.Equal(path.GetPointAtFraction(after[0]).X, belt.itemList[0].Position.X, 3);
    }

    [Theory]
    // delayStart 1, duration 2, delayStep 1: up from 1 s to 3 s, rest, back from 4 s to 6 s, rest, up again from 7 s
    [InlineData(0.5f, 0f)]
    [InlineData(2f, 0.5f)]
    [InlineData(3.5f, 1f)]
    [InlineData(5f, 0.5f)]
    [InlineData(6.5f, 0f)]
    [InlineData(8f, 0.5f)]
    [InlineData(9.5f, 1f)]
    public void A_lift_reverses_at_both_ends(float seconds, float fraction)
    {
        using var g = new TestGame();
        var lift = new GameObject("Lift");
        var path = lift.AddComponent<BezierPath>();
        path.points = new List<Vector3> { new(0, 0, 0), new(0, 1, 0), new(0, 2, 0), new(0, 4, 0) };
        var platform = new GameObject("Platform");
        platform.Transform.SetParent(lift.Transform, false);
        var l = lift.AddComponent<Lift>();
        (l.delayStart, l.duration, l.delayStep) = (1f, 2f, 1f);
        g.RunAtLeast(seconds);
        Assert.Equal(path.GetPointAtFraction(fraction).Y, platform.Transform.Position.Y, 1);
    }

    [Theory]
    // the body's middle this far short of the platform's edge, seconds after the lift is placed, stands still
    [InlineData(1.7f, 4f, true)]   // it rests at the top: wait for it, from as soon as the hamster comes near
    [InlineData(1f, 8f, true)]     // coming down past the edge
    [InlineData(1.5f, 9.3f, false)] // down and early in its rest: board
    [InlineData(1.5f, 11.5f, true)] // late in its rest: too late to board
    public void The_bot_waits_short_of_a_lift_until_it_rests_at_the_bottom_with_time_to_board(float gap, float seconds, bool waits)
    {
        using var g = new TestGame();
        // the ground ends at 0, the platform (2.4 wide) runs from 0.1
        Template(g, "Ground_M", new Vector3(-8f, 0f, 0f));
        var lift = Template(g, "Lift", new Vector3(1.3f, 0f, 0f)).GetComponent<Lift>()!;
        var hamster = HamsterTemplate.Spawn(new Vector3(-3f, 0.05f, 0f));
        Shift(hamster, new Vector3(0.1f - gap - hamster.rBodySpine2!.Position.X, 0f, 0f));
        (lift.delayStart, lift.duration, lift.delayStep) = (1f, 2f, 4f);
        g.Run(seconds);
        Assert.True(waits == ((IAutoplayWait)lift).ShouldWait(hamster), $"middle at {hamster.rBodySpine2.Position}, platform at {lift.jointTrans!.Position}");
    }

    [Theory]
    [InlineData(1.5f, 0f)]  // turning
    [InlineData(2.5f, 2f)]  // resting after 2 s of turning
    [InlineData(3.5f, 2.5f)] // turning again from 3 s
    public void A_rotator_turns_rests_and_turns_again(float seconds, float turningSeconds)
    {
        using var g = new TestGame();
        var r = new GameObject("Arm").AddComponent<Rotator>();
        (r.rotation, r.rotationDuration, r.delayDuration) = (new Vector3(0f, 0f, 10f), 2f, 1f);
        g.Run(seconds);
        float expected = (turningSeconds == 0f ? seconds : turningSeconds) * 10f;
        Assert.Equal(expected, EulerMath.SignedAngle(r.Transform.LocalEulerAngles.Z), 0);
    }

    [Fact]
    public void A_scrolling_texture_moves_its_own_material_by_its_speed_per_physics_step()
    {
        using var g = new TestGame();
        var shared = new Material { Name = "belt" };
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        var scroll = a.GameObject.AddComponent<MatOffset>();
        scroll.speed = new Vector2(0.1f, 0.25f);
        g.RunFixed(2f);
        Assert.Equal(0.2f, scroll.mat!.MainTextureOffset.X, 3);
        Assert.Equal(0.5f, scroll.mat.MainTextureOffset.Y, 3);
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset); // other objects with the material keep theirs
    }

    /// <summary>A body part under a hamster whose drive is fixed (no bodies wired, so it never recomputes it).</summary>
    private static (HamsterController Hamster, Rigidbody Part) DrivenPart(Vector3 drive, BodyPart part, Vector3 at)
    {
        var root = new GameObject("Hamster");
        var h = root.AddComponent<HamsterController>();
        h.moveDir = drive;
        var c = Part("Leg", HamsterLayers.BodyPartTag, at, root.Transform, part, kinematic: false);
        return (h, c.AttachedRigidbody!);
    }

    [Theory]
    [InlineData(0f, 0f, false)]   // no drive: not pushed
    [InlineData(0f, 1f, false)]   // at 90°
    [InlineData(-1f, 0.2f, false)] // backwards
    [InlineData(1f, 0.9f, true)]  // within 90°
    [InlineData(1f, -0.5f, true)]
    public void A_force_field_pushes_a_part_only_while_the_drive_points_within_90_degrees(float dx, float dy, bool pushed)
    {
        using var g = new TestGame();
        var field = new GameObject("Field");
        var box = field.AddComponent<BoxCollider>();
        (box.Size, box.IsTrigger) = (new Vector3(4, 4, 4), true);
        var dir = new GameObject("Push");
        dir.Transform.EulerAngles = new Vector3(0f, 90f, 0f); // +x
        var f = field.AddComponent<ForceField>();
        f.forceDirections = [new ForceField.ForceDirection { bodyPart = BodyPart.leg, direction = dir.Transform, force = 0.1f }];
        var (legHamster, leg) = DrivenPart(new Vector3(dx, dy, 0f), BodyPart.leg, Vector3.Zero);
        var (armHamster, arm) = DrivenPart(new Vector3(dx, dy, 0f), BodyPart.arm, new Vector3(0f, 1f, 0f));
        g.RunFixed(0.5f);
        if (pushed) Assert.True(leg.Velocity.X > 1.5f, $"leg at {leg.Velocity.X}"); // 0.1 a step, every step
        else Assert.Equal(0f, leg.Velocity.X, 3);
        Assert.Equal(0f, arm.Velocity.X, 3); // no entry for arms
        // the bot keeps holding while the field carries: only a hamster it is pushing
        var carry = (Wobble.Game.Autoplay.IAutoplayCarry)f;
        Assert.Equal(pushed, carry.Carries(legHamster));
        Assert.False(carry.Carries(armHamster));
        if (!pushed) return;
        leg.IsKinematic = true;
        leg.Position = new Vector3(0f, 10f, 0f); // out of the field: carried no more a few steps on
        g.RunFixed(0.2f);
        Assert.False(carry.Carries(legHamster));
    }

    [Fact]
    public void A_force_sphere_swings_only_its_part_and_ticks_at_most_every_0_3_s()
    {
        using var g = new TestGame();
        var device = new ShakeHapticDevice();
        HapticManager.Device = device;
        new GameObject("Vibro").AddComponent<Vibro_Controller>();
        var orb = new GameObject("Orb");
        var sphere = orb.AddComponent<SphereCollider>();
        (sphere.Radius, sphere.IsTrigger) = (3f, true);
        var s = orb.AddComponent<ForceSphere>();
        (s.bodyPart, s.force) = (BodyPart.head, 0.2f);
        var head = Part("Head", HamsterLayers.BodyPartTag, new Vector3(2f, 0f, 0f), part: BodyPart.head, kinematic: false).AttachedRigidbody!;
        var leg = Part("Leg", HamsterLayers.BodyPartTag, new Vector3(-2f, 0f, 0f), part: BodyPart.leg, kinematic: false).AttachedRigidbody!;
        Part("Body", HamsterLayers.PlayerTag, new Vector3(0f, 2f, 0f));
        g.RunFixed(0.06f); // entered, then stays: pushed from the step after
        // pulled in (−x) and sent a quarter turn on: clockwise as the camera sees it (−y on the right)
        Assert.True(head.Velocity.X < -0.1f && head.Velocity.Y < -0.1f, head.Velocity.ToString());
        Assert.Equal(Vector3.Zero, leg.Velocity);
        int before = device.ImpactCount;
        g.RunFixed(1.94f);
        Assert.InRange(device.ImpactCount - before, 5, 6); // 2 s inside: one light tick every 0.3 s and a bit
        Assert.Equal(0, device.LastStrength);
    }
}

public class SnapTests
{
    private static string Scene(float groundX, bool normal) => $$"""
        { "objects": [
            { "name": "Snapped", "transform": { "position": [0, 5, 0], "rotation": [0, 30, 0] },
              "components": [{ "type": "Snap", "calcSurfaceNormal": {{(normal ? "true" : "false")}}, "keepRotY": true }],
              // its own collider and a zone on the way down are not surfaces
              "children": [{ "name": "Own", "components": [{ "type": "BoxCollider", "size": [1, 1, 1] }] }] },
            { "name": "Zone", "transform": { "position": [0, 3, 0] }, "components": [{ "type": "BoxCollider", "isTrigger": true, "size": [4, 1, 4] }] },
            { "name": "Ground", "transform": { "position": [{{groundX}}, 1, 0] }, "components": [{ "type": "BoxCollider", "size": [4, 1, 4] }] },
        ] }
        """;

    [Theory]
    [InlineData(0f, false, 1.51f)]  // dropped onto the ground's top (1.5), 0.01 above
    [InlineData(50f, false, 5f)]    // nothing below: it stays
    [InlineData(0f, true, 1.51f)]   // and turned to face into the ground, keeping its turn about y
    public void Snap_drops_its_object_onto_the_surface_below_when_the_scene_loads(float groundX, bool normal, float y)
    {
        using var folder = new Wobble.Tests.Engine.Content.ContentFolder();
        folder.Write("content.json", """{ "layers": { "BodyPart": 8 } }""").Write("scenes/Snapping.json", Scene(groundX, normal));
        using var g = new TestGame();
        g.Rt.Scenes.AddSource(new Wobble.Engine.Content.ContentSceneSource(folder.Dir));
        g.Rt.Scenes.LoadScene("Snapping");
        g.Frame1(); // before anything moves
        var snapped = Wobble.Engine.Core.GameObject.Find("Snapped")!.Transform;
        Assert.Equal(y, snapped.Position.Y, 3);
        Assert.Equal(30f, snapped.LocalEulerAngles.Y, 1);
        if (normal) Assert.True(snapped.Forward.Y < -0.99f, snapped.Forward.ToString());
        else Assert.Equal(0f, snapped.Forward.Y, 3);
    }
}
