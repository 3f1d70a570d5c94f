using System.Collections;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Engine.Rig;
using Wobble.Engine.Scenes;
using Wobble.Engine.Scheduling;
using Wobble.Engine.Services;
using Wobble.Engine.Storage;
using Wobble.Engine.Tweens;
using Wobble.Engine.UI;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;
using Wobble.Game.Progression;
using Wobble.Game.Services;
using Wobble.Game.Skins;
using Wobble.Game.UI;

namespace Wobble.Game.Flow;

/// <summary>
/// The game controller of the main scene: starts the game, loads, wires and unloads level scenes,
/// routes the joystick to the control target, finishes, loses and restarts levels, keeps the
/// checkpoint and the level's coins, guards the frame rate and dresses the hamster in play.
/// </summary>
public sealed partial class GameController : Behaviour
{
    [ThreadStatic] public static GameController? instance;

    /// <summary>The layer "Default": ground and everything the hamster can stand on.</summary>
    public static int lmWalkable = 1;
    /// <summary>The layer "BodyPart": the hamster's body-part colliders.</summary>
    public static int lmBodyPart;

    /// <summary>Makes the review client for <see cref="RewiewRequest"/>; installed by the host (one per runtime thread).</summary>
    [ThreadStatic] public static Func<IReviewClient>? ReviewClientFactory;

    // ---- authored references ----
    public EventSystem? eventSystemUI;
    public Canvas? canvasMain;
    public ProgressionUI? progressUI;
    public ProgressBarUI? progressBarUI;
    public CoinUI? coinUI;
    public GameObject? restartBtn;
    public TextMesh? textLose;
    public Camera? cameraInput;
    public Camera? cameraGame;
    public FollowCamera? vCamera;
    public Transform? tempContainer;
    public SkinnedMeshRenderer? skinRendDestination;
    public GameObject? hamsterPrefab;
    public SkinDataBase? skinDataBase;
    public ProgressionSkinUnlocker? progressionAccessoryUnlocker;
    public LevelData? levelDataDebug;

    // ---- run-time state ----
    [NonSerialized] public bool inputAllowed;
    [NonSerialized] public bool restartQuery;
    [NonSerialized] public int restartCountInLevel;
    [NonSerialized] public int loseCountInLevel;
    /// <summary>Seconds since start at the first touch of the level.</summary>
    [NonSerialized] public float levelStartTime;
    /// <summary>Seconds since the progress bar was last refreshed.</summary>
    [NonSerialized] public float timerLevelBar;
    /// <summary>Seconds the current touch has been down.</summary>
    [NonSerialized] public float touchDuration;
    [NonSerialized] public float inputValue;
    [NonSerialized] public Vector3 inputPos, inputStartPos, inputDelta;
    /// <summary>Degrees.</summary>
    [NonSerialized] public Vector3 cameraRotationInit;
    [NonSerialized] public Transform?[] boneArrayInitial = Array.Empty<Transform?>();
    [NonSerialized] public LevelData? levelData;
    [NonSerialized] public SceneReferences sceneRefs = new();
    [NonSerialized] public IRestorable? obstacleToRestore;
    [NonSerialized] public IControlable? controlTarget;
    /// <summary>The ride out now (a bubble, a glider), or none; the ride sets and clears it.</summary>
    [NonSerialized] public IVehicle? vehicle;
    /// <summary>
    /// A root object of the next level wired (a checkpoint zone or a respawn point): the level
    /// starts there as a restart after reaching it does. Set for screenshots of a level's later parts.
    /// </summary>
    [NonSerialized] public string? checkpointDebug;
    /// <summary>The last <see cref="checkpointDebug"/> named no root object of its level, which then started at its start.</summary>
    [NonSerialized] public bool checkpointDebugMissing;

    /// <summary>Interstitial requests made (the desktop shows none; counted for the log and tests).</summary>
    [NonSerialized] public int interstitialRequests;

    private bool handlersRegistered;

