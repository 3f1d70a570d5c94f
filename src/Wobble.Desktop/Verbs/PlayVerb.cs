using Wobble.Desktop.Window;

namespace Wobble.Desktop.Verbs;

/// <summary>`wobble [play] [--scene NAME]`: plays in a 1280×720 resizable window.</summary>
public sealed class PlayVerb : IVerb
{
    public string Name => "play";
    public string Usage => "[play] [--scene NAME] [--data-dir DIR] [--content-dir DIR]";

    public int Run(CommandLine line)
    {
        var asked = line.Get("scene");
        using var host = GameSession.Create(line);
        var runtime = host.Runtime;
        line.RejectUnknown();
        var scene = GameSession.ChooseScene(runtime, asked);
        using var window = new GameWindow(1280, 720);
        GameSession.Open(host, scene);
        window.Run(runtime);
        return 0;
    }
}
