using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.UI;
using Wobble.Game.Flow;
using Wobble.Game.UI;
using Wobble.Tests.Game.Levels;

namespace Wobble.Tests.Game.UI;

/// <summary>
/// The shipped "Main" played headless through the game host, on a fresh store in a temporary data
/// folder, with scripted keys and pointer: what a player at the window does, frame by frame.
/// </summary>
internal sealed class ShippedMain : IDisposable
{
    public const float Frame = 1f / 60f;
    /// <summary>Seconds from loading Main until the start zone takes the first touch or key.</summary>
    public const float OpeningSeconds = 3.0f;

    public readonly string DataDir;
    public readonly ScriptedInput Input = new();
    public readonly GameHost Host;
    private bool disposed;

    /// <param name="width">Screen pixels across.</param>
    /// <param name="height">Screen pixels down.</param>
    /// <param name="dataDir">A data folder to start from (a second run of the program); a fresh one when null.</param>
    public ShippedMain(int width = 1280, int height = 720, string? dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "wobble-main-" + Guid.NewGuid().ToString("N"));
        Host = new GameHost(DataDir, ShippedContent.Directory(), writeLogFile: false);
        Rt.ScreenWidth = width;
        Rt.ScreenHeight = height;
        Rt.GetSystem<InputSystem>().Source = Input;
        Host.OpenMain();
        Rt.Step(Frame);
    }

    public Runtime Rt => Host.Runtime;
    public GameController Gc => GameController.instance ?? throw new InvalidOperationException("no game controller");
    public MainCanvasTemplate.Parts Canvas => MainCanvasTemplate.Find(GameObject.Find("MainCanvas") ?? throw new InvalidOperationException("no MainCanvas"));
    public PauseMenu Pause => Canvas.Pause;
    public DebugMode Debug => Canvas.Debug;

    /// <summary>Steps whole frames for <paramref name="seconds"/>.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) Rt.Step(Frame);
    }

    /// <summary>Presses and releases a key: down for one frame, then up for one.</summary>
    public void Tap(string key)
    {
        Input.Keys.Add(key);
        Rt.Step(Frame);
        Input.Keys.Remove(key);
        Rt.Step(Frame);
    }

    /// <summary>A mouse click at a screen point: down for a few frames, then up.</summary>
    public void Click(Vector2 at)
    {
        Input.Press(at);
        Run(0.1f);
        Input.Release();
        Rt.Step(Frame);
    }

    /// <summary>Where an object of the canvas lies on screen (pixels, y down).</summary>
    public static Rect ScreenRect(Component c) => RectTransformUtility.RectToScreenRect((RectTransform)c.Transform);

    public void Click(Component c)
    {
        var r = ScreenRect(c);
        Click(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
    }

    /// <summary>Waits out the opening and walks right with the arrow key for <paramref name="seconds"/>; the key stays held.</summary>
    public void PlayWalkingRight(float seconds)
    {
        Run(OpeningSeconds);
        Input.Keys.Add(InputKeys.Right);
        Run(seconds);
        Assert.True(Gc.Enabled, "the arrow key did not start the level");
    }

    public Vector3[] BodyPositions() =>
        Gc.Hamster!.GetComponentsInChildren<Wobble.Engine.Physics.Rigidbody>().Select(b => b.Position).ToArray();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Host.Dispose();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    /// <summary>Ends the host (the store closes) but keeps the data folder for reading.</summary>
    public void Close() => Host.Dispose();
}
