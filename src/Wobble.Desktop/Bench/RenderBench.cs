/*
 * Times a fixed 3D scene frame by frame and prints medians for the whole frame and for its parts.
 * Run reads the options before anything opens, creates the runtime and window, then has Build and
 * BenchWidgets fill the scene. From there Runtime.Step drives everything: it is handed a render
 * callback that draws and swaps one frame and records how long each half took. Warm-up steps come
 * first, and the loop after them times whole frames from outside the callback.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Wobble.Desktop.Window;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Services;
using Color = Wobble.Engine.Core.Color;
using Material = Wobble.Engine.Rendering.Material;
using Camera = Wobble.Engine.Rendering.Camera;

namespace Wobble.Desktop.Bench;

/// <summary>
/// `wobble bench render`: 300 lit, shadow-casting toy meshes on a lawn with fog at 1280×720 in a
/// window, drawn as fast as possible; reports the median of the whole frame (step, draw, swap).
/// </summary>
public sealed class RenderBench : IBenchmark
{
    public const int MeshCount = 300;
    public const int WidgetCount = 50;
    public const int Width = 1280, Height = 720;


    public string Name => "render";
    public string Description => $"{MeshCount} lit shadowed meshes and {WidgetCount} widgets at {Width}x{Height}; target median at most 16.7 ms";

    /// <summary>Options: --frames N (default 300); --passes also prints each pass's median, drawing finished.</summary>
    public void Declare(System.CommandLine.Command command)
    {
        command.Options.Add(CommandLine.Value("frames", "N", "measured frames (default 300, at least 10)"));
        command.Options.Add(CommandLine.Flag("passes", "first print each pass's median, timed to the end of its drawing"));
    }

    public int Run(CommandLine line)
    {
        int frames = line.GetInt("frames", 300);
        // The UsageException reaches Program.Run, which prints one line and exits with 2; no
        // window has been opened yet.
        if (frames < 10) throw new UsageException("--frames must be at least 10");
        bool passes = line.Has("passes");
        line.RejectUnknown();

        using var runtime = new Runtime();
        Log.Quiet = true;
        using var window = new GameWindow(Width, Height, hidden: false, resizable: false);
        // A target of 0 turns off raylib's frame limiter; otherwise EndDrawing would sleep and the
        // swap time would measure that wait.
        Raylib.SetTargetFPS(0);
        runtime.ScreenWidth = Width;
        runtime.ScreenHeight = Height;
        Build(runtime);
        BenchWidgets.Add(runtime, WidgetCount);

        var stats = new FrameStats(frames);
        // The render callback fills this and the statistics below during warm-up too, so they need
        // more room than the frame count: with 300 frames and one render per step, 30 + 300 = 330
        // samples against 364.
        var drawStats = new FrameStats(frames + 64);
        var swapStats = new FrameStats(frames + 64);
        // Set only on request, because waiting for each pass to finish slows the frame being
        // measured.
        window.Renderer.ProfilePasses = passes;
        var gather = new FrameStats(frames + 64);
        var shadow = new FrameStats(frames + 64);
        var main = new FrameStats(frames + 64);
        var effects = new FrameStats(frames + 64);
        var overlay = new FrameStats(frames + 64);
        Action render = () =>
        {
            Raylib.BeginDrawing();
            // One mark serves two spans: it is reset after RenderFrame, so submit and swap do not
            // overlap.
            long mark = WallTimer.Now;
            window.Renderer.RenderFrame(runtime, null, Width, Height);
            drawStats.AddTicks(WallTimer.Now - mark);
            var t = window.Renderer.LastPassTimes;
            gather.Add(t.Gather); shadow.Add(t.Shadow); main.Add(t.Main); effects.Add(t.Effects); overlay.Add(t.Overlay);
            mark = WallTimer.Now;
            Raylib.EndDrawing();
            swapStats.AddTicks(WallTimer.Now - mark);
        };
        // Warm-up steps stay out of the whole-frame statistics. The 1/60 is simulated time handed
        // to the step, not a pace; the loop runs as fast as it can.
        for (int i = 0; i < 30; i++) runtime.Step(1f / 60f, render);
        long last = WallTimer.Now;
        for (int i = 0; i < frames; i++)
        {
            runtime.Step(1f / 60f, render);
            long now = WallTimer.Now;
            // Each sample runs from the end of one step to the end of the next, so no time falls
            // between samples.
            stats.AddTicks(now - last);
            last = now;
        }
        string gl = Raylib.IsWindowReady() ? "window" : "?";
        if (passes)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"passes (finished, ms; the waits make the frame slower): gather {gather.Median:F2}, shadow {shadow.Median:F2}, main {main.Median:F2}, effects {effects.Median:F2}, canvas {overlay.Median:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench render: submit {drawStats.Median:F2} ms, swap {swapStats.Median:F2} ms; {MeshCount} meshes, {Width}x{Height} {gl}, shadow map {window.Renderer.ShadowMapSize}, {window.Renderer.DrawCalls} draw calls, {window.Renderer.Triangles} triangles, {frames} frames, {FrameStats.Machine} median_ms={stats.Median:F2}"));
        // The exit code does not depend on the median, unlike the startup bench.
        return 0;
    }

    private static void Build(Runtime runtime)
    {
        var settings = runtime.GetSystem<RenderSettings>();
        settings.Fog = true;
        settings.FogColor = new Color(0.56f, 0.8f, 0.98f);
        settings.FogStartDistance = 20f;
        settings.FogEndDistance = 70f;

        var camGo = new GameObject("Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        // The background takes the fog colour so that distant, fully fogged ground blends into it
        // without a visible edge.
        cam.BackgroundColor = settings.FogColor;
        cam.FieldOfView = 55f;
        camGo.Transform.Position = new Vector3(0f, 9f, -16f);
        camGo.Transform.LookAt(new Vector3(0f, 0f, 4f));

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Shadows = LightShadows.Soft;
        sun.Transform.EulerAngles = new Vector3(45f, 30f, 0f);

        var ground = new GameObject("Ground");
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = MeshFactory.Plane(200f, 200f);
        gr.SharedMaterial = new Material { Color = new Color(0.46f, 0.74f, 0.36f) };

        var shapes = new[]
        {
            MeshFactory.RoundedBox(new Vector3(0.9f), 0.18f), MeshFactory.Sphere(0.5f),
            MeshFactory.Capsule(0.35f, 1.2f), MeshFactory.Torus(0.4f, 0.15f),
        };
        var colors = new[] { new Color(0.93f, 0.26f, 0.25f), new Color(1f, 0.8f, 0.22f), new Color(0.25f, 0.52f, 0.96f), new Color(1f, 0.55f, 0.72f), new Color(0.35f, 0.82f, 0.52f) };
        // ToArray creates the five materials once, and the meshes share them instead of owning one
        // each.
        var materials = colors.Select(c => new Material { Color = c, Smoothness = 0.4f }).ToArray();
        // 20 × 15 grid in front of the camera
        for (int i = 0; i < MeshCount; i++)
        {
            // The column is the remainder and the row the quotient: mesh 47 gets x = 7, z = 2 and
            // stands at (-4, 0.6, -0.8). Columns span -15.2 to 15.2, centred by the 9.5; raising
            // MeshCount only adds rows further back.
            int x = i % 20, z = i / 20;
            var go = new GameObject($"Mesh {i}");
            go.Transform.Position = new Vector3((x - 9.5f) * 1.6f, 0.6f, z * 1.6f - 4f);
            go.Transform.EulerAngles = new Vector3(0, i * 37 % 360, 0);
            var r = go.AddComponent<MeshRenderer>();
            // Four shapes and five materials give 20 combinations before repeating, which is also
            // the row length, so a column keeps one shape and colour.
            r.Mesh = shapes[i % shapes.Length];
            r.SharedMaterial = materials[i % materials.Length];
            go.AddComponent<Spin>();
        }
    }

    /// <summary>Keeps the scene moving so nothing can be cached between frames.</summary>
    private sealed class Spin : Behaviour
    {
        /// <summary>
        /// Scaling by DeltaTime ties the turn to simulated time: a DeltaTime of 1/60 gives 0.75
        /// degrees per update, however fast frames are drawn.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0, 45f * GameObject.Runtime.DeltaTime, 0));
    }
}
