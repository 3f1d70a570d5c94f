/*
 * Measures one level inside this process, or starts the program again for each level and gathers
 * the results. For one level, RunOne sets up a window, a warm-up level and a bot; the bot and the
 * warm-up loop both advance the game through the local function Frame, which steps the runtime,
 * draws through the render callback and records the figures. Frame and render share RunOne's
 * locals, and LoadClock tells them when the measured load began. RunAll reads its children's
 * figures back from their result lines with TryField, so the printed format and that parser must
 * change together.
 */
using Wobble.Engine.Services;
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Wobble.Desktop.Window;
using Wobble.Engine.Core;
using Wobble.Engine.Scenes;
using Wobble.Game.Autoplay;
using Wobble.Game.Flow;
using Wobble.Game.Progression;
using Wobble.Game.Sandboxes;
using Wobble.Engine.Rendering;
using Wobble.Render;

namespace Wobble.Desktop.Bench;

/// <summary>
/// `wobble bench level NAME [--seconds S]`: a real level in a 1280×720 window on a fresh store,
/// played by the autoplay bot with the frame rate uncapped (each frame steps 1/60 s of game
/// time, so the run is the same whatever the speed). Another level warms the game up first, then
/// NAME is loaded for the first time in the process: <c>load_ms</c> runs from the start of its
/// load to the end of presenting its first frame. Frame times and the bytes allocated on the
/// frame's thread are taken over the frames of play, from 1.5 s after the first touch, once the
/// level's opening sequence is over.
/// `--all` runs every level of the catalogue, each in a process of its own, and ends with the worst
/// figures. Targets: median ≤ 12 ms, p95 ≤ 16.7 ms, cold load ≤ 50 ms, 0 bytes per frame.
/// </summary>
public sealed class LevelBench : IBenchmark
{
    public const double TargetMedianMs = 12, TargetP95Ms = 16.7, TargetLoadMs = 50;
    public const int Width = 1280, Height = 720;
    private const float DefaultSeconds = 10f, DefaultSecondsEach = 5f;
    /// <summary>Frames of the warm-up level before the measured one loads.</summary>
    private const int WarmupFrames = 90;
    /// <summary>
    /// Frames after the first touch left out of the figures: the level's opening sequence (three
    /// seconds from the load: fade, focus, interface, road map, joystick hint) has run by then.
    /// </summary>
    private const int SettleFrames = 90;
    /// <summary>
    /// Opens the result line that RunOne prints, and is how RunAll picks that line out of a child's
    /// output.
    /// </summary>
    private const string LinePrefix = "bench level ";

    public string Name => "level";
    public string Description => $"bot plays a level at {Width}x{Height}; targets median <= {TargetMedianMs} ms, p95 <= {TargetP95Ms} ms, cold load <= {TargetLoadMs} ms, 0 bytes per frame";

    public void Declare(System.CommandLine.Command command)
    {
        command.Arguments.Add(new System.CommandLine.Argument<string>("NAME")
        {
            Arity = System.CommandLine.ArgumentArity.ZeroOrOne,
            Description = "the catalogue level to play (name or scene), such as Level_05, or a sandbox that plays inside Main, such as Sandbox_Hazards",
        });
        command.Options.Add(CommandLine.Value("seconds", "S", "game seconds the bot plays after the opening (default 10; 5 each with --all)"));
        command.Options.Add(CommandLine.Value("checkpoint", "OBJECT", "start the level at this root object, as a restart after reaching it does (one level only)"));
        command.Options.Add(CommandLine.Flag("all", "every level of the catalogue, each in a process of its own, then the worst figures"));
        command.Options.Add(CommandLine.Flag("passes", "also print the shadow and main passes' medians, timed to the end of their drawing"));
        command.Options.Add(CommandLine.Flag("allocs", "also print the bytes each part of the frame allocated, and allocation samples by type"));
        command.Options.Add(Verbs.QualityOption.Declare());
    }

