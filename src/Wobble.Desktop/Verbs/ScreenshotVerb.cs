using Wobble.Desktop.Window;

namespace Wobble.Desktop.Verbs;

/// <summary>
/// `wobble screenshot --scene NAME --out FILE.png`: steps the scene for a number of simulated
/// seconds at 60 frames per second in a hidden window, then writes the last frame as a PNG.
/// </summary>
public sealed class ScreenshotVerb : IVerb
{
    public string Name => "screenshot";
    public string Usage => "screenshot --scene NAME --out FILE.png [--seconds S (default 1)] [--width W --height H (default 1280 720)] [--stick X,Y (axes held all run)] [--drag DX,DY (a touch dragged from the start zone after 3.5 s)] [--state FILE.json] [--press KEY@S,... (keys pressed at those seconds)] [--checkpoint OBJECT (start the level there)] [--data-dir DIR] [--content-dir DIR]";

    public int Run(CommandLine line)
    {
        var options = ScreenshotOptions.Parse(line);
        using var host = GameSession.Create(line);
        var runtime = host.Runtime;
        line.RejectUnknown();
        var scene = GameSession.ChooseScene(runtime, options.Scene);
        using var window = new GameWindow(options.Width, options.Height, hidden: true, resizable: false);
        runtime.ScreenWidth = options.Width;
        runtime.ScreenHeight = options.Height;
        options.Apply(runtime);
        GameSession.Open(host, scene, options.Checkpoint);
        window.Capture(runtime, options.Frames, 1f / ScreenshotOptions.FramesPerSecond, options.Width, options.Height, options.Out);
        if (options.Checkpoint is { } at && Wobble.Game.Flow.GameController.instance is { checkpointDebugMissing: true })
        {
            // the level played from its start: that picture is not the one asked for
            File.Delete(options.Out);
            throw new UsageException($"level '{scene}' has no root object '{at}' for --checkpoint; name one of its checkpoints");
        }
        if (options.StateOut is { } state) PlayerView.Write(state, options.Width, options.Height);
        Console.WriteLine($"wrote {options.Out} ({options.Width}x{options.Height}, scene {scene}, {options.Frames} frames)");
        return 0;
    }
}
