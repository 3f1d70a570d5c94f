using System.CommandLine;
using Wobble.Engine.Audio;
using Wobble.Desktop.Window;
using Wobble.Game.Flow;

namespace Wobble.Desktop.Verbs;

/// <summary>`wobble [play] [--scene NAME] [--watch]`: plays in a 1280×720 resizable window; with --watch a level reloads in place when its files change.</summary>
public sealed class PlayVerb : IVerb
{
    public string Name => "play";
    public string Summary => "plays the game in a window (the default)";
    public string Usage => "[play] [--scene NAME] [--watch] [--data-dir DIR] [--content-dir DIR]";

    public void Declare(Command command)
    {
        command.Options.Add(CommandLine.Value("scene", "NAME", "the scene to open instead of Main (a level plays inside Main)"));
        command.Options.Add(CommandLine.Flag("watch", "reload the level in play at its checkpoint when its scene or a template it uses changes on disk"));
    }

    public int Run(CommandLine line)
    {
        var asked = line.Get("scene");
        bool watch = line.Has("watch");
        line.RejectUnknown();
        GameWindow.EnsureDisplay();
        using var host = GameSession.Create(line);
        var runtime = host.Runtime;
        line.RejectUnknown();
        var scene = GameSession.ChooseScene(runtime, asked);
        using var window = new GameWindow(1280, 720);
        // the device goes with the runtime, when the host is disposed
        runtime.GetSystem<AudioSystem>().Backend = RaylibSoundBackend.Open();
        GameSession.Open(host, scene);
        if (watch) LevelWatcher.Install(runtime, host.Content?.Library ?? throw new UsageException("--watch needs a content folder to watch"));
        window.Run(runtime);
        return 0;
    }
}