    public int CoinsLocal { get; set; }
    public LevelProgression? LevelProgression { get; set; }
    public HamsterController? Hamster { get; set; }
    public Checkpoint CheckPoint { get; private set; } = new();
    public Transform? ProgressPathTarget { get; set; }
    public FollowCamera? VCamera => vCamera;
    /// <summary>The framing of the virtual camera (horizontal screen position, camera distance).</summary>
    public FollowCamera? TransposerCamera => vCamera;

    /// <summary>Levels finished so far; 0 means the tutorial is next. Read from the store on every access.</summary>
    public int Level
    {
        get => Prefs.GetInt(StoreKeys.Level, 0);
        set => Prefs.SetInt(StoreKeys.Level, value);
    }

    /// <summary>The coin balance, read from the store on every access.</summary>
    public int Coins
    {
        get => Prefs.GetInt(StoreKeys.Coins, 0);
        set => Prefs.SetInt(StoreKeys.Coins, value);
    }

    private SceneManager Scenes => GameObject.Runtime.Scenes;
    private static UIController? UI => UIController.instance;

    // ---- wake and start ----

    protected override void Awake()
    {
        instance = this;
        GameObject.Runtime.TargetFrameRate = 60;
        GameObject.Runtime.GetSystem<InputSystem>().MultiTouchEnabled = false;
        HamsterLayers.EnsureDefined();
        lmWalkable = LayerMask.GetMask("Default");
        lmBodyPart = LayerMask.GetMask(HamsterLayers.BodyPartName);
        // The wipe must come before any other component of "Main" reads or seeds the store: the
        // vibration controller seeds "Settings.vibro" when it wakes and the main screen reads it,
        // so this object is the first root of Main.json and wakes first (a scene wakes its roots
        // in file order).
        FirstLaunchWipe();
    }

    /// <summary>Wipes a store that was not yet seeded for this data generation, then seeds it.</summary>
    public void FirstLaunchWipe()
    {
        if (Prefs.HasKey(StoreKeys.FirstLaunch)) return;
        Prefs.DeleteAll();
        Prefs.SetInt(StoreKeys.FirstLaunch, 1);
        var firstBody = skinDataBase?.skinBodies.FirstOrDefault();
        if (firstBody is not null) Prefs.SetString(StoreKeys.SkinBody, firstBody.skinId);
        else Log.Error("first launch: the skin database has no body skin, so no body is worn; add one to skinBodies");
    }

    protected override void Start()
    {
        Scenes.SceneLoaded += OnSceneLoaded;
        Scenes.SceneUnloaded += OnSceneUnloaded;
        handlersRegistered = true;
        if (skinRendDestination is not null) boneArrayInitial = skinRendDestination.Bones.ToArray();
        if (vCamera is not null) cameraRotationInit = vCamera.Transform.LocalEulerAngles;
        CheckPoint = new Checkpoint();
        CheckPoint.OnSet.Add(KeepCheckpointCoins);
        Prefs.DeleteKey(StoreKeys.CoinsLocal);
        PrepareLossSteps();
        InitGame();
    }

    protected override void OnDestroy()
    {
        UnregisterHandlers();
        if (instance == this) instance = null;
    }

    private void UnregisterHandlers()
    {
        if (!handlersRegistered) return;
        handlersRegistered = false;
        Scenes.SceneLoaded -= OnSceneLoaded;
        Scenes.SceneUnloaded -= OnSceneUnloaded;
    }

    // ---- the level cycle ----

