/*
 * Drives the debug window of a headless game with key taps and checks which level it picks, stores
 * and loads. Both tests wait out the opening, open the window with a right click, type digits and
 * press Enter. They then read the outcome from the window, the preferences and the game
 * controller, after running on long enough for the chosen level to load.
 */
using Wobble.Engine.Input;
using Wobble.Engine.Storage;
using Wobble.Game.Flow;
using Wobble.Game.Progression;

namespace Wobble.Tests.Game.UI;

/// <summary>The debug window of the shipped Main, typed into with the keyboard as a tester does.</summary>
public class DebugWindowKeysTests
{
    private static void OpenWithRightClick(ShippedMain m)
    {
        // The button is held for one stepped frame and released for the next, since input is only
        // read while the runtime steps. Leaving it down would carry the press into the typing that
        // follows.
        m.Input.SecondaryDown = true;
        m.Rt.Step(ShippedMain.Frame);
        m.Input.SecondaryDown = false;
        m.Rt.Step(ShippedMain.Frame);
        Assert.True(m.Debug.opened);
    }

    private static string Field(ShippedMain m) => m.Debug.txtLevel!.Value;

    [Fact]
    public void Digits_backspace_and_enter_choose_and_play_a_level()
    {
        using var m = new ShippedMain();
        m.Run(ShippedMain.OpeningSeconds);
        m.Tap(InputKeys.Digits[3]); // the window is closed: typing does nothing
        OpenWithRightClick(m);
        Assert.Equal("_", Field(m));

        m.Tap(InputKeys.Digits[4]);
        Assert.Equal("4", Field(m));
        m.Tap(InputKeys.Backspace);
        Assert.Equal("_", Field(m));
        // an empty field refuses to play and the window stays
        m.Tap(InputKeys.Enter);
        Assert.True(m.Debug.opened);

        m.Tap(InputKeys.KeypadDigits[3]);
        Assert.Equal(3, m.Debug.levelNumber);
        m.Tap(InputKeys.Enter);
        Assert.False(m.Debug.opened);
        Assert.Equal(3, Prefs.GetInt(StoreKeys.Level, 0));
        m.Run(2.5f);
        // Level numbers count from 1 and the array from 0, so typed level 3 is entry 2.
        Assert.Equal(LevelController.instance!.levels[2].sceneName, m.Gc.levelData!.sceneName);
        Assert.True(m.Rt.Scenes.IsLoaded(m.Gc.levelData.sceneName));
    }

    [Fact]
    public void A_number_past_the_catalogue_shows_and_plays_its_last_level()
    {
        using var m = new ShippedMain();
        m.Run(ShippedMain.OpeningSeconds);
        OpenWithRightClick(m);
        var levels = LevelController.instance!.levels;
        string last = levels.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal($"Level 1\u2013{last}", m.Debug.txtRange!.Value);

        // Subtracting '0' turns the character '9' into index 9. Two taps type 99, which the window
        // lowers to the catalogue's length.
        foreach (var d in "99") m.Tap(InputKeys.Digits[d - '0']);
        // the field says what will be played, not what was typed
        Assert.Equal(last, Field(m));
        Assert.Equal(levels.Length, m.Debug.levelNumber);
        m.Tap(InputKeys.Enter);
        m.Run(2.5f);
        Assert.Equal(levels[^1].sceneName, m.Gc.levelData!.sceneName);
        Assert.Equal(levels.Length, Prefs.GetInt(StoreKeys.Level, 0));
    }
}
