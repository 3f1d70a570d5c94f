/*
 * Plays through finishes, losses, restarts and a trip to the wardrobe, then checks what survived
 * and what was cleared. Tests seed the store in the WithMain callback, before LoadMain reads it,
 * and let fades and delays pass with Run. LevelLoads keeps the scenes in load order and
 * AnalyticsLog the reported events, so most checks compare those records with the live
 * GameController, which is a new object after Main is loaded again.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Scenes;
using Wobble.Engine.Storage;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;

namespace Wobble.Tests.Game.Flow;

/// <summary>What a finish, a loss and a restart leave behind for the next attempt, the store and the reports.</summary>
public class LevelCycleTests
{
    /// <summary>
    /// Supplies a fixed restore point for the respawn; there is nothing of its own to put back.
    /// </summary>
    private sealed class Obstacle : IRestorable
    {
        public void Restore() { }
        public Vector3 GetRestorePoint() => new(3, 0, 0);
    }

    /// <summary>The joystick axes a hamster was last given (its drive stores them scaled).</summary>
    private static Vector2 Axes(HamsterController h) => new(h.x / (1.5f * h.Direction), (h.y - 0.25f) / 1.3f);

    [Fact]
    public void A_finish_stops_the_steered_hamster_and_locks_play_until_the_next_level()
    {
        using var f = TestGame.WithMain(s => s.SetInt("Level", 1)).LoadMain();
        f.Play();
        // Non-zero axes first, so that the zero below can only come from the finish.
        f.Hamster.SetXY(1f, 0.5f);
        f.Gc.FinishGame(rewarded: true);
        Assert.Equal(Vector2.Zero, Axes(f.Hamster));
        Assert.False(f.Gc.Enabled);
        Assert.False(f.Gc.eventSystemUI!.Enabled);
        f.Run(0.3f);
        Assert.Equal("Level_02", f.LevelLoads[^1]);
        Assert.True(f.Gc.eventSystemUI.Enabled, "the next level's interface takes no touches");
    }

    [Fact]
    public void A_restart_takes_touches_away_during_the_fade_and_gives_them_back_in_the_reloaded_level()
    {
        using var f = TestGame.WithMain(s => s.SetInt("Level", 3)).LoadMain();
        f.Play();
        f.Gc.LoseGame(2f);
        f.Run(4f); // respawned, and play is back: a copy of the hamster in the temp container, the shared skin on it
        // Kept so that this very copy can be checked after the reload, when f.Hamster is another
        // object.
        var respawned = f.Hamster;
        Assert.Same(f.Temp.Transform, respawned.Transform.Parent);
        f.Gc.LoseGame(2f);
        // 1.2 s is short of the 2 s given to LoseGame, so the restart interrupts a loss that is
        // still running.
        f.Run(1.2f); // "Oops!" is up
        Assert.True(f.Gc.textLose!.GameObject.ActiveSelf);

        f.Gc.Restart();
        Assert.False(f.Gc.eventSystemUI!.Enabled, "buttons take touches while the restart fades out");
        f.Run(1.6f);
        // The first load and the reload; a respawn loads no scene.
        Assert.Equal(2, f.LevelLoads.Count);
        Assert.True(f.Gc.eventSystemUI.Enabled, "the reloaded level takes no touches");
        Assert.False(f.Gc.textLose.GameObject.ActiveSelf, "\"Oops!\" stayed over the reloaded level");
        // the old attempt's hamster copies are gone; the one shared skin lives on, on the level's hamster
        Assert.False(respawned.IsAlive);
        Assert.DoesNotContain(f.Temp.Transform.Children, c => c.GetComponent<HamsterController>() is not null);
        // The skin was on a copy that is now destroyed. It has to be moved to the level's hamster
        // before that copy goes, or it would be destroyed with its parent.
        var skin = f.Gc.skinRendDestination!;
        Assert.True(skin.IsAlive);
        Assert.Same(f.Hamster.Transform, skin.Transform.Parent);
    }

    [Fact]
    public void A_loss_is_reported_with_its_level_and_a_hamster_lost_facing_back_comes_back_turned_round()
    {
        using var f = TestGame.WithMain(s => s.SetInt("Level", 4)).LoadMain();
        f.Play();
        // Set before the loss, as the respawn has to carry the direction over to the new hamster.
        f.Hamster.Direction = -1;
        f.Gc.obstacleToRestore = new Obstacle();
        f.Gc.LoseGame(1f);
        // Checked before any time passes: the report goes out with the call, not after the delay.
        Assert.Contains(("Level_Progression", "Level_Fail", "4"), f.AnalyticsLog.Events);
        f.Run(1.6f);
        Assert.Equal(-1, f.Hamster.Direction);
        // half a turn about the vertical: its forward points back along −z
        Assert.True(Vector3.Distance(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, f.Hamster.Transform.Rotation)) < 1e-3f,
            $"respawned facing {Vector3.Transform(Vector3.UnitZ, f.Hamster.Transform.Rotation)}");
    }

    [Fact]
    public void Each_level_brings_its_own_sky_and_the_camera_turned_by_a_level_is_put_back()
    {
        using var f = TestGame.WithMain(s => s.SetInt("Level", 1)).LoadMain();
        var sky = new Color(0.9f, 0.4f, 0.2f);
        // Index 1 is the second level, the one a finish of level 1 leads to.
        f.Levels[1].colorFog = sky;
        // Read before play, so it holds the angles that the next level must bring back.
        var initial = f.Gc.vCamera!.Transform.LocalEulerAngles;
        f.Play();
        f.Gc.vCamera.Transform.LocalEulerAngles = new Vector3(20, 45, 0); // a level element turned it
        f.Gc.FinishGame(rewarded: true);
        f.Run(0.3f);
        Assert.Equal("Level_02", f.LevelLoads[^1]);
        Assert.Equal(sky, f.Gc.cameraGame!.BackgroundColor);
        Assert.Equal(sky, RenderSettings.Current.FogColor);
        Assert.True(Vector3.Distance(initial, f.Gc.vCamera.Transform.LocalEulerAngles) < 1e-3f);
    }

    /// <summary>
    /// The price index picks the next cloth to unlock. In the last case the list is 50, 250 and
    /// index 1 asks for 250, so 250 coins are just enough; in the second, 99 coins miss 100 by one.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 100, true)]   // exactly the first cloth's price
    [InlineData(0, 99, 100, false)]
    [InlineData(1, 250, 250, true)]
    public void The_wardrobe_badge_lights_once_the_next_coin_unlock_is_affordable(int priceIndex, int coins, int price, bool badge)
    {
        using var f = TestGame.WithMain(s =>
        {
            s.SetInt("Coins", coins);
            s.SetInt("Skin.PriceIndex.Cloth", priceIndex);
            // Index 5 lies beyond the single accessory price of 10, which every case could afford.
            // Without it the badge would light for the accessory and hide the cloth's result.
            s.SetInt("Skin.PriceIndex.Accessory", 5); // past the accessory list
        });
        f.Skins.priceListClothes.AddRange(new[] { priceIndex == 0 ? price : 50, price });
        f.Skins.priceListAccessories.Add(10);
        f.LoadMain();
        // The badge is the key's presence in the store, whatever its value.
        Assert.Equal(badge, Prefs.HasKey(StoreKeys.NotificationGlobal));
    }

    [Fact]
    public void Back_from_the_wardrobe_Main_loads_one_level_and_the_old_controller_is_gone()
    {
        using var f = TestGame.WithMain().LoadMain();
        f.Rt.Scenes.Register(SceneNames.SkinScene, r => { _ = new GameObject("Wardrobe"); });
        f.Play();
        // Held across both scene changes to show that the same service object outlives Main.
        var service = Wobble.Game.Services.Analytics.instance;
        Assert.NotNull(service);
        f.Gc.LoadSkinScene();
        f.Run(0.1f);
        Assert.Contains(("Skins_Button", "Clicked", "1"), f.AnalyticsLog.Events);
        Assert.Equal(new[] { "Level_Tutor", SceneNames.SkinScene }, f.LevelLoads); // no level behind the wardrobe
        Assert.Empty(f.Rt.Scenes.FindAll<GameController>());
        Assert.True(service.IsAlive, "the reporting service went with Main; the day's report and counters with it");

        f.Rt.Scenes.LoadScene("Main", LoadSceneMode.Single);
        f.Run(0.1f);
        Assert.Equal(new[] { "Level_Tutor", SceneNames.SkinScene, "Level_Tutor" }, f.LevelLoads);
        Assert.Single(f.Rt.Scenes.FindAll<GameController>());
        // The static instance must point to the new controller, not to the one destroyed with the
        // first Main.
        Assert.Same(f.Rt.Scenes.FindAll<GameController>().Single(), GameController.instance);
        Assert.Same(service, Wobble.Game.Services.Analytics.instance);
    }

    [Fact]
    public void A_first_launch_with_no_body_skin_still_starts_the_game()
    {
        using var f = TestGame.WithMain(seedFirstLaunch: false);
        f.Skins.skinBodies.Clear();
        // Log.Quiet is static, so the finally block resets it even when loading throws; otherwise
        // later tests would run with a quiet log.
        Log.Quiet = true;
        try { f.LoadMain(); }
        finally { Log.Quiet = false; }
        Assert.Equal("Level_Tutor", f.LevelLoads.Single());
        Assert.False(Prefs.HasKey("Skin.Body"));
    }

    [Fact]
    public void A_skin_granted_outside_the_wardrobe_joins_the_earlier_new_unlocks()
    {
        using var f = TestGame.WithMain().LoadMain();
        // Stored before the two calls, so the final order shows that they append and do not
        // overwrite.
        Prefs.SetStringArray("Skin.NewUnlocks", new[] { "hat_1" });
        f.Gc.AddSkinToUIUnlockList_Notify("cloth_3");
        f.Gc.AddSkinToUIUnlockList_Notify("face_2");
        Assert.Equal(new[] { "hat_1", "cloth_3", "face_2" }, Prefs.GetStringArray("Skin.NewUnlocks"));
    }

    [Fact]
    public void Time_waited_before_the_first_touch_is_not_counted_as_play()
    {
        using var f = TestGame.WithMain(s => s.SetInt("Level", 2)).LoadMain();
        f.Run(10f); // the player looks at the opening for a while
        f.Play();
        f.Run(2f);
        f.Gc.Restart();
        f.Run(1.6f);
        f.Play();
        f.Run(3f);
        // Play lasted 2 s before the restart and 3 s after it, 5 s in all. Counting the 10 s wait
        // would give at least 15; the range from 4 leaves room for rounding down.
        f.Gc.PreFinishGame();
        var any = f.AnalyticsLog.Events.Single(e => e.Name == "Level_Complete_Time_With_Restarts" && e.Key == "Any_Levels");
        Assert.InRange(int.Parse(any.Value, System.Globalization.CultureInfo.InvariantCulture), 4, 5);
    }
}