    public int Run(CommandLine line)
    {
        bool all = line.Has("all");
        bool passes = line.Has("passes");
        bool allocs = line.Has("allocs");
        float seconds = line.GetFloat("seconds", all ? DefaultSecondsEach : DefaultSeconds);
        string? name = null;
        if (line.Arguments.Count > 0)
        {
            // The name is taken out of the argument list before RejectUnknown looks at what is
            // left.
            name = line.Arguments[0];
            line.Arguments.RemoveAt(0);
        }
        var quality = Verbs.QualityOption.Parse(line);
        var checkpoint = line.Get("checkpoint");
        var givenData = line.Get("data-dir");
        var contentDir = DataPaths.ContentDirectory(line);
        line.RejectUnknown();
        // Equal means both or neither were given: a name together with --all, or no name and no
        // --all. Both are refused.
        if (all == (name is not null)) throw new UsageException("name one level (bench level Level_05) or give --all");
        if (seconds < 1f || seconds > 600f) throw new UsageException("--seconds must be between 1 and 600");
        if (checkpoint is { Length: 0 }) throw new UsageException("--checkpoint needs the name of a root object of the level (e.g. --checkpoint \"Respawn Shower\")");
        if (all && checkpoint is not null) throw new UsageException("--checkpoint names an object of one level; leave it out with --all");
        if (all && givenData is not null) throw new UsageException("--all gives every level a fresh data directory of its own; leave out --data-dir");

        if (all) return RunAll(seconds, contentDir, passes, allocs, quality);
        // A directory made here is deleted again in the finally below, even when the run throws;
        // one given with --data-dir is kept.
        var dataDir = givenData is null ? SelfProcess.FreshDirectory() : Path.GetFullPath(givenData);
        try { return RunOne(name!, seconds, dataDir, contentDir, passes, allocs, quality, checkpoint); }
        finally { if (givenData is null) SelfProcess.TryDelete(dataDir); }
    }

    // ---- one level ----

