namespace Wobble.Engine.Core;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. Plain components carry data (transforms,
/// colliders, renderers); <see cref="Behaviour"/> adds the lifecycle callbacks.
/// </summary>
public abstract class Component
{
    internal GameObject? owner;
    internal bool destroyed;

    public GameObject GameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => GameObject.Transform;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    /// <summary>False once the component or its object has been destroyed (at the end of the frame it was asked for).</summary>
    public bool IsAlive => !destroyed && owner is { IsAlive: true };

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren(results, includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    /// <summary>Called by the object when it enters or leaves the active hierarchy, for non-behaviour components that keep engine state (colliders, renderers).</summary>
    internal virtual void OnHierarchyActiveChanged(bool active) { }

    /// <summary>Called once when a component is attached (before wake), for engine components that need their owner at once.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the component is finally removed, after the behaviour callbacks.</summary>
    internal virtual void OnRemoved() { }

    public override string ToString() => owner is null ? GetType().Name : $"{owner.Path} ({GetType().Name})";
}

public static class ComponentExtensions
{
    /// <summary>True for a reference that is set and whose component has not been destroyed.</summary>
    public static bool Alive(this Component? component) => component is not null && component.IsAlive;

    /// <summary>True for a reference that is set and whose object has not been destroyed.</summary>
    public static bool Alive(this GameObject? gameObject) => gameObject is not null && gameObject.IsAlive;
}
