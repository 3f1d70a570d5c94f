using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Rig;
using Wobble.Engine.Scenes;
using Wobble.Engine.Services;
using Wobble.Engine.Storage;
using Wobble.Engine.UI;
using Wobble.Game.Flow;
using Wobble.Game.Sandboxes;
using Wobble.Game.Hamster;
using Wobble.Game.Haptics;
using Wobble.Game.Progression;
using Wobble.Game.Services;
using Wobble.Game.Skins;
using Wobble.Tests.Game.Levels;

namespace Wobble.Tests;

// Main: a code-built one over small levels (WithMain), or the shipped one (Shipped)
internal sealed partial class TestGame
{
    public sealed class AnalyticsRecorder : IAnalyticsClient
    {
        public readonly List<(string Name, string Key, string Value)> Events = new();
        public void Start(AnalyticsClientOptions options, string apiKey) { }
        public void LogEvent(string name, IReadOnlyDictionary<string, string> parameters)
        {
            foreach (var (k, v) in parameters) Events.Add((name, k, v));
        }
    }

    public sealed class CountingReviewClient : IReviewClient
    {
        public int Requests, Launches;
        public void RequestReviewFlow(Action<ReviewRequestResult> completed)
        {
            Requests++;
            completed(new ReviewRequestResult(ReviewErrorCode.NoError, new ReviewInfo(new DateTime(2025, 1, 1, 12, 0, 0))));
        }
        public void LaunchReviewFlow(ReviewInfo info) => Launches++;
    }

    public AnalyticsRecorder AnalyticsLog { get; } = new();
    public CountingReviewClient Review { get; } = new();
    public LevelData Tutor { get; } = new() { Name = "Level_Tutor", sceneName = "Level_Tutor" };
    public LevelData[] Levels { get; private set; } = [];
    public LevelProgression Chapter { get; private set; } = new();
    public LevelProgression RandomChapter { get; private set; } = new();
    public SkinDataBase Skins { get; } = new() { Name = "Skins" };

    /// <summary>Level scenes loaded since Main, in order.</summary>
    public List<string> LevelLoads { get; } = new();
    public List<string> MainRoots { get; } = new();

    /// <summary>Set before <see cref="LoadMain"/> to wire the main scene's extra objects.</summary>
    public Action<GameController>? ConfigureMain;

    /// <summary>Adds objects to every level scene as it is built (its name given).</summary>
    public Action<string>? LevelExtras;

    private GameHost? host;
    public GameHost Host => host ?? throw new InvalidOperationException("this fixture has no game host");

    /// <summary>
    /// A headless Main scene with the game controller, the catalogue (a tutorial, a five-level
    /// chapter and a random chapter) and the services, over small level scenes built by code.
    /// Call <see cref="LoadMain"/> to start it.
    /// </summary>
    public static TestGame WithMain(Action<IPreferences>? seed = null, bool seedFirstLaunch = true)
    {
        var g = new TestGame(seed: store =>
        {
            if (seedFirstLaunch) store.SetInt(StoreKeys.FirstLaunch, 1);
            seed?.Invoke(store);
        });
        g.SetUpMain();
        return g;
    }

