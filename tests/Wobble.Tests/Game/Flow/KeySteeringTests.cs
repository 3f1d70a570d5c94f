using System.Numerics;
using Wobble.Engine.Input;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;
using Wobble.Game.UI;

namespace Wobble.Tests.Game.Flow;

/// <summary>Arrow keys and WASD steer as the joystick does; a touch takes over from them.</summary>
public class KeySteeringTests
{
    /// <summary>The joystick axes a hamster was last given (its drive stores them scaled).</summary>
    private static Vector2 Axes(HamsterController h) => new(h.x / (1.5f * h.Direction), (h.y - 0.25f) / 1.3f);

    [Theory]
    [InlineData(new[] { "Right" }, 1f, 0f)]
    [InlineData(new[] { "A" }, -1f, 0f)]
    [InlineData(new[] { "W" }, 0f, 1f)]
    [InlineData(new[] { "Up", "Right" }, 0.7071f, 0.7071f)] // diagonals are no faster
    [InlineData(new[] { "Left", "Right" }, 0f, 0f)]          // opposite keys cancel: the keys send nothing
    public void Held_keys_steer_every_frame_and_letting_go_stops_the_hamster(string[] keys, float x, float y)
    {
        using var f = TestGame.WithMain().LoadMain();
        f.Play();
        bool steers = x != 0f || y != 0f;
        foreach (var k in keys) f.Input.Keys.Add(k);
        f.Hamster.SetXY(0.3f, 0.3f);
        for (int i = 0; i < 3; i++)
        {
            f.Rt.Step(TestGame.Frame);
            // set by someone else between frames, the axes are the keys' again each frame
            Assert.Equal(steers ? x : 0.3f, Axes(f.Hamster).X, 3);
            Assert.Equal(steers ? y : 0.3f, Axes(f.Hamster).Y, 3);
            f.Hamster.SetXY(0.3f, 0.3f);
        }
        f.Input.Keys.Clear();
        f.Rt.Step(TestGame.Frame);
        var stopped = Axes(f.Hamster);
        Assert.Equal(steers ? Vector2.Zero : new Vector2(0.3f, 0.3f), new Vector2(MathF.Round(stopped.X, 3), MathF.Round(stopped.Y, 3)));
        // once stopped, nothing more is sent: the axes stay with whoever set them last
        f.Hamster.SetXY(0.5f, 0f);
        f.Rt.Step(TestGame.Frame);
        Assert.Equal(0.5f, Axes(f.Hamster).X, 3);
    }

    [Fact]
    public void A_touch_dragging_takes_over_from_held_keys()
    {
        using var f = TestGame.WithMain().LoadMain();
        f.Play();
        f.Input.Keys.Add("Right");
        f.Rt.Step(TestGame.Frame);
        Assert.Equal(1f, Axes(f.Hamster).X, 3);

        float radius = UIController.instance?.joystickRadius ?? 150f;
        var start = new Vector2(400, 400);
        f.Input.Press(start);
        f.Rt.Step(TestGame.Frame);
        f.Input.MoveTo(start + new Vector2(-radius * 0.5f, 0f)); // half left, keys still held right
        for (int i = 0; i < 3; i++)
        {
            f.Rt.Step(TestGame.Frame);
            Assert.Equal(-0.5f, Axes(f.Hamster).X, 2);
        }
        f.Input.Release();
        f.Rt.Step(TestGame.Frame); // the touch lets go: (0, 0); the keys take over from the next frame
        f.Rt.Step(TestGame.Frame);
        Assert.Equal(1f, Axes(f.Hamster).X, 3);
    }

    [Fact]
    public void In_the_shipped_level_a_steering_key_starts_play_and_walks_the_hamster()
    {
        using var f = TestGame.Shipped("Level_01"); // past the opening: the start zone is up
        var gc = f.Gc;
        Assert.False(gc.Enabled);
        float startX = gc.Hamster!.GetHeadPosition().X;
        float startFill = gc.progressBarUI!.imgFillMask!.FillAmount;

        f.HoldKey(InputKeys.D);
        f.Run(2f);
        Assert.True(gc.Enabled, "the first steering key did not start the level");
        float walked = gc.Hamster.GetHeadPosition().X - startX;
        Assert.True(walked > 1f, $"held D for 2 s, walked {walked}");
        // the keys' joystick shows at its resting spot, knob pushed right; the bar follows the walk
        var ui = UIController.instance!;
        var ring = ui.rectInputCircle!.GetComponent<Wobble.Engine.UI.Image>()!;
        Assert.True(ring.Enabled, "no joystick while keys steer");
        Assert.Equal(UIController.KeyJoystickAnchor, ui.rectInputCircle.AnchoredPosition);
        Assert.True(ui.rectInputPointer!.AnchoredPosition.X > UIController.KeyJoystickAnchor.X + 100f);
        Assert.True(gc.progressBarUI.imgFillMask.FillAmount > startFill + 0.01f, $"the progress bar did not follow the walk ({startFill} to {gc.progressBarUI.imgFillMask.FillAmount})");

        f.ReleaseKey(InputKeys.D);
        f.Run(1f);
        Assert.False(ring.Enabled, "the joystick stayed after the keys were let go");
        float rest = gc.Hamster.GetHeadPosition().X;
        f.Run(1f);
        Assert.True(MathF.Abs(gc.Hamster.GetHeadPosition().X - rest) < 0.3f, "the hamster walked on after the key was let go");
    }

    [Fact]
    public void With_control_taken_away_the_hamster_stops_and_keys_do_nothing_until_it_is_handed_back()
    {
        using var f = TestGame.WithMain().LoadMain();
        f.Play();
        f.Input.Keys.Add("Right");
        f.Rt.Step(TestGame.Frame);
        var h = f.Hamster;
        f.Gc.RemoveControl();
        Assert.Equal(Vector2.Zero, Axes(h));
        f.Rt.Step(TestGame.Frame);
        Assert.Equal(Vector2.Zero, Axes(h));
        f.Gc.SetActiveHamster(h, 0f);
        f.Rt.Step(TestGame.Frame);
        Assert.Equal(1f, Axes(h).X, 3);
    }

    [Fact]
    public void In_the_shipped_level_the_first_touch_shows_the_joystick_under_the_finger_and_a_release_hides_it()
    {
        using var f = TestGame.Shipped("Level_01");
        f.Run(0.5f); // past the joystick demonstration's start
        var ring = UIController.instance!.rectInputCircle!;
        var image = ring.GetComponent<Wobble.Engine.UI.Image>()!;
        var at = new Vector2(500, 400);
        f.Press(at);
        Assert.True(f.Gc.Enabled, "the touch on the start zone did not start the level");
        Assert.True(image.Enabled);
        var onScreen = Wobble.Engine.UI.RectTransformUtility.RectToScreenRect(ring);
        Assert.True(Vector2.Distance(at, onScreen.Center) < 2f, $"ring at {onScreen.Center}, finger at {at}");
        f.MoveTo(at + new Vector2(60, 0));
        f.Run(0.5f);
        f.Release(at + new Vector2(60, 0));
        Assert.False(image.Enabled, "the joystick stayed after the finger lifted");
    }
}
