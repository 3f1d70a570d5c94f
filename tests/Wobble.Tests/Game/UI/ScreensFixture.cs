/*
 * Sets up a runtime with the main canvas alone, so screens can be tested without loading a level.
 * The constructor prepares screen size, store, input and the optional vibration switch before it
 * instantiates the canvas, then steps one frame. Tests move time on with Advance and must dispose
 * the fixture to end the runtime.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Storage;
using Wobble.Engine.Tweens;
using Wobble.Game.Haptics;
using Wobble.Game.UI;

namespace Wobble.Tests.Game.UI;

/// <summary>A headless runtime with a copy of the main canvas template, a memory store and a scripted pointer.</summary>
internal sealed class ScreensFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly Runtime Rt;
    public readonly ScriptedInput Input = new();
    public readonly MemoryPreferences Store = new();
    public readonly MainCanvasTemplate.Parts Parts;
    public readonly Vibro_Controller? Vibro;

    public ScreensFixture(int width = 1280, int height = 720, bool vibro = true, Action<MemoryPreferences>? seed = null)
    {
        Rt = new Runtime { ScreenWidth = width, ScreenHeight = height };
        Prefs.Use(Store);
        // Seeding comes before any component exists, so values read at start-up are already
        // stored.
        seed?.Invoke(Store);
        Rt.GetSystem<InputSystem>().Source = Input;
        if (vibro) Vibro = new GameObject("Vibro").AddComponent<Vibro_Controller>();
        Parts = MainCanvasTemplate.Instantiate();
        Rt.Step(Frame);
    }

    public UIController UI => Parts.UI;

    /// <summary>Steps whole frames for about <paramref name="seconds"/> of real time.</summary>
    public void Advance(float seconds)
    {
        // The small subtraction absorbs rounding: a quotient of 30.000002 gives 30 frames, not 31,
        // while 30.6 still rounds up to 31.
        int frames = (int)MathF.Ceiling(seconds / Frame - 1e-3f);
        for (int i = 0; i < frames; i++) Rt.Step(Frame);
    }

    public bool IsTweening(object target) => Rt.GetSystem<TweenSystem>().IsTweening(target);

    public void Dispose() => Rt.Dispose();
}
