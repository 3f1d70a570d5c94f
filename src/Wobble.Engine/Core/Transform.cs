using System.Numerics;

namespace Wobble.Engine.Core;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. Axes: x right, y up,
/// z forward (the renderer mirrors z so the picture matches). Rotations are applied
/// local-first, as in <c>parent.Rotation * LocalRotation</c>; Euler angles are degrees applied
/// z, then x, then y.
/// </summary>
public class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    internal readonly List<Transform> children = new();

    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool worldDirty = true;
    private int version;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    // places promised to children that will come during play (see ReserveChildren)
    private int reservedChildren;

    /// <summary>
    /// Makes room for <paramref name="more"/> children to come later, over those already promised:
    /// a coin's sparkle moves to the coin's parent when it is collected, and the parent's list should
    /// not grow in the middle of a level.
    /// </summary>
    public void ReserveChildren(int more)
    {
        reservedChildren += Math.Max(0, more);
        children.EnsureCapacity(children.Count + reservedChildren);
    }

    public int GetSiblingIndex() => parent is null ? GameObject.Scene?.RootIndexOf(GameObject) ?? 0 : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            GameObject.Scene?.SetRootIndex(GameObject, index);
            return;
        }
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name or by a path of names "A/B/C" (direct children at each step).</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (c.GameObject.Name == part) { next = c; break; }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree (excluding this) for a name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            var found = c.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Re-parents. With <paramref name="worldPositionStays"/> the world pose is kept and the local
    /// one recomputed; otherwise the local pose is kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"cannot parent '{GameObject.Name}' under its own descendant '{newParent.GameObject.Name}'");

        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        var go = GameObject;
        bool wasActive = go.ActiveInHierarchy;
        if (parent is not null) parent.children.Remove(this);
        else go.Scene?.RemoveRoot(go);

        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            // a child joins its parent's scene
            if (go.Scene != newParent.GameObject.Scene) go.MoveToScene(newParent.GameObject.Scene);
        }
        else go.Scene?.AddRoot(go);

        if (worldPositionStays)
        {
            var parentRot = newParent?.Rotation ?? Quaternion.Identity;
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parentRot) * wr);
            localScale = SafeDivide(ws, parentScale);
            localPosition = newParent is null ? wp : newParent.InverseTransformPoint(wp);
            OnLocalPositionAssigned();
        }
        MarkDirty();
        go.OnParentChanged(wasActive);
        OnParentAssigned();
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); OnLocalPositionAssigned(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEulerDegrees(localRotation);
        set => LocalRotation = EulerMath.FromEulerDegrees(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set { localPosition = parent is null ? value : parent.InverseTransformPoint(value); MarkDirty(); OnLocalPositionAssigned(); }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            localRotation = Quaternion.Normalize(parent is null ? value : Quaternion.Inverse(parent.Rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEulerDegrees(Rotation);
        set => Rotation = EulerMath.FromEulerDegrees(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>Like <see cref="TransformDirection"/> but scaled, as offsets are.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = EulerMath.FromEulerDegrees(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    /// <summary>Turns the forward axis towards a world point.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = EulerMath.LookRotation(dir, up);
    }

    /// <summary>Called after code sets the local or world position (not after template copies), so a rect transform can follow it.</summary>
    internal virtual void OnLocalPositionAssigned() { }

    /// <summary>Called at the end of <see cref="SetParent"/>, so a rect transform can lay itself out in its new parent.</summary>
    internal virtual void OnParentAssigned() { }

    /// <summary>Sets the local position without <see cref="OnLocalPositionAssigned"/>, for layout that derives it.</summary>
    internal void SetLocalPositionFromLayout(Vector3 value)
    {
        if (localPosition == value) return;
        localPosition = value;
        MarkDirty();
    }

    /// <summary>Changes on every move of this transform or an ancestor, so systems can tell a pose set by code from their own.</summary>
    internal int Version => version;

    internal void MarkDirty()
    {
        // always walk the subtree: a descendant whose pose a system just wrote must see the new version
        version++;
        worldDirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldPosition = localPosition;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldPosition = new Vector3(localToWorld.M41, localToWorld.M42, localToWorld.M43);
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
    }

    internal void CopyLocalPose(Transform from)
    {
        localPosition = from.localPosition;
        localRotation = from.localRotation;
        localScale = from.localScale;
        MarkDirty();
    }

    internal void AttachChildRaw(Transform child)
    {
        child.parent = this;
        children.Add(child);
        child.MarkDirty();
    }

    internal void DetachFromParentRaw()
    {
        parent?.children.Remove(this);
        parent = null;
    }
}