    /// <summary>Chooses the next level and loads its scene on top of Main; the loaded handler wires it.</summary>
    public void InitGame()
    {
        inputAllowed = true;
        Enabled = false; // the first touch switches the per-frame update on
        SetTouches(true);
        if (canvasMain is not null) canvasMain.RenderMode = RenderMode.ScreenSpaceOverlay;

        replaying = false;
        if (levelDataDebug is not null)
        {
            LevelProgression = null;
            levelData = levelDataDebug;
        }
        else if (levelDataReplay is not null)
        {
            LevelProgression = null;
            levelData = levelDataReplay;
            replaying = true;
        }
        else
        {
            var catalogue = LevelController.instance
                ?? throw new InvalidOperationException("no LevelController in the loaded scenes; add one to the Main scene");
            if (Level != 0)
            {
                LevelProgression = catalogue.GetCurrentProgression()
                    ?? throw new InvalidOperationException("the level catalogue has no current progression; give LevelController its progressions and progressionRandom");
                levelData = LevelProgression.GetLevelData();
            }
            else
            {
                LevelProgression = null;
                levelData = catalogue.levelDataTutor
                    ?? throw new InvalidOperationException("the level catalogue has no tutorial level; set levelDataTutor of LevelController");
            }
        }
        LoadLevelScene(levelData);
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name is SceneNames.Main or SceneNames.SkinScene) return;
        TryWireLevel(scene);
    }

    private void OnSceneUnloaded(Scene scene)
    {
        if (scene.Name != SceneNames.Main && !WasBrokenScene(scene)) InitGame();
    }

    private void WireLevel(Scene scene)
    {
        timerLevelBar = 0f;
        Ending = false;
        CoinsLocal = StartingCoins(restartQuery || checkpointDebug is not null);

        // wardrobe badge: the next coin unlock of the Cloth or the Accessory tab is affordable
        if (skinDataBase is { } db)
        {
            int c = Prefs.GetInt(StoreKeys.SkinPriceIndex("Cloth"), 0);
            int a = Prefs.GetInt(StoreKeys.SkinPriceIndex("Accessory"), 0);
            int coins = Coins;
            if ((c >= 0 && c < db.priceListClothes.Count && coins >= db.priceListClothes[c]) ||
                (a >= 0 && a < db.priceListAccessories.Count && coins >= db.priceListAccessories[a]))
                Prefs.SetInt(StoreKeys.NotificationGlobal, 0);
        }

        if (skinRendDestination is not null) skinRendDestination.Bones = boneArrayInitial.ToArray();

        var hamster = GameObject.Find(SceneNames.Hamster)?.GetComponent<HamsterController>()
            ?? throw new InvalidOperationException($"level scene '{scene.Name}' has no active object 'Hamster 0' with a HamsterController; add the hamster template as 'Hamster 0'");
        SetActiveHamster(hamster, 0f);

        var roots = scene.RootObjects.ToArray();
        sceneRefs = new SceneReferences
        {
            sceneRootObjects = roots,
            progressPath = roots.FirstOrDefault(r => r.Name == SceneNames.PathProgress)?.GetComponent<BezierPath>()
                ?? throw new InvalidOperationException($"level scene '{scene.Name}' has no root object 'Path Progress' with a BezierPath; add the level's path"),
            txtLevel = roots.FirstOrDefault(r => r.Name == SceneNames.LevelText)?.GetComponent<TextMesh>()
                ?? throw new InvalidOperationException($"level scene '{scene.Name}' has no root object 'Level Text' with a TextMesh; add the level number text"),
        };
        sceneRefs.txtLevel.Text = Level.ToString(System.Globalization.CultureInfo.InvariantCulture);

        ResetFpsTimer();
        OnQualityDecrease += DecreaseQuality;

        if (checkpointDebug is { } startAt)
        {
            checkpointDebug = null;
            var spot = roots.FirstOrDefault(r => r.Name == startAt);
            checkpointDebugMissing = spot is null;
            if (spot is null) Log.Error($"level scene '{scene.Name}' has no root object '{startAt}' to start at; it starts at its start");
            else
            {
                CheckPoint.Set(spot.Transform.Position, spot.GetComponent<LevelElements.Basics.CheckpointZone>()?.direction ?? 1);
                restartQuery = true;
            }
        }

        if (!restartQuery)
        {
            restartCountInLevel = 0;
            loseCountInLevel = 0;
            CheckPoint.Set(Vector3.Zero, 1);
            progressBarUI?.UpdateFill(0f, null, 0f, Ease.Linear);
        }
        restartQuery = false;

        PlaceHamster(hamster, CheckPoint.position, CheckPoint.direction);
        MeasureGround(scene);
        if (TransposerCamera is { } framing) framing.ScreenX = CheckPoint.direction == -1 ? 0.6f : 0.4f;

        if (vCamera is not null) vCamera.Transform.LocalEulerAngles = cameraRotationInit;
        if (TransposerCamera is { } t) t.CameraDistance = 10f;

        var ld = levelData!;
        if (cameraGame is not null) cameraGame.BackgroundColor = ld.colorFog;
        RenderSettings.Current.FogColor = ld.colorFog;
        RenderSettings.Current.Fog = ld.fog;
        RenderSettings.Current.FogStartDistance = ld.fogStart;
        RenderSettings.Current.FogEndDistance = ld.fogEnd;

        Texture?[]? icons = null;
        if (LevelProgression is { } p)
        {
            icons = new Texture?[p.GetUnlockDataCount()];
            for (int i = 0; i < icons.Length; i++) icons[i] = p.GetUnlockData(i).iconOnRoadmap;
        }
        StartCoroutine(nameof(IE_LevelOpening), IE_LevelOpening(LevelProgression, icons));

        if (sceneRefs.progressPath is { } path && ProgressPathTarget is { } target)
            progressBarUI?.UpdateFill(GetPercentAtPointOnPath(path, target.Position, 0.02f), null, 0.1f, Ease.Linear);

        if (Level is 8 or 20) RewiewRequest();
    }

    /// <summary>Puts a hamster at a point facing +1 (as authored) or −1 (turned half round about the vertical).</summary>
    private static void PlaceHamster(HamsterController hamster, Vector3 position, int direction)
    {
        hamster.Direction = direction;
        hamster.Transform.Position = position;
        if (direction == -1) hamster.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
    }

    /// <summary>The opening of a level, in real seconds from its wiring.</summary>
    private IEnumerator IE_LevelOpening(LevelProgression? progression, Texture?[]? icons)
    {
        UI?.FadeOut(0.3f);
        yield return new WaitForSeconds(0.5f);
        if (Hamster is { } h && h.Transform.ChildCount > 2) UI?.FocusOn(h.Transform.GetChild(2).Position, 0.3f, 1f);
        yield return new WaitForSeconds(0.5f);
        UI?.ToMain(Prefs.HasKey(StoreKeys.NotificationGlobal));
        UI?.UpdateLocalScore(CoinsLocal);
        yield return new WaitForSeconds(1.4f);
        if (progression is not null && progressUI is not null)
        {
            progressUI.Init(icons!, progression.iconChapter, progression.iconPrize, progression.Iteration);
            progressUI.Show();
        }
        yield return new WaitForSeconds(0.6f);
        // a player who already started has the ring under the finger: no demonstration moves it away
        if (!Enabled) UI?.StartJoystickTutor();
    }

    /// <summary>Empties the temporary container and unloads the level; the unloaded handler loads the next one.</summary>
    public void UnloadLevel()
    {
        EndLossSequences();
        Log.FlushRepeats();
        if (tempContainer is not null)
        {
            foreach (var child in tempContainer.Children.ToArray()) GameObject.Destroy(child.GameObject);
            // keep the shared skin renderer out of both the destroyed objects and the unloaded scene
            skinRendDestination?.Transform.SetParent(tempContainer, true);
        }
        var name = levelData?.sceneName;
        if (name is null || !Scenes.IsLoaded(name))
        {
            // a second finish or restart of a level already on its way out must not throw away the next load
            Log.Error($"unload: level scene '{name}' is not loaded; nothing to unload");
            return;
        }
        Scenes.UnloadSceneAsync(name);
    }

    /// <summary>As <see cref="UnloadLevel"/>, behind an interstitial request once two levels are done.</summary>
    public void UnloadLevelWithADS()
    {
        if (Level < 2) UnloadLevel();
        else RequestInterstitial(UnloadLevel);
    }

    /// <summary>Opens the wardrobe, which replaces every scene.</summary>
    public void LoadSkinScene()
    {
        // without a wardrobe to open, stay in the level: dropping the handlers first would leave
        // the game unable to load its next level
        if (!Scenes.HasScene(SceneNames.SkinScene))
        {
            Log.Error($"the wardrobe scene '{SceneNames.SkinScene}' is not in the content; the button does nothing until it is");
            return;
        }
        UnregisterHandlers();
        bool withNotify = Prefs.HasKey(StoreKeys.NotificationGlobal);
        Scenes.LoadScene(SceneNames.SkinScene, LoadSceneMode.Single);
        Analytics.instance?.ButtonSkinClicked(withNotify);
    }

    // ---- dressing (the work is in Skins/HamsterDresser) ----

    /// <summary>Dresses <paramref name="hamster"/> from the store on the shared skin renderer.</summary>
    public void UpdateHamsterLook(HamsterController hamster) => HamsterDresser.Dress(hamster, skinDataBase, skinRendDestination);

    /// <summary>Body material and cloth texture only, on any renderer (substitute hamster models).</summary>
    public void UpdateSkinSimple(Renderer rend) => HamsterDresser.ApplyBodyAndCloth(rend, skinDataBase);

    public Material? GetHamsterSkinMaterial() => skinRendDestination?.Material;

    /// <inheritdoc cref="HamsterDresser.UpdateSkinnedMeshBones"/>
    public static void UpdateSkinnedMeshBones(SkinnedMeshRenderer skinSource, SkinnedMeshRenderer skinDestination) =>
        HamsterDresser.UpdateSkinnedMeshBones(skinSource, skinDestination);

    /// <inheritdoc cref="HamsterDresser.RemoveHamsterAccessory"/>
    public static void RemoveHamsterAccessory(Transform hamster, AccessoryType typeToRemove) =>
        HamsterDresser.RemoveHamsterAccessory(hamster, typeToRemove);

    /// <inheritdoc cref="HamsterDresser.AttachAccessoryToHamter"/>
    public static void AttachAccessoryToHamter(Transform hamster, Accessory accessory) =>
        HamsterDresser.AttachAccessoryToHamter(hamster, accessory);

    /// <summary>Root objects of the active scene, which stays "Main" while levels are loaded on top.</summary>
    public static IReadOnlyList<GameObject> GetRootObjects() =>
        Runtime.Current?.Scenes.ActiveScene.RootObjects ?? (IReadOnlyList<GameObject>)Array.Empty<GameObject>();

    public Transform? GetTempContainer() => tempContainer;

    /// <summary>The desktop has no activity indicator; these only log.</summary>
    public void ShowLoadingIndicator() => Log.Info("loading indicator shown");
    public void HideLoadingIndicator() => Log.Info("loading indicator hidden");

    /// <summary>Plays the catalogue's level <paramref name="levelNumber"/> (1-based) at once, with no progression (the debug window).</summary>
    public void PlayDebugLevel(int levelNumber)
    {
        var catalogue = LevelController.instance
            ?? throw new InvalidOperationException("no LevelController in the loaded scenes; add one to the Main scene");
        Level = levelNumber;
        levelDataDebug = catalogue.GetLevelData(levelNumber - 1);
        Restart();
    }

    /// <summary>Appends a skin granted outside the wardrobe to <see cref="StoreKeys.SkinNewUnlocks"/>.</summary>
    public void AddSkinToUIUnlockList_Notify(string skinId)
    {
        var list = Prefs.GetStringArray(StoreKeys.SkinNewUnlocks).ToList();
        list.Add(skinId);
        Prefs.SetStringArray(StoreKeys.SkinNewUnlocks, list.ToArray());
    }

    /// <summary>
    /// An interstitial request (counted in <see cref="interstitialRequests"/>): through the ad
    /// service when there is one, else the continuation runs now, so a caller waiting on it is
    /// never left without control.
    /// </summary>
    public void RequestInterstitial(Action? continuation)
    {
        interstitialRequests++;
        if (Ads.Instance is { } ads) ads.ShowInter(continuation);
        else continuation?.Invoke();
    }

    /// <summary>Switches the canvas event system: touches on the interface work or not.</summary>
    private void SetTouches(bool on)
    {
        if (eventSystemUI is not null) eventSystemUI.Enabled = on;
    }

    /// <summary>Seconds since start, the clock of level timings.</summary>
    private static float Now => Time.SinceStart;
}
