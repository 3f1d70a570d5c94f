using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Rendering;
using Wobble.Engine.Rig;
using Wobble.Engine.Scenes;
using Wobble.Engine.Services;
using Wobble.Engine.Storage;
using Wobble.Engine.UI;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;
using Wobble.Game.Haptics;
using Wobble.Game.Progression;
using Wobble.Game.Services;
using Wobble.Game.Skins;

namespace Wobble.Tests.Game.Flow;

/// <summary>
/// A headless Main scene with the game controller, the catalogue (a tutorial, a five-level chapter
/// and a random chapter) and the services, over small level scenes built by code.
/// </summary>
internal sealed class FlowFixture : IDisposable
{
    /// <summary>
    /// Flattens each event into one row per parameter: an event with two parameters adds two rows,
    /// and one without parameters leaves no trace.
    /// </summary>
    public sealed class Recorder : IAnalyticsClient
    {
        public readonly List<(string Name, string Key, string Value)> Events = new();
        public void Start(AnalyticsClientOptions options, string apiKey) { }
        public void LogEvent(string name, IReadOnlyDictionary<string, string> parameters)
        {
            foreach (var (k, v) in parameters) Events.Add((name, k, v));
        }
    }

    /// <summary>
    /// Answers a review request inside the call itself with a successful result, so tests need no
    /// waiting; the two counters tell asking apart from launching.
    /// </summary>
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

    public const float Frame = 1f / 60f;

    public readonly Runtime rt = new();
    public readonly MemoryPreferences store = new();
    public readonly ScriptedInput input = new();
    public readonly Recorder analytics = new();
    public readonly CountingReviewClient review = new();
    public readonly LevelData tutor = new() { Name = "Level_Tutor", sceneName = "Level_Tutor" };
    /// <summary>
    /// Six levels, one more than the chapter holds: Level_06 at index 5 lies outside it and serves
    /// as the rescue level.
    /// </summary>
    public readonly LevelData[] levels;
    public readonly LevelProgression chapter, random;
    public readonly SkinDataBase skins = new() { Name = "Skins" };
    /// <summary>
    /// Names of the loaded scenes other than Main, in load order, repeats included.
    /// </summary>
    public readonly List<string> levelLoads = new();
    /// <summary>
    /// Gains one entry each time Main is built, so its count tells how often Main was loaded.
    /// </summary>
    public readonly List<string> mainRoots = new();

    /// <summary>Set before <see cref="Start"/> to wire the main scene's extra objects.</summary>
    public Action<GameController>? configure;

    /// <summary>Adds objects to every level scene as it is built (its name given).</summary>
    public Action<string>? levelExtras;

    /// <summary>
    /// The seed runs after the first-launch flag is written, so it can overwrite that flag as well
    /// as add values.
    /// </summary>
    public FlowFixture(Action<IPreferences>? seed = null, bool seedFirstLaunch = true)
    {
        Prefs.Use(store);
        if (seedFirstLaunch) store.SetInt(StoreKeys.FirstLaunch, 1);
        seed?.Invoke(store);
        rt.GetSystem<InputSystem>().Source = input;
        Analytics.Services = new Analytics.ServiceSet { AnalyticsClient = analytics };
        GameController.ReviewClientFactory = () => review;
        HamsterLayers.EnsureDefined();

        skins.skinBodies.Add(new SkinAsset { Name = "Body_Default", skinId = "body_default", category = "Skin.Body", actualGameplayPrefab = new Material { Name = "fur" } });
        levels = Enumerable.Range(1, 6).Select(i => new LevelData { Name = $"Level_{i:00}", sceneName = $"Level_{i:00}" }).ToArray();
        chapter = new LevelProgression
        {
            Name = "Chapter_1",
            levels = levels.Take(5).ToArray(),
            unlockDataArray = Enumerable.Range(0, 5).Select(i => new UnlockData { name = $"step {i}" }).ToArray(),
        };
        // The level slots start out null, with one unlock step for each of the three.
        random = new LevelProgression
        {
            Name = "Chapter_Random",
            isRandomize = true,
            levels = new LevelData[3],
            unlockDataArray = Enumerable.Range(0, 3).Select(i => new UnlockData { name = $"r {i}" }).ToArray(),
        };

        // Registers builders, not objects: the lambdas run on loading, which is why levelExtras
        // may still be set after construction.
        rt.Scenes.Register(tutor.sceneName, r => BuildLevel(tutor.sceneName));
        foreach (var l in levels) rt.Scenes.Register(l.sceneName, r => BuildLevel(l.sceneName));
        rt.Scenes.Register("Main", _ => BuildMain());
        rt.Scenes.SceneLoaded += (s, _) => { if (s.Name != "Main") levelLoads.Add(s.Name); };
    }

