/*
 * Checks the switch elements in two settings. The button tests build a small world of a floor, a
 * button and a weight, then alternate Drop and Lift and compare the recorded order of events. The
 * box and tube tests play the shipped switches sandbox, bring a hamster or a ball to the element
 * and check that control, camera and checkpoint move to the next hamster together. LoseAndRespawn
 * then shows that a later loss uses the new checkpoint. These tests reach the controller through
 * its static instance, so a shipped game must be running before Gc is read.
 */
using System.Numerics;
using Pellwick.Haptic;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Physics;
using Wobble.Engine.Services;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;
using Wobble.Game.LevelElements.Switches;
using Wobble.Game.Sandboxes;
using static Wobble.Tests.Game.LevelElements.ElementFixture;

namespace Wobble.Tests.Game.LevelElements;

public class SwitchesTests
{
    private const float Frame = TestGame.Frame;

    /// <summary>
    /// Looked up afresh on each use, and throws with a clear message when no controller exists, as
    /// in a test that builds only a bare TestGame.
    /// </summary>
    private static GameController Gc => GameController.instance ?? throw new InvalidOperationException("no game controller");

    /// <summary>A button on a floor and a heavy box that can be dropped onto its cap and lifted off again.</summary>
    private static (ButtonTrigger Button, Rigidbody Weight, List<string> Events) ButtonWithWeight(TestGame g, bool restorable)
    {
        g.Ground();
        var button = Template(g, "ButtonTrigger", Vector3.Zero).GetComponent<ButtonTrigger>()!;
        button.restorable = restorable;
        // Both listeners write to one list, so the tests can check the order of presses and
        // releases as well as their number.
        var events = new List<string>();
        button.ButtonPressed.AddListener(() => events.Add("pressed"));
        button.ButtonReleased.AddListener(() => events.Add("released"));
        var weight = g.Box(new Vector3(0f, 3f, 0f), new Vector3(0.8f, 0.4f, 0.8f), mass: 4f, name: "Weight");
        // Only vertical movement is left free, so the weight comes down straight on the cap and
        // cannot tip or slide off it.
        weight.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
        // Holds the weight in the air while the cap settles; otherwise it would fall during setup
        // and press the button before the test begins.
        weight.IsKinematic = true;
        g.RunFixed(0.5f); // the cap settles on its spring
        return (button, weight, events);
    }

    /// <summary>
    /// The weight has to stop being kinematic, or it would hang at 0.6 and never load the cap. The
    /// second of physics gives it time to fall and push the cap down.
    /// </summary>
    private static void Drop(TestGame g, Rigidbody weight)
    {
        weight.IsKinematic = false;
        weight.Position = new Vector3(0f, 0.6f, 0f);
        g.RunFixed(1f);
    }

    /// <summary>
    /// Making the weight kinematic keeps it up at 3, and the second that follows lets the spring
    /// raise the cap.
    /// </summary>
    private static void Lift(TestGame g, Rigidbody weight)
    {
        weight.IsKinematic = true;
        weight.Position = new Vector3(0f, 3f, 0f);
        g.RunFixed(1f);
    }

    [Fact]
    public void A_buttons_events_fire_once_per_press_and_again_after_it_comes_back_up()
    {
        using var g = new TestGame();
        var (button, weight, events) = ButtonWithWeight(g, restorable: true);
        Assert.Empty(events);
        var cap = button.Transform.GetChild(0);
        // Read after the cap has settled under no load, so it is the rest height that the pressed
        // and released positions are compared with.
        float up = cap.Position.Y;

        Drop(g, weight);
        Assert.Equal(new[] { "pressed" }, events);
        Assert.True(cap.Position.Y < up - 0.03f, "the cap did not go down");
        Lift(g, weight);
        Assert.Equal(new[] { "pressed", "released" }, events);
        Assert.Equal(up, cap.Position.Y, 1);
        Drop(g, weight);
        // A second full cycle shows that the button re-arms itself after coming back up.
        Lift(g, weight);
        Assert.Equal(new[] { "pressed", "released", "pressed", "released" }, events);
    }

    [Fact]
    public void A_one_shot_button_stays_down_until_restored()
    {
        using var g = new TestGame();
        var (button, weight, events) = ButtonWithWeight(g, restorable: false);
        var cap = button.Transform.GetChild(0);
        // Two full presses must leave a single event: the cap stays down after the first, so the
        // second drop has nothing to press and lifting the weight releases nothing.
        Drop(g, weight);
        Lift(g, weight);
        Drop(g, weight);
        Lift(g, weight);
        Assert.Equal(new[] { "pressed" }, events);
        Assert.True(cap.GameObject.GetComponent<Rigidbody>()!.IsKinematic, "the cap is not held down");

        // Restore lets the cap up even though restorable is false, and that rise raises the
        // released event. The next drop then counts as a new press.
        button.Restore();
        g.RunFixed(1f);
        Assert.Equal(new[] { "pressed", "released" }, events);
        Drop(g, weight);
        Assert.Equal(new[] { "pressed", "released", "pressed" }, events);
    }

