/*
 * Drives the coin counter, progress bar, road map and debug window and checks what a player would
 * see. Most tests build a game with TestGame.WithScreens, take the widget from f.Parts, set its
 * fields directly, call it and then step frames by hand, because tweens and counts move only when
 * the runtime is stepped. Results are read back from the shown text, sizes, colours, alpha and
 * stored preferences. The coin tests share Watch, which samples the counter after each small step;
 * the road map tests share Parts, which finds a cell's images by child position.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Rendering;
using Wobble.Engine.Storage;
using Wobble.Engine.Tweens;
using Wobble.Engine.UI;
using Wobble.Game.Flow;
using Wobble.Game.Progression;
using Wobble.Game.UI;

namespace Wobble.Tests.Game.UI;

public class CoinUITests
{
    // records every distinct text the counter shows, and the widest frame seen
    private static (List<string> Texts, int Pulses, float Seconds) Watch(TestGame f, CoinUI coins, float seconds)
    {
        // Seeded with the text shown before the first step, so the expected lists begin with the
        // old value. A later text is added only when it differs from the last one kept.
        var texts = new List<string> { coins.txtCoins!.Value };
        int pulses = 0;
        bool wide = false;
        // doneAt stays at -1 when the counter is still busy at the end of the watch, which no
        // range check in these tests accepts.
        float elapsed = 0f, doneAt = -1f;
        // fine frames, so waits of a few hundredths of a second are not rounded up to whole 60 Hz frames
        const float step = 1f / 400f;
        for (int i = 0; i < (int)(seconds / step); i++)
        {
            f.Rt.Step(step);
            elapsed += step;
            if (coins.txtCoins.Value != texts[^1]) texts.Add(coins.txtCoins.Value);
            // One unit of slack keeps rounding at the rest size from counting as wide. Only the
            // change from narrow to wide adds a pulse, so a frame that stays wide for 20 steps
            // still counts once.
            bool w = coins.rectCoins!.SizeDelta.X > coins.sizeDelta.X + 1f;
            if (w && !wide) pulses++;
            wide = w;
            // Keeps the first moment the counter is idle. A counter that never became busy would
            // report a single step, 0.0025 s, and fail the callers' timing ranges.
            if (!coins.busy && doneAt < 0) doneAt = elapsed;
        }
        return (texts, pulses, doneAt);
    }

    [Fact]
    public void AnIncreaseCountsUpOneByOneAndPulsesPerStep()
    {
        using var f = TestGame.WithScreens();
        var coins = f.Parts.Coins;
        coins.txtCoins!.Value = "7";
        // Going from 7 to 10 takes n = 3 steps, so the counter should be busy for 4 × 0.05 = 0.2
        // s, inside the range checked below.
        coins.UpdateCoins(10, true, 1.2f, 0.05f);
        Assert.True(coins.busy);
        var (texts, pulses, done) = Watch(f, coins, 0.5f);
        Assert.Equal(new[] { "7", "8", "9", "10" }, texts);
        Assert.Equal(3, pulses);
        Assert.InRange(done, 0.195f, 0.215f);   // (n + 1) × 0.05 s
        Assert.Equal(coins.sizeDelta, coins.rectCoins!.SizeDelta);
    }

    [Fact]
    public void ADecreaseCountsDownWithoutPulsing()
    {
        using var f = TestGame.WithScreens();
        var coins = f.Parts.Coins;
        coins.txtCoins!.Value = "5";
        // Relies on the default arguments: both steps down have to finish within the 0.4 s
        // watched.
        coins.UpdateCoins(3);
        var (texts, pulses, _) = Watch(f, coins, 0.4f);
        Assert.Equal(new[] { "5", "4", "3" }, texts);
        Assert.Equal(0, pulses);
    }

    [Fact]
    public void CallsWhileBusyAreIgnoredUntilTheCountEnds()
    {
        using var f = TestGame.WithScreens();
        var coins = f.Parts.Coins;
        coins.txtCoins!.Value = "0";
        coins.UpdateCoins(3, true, 1.2f, 0.1f);
        // the pulse (3 × 0.1 s) ends before the count (4 × 0.1 s): still busy in between
        f.RunAtLeast(0.33f);
        Assert.True(coins.busy);
        // Both calls land at about 0.33 s, while the count runs until 0.4 s. They are dropped and
        // not queued: once idle, the text is still 3 and the counter has not started towards 50.
        coins.UpdateCoins(50);
        coins.Indicate(1.5f);
        f.RunAtLeast(0.3f);
        Assert.False(coins.busy);
        Assert.Equal("3", coins.txtCoins.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheValueShownAlreadyChangesNothing(bool animate)
    {
        using var f = TestGame.WithScreens();
        var coins = f.Parts.Coins;
        coins.txtCoins!.Value = "12";
        // Asking for the shown value must not set busy in either mode. If it did, the next call
        // would be ignored and the text would stay at 12.
        coins.UpdateCoins(12, animate);
        Assert.False(coins.busy);
        // Without animation the text is replaced inside the call, so no frame is stepped before it
        // is read.
        coins.UpdateCoins(40, false);
        Assert.Equal("40", coins.txtCoins.Value);
    }

    [Fact]
    public void IndicatePulsesTheFrameTheGivenTimes()
    {
        using var f = TestGame.WithScreens();
        var coins = f.Parts.Coins;
        // Two pulses of 0.2 s end at 0.4 s. Unlike a count there is no extra step of waiting, and
        // the number stays as it was.
        coins.Indicate(1.2f, 2, 0.2f);
        var (texts, pulses, done) = Watch(f, coins, 0.8f);
        Assert.Single(texts);
        Assert.Equal(2, pulses);
        Assert.InRange(done, 0.395f, 0.415f);
    }
}

public class ProgressBarUITests
{
    [Fact]
    public void FillJumpsToTheOldValueThenGrowsWithThePercentText()
    {
        using var f = TestGame.WithScreens();
        var bar = f.Parts.ProgressBar;
        var txt = new GameObject("Percent").AddComponent<Text>();
        bar.txtPercent = txt;
        // Arguments are the target, the old value and the duration. The old value is applied
        // inside the call, so the mask and the text are checked before any frame runs.
        bar.UpdateFill(0.5f, 0.2f, 1f);
        Assert.Equal(0.2f, bar.imgFillMask!.FillAmount, 4);
        Assert.Equal("20%", txt.Value);
        var seen = new List<int>();
        for (int i = 0; i < 70; i++)
        {
            f.Rt.Step(TestGame.Frame);
            seen.Add(int.Parse(txt.Value.TrimEnd('%')));
        }
        Assert.Equal(0.5f, bar.imgFillMask.FillAmount, 4);
        Assert.Equal("50%", txt.Value);
        // Comparing the samples with their sorted copy shows that the percentage never steps back;
        // repeated values are allowed.
        Assert.Equal(seen.OrderBy(x => x), seen);
        // With equal bounds this demands exactly 0.5, where the check above accepts a difference
        // hidden by rounding to four places.
        Assert.InRange(bar.imgFillMask.FillAmount, 0.5f, 0.5f);
    }

    /// <summary>
    /// The fraction is cut and not rounded, so 0.999 shows 99% and 100% is kept for a full bar.
    /// 0.29f is stored slightly below 0.29, so that row catches a cut that would drop it to 28%.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.29f, "29%")]
    [InlineData(0.999f, "99%")]
    [InlineData(1f, "100%")]
    public void PercentIsTheTruncatedWholeNumber(float v, string text) => Assert.Equal(text, ProgressBarUI.FormatPercent(v));

    [Fact]
    public void ShowWithADurationFadesBackOut()
    {
        using var f = TestGame.WithScreens();
        var bar = f.Parts.ProgressBar;
        bar.cgFill!.Alpha = 0f;
        // The three samples fall at about 0.5, 1.9 and 2.4 s: the bar is fully shown by the first,
        // still so just before the 2 s are up, and gone by the last.
        bar.Show(2f);
        f.RunAtLeast(0.5f);
        Assert.Equal(1f, bar.cgFill.Alpha, 3);
        f.RunAtLeast(1.4f);
        Assert.Equal(1f, bar.cgFill.Alpha, 3);
        f.RunAtLeast(0.5f);
        Assert.Equal(0f, bar.cgFill.Alpha, 3);
    }

    [Fact]
    public void SetSpriteSwapsEveryListedImage()
    {
        using var f = TestGame.WithScreens();
        var bar = f.Parts.ProgressBar;
        var a = new GameObject("a").AddComponent<Image>();
        var b = new GameObject("b").AddComponent<Image>();
        bar.imagesToUpdateSprite = new[] { a, b };
        var pic = new Texture(2, 2);
        bar.SetSprite(pic);
        Assert.Same(pic, a.Sprite);
        Assert.Same(pic, b.Sprite);
    }
}

public class ProgressionUITests
{
    private static readonly Texture Icon = new(4, 4) { Name = "icon" };

    /// <summary>
    /// Depends on the layout of a cell: the background is on the cell itself, the tick on child 0
    /// and the icon on child 1. Reordering those children breaks the tests below.
    /// </summary>
    private static (Image Back, Image Tick, Image Icon) Parts(RectTransform cell) =>
        (cell.GetComponent<Image>()!, cell.GetChild(0).GetComponent<Image>()!, cell.GetChild(1).GetComponent<Image>()!);

    [Fact]
    public void FirstLevelTicksNothingAndPulsesCellZero()
    {
        using var f = TestGame.WithScreens();
        var map = f.Parts.RoadMap;
        // The last argument is how far the player has come, counted from 0. At 0 no cell is done
        // and cell 0 is the current one, which still pulses after a second.
        map.Init(new Texture?[] { Icon, null, Icon }, null, null, 0);
        f.RunAtLeast(1f);
        Assert.Equal(3, map.Cells.Count);
        Assert.All(map.Cells, c => Assert.False(Parts(c).Tick.Enabled));
        Assert.True(f.IsTweening(map.Cells[0]));
        Assert.False(f.IsTweening(map.Cells[1]));
        Assert.Equal(map.colorCurrent, Parts(map.Cells[0]).Back.Color);
        Assert.Equal(map.colorDefault, Parts(map.Cells[2]).Back.Color);
        // a step without an icon: default height, no icon
        Assert.Equal(map.heightDefault, map.Cells[1].SizeDelta.Y, 3);
        Assert.False(Parts(map.Cells[1]).Icon.Enabled);
        Assert.Equal(map.heightUnlock, map.Cells[2].SizeDelta.Y, 3);
        Assert.True(Parts(map.Cells[2]).Icon.Enabled);
    }

    [Fact]
    public void LastLevelTicksEveryCellAndPopsTheLastOne()
    {
        using var f = TestGame.WithScreens();
        var map = f.Parts.RoadMap;
        // Progress 3 equals the number of cells, so there is no current cell left to pulse. The
        // first tick shows at once, while the last waits for its pop.
        map.Init(new Texture?[] { Icon, Icon, null }, null, null, 3);
        Assert.True(Parts(map.Cells[0]).Tick.Enabled);
        Assert.False(Parts(map.Cells[2]).Tick.Enabled);   // pops in later
        f.RunAtLeast(0.55f);
        var tick = Parts(map.Cells[2]).Tick;
        Assert.True(tick.Enabled);
        // The pop starts large and shrinks: over three times full size shortly after it appears,
        // then back to 1 and opaque half a second later.
        Assert.True(tick.Transform.LocalScale.X > 3f);
        f.RunAtLeast(0.5f);
        Assert.Equal(1f, tick.Transform.LocalScale.X, 3);
        Assert.Equal(1f, tick.Alpha, 3);
        Assert.All(map.Cells, c => Assert.False(f.IsTweening(c)));
        Assert.All(map.Cells, c => Assert.Equal(map.heightDefault, c.SizeDelta.Y, 3));
        // Cells 0 and 1 were given icons, yet a finished step hides its icon and drops to the
        // default height.
        Assert.All(map.Cells, c => Assert.False(Parts(c).Icon.Enabled));
    }

    [Fact]
    public void InitTwiceLeavesOneSetOfCells()
    {
        using var f = TestGame.WithScreens();
        var map = f.Parts.RoadMap;
        map.Init(new Texture?[] { Icon, Icon, Icon, Icon }, Icon, Icon, 1);
        map.Init(new Texture?[] { Icon, null }, Icon, Icon, 1);
        var content = map.content!;
        // Counted both before and after frames run, so old cells have to be out of the content as
        // soon as the second Init returns. The template named item is not counted, since its name
        // lacks Clone.
        Assert.Equal(2, content.Children.Count(c => c.GameObject.Name.Contains("Clone")));
        f.RunAtLeast(0.1f);
        Assert.Equal(2, content.Children.Count(c => c.GameObject.Name.Contains("Clone")));
        Assert.False(content.Find("item")!.GameObject.ActiveSelf);
        Assert.Same(Icon, content.Find("Start")!.GetChild(0).GetComponent<Image>()!.Sprite);
    }
}

public class DebugModeTests
{
    /// <summary>
    /// Non-digits are dropped first, then the number is held between 1 and 43: "1e3" becomes 13 and
    /// "0" becomes 1. Fourteen nines exceed an int and must still end at 43. With no digit left the
    /// level is -1, meaning none chosen.
    /// </summary>
    [Theory]
    [InlineData("50", 43)]
    [InlineData("0", 1)]
    [InlineData("", -1)]
    [InlineData("007", 7)]
    [InlineData("99999999999999", 43)]
    [InlineData("-5", 5)]        // the field keeps digits only
    [InlineData("abc", -1)]
    [InlineData("1e3", 13)]
    public void LevelFieldTakesDigitsCappedAtTheMaximum(string typed, int level)
    {
        using var f = TestGame.WithScreens();
        var debug = f.Parts.Debug;
        debug.OnInputFieldValueChanged(typed);
        Assert.Equal(level, debug.levelNumber);
        // All holds for an empty text too, so the rows without digits pass here.
        Assert.True(debug.LevelField.All(char.IsAsciiDigit));
    }

    [Fact]
    public void RightButtonReleaseOpensAndAnEmptyFieldKeepsItOpen()
    {
        using var f = TestGame.WithScreens();
        var debug = f.Parts.Debug;
        var group = debug.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);
        // The button is down for one frame and up in the next, because the window opens on the
        // release and needs to have seen the press.
        f.Input.SecondaryDown = true;
        f.Rt.Step(TestGame.Frame);
        f.Input.SecondaryDown = false;
        f.Rt.Step(TestGame.Frame);
        Assert.True(debug.opened);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.Interactable);

        // Typing a digit and deleting it leaves an empty field, which differs from never typing:
        // the window refuses to close and the skin is not stored.
        debug.TypeDigit(4);
        debug.Backspace();
        debug.HideDebugWindow();
        Assert.True(debug.opened);
        Assert.False(Prefs.HasKey(StoreKeys.HamsterSkinIndex));
    }

    [Fact]
    public void ClosingWithNothingTypedJustClosesAndStoresTheSkin()
    {
        using var f = TestGame.WithScreens();
        var debug = f.Parts.Debug;
        debug.ShowDebugWindow();
        // The choice is written to the preferences when the window closes. The fallback of -1
        // tells a missing key from a stored 3.
        debug.OnDropDownValueCHanged(3);
        debug.HideDebugWindow();
        Assert.False(debug.opened);
        Assert.Equal(3, Prefs.GetInt(StoreKeys.HamsterSkinIndex, -1));
        Assert.False(Prefs.HasKey("Level"));
    }
}
