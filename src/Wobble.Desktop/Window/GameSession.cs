using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Game.Flow;
using Wobble.Game.Sandboxes;
using Wobble.Render;
using Wobble.Render.Ui;
using Wobble.Game.LevelArt;
using Wobble.Game.UI;
using Wobble.Game.Skins.Art;

namespace Wobble.Desktop.Window;

/// <summary>Makes the runtime every windowed verb plays: scene sources registered, the log opened in the data directory.</summary>
public static class GameSession
{
    /// <summary>The scene played when none is named and no "Main" scene exists.</summary>
    public const string FallbackScene = "Sandbox_Render";

    private static readonly string[] WarmedKinds =
        [LevelMeshes.Kind, AccessoryMeshes.Kind, SkinBodies.Kind, SkinCloths.Kind, WardrobeMeshes.Kind];

    /// <summary>
    /// The game's host for the data and content directories (the store, the log, the services,
    /// the content scenes), with the sandboxes registered beside them. Open "Main" through
    /// <see cref="GameHost.OpenMain"/>.
    /// </summary>
    public static GameHost Create(CommandLine line) => Create(DataPaths.DataDirectory(line), DataPaths.ContentDirectory(line));

    /// <summary>As <see cref="Create(CommandLine)"/>, for directories already chosen.</summary>
    public static GameHost Create(string dataDir, string contentDir)
    {
        // the procedural pictures are painted on other cores while the window opens; one
        // wanted sooner is waited for (a failure shows where the picture is first used)
        Task.Run(() =>
        {
            UiArt.PaintAll();
            LevelTextures.PaintAll();
            // the meshes the levels name, so a level's load finds them made; then the accessories,
            // bodies and cloths the scenes dress hamsters in (a rescue's hamster: 1.5 ms of a load)
            foreach (var kind in WarmedKinds) ContentWarmup.Make(contentDir, kind);
            // not needed for the first frame, only by the wardrobe and the reward reveal
            SkinIcons.PaintAll();
        });
        ContentTypes.LoadAssembliesFrom(AppContext.BaseDirectory);
        var host = new GameHost(dataDir, contentDir);
        SandboxRegistry.RegisterAll(host.Runtime);
        // the interface is drawn over the scene, in the content's font
        UiRenderer.ContentDirectory = contentDir;
        SceneRenderer.OverlayDrawer ??= UiRenderer.Draw;
        return host;
    }

    /// <summary>
    /// Loads <paramref name="scene"/>; "Main" goes through the host, which starts the game, and a
    /// level scene is played inside "Main" (a level alone has no camera or interface), starting at
    /// the root object <paramref name="checkpoint"/> names when one is given.
    /// </summary>
    public static void Open(GameHost host, string scene, string? checkpoint = null)
    {
        if (scene == SceneNames.Main && checkpoint is null) host.OpenMain();
        else if (checkpoint is not null)
        {
            if ((SandboxRegistry.Names.Contains(scene) && SandboxRegistry.LevelOf(scene) is null) || !host.Runtime.Scenes.HasScene(SceneNames.Main) || !host.OpenLevel(scene, checkpoint))
                throw new UsageException($"--checkpoint needs a level scene of the catalogue, not '{scene}'");
        }
        else if ((SandboxRegistry.Names.Contains(scene) && SandboxRegistry.LevelOf(scene) is null) || !host.Runtime.Scenes.HasScene(SceneNames.Main) || !host.OpenLevel(scene))
            host.Runtime.Scenes.LoadScene(scene);
    }

    /// <summary>The scene to open: the one asked for, else "Main" when a source has it, else the render sandbox.</summary>
    public static string ChooseScene(Runtime runtime, string? asked)
    {
        if (!string.IsNullOrEmpty(asked))
        {
            if (!runtime.Scenes.HasScene(asked)) throw new UsageException($"no scene named '{asked}'; check --scene (sandboxes: {string.Join(", ", SandboxRegistry.Names)})");
            return asked;
        }
        return runtime.Scenes.HasScene(SceneNames.Main) ? SceneNames.Main : FallbackScene;
    }
}
