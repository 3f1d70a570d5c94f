/*
 * Keeps one scene's ordered roots and load state for SceneManager; list edits leave an object's
 * own scene reference alone, so moving a root means updating both.
 */
using Wobble.Engine.Core;

namespace Wobble.Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    /// <summary>The scene of objects kept across loads.</summary>
    public bool IsPersistent { get; }
    /// <summary>
    /// Set while an unload is queued; IsLoaded stays true, but GetSceneByName skips the scene.
    /// </summary>
    internal bool unloading;

    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        // Removal comes first, so index counts the remaining roots: A to 2 in A, B, C gives B, C,
        // A.
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => $"scene '{Name}'";
}
