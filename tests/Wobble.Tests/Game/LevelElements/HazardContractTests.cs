/*
 * Plays the shipped hazard and pusher sandboxes through SandboxPlay and checks what passes between
 * an element and the game controller from a catch to the respawn. A typical test opens a sandbox,
 * finds its element by type, puts the hamster in its way and steps simulated time until the
 * element reports a catch through its proceeded flag, or through the loss count in the case of the
 * cage. It then checks that the controller holds that element in obstacleToRestore, and after the
 * respawn that the hamster is a new instance standing at the element's checkpoint and that the
 * element is ready again. The press is the counter case, where a hit must cost no life. Open has
 * to run before the other instance helpers, since they all work on the sandbox it stores.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Game.Autoplay;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;
using Wobble.Game.LevelElements.Hazards;
using Wobble.Game.LevelElements.Pushers;
using Wobble.Game.Sandboxes;
using Wobble.Tests.Game.Levels;

namespace Wobble.Tests.Game.LevelElements;

/// <summary>The restore contract on the shipped sandboxes, with the real game controller, the real hamster and the content templates.</summary>
public sealed class HazardContractTests : IDisposable
{
    private const float Frame = SandboxPlay.Frame;
    /// <summary>
    /// Null until Open has run, and the helpers dereference it without a check. xUnit builds a new
    /// instance of the class for each test, so no sandbox carries over from one test to the next.
    /// </summary>
    private SandboxPlay? play;

    /// <summary>
    /// The null check matters when creating the sandbox throws: the field is then still unset, and
    /// Dispose must not hide the first error behind its own.
    /// </summary>
    public void Dispose() => play?.Dispose();

    /// <summary>
    /// Play has already begun on return, because the SandboxPlay constructor calls StartGame.
    /// </summary>
    private GameController Open(string sandbox)
    {
        play = new SandboxPlay(sandbox);
        return play.Gc;
    }

    private void Run(float seconds) => play!.Run(seconds);

    private T Find<T>() where T : class => play!.Find<T>();

    /// <summary>
    /// The condition is tested before each step and once more at the limit, so one that already
    /// holds returns true without any time passing. The limit is in simulated seconds.
    /// </summary>
    private bool RunUntil(Func<bool> done, float limit) => play!.RunUntil(done, limit);

    private static void Place(HamsterController h, float x) => SandboxPlay.Place(h, x);

    [Fact]
    public void A_killer_ball_hit_ends_the_life_and_the_respawn_puts_ball_and_hamster_back()
    {
        var gc = Open(SandboxHazards.SceneName);
        var ball = Find<KillerBall>();
        // Keeps the first instance, because a respawn is recognised by gc.Hamster no longer being
        // this object.
        var lost = gc.Hamster!;
        Place(lost, SandboxHazards.BallX - 0.25f);
        Assert.True(RunUntil(() => ball.proceeded, 8f), "the swinging ball never struck the hamster standing under it");
        // struck: limp, registered, lost at once
        Assert.False(lost.Enabled);
        Assert.Same(ball, gc.obstacleToRestore);
        Assert.Equal(1, gc.loseCountInLevel);

        // The two runs bracket the respawn: the old hamster is still there 2.45 s after the catch
        // and replaced by 2.55 s, which pins the delay to about 2.5 s.
        Run(2.45f);
        Assert.Same(lost, gc.Hamster);
        Run(0.1f);
        Assert.NotSame(lost, gc.Hamster);
        Assert.False(ball.proceeded);
        Assert.Null(gc.obstacleToRestore);
        Assert.Equal(ball.checkPoint!.Position, gc.Hamster!.Transform.Position);
        Assert.Equal(ball.checkPoint.Position, gc.CheckPoint.position);
        // World height gets half a unit of slack, while the next line holds the offset from the
        // ball's parent to a thousandth.
        Assert.Equal(ball.initPos.Y, ball.Transform.Position.Y, 0.5f); // back on its chain, at its length below the pivot
        Assert.True(Vector3.Distance(new Vector3(0f, -3.5f, 0f), ball.Transform.LocalPosition) < 1e-3f);
    }

    [Fact]
    public void A_cage_dropped_on_the_hamster_catches_it_with_the_one_second_loss_and_hangs_again()
    {
        var gc = Open(SandboxHazards.SceneName);
        var cage = Find<TrapCage>();
        // The part that falls is a child body, not the cage's own transform. Its kinematic flag
        // tells the states apart: kinematic while it hangs, not kinematic once it is dropped.
        var body = cage.Transform.Find(TrapCage.BodyChild)!.GetComponent<Wobble.Engine.Physics.Rigidbody>()!;
        float hung = body.Transform.Position.Y;
        var lost = gc.Hamster!;
        lost.SetXY(0f, 0f);
        Place(lost, SandboxHazards.CageX - 0.3f);
        Assert.True(RunUntil(() => !body.IsKinematic, 1.5f), "walking under the cage did not drop it");
        Assert.True(RunUntil(() => gc.loseCountInLevel == 1, 1.2f), "the fallen cage did not catch the hamster inside it");
        Assert.Same(cage, gc.obstacleToRestore);
        // Shows that the cage really fell more than two units, so the return to its hanging height
        // checked below means something.
        Assert.True(body.Transform.Position.Y < hung - 2f);
        Run(1.45f); // LoseGame(1): the respawn comes 1.5 s after the loss
        Assert.Same(lost, gc.Hamster);
        Run(0.1f);
        Assert.NotSame(lost, gc.Hamster);
        Assert.True(body.IsKinematic);
        Assert.Equal(hung, body.Transform.Position.Y, 0.01f);
        Assert.Equal(cage.checkPoint!.Position, gc.Hamster!.Transform.Position);
    }

    [Fact]
    public void A_cage_that_caught_nobody_rises_again_and_drops_on_the_next_pass()
    {
        var gc = Open(SandboxHazards.SceneName);
        var cage = Find<TrapCage>();
        var body = cage.Transform.Find(TrapCage.BodyChild)!.GetComponent<Wobble.Engine.Physics.Rigidbody>()!;
        float hung = body.Transform.Position.Y;
        var h = gc.Hamster!;
        h.SetXY(0f, 0f);
        Place(h, SandboxHazards.CageX - 0.3f);
        Run(0.3f); // walked under: the drop is coming
        ElementFixture.Shift(h, new Vector3(4f, 0f, 0f)); // and out before it lands
        Assert.True(RunUntil(() => !body.IsKinematic, 1.5f), "the cage never dropped");
        // Counted from the drop, this waits just past TestDelay, so a catch would have shown in
        // the loss count by now.
        Run(TrapCage.TestDelay + 0.1f);
        Assert.True(body.Transform.Position.Y < hung - 2f, "the cage did not fall to the ground");
        Assert.Equal(0, gc.loseCountInLevel);

        // Rest and rise follow one another, so their sum plus a small margin is the earliest point
        // at which the cage must hang at its old height again.
        Run(TrapCage.RestAfterMiss + TrapCage.RiseSeconds + 0.1f);
        Assert.True(body.IsKinematic);
        Assert.Equal(hung, body.Transform.Position.Y, 0.01f);
        Assert.Equal(0, gc.loseCountInLevel);

        // armed again: the next hamster under it is dropped on and caught
        ElementFixture.Shift(h, new Vector3(-4f, 0f, 0f));
        // The shift back by 4 undoes the earlier one, so the hamster stands where it first set off
        // the drop.
        Assert.True(RunUntil(() => !body.IsKinematic, 2f), "the risen cage did not drop again");
        Assert.True(RunUntil(() => gc.loseCountInLevel == 1, 1.2f), "the second drop did not catch the hamster under it");
        Assert.Same(cage, gc.obstacleToRestore);
    }

    [Fact]
    public void A_push_platform_sweeps_the_hamster_off_and_a_fresh_one_stands_at_its_checkpoint()
    {
        var gc = Open(SandboxPushers.SceneName);
        var platform = Find<PushPlatform>();
        var lost = gc.Hamster!;
        Place(lost, SandboxPushers.PlatformX);
        // The limit is summed from the platform's own timings, so it follows the template if those
        // change, with half a second to spare.
        Assert.True(RunUntil(() => platform.proceeded, platform.delayFirst + platform.delayStart + platform.duration + 0.5f), "the platform never caught the hamster in its way");
        Assert.False(lost.Enabled);
        Assert.Same(platform, gc.obstacleToRestore);
        Run(0.3f);
        Assert.True(lost.rBodySpine2!.Position.Z < -0.5f, "the caught spine was not pushed off the course");
        // Together with the 0.3 s above this makes 2.55 s since the catch, just past the respawn
        // at about 2.5 s.
        Run(2.25f);
        Assert.NotSame(lost, gc.Hamster);
        Assert.False(platform.proceeded);
        Assert.Equal(platform.checkPoint!.Position, gc.Hamster!.Transform.Position);
    }

    [Fact]
    public void A_water_jet_opening_on_a_hamster_standing_in_it_washes_it_off_and_a_fresh_one_stands_at_its_checkpoint()
    {
        var gc = Open(SandboxPushers.SceneName);
        var water = Find<PushWater>();
        var lost = gc.Hamster!;
        Place(lost, SandboxPushers.WaterX);
        // it stands still in the closed jet's path until the valve opens
        Assert.True(RunUntil(() => water.triggerColl!.Enabled, water.delay + 0.5f), "the jet never opened");
        // On the frame the trigger turns on there is no catch yet, so standing in the closed jet's
        // path did not count as one.
        Assert.False(water.proceeded);
        Assert.True(RunUntil(() => water.proceeded, 0.2f), "the jet opened on the hamster and did not catch it");
        Assert.False(lost.Enabled);
        Assert.Same(water, gc.obstacleToRestore);
        Run(0.5f);
        // washed away as a whole, not tipped over where it stood
        Assert.All(lost.Bodies, b => Assert.True(b!.Position.Z < -1.5f, $"{b.Name} was not washed off the course: z {b.Position.Z:0.00}"));
        // 0.5 s and 2.05 s again add up to 2.55 s after the catch.
        Run(2.05f);
        Assert.NotSame(lost, gc.Hamster);
        Assert.False(water.proceeded);
        Assert.Equal(water.checkPoint!.Position, gc.Hamster!.Transform.Position);
    }

    [Theory]
    // where along the course the hamster stands still, from the spiral's post
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void A_spiral_coming_round_on_a_hamster_standing_in_its_sweep_catches_it_instead_of_stalling_on_it(float dx)
    {
        var gc = Open(SandboxPushers.SceneName);
        var spiral = Find<PushSpiral>();
        // In degrees per second, since 360 / speed is used as the time of one turn: at 90 the loop
        // below would run for at most 4 + 1 s. The speed must be positive, as a negative one makes
        // that limit too short and zero makes it endless.
        float speed = spiral.hinge!.Motor.TargetVelocity;
        Place(gc.Hamster!, SandboxPushers.SpiralX + dx);
        float stalled = 0f;
        // within one turn of the arm
        for (float t = 0; t < 360f / speed + 1f && !spiral.proceeded; t += Frame)
        {
            play!.Rt.Step(Frame);
            // A frame counts as stalled when the arm turns at less than half its motor speed, in
            // either direction. The total also includes slow frames that have nothing to do with
            // the hamster, which the half second allowed below has to cover.
            if (MathF.Abs(spiral.hinge.Velocity) < speed * 0.5f) stalled += Frame;
        }
        Assert.True(spiral.proceeded, $"the arm came round and did not catch the hamster; it stood stalled against it {stalled:0.0} s");
        Assert.True(stalled < 0.5f, $"the arm stalled against the hamster {stalled:0.0} s before it caught it");
        Assert.Same(spiral, gc.obstacleToRestore);
    }

    [Fact]
    public void A_press_that_crushes_the_hamster_declares_no_loss()
    {
        var gc = Open(SandboxHazards.SceneName);
        var press = Find<PressMachine>();
        var h = gc.Hamster!;
        Place(h, SandboxHazards.PressX - 0.2f);
        float lowest = float.MaxValue;
        // Runs a full period and a second more without stopping early, so the head passes through
        // its whole cycle wherever it started.
        for (float t = 0; t < press.Period + 1f; t += Frame)
        {
            play!.Rt.Step(Frame);
            lowest = MathF.Min(lowest, press.rBodyPress!.Transform.Position.Y);
        }
        // Without this the test would also pass if the press never moved, as no loss would follow
        // then either.
        Assert.True(lowest < press.yMax - 1f, $"the press head never came down on the hamster: lowest {lowest:0.00}, top {press.yMax:0.00}");
        Assert.Equal(0, gc.loseCountInLevel);
        Assert.Null(gc.obstacleToRestore);
        Assert.Same(h, gc.Hamster);
    }

    [Fact]
    public void A_second_catch_before_the_respawn_is_one_loss_and_both_elements_are_put_back()
    {
        var gc = Open(SandboxHazards.SceneName);
        var ball = Find<KillerBall>();
        var below = Find<Wobble.Game.LevelElements.Basics.DeathZone>();
        var lost = gc.Hamster!;
        Place(lost, SandboxHazards.BallX - 0.25f);
        Assert.True(RunUntil(() => ball.proceeded, 8f), "the swinging ball never struck the hamster standing under it");
        // Stays well inside the 2.5 s before the respawn, so the second loss arrives while the
        // first is still pending.
        Run(1f);
        // what a death zone does when its delay ends with the hamster already lost: register, lose
        below.proceeded = true;
        gc.obstacleToRestore = below;
        gc.LoseGame(1f);
        Assert.Equal(1, gc.loseCountInLevel);
        // Reading the property still gives the ball although the zone was assigned after it: the
        // first catch decides the checkpoint, while the zone must still be re-armed, as checked
        // below.
        Assert.Same(ball, gc.obstacleToRestore);

        // About 1.5 s of the first delay are left, so 2 s is enough.
        Assert.True(RunUntil(() => gc.Hamster != lost, 2f), "the first loss's respawn did not come");
        Assert.False(ball.proceeded);
        Assert.False(below.proceeded); // armed again for the next fall
        Assert.Equal(ball.checkPoint!.Position, gc.Hamster!.Transform.Position);
        Run(3f);
        Assert.Equal(1, gc.loseCountInLevel); // and no second respawn follows
    }
}
