/*
 * Plays shipped levels through the real game loop without a window and checks what a player would
 * notice: starting, walking, losing and coming back. TestGame builds the game and collects its
 * errors, while Gc reads the current controller from the static instance, so a game must exist
 * before Gc is used. Tests add or clear held keys, push bodies out of place, then advance time and
 * look at the state left behind. Two further tests cover only how repeated errors are logged.
 * Since a loss replaces the hamster, a test that compares before and after keeps its own reference
 * to the old one.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Physics;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;

namespace Wobble.Tests.Game.Played;

/// <summary>Shipped levels inside the shipped Main, played headless with scripted keys and touches, as a player would.</summary>
public sealed class PlayedLevelTests
{
    /// <summary>
    /// Step length passed to Advance, so 5 seconds of play are about 300 steps.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static GameController Gc => GameController.instance ?? throw new InvalidOperationException("no game controller");

    [Theory]
    [InlineData("Level_01", InputKeys.Right)]
    [InlineData("Level_03", InputKeys.D)]
    public void Held_keys_alone_start_the_level_and_walk_the_hamster_forward(string level, string key)
    {
        using var g = TestGame.Shipped(level);
        var rt = g.Rt;
        // The controller stays disabled until play begins, so this shows that the key pressed
        // below is what starts the level.
        Assert.False(Gc.Enabled);
        float x0 = Gc.Hamster!.GetHeadPosition().X;

        // The key is never released, so the same press has to both start the level and keep the
        // hamster walking for the full 5 seconds.
        g.Input.Keys.Add(key);
        rt.Advance(5f, Frame);

        Assert.True(Gc.Enabled, "a steering key did not start the level");
        float walked = Gc.Hamster!.GetHeadPosition().X - x0;
        Assert.True(walked >= 5f, $"walked {walked:0.00} units in 5 s on {key}");
        Assert.Empty(g.Errors);
    }

    // a restart after a checkpoint starts the level's own hamster there
    [Theory]
    [InlineData("Level_04", "Checkpoint 1")]
    [InlineData("Level_04", "Respawn Checkpoint 2")]
    [InlineData("Level_03", "Checkpoint 1")]
    [InlineData("Level_05", "Checkpoint 2")]
    public void A_level_started_at_a_checkpoint_has_its_hamster_whole_and_standing_there(string level, string checkpoint)
    {
        using var g = TestGame.Shipped(level, checkpoint);
        var spot = Gc.CheckPoint.position;
        // A zero position would mean that the named checkpoint was not applied, and the distances
        // below would then be measured from the wrong place.
        Assert.NotEqual(Vector3.Zero, spot);
        g.Run(2f);
        var h = Gc.Hamster!;
        foreach (var b in h.Bodies)
        {
            // Checked on each body, because a hamster can stand in the right place and still have
            // had a body go invalid and be put back on the way.
            Assert.Equal(0, b!.Invalidations);
            Assert.InRange(Vector3.Distance(b.Position, spot), 0f, 2.5f);
        }
        Assert.DoesNotContain(g.Errors, e => e.Contains("became invalid"));
    }

    public static TheoryData<string> Mishaps => new() { "nan", "far below", "far aside" };

    [Theory]
    [MemberData(nameof(Mishaps))]
    public void A_hamster_nothing_else_can_end_loses_and_comes_back_at_the_checkpoint(string mishap)
    {
        using var g = TestGame.Shipped("Level_04");
        var rt = g.Rt;
        g.Input.Keys.Add(InputKeys.Right);
        rt.Advance(0.5f, Frame);
        g.Input.Keys.Clear();
        // Lies well ahead of where half a second of walking leads, so ending up near it shows a
        // respawn and not a hamster that simply stayed put.
        var checkpoint = new Vector3(19f, 2.3f, 0f);
        Gc.CheckPoint.Set(checkpoint, 1);
        var lost = Gc.Hamster!;

        switch (mishap)
        {
            case "nan":
                // the way a solver blow-up shows: the simulation's own body goes NaN (the component refuses one)
                lost.rBodySpine2!.proxy!.Body.Velocity = new Jitter2.LinearMath.JVector(float.NaN, 0f, 0f);
                break;
            case "far below":
                // All bodies move by the same vector, which keeps the pose and the joints
                // unstrained. A body that was below y = 10 ends up lower than LowestGround -
                // FallBelowGround.
                foreach (var b in lost.Bodies) b!.Position += new Vector3(0f, Gc.LowestGround - GameController.FallBelowGround - 10f, 0f);
                break;
            case "far aside":
                // Moves the hamster sideways along z only, so its height alone gives no reason for
                // a loss.
                foreach (var b in lost.Bodies) b!.Position += new Vector3(0f, 0f, GameController.LeaveMargin + 40f);
                break;
        }
        rt.Advance(5f, Frame);

        var fresh = Gc.Hamster!;
        // The loss must bring a new hamster and switch the old one off; moving the old one back to
        // the checkpoint would not pass.
        Assert.NotSame(lost, fresh);
        Assert.False(lost.GameObject.ActiveInHierarchy);
        Assert.True(Gc.Enabled, "play did not resume after the loss");
        Assert.Null(Gc.OutOfPlay(fresh));
        Assert.InRange(Vector3.Distance(fresh.GetHeadPosition(), checkpoint), 0f, 2.5f);
        // a blow-up spreads through the joints: one line per body, none repeated every step
        var invalid = g.Errors.Where(e => e.Contains("became invalid")).ToList();
        if (mishap == "nan") Assert.InRange(invalid.Count, 1, lost.Bodies.Length);
        else Assert.Empty(invalid);
        // No line may occur twice, so a body that logs again on a later step fails here even when
        // the total stays within the range above.
        Assert.Equal(invalid.Distinct().Count(), invalid.Count);
        // put back once, then whole until the loss took it away: not NaN again every step
        Assert.All(lost.Bodies, b => Assert.InRange(b!.Invalidations, 0, 1));
    }

    [Fact]
    public void An_error_repeated_every_step_is_written_once_then_counted_at_the_level_end()
    {
        using var log = new LogCapture(quiet: false);
        // The first call is written at once and the other 299 are only counted. FlushRepeats
        // writes that count and forgets the message, so the next call is written in full again.
        for (int i = 0; i < 300; i++) Log.ErrorOnce("body 'X' became invalid (test)");
        Log.FlushRepeats();
        Log.ErrorOnce("body 'X' became invalid (test)");
        Assert.Equal(new[]
        {
            "body 'X' became invalid (test)",
            "body 'X' became invalid (test) (came back 299 more times)",
            "body 'X' became invalid (test)",
        }, log.Errors.Where(e => e.Contains("(test)")));
    }

    [Fact]
    public void A_runtime_neither_hides_nor_flushes_the_repeats_of_the_one_before_it_on_its_thread()
    {
        // The first game ends with one repeat still uncounted in the log. The second must neither
        // print that leftover on its flush nor treat its own first error as a repeat, so exactly
        // one plain line is expected.
        using (new TestGame())
        {
            Log.ErrorOnce("body 'Y' became invalid (test)");
            Log.ErrorOnce("body 'Y' became invalid (test)");
        }
        using var g = new TestGame();
        Log.FlushRepeats();
        Log.ErrorOnce("body 'Y' became invalid (test)");
        Assert.Equal(new[] { "body 'Y' became invalid (test)" }, g.Errors.Where(e => e.Contains("(test)")));
    }

    /// <summary>
    /// Stands in for a level obstacle and counts how often it is put back, so that a second restore
    /// in the same loss shows up.
    /// </summary>
    private sealed class CountingElement(Vector3 point) : IRestorable
    {
        public int Restores;
        public void Restore() => Restores++;
        public Vector3 GetRestorePoint() => point;
    }

    // a fall the guard loses while a death zone's delay runs, and the zone then declares it too
    [Fact]
    public void A_life_declared_lost_twice_is_lost_once_and_every_element_is_put_back()
    {
        using var g = TestGame.Shipped("Level_04");
        g.Input.Keys.Add(InputKeys.Right);
        g.Run(0.5f);
        g.Input.Keys.Clear();
        var checkpoint = new Vector3(19f, 2.3f, 0f);
        Gc.CheckPoint.Set(checkpoint, 1);
        // Taken before the fall, so the check at the end measures the change and does not depend
        // on the count starting at zero.
        int losses = Gc.loseCountInLevel;
        var lost = Gc.Hamster!;
        foreach (var b in lost.Bodies) b!.Position += new Vector3(0f, Gc.LowestGround - GameController.FallBelowGround - 10f, 0f);
        g.Run(0.3f); // the guard has lost it
        var zone = new CountingElement(new Vector3(5f, 1f, 0f));
        // Set only after the guard has declared the loss, so the element arrives with the second
        // declaration. It must still be restored, and just once.
        Gc.obstacleToRestore = zone;
        Gc.LoseGame(2f);
        g.Run(5f);

        // Two declarations, one loss: the count goes up by 1, not 2.
        Assert.Equal(losses + 1, Gc.loseCountInLevel);
        Assert.Equal(1, zone.Restores);
        Assert.NotSame(lost, Gc.Hamster);
        Assert.True(Gc.Enabled, "play did not resume after the loss");
        Assert.InRange(Vector3.Distance(Gc.Hamster!.GetHeadPosition(), checkpoint), 0f, 2.5f);
    }
}