    private static int RunOne(string name, float seconds, string dataDir, string contentDir, bool passes, bool allocs, int? quality, string? checkpoint)
    {
        Log.Quiet = true;
        using var host = GameSession.Create(dataDir, contentDir);
        var runtime = host.Runtime;
        using var window = new GameWindow(Width, Height, hidden: false, resizable: false);
        // Zero lifts the frame rate cap; with one, EndDrawing would wait and the wait would count
        // as frame time.
        Raylib.SetTargetFPS(0);
        runtime.ScreenWidth = Width;
        runtime.ScreenHeight = Height;

        host.OpenMain();
        Verbs.QualityOption.Apply(runtime, quality);
        var levels = AutoplayBot.CatalogueLevels();
        // A sandbox counts only if it has an AsLevel; others are treated as not found.
        var sandbox = SandboxRegistry.Find(name) is { AsLevel: not null } found ? found : null;
        // The catalogue is searched first, by level name or scene name, so a catalogue level wins
        // over a sandbox of the same name.
        var target = levels.FirstOrDefault(l => l.Name == name || l.sceneName == name) ?? sandbox?.AsLevel
            ?? throw new UsageException($"no level '{name}' in the catalogue and no sandbox that plays inside Main; known levels: {string.Join(", ", levels.Select(l => l.Name))}; sandboxes: {string.Join(", ", SandboxRegistry.All.Where(s => s.AsLevel is not null).Select(s => s.Name))}");
        // the game starts on another level, so the measured one loads cold while the game runs
        var warm = levels.FirstOrDefault(l => l.sceneName != target.sceneName)
            ?? throw new InvalidOperationException("the catalogue needs a second level to warm the game up with");
        var game = GameController.instance ?? throw new InvalidOperationException("Main has no game controller");
        // Has to be set before the first Frame call; after the warm-up, the check on levelData
        // confirms that this level really was the one loaded.
        game.levelDataDebug = warm;

        // a sandbox is built by code: the clock stands in front of its builder instead of the content
        ISceneSource measured = sandbox is not null ? new SandboxSource(sandbox) : host.Content ?? throw new InvalidOperationException("no content scenes");
        // The clock watches for the target's scene name only, so loads of other scenes leave it
        // untouched.
        var clock = new LoadClock(measured, target.sceneName);
        var renderer = window.Renderer;
        renderer.ProfilePasses = passes;
        // Room for 65,536 frames. The longest run allowed, 600 s at 60 steps a second, needs about
        // 36,000, so no sample is dropped and the arrays never grow during play.
        var stats = new FrameStats(1 << 16);
        var shadow = new FrameStats(1 << 16);
        var main = new FrameStats(1 << 16);
        // FrameStats only stores numbers, so this one and the next hold counts per frame rather
        // than milliseconds.
        var triangles = new FrameStats(1 << 16);
        var draws = new FrameStats(1 << 16);
        bool levelDrawn = false;
        double loadMs = double.NaN;
        int afterLoad = 0;
        long allocated = 0;
        // the process's processor time over the measured frames, every thread (the rasterizer's too):
        // steadier than the wall clock when other programs share the machine
        TimeSpan cpuStart = default, cpuEnd = default;
        var tally = allocs ? new AllocationTally() : null;
        using var sampler = allocs ? new AllocationSampler() : null;
        if (tally is not null && SceneRenderer.OverlayDrawer is { } overlay)
        {
            // Wraps the drawer already installed, so the canvas's bytes get an entry of their own.
            // They are counted a second time in the render entry below, which spans the whole
            // drawing, so the parts printed do not add up to the frame's total.
            SceneRenderer.OverlayDrawer = (rt, w, h) =>
            {
                long a = GC.GetAllocatedBytesForCurrentThread();
                overlay(rt, w, h);
                rt.Allocations?.Add("Render.Canvas", GC.GetAllocatedBytesForCurrentThread() - a);
            };
        }
        // Handed to Runtime.Step, so drawing and presenting fall inside the timed frame.
        // EndDrawing is in a finally to keep it paired with BeginDrawing when rendering throws.
        Action render = () =>
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            try { renderer.RenderFrame(runtime, null, Width, Height); }
            finally { Raylib.EndDrawing(); }
            runtime.Allocations?.Add("Render (with the canvas)", GC.GetAllocatedBytesForCurrentThread() - a);
            // Started stays 0 until the measured level begins to load, so frames drawn during the
            // warm-up do not count as the level's first.
            if (clock.Started != 0) levelDrawn = true;
        };
        void Frame()
        {
            // the level runs from the first touch (the bot's, after the opening screen)
            bool running = !double.IsNaN(loadMs) && GameController.instance is { levelData: var playing, Enabled: true } && playing == target;
            // The counter moves only while running is true, because && stops before it otherwise.
            // Running frames 1 to 90 are left out and the 91st is the first one measured.
            bool measured = running && ++afterLoad > SettleFrames;
            // With no tally attached, the ?. calls in the render callbacks skip their Add, so
            // unmeasured frames leave no trace in the breakdown.
            runtime.Allocations = measured ? tally : null;
            // The listener receives runtime events from its creation on; this flag makes it ignore
            // those raised outside measured frames.
            if (sampler is not null) sampler.Recording = measured;
            // stats is still empty on the first measured frame only, so the start is taken once,
            // while cpuEnd moves on with each measured frame.
            if (measured && stats.Count == 0) cpuStart = Environment.CpuUsage.TotalTime;
            // The byte counter is read outside the two clock reads, so its own cost is not part of
            // the frame time.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = WallTimer.Now;
            runtime.Step(AutoplayBot.Frame, render);
            long t1 = WallTimer.Now;
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            // Set once, after the first step that drew the level. It is measured back to the
            // clock's start, so it covers the load, any frames stepped in between, and presenting
            // the first picture.
            if (levelDrawn && double.IsNaN(loadMs)) loadMs = WallTimer.Milliseconds(t1 - clock.Started);
            if (!measured) return;
            stats.AddTicks(t1 - t0);
            // Bytes of the calling thread only; allocations made by other threads show up in the
            // sampler's list, not in this sum.
            allocated += a1 - a0;
            cpuEnd = Environment.CpuUsage.TotalTime;
            // Collected whether or not --passes was given; only the printing depends on it.
            var p = renderer.LastPassTimes;
            shadow.Add(p.Shadow);
            main.Add(p.Main);
            triangles.Add(renderer.Triangles);
            draws.Add(renderer.DrawCalls);
        }

        // The bot advances the game by calling Frame instead of stepping the runtime itself, which
        // is how its play gets measured.
        var bot = new AutoplayBot(runtime) { StepFrame = Frame };
        for (int i = 0; i < WarmupFrames; i++) Frame();
        if (game.levelData != warm) throw new InvalidOperationException($"the warm-up level '{warm.Name}' did not load");
        // The clock joins the scene sources only after the warm-up, so Started is still 0 until
        // then. It must be in place before bot.Load, or the load would go unseen and loadMs would
        // stay NaN.
        runtime.Scenes.AddSource(clock);
        game.checkpointDebug = checkpoint;
        bot.Load(target);
        // The flag tells about the load just made, so it is read after bot.Load and before any
        // time is spent playing.
        if (checkpoint is not null && game.checkpointDebugMissing)
            throw new UsageException($"level '{target.Name}' has no root object '{checkpoint}' for --checkpoint; name one of its checkpoints");
        var result = bot.PlayCurrent(seconds);
        // Also guards the divisions below: without a measured frame, stats.Count would be 0.
        if (double.IsNaN(loadMs) || stats.Count == 0) throw new InvalidOperationException($"level '{target.Name}' was never drawn");

