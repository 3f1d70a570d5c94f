using Wobble.Engine.Scenes;
using Wobble.Engine.Scheduling;

namespace Wobble.Engine.Core;

/// <summary>
/// One running game: its scenes, objects, time and systems. <see cref="Step"/> runs one frame
/// in this exact order:
/// <list type="number">
/// <item>Sample input (systems).</item>
/// <item>Fixed steps at <see cref="FixedDeltaTime"/> from the accumulated frame time, at most
/// <see cref="MaxFixedStepsPerFrame"/>: fixed update of behaviours, then each system's fixed step
/// (the physics step and its trigger and collision callbacks), then routines waiting for a fixed step.</item>
/// <item>Start of behaviours that became active (once, before their first update of any kind), then update.</item>
/// <item>Routines resume after their waits, delayed and repeating calls run, then systems'
/// post-update (tweens), all on real (unscaled) time.</item>
/// <item>Late update (the camera rig follows here).</item>
/// <item>Render (the callback given to <see cref="Step"/>; the desktop only).</item>
/// <item>End of frame: routines waiting for it resume, systems' end of frame, destroyed objects go,
/// scene unloads complete and notify.</item>
/// </list>
/// <para>A behaviour's own life, callback by callback:</para>
/// <list type="number">
/// <item>Created: added to an object, copied from a template or built from content. Only its
/// fields are set; nothing is called yet. Templates never go further.</item>
/// <item>Awake, once: the first time its object is active in the hierarchy (created active, its
/// scene loaded, or activated later), even if the behaviour itself is disabled. Objects made
/// together (a scene load, a template copy) wake after all of them exist, in creation order,
/// parents before children, and an object's behaviours in component order.</item>
/// <item>OnEnable: right after Awake when enabled, and again on every enable or reactivation.
/// From here it is live and receives its updates.</item>
/// <item>Start, once: before its first update of any kind, at the next start point of the frame
/// (before the fixed steps, after each fixed step, before update). One disabled before then
/// starts when it is next live.</item>
/// <item>Each frame, while live and started: fixed update (none or several times), update, late
/// update, in the frame order above. Trigger and collision callbacks come from the physics step
/// to every woken behaviour of an active object, enabled or not.</item>
/// <item>OnDisable: when the behaviour is disabled, its object or an ancestor deactivated, and
/// before it is destroyed. Deactivation also stops its routines; disabling the behaviour alone
/// does not.</item>
/// <item>OnDestroy, once and only if it woke: at the end of the frame in which it or its object
/// was destroyed (at once for DestroyImmediate), after OnDisable; a whole tree is disabled first,
/// then destroyed parents before children. Its delayed calls are cancelled. Disposing the
/// runtime destroys everything.</item>
/// </list>
/// A callback that throws is logged with its object's path and the frame goes on for the others.
/// <para>
/// While <see cref="Paused"/>, a frame samples input, starts new behaviours, updates only those that
/// ask to run while paused (<see cref="Behaviour.UpdatesWhilePaused"/>), renders and clears the
/// destroyed objects and finished unloads; no fixed step, routine, delayed call, tween or late
/// update runs, and neither clock moves, so nothing is owed when play resumes.
/// </para>
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? current;

    /// <summary>The runtime of this thread: the last one created or made current on it.</summary>
    public static Runtime? Current => current;

    public const float DefaultFixedDeltaTime = 0.02f;
    public const int MaxFixedStepsPerFrame = 5;

    private readonly BehaviourList updates = new();
    private readonly BehaviourList fixedUpdates = new();
    private readonly BehaviourList lateUpdates = new();
    private readonly List<Behaviour> startQueue = new();
    private readonly List<GameObject> batchQueue = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<RuntimeSystem> systems = new();
    private readonly Dictionary<Type, RuntimeSystem> systemsByType = new();
    private int batchDepth;
    private int templateDepth;
    private double accumulator;
    private bool inFixedStep;

    // made once, so the frame allocates nothing
    private readonly Action<Behaviour> updateCall;

    public Runtime()
    {
        updateCall = b => { if (!Paused || b.UpdatesWhilePaused) b.CallUpdate(); };
        current = this;
        Log.ForgetRepeats();
        Scenes = new SceneManager(this);
        Scheduler = new Scheduler(this);
    }

    public SceneManager Scenes { get; }
    public Scheduler Scheduler { get; }

    // ---- time ----

    /// <summary>Seconds of the current frame, scaled; inside a fixed update, the fixed step.</summary>
    public float DeltaTime => inFixedStep ? FixedDeltaTime : frameDelta;
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>Scaled seconds since the runtime began (the game keeps the scale at 1).</summary>
    public float Time => (float)time;
    public double TimeAsDouble => time;
    /// <summary>Real seconds since the runtime began; routines and tweens run on this clock.</summary>
    public double RealTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public int FrameCount { get; private set; }
    public bool InFixedStep => inFixedStep;
    /// <summary>Size of the game's picture in pixels; the desktop keeps it equal to the window, headless runs use 1280×720 unless told otherwise.</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>The frame rate the window aims for; the desktop loop reads it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Game time stands still: see the class summary for what a paused frame still does.</summary>
    public bool Paused { get; set; }

    /// <summary>Someone asked for the program to end (a quit button); the desktop loop closes the window after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the program once the current frame is over.</summary>
    public void RequestQuit() => QuitRequested = true;
    private float frameDelta;
    private double time;

    public void MakeCurrent() => current = this;

    // ---- systems ----

    /// <summary>The system of type <typeparamref name="T"/>, created on first use.</summary>
    public T GetSystem<T>() where T : RuntimeSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T { Runtime = this };
        AddSystem(created);
        return created;
    }

    public T? FindSystem<T>() where T : RuntimeSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Installs a system made elsewhere (a desktop input source, say), replacing one of the same type.</summary>
    public void AddSystem(RuntimeSystem system)
    {
        system.Runtime = this;
        if (systemsByType.TryGetValue(system.GetType(), out var old)) systems.Remove(old);
        systemsByType[system.GetType()] = system;
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    // ---- the frame ----

    /// <summary>When set, each part of the frame adds the bytes it allocated on this thread (slower; for benches).</summary>
    public AllocationTally? Allocations { get; set; }

    private void Tally(string part, long before)
    {
        if (Allocations is { } tally) tally.Add(part, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static long Now => GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Runs one frame of <paramref name="seconds"/> real time; see the class summary for the order.</summary>
    public void Step(float seconds, Action? render = null)
    {
        if (seconds < 0f || float.IsNaN(seconds)) seconds = 0f;
        MakeCurrent();
        if (Paused)
        {
            StepPaused(render);
            return;
        }
        UnscaledDeltaTime = seconds;
        frameDelta = seconds * TimeScale;
        RealTime += seconds;
        time += frameDelta;
        FrameCount++;

        // 1. input
        for (int i = 0; i < systems.Count; i++) RunSystem(systems[i], SystemPhase.Input);

        // 2. fixed steps
        FlushStarts();
        accumulator += frameDelta;
        int steps = 0;
        while (accumulator >= FixedDeltaTime - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            accumulator -= FixedDeltaTime;
            steps++;
            inFixedStep = true;
            try
            {
                RunPass(fixedUpdates, static b => b.CallFixedUpdate(), "FixedUpdate");
                for (int i = 0; i < systems.Count; i++) RunSystem(systems[i], SystemPhase.Fixed);
                long a = Now;
                Scheduler.ResumeFixed();
                Tally("Scheduler.Fixed", a);
            }
            finally { inFixedStep = false; }
            FlushStarts();
        }
        // a slow frame drops the backlog rather than spiralling
        if (steps == MaxFixedStepsPerFrame && accumulator > FixedDeltaTime) accumulator = 0;
        if (accumulator < 0) accumulator = 0;

        // 3. start, update; a pause asked for during the updates holds play from that moment on
        FlushStarts();
        RunPass(updates, updateCall, "Update");
        if (Paused)
        {
            FinishPausedFrame(render);
            return;
        }

        // 4. routines, delayed calls, tweens
        long mark = Now;
        Scheduler.ResumeFrame();
        Tally("Scheduler.Frame", mark);
        for (int i = 0; i < systems.Count; i++) RunSystem(systems[i], SystemPhase.PostUpdate);

        // 5. late update
        RunPass(lateUpdates, static b => b.CallLateUpdate(), "LateUpdate");

        // 6. render
        Render(render);

        // 7. end of frame
        mark = Now;
        Scheduler.ResumeEndOfFrame();
        Tally("Scheduler.EndOfFrame", mark);
        for (int i = 0; i < systems.Count; i++) RunSystem(systems[i], SystemPhase.EndOfFrame);
        mark = Now;
        ProcessDestroyQueue();
        Scenes.CompleteUnloads();
        Tally("Destroy and unloads", mark);
    }

    private static void Render(Action? render)
    {
        if (render is null) return;
        try { render(); }
        catch (Exception e) { Log.Error("render failed", e); }
    }

    /// <summary>Render and housekeeping only: no routine, tween or late update of play.</summary>
    private void FinishPausedFrame(Action? render)
    {
        Render(render);
        ProcessDestroyQueue();
        Scenes.CompleteUnloads();
    }

    private void StepPaused(Action? render)
    {
        UnscaledDeltaTime = 0f;
        frameDelta = 0f;
        FrameCount++;
        for (int i = 0; i < systems.Count; i++) RunSystem(systems[i], SystemPhase.Input);
        FlushStarts();
        // the whole frame stays paused even if a menu button resumes play during it, so play never
        // sees the click that resumed it
        RunPass(updates, static b => { if (b.UpdatesWhilePaused) b.CallUpdate(); }, "Update");
        FinishPausedFrame(render);
    }

    /// <summary>Steps whole frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> have passed.</summary>
    public void Advance(float seconds, float frameSeconds = 1f / 60f)
    {
        int frames = (int)MathF.Round(seconds / frameSeconds);
        for (int i = 0; i < frames; i++) Step(frameSeconds);
    }

    private void RunPass(BehaviourList list, Action<Behaviour> call, string phase)
    {
        list.Compact();
        int n = list.Snapshot;
        var tally = Allocations;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null || !b.isLive || !b.started) continue;
            long before = tally is null ? 0 : Now;
            try { call(b); }
            catch (Exception e) { Report(b, e); }
            tally?.Add(b.GetType(), phase, Now - before);
        }
    }

    private enum SystemPhase { Input, Fixed, PostUpdate, EndOfFrame }

    private void RunSystem(RuntimeSystem system, SystemPhase phase)
    {
        long before = Allocations is null ? 0 : Now;
        try
        {
            switch (phase)
            {
                case SystemPhase.Input: system.SampleInput(); break;
                case SystemPhase.Fixed: system.FixedStep(FixedDeltaTime); break;
                case SystemPhase.PostUpdate: system.PostUpdate(UnscaledDeltaTime); break;
                default: system.EndOfFrame(); break;
            }
        }
        catch (Exception e) { Log.Error($"{system.GetType().Name} failed", e); }
        Allocations?.Add(system.GetType(), PhaseNames[(int)phase], Now - before);
    }

    private static readonly string[] PhaseNames = { "Input", "Fixed", "PostUpdate", "EndOfFrame" };

    internal static void Report(Component c, Exception e) =>
        Log.Error($"{c.GetType().Name} on '{(c.owner is null ? "?" : c.owner.Path)}' threw", e);

    private void FlushStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            b.startQueued = false;
            if (b.destroyed || !b.isLive || b.started) continue;
            b.started = true;
            try { b.CallStart(); }
            catch (Exception e) { Report(b, e); }
        }
        startQueue.Clear();
    }

    // ---- objects ----

    internal bool InBatch => batchDepth > 0;

    /// <summary>Objects created until the matching <see cref="EndBatch"/> wake together, in creation order.</summary>
    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (batchDepth == 0) throw new InvalidOperationException("EndBatch without BeginBatch");
        if (--batchDepth > 0) return;
        // wake in creation order; parents come before their children
        for (int i = 0; i < batchQueue.Count; i++)
        {
            var go = batchQueue[i];
            go.pendingWake = false;
            if (go.destroyed || go.isTemplate) continue;
            var parent = go.Transform.Parent?.GameObject;
            go.activeInHierarchy = go.ActiveSelf && go.scene is not null && (parent?.activeInHierarchy ?? true);
            if (go.activeInHierarchy) Activate(go);
        }
        batchQueue.Clear();
    }

    /// <summary>Objects created until <see cref="EndTemplate"/> belong to no scene and never wake: they are templates to copy.</summary>
    public void BeginTemplate() => templateDepth++;

    public void EndTemplate()
    {
        if (templateDepth == 0) throw new InvalidOperationException("EndTemplate without BeginTemplate");
        templateDepth--;
    }

    internal void Register(GameObject go)
    {
        if (templateDepth > 0)
        {
            go.isTemplate = true;
            return;
        }
        var scene = Scenes.CreationTarget;
        go.scene = scene;
        scene.AddRoot(go);
        if (batchDepth > 0)
        {
            go.pendingWake = true;
            batchQueue.Add(go);
            return;
        }
        go.activeInHierarchy = go.ActiveSelf;
        if (go.activeInHierarchy) Activate(go);
    }

    internal void Activate(GameObject go)
    {
        var comps = go.components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour || c.destroyed) continue;
            try { c.OnHierarchyActiveChanged(true); }
            catch (Exception e) { Report(c, e); }
        }
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (!go.activeInHierarchy || go.destroyed) return;
            if (comps[i] is Behaviour b && !b.destroyed) WakeBehaviour(b);
        }
    }

    internal void WakeBehaviour(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            try { b.CallAwake(); }
            catch (Exception e) { Report(b, e); }
        }
        if (b.Enabled && b.owner is { activeInHierarchy: true } && !b.destroyed) EnableBehaviour(b);
    }

    internal void Deactivate(GameObject go)
    {
        foreach (var c in go.components)
        {
            if (c is Behaviour b)
            {
                if (b.isLive) DisableBehaviour(b);
                Scheduler.StopAll(b);
            }
            else
            {
                try { c.OnHierarchyActiveChanged(false); }
                catch (Exception e) { Report(c, e); }
            }
        }
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.isLive) return;
        b.isLive = true;
        if (b.hooks.Update) updates.Add(b);
        if (b.hooks.FixedUpdate) fixedUpdates.Add(b);
        if (b.hooks.LateUpdate) lateUpdates.Add(b);
        try { b.CallOnEnable(); }
        catch (Exception e) { Report(b, e); }
        if (!b.started && !b.startQueued && b.isLive)
        {
            b.startQueued = true;
            startQueue.Add(b);
        }
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.isLive) return;
        b.isLive = false;
        updates.Remove(b);
        fixedUpdates.Remove(b);
        lateUpdates.Remove(b);
        try { b.CallOnDisable(); }
        catch (Exception e) { Report(b, e); }
    }

    internal void QueueDestroy(GameObject go)
    {
        go.destroyQueued = true;
        destroyQueue.Add(go);
    }

    internal void QueueDestroy(Component c) => componentDestroyQueue.Add(c);

    private void ProcessDestroyQueue()
    {
        for (int i = 0; i < componentDestroyQueue.Count; i++) DestroyComponentNow(componentDestroyQueue[i]);
        componentDestroyQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        // disable the whole subtree first, then destroy it, parents before children
        if (go.activeInHierarchy) DeactivateTree(go);
        DestroyTree(go);
        var parent = go.Transform.Parent;
        if (parent is not null) go.Transform.DetachFromParentRaw();
        else go.scene?.RemoveRoot(go);
    }

    private void DeactivateTree(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        go.activeInHierarchy = false;
        Deactivate(go);
        foreach (var c in go.Transform.children) DeactivateTree(c.GameObject);
    }

    private void DestroyTree(GameObject go)
    {
        go.destroyQueued = true;
        foreach (var c in go.components) FinishComponent(c);
        go.destroyed = true;
        // a destroy callback may move the children: walk a copy, from the pool so a pickup or a
        // spent effect going in the middle of a level makes nothing new
        var children = go.Transform.children;
        if (children.Count == 0) return;
        var copy = System.Buffers.ArrayPool<Transform>.Shared.Rent(children.Count);
        int n = children.Count;
        children.CopyTo(copy);
        try
        {
            for (int i = 0; i < n; i++) DestroyTree(copy[i].GameObject);
        }
        finally
        {
            Array.Clear(copy, 0, n);
            System.Buffers.ArrayPool<Transform>.Shared.Return(copy);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed || c.owner is null) return;
        if (c is Behaviour b && b.isLive) DisableBehaviour(b);
        else if (c is not Behaviour && c.owner.activeInHierarchy) c.OnHierarchyActiveChanged(false);
        FinishComponent(c);
        c.owner.components.Remove(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            Scheduler.Forget(b);
            if (b.awoken)
            {
                try { b.CallOnDestroy(); }
                catch (Exception e) { Report(b, e); }
            }
        }
        c.destroyed = true;
        try { c.OnRemoved(); }
        catch (Exception e) { Report(c, e); }
    }

    /// <summary>Destroys every object (their destroy callbacks run, so singletons let go) and shuts the systems down.</summary>
    public void Dispose()
    {
        MakeCurrent();
        Scenes.DestroyEverything();
        foreach (var s in systems)
        {
            try { s.Shutdown(); }
            catch (Exception e) { Log.Error($"{s.GetType().Name} shutdown failed", e); }
        }
        if (current == this) current = null;
    }
}
