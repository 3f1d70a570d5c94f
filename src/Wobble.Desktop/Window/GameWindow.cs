using Raylib_cs;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Services;
using Wobble.Render;

namespace Wobble.Desktop.Window;

/// <summary>
/// The one window of the process (raylib keeps its state global, tied to this thread): opens
/// it, runs the main loop or single captured frames, and closes it cleanly.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const string Title = "Wobble";
    /// <summary>Longest frame handed to the game, in seconds; a stall (dragging the window, a breakpoint) is not simulated in full.</summary>
    public const float MaxFrameSeconds = 0.1f;

    private bool closed;

    /// <summary>Fails at once, with one line, where no window can be opened (before the game is set up and logs anything).</summary>
    public static void EnsureDisplay()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("no display to open a window on (DISPLAY is not set); run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
    }

    public GameWindow(int width, int height, bool hidden = false, bool resizable = true, int shadowMapSize = 1024)
    {
        EnsureDisplay();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.VSyncHint;
        if (resizable) flags |= ConfigFlags.ResizableWindow;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened; check the display and that OpenGL 3.3 is available (Debian: libgl1-mesa-dri)");
        Raylib.SetExitKey(KeyboardKey.Null);
        Renderer = new SceneRenderer(shadowMapSize);
    }

    public SceneRenderer Renderer { get; }

    /// <summary>Installs the window's mouse, keys and gamepad as the runtime's input.</summary>
    public static void AttachInput(Runtime runtime) => runtime.GetSystem<InputSystem>().Source = new RaylibInput();

    /// <summary>
    /// Set in the environment of a `wobble play` started by `bench startup`: the game prints
    /// <see cref="FirstFrameLine"/> as soon as its first frame is presented, then closes.
    /// </summary>
    public const string FirstFrameProbe = "WOBBLE_FIRST_FRAME_PROBE";
    public const string FirstFrameLine = "first frame presented";

    /// <summary>Plays until the window is closed.</summary>
    public void Run(Runtime runtime)
    {
        AttachInput(runtime);
        bool probe = Environment.GetEnvironmentVariable(FirstFrameProbe) == "1";
        int fps = -1;
        int w = 0, h = 0;
        bool presented = false;
        Action render = () =>
        {
            Raylib.BeginDrawing();
            try { Renderer.RenderFrame(runtime, null, w, h); }
            finally { Raylib.EndDrawing(); }
            if (probe && !presented)
            {
                Console.Out.WriteLine(FirstFrameLine);
                Console.Out.Flush();
            }
            presented = true;
        };
        // the stored setting may already have asked for full screen (Main woke before the loop)
        var options = runtime.GetSystem<WindowOptions>();
        bool fullscreen = IsFullscreen;
        while (!Raylib.WindowShouldClose() && !runtime.QuitRequested)
        {
            if (probe && presented) return;
            // F11 asks as the settings panel does; whoever keeps the setting hears of it
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) options.Fullscreen = !options.Fullscreen;
            // once per change: a window manager that refuses leaves the window as it is, not flickering
            if (options.Fullscreen != fullscreen)
            {
                fullscreen = options.Fullscreen;
                if (fullscreen != IsFullscreen) ToggleFullscreen();
            }
            // the probe's first frame is not held back to the frame rate
            if (!probe && runtime.TargetFrameRate != fps)
            {
                fps = runtime.TargetFrameRate;
                Raylib.SetTargetFPS(Math.Max(0, fps));
            }
            w = Raylib.GetScreenWidth();
            h = Raylib.GetScreenHeight();
            runtime.ScreenWidth = w;
            runtime.ScreenHeight = h;
            float dt = Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameSeconds);
            runtime.Step(dt, render);
        }
    }

    // the window's size and place before it went full screen, put back when it leaves
    private (int Width, int Height, System.Numerics.Vector2 Position)? windowed;

    /// <summary>Whether the window covers the screen (borderless, at the monitor's size).</summary>
    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// F11: borderless full screen, and back to the size and place the window had before (the
    /// windowing layer alone may leave it at the monitor's size).
    /// </summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetWindowPosition());
            Raylib.ToggleBorderlessWindowed();
            int monitor = Raylib.GetCurrentMonitor();
            Log.Info($"full screen ({Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)}); F11 goes back to {SizeText(windowed)}");
            return;
        }
        Raylib.ToggleBorderlessWindowed();
        if (windowed is { } w)
        {
            Raylib.SetWindowSize(w.Width, w.Height);
            Raylib.SetWindowPosition((int)w.Position.X, (int)w.Position.Y);
        }
        Log.Info($"windowed again ({SizeText(windowed)})");
        windowed = null;
    }

    private static string SizeText((int Width, int Height, System.Numerics.Vector2 Position)? w) => w is { } v ? $"{v.Width}x{v.Height}" : "its size";

    /// <summary>A captured run draws one frame in this many, and its last.</summary>
    public const int DrawEvery = 15;

    /// <summary>
    /// Steps <paramref name="frames"/> frames of <paramref name="frameSeconds"/> simulated time,
    /// draws one in <see cref="DrawEvery"/> and the last (kept) into a <paramref name="width"/> × <paramref name="height"/> picture and writes
    /// it as a PNG to <paramref name="path"/> (absolute; its directory is created).
    /// </summary>
    public void Capture(Runtime runtime, int frames, float frameSeconds, int width, int height, string path) =>
        Capture(runtime, width, height, path, step =>
        {
            // frames are drawn along the way, not only the last: what the renderer carries from one
            // frame to the next (skinned vertices, uploaded meshes) must be right in the picture
            // too. Every fifteenth (a quarter second at 60 fps) does that at a fraction of the cost.
            for (int i = 0; i < frames; i++) step(frameSeconds, i == frames - 1 || i % DrawEvery == 0);
        });

    /// <summary>
    /// Runs <paramref name="play"/>, which steps the runtime through the function it is handed
    /// (seconds of the frame, and whether to draw it), and writes the last frame drawn as a PNG to
    /// <paramref name="path"/>. A drawing failure stops the stepping and is thrown.
    /// </summary>
    public unsafe void Capture(Runtime runtime, int width, int height, string path, Action<Action<float, bool>> play)
    {
        runtime.ScreenWidth = width;
        runtime.ScreenHeight = height;
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            Exception? failure = null;
            Action render = () =>
            {
                try { Renderer.RenderFrame(runtime, target, width, height); }
                catch (Exception e) { failure = e; }
            };
            play((seconds, draw) =>
            {
                if (draw) runtime.Step(seconds, render);
                else runtime.Step(seconds);
                if (failure is not null) throw new InvalidOperationException($"drawing the frame failed: {failure.Message}", failure);
            });
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // OpenGL keeps the bottom row first
                Raylib.ImageFlipVertical(ref image);
                // blending translucent widgets leaves their alpha in the target: a screen has none
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                var full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                if (File.Exists(full)) File.Delete(full);
                if (!Raylib.ExportImage(image, full) || !File.Exists(full))
                    throw new IOException($"could not write the picture to '{full}'; check the directory is writable");
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { Raylib.UnloadRenderTexture(target); }
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