        // An average, so rare allocations show as fractions: 60 bytes once in 600 frames gives
        // 0.1, which Check still counts as a miss.
        double perFrame = (double)allocated / stats.Count;
        // Sums the time of all threads, so it can be larger than the wall time of a frame.
        double cpuPerFrame = (cpuEnd - cpuStart).TotalMilliseconds / stats.Count;
        if (tally is not null)
        {
            Console.WriteLine($"allocations per frame by part (over {stats.Count} frames):");
            foreach (var (part, bytes) in tally.Largest().Take(25))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {part}: {(double)bytes / stats.Count:0.#}"));
            Console.WriteLine("allocation samples by type (one about every 100 KB, any thread):");
            foreach (var (type, count) in sampler!.Largest().Take(15)) Console.WriteLine($"  {type}: {count}");
        }
        if (passes)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"passes (finished, ms; the waits make the frame slower): shadow {shadow.Median:F2}, main {main.Median:F2}; {triangles.Median:0} triangles in {draws.Median:0} draw calls (medians)"));
        // RunAll parses this line. Each key needs a space before it and an equals sign after it,
        // and its value must hold no space; the invariant culture keeps the decimal point a dot.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{LinePrefix}{target.Name}: {stats.Count} frames, {(result.Finished ? "finished" : "played")} {result.Seconds:0.0} s, {Width}x{Height}, quality {RenderQuality.Levels[runtime.GetSystem<RenderQuality>().Level].Name}, {FrameStats.Machine}, cpu_ms_per_frame={cpuPerFrame:F2}: " +
            $"load_ms={loadMs:F1} median_ms={stats.Median:F2} p95_ms={stats.Percentile(95):F2} alloc_bytes_per_frame={perFrame:0.##}"));
        return Check(target.Name, loadMs, stats.Median, stats.Percentile(95), perFrame) ? 0 : 1;
    }

    /// <summary>
    /// A figure exactly on its target passes. Every miss is reported, not just the first, and on
    /// standard error, so that standard output keeps the result line RunAll looks for.
    /// </summary>
    private static bool Check(string level, double loadMs, double median, double p95, double perFrame)
    {
        bool ok = true;
        void Miss(string what)
        {
            Console.Error.WriteLine($"bench level {level}: {what}");
            ok = false;
        }
        if (median > TargetMedianMs) Miss($"median {median:F2} ms is over the {TargetMedianMs} ms budget");
        if (p95 > TargetP95Ms) Miss($"p95 {p95:F2} ms is over the {TargetP95Ms} ms budget");
        if (loadMs > TargetLoadMs) Miss($"cold load {loadMs:F1} ms is over the {TargetLoadMs} ms budget");
        if (perFrame > 0) Miss($"the running level allocates {perFrame:0.##} bytes per frame; it must not");
        return ok;
    }

    /// <summary>Notes when the measured level's load starts; sits in front of the content scenes.</summary>
    private sealed class LoadClock(ISceneSource inner, string scene) : ISceneSource
    {
        /// <summary>
        /// A WallTimer reading; 0 means that the watched scene has not started to load.
        /// </summary>
        public long Started { get; private set; }
        public bool HasScene(string name) => inner.HasScene(name);

        public void Prepare(string name)
        {
            // Read before the inner source prepares, so that work is part of the load time. Only
            // the first call counts: a later reload of the same scene leaves the cold start's time
            // in place.
            if (name == scene && Started == 0) Started = WallTimer.Now;
            inner.Prepare(name);
        }

        public void Build(string name, Runtime runtime) => inner.Build(name, runtime);
    }

    /// <summary>A sandbox's scene as a source, so the load clock can sit in front of it.</summary>
    private sealed class SandboxSource(ISandbox sandbox) : ISceneSource
    {
        /// <summary>
        /// Answers for the sandbox's own name alone. Prepare is left to the interface's default, so
        /// LoadClock can call it on this source as on any other.
        /// </summary>
        public bool HasScene(string name) => name == sandbox.Name;
        public void Build(string name, Runtime runtime) => sandbox.Build(runtime);
    }

    // ---- every level ----

    private static int RunAll(float seconds, string contentDir, bool passes, bool allocs, int? quality)
    {
        // Read in this process, whereas each level is then measured in a child of its own, so that
        // its load is cold and owes nothing to the level before.
        var names = CatalogueNames(contentDir);
        var rows = new List<(string Name, double Load, double Median, double P95)>();
        bool ok = true;
        foreach (var level in names)
        {
            // No data directory is passed, so each child makes a fresh one and deletes it. The
            // seconds are written in the invariant culture so that a decimal comma cannot reach
            // the child's command line.
            var args = new List<string> { "bench", "level", level, "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--content-dir", contentDir };
            if (passes) args.Add("--passes");
            if (allocs) args.Add("--allocs");
            if (quality is { } q) { args.Add("--quality"); args.Add(RenderQuality.Levels[q].Name); }
            using var child = Process.Start(SelfProcess.StartInfo(args)) ?? throw new InvalidOperationException("could not start the level bench");
            // Read in the background while the loop below drains standard output. Reading one
            // stream after the other could hang both processes: the child would block on a full
            // error pipe while this one waited for its output.
            var errors = child.StandardError.ReadToEndAsync();
            string? result = null;
            while (child.StandardOutput.ReadLine() is { } text)
            {
                Console.WriteLine(text);
                // If several lines carry the prefix, the last one is used.
                if (text.StartsWith(LinePrefix, StringComparison.Ordinal)) result = text;
            }
            child.WaitForExit();
            var err = errors.Result;
            if (err.Length > 0) Console.Error.Write(err);
            // A child that missed a target fails the whole run, but its figures still enter the
            // table as long as its result line can be read.
            if (child.ExitCode != 0) ok = false;
            if (result is null || !TryField(result, "load_ms", out var load) || !TryField(result, "median_ms", out var median) || !TryField(result, "p95_ms", out var p95))
            {
                Console.Error.WriteLine($"bench level --all: {level} gave no result (exit {child.ExitCode})");
                ok = false;
                continue;
            }
            rows.Add((level, load, median, p95));
        }
        // With no rows there is no worst level, and MaxBy and Max would throw on the empty list.
        if (rows.Count == 0) return 1;
        // The worst level is chosen by median alone. The worst p95 and load time are maxima of
        // their own and may belong to other levels.
        var worst = rows.MaxBy(r => r.Median);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench level --all: {rows.Count} levels, {seconds:0.#} s each: worst_level={worst.Name} worst_median_ms={rows.Max(r => r.Median):F2} worst_p95_ms={rows.Max(r => r.P95):F2} worst_load_ms={rows.Max(r => r.Load):F1}"));
        return ok && rows.Count == names.Count ? 0 : 1;
    }

    /// <summary>The catalogue's level names, read from a headless Main on a throwaway store.</summary>
    private static List<string> CatalogueNames(string contentDir)
    {
        var dir = SelfProcess.FreshDirectory();
        try
        {
            Log.Quiet = true;
            Wobble.Engine.Content.ContentTypes.LoadAssembliesFrom(AppContext.BaseDirectory);
            using var host = new GameHost(dir, contentDir, writeLogFile: false);
            host.OpenMain();
            host.Runtime.Step(AutoplayBot.Frame);
            // ToList copies the names out while the host is alive; the host is then disposed on
            // leaving the try block, before the finally deletes its directory.
            return AutoplayBot.CatalogueLevels().Select(l => l.Name).ToList();
        }
        finally
        {
            Log.Quiet = false;
            SelfProcess.TryDelete(dir);
        }
    }

    /// <summary>
    /// Finds " key=value" in a result line. The value runs to the next space, or to the end of the
    /// line for the last field; a missing key gives false and NaN.
    /// </summary>
    private static bool TryField(string line, string key, out double value)
    {
        value = double.NaN;
        // The leading space and the equals sign keep a key from matching inside a longer one.
        int at = line.IndexOf(" " + key + "=", StringComparison.Ordinal);
        if (at < 0) return false;
        // The 2 skips that space and the equals sign: in " p95_ms=14.20" the key has 6 letters, so
        // the value starts 8 characters in.
        int start = at + key.Length + 2;
        int end = line.IndexOf(' ', start);
        var text = end < 0 ? line[start..] : line[start..end];
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }
}
