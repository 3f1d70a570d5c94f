/*
 * Exercises joystick input, camera framing, the frame-rate guard and the progress measure on a
 * TestGame whose time moves only when a test steps it. Most tests start from Playing, which loads
 * Main and begins play; Guarded adds a list that records what OnQualityDecrease passes. Input set
 * on f.Input is read back after a step, through the axes stored on the hamster.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;
using Wobble.Game.UI;

namespace Wobble.Tests.Game.Flow;

public class InputAndGuardTests
{
    /// <summary>The joystick axes a hamster was last given (its drive stores them scaled).</summary>
    private static Vector2 Axes(HamsterController h) => new(h.x / (1.5f * h.Direction), (h.y - 0.25f) / 1.3f);

    /// <summary>
    /// The caller owns the returned game and has to dispose it.
    /// </summary>
    private static TestGame Playing()
    {
        var f = TestGame.WithMain().LoadMain();
        f.Play();
        return f;
    }

    /// <summary>
    /// A drag of 2 radii is capped at length 1, while half a radius gives 0.5. With the direction
    /// (0.6, -0.8), the second case expects axes of (0.3, 0.4): y changes sign because the screen's
    /// y points down.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 1.0f)]
    [InlineData(0.5f, 0.5f)]
    public void A_drag_sends_axes_along_it_scaled_by_the_knob(float radii, float length)
    {
        using var f = Playing();
        float radius = UIController.instance?.joystickRadius ?? 150f;
        var start = new Vector2(400, 400);
        var dir = Vector2.Normalize(new Vector2(3, -4)); // screen y down: up and to the right
        f.Input.Press(start);
        f.Rt.Step(TestGame.Frame);
        // The press gets a frame of its own: it sets the drag's origin and does not yet count as
        // input.
        Assert.False(f.Gc.HasInput);
        f.Input.MoveTo(start + dir * radius * radii);
        f.Rt.Step(TestGame.Frame);
        var xy = Axes(f.Hamster);
        Assert.Equal(length, xy.Length(), 2);
        Assert.Equal(dir.X, xy.X / xy.Length(), 2);
        Assert.Equal(-dir.Y, xy.Y / xy.Length(), 2);
        Assert.True(f.Gc.HasInput);
        f.Input.Release();
        f.Rt.Step(TestGame.Frame);
        Assert.Equal(Vector2.Zero, Axes(f.Hamster));
        Assert.False(f.Gc.HasInput);
    }

    [Fact]
    public void Without_a_control_target_touches_do_nothing()
    {
        using var f = Playing();
        var hamster = f.Hamster;
        // With camFollow the camera keeps its target; the plain call at the end drops it.
        f.Gc.RemoveControl(camFollow: true);
        Assert.NotNull(f.Gc.vCamera!.Follow);
        // Set after control is removed, because RemoveControl zeroes the axes. Any value a touch
        // sent would then replace 0.5.
        hamster.SetXY(0.5f, 0.5f);
        f.Input.Press(new Vector2(100, 100));
        f.Rt.Step(TestGame.Frame);
        f.Input.MoveTo(new Vector2(300, 100));
        f.Rt.Step(TestGame.Frame);
        f.Input.Release();
        f.Rt.Step(TestGame.Frame);
        Assert.Equal(0.5f, Axes(hamster).X, 4);
        Assert.Equal(0.5f, Axes(hamster).Y, 4);
        f.Gc.RemoveControl();
        Assert.Null(f.Gc.vCamera.Follow);
    }

    [Fact]
    public void The_framing_is_set_at_once_with_speed_0_and_eased_with_0_5()
    {
        using var f = Playing();
        var framing = f.Gc.TransposerCamera!;
        framing.ScreenX = 0.5f;
        f.Gc.SetActiveHamster(f.Hamster, 0f);
        // Checked without a step: speed 0 must take effect inside the call.
        Assert.Equal(0.4f, framing.ScreenX, 4);
        framing.ScreenX = 0.5f;
        f.Gc.SetActiveHamster(f.Hamster, 0.5f);
        f.Rt.Step(TestGame.Frame);
        f.Rt.Step(TestGame.Frame);
        // Strictly between start and target, so two frames have moved the framing without
        // finishing it.
        Assert.InRange(framing.ScreenX, 0.4001f, 0.4999f);
        f.Run(0.5f);
        Assert.Equal(0.4f, framing.ScreenX, 4);
    }

    private static (TestGame F, List<int> Fired) Guarded()
    {
        var f = Playing();
        var fired = new List<int>();
        f.Gc.OnQualityDecrease += fired.Add;
        return (f, fired);
    }

    [Theory]
    [InlineData(38f, 38, LightShadows.Soft, RenderQuality.High)]
    [InlineData(30f, 30, LightShadows.None, RenderQuality.Medium)]
    public void A_steady_low_rate_fires_once_after_5_seconds(float rate, int argument, LightShadows shadows, int quality)
    {
        var (f, fired) = Guarded();
        using var _ = f;
        // settle the smoothing first, above the limit
        f.Rt.Advance(2f, 1f / 60f);
        f.Rt.Advance(4.9f, 1f / rate);
        // 4.9 s is just short of the limit; the next 1.5 s bring the total to 6.4 s.
        Assert.Empty(fired);
        f.Rt.Advance(1.5f, 1f / rate);
        Assert.Equal(argument, Assert.Single(fired));
        f.Rt.Advance(10f, 1f / 10f);
        // Even 10 s at 10 frames per second add no second call, since the guard has already
        // switched.
        Assert.Single(fired);
        var light = f.Gc.sceneRefs.sceneRootObjects.First(r => r.Name == "Enviro").GetComponentInChildren<Light>()!;
        Assert.Equal(shadows, light.Shadows);
        Assert.Equal(quality, f.Rt.GetSystem<RenderQuality>().Level);
    }

    [Fact]
    public void One_frame_above_the_limit_restarts_the_count_and_a_new_level_rearms_the_guard()
    {
        var (f, fired) = Guarded();
        using var _ = f;
        f.Rt.Advance(3f, 1f / 30f);
        f.Gc.deltaTime = 1f / 60f; // one fast frame (as the smoothing would see a burst)
        f.Rt.Step(1f / 60f);
        // 3 s and 4.5 s would pass 5 s together, so an empty list proves the fast frame restarted
        // the count. One more second makes 5.5 s.
        f.Rt.Advance(4.5f, 1f / 30f);
        Assert.Empty(fired);
        f.Rt.Advance(1f, 1f / 30f);
        Assert.Single(fired);
        f.Gc.ResetFpsTimer();
        Assert.False(f.Gc.qualitySwitched);
        f.Rt.Advance(6f, 1f / 30f);
        Assert.Single(fired); // the old subscriber is gone
    }

    [Fact]
    public void The_progress_bar_measure_never_reads_one()
    {
        using var f = TestGame.WithMain().LoadMain();
        var path = f.Gc.sceneRefs.progressPath!;
        Assert.Equal(0.0001f, GameController.GetPercentAtPointOnPath(path, new Vector3(-5, 0, 0)), 5);
        Assert.Equal(0.9801f, GameController.GetPercentAtPointOnPath(path, new Vector3(50, 0, 0)), 4);
    }
}
