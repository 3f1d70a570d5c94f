/*
 * Checks what a start makes of the stored preferences and which level scene follows from them.
 * WithMain takes a callback that fills the store, and LoadMain then starts the game on it, so
 * anything startup should see has to be set before LoadMain. The first-launch key is seeded unless
 * seedFirstLaunch is false; without it the stored progress is wiped. The later tests restart,
 * finish and unload levels and follow the cycle through LevelLoads, where the end of one scene
 * brings in the next level.
 */
using System.Numerics;
using Wobble.Engine.Storage;
using Wobble.Game.Flow;

namespace Wobble.Tests.Game.Flow;

public class StartupTests
{
    /// <summary>
    /// The whole key list is compared, so any further key written at startup fails here. Level is
    /// not among them: a missing Level reads as 0.
    /// </summary>
    [Fact]
    public void A_fresh_store_ends_with_exactly_the_seeded_keys_and_vibration_on()
    {
        using var f = TestGame.WithMain(seedFirstLaunch: false).LoadMain();
        var keys = f.Store.Entries().Select(e => e.Key).OrderBy(k => k, StringComparer.Ordinal).ToArray();
        // the first level wiring stores its checkpoint's coins; everything else is the seed
        Assert.Equal(new[] { "Coins.Local", "Game.FirstLaunch.3", "Settings.vibro", "Skin.Body" }, keys);
        Assert.Equal(1, Prefs.GetInt("Settings.vibro"));
        Assert.Equal("body_default", Prefs.GetString("Skin.Body"));
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Prefs.GetInt("Coins.Local", -1));
    }

    /// <summary>
    /// Game.FirstLaunch.2 does not count as the first-launch key and goes with the rest. Level 7
    /// falls back to 0, which loads the tutorial, and vibration returns to the seed's 1 although 0
    /// was stored.
    /// </summary>
    [Fact]
    public void A_store_with_data_but_no_first_launch_key_is_wiped()
    {
        using var f = TestGame.WithMain(s =>
        {
            s.SetInt("Level", 7);
            s.SetInt("Coins", 500);
            s.SetString("Skin.Cloth", "dots");
            s.SetInt("Settings.vibro", 0);
            s.SetInt("Game.FirstLaunch.2", 1);
        }, seedFirstLaunch: false).LoadMain();
        Assert.False(Prefs.HasKey("Coins"));
        Assert.False(Prefs.HasKey("Skin.Cloth"));
        Assert.False(Prefs.HasKey("Game.FirstLaunch.2"));
        Assert.Equal(0, f.Gc.Level);
        Assert.Equal(1, Prefs.GetInt("Settings.vibro"));
        Assert.Equal("Level_Tutor", f.LevelLoads.Single());
    }

    /// <summary>
    /// Coins.Local is the one value not carried on: its 9 becomes 0. Chapter index 2 is the third
    /// level, Level_03.
    /// </summary>
    [Fact]
    public void A_seeded_store_keeps_its_progress_and_the_run_starts_with_no_level_coins()
    {
        using var f = TestGame.WithMain(s =>
        {
            s.SetInt("Level", 3);
            s.SetInt("Coins", 40);
            s.SetInt("Coins.Local", 9);
            s.SetInt("Level.Progression.Chapter_1", 2);
        }).LoadMain();
        Assert.Equal(40, f.Gc.Coins);
        Assert.Equal(0, f.Gc.CoinsLocal);
        Assert.Same(f.Chapter, f.Gc.LevelProgression);
        Assert.Equal("Level_03", f.LevelLoads.Single());
    }

    [Fact]
    public void Level_0_and_a_debug_level_play_with_no_progression()
    {
        using (var f = TestGame.WithMain().LoadMain())
        {
            Assert.Null(f.Gc.LevelProgression);
            Assert.Same(f.Tutor, f.Gc.levelData);
        }
        using (var f = TestGame.WithMain(s => s.SetInt("Level", 4)))
        {
            // Set before LoadMain because the debug level is used while Main starts. It wins over
            // the stored Level 4, and Levels is zero-based, so index 5 is Level_06.
            f.ConfigureMain = gc => gc.levelDataDebug = f.Levels[5];
            f.LoadMain();
            Assert.Null(f.Gc.LevelProgression);
            Assert.Equal("Level_06", f.LevelLoads.Single());
        }
    }

    /// <summary>
    /// Each index picks the next price in its own list. Cloth index 2 costs 30, so 30 coins are
    /// enough and 29 are not. An index past the end, such as 3 or 99, offers nothing and leaves the
    /// badge to the other list, where accessory index 0 costs 25.
    /// </summary>
    [Theory]
    [InlineData(30, 2, 99, true)]   // cloth price 30 affordable
    [InlineData(29, 2, 99, false)]
    [InlineData(30, 3, 99, false)]  // past the cloth list: only the accessory test could set it
    [InlineData(30, 3, 0, true)]    // accessory price 25 affordable
    [InlineData(30, 3, 2, false)]   // past the accessory list too
    public void The_wardrobe_badge_is_set_when_the_next_coin_unlock_is_affordable(int coins, int clothIndex, int accessoryIndex, bool badge)
    {
        using var f = TestGame.WithMain(s =>
        {
            s.SetInt("Coins", coins);
            s.SetInt("Skin.PriceIndex.Cloth", clothIndex);
            s.SetInt("Skin.PriceIndex.Accessory", accessoryIndex);
        });
        f.Skins.priceListClothes.AddRange(new[] { 10, 20, 30 });
        f.Skins.priceListAccessories.AddRange(new[] { 25, 50 });
        f.LoadMain();
        Assert.Equal(badge, Prefs.HasKey("Notification.Global"));
    }

    /// <summary>
    /// Setting the checkpoint stores the 3 coins held at that moment. The 2 added later live only
    /// in the running level, so the restart comes back with 3 and not 5.
    /// </summary>
    [Fact]
    public void A_restart_keeps_the_checkpoint_and_stored_coins_while_a_new_level_resets_them()
    {
        using var f = TestGame.WithMain(s => s.SetInt("Level", 2)).LoadMain();
        f.Play();
        f.Gc.AddCoins(3);
        f.Gc.CheckPoint.Set(new Vector3(12, 1, 0), -1);
        f.Gc.AddCoins(2); // after the checkpoint: lost by the restart
        // Set by hand to show that the count survives a restart, without playing a loss.
        f.Gc.loseCountInLevel = 1;
        f.Gc.Restart();
        f.Run(1.6f);

        Assert.Equal(new[] { "Level_01", "Level_01" }, f.LevelLoads);
        Assert.Equal(new Vector3(12, 1, 0), f.Gc.CheckPoint.position);
        Assert.Equal(-1, f.Gc.CheckPoint.direction);
        Assert.Equal(3, f.Gc.CoinsLocal);
        Assert.Equal(1, f.Gc.restartCountInLevel);
        Assert.Equal(1, f.Gc.loseCountInLevel);
        // facing −1: turned half round about the vertical and framed at 0.6
        Assert.Equal(new Vector3(12, 1, 0), f.Hamster.Transform.Position);
        Assert.Equal(-1, f.Hamster.Direction);
        var forward = Vector3.Transform(Vector3.UnitX, f.Hamster.Transform.Rotation);
        Assert.Equal(-1f, forward.X, 3);
        Assert.Equal(0.6f, f.Gc.TransposerCamera!.ScreenX, 3);

        // finishing loads the next level from the origin with fresh counters and no coins
        f.Gc.FinishGame(rewarded: true);
        f.Run(0.3f);
        Assert.Equal("Level_02", f.LevelLoads[^1]);
        Assert.Equal(Vector3.Zero, f.Gc.CheckPoint.position);
        Assert.Equal(1, f.Gc.CheckPoint.direction);
        Assert.Equal(0, f.Gc.CoinsLocal);
        Assert.Equal(0, f.Gc.restartCountInLevel);
        Assert.Equal(0, f.Gc.loseCountInLevel);
        // Facing 1 is framed at 0.4, the mirror of the 0.6 used for -1.
        Assert.Equal(0.4f, f.Gc.TransposerCamera!.ScreenX, 3);
    }

    /// <summary>
    /// No Skin_Scene is registered here, so the button has nothing to load.
    /// </summary>
    [Fact]
    public void The_wardrobe_button_without_a_wardrobe_scene_keeps_the_level_cycle_going()
    {
        using var f = TestGame.WithMain().LoadMain();
        Wobble.Engine.Core.Log.Quiet = true;
        // Quiet belongs to the Log type and outlives this test, so it is put back even when the
        // call throws.
        try { f.Gc.LoadSkinScene(); }
        finally { Wobble.Engine.Core.Log.Quiet = false; }
        // the level is still loaded and its unload still loads the next one
        f.Gc.UnloadLevel();
        f.Rt.Step(TestGame.Frame);
        Assert.Equal(new[] { "Level_Tutor", "Level_Tutor" }, f.LevelLoads);
    }

    [Fact]
    public void Only_level_scenes_are_wired_and_unloading_one_loads_the_next()
    {
        using var f = TestGame.WithMain().LoadMain();
        // The scene holds an object with a level hamster's name, so wiring it by mistake would
        // change f.Hamster.
        f.Rt.Scenes.Register("Skin_Scene", r => { _ = new Wobble.Engine.Core.GameObject("Hamster 0"); });
        var hamster = f.Hamster;
        f.Rt.Scenes.LoadScene("Skin_Scene", Wobble.Engine.Scenes.LoadSceneMode.Additive);
        Assert.Same(hamster, f.Hamster);
        f.Rt.Scenes.UnloadSceneAsync("Skin_Scene");
        f.Rt.Step(TestGame.Frame);
        // LevelLoads lists the wardrobe scene as well; the second Level_Tutor comes from unloading
        // it.
        Assert.Equal(new[] { "Level_Tutor", "Skin_Scene", "Level_Tutor" }, f.LevelLoads);
    }

    /// <summary>
    /// The level alone decides here: unlike with losses, the very first unload at level 2 already
    /// asks.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public void Unloading_with_ads_asks_for_an_interstitial_from_level_2(int level, int requests)
    {
        using var f = TestGame.WithMain(s => s.SetInt("Level", level)).LoadMain();
        f.Gc.UnloadLevelWithADS();
        f.Rt.Step(TestGame.Frame);
        Assert.Equal(requests, f.Gc.interstitialRequests);
        Assert.Equal(2, f.LevelLoads.Count); // unloaded and loaded again either way
    }

    /// <summary>
    /// The neighbours 7, 9 and 21 rule out a condition such as "from level 8 on".
    /// </summary>
    [Theory]
    [InlineData(7, 0)]
    [InlineData(8, 1)]
    [InlineData(9, 0)]
    [InlineData(20, 1)]
    [InlineData(21, 0)]
    public void The_review_is_requested_when_levels_8_and_20_load(int level, int requests)
    {
        using var f = TestGame.WithMain(s =>
        {
            s.SetInt("Level", level);
            s.SetInt("Level.Progression.Current", 5); // the random chapter
        });
        // The store puts the game straight into the random chapter, without the finish that
        // shuffles it, so its first levels are filled in by hand.
        for (int i = 0; i < 3; i++) f.RandomChapter.levels[i] = f.Levels[i];
        f.LoadMain();
        Assert.Equal(requests, f.Review.Requests);
        Assert.Equal(requests, f.Review.Launches);
    }
}
