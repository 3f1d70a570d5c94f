/*
 * Checks what the game controller does when a level is lost, restarted or finished. Each test
 * loads Main over seeded preferences, calls Play, triggers the outcome on Gc and moves time on
 * with Run. The run lengths stop just before or just after a step is due and add up along a test,
 * so changing one shifts the checks after it. Results are read from the controller, the static
 * Prefs, the list of scene loads and the analytics counts. The Level key gives the level number,
 * while the chapter's own progress key picks the scene.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Storage;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;

namespace Wobble.Tests.Game.Flow;

public class OutcomeTests
{
    /// <summary>
    /// Goes into obstacleToRestore. It counts Restore calls, so a test can tell one restore from
    /// none or two, and its point becomes the respawn position.
    /// </summary>
    private sealed class Obstacle : IRestorable
    {
        public int restores;
        public Vector3 point;
        public void Restore() => restores++;
        public Vector3 GetRestorePoint() => point;
    }

    /// <summary>
    /// With a delay of 2 the text appears at 1 s, the respawn comes at 2.5 s and play returns at
    /// 3.5 s. The runs end 0.05 s either side of each moment, for example at 0.95 and 1.05 s for
    /// the text, which leaves room for frame steps that add up inexactly.
    /// </summary>
    [Fact]
    public void A_loss_with_delay_2_runs_its_timeline_and_respawns_at_the_restore_point()
    {
        using var f = TestGame.WithMain(s => s.SetInt("Level", 3)).LoadMain();
        f.Play();
        var lost = f.Hamster;
        // Direction and coins are set before the loss because the respawn has to carry both over,
        // one to the fresh hamster and the other to the store.
        lost.Direction = -1;
        f.Gc.AddCoins(4);
        var obstacle = new Obstacle { point = new Vector3(7, 2, 0) };
        f.Gc.obstacleToRestore = obstacle;
        f.Gc.LoseGame(2f);
        var lose = f.Gc.textLose!.GameObject;

        // These hold as soon as LoseGame returns, before a frame has run; only the text, the
        // respawn and the return of play wait for time.
        Assert.False(f.Gc.Enabled);
        Assert.False(f.Gc.eventSystemUI!.Enabled);
        Assert.False(f.Gc.vCamera!.Enabled);
        Assert.Null(f.Gc.vCamera.Follow);

        f.Run(0.95f);
        Assert.False(lose.ActiveSelf);
        f.Run(0.1f); // 1.05 s
        Assert.True(lose.ActiveSelf);
        // halfway between the camera and the hamster, facing away from the camera
        var mid = (f.Gc.cameraGame!.Transform.Position + lost.Transform.GetChild(2).Position) * 0.5f;
        Assert.True(Vector3.Distance(mid, lose.Transform.Position) < 1e-3f);

        f.Run(1.4f); // 2.45 s
        Assert.Same(lost, f.Hamster);
        Assert.Equal(0, obstacle.restores);
        f.Run(0.1f); // 2.55 s
        // The respawn replaces the hamster instead of moving it, so a reference taken before the
        // loss now points to an inactive object and has to be read again from the controller.
        Assert.NotSame(lost, f.Hamster);
        Assert.False(lost.GameObject.ActiveSelf);
        Assert.Equal(1, obstacle.restores);
        // Cleared once used, or the next loss would restore the same obstacle again.
        Assert.Null(f.Gc.obstacleToRestore);
        Assert.Same(f.Gc.tempContainer, f.Hamster.Transform.Parent);
        Assert.Equal(new Vector3(7, 2, 0), f.Hamster.Transform.Position);
        Assert.Equal(-1, f.Hamster.Direction);
        Assert.Equal(new Vector3(7, 2, 0), f.Gc.CheckPoint.position);
        Assert.Equal(4, Prefs.GetInt("Coins.Local"));      // the respawn stored the coins
        Assert.Same(f.Hamster, f.Gc.controlTarget);
        Assert.True(f.Gc.vCamera.Enabled);
        Assert.False(lose.ActiveSelf);
        Assert.Same(f.Gc.tempContainer, f.Gc.skinRendDestination!.Transform.Parent!.Parent); // on the new hamster

        f.Run(0.9f); // 3.45 s
        Assert.False(f.Gc.Enabled);
        f.Run(0.1f); // 3.55 s
        Assert.True(f.Gc.Enabled);
        Assert.True(f.Gc.eventSystemUI.Enabled);
        // The delay of 2 plus 1.5 s, compared to one decimal place.
        Assert.Equal(3.5f, Prefs.GetFloat("Level.FailDuration"), 1);
    }

    /// <summary>
    /// With obstacleToRestore left null, the checkpoint at x = 5 is no fallback: the respawn goes
    /// to the origin and takes the checkpoint with it. A delay of 1 puts the respawn at 1.5 s, so
    /// the run of 1.6 s ends just past it.
    /// </summary>
    [Fact]
    public void A_loss_with_nothing_to_restore_respawns_at_the_origin()
    {
        using var f = TestGame.WithMain().LoadMain();
        f.Play();
        f.Gc.CheckPoint.Set(new Vector3(5, 0, 0), 1);
        f.Gc.LoseGame(1f);
        f.Run(1.6f);
        Assert.Equal(Vector3.Zero, f.Hamster.Transform.Position);
        Assert.Equal(Vector3.Zero, f.Gc.CheckPoint.position);
    }

    /// <summary>
    /// The arrays are running totals after each of four losses: 0, 1, 1, 2 means that the second
    /// and the fourth ask.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 0, 1, 1, 2 })] // every second loss
    [InlineData(2, new[] { 0, 1, 1, 2 })] // from level 2 itself
    [InlineData(1, new[] { 0, 0, 0, 0 })]
    [InlineData(0, new[] { 0, 0, 0, 0 })]
    public void Losses_ask_for_an_interstitial_on_even_counts_from_level_2(int level, int[] requestsAfterEach)
    {
        using var f = TestGame.WithMain(s => s.SetInt("Level", level)).LoadMain();
        f.Play();
        foreach (int expected in requestsAfterEach)
        {
            f.Gc.LoseGame(2f);
            // Longer than the 3.5 s timeline, so play is back before the next loss starts.
            f.Run(3.6f);
            Assert.Equal(expected, f.Gc.interstitialRequests);
        }
    }

    /// <summary>
    /// The reload is due 1.5 s after Restart, hence one load at 1.45 s and two at 1.55 s. The first
    /// load of the level counts too, so two restarts make three. At level 1 a loss asks for
    /// nothing, yet the second restart does: the level 2 limit does not apply to restarts.
    /// </summary>
    [Fact]
    public void The_first_restart_unloads_at_once_and_the_second_through_an_interstitial()
    {
        using var f = TestGame.WithMain(s => s.SetInt("Level", 1)).LoadMain();
        f.Play();
        f.Gc.Restart();
        Assert.False(f.Gc.Enabled);
        f.Run(1.45f);
        Assert.Single(f.LevelLoads);
        f.Run(0.1f);
        Assert.Equal(2, f.LevelLoads.Count);
        Assert.Equal(0, f.Gc.interstitialRequests);
        f.Play();
        f.Gc.Restart();
        f.Run(1.6f);
        Assert.Equal(3, f.LevelLoads.Count);
        Assert.Equal(1, f.Gc.interstitialRequests);
        Assert.Equal(2, f.Count("Level_Progression", "Level_Restart"));
    }

    /// <summary>
    /// The restart comes at 0 s, the loss at 0.5 s and the reload at 1.5 s. Left alone, the loss
    /// would respawn at 0.5 + 2.5 = 3 s, inside the reloaded level, so the reload has to end its
    /// timeline. The last run stops at 4.6 s, past the 4 s at which play would have returned.
    /// </summary>
    [Fact]
    public void A_loss_caught_by_a_restart_on_its_way_out_ends_with_the_level()
    {
        // the hamster falls into a hazard just after the restart button was pressed
        using var f = TestGame.WithMain(s => s.SetInt("Level", 3)).LoadMain();
        f.Play();
        f.Gc.Restart();
        f.Run(0.5f);
        var obstacle = new Obstacle { point = new Vector3(7, 2, 0) };
        f.Gc.obstacleToRestore = obstacle;
        f.Gc.LoseGame(2f);
        f.Run(1.1f); // the level reloads at 1.5 s
        Assert.Equal(2, f.LevelLoads.Count);
        var reloaded = f.Hamster;
        f.Run(3f); // past the whole loss timeline
        Assert.Same(reloaded, f.Hamster);
        Assert.True(reloaded.GameObject.ActiveSelf);
        Assert.Equal(0, obstacle.restores);
        Assert.Null(f.Gc.obstacleToRestore);
        Assert.Equal(Vector3.Zero, f.Gc.CheckPoint.position);
        Assert.False(f.Gc.textLose!.GameObject.ActiveSelf);
        Assert.False(f.Gc.Enabled); // play waits for the first touch of the reloaded level
    }

    /// <summary>
    /// The interstitial rule sees the level already raised: finishing 0 gives 1 and no request,
    /// finishing 1 gives 2 and one. Chapter progress is a zero-based index, so level 3 stores 2,
    /// plays Level_03 and goes on to Level_04.
    /// </summary>
    [Theory]
    [InlineData(0, false, "Level_01", 0)] // tutorial: Level becomes 1, no interstitial
    [InlineData(1, false, "Level_02", 1)] // chapter's first level; Level becomes 2 and asks
    [InlineData(3, true, "Level_04", 0)]  // rewarded never asks
    public void A_finish_records_the_level_and_loads_the_next(int level, bool rewarded, string next, int requests)
    {
        using var f = TestGame.WithMain(s =>
        {
            s.SetInt("Level", level);
            if (level >= 1) s.SetInt("Level.Progression.Chapter_1", level - 1);
        }).LoadMain();
        var played = f.Gc.levelData!;
        f.Play();
        f.Gc.AddCoins(2);
        f.Gc.CheckPoint.Set(Vector3.Zero, 1);
        f.Gc.FinishGame(null, "Food", rewarded);

        Assert.True(played.isPassed);
        Assert.Equal(level + 1, f.Gc.Level);
        // Has to be checked before time runs on, because wiring the next level writes this key
        // again.
        Assert.False(Prefs.HasKey("Coins.Local"));
        var h = (HamsterController)f.Gc.controlTarget!;
        Assert.Equal(0f, h.x);
        Assert.Equal(0.25f, h.y);
        f.Run(0.15f);
        Assert.Single(f.LevelLoads);
        f.Run(0.1f);
        Assert.Equal(next, f.LevelLoads[^1]);
        Assert.Equal(requests, f.Gc.interstitialRequests);
        Assert.Equal(1, f.Count("Level_Progression", "Level_Complete"));
        Assert.Equal(1, Prefs.GetInt("levelsPerDay"));
    }

    /// <summary>
    /// Index 4 is the chapter's last place, so its iteration stays at 4 and Current moves to 1
    /// instead. The random chapter's stored position of 2 goes back to 0, so play starts at the
    /// first of its shuffled levels.
    /// </summary>
    [Fact]
    public void Finishing_a_chapters_last_level_moves_to_the_next_chapter_and_shuffles_a_random_one()
    {
        using var f = TestGame.WithMain(s =>
        {
            s.SetInt("Level", 5);
            s.SetInt("Level.Progression.Chapter_1", 4);
            s.SetInt("Level.Progression.Chapter_Random", 2);
        }).LoadMain();
        Assert.Equal("Level_05", f.LevelLoads.Single());
        f.Play();
        f.Gc.FinishGame(rewarded: true);
        Assert.Equal(4, f.Chapter.Iteration);
        Assert.Equal(1, Prefs.GetInt("Level.Progression.Current"));
        Assert.Same(f.RandomChapter, f.Gc.LevelProgression);
        Assert.Equal(0, f.RandomChapter.Iteration);
        Assert.All(f.RandomChapter.levels, l => Assert.NotNull(l));
        Assert.Same(f.Levels[5], f.RandomChapter.levels[^1]); // a random chapter ends with a rescue level
        f.Run(0.3f);
        Assert.Equal(f.RandomChapter.levels[0].sceneName, f.LevelLoads[^1]);
    }

    [Fact]
    public void Pre_finish_after_a_restart_reports_only_the_times_with_restarts()
    {
        // No chapter progress is stored, so the chapter stands at index 0 and the events name
        // Level_01 although Level is 2.
        using var f = TestGame.WithMain(s => s.SetInt("Level", 2)).LoadMain();
        f.Play();
        f.Run(2f);
        f.Gc.LoseGame(2f);
        f.Run(4f); // 3.5 s of it in the loss sequence
        f.Gc.Restart();
        f.Run(1.6f);
        f.Play();
        f.Run(3f);
        f.Gc.PreFinishGame();

        Assert.Equal(0, f.Count("Level_Complete_Time", "Any_Levels"));
        Assert.Equal(0, f.Count("Level_Complete_Time", "Level_01"));
        var any = f.AnalyticsLog.Events.Single(e => e.Name == "Level_Complete_Time_With_Restarts" && e.Key == "Any_Levels");
        // played 2 + 4 − 3.5 before the restart and 3 after it; the losses come off once
        Assert.InRange(int.Parse(any.Value), 5, 6);
        Assert.Equal(1, f.Count("Level_Complete_Time_With_Restarts", "Level_01"));
        Assert.Equal(1, f.Count("Coins_per_Level", "Level_01"));
        // Both durations build up in the store across losses, so a key left behind would add this
        // level's seconds to the next one.
        Assert.False(Prefs.HasKey("Level.FailDuration"));
        Assert.False(Prefs.HasKey("Level.PlayDuration"));
    }

    [Fact]
    public void Pre_finish_without_restarts_reports_both_time_kinds()
    {
        using var f = TestGame.WithMain(s => s.SetInt("Level", 2)).LoadMain();
        f.Play();
        f.Run(4f);
        f.Gc.PreFinishGame();
        Assert.Equal(1, f.Count("Level_Complete_Time", "Any_Levels"));
        Assert.Equal(1, f.Count("Level_Complete_Time", "Level_01"));
        Assert.Equal(1, f.Count("Level_Complete_Time_With_Restarts", "Any_Levels"));
    }

    /// <summary>
    /// The runs add up to 1 + 4 + 3 + 2 = 10 s and the losses to 3.5 + 2.5 = 6 s, which leaves 4.
    /// The range also takes 3, since the event holds whole seconds and the frame steps may sum to
    /// slightly less.
    /// </summary>
    [Fact]
    public void Every_loss_of_a_level_adds_its_seconds_to_the_stored_fail_duration_and_the_finish_takes_them_all_off()
    {
        using var f = TestGame.WithMain(s => s.SetInt("Level", 2)).LoadMain();
        f.Play();
        f.Run(1f);
        f.Gc.LoseGame(2f); // 3.5 s until play is back
        f.Run(4f);
        Assert.Equal(3.5f, Prefs.GetFloat(StoreKeys.LevelFailDuration), 1);
        f.Gc.LoseGame(1f); // 2.5 s
        f.Run(3f);
        Assert.Equal(6.0f, Prefs.GetFloat(StoreKeys.LevelFailDuration), 1);
        f.Run(2f);
        f.Gc.PreFinishGame();
        // 10 s since the first touch, 6 of them lost
        var time = f.AnalyticsLog.Events.Single(e => e.Name == "Level_Complete_Time" && e.Key == "Any_Levels");
        Assert.InRange(int.Parse(time.Value, System.Globalization.CultureInfo.InvariantCulture), 3, 4);
    }
}