    /// <summary>
    /// Reads the static instance on every call, so it follows the controller when Main is loaded
    /// again; a reference kept by a test would not.
    /// </summary>
    public GameController Gc => GameController.instance ?? throw new InvalidOperationException("no game controller");
    public HamsterController Hamster => Gc.Hamster!;
    public GameObject Temp => Gc.tempContainer!.GameObject;

    /// <summary>Loads Main (which loads the first level) and runs one frame.</summary>
    public FlowFixture Start()
    {
        rt.Scenes.LoadScene("Main");
        rt.Step(Frame);
        return this;
    }

    /// <summary>
    /// Advances in steps of one frame, so half a second is about 30 updates.
    /// </summary>
    public void Run(float seconds) => rt.Advance(seconds, Frame);

    /// <summary>Touches the start zone: play begins.</summary>
    public void Play()
    {
        // The press gets a frame of its own, then StartGame is called directly, so play does not
        // depend on the touch hitting anything. The frame after the release lets the game see the
        // pointer up before the test goes on.
        input.Press(new Vector2(640, 360));
        rt.Step(Frame);
        Gc.StartGame();
        input.Release();
        rt.Step(Frame);
    }

    private void BuildMain()
    {
        // the game controller is the first root, as in Main.json: its wake wipes the store first
        var gcObject = new GameObject("GameController");
        var gc = gcObject.AddComponent<GameController>();
        mainRoots.Add("GameController");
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

        // Only the prefab is built between these two calls; what comes before stays ordinary scene
        // content.
        rt.BeginTemplate();
        var prefab = BuildHamster("Hamster");
        rt.EndTemplate();

        gc.cameraGame = cameraGame;
        gc.cameraInput = cameraInput;
        gc.vCamera = vcam;
        gc.tempContainer = temp.Transform;
        gc.skinRendDestination = skin;
        gc.textLose = lose;
        gc.eventSystemUI = events;
        gc.hamsterPrefab = prefab;
        gc.skinDataBase = skins;
        // Comes last, so a test can replace any reference set above.
        configure?.Invoke(gc);
    }

    /// <summary>
    /// Builds both the prefab and the hamster placed in each level, so a change to the rig reaches
    /// both. Parenting without keeping the world pose makes the positions local: the head sits at
    /// (0.5, 1, 0) from the root.
    /// </summary>
    public static GameObject BuildHamster(string name)
    {
        var root = new GameObject(name);
        root.AddComponent<HamsterController>();
        var head = new GameObject("Head");
        head.Transform.SetParent(root.Transform, false);
        head.Transform.LocalPosition = new Vector3(0.5f, 1f, 0f);
        var mesh = new GameObject("Mesh");
        mesh.Transform.SetParent(root.Transform, false);
        var rend = mesh.AddComponent<SkinnedMeshRenderer>();
        var spine = new GameObject("Spine_2");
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
        BuildHamster("Hamster 0");
        var path = new GameObject("Path Progress").AddComponent<BezierPath>();
        // All four points lie on the x axis, so the path runs straight from x 0 to x 30.
        path.points = new List<Vector3> { new(0, 0, 0), new(10, 0, 0), new(20, 0, 0), new(30, 0, 0) };
        new GameObject("Level Text").AddComponent<TextMesh>();
        var enviro = new GameObject("Enviro");
        var sun = new GameObject("Sun");
        sun.Transform.SetParent(enviro.Transform, false);
        sun.AddComponent<Light>();
        _ = new GameObject("Level Marker " + name);
        // Called after the rest of the level exists, so the callback can look those objects up.
        levelExtras?.Invoke(name);
    }

    /// <summary>
    /// Counts rows, not distinct values: an event logged three times with this key gives 3.
    /// </summary>
    public int Count(string eventName, string key) => analytics.Events.Count(e => e.Name == eventName && e.Key == key);

    public void Dispose()
    {
        rt.Dispose();
        Analytics.Services = new Analytics.ServiceSet();
        GameController.ReviewClientFactory = null;
    }
}

internal static class FixtureExtensions
{
    public static void Configure(this LevelController lc, FlowFixture f)
    {
        lc.levelDataTutor = f.tutor;
        lc.levels = f.levels;
        // Index 5 is Level_06; the chapter takes indices 0 to 4, so playing through it meets no
        // level from this list.
        lc.levelsWithRescue = new[] { f.levels[5] };
        lc.progressions = new List<LevelProgression> { f.chapter };
        lc.progressionRandom = f.random;
    }
}
