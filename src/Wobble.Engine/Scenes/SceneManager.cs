using Wobble.Engine.Core;

namespace Wobble.Engine.Scenes;

/// <summary>
/// Loads and unloads scenes. A load builds the scene's objects, wakes and enables them, then
/// raises <see cref="SceneLoaded"/> (before any of them starts). An asynchronous unload completes
/// at the end of the frame: its objects are disabled and destroyed, then <see cref="SceneUnloaded"/>
/// is raised. A new runtime starts with one empty scene, "Untitled", so objects can be made
/// without loading anything.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private readonly List<ISceneSource> sources = new();
    private readonly List<Scene> loaded = new();
    private readonly Stack<Scene> building = new();
    private readonly List<(Scene Scene, UnloadOperation Op)> pendingUnloads = new();
    private Scene? persistent;
    private Scene active;

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        active = new Scene("Untitled") { IsLoaded = true };
        loaded.Add(active);
    }

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public Scene ActiveScene => active;
    public IReadOnlyList<Scene> LoadedScenes => loaded;
    public int SceneCount => loaded.Count;

    /// <summary>Where new objects go: the scene being built, else the active scene.</summary>
    internal Scene CreationTarget => building.Count > 0 ? building.Peek() : active;

    public void AddSource(ISceneSource source) => sources.Insert(0, source);

    /// <summary>Registers a scene built by code (tests and sandboxes).</summary>
    public void Register(string name, Action<Runtime> build) => AddSource(new CodeSceneSource(name, build));

    public bool HasScene(string name) => FindSource(name) is not null;

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded) throw new InvalidOperationException($"{scene} is not loaded");
        active = scene;
    }

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in loaded)
            if (s.Name == name && !s.unloading) return s;
        return null;
    }

    public bool IsLoaded(string name) => GetSceneByName(name) is not null;

    /// <summary>Loads a scene now. An unknown name is an error that says where scenes come from.</summary>
    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var source = FindSource(name) ?? throw new SceneNotFoundException(name, sources);
        // a scene that cannot be built fails here, with the current scenes still in place
        source.Prepare(name);
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray())
            {
                if (s.IsPersistent) continue;
                UnloadNow(s);
            }
            pendingUnloads.RemoveAll(p => !p.Scene.IsLoaded);
        }

        var scene = new Scene(name) { IsLoaded = true };
        loaded.Add(scene);
        if (mode == LoadSceneMode.Single || active is { IsLoaded: false }) active = scene;

        building.Push(scene);
        runtime.BeginBatch();
        try
        {
            source.Build(name, runtime);
        }
        finally
        {
            building.Pop();
            runtime.EndBatch();
        }
        try { SceneLoaded?.Invoke(scene, mode); }
        catch (Exception e) { Log.Error($"scene-loaded handler for '{name}' failed", e); }
        return scene;
    }

    /// <summary>Unloads a scene with its objects at the end of this frame.</summary>
    public UnloadOperation UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name) ?? throw new InvalidOperationException($"cannot unload scene '{name}': it is not loaded");
        return UnloadSceneAsync(scene);
    }

    public UnloadOperation UnloadSceneAsync(Scene scene)
    {
        if (scene.IsPersistent) throw new InvalidOperationException("the scene of kept objects cannot be unloaded");
        foreach (var p in pendingUnloads)
            if (p.Scene == scene) return p.Op;
        scene.unloading = true;
        var op = new UnloadOperation(scene.Name);
        pendingUnloads.Add((scene, op));
        return op;
    }

    internal void CompleteUnloads()
    {
        if (pendingUnloads.Count == 0) return;
        var batch = pendingUnloads.ToArray();
        pendingUnloads.Clear();
        foreach (var (scene, op) in batch)
        {
            if (scene.IsLoaded) UnloadNow(scene);
            op.Complete();
        }
    }

    private void UnloadNow(Scene scene)
    {
        foreach (var root in scene.roots.ToArray()) runtime.DestroyNow(root);
        scene.roots.Clear();
        scene.IsLoaded = false;
        scene.unloading = false;
        loaded.Remove(scene);
        if (active == scene)
        {
            active = loaded.FirstOrDefault(s => !s.IsPersistent) ?? new Scene("Untitled") { IsLoaded = true };
            if (!loaded.Contains(active)) loaded.Add(active);
        }
        try { SceneUnloaded?.Invoke(scene); }
        catch (Exception e) { Log.Error($"scene-unloaded handler for '{scene.Name}' failed", e); }
    }

    internal void DestroyEverything()
    {
        foreach (var scene in loaded.ToArray())
            foreach (var root in scene.roots.ToArray())
                runtime.DestroyNow(root);
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (persistent is null)
        {
            persistent = new Scene("DontDestroyOnLoad", persistent: true) { IsLoaded = true };
            loaded.Add(persistent);
        }
        if (root.scene == persistent) return;
        root.scene?.RemoveRoot(root);
        root.MoveToScene(persistent);
        persistent.AddRoot(root);
    }

    /// <summary>First active object with this name, or path "Root/Child", in the loaded scenes.</summary>
    public GameObject? FindActive(string name)
    {
        int slash = name.IndexOf('/');
        foreach (var scene in loaded)
        {
            foreach (var root in scene.roots)
            {
                if (slash >= 0)
                {
                    if (root.Name != name[..slash] || !root.ActiveInHierarchy) continue;
                    var t = root.Transform.Find(name[(slash + 1)..]);
                    if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
                    continue;
                }
                var found = FindIn(root, name);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.children)
        {
            var f = FindIn(c.GameObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on active objects of the loaded scenes.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>As <see cref="FindAll{T}(bool)"/>, into <paramref name="results"/> (cleared first), for a caller that keeps its list.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var scene in loaded)
            foreach (var root in scene.roots)
                root.CollectInChildren(results, includeInactive, true);
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var scene in loaded)
            foreach (var root in scene.roots)
            {
                var c = root.GetComponentInChildren<T>();
                if (c is not null) return c;
            }
        return null;
    }

    private ISceneSource? FindSource(string name)
    {
        foreach (var s in sources)
            if (s.HasScene(name)) return s;
        return null;
    }

    private sealed class CodeSceneSource(string name, Action<Runtime> build) : ISceneSource
    {
        public bool HasScene(string sceneName) => sceneName == name;
        public void Build(string sceneName, Runtime runtime) => build(runtime);
        public override string ToString() => $"code scene '{name}'";
    }
}
