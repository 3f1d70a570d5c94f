using Wobble.Engine.Core;
using Wobble.Game.Sandboxes;

namespace Wobble.Desktop.Window;

/// <summary>Makes the runtime every windowed verb plays: scene sources registered, the log opened in the data directory.</summary>
public static class GameSession
{
    /// <summary>The scene played when none is named and no "Main" scene exists.</summary>
    public const string FallbackScene = "Sandbox_Render";

    public static Runtime Create(CommandLine line)
    {
        var dataDir = DataPaths.DataDirectory(line);
        var contentDir = line.Get("content-dir");
        if (contentDir is not null && !Directory.Exists(contentDir))
            throw new UsageException($"--content-dir '{contentDir}' is not a directory");
        Log.OpenFile(Path.Combine(dataDir, "wobble.log"));
        var runtime = new Runtime();
        Sandboxes.RegisterAll(runtime);
        // content scene sources are added here once the content loader is wired in
        return runtime;
    }

    /// <summary>The scene to open: the one asked for, else "Main" when a source has it, else the render sandbox.</summary>
    public static string ChooseScene(Runtime runtime, string? asked)
    {
        if (!string.IsNullOrEmpty(asked))
        {
            if (!runtime.Scenes.HasScene(asked)) throw new UsageException($"no scene named '{asked}'; check --scene (sandboxes: {string.Join(", ", Sandboxes.Names)})");
            return asked;
        }
        return runtime.Scenes.HasScene("Main") ? "Main" : FallbackScene;
    }
}
