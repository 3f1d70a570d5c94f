/*
 * Clicks through the settings panel and checks the result in the audio, window, rendering and
 * vibration parts as well as in the stored preferences. The tests cover a restart on the same data
 * folder, the way Escape unwinds from settings to pause menu to play, and keys being held off the
 * level while the panel is open. The last one lowers quality through the frame rate guard and then
 * wipes the store.
 */
using Wobble.Engine.Audio;
using Wobble.Engine.Input;
using Wobble.Engine.Rendering;
using Wobble.Engine.Services;
using Wobble.Engine.Storage;
using Wobble.Engine.UI;
using Wobble.Game.Flow;
using Wobble.Game.Haptics;
using Wobble.Game.UI;

namespace Wobble.Tests.Game.UI;

/// <summary>The settings panel of the shipped Main, clicked as a player clicks it, and what the next start finds.</summary>
public class SettingsPanelTests
{
    /// <summary>
    /// Looked up afresh at each use, so after the second start it gives the panel of the new run.
    /// </summary>
    private static SettingsPanel Panel => SettingsPanel.instance ?? throw new InvalidOperationException("no settings panel");

    /// <summary>
    /// Gathers the values from the systems that apply them, apart from the quality level, which
    /// comes from the settings. Returned as one tuple, they can be compared in a single assertion.
    /// </summary>
    private static (float Music, float Effects, bool Shake, bool Fullscreen, int Quality, bool Shadows, float Scale) InEffect(ShippedMain m)
    {
        var audio = m.Rt.GetSystem<AudioSystem>();
        var drawn = m.Rt.GetSystem<RenderQuality>().Current;
        return (audio.MusicVolume, audio.EffectsVolume, Vibro_Controller.instance!.vibrate, m.Rt.GetSystem<WindowOptions>().Fullscreen,
            GameSettings.Quality, drawn.Shadows, drawn.ResolutionScale);
    }

    [Fact]
    public void Every_setting_changed_in_the_panel_is_in_effect_and_kept_after_a_restart()
    {
        // the first run is closed, not disposed: its data folder is the second run's
        var m = new ShippedMain();
        // Kept in a local because the second run has to be opened on the same folder.
        string dir = m.DataDir;
        try
        {
            m.Run(ShippedMain.OpeningSeconds);
            Assert.Equal((0.6f, 0.8f, true, false, GameSettings.QualityHigh, true, 1f), InEffect(m));

            m.Click(m.Canvas.UI.btnSettings!);
            Assert.True(Panel.opened && Panel.panel!.ActiveInHierarchy, "the gear did not open the settings");
            // Two clicks take the music from 0.6 to 0.8, a tenth each.
            m.Click(Panel.btnMusicUp!);
            m.Click(Panel.btnMusicUp!);
            for (int i = 0; i < 10; i++) m.Click(Panel.btnEffectsDown!); // past the bottom stays at 0
            m.Click(Panel.btnShake!);
            m.Click(Panel.btnFullscreen!);
            // Two clicks carry the quality from high to low, which also turns shadows off. The
            // expected scale is read from the quality table, so retuning that table does not break
            // the test.
            m.Click(Panel.btnQuality!);
            m.Click(Panel.btnQuality!);
            Assert.Equal((0.8f, 0f, false, true, GameSettings.QualityLow, false, RenderQuality.Levels[RenderQuality.Low].ResolutionScale), InEffect(m));
            Assert.Equal("80%", Panel.txtMusic!.Value);
            Assert.Equal("0%", Panel.txtEffects!.Value);
            Assert.Equal(0f, Panel.imgEffectsFill!.FillAmount);
            Assert.Equal(("Off", "On", "Low"), (Panel.txtShake!.Value, Panel.txtFullscreen!.Value, Panel.txtQuality!.Value));
            // the main screen's vibration button shows the same switch
            Assert.Same(m.Canvas.UI.spVibroOff, m.Canvas.UI.imgVibro!.Sprite);

            m.Click(Panel.btnBack!);
            Assert.False(Panel.panel!.ActiveSelf);
            // A second of frames gives a click that leaked through the panel time to start the
            // level.
            m.Run(1f);
            Assert.False(m.Gc.Enabled, "the clicks on the panel started the level behind it");
            // Closing ends the first host but keeps its folder. It has to happen before the second
            // run opens the same store.
            m.Close();

            // This run is disposed on leaving the try block and deletes the shared folder. The
            // dispose in the finally block then finds it gone, which it tolerates, and if the test
            // fails earlier that dispose does the deleting.
            using var again = new ShippedMain(dataDir: dir);
            again.Run(0.5f);
            Assert.Equal((0.8f, 0f, false, true, GameSettings.QualityLow, false, RenderQuality.Levels[RenderQuality.Low].ResolutionScale), InEffect(again));
            again.Click(again.Canvas.UI.btnSettings!);
            Assert.Equal(("80%", "0%", "Off", "On", "Low"), (Panel.txtMusic!.Value, Panel.txtEffects!.Value, Panel.txtShake!.Value, Panel.txtFullscreen!.Value, Panel.txtQuality!.Value));
        }
        finally { m.Dispose(); }
    }