    [Fact]
    public void A_button_ignores_everything_but_its_cap()
    {
        using var g = new TestGame();
        // The weight is left hanging and unused, so any event could only come from the foot placed
        // below.
        var (button, _, events) = ButtonWithWeight(g, restorable: true);
        // a hamster's foot in the button's trigger is not a press
        Part("Leg", HamsterLayers.BodyPartTag, button.Transform.Position + new Vector3(0f, 0.02f, 0f));
        g.RunFixed(0.5f);
        Assert.Empty(events);
    }

    /// <summary>The shipped Main playing the switches sandbox, its first hamster just short of <paramref name="x"/>.</summary>
    private static TestGame SwitchesAt(float x)
    {
        var g = TestGame.Shipped(SandboxSwitches.SceneName);
        var h = Gc.Hamster!;
        // Puts the head, not the root, 1.6 short of x: with the head at 2 and x at 10 the shift is
        // 6.4 and the head ends at 8.4. The small lift and the 0.3 s after it let the hamster
        // settle on the ground.
        Shift(h, new Vector3(x - 1.6f - h.GetHeadPosition().X, 0.05f, 0f));
        g.RunFixed(0.3f);
        return g;
    }

    /// <summary>
    /// Throws instead of returning null, so a hand-over that did not happen fails with the name of
    /// the hamster that is missing.
    /// </summary>
    private static HamsterController Named(string name) =>
        GameObject.Find(name)?.GetComponent<HamsterController>() ?? throw new InvalidOperationException($"no active '{name}'");

    /// <summary>Loses the hamster as a fall out of the level does, and returns the one that comes back.</summary>
    private static HamsterController LoseAndRespawn(TestGame g)
    {
        var lost = Gc.Hamster!;
        // Each body is moved by an offset, not to a fixed height. With the lowest ground at 0 and
        // a fall limit of 5 the offset is -15, so a part standing up to 10 above the ground still
        // ends below the limit.
        foreach (var b in lost.Bodies) b!.Position += new Vector3(0f, Gc.LowestGround - GameController.FallBelowGround - 10f, 0f);
        // Has to outlast both the noticing of the fall and the respawn delay; the check after it
        // fails if the old hamster is still current.
        g.Run(3.5f);
        Assert.NotSame(lost, Gc.Hamster);
        return Gc.Hamster!;
    }

