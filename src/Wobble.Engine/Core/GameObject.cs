using System.Numerics;
using Wobble.Engine.Scenes;

namespace Wobble.Engine.Core;

/// <summary>
/// A named node of a scene: a transform, components and children. Created objects join the
/// scene being built (during a load) or the active scene and wake at once when active, unless
/// created inside a batch (scene load, template copy), which wakes them together at its end.
/// </summary>
public sealed class GameObject
{
    private string name;
    private bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool destroyQueued;
    internal bool destroyed;
    internal bool pendingWake;
    internal bool isTemplate;
    internal readonly List<Component> components = new(2);
    internal Scene? scene;

    public Runtime Runtime { get; }
    public Transform Transform { get; private set; }
    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";

    public GameObject(string name = "GameObject") : this(name, null) { }

    /// <summary>Creates an object whose transform is of type <typeparamref name="T"/> (for example a rect transform).</summary>
    public static GameObject WithTransform<T>(string name) where T : Transform, new() => new(name, new T());

    private GameObject(string name, Transform? transform)
    {
        this.name = name;
        Runtime = Runtime.Current ?? throw new InvalidOperationException("no runtime on this thread: create a Runtime before creating objects");
        Transform = transform ?? new Transform();
        Transform.owner = this;
        components.Add(Transform);
        Runtime.Register(this);
    }

    public string Name { get => name; set => name = value ?? ""; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public Scene? Scene => scene;
    public bool IsAlive => !destroyed && !destroyQueued;
    public bool IsTemplate => isTemplate;
    public IReadOnlyList<Component> Components => components;

    /// <summary>"Root/Child/Grandchild", for logs and error messages.</summary>
    public string Path
    {
        get
        {
            var p = Transform.Parent;
            return p is null ? name : p.GameObject.Path + "/" + name;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    /// <summary>Sets the flag without callbacks, for objects still being built inside a batch.</summary>
    internal void SetActiveSelfRaw(bool value) => activeSelf = value;

    internal void OnParentChanged(bool wasActive)
    {
        RefreshActive();
    }

    /// <summary>Recomputes the hierarchy flag for this subtree and runs enable or disable callbacks for what changed.</summary>
    internal void RefreshActive()
    {
        bool now = activeSelf && !isTemplate && scene is not null && (Transform.Parent?.GameObject.activeInHierarchy ?? true);
        if (now == activeInHierarchy)
        {
            // a child may still differ (e.g. after re-parenting under an active parent)
            foreach (var c in Transform.children) c.GameObject.RefreshActive();
            return;
        }
        activeInHierarchy = now;
        if (pendingWake && Runtime.InBatch)
        {
            foreach (var c in Transform.children) c.GameObject.RefreshActive();
            return;
        }
        if (now) Runtime.Activate(this);
        else Runtime.Deactivate(this);
        foreach (var c in Transform.children) c.GameObject.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a concrete component type", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("an object has exactly one transform; create it with GameObject.WithTransform", nameof(type));
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AttachComponent(Component component)
    {
        if (destroyed) throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed object '{name}'");
        component.owner = this;
        components.Add(component);
        component.OnAttached();
        if (activeInHierarchy && !(pendingWake && Runtime.InBatch))
        {
            if (component is Behaviour b) Runtime.WakeBehaviour(b);
            else component.OnHierarchyActiveChanged(true);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>This object first, then its descendants depth-first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            var go = child.GameObject;
            if (!includeInactive && !go.activeSelf) continue;
            var found = go.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive, true);
        return list.ToArray();
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/> into <paramref name="results"/> (cleared first), so a kept list makes nothing new.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectInChildren(results, includeInactive, true);
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive, bool isRoot) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        if (isRoot && !includeInactive && !activeInHierarchy && !isTemplate) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in Transform.children) child.GameObject.CollectInChildren(list, includeInactive, false);
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.activeInHierarchy && !go.isTemplate) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void MoveToScene(Scene? target)
    {
        scene = target;
        foreach (var c in Transform.children) c.GameObject.MoveToScene(target);
    }

    // ---- static helpers ----

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? gameObject)
    {
        if (gameObject is null || gameObject.destroyed || gameObject.destroyQueued) return;
        gameObject.Runtime.QueueDestroy(gameObject);
    }

    /// <summary>Destroys an object after <paramref name="seconds"/> of real time.</summary>
    public static void Destroy(GameObject? gameObject, float seconds)
    {
        if (gameObject is null) return;
        gameObject.Runtime.Scheduler.DestroyAfter(gameObject, seconds);
    }

    /// <summary>Removes one component at the end of the frame (its object stays).</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.destroyed) return;
        if (component is Transform) throw new InvalidOperationException("a transform cannot be removed; destroy its object instead");
        component.GameObject.Runtime.QueueDestroy(component);
    }

    /// <summary>Destroys at once, running disable and destroy callbacks now.</summary>
    public static void DestroyImmediate(GameObject? gameObject)
    {
        if (gameObject is null || gameObject.destroyed) return;
        gameObject.Runtime.DestroyNow(gameObject);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject gameObject)
    {
        var root = gameObject.Transform.Root.GameObject;
        root.Runtime.Scenes.MoveToPersistent(root);
    }

    /// <summary>First active object with this name (or path "A/B") in any loaded scene.</summary>
    public static GameObject? Find(string name) => Runtime.Current?.Scenes.FindActive(name);

    /// <summary>Copies a template or live object with everything under it; see <see cref="TemplateCopier"/>.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        TemplateCopier.Copy(original, parent, worldPositionStays, null, null);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        TemplateCopier.Copy(original, parent, false, position, rotation);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.GameObject, parent);
        return (T)TemplateCopier.Counterpart(original, original.GameObject, copy);
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.GameObject, position, rotation, parent);
        return (T)TemplateCopier.Counterpart(original, original.GameObject, copy);
    }

    public override string ToString() => Path;
}
