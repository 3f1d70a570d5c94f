using System.Globalization;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Game.Flow;
using Wobble.Game.Progression;
using Wobble.Game.UI;

namespace Wobble.Game.Autoplay;

/// <summary>
/// Plays Main headless with random gestures (taps, touches, drags, steering keys and Space, runs, and
/// openings of the debug window, whose keypad then picks levels) and counts what goes wrong:
/// exceptions logged anywhere in the game, and stuck levels. A level is stuck when for 60 s of
/// game time it neither ends (finish, loss, restart, another level) nor leaves the player a way
/// on: the game takes no steering, and no start zone, restart button, error panel or debug
/// window is there to touch; or when the hamster's body is no longer at a finite place, so it can
/// neither finish nor be lost. A stuck level is reported and the next level is loaded.
/// Everything runs in simulated frames from one seed, so a seed replays the same run.
/// </summary>
public sealed class InputFuzzer
{
    public const float Frame = 1f / 60f;
    public const float StuckSeconds = 60f;
    /// <summary>Gestures between jumps to the next level of the catalogue, so every level gets its share.</summary>
    public const int GesturesPerLevel = 250;

    private static readonly string[] Keys =
    {
        InputKeys.Left, InputKeys.Right, InputKeys.Up, InputKeys.Down,
        InputKeys.A, InputKeys.D, InputKeys.W, InputKeys.S, InputKeys.Space,
    };

    private Runtime runtime = null!;
    private readonly ScriptedInput input = new();
    private readonly Random random;
    private readonly TextWriter report;
    private readonly List<string> recent = new();
    private readonly HashSet<string> reportedExceptions = new(StringComparer.Ordinal);

    private float sinceProgress;
    private LevelData? watchedLevel;
    private object? watchedScene;
    private int watchedLosses, watchedRestarts, watchedGameLevel;
    private int gesture;
    private int thread;

    /// <param name="seed">Drives the gestures and, through <see cref="Rng"/>, the game's own chances.</param>
    /// <param name="report">Gets a line for each distinct exception and each stuck level, with the gestures before it.</param>
    public InputFuzzer(int seed, TextWriter report)
    {
        random = Rng.Seeded(seed);
        this.report = report;
    }

    public int Gestures { get; private set; }
    public int Exceptions { get; private set; }
    public int StuckLevels { get; private set; }

