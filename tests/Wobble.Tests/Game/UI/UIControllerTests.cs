/*
 * Exercises the screen controller on an instantiated canvas: joystick, main and game screens,
 * joystick tutorial, focus mask, fade, vibration button and level coin counter. Most tests call a
 * controller method, run frames until its tweens or delays have passed, and read the resulting
 * scale, alpha, position or active flag. Times are chosen on either side of a change, so altering
 * an animation's length can break them. The final test uses a shipped level to follow coins
 * through a checkpoint and a restart.
 */
using System.Numerics;
using Wobble.Engine.Storage;
using Wobble.Engine.UI;
using Wobble.Game.Flow;
using Wobble.Game.UI;

namespace Wobble.Tests.Game.UI;

public class UIControllerTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)] // portrait
    public void FullDeflectionComesAtTheDrawnRingAndKeepsItsShareOfTheWindow(int w, int h)
    {
        // Placing the joystick first gives the ring its position, and half its width on screen is
        // then the radius in pixels.
        float RingRadius(TestGame f, Vector2 at)
        {
            f.UI.ResetJoystick(at);
            return RectTransformUtility.RectToScreenRect(f.UI.rectInputCircle!).Width * 0.5f;
        }

        using var f = TestGame.WithScreens(w, h);
        var start = new Vector2(w * 0.5f, h * 0.6f);
        float ring = RingRadius(f, start);
        Assert.True(ring > 10f, $"ring of {ring} px");
        // A starting value outside the 0 to 1 range makes an update that writes nothing fail.
        float value = -1f;
        f.UI.UpdateJoystick(start + new Vector2(ring * 0.5f, 0f), ref value);
        Assert.Equal(0.5f, value, 2);
        f.UI.UpdateJoystick(start + new Vector2(0f, ring * 0.98f), ref value);
        Assert.Equal(0.98f, value, 2);
        // A drag of one and a half radii reads as 1, and the knob stops on the ring, one radius
        // from its centre.
        f.UI.UpdateJoystick(start + new Vector2(0f, ring * 1.5f), ref value);
        Assert.Equal(1f, value, 3);
        Assert.Equal(ring, Vector2.Distance(f.UI.rectInputPointer!.Position.AsVector2(), f.UI.rectInputCircle!.Position.AsVector2()), 1);

        // a window of the same shape at another size: the same drag as a share of it, the same deflection
        using var other = TestGame.WithScreens(w * 3 / 2, h * 3 / 2);
        // Both sizes grow by half, for example 1280x720 to 1920x1080, so the radius divided by the
        // height must come out the same.
        Assert.Equal(ring / h, RingRadius(other, start * 1.5f) / (h * 3 / 2), 3);
    }

    /// <summary>
    /// Offsets are given in joystick radii. The diagonal case of -2.1213 on both axes has a length
    /// of about 3, so it shows that the clamp works on the distance and not on each axis alone.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0.5f)]
    [InlineData(3f, 0f, 1f)]          // far past the rim: on the rim, exactly 1
    [InlineData(0f, 3f, 1f)]
    [InlineData(-2.1213f, -2.1213f, 1f)]
    [InlineData(0f, 0f, 0f)]
    public void KnobIsClampedToTheRim(float rx, float ry, float expected)
    {
        using var f = TestGame.WithScreens();
        var ui = f.UI;
        float r = ui.joystickRadius;
        var start = new Vector2(400f, 300f);
        ui.ResetJoystick(start);
        float value = -1f;
        ui.UpdateJoystick(start + new Vector2(rx, ry) * r, ref value);
        Assert.Equal(expected, value, 4);
        var circle = ui.rectInputCircle!;
        var knob = ui.rectInputPointer!;
        var d = knob.Position - circle.Position;
        // The knob's distance from the circle's centre must match the reported value: half a
        // radius for 0.5, one full radius for anything past the rim.
        Assert.Equal(expected * r, d.Length(), 2);
        // screen y runs down, the canvas's up: a drag down the screen moves the knob down
        if (ry != 0) Assert.Equal(MathF.Sign(ry), -MathF.Sign(d.Y));
        // A touch also sets the look: the ring faint and the knob fully opaque.
        Assert.Equal(0.1f, circle.GetComponent<Image>()!.Alpha, 4);
        Assert.Equal(1f, knob.GetComponent<Image>()!.Alpha, 4);
    }

    [Fact]
    public void ResetPutsTheJoystickUnderThePointerAndHideDisablesIt()
    {
        using var f = TestGame.WithScreens();
        f.UI.ResetJoystick(new Vector2(100f, 200f));
        // Pointer y counts from the top and canvas y from the bottom, so 200 on a 720-pixel screen
        // becomes 520.
        Assert.Equal(new Vector3(100f, 720f - 200f, 0f), f.UI.rectInputCircle!.Position);
        f.UI.HideJoystick();
        Assert.False(f.UI.rectInputCircle.GetComponent<Image>()!.Enabled);
        Assert.False(f.UI.rectInputPointer!.GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void StartZoneOpensAfterTheViewAndGameScreenSwapsTheButtons()
    {
        using var f = TestGame.WithScreens();
        var ui = f.UI;
        ui.ToMain();
        // The two waits bracket the opening: still closed after 1.7 seconds, open by about 1.9.
        f.RunAtLeast(1.7f);
        Assert.False(ui.gameStartZone!.ActiveSelf);
        f.RunAtLeast(0.2f);
        Assert.True(ui.gameStartZone.ActiveSelf);
        Assert.True(ui.btnVibro!.GameObject.ActiveSelf);
        Assert.False(ui.btnReplay!.GameObject.ActiveSelf);

        ui.ToGame();
        Assert.False(ui.gameStartZone.ActiveSelf);
        Assert.False(ui.btnSkins!.GameObject.ActiveSelf);
        Assert.True(ui.btnReplay.GameObject.ActiveSelf);
        Assert.True(ui.txtLocalScore!.GameObject.ActiveSelf);

        // a game screen shown before the start zone opened keeps it closed
        ui.ToMain();
        f.RunAtLeast(0.5f);
        ui.ToGame();
        // Together with the half second before, this runs past the usual opening time, so a
        // delayed opening that was not cancelled would show up.
        f.RunAtLeast(2f);
        Assert.False(ui.gameStartZone.ActiveSelf);
    }

    [Fact]
    public void WardrobeSlidesInAndTheBadgePulsesOnlyWhenNotified()
    {
        using var f = TestGame.WithScreens();
        var ui = f.UI;
        // The button's first child is what slides, starting 220 units to the side and ending at 0.
        var slide = (RectTransform)ui.btnSkins!.Transform.GetChild(0);
        ui.ToMain(notify: true);
        Assert.Equal(220f, slide.AnchoredPosition.X, 3);
        f.RunAtLeast(0.9f);
        Assert.Equal(220f, slide.AnchoredPosition.X, 3);   // still waiting out its delay
        // About 1.7 seconds have now passed since the main screen was shown, enough for both the
        // delay and the slide.
        f.RunAtLeast(0.8f);
        Assert.Equal(0f, slide.AnchoredPosition.X, 2);
        Assert.True(ui.notifyObj!.ActiveSelf);
        Assert.True(f.IsTweening(ui.notifyObj.Transform));

        ui.ToMain(notify: false);
        Assert.False(ui.notifyObj.ActiveSelf);
    }

    [Fact]
    public void TutorialRunsFiveCyclesAtMostAndGameScreenStopsIt()
    {
        using var f = TestGame.WithScreens();
        var ui = f.UI;
        ui.ToMain();
        // The tutorial only runs while the start zone is open, so the test first waits for it to
        // open.
        f.RunAtLeast(2f);
        ui.StartJoystickTutor();
        // Ten seconds is ample for five cycles, after which the count stays at 5 and the ring has
        // faded out.
        f.RunAtLeast(10f);
        Assert.Equal(5, ui.TutorCycles);
        Assert.Equal(0f, ui.rectInputCircle!.GetComponent<Image>()!.Alpha, 3);

        ui.StartJoystickTutor();
        f.RunAtLeast(1.0f);
        // Taken partway through the second run, so the later comparison shows that no further
        // cycle was counted once the game screen appeared.
        int cycles = ui.TutorCycles;
        ui.ToGame();
        // The knob's movement and the two image fades are separate tweens with their own targets,
        // and each must be stopped.
        Assert.False(f.IsTweening(ui.rectInputPointer!));
        Assert.False(f.IsTweening(ui.rectInputPointer!.GetComponent<Image>()!));
        Assert.False(f.IsTweening(ui.rectInputCircle.GetComponent<Image>()!));
        var knobAt = ui.rectInputPointer.AnchoredPosition;
        f.RunAtLeast(3f);
        Assert.Equal(cycles, ui.TutorCycles);
        Assert.Equal(knobAt, ui.rectInputPointer.AnchoredPosition);
    }

    [Fact]
    public void TutorialEndsAtOnceWhenTheStartZoneIsClosed()
    {
        using var f = TestGame.WithScreens();
        f.UI.StartJoystickTutor();   // zone still closed: no cycle
        f.RunAtLeast(2f);
        Assert.Equal(0, f.UI.TutorCycles);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.7f)]
    public void FocusOffClosesOnlyWhenAsked(bool close, float expected)
    {
        using var f = TestGame.WithScreens();
        // The mask shrinks to the given 0.7 and stays there, or goes on to 0 when asked to close.
        // The overlay remains opaque in both cases.
        f.UI.FocusOff(Vector3.Zero, 0.3f, 0.7f, close);
        Assert.Equal(1f, f.UI.cgFocus!.Alpha);
        f.RunAtLeast(1f);
        Assert.Equal(expected, f.UI.rectMask!.LocalScale.X, 3);
        Assert.Equal(1f, f.UI.cgFocus.Alpha);
    }

    [Fact]
    public void FocusOnOpensWidensAndHides()
    {
        using var f = TestGame.WithScreens();
        // Closing first gives the opening a shut mask to start from.
        f.UI.FocusOff(Vector3.Zero, 0.2f);
        f.RunAtLeast(0.5f);
        f.UI.FocusOn(Vector3.Zero, 0.3f, 1f);
        // Opening has two stages. After about 0.55 seconds the mask is near scale 1 with the
        // overlay still showing, and half a second later it has widened to 6 and the overlay is
        // hidden.
        f.RunAtLeast(0.55f);
        Assert.Equal(1f, f.UI.rectMask!.LocalScale.X, 1);
        Assert.Equal(1f, f.UI.cgFocus!.Alpha);
        f.RunAtLeast(0.5f);
        Assert.Equal(6f, f.UI.rectMask.LocalScale.X, 3);
        Assert.Equal(0f, f.UI.cgFocus.Alpha);
    }

    [Fact]
    public void FadeInShowsAndFadeOutHidesTheImage()
    {
        using var f = TestGame.WithScreens();
        var fade = f.UI.imgFade!;
        f.UI.FadeIn();
        f.RunAtLeast(0.4f);
        Assert.True(fade.Enabled);
        Assert.Equal(1f, fade.Alpha, 3);
        f.UI.FadeOut();
        // The image must be disabled at the end as well as transparent.
        f.RunAtLeast(0.4f);
        Assert.False(fade.Enabled);
        Assert.Equal(0f, fade.Alpha, 3);
    }

    [Theory]
    [InlineData(null, true, false)]    // no store value, no switch object to write one: off
    [InlineData(0, true, false)]
    [InlineData(0, false, false)]
    [InlineData(1, true, true)]
    public void StoredVibrationPicksThePicture(int? stored, bool withSwitch, bool on)
    {
        // The vibration object is created only if the case asks for it and a value is stored, so
        // the null case runs without one despite its true flag. A null also leaves the store
        // unseeded.
        using var f = TestGame.WithScreens(vibro: withSwitch && stored is not null, seed: s => { if (stored is { } v) s.SetInt("Settings.vibro", v); });
        var ui = f.UI;
        Assert.Same(on ? ui.spVibroOn : ui.spVibroOff, ui.imgVibro!.Sprite);
        if (f.Vibro is not null) Assert.Equal(on, f.Vibro.vibrate);
        // With nothing stored, the default of 0 given here matches the expected off.
        Assert.Equal(on ? 1 : 0, Prefs.GetInt("Settings.vibro", 0));
    }

    [Fact]
    public void VibrationToggleFlipsTheSettingAndPicture()
    {
        // Starting from a stored 0 makes the first press switch on and the direct call switch off
        // again, so both directions and both ways in are covered.
        using var f = TestGame.WithScreens(seed: s => s.SetInt("Settings.vibro", 0));
        f.UI.btnVibro!.Press();
        Assert.True(f.Vibro!.vibrate);
        Assert.Equal(1, Prefs.GetInt("Settings.vibro", 0));
        Assert.Same(f.UI.spVibroOn, f.UI.imgVibro!.Sprite);
        f.UI.SwitchVibro();
        Assert.False(f.Vibro.vibrate);
        Assert.Same(f.UI.spVibroOff, f.UI.imgVibro.Sprite);
    }

    [Fact]
    public void The_level_coin_counter_counts_coins_in_play_and_a_restart_brings_back_the_checkpoints()
    {
        using var f = TestGame.Shipped("Level_01");
        var gc = f.Gc;
        var counter = UIController.instance!.txtLocalScore!;
        gc.StartGame();
        f.Frame1();
        Assert.True(counter.GameObject.ActiveInHierarchy, "no coin counter in play");
        Assert.Equal("0", counter.Value);

        gc.AddCoins(1);
        gc.AddCoins(1);
        Assert.Equal("2", counter.Value);
        // The checkpoint fixes the count at 2. The three coins added after it bring the counter to
        // 5 and are lost on restart, which returns it to 2.
        gc.CheckPoint.Set(Vector3.Zero, 1); // the two are kept here, at the start (no coins there)
        gc.AddCoins(3);
        Assert.Equal("5", counter.Value);

        gc.Restart();
        // Four seconds let the restart finish before play begins again.
        f.Run(4f);
        gc.StartGame();
        f.Frame1();
        Assert.True(counter.GameObject.ActiveInHierarchy);
        Assert.Equal("2", counter.Value);
    }
}