    [Fact]
    public void A_switch_box_moves_control_the_checkpoint_and_the_camera_and_a_loss_comes_back_there()
    {
        using var g = SwitchesAt(SandboxSwitches.BoxX);
        var first = Gc.Hamster!;
        // Taken before the entry, so the check below proves that the switch adds exactly one
        // request, whatever the count was at the start.
        int requests = Gc.interstitialRequests;
        g.Step("walk into the box", () =>
        {
            g.HoldKey(InputKeys.Right);
            g.Run(1.5f);
            g.ReleaseKey(InputKeys.Right);
            Assert.False(first.GameObject.ActiveSelf);
            Assert.True(GameObject.Find("SwitchBox")!.GetComponent<SwitchBox>()!.proceeded);
            Assert.Equal(requests + 1, Gc.interstitialRequests);
        });
        var second = Named(SandboxSwitches.Second);
        g.Step("the second hamster has it all", () =>
        {
            Assert.Same(second, Gc.Hamster);
            Assert.Same(second, Gc.controlTarget);
            // The camera follows the head child of the new hamster, not its root.
            Assert.Same(second.Transform.Find(SceneNames.Head), Gc.VCamera!.Follow);
            Assert.Equal(SandboxSwitches.SecondX, Gc.CheckPoint.position.X, 1);
            Assert.Equal(1, Gc.CheckPoint.direction);
        });
        g.Step("a loss comes back beyond the wall", () =>
        {
            var fresh = LoseAndRespawn(g);
            Assert.Equal(SandboxSwitches.SecondX, fresh.Transform.Position.X, 1);
            Assert.True(fresh.Transform.Position.X > SandboxSwitches.BoxWallX);
        });
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void A_switch_box_first_entered_by_something_else_raises_its_event_without_switching()
    {
        // Starts without SwitchesAt, so the hamster stays at its spawn point and the ball is the
        // first thing to enter the box.
        using var g = TestGame.Shipped(SandboxSwitches.SceneName);
        var box = GameObject.Find("SwitchBox")!.GetComponent<SwitchBox>()!;
        int raised = 0;
        box.OnTrigEnter.AddListener(() => raised++);
        int requests = Gc.interstitialRequests;
        var ball = g.Sphere(box.Transform.Position + new Vector3(0f, 3f, 0f), 0.3f, name: "Ball");
        g.Run(1.5f);
        Assert.Equal(1, raised);
        Assert.False(box.proceeded);
        // The request comes with the entry itself, even though nothing was switched.
        Assert.Equal(requests + 1, Gc.interstitialRequests);
        Assert.True(Gc.Hamster!.GameObject.ActiveSelf);

        // then the hamster switches it and raises it again
        var h = Gc.Hamster!;
        // Moves the hamster so that its head is 0.7 above the box's position, bringing its parts
        // into the box without a walk.
        Shift(h, box.Transform.Position - h.GetHeadPosition() + new Vector3(0f, 0.7f, 0f));
        g.RunFixed(0.1f);
        // every part arriving in that step before the switch raises it too
        Assert.True(raised >= 2, $"raised {raised} times");
        Assert.True(box.proceeded);
        // The number of parts that arrive before the switch is not fixed, so the count is taken
        // afterwards and only has to stay the same when the ball falls in again.
        int then = raised;
        ball.Position = box.Transform.Position + new Vector3(0f, 3f, 0f);
        g.Run(1.5f);
        Assert.Equal(then, raised); // once switched, entries are ignored
    }

    [Fact]
    public void A_switch_tube_rolls_a_dummy_through_and_hands_over_with_the_checkpoint_past_the_exit()
    {
        using var g = SwitchesAt(SandboxSwitches.TubeX);
        var tube = GameObject.Find("SwitchTube")!.GetComponent<SwitchTube>()!;
        var dummy = tube.actorFake!;
        var exit = tube.GetPointOnPath(1f);
        var haptics = new ShakeHapticDevice();
        // Set before the hamster enters the tube, so that every tick of the roll is counted on
        // this device.
        HapticManager.Device = haptics;

        g.HoldKey(InputKeys.Right);
        // Caps the wait at 300 frames, so a hamster that never reaches the tube fails the check
        // below instead of looping forever.
        int frames = 0;
        while (!dummy.GameObject.ActiveSelf && frames++ < 300) g.Frame1();
        g.ReleaseKey(InputKeys.Right);
        Assert.True(dummy.GameObject.ActiveSelf, "the hamster never went into the tube");
        Assert.Same(dummy, Gc.VCamera!.Follow);
        Assert.Same(dummy, Gc.ProgressPathTarget);

        // pathSpeed 1: about 0.99 s of frames, and the one on which the end is seen
        var turn = dummy.LocalRotation;
        // Ends as the number of frames stepped while the dummy was active. If it never goes
        // inactive the loop leaves the count at 201, which the range check below rejects.
        int rolled = 0;
        while (dummy.GameObject.ActiveSelf && rolled++ < 200)
        {
            g.Frame1();
            if (rolled == 1)
            {
                // The angle between two rotations is twice the arc cosine of their dot product:
                // for 10 degrees the dot is cos 5°, about 0.996. The absolute value is needed
                // because q and -q are the same rotation, and the clamp keeps rounding just above
                // 1 from giving NaN.
                float degrees = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(turn, dummy.LocalRotation)), 0f, 1f)) * EulerMath.Rad2Deg;
                Assert.Equal(10f, degrees, 1);
            }
        }
        Assert.InRange(rolled, 58, 62);
        Assert.True(haptics.ImpactCount >= 58, "the roll did not rumble every frame");

        var third = Named(SandboxSwitches.Third);
        Assert.Same(third, Gc.Hamster);
        Assert.Same(third, Gc.controlTarget);
        Assert.Same(third.Transform.Find(SceneNames.Head), Gc.VCamera.Follow);
        Assert.Equal(exit.X + SwitchTube.CheckpointBeyondExit, Gc.CheckPoint.position.X, 2);

        g.Run(0.8f); // the flag pops up after 0.25 s and waves
        var cloth = tube.flag!.GetChild(0);
        Assert.Equal(1f, cloth.LocalScale.X, 2);
        Assert.Equal(2.23f, cloth.LocalPosition.Y, 2);

        // Comes last because it replaces the hamster that the checks above compare with.
        var fresh = LoseAndRespawn(g);
        Assert.Equal(exit.X + SwitchTube.CheckpointBeyondExit, fresh.Transform.Position.X, 1);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void A_switch_tube_with_its_flag_switched_off_does_not_pop_it()
    {
        using var g = SwitchesAt(SandboxSwitches.TubeX);
        var tube = GameObject.Find("SwitchTube")!.GetComponent<SwitchTube>()!;
        // Must happen before the hamster enters the tube, as the flag pops shortly after the
        // hand-over.
        tube.flag!.GameObject.SetActive(false);
        g.HoldKey(InputKeys.Right);
        g.Run(4f);
        // Proves that the hamster went all the way through; otherwise the flag would be unpopped
        // simply because nothing had happened. The cloth keeps its scale of 0.01, where a popped
        // one reaches 1.
        Assert.Same(Named(SandboxSwitches.Third), Gc.Hamster);
        Assert.Equal(0.01f, tube.flag.GetChild(0).LocalScale.X, 3);
    }
}