    public sealed record Summary(int Gestures, int Exceptions, int StuckLevels, int Seed)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"fuzz input: seed={Seed} gestures={Gestures} exceptions={Exceptions} stuck_levels={StuckLevels}");
    }

    /// <summary>Runs <paramref name="count"/> gestures on a runtime whose Main is open; the counts add up over runs.</summary>
    public void Run(Runtime runtime, int count)
    {
        this.runtime = runtime;
        thread = Environment.CurrentManagedThreadId;
        runtime.GetSystem<InputSystem>().Source = input;
        Rng.Seed(random.Next());
        Log.ExceptionLogged += OnException;
        try
        {
            Watch();
            var levels = GameController.instance is not null && LevelController.instance is not null ? GameController.CatalogueOrder() : new List<LevelData>();
            int next = 0;
            for (gesture = 1; gesture <= count; gesture++)
            {
                if (gesture % GesturesPerLevel == 0 && levels.Count > 0)
                {
                    JumpTo(levels[next % levels.Count]);
                    next++;
                }
                PlayOne();
                Gestures++;
            }
            input.Release();
            input.Keys.Clear();
            Step();
        }
        finally { Log.ExceptionLogged -= OnException; }
    }

    private void PlayOne()
    {
        var w = runtime.ScreenWidth;
        var h = runtime.ScreenHeight;
        Vector2 Anywhere() => new(random.NextSingle() * w, random.NextSingle() * h);
        int kind = random.Next(100);
        if (kind < 30)
        {
            var at = Anywhere();
            Note($"tap {at.X:0},{at.Y:0}");
            input.Press(at);
            Frames(1 + random.Next(3));
            input.Release();
            Frames(1 + random.Next(10));
        }
        else if (kind < 45)
        {
            var at = Anywhere();
            float hold = 0.1f + random.NextSingle() * 1.5f;
            Note($"touch {at.X:0},{at.Y:0} for {hold:0.00} s");
            input.Press(at);
            Seconds(hold);
            input.Release();
            Frames(1);
        }
        else if (kind < 75)
        {
            var from = Anywhere();
            var to = Anywhere();
            float time = 0.1f + random.NextSingle() * 2f;
            Note($"drag {from.X:0},{from.Y:0} to {to.X:0},{to.Y:0} in {time:0.00} s");
            input.Press(from);
            int frames = Math.Max(1, (int)(time / Frame));
            for (int i = 1; i <= frames; i++)
            {
                input.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
                Step();
            }
            input.Release();
            Frames(1);
        }
        else if (kind < 85)
        {
            int n = 1 + random.Next(2);
            var held = Enumerable.Range(0, n).Select(_ => Keys[random.Next(Keys.Length)]).Distinct().ToArray();
            float hold = 0.05f + random.NextSingle() * 1.5f;
            Note($"keys {string.Join('+', held)} for {hold:0.00} s");
            foreach (var k in held) input.Keys.Add(k);
            Seconds(hold);
            input.Keys.Clear();
            Frames(1);
        }
        else if (kind < 96)
        {
            // a run along the course, as a player heading for the finish, with hops now and then:
            // it reaches the hazards, checkpoints, losses and finishes that short gestures do not
            var way = random.Next(4) == 0 ? InputKeys.Left : InputKeys.Right;
            float time = 2f + random.NextSingle() * 6f;
            Note($"run {way} for {time:0.0} s");
            input.Keys.Add(way);
            for (float t = 0f; t < time; t += Frame)
            {
                if (random.Next(90) == 0) input.Keys.Add(InputKeys.Space);
                else input.Keys.Remove(InputKeys.Space);
                Step();
            }
            input.Keys.Clear();
            Frames(1);
        }
        else
        {
            // the right button opens the debug window; its keypad and Enter pick a level at times
            Note("debug window");
            input.SecondaryDown = true;
            Frames(1);
            input.SecondaryDown = false;
            Frames(2);
            if (random.Next(3) == 0)
            {
                var digit = random.Next(1, 10).ToString(CultureInfo.InvariantCulture);
                Note($"debug level {digit}");
                Key(digit);
                Key(InputKeys.Enter);
            }
        }
        // a pause, now and then, as a player takes
        if (random.Next(4) == 0) Seconds(random.NextSingle() * 1.5f);
    }

    private void Key(string key)
    {
        input.Keys.Add(key);
        Frames(1);
        input.Keys.Remove(key);
        Frames(1);
    }

    private void Seconds(float s) => Frames(Math.Max(1, (int)(s / Frame)));

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) Step();
    }

    private void Step()
    {
        try { runtime.Step(Frame); }
        catch (Exception e) { Log.Error("fuzz: the frame threw", e); }
        CheckStuck();
    }

    private void Note(string what)
    {
        recent.Add($"#{gesture} {what}");
        if (recent.Count > 8) recent.RemoveAt(0);
    }

    private void OnException(string message, Exception e)
    {
        // the log is the process's; count only what this runtime's thread logs
        if (Environment.CurrentManagedThreadId != thread) return;
        Exceptions++;
        // each distinct failure once, with the gestures that led to it; the log has the whole trace
        var top = e.StackTrace?.Split('\n').FirstOrDefault()?.Trim() ?? "";
        if (!reportedExceptions.Add(e.GetType().Name + top)) return;
        report.WriteLine($"exception at gesture {gesture} ({Level()}): {message}: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")} {top}");
        report.WriteLine($"  after: {string.Join("; ", recent)}");
    }

    private static string Level() => GameController.instance?.levelData?.Name ?? "no level";

    // ---- stuck levels ----

    private void Watch()
    {
        var gc = GameController.instance;
        watchedLevel = gc?.levelData;
        watchedScene = gc?.sceneRefs.sceneRootObjects.FirstOrDefault();
        watchedLosses = gc?.loseCountInLevel ?? 0;
        watchedRestarts = gc?.restartCountInLevel ?? 0;
        watchedGameLevel = gc?.Level ?? 0;
        sinceProgress = 0f;
    }

    private void CheckStuck()
    {
        var gc = GameController.instance;
        if (gc is null) return;
        bool ended = gc.levelData != watchedLevel || gc.sceneRefs.sceneRootObjects.FirstOrDefault() != watchedScene
            || gc.loseCountInLevel != watchedLosses || gc.restartCountInLevel != watchedRestarts || gc.Level != watchedGameLevel;
        if (ended)
        {
            Watch();
            return;
        }
        bool lost = gc.Hamster is { } hamster && hamster.IsAlive && !IsFinite(hamster.Transform.Position);
        if (!lost && WayOn(gc))
        {
            sinceProgress = 0f;
            return;
        }
        sinceProgress += Frame;
        if (sinceProgress < StuckSeconds) return;
        StuckLevels++;
        var why = lost ? $"the hamster is at {gc.Hamster!.Transform.Position} (not a finite place)" : "no input reaches the game and there is nothing to touch";
        report.WriteLine($"stuck level at gesture {gesture} ({Level()}): {why} for {StuckSeconds:0} s of game time");
        report.WriteLine($"  after: {string.Join("; ", recent)}");
        Log.Error($"fuzz: level '{Level()}' stuck: {why}");
        // go on with the next level so the run goes on
        var levels = GameController.CatalogueOrder();
        if (levels.Count > 0) JumpTo(levels[(Math.Max(0, levels.IndexOf(gc.levelData!)) + 1) % levels.Count]);
        Watch();
    }

    /// <summary>Something the player can do that leads on: steer, or touch a start zone, the restart button, the error panel or the debug window.</summary>
    private static bool WayOn(GameController gc)
    {
        if (gc.Enabled && gc.inputAllowed && gc.Hamster.Alive()) return true;
        if (LevelErrorPanel.Current is not null) return true;
        var ui = UIController.instance;
        if (ui?.gameStartZone is { ActiveInHierarchy: true }) return true;
        if (ui?.btnReplay is { } replay && replay.GameObject.ActiveInHierarchy && replay.IsInteractable()) return true;
        var debug = gc.GameObject.Runtime.Scenes.FindFirst<DebugMode>();
        return debug is { opened: true };
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Loads a level as the debug window does, whatever state the game is in.</summary>
    private void JumpTo(LevelData level)
    {
        input.Release();
        input.Keys.Clear();
        var gc = GameController.instance;
        if (gc is null) return;
        Note($"jump to {level.Name}");
        gc.levelDataDebug = level;
        if (gc.levelLoadFailure is not null) gc.SkipBrokenLevel();
        else if (gc.levelData is { } now && gc.GameObject.Runtime.Scenes.IsLoaded(now.sceneName)) gc.UnloadLevel();
        else gc.InitGame();
        Frames(2);
    }
}