    /// <summary>
    /// The shipped Main playing the shipped <paramref name="level"/> (or a sandbox that plays as a level) through the game host (its
    /// store in a fresh data directory), past the level's opening (3 s).
    /// </summary>
    public static TestGame Shipped(string level, string? checkpoint = null, string? contentDir = null)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "wobble-played-" + Guid.NewGuid().ToString("N"));
        GameHost? host = null;
        var g = new TestGame(new LogCapture(quiet: false), () =>
        {
            host = new GameHost(dataDir, contentDir ?? ShippedContent.Directory(), writeLogFile: false);
            return host.Runtime;
        }, useStore: false);
        g.host = host;
        g.cleanups.Add(() =>
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (DirectoryNotFoundException) { }
        });
        // a sandbox that plays as a level is loadable once registered, as the desktop does
        if (SandboxRegistry.Find(level) is { AsLevel: not null } sandbox) SandboxRegistry.Register(host!.Runtime, sandbox);
        Assert.True(host!.OpenLevel(level, checkpoint));
        g.Run(3f); // the level's opening
        Assert.Equal(level, g.Gc.levelData!.sceneName);
        return g;
    }

    /// <summary>
    /// The shipped Main on a fresh store that <paramref name="seed"/> fills first (the first
    /// launch is marked done), playing the level the store is at, as in play: inside its chapter.
    /// With <paramref name="checkpoint"/> the level starts at that root object. Past the opening (3 s).
    /// </summary>
    public static TestGame ShippedFrom(Action<IPreferences> seed, string? checkpoint = null, string? dataDir = null)
    {
        dataDir ??= Path.Combine(Path.GetTempPath(), "wobble-played-" + Guid.NewGuid().ToString("N"));
        GameHost? host = null;
        var g = new TestGame(new LogCapture(quiet: false), () =>
        {
            host = new GameHost(dataDir, ShippedContent.Directory(), writeLogFile: false);
            return host.Runtime;
        }, useStore: false);
        g.host = host;
        g.cleanups.Add(() =>
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (DirectoryNotFoundException) { }
        });
        Prefs.SetInt(StoreKeys.FirstLaunch, 1);
        seed(Prefs.Current);
        host!.OpenMain();
        GameController.instance!.checkpointDebug = checkpoint;
        g.Run(3f);
        return g;
    }

    /// <summary>The game's own ad network: the desktop's videos, stepped with the frames.</summary>
    public LocalAdNetwork Ads => Rt.FindSystem<LocalAdNetwork>() ?? throw new InvalidOperationException("no ad network in this runtime");

    private void SetUpMain()
    {
        Analytics.Services = new Analytics.ServiceSet { AnalyticsClient = AnalyticsLog };
        GameController.ReviewClientFactory = () => Review;
        cleanups.Add(() =>
        {
            Analytics.Services = new Analytics.ServiceSet();
            GameController.ReviewClientFactory = null;
        });
        HamsterLayers.EnsureDefined();

        Skins.skinBodies.Add(new SkinAsset { Name = "Body_Default", skinId = "body_default", category = "Skin.Body", actualGameplayPrefab = new Material { Name = "fur" } });
        Levels = Enumerable.Range(1, 6).Select(i => new LevelData { Name = $"Level_{i:00}", sceneName = $"Level_{i:00}" }).ToArray();
        Chapter = new LevelProgression
        {
            Name = "Chapter_1",
            levels = Levels.Take(5).ToArray(),
            unlockDataArray = Enumerable.Range(0, 5).Select(i => new UnlockData { name = $"step {i}" }).ToArray(),
        };
        RandomChapter = new LevelProgression
        {
            Name = "Chapter_Random",
            isRandomize = true,
            levels = new LevelData[3],
            unlockDataArray = Enumerable.Range(0, 3).Select(i => new UnlockData { name = $"r {i}" }).ToArray(),
        };

        Rt.Scenes.Register(Tutor.sceneName, r => BuildLevel(Tutor.sceneName));
        foreach (var l in Levels) Rt.Scenes.Register(l.sceneName, r => BuildLevel(l.sceneName));
        Rt.Scenes.Register(SceneNames.Main, _ => BuildMain());
        Rt.Scenes.SceneLoaded += (s, _) => { if (s.Name != SceneNames.Main) LevelLoads.Add(s.Name); };
    }

    public GameController Gc => GameController.instance ?? throw new InvalidOperationException("no game controller");
    public HamsterController Hamster => Gc.Hamster!;
    public GameObject Temp => Gc.tempContainer!.GameObject;

    /// <summary>Loads Main (which loads the first level) and runs one frame.</summary>
    public TestGame LoadMain()
    {
        Rt.Scenes.LoadScene(SceneNames.Main);
        Rt.Step(Frame);
        return this;
    }

    /// <summary>Touches the start zone: play begins.</summary>
    public void Play()
    {
        Input.Press(new Vector2(640, 360));
        Rt.Step(Frame);
        Gc.StartGame();
        Input.Release();
        Rt.Step(Frame);
    }

    private void BuildMain()
    {
        // the game controller is the first root, as in Main.json: its wake wipes the store first
        var gcObject = new GameObject("GameController");
        var gc = gcObject.AddComponent<GameController>();
        MainRoots.Add("GameController");
        new GameObject("LevelController").AddComponent<LevelController>().Configure(this);
        new GameObject("Vibro_Controller").AddComponent<Vibro_Controller>();
        new GameObject("Analytics").AddComponent<Analytics>();
        new GameObject("UIController").AddComponent<Wobble.Game.UI.UIController>();

        var cameraGame = new GameObject("Camera Game").AddComponent<Camera>();
        cameraGame.Transform.Position = new Vector3(0, 2, -10);
        var cameraInput = new GameObject("Camera Input").AddComponent<Camera>();
        cameraInput.Orthographic = true;
        cameraInput.OrthographicSize = 5f;
        var vcam = new GameObject("CM vcam").AddComponent<FollowCamera>();
        var temp = new GameObject("Temp Container");
        var skin = new GameObject("Skin Destination").AddComponent<SkinnedMeshRenderer>();
        skin.Bones = new Transform?[] { new GameObject("Bone_Head").Transform, new GameObject("Bone_Spine").Transform };
        var lose = new GameObject("Text Lose").AddComponent<TextMesh>();
        lose.GameObject.SetActive(false);
        var events = new GameObject("EventSystem").AddComponent<EventSystem>();

        Rt.BeginTemplate();
        var prefab = BuildHamster("Hamster");
        Rt.EndTemplate();

        gc.cameraGame = cameraGame;
        gc.cameraInput = cameraInput;
        gc.vCamera = vcam;
        gc.tempContainer = temp.Transform;
        gc.skinRendDestination = skin;
        gc.textLose = lose;
        gc.eventSystemUI = events;
        gc.hamsterPrefab = prefab;
        gc.skinDataBase = Skins;
        ConfigureMain?.Invoke(gc);
    }

    public static GameObject BuildHamster(string name)
    {
        var root = new GameObject(name);
        root.AddComponent<HamsterController>();
        var head = new GameObject(SceneNames.Head);
        head.Transform.SetParent(root.Transform, false);
        head.Transform.LocalPosition = new Vector3(0.5f, 1f, 0f);
        var mesh = new GameObject(SceneNames.Mesh);
        mesh.Transform.SetParent(root.Transform, false);
        var rend = mesh.AddComponent<SkinnedMeshRenderer>();
        var spine = new GameObject(SceneNames.Spine2);
        spine.Transform.SetParent(root.Transform, false);
        spine.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        var boneHead = new GameObject("Bone_Head");
        boneHead.Transform.SetParent(head.Transform, false);
        var boneSpine = new GameObject("Bone_Spine");
        boneSpine.Transform.SetParent(spine.Transform, false);
        rend.Bones = new Transform?[] { boneHead.Transform, boneSpine.Transform };
        return root;
    }

    private void BuildLevel(string name)
    {
        BuildHamster(SceneNames.Hamster);
        var path = new GameObject(SceneNames.PathProgress).AddComponent<BezierPath>();
        path.points = new List<Vector3> { new(0, 0, 0), new(10, 0, 0), new(20, 0, 0), new(30, 0, 0) };
        new GameObject(SceneNames.LevelText).AddComponent<TextMesh>();
        var enviro = new GameObject(SceneNames.Enviro);
        var sun = new GameObject("Sun");
        sun.Transform.SetParent(enviro.Transform, false);
        sun.AddComponent<Light>();
        _ = new GameObject("Level Marker " + name);
        LevelExtras?.Invoke(name);
    }

    public int Count(string eventName, string key) => AnalyticsLog.Events.Count(e => e.Name == eventName && e.Key == key);
}

internal static class FixtureExtensions
{
    public static void Configure(this LevelController lc, TestGame f)
    {
        lc.levelDataTutor = f.Tutor;
        lc.levels = f.Levels;
        lc.levelsWithRescue = new[] { f.Levels[5] };
        lc.progressions = new List<LevelProgression> { f.Chapter };
        lc.progressionRandom = f.RandomChapter;
    }
}
