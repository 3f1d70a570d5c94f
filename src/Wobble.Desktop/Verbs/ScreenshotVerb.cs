using System.CommandLine;
using Wobble.Desktop.Window;
using Wobble.Engine.Core;
using Wobble.Game.Autoplay;
using Wobble.Game.Flow;

namespace Wobble.Desktop.Verbs;

/// <summary>
/// `wobble screenshot --scene NAME --out FILE.png`: steps the scene for a number of simulated
/// seconds at 60 frames per second in a hidden window, drawing a frame every quarter second along the way (the renderer keeps state between frames), then writes the last as a PNG.
/// With --all-levels it pictures every catalogue level as the bot plays it (<see cref="LevelSheet"/>).
/// </summary>
public sealed class ScreenshotVerb : IVerb
{
    public string Name => "screenshot";
    public string Summary => "steps a scene in a hidden window and writes its last frame as a PNG";
    public string Usage => "screenshot --scene NAME --out FILE.png | --all-levels --out DIR [--seconds S (default 1)] [--width W --height H (default 1280 720)] [--stick X,Y (axes held all run)] [--drag DX,DY (a touch dragged from the start zone after 3.5 s)] [--state FILE.json] [--press KEY@S,... (keys pressed at those seconds)] [--click XxY@S,... (mouse clicks at those pixels and seconds)] [--checkpoint OBJECT (start the level there)] [--quality low|medium|high] [--data-dir DIR] [--content-dir DIR]";

    public void Declare(Command command)
    {
        command.Options.Add(CommandLine.Value("scene", "NAME", "the scene to step (a level plays inside Main)"));
        command.Options.Add(CommandLine.Value("out", "FILE.png", "where the picture goes (its folder is created)"));
        command.Options.Add(CommandLine.Value("seconds", "S", "simulated seconds before the picture (default 1)"));
        command.Options.Add(CommandLine.Value("width", "W", "picture width in pixels (default 1280)"));
        command.Options.Add(CommandLine.Value("height", "H", "picture height in pixels (default 720)"));
        command.Options.Add(CommandLine.Value("stick", "X,Y", "control axes held the whole run, each -1 to 1"));
        command.Options.Add(CommandLine.Value("drag", "DX,DY", "a touch dragged by this many pixels from the start zone after 3.5 s"));
        command.Options.Add(CommandLine.Value("state", "FILE.json", "also write what the player sees (the interface's state) as JSON"));
        command.Options.Add(CommandLine.Value("press", "KEY@S,...", "keys pressed at those seconds (e.g. Escape@2.5)"));
        command.Options.Add(CommandLine.Value("click", "XxY@S,...", "mouse clicks at those pixels (from the top left) and seconds (e.g. 45x124@3)"));
        command.Options.Add(CommandLine.Value("checkpoint", "OBJECT", "start the level at this root object, as a restart after reaching it does"));
        command.Options.Add(CommandLine.Flag("all-levels", "picture every catalogue level as DIR/LEVEL.png, the bot having played --seconds (default 8) of each"));
        command.Options.Add(QualityOption.Declare());
    }

    public int Run(CommandLine line)
    {
        if (line.Has("all-levels")) return LevelSheet.Run(line, Console.Out);
        var options = ScreenshotOptions.Parse(line);
        line.RejectUnknown();
        options.MakeFolder();
        GameWindow.EnsureDisplay();
        // the report is the output; the log goes to wobble.log
        Log.Quiet = true;
        using var host = GameSession.Create(line);
        var runtime = host.Runtime;
        line.RejectUnknown();
        var scene = GameSession.ChooseScene(runtime, options.Scene);
        using var window = new GameWindow(options.Width, options.Height, hidden: true, resizable: false);
        runtime.ScreenWidth = options.Width;
        runtime.ScreenHeight = options.Height;
        options.Apply(runtime);
        GameSession.Open(host, scene, options.Checkpoint);
        // after Main's settings panel has put the stored quality into effect
        QualityOption.Apply(runtime, options.Quality);
        window.Capture(runtime, options.Frames, 1f / ScreenshotOptions.FramesPerSecond, options.Width, options.Height, options.Out);
        if (options.Checkpoint is { } at && Wobble.Game.Flow.GameController.instance is { checkpointDebugMissing: true })
        {
            // the level played from its start: that picture is not the one asked for
            File.Delete(options.Out);
            throw new UsageException($"level '{scene}' has no root object '{at}' for --checkpoint; name one of its checkpoints");
        }
        if (options.StateOut is { } state) PlayerView.Write(state, options.Width, options.Height);
        Console.WriteLine($"wrote {options.Out} ({options.Width}x{options.Height}, scene {scene}, {options.Frames} frames)");
        // the picture shows the error panel; the run still fails with the content's line
        if (GameController.instance is { levelLoadFailure: { } failure, levelData: { } level })
            throw LevelLoadException.For(level, failure);
        return 0;
    }
}
