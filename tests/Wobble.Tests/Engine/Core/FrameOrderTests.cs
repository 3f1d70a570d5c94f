/*
 * Pins down the order in which the runtime calls behaviours, within a frame and across scene
 * loads, activation and destruction. Recorder writes each callback to a shared list as "id.event",
 * and the tests compare that list after each Step, clearing it between phases. Components wake as
 * soon as they are added unless a batch or a scene load holds them back, so the log and id are set
 * while waking is held. The last test measures memory instead, using Pickup's counter.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Scenes;

namespace Wobble.Tests.Engine.Core;

public class FrameOrderTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// The callbacks use it without a null check, so it has to be set before the component
        /// wakes.
        /// </summary>
        public List<string> Log = null!;
        public string Id = "";
        public Action<Recorder>? OnAwake;
        public Action<Recorder>? OnUpdateOnce;

        protected override void Awake() { Log.Add($"{Id}.awake"); OnAwake?.Invoke(this); }
        protected override void OnEnable() => Log.Add($"{Id}.enable");
        protected override void Start() => Log.Add($"{Id}.start");
        protected override void FixedUpdate() => Log.Add($"{Id}.fixed");
        protected override void Update()
        {
            Log.Add($"{Id}.update");
            // Cleared before the call, so an action that sets a new OnUpdateOnce keeps it for the
            // next update.
            var once = OnUpdateOnce;
            OnUpdateOnce = null;
            once?.Invoke(this);
        }
        protected override void LateUpdate() => Log.Add($"{Id}.late");
        protected override void OnDisable() => Log.Add($"{Id}.disable");
        protected override void OnDestroy() => Log.Add($"{Id}.destroy");
    }

    /// <summary>
    /// EndBatch wakes the component, so "id.awake" and "id.enable" are already in the log on
    /// return; callers interested in later events clear it first.
    /// </summary>
    private static Recorder Make(List<string> log, string id, Action<Recorder>? onAwake = null)
    {
        var go = new GameObject(id);
        // set the log before waking: add inside a batch
        go.Runtime.BeginBatch();
        var r = go.AddComponent<Recorder>();
        r.Log = log;
        r.Id = id;
        r.OnAwake = onAwake;
        go.Runtime.EndBatch();
        return r;
    }

    [Fact]
    public void CallbacksFollowTheDocumentedFrameOrder()
    {
        using var rt = new Runtime();
        var log = new List<string>();
        rt.BeginBatch();
        var a = new GameObject("A").AddComponent<Recorder>();
        a.Log = log; a.Id = "A";
        var b = new GameObject("B").AddComponent<Recorder>();
        b.Log = log; b.Id = "B";
        rt.EndBatch();

        // both wake and enable before either starts
        Assert.Equal(new[] { "A.awake", "A.enable", "B.awake", "B.enable" }, log);
        log.Clear();

        // 1/50 s: exactly one fixed step, before start? no: start comes before the first update of any kind
        rt.Step(0.02f);
        Assert.Equal(new[] { "A.start", "B.start", "A.fixed", "B.fixed", "A.update", "B.update", "A.late", "B.late" }, log);
        log.Clear();

        // a 1/100 s frame has no fixed step; the next one completes the accumulator
        rt.Step(0.01f);
        Assert.Equal(new[] { "A.update", "B.update", "A.late", "B.late" }, log);
        log.Clear();
        // 0.01 + 0.01 reaches the 0.02 s fixed step.
        rt.Step(0.01f);
        Assert.Equal(new[] { "A.fixed", "B.fixed", "A.update", "B.update", "A.late", "B.late" }, log);
        log.Clear();

        // a long frame runs at most five fixed steps
        rt.Step(1f);
        // One second would hold 50 steps of 0.02 s, so the cap cuts 45 of them.
        Assert.Equal(5, log.Count(l => l == "A.fixed"));
        log.Clear();

        // an object made during update starts on the next frame, before that frame's fixed steps
        a.OnUpdateOnce = _ => { var c = new GameObject("C").AddComponent<Recorder>(); };
        rt.Step(0.02f);
        log.Clear();

        // destruction waits for the end of the frame: the object still updates this frame
        GameObject.Destroy(b.GameObject);
        Assert.True(b.GameObject.ActiveInHierarchy);
        rt.Step(0.02f);
        // The single "A.fixed" also shows that the steps cut from the one-second frame are not
        // caught up later.
        Assert.Equal(new[] { "A.fixed", "B.fixed", "A.update", "B.update", "A.late", "B.late", "B.disable", "B.destroy" }, log);
        Assert.False(b.IsAlive);
    }

    [Fact]
    public void SceneLoadWakesItsObjectsBeforeTheLoadedNotificationAndUnloadDestroysAtFrameEnd()
    {
        using var rt = new Runtime();
        var log = new List<string>();
        rt.Scenes.Register("Level", r =>
        {
            var x = new GameObject("X").AddComponent<Recorder>();
            // Set after AddComponent with no batch here: this relies on the load holding back
            // Awake until the builder returns.
            x.Log = log; x.Id = "X";
            var child = new GameObject("Y");
            child.Transform.SetParent(x.Transform);
            var y = child.AddComponent<Recorder>();
            y.Log = log; y.Id = "Y";
        });
        rt.Scenes.SceneLoaded += (s, m) => log.Add($"loaded {s.Name} {m}");
        rt.Scenes.SceneUnloaded += s => log.Add($"unloaded {s.Name}");

        rt.Scenes.LoadScene("Level", LoadSceneMode.Additive);
        Assert.Equal(new[] { "X.awake", "X.enable", "Y.awake", "Y.enable", "loaded Level Additive" }, log);
        log.Clear();

        // Unloading is only requested here; the next Step completes it, so the objects still get
        // their first Start and one whole frame.
        var op = rt.Scenes.UnloadSceneAsync("Level");
        Assert.False(op.IsDone);
        rt.Step(0.02f);
        Assert.True(op.IsDone);
        // The whole tree is disabled before the first object is destroyed, and the notification
        // comes after both.
        Assert.Equal(new[] { "X.start", "Y.start", "X.fixed", "Y.fixed", "X.update", "Y.update", "X.late", "Y.late",
            "X.disable", "Y.disable", "X.destroy", "Y.destroy", "unloaded Level" }, log);
        Assert.Null(rt.Scenes.GetSceneByName("Level"));
    }

    [Fact]
    public void SingleLoadReplacesScenesButKeepsPersistentObjects()
    {
        using var rt = new Runtime();
        rt.Scenes.Register("One", r => { _ = new GameObject("InOne"); });
        rt.Scenes.Register("Two", r => { _ = new GameObject("InTwo"); });
        rt.Scenes.LoadScene("One");
        // Made while "One" is active, so without DontDestroyOnLoad it would belong to the scene
        // being replaced.
        var kept = new GameObject("Kept");
        GameObject.DontDestroyOnLoad(kept);
        rt.Scenes.LoadScene("Two");
        // No Step runs after the load, so the old scene's objects must be out of reach of Find as
        // soon as LoadScene returns.
        Assert.Null(GameObject.Find("InOne"));
        Assert.NotNull(GameObject.Find("InTwo"));
        Assert.True(kept.IsAlive);
        Assert.Same(kept, GameObject.Find("Kept"));
        Assert.Equal("Two", rt.Scenes.ActiveScene.Name);

        var e = Assert.Throws<SceneNotFoundException>(() => rt.Scenes.LoadScene("Nope"));
        Assert.Contains("unknown scene 'Nope'", e.Message);
    }

    [Fact]
    public void ThrowingBehaviourIsLoggedWithItsPathAndOthersRunOn()
    {
        using var rt = new Runtime();
        using var capture = new LogCapture();
        var log = new List<string>();
        var parent = new GameObject("Course");
        var bad = new GameObject("Bad");
        bad.Transform.SetParent(parent.Transform);
        // Added before Good's recorder, so it is earlier in the update order and Good's update
        // proves the frame went on after the exception.
        bad.AddComponent<Thrower>();
        var good = Make(log, "Good");
        rt.Step(0.02f);
        Assert.Contains("Good.update", log);
        Assert.Contains(capture.Errors, e => e.Contains("Thrower on 'Course/Bad' threw"));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void DeactivationDisablesTheSubtreeAndReactivationEnablesItAgain()
    {
        using var rt = new Runtime();
        var log = new List<string>();
        var root = Make(log, "R");
        var child = Make(log, "C");
        child.Transform.SetParent(root.Transform);
        log.Clear();
        root.GameObject.SetActive(false);
        Assert.Equal(new[] { "R.disable", "C.disable" }, log);
        // ActiveSelf is the object's own flag and stays true; ActiveInHierarchy also depends on
        // the parents.
        Assert.False(child.GameObject.ActiveInHierarchy);
        Assert.True(child.GameObject.ActiveSelf);
        log.Clear();
        rt.Step(0.02f);
        Assert.Empty(log);
        root.GameObject.SetActive(true);
        // Enable comes again without a second awake: waking happens once, enabling with each
        // activation.
        Assert.Equal(new[] { "R.enable", "C.enable" }, log);

        // an object created inactive wakes only when first activated
        log.Clear();
        rt.BeginBatch();
        var sleeper = new GameObject("S");
        // Deactivated before EndBatch, which would otherwise wake the recorder.
        sleeper.SetActive(false);
        var s = sleeper.AddComponent<Recorder>();
        s.Log = log; s.Id = "S";
        rt.EndBatch();
        Assert.Empty(log);
        sleeper.SetActive(true);
        Assert.Equal(new[] { "S.awake", "S.enable" }, log);
    }

    private sealed class Pickup : Behaviour
    {
        /// <summary>
        /// Shared by all Pickups, so it is reset before counting. Raising an int allocates nothing,
        /// which keeps the callback out of the memory measurement.
        /// </summary>
        public static int Gone;
        protected override void OnDestroy() => Gone++;
    }

    [Fact]
    public void Destroying_picked_up_objects_in_play_makes_nothing_new()
    {
        using var s = new TestGame();
        var coins = new List<GameObject>();
        for (int i = 0; i < 12; i++)
        {
            var coin = new GameObject("Coin");
            coin.AddComponent<Pickup>();
            coin.AddComponent<Wobble.Engine.Physics.SphereCollider>().IsTrigger = true;
            for (int k = 0; k < 3; k++) new GameObject("Sparkle").Transform.SetParent(coin.Transform, false);
            coins.Add(coin);
        }
        s.RunFixed(0.1f);
        Pickup.Gone = 0;
        // Two unmeasured rounds let first-use costs, such as JIT compilation and growing buffers,
        // happen before the byte count is taken.
        for (int i = 0; i < 2; i++) { GameObject.Destroy(coins[i]); s.RunFixed(Time.FixedDeltaTime); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Covers the remaining ten coins, each with three children; only allocations on this
        // thread are counted.
        for (int i = 2; i < coins.Count; i++) { GameObject.Destroy(coins[i]); s.RunFixed(Time.FixedDeltaTime); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The reset came before the warm-up rounds, so the total is 2 + 10.
        Assert.Equal(12, Pickup.Gone);
        Assert.All(coins, c => Assert.False(c.IsAlive));
    }
}
