/*
 * Exercises the debug window in two settings: in a running game, where closing it either plays the
 * typed level or leaves the current one alone, and on the main canvas, where its keys edit the
 * level field. The flow tests start from a saved level of 2, so a jump to another level is
 * distinguishable from staying put.
 */
using Wobble.Engine.Core;
using Wobble.Engine.UI;
using Wobble.Game.UI;

namespace Wobble.Tests.Game.UI;

/// <summary>The debug window's level pick in the game flow (six levels), and its own keys on the main canvas.</summary>
public class DebugLevelPickTests
{
    // the first level and one inside the catalogue; past its end is the shipped window's test
    [Theory]
    [InlineData(1, "Level_01")]
    [InlineData(4, "Level_04")]
    public void Closing_the_window_plays_the_typed_level_outside_any_chapter(int digit, string plays)
    {
        using var f = TestGame.WithMain(s => s.SetInt("Level", 2)).LoadMain();
        f.Play();
        var debug = new GameObject("Debug").AddComponent<DebugMode>();
        debug.ShowDebugWindow();
        debug.TypeDigit(digit);
        debug.HideDebugWindow();
        f.Run(2f);
        Assert.False(debug.opened);
        // The last entry is the level loaded after closing; earlier entries come from starting the
        // game.
        Assert.Equal(plays, f.LevelLoads[^1]);
        Assert.Equal(digit, f.Gc.Level);
        Assert.Null(f.Gc.LevelProgression);
    }

    [Fact]
    public void Closing_with_nothing_typed_keeps_the_level_in_play()
    {
        using var f = TestGame.WithMain(s => s.SetInt("Level", 2)).LoadMain();
        f.Play();
        var debug = new GameObject("Debug").AddComponent<DebugMode>();
        debug.ShowDebugWindow();
        debug.HideDebugWindow();
        f.Run(2f);
        Assert.False(debug.opened);
        // Just the one load from starting play: closing an empty window must not reload even the
        // same level.
        Assert.Single(f.LevelLoads);
        Assert.Equal(2, f.Gc.Level);
        Assert.True(f.Gc.Enabled);
    }

    [Fact]
    public void The_window_shows_only_while_open_and_its_keys_work()
    {
        using var f = TestGame.WithScreens();
        var debug = f.Parts.Debug;
        var group = debug.GetComponent<CanvasGroup>()!;
        Assert.Equal("_", debug.txtLevel!.Value);
        debug.ShowDebugWindow();
        Assert.Equal(1f, group.Alpha);
        // Buttons are indexed by their digit, and each press appends, so 1 and then 2 reads 12.
        foreach (var d in new[] { 1, 2 }) debug.btnDigits[d].OnClick.Invoke();
        Assert.Equal("12", debug.txtLevel.Value);
        debug.btnClear!.OnClick.Invoke();
        Assert.Equal("_", debug.txtLevel.Value);
        debug.btnBackspace!.OnClick.Invoke(); // on an empty field: nothing
        // The field itself is empty; the underscore is only what the text shows in its place.
        Assert.Equal("", debug.LevelField);
        debug.btnDigits[9].OnClick.Invoke();
        debug.btnClose!.OnClick.Invoke();
        Assert.False(debug.opened);
        Assert.Equal(0f, group.Alpha);
        // Being invisible is not enough: a closed window that still blocked raycasts would swallow
        // taps meant for what lies beneath.
        Assert.False(group.BlocksRaycasts);
    }
}
