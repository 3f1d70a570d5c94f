using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Storage;

namespace Wobble.Tests;

/// <summary>
/// The one headless fixture: a runtime with a scripted pointer and keys, a memory store and the
/// error lines of this test's thread, stepped in simulated time. Start from the set-up a test
/// needs — <see cref="WithMain"/> (a code-built Main over small levels), <see cref="Shipped"/>
/// (the shipped Main and a shipped level), <see cref="WithScreens"/> (the main canvas),
/// <see cref="WithCanvas"/> (one bare canvas) or <c>new TestGame()</c> (an empty world for
/// bodies) — then drive it with the named steps: run seconds, touch, drag, keys, and
/// <see cref="Step"/> to name a stage of a longer sequence.
/// </summary>
internal sealed partial class TestGame : IDisposable
{
    /// <summary>One rendered frame at 60 fps, in seconds.</summary>
    public const float Frame = 1f / 60f;

    public Runtime Rt { get; }
    public readonly ScriptedInput Input = new();
    public readonly MemoryPreferences Store = new();
    private readonly LogCapture log;
    private readonly List<Action> cleanups = new();

    public TestGame(int width = 1280, int height = 720, Action<IPreferences>? seed = null)
        : this(new LogCapture(quiet: false), () => new Runtime { ScreenWidth = width, ScreenHeight = height }, useStore: true, seed)
    {
    }

    // the log is watched before the runtime is made, so errors while building it count too
    private TestGame(LogCapture log, Func<Runtime> makeRuntime, bool useStore, Action<IPreferences>? seed = null)
    {
        this.log = log;
        // the game's random draws (particles, shuffled chapters, element jitter) repeat from test to test
        Rng.Seed(1);
        if (useStore)
        {
            Prefs.Use(Store);
            seed?.Invoke(Store);
        }
        Rt = makeRuntime();
        Rt.GetSystem<InputSystem>().Source = Input;
    }

    /// <summary>Error lines written on this test's thread since the fixture was made.</summary>
    public List<string> Errors => log.Errors;
    /// <summary>Every line logged meanwhile.</summary>
    public List<string> LogLines => log.Lines;

    // ---- time ----

    /// <summary>Runs <paramref name="seconds"/> of frames at 60 fps (rounded to whole frames).</summary>
    public void Run(float seconds) => Rt.Advance(seconds, Frame);

    /// <summary>Runs whole frames at 60 fps until at least <paramref name="seconds"/> have passed.</summary>
    public void RunAtLeast(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Frame - 1e-3f);
        for (int i = 0; i < frames; i++) Rt.Step(Frame);
    }

    /// <summary>Runs whole fixed steps (0.02 s each): one physics step per frame.</summary>
    public void RunFixed(float seconds)
    {
        int steps = (int)MathF.Round(seconds / Rt.FixedDeltaTime);
        for (int i = 0; i < steps; i++) Rt.Step(Rt.FixedDeltaTime);
    }

    /// <summary>One frame.</summary>
    public void Frame1() => Rt.Step(Frame);

    // ---- pointer (each step runs one frame) ----

    public void Press(Vector2 at) { Input.Press(at); Rt.Step(Frame); }
    public void MoveTo(Vector2 at) { Input.MoveTo(at); Rt.Step(Frame); }
    public void Release(Vector2 at) { Input.MoveTo(at); Input.Release(); Rt.Step(Frame); }
    public void Tap(Vector2 at) { Press(at); Release(at); }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="seconds"/> and keeps holding there.</summary>
    public void Drag(Vector2 from, Vector2 to, float seconds = 0.25f)
    {
        Press(from);
        int frames = Math.Max(1, (int)MathF.Round(seconds / Frame));
        for (int i = 1; i <= frames; i++) MoveTo(Vector2.Lerp(from, to, i / (float)frames));
    }

    // ---- keys ----

    public void HoldKey(string key) => Input.Keys.Add(key);
    public void ReleaseKey(string key) => Input.Keys.Remove(key);

    /// <summary>Holds <paramref name="key"/> for <paramref name="seconds"/> (at least one frame), then lets go.</summary>
    public void Key(string key, float seconds = Frame)
    {
        HoldKey(key);
        Rt.Advance(Math.Max(seconds, Frame), Frame);
        ReleaseKey(key);
    }

    // ---- named steps ----

    /// <summary>
    /// Runs one named stage of a sequence; a failure inside it is reported with the stage's
    /// name, so a long scenario says where it went wrong.
    /// </summary>
    public void Step(string name, Action action)
    {
        try { action(); }
        catch (Exception e) when (e is not StepFailedException)
        {
            throw new StepFailedException($"step '{name}' failed: {e.Message}", e);
        }
    }

    private sealed class StepFailedException(string message, Exception inner) : Exception(message, inner);

    public void Dispose()
    {
        if (host is not null) host.Dispose();
        else Rt.Dispose();
        foreach (var c in cleanups) c();
        log.Dispose();
    }
}