    [Fact]
    public void From_the_pause_menu_escape_goes_back_to_the_menu_then_to_play()
    {
        using var m = new ShippedMain();
        m.PlayWalkingRight(0.5f);
        // The walking helper leaves the arrow key held, so it is let go here to keep it out of the
        // menu steps.
        m.Input.Keys.Remove(InputKeys.Right);
        m.Tap(InputKeys.Escape);
        // The menu's settings button is found by name, as a sibling of the resume button.
        m.Click(m.Pause.btnResume!.Transform.Parent!.Find("Settings")!.GetComponent<Button>()!);
        Assert.True(Panel.opened);
        Assert.False(m.Pause.panel!.ActiveSelf);
        Assert.True(m.Rt.Paused);

        // The first Escape is used up by the settings panel and brings the menu back with the game
        // still paused. Only the second resumes play.
        m.Tap(InputKeys.Escape);
        Assert.False(Panel.opened);
        Assert.True(m.Pause.panel.ActiveSelf);
        Assert.True(m.Rt.Paused, "one Escape closed both the settings and the menu");
        m.Tap(InputKeys.Escape);
        Assert.False(m.Rt.Paused);
    }

    [Fact]
    public void Keys_do_not_start_the_level_behind_the_open_settings()
    {
        using var m = new ShippedMain();
        m.Run(ShippedMain.OpeningSeconds);
        m.Click(m.Canvas.UI.btnSettings!);
        m.Tap(InputKeys.Right);
        m.Tap(InputKeys.Space);
        Assert.False(m.Gc.Enabled);
        m.Tap(InputKeys.Escape);
        Assert.False(Panel.opened);
        Assert.False(m.Rt.Paused, "the Escape that closed the settings also paused");
        // The same key that was ignored a moment ago now starts the level, which shows the panel
        // was what held it off.
        m.Tap(InputKeys.Right);
        Assert.True(m.Gc.Enabled);
    }

    [Fact]
    public void The_frame_rate_guard_steps_the_stored_quality_down_and_the_first_launch_wipe_resets_settings()
    {
        using var m = new ShippedMain();
        m.Run(ShippedMain.OpeningSeconds);
        m.Gc.DecreaseQuality(40); // above 35: nothing
        Assert.Equal(GameSettings.QualityHigh, GameSettings.Quality);
        m.Gc.DecreaseQuality(30);
        Assert.Equal(GameSettings.QualityMedium, Prefs.GetInt(StoreKeys.Quality, -1));
        Assert.Equal(GameSettings.QualityMedium, m.Rt.GetSystem<RenderQuality>().Level);
        // The first of these two calls goes from medium to low, and the second must stay at low.
        m.Gc.DecreaseQuality(30);
        m.Gc.DecreaseQuality(30);
        Assert.Equal(GameSettings.QualityLow, GameSettings.Quality);

        // a store of an older data generation loses its settings with everything else
        Prefs.DeleteKey(StoreKeys.FirstLaunch);
        // With the first-launch mark gone, the wipe treats the store as outdated. The odd volume
        // is written first so that its removal can be seen.
        Prefs.SetFloat(StoreKeys.MusicVolume, 0.1f);
        m.Gc.FirstLaunchWipe();
        Assert.False(Prefs.HasKey(StoreKeys.MusicVolume));
        Assert.False(Prefs.HasKey(StoreKeys.Quality));
        // With the key gone, reading the volume falls back to the default.
        Assert.Equal(GameSettings.DefaultMusicVolume, GameSettings.MusicVolume);
    }
}
