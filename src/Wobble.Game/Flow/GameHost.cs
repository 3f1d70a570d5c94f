using Pellwick.Haptic;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Scenes;
using Wobble.Engine.Services;
using Wobble.Engine.Storage;
using Wobble.Game.Hamster;
using Wobble.Game.Services;

namespace Wobble.Game.Flow;

/// <summary>
/// Sets up one runtime of the game for a data directory and a content directory: the store
/// (<c>prefs.db</c>), the log (<c>wobble.log</c>), the services the main scene's components reach
/// through their static hooks, and the scene sources. A desktop run, the autoplay bot and tests
/// all start the game through it; <see cref="OpenMain"/> loads "Main", which loads the first level.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly SqlitePreferences? store;
    private bool disposed;

    /// <param name="dataDirectory">Where <c>prefs.db</c>, <c>wobble.log</c> and <c>analytics.jsonl</c> live; created when missing.</param>
    /// <param name="contentDirectory">The content folder; none leaves the scenes to be registered by code.</param>
    /// <param name="writeLogFile">False keeps the log on stderr only (tests).</param>
    public GameHost(string dataDirectory, string? contentDirectory, bool writeLogFile = true)
    {
        DataDirectory = Path.GetFullPath(dataDirectory);
        if (File.Exists(DataDirectory))
            throw new PreferencesException($"the data directory {DataDirectory} is a file; pass a directory as --data-dir");
        Directory.CreateDirectory(DataDirectory);
        if (writeLogFile)
        {
            try
            {
                Log.OpenFile(Path.Combine(DataDirectory, "wobble.log"));
                LogFileOpen = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"cannot write the log {Path.Combine(DataDirectory, "wobble.log")} ({e.Message}); logging to stderr only");
            }
        }

        store = new SqlitePreferences(DataDirectory);
        Prefs.SaveProblem = null;
        if (store.ReadOnlyReason is { } why)
        {
            // the game writes as it plays: let it, in memory, and say that none of it will be kept
            SaveProblem = $"progress cannot be saved: {why}";
            Log.Error($"{SaveProblem}; playing from a copy of {store.FilePath} in memory");
            Prefs.Use(MemoryPreferences.CopyOf(store));
            Prefs.SaveProblem = SaveProblem;
        }
        else
        {
            try
            {
                store.EnsureWritable();
            }
            catch
            {
                store.Dispose();
                if (LogFileOpen) Log.CloseFile();
                throw;
            }
            Prefs.Use(store);
        }
        Runtime = new Runtime();

        var clock = new SystemClock();
        AdNetwork = new LocalAdNetwork();
        Runtime.AddSystem(AdNetwork);
        Ads.Network = AdNetwork;
        AnalyticsPath = Path.Combine(DataDirectory, "analytics.jsonl");
        analyticsClient = new JsonLinesAnalyticsClient(AnalyticsPath, clock);
        Analytics.Services = new Analytics.ServiceSet
        {
            AnalyticsClient = analyticsClient,
            AttributionClient = new LogAttributionClient(),
            Clock = clock,
            Settings = ServiceSettings.Load(DataDirectory),
        };
        var runtime = Runtime;
        GameController.ReviewClientFactory = () => new DesktopReviewClient(runtime, clock);
        HapticManager.Device = new ShakeHapticDevice();
        // the shake the device drives, made now rather than at the first coin of a level
        Runtime.GetSystem<CameraShake>();
        HamsterLayers.EnsureDefined();

        if (contentDirectory is not null)
        {
            ContentDirectory = Path.GetFullPath(contentDirectory);
            Content = new ContentSceneSource(ContentDirectory);
            Runtime.Scenes.AddSource(Content);
            // the player's own levels are checked once, now; Main shows them on its main screen
            PlayerLevels = Progression.PlayerLevels.Scan(DataDirectory, ContentDirectory);
            if (PlayerLevels is { } own)
            {
                Runtime.Scenes.AddSource(own);
                Runtime.Scenes.SceneLoaded += (scene, _) =>
                {
                    if (scene.Name == SceneNames.Main && GameController.instance is { } game)
                        UI.PlayerLevelsPanel.AddButton(game.canvasMain, own, game.PlayOwnLevel);
                };
            }
        }
    }

    /// <summary>The player's own levels in <c>levels/</c> of the data directory, checked at start; null without that folder.</summary>
    public Progression.PlayerLevels? PlayerLevels { get; }

    public Runtime Runtime { get; }
    public string DataDirectory { get; }
    public string? ContentDirectory { get; }
    public ContentSceneSource? Content { get; }
    public LocalAdNetwork AdNetwork { get; }
    public string AnalyticsPath { get; }

    // keeps its file open for the session
    private readonly JsonLinesAnalyticsClient analyticsClient;
    /// <summary>Why nothing of this run will be kept (a read-only store); null when progress is saved.</summary>
    public string? SaveProblem { get; }
    private bool LogFileOpen { get; }

    /// <summary>Loads "Main" (the game controller then loads the level the store is at).</summary>
    public void OpenMain() => Runtime.Scenes.LoadScene(SceneNames.Main, LoadSceneMode.Single);

    /// <summary>
    /// Loads "Main" and has it play the level whose scene is <paramref name="sceneName"/>, outside
    /// any chapter (as the debug window's pick does); false, with nothing loaded, when no level of
    /// the catalogue plays that scene. <paramref name="checkpoint"/> names a root object of the level
    /// to start at, as a restart after reaching it does. A sandbox that plays as a level (registered in
    /// the runtime) counts as one.
    /// </summary>
    public bool OpenLevel(string sceneName, string? checkpoint = null)
    {
        OpenMain();
        // the controller starts on the next frame, so the pick is in place before it loads a level
        var catalogue = Progression.LevelController.instance;
        var level = catalogue?.levels.FirstOrDefault(l => l.sceneName == sceneName)
            ?? (catalogue?.levelDataTutor?.sceneName == sceneName ? catalogue.levelDataTutor : null)
            ?? (Runtime.Scenes.HasScene(sceneName) ? Sandboxes.SandboxRegistry.LevelOf(sceneName) : null);
        if (level is null || GameController.instance is not { } game) return false;
        game.levelDataDebug = level;
        game.checkpointDebug = checkpoint;
        return true;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Runtime.Dispose();
        analyticsClient.Dispose();
        Analytics.Services = new Analytics.ServiceSet();
        Ads.Network = null;
        GameController.ReviewClientFactory = null;
        // a clean exit: the copy restored should the store be damaged before the next run
        store?.SaveLastGood();
        store?.Dispose();
        Prefs.Use(new MemoryPreferences());
        Prefs.SaveProblem = null;
        if (LogFileOpen) Log.CloseFile();
    }
}
