using System.Numerics;
using Wobble.Engine.Input;
using Wobble.Engine.Services;
using Wobble.Engine.Storage;
using Wobble.Game.Flow;

namespace Wobble.Tests.Game.UI;

/// <summary>Escape in the shipped Main: the level stands still behind the menu, and each button does what it says.</summary>
public class PauseMenuTests
{
    [Fact]
    public void Escape_freezes_a_walking_level_and_escape_again_lets_it_walk_on()
    {
        using var m = new ShippedMain();
        m.PlayWalkingRight(1.5f);
        var head = m.Gc.Hamster!.GetHeadTrans()!;
        float time = m.Rt.Time;
        var bodies = m.BodyPositions();
        float bar = m.Gc.timerLevelBar;

        m.Tap(InputKeys.Escape);
        Assert.True(m.Rt.Paused);
        Assert.True(m.Pause.panel!.ActiveSelf);
        var frozen = m.BodyPositions();
        // the held key is let go for as long as the menu is up: no drive, no knob behind the menu
        Assert.Equal(0f, m.Gc.Hamster.x);
        Assert.False(m.Canvas.UI.rectInputPointer!.GetComponent<Wobble.Engine.UI.Image>()!.Enabled);
        m.Run(2f); // the arrow key is still held
        Assert.Equal(frozen, m.BodyPositions());
        Assert.True(m.Rt.Time - time < 0.05f, $"game time ran on to {m.Rt.Time} from {time}");
        Assert.True(m.Gc.timerLevelBar - bar < 0.05f);
        Assert.All(bodies.Zip(frozen), p => Assert.True(Vector3.Distance(p.First, p.Second) < 0.2f));

        m.Tap(InputKeys.Escape);
        Assert.False(m.Rt.Paused);
        Assert.False(m.Pause.panel.ActiveSelf);
        float x = head.Position.X;
        m.Run(1.5f);
        Assert.True(head.Position.X > x + 0.5f, $"the hamster did not walk on after the pause ({x} → {head.Position.X})");
    }

    [Fact]
    public void A_drag_let_go_behind_the_menu_leaves_the_hamster_standing()
    {
        using var m = new ShippedMain();
        m.Run(ShippedMain.OpeningSeconds);
        var start = new Vector2(640, 360);
        m.Input.Press(start);
        m.Rt.Step(ShippedMain.Frame);
        m.Gc.StartGame();
        m.Input.MoveTo(start + new Vector2(200, 0));
        m.Run(0.5f);
        Assert.True(m.Gc.Hamster!.x > 0.5f, "the drag did not steer");

        m.Tap(InputKeys.Escape);
        Assert.Equal(0f, m.Gc.Hamster.x);
        m.Input.Release();
        m.Run(0.2f);
        m.Tap(InputKeys.Escape);
        m.Run(0.5f);
        Assert.Equal(0f, m.Gc.Hamster.x);
        Assert.False(m.Gc.HasInput);
    }

    [Fact]
    public void The_buttons_resume_restart_and_quit()
    {
        using var m = new ShippedMain();
        // before the first touch there is nothing to restart
        m.Run(ShippedMain.OpeningSeconds);
        m.Tap(InputKeys.Escape);
        Assert.False(m.Pause.btnRestart!.Interactable);
        m.Click(m.Pause.btnResume!);
        Assert.False(m.Rt.Paused);

        m.PlayWalkingRight(1f);
        m.Input.Keys.Remove(InputKeys.Right);
        m.Tap(InputKeys.Escape);
        Assert.True(m.Pause.btnRestart.Interactable);
        int loads = m.Gc.restartCountInLevel;
        m.Click(m.Pause.btnRestart);
        Assert.False(m.Rt.Paused);
        Assert.Equal(loads + 1, m.Gc.restartCountInLevel);
        m.Run(2.5f);
        Assert.False(m.Gc.restartQuery, "the level did not load again");
        Assert.Equal("Tutorial", m.Gc.levelData!.sceneName);

        m.Tap(InputKeys.Escape);
        m.Click(m.Pause.btnQuit!);
        Assert.True(m.Rt.QuitRequested);
    }

    [Fact]
    public void Quitting_leaves_a_store_that_the_next_start_reads_whole()
    {
        using var m = new ShippedMain();
        m.PlayWalkingRight(1f);
        m.Gc.Coins = 7; // a balance the next start must find
        m.Tap(InputKeys.Escape);
        m.Click(m.Pause.btnQuit!);
        Assert.True(m.Rt.QuitRequested);
        m.Close();

        // every write reached the database file itself: no journal is left to replay
        Assert.False(File.Exists(Path.Combine(m.DataDir, "prefs.db-wal")), "a -wal file was left behind");
        using var store = new SqlitePreferences(m.DataDir);
        Assert.Equal(7, store.GetInt(StoreKeys.Coins, 0));
        Assert.Equal(1, store.GetInt(StoreKeys.FirstLaunch, 0));
    }

    [Fact]
    public void Panels_in_front_take_escape_first_and_the_menu_opens_only_after()
    {
        using var m = new ShippedMain();
        m.Run(ShippedMain.OpeningSeconds);
        var ads = m.Rt.FindSystem<LocalAdNetwork>()!;

        // the debug window (with the ad test screen behind it) closes without choosing a level
        m.Input.SecondaryDown = true;
        m.Rt.Step(ShippedMain.Frame);
        m.Input.SecondaryDown = false;
        m.Rt.Step(ShippedMain.Frame);
        Assert.True(m.Debug.opened);
        Assert.NotNull(ads.TestSuite);
        m.Tap(InputKeys.Escape);
        Assert.False(m.Debug.opened);
        Assert.Null(ads.TestSuite);
        Assert.False(m.Rt.Paused);
        Assert.False(Prefs.HasKey(StoreKeys.Level));

        // a video closes early, with no reward
        bool rewarded = false;
        Assert.True(Wobble.Game.Services.Ads.Instance!.ShowReward(() => rewarded = true), "no video was loaded");
        m.Run(0.5f);
        Assert.NotNull(ads.Showing);
        m.Tap(InputKeys.Escape);
        Assert.Null(ads.Showing);
        Assert.False(m.Rt.Paused);
        // the closing events come from a pool thread that never needs this one
#pragma warning disable xUnit1031
        Assert.True(ads.LastDispatch.Wait(TimeSpan.FromSeconds(5)));
#pragma warning restore xUnit1031
        m.Run(0.2f);
        Assert.False(rewarded);
        Assert.False(Wobble.Game.Services.Ads.Instance.Rewarded);

        // with nothing in front, the next Escape pauses
        m.Tap(InputKeys.Escape);
        Assert.True(m.Rt.Paused);
    }
}
