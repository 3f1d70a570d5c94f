/*
 * Copies a tree in two passes. CopyTree first builds each object, transform and component and
 * records every original with its copy in a map; Copy then runs CopyFields over the mapped
 * components, and CopyValue uses the map to swap references. Pose, parent and any explicit
 * position or rotation come last, in that order. SerializedFields decides which fields travel and
 * keeps its answer per type in a table shared between threads under a lock. Counterpart works
 * apart from this, finding a copied component by its place in the tree.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Wobble.Engine.Core;

/// <summary>
/// Deep copies of object trees. Every object and component is copied; authored fields (public
/// fields not marked <see cref="NonSerializedAttribute"/>, and fields marked
/// <see cref="SerializeFieldAttribute"/>) are carried over, and references that point inside
/// the copied tree are redirected to the copy. Assets and references outside the tree stay shared;
/// lists and arrays are new; <see cref="SerializableAttribute"/> classes are copied member by member.
/// Runtime-only fields start as the component's constructor leaves them.
/// </summary>
public static class TemplateCopier
{
    /// <summary>
    /// Keyed by the concrete type; read and written only while holding Gate. The arrays are handed
    /// out uncopied, so callers must not change them.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> Plans = new();
    private static readonly object Gate = new();

    internal static GameObject Copy(GameObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        // A template may be copied even when it does not count as alive.
        if (!original.IsAlive && !original.isTemplate)
            throw new InvalidOperationException($"cannot copy destroyed object '{original.Name}'");
        var runtime = Runtime.Current ?? throw new InvalidOperationException("no runtime on this thread");
        // Compares by identity, so two originals that count as equal still get separate entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        runtime.BeginBatch();
        GameObject root;
        try
        {
            root = CopyTree(original, map);
            // Waits until the whole tree exists, because a field may point to a component made
            // later. Transforms are left out, as CopyTree has already filled them. CopyFields only
            // reads the map, so looping over it here is allowed.
            foreach (var (from, to) in map)
            {
                if (from is Component fc && fc is not Transform) CopyFields(fc, (Component)to, map);
            }
            // CopyTree poses the children but not the root. This must come before parenting, since
            // SetParent with false keeps the local pose it finds.
            root.Transform.CopyLocalPose(original.Transform);
            if (parent is not null)
            {
                if (worldPositionStays)
                {
                    // Read from the original because the copy has no parent yet: with a local x of
                    // 1 under an unrotated, unscaled parent at 10, the original gives 11 but the
                    // copy would give 1.
                    var wp = original.Transform.Position;
                    var wr = original.Transform.Rotation;
                    root.Transform.SetParent(parent, false);
                    root.Transform.Position = wp;
                    root.Transform.Rotation = wr;
                }
                else root.Transform.SetParent(parent, false);
            }
            // World values, set after parenting so that they override whichever pose was kept
            // above.
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
            if (original.isTemplate) root.SetActiveSelfRaw(original.ActiveSelf);
        }
        finally
        {
            runtime.EndBatch();
        }
        return root;
    }

    private static GameObject CopyTree(GameObject src, Dictionary<object, object> map)
    {
        GameObject dst = src.Transform.GetType() == typeof(Transform)
            ? new GameObject(src.Name)
            : CreateWithTransformOf(src.Transform.GetType(), src.Name);
        dst.Layer = src.Layer;
        dst.Tag = src.Tag;
        if (!src.ActiveSelf) dst.SetActiveSelfRaw(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        CopyFields(src.Transform, dst.Transform, map, transformFieldsOnly: true);
        // Components are attached with their constructor values; authored fields arrive only in
        // Copy's second pass. Each type needs a public parameterless constructor, or
        // CreateInstance throws.
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            if (c is Behaviour sb && copy is Behaviour db && !sb.Enabled) db.SetEnabledRaw(false);
            map[c] = copy;
            dst.AttachComponent(copy);
        }
        foreach (var child in src.Transform.children)
        {
            var cc = CopyTree(child.GameObject, map);
            cc.Transform.CopyLocalPose(child.Transform);
            dst.Transform.AttachChildRaw(cc.Transform);
            // AttachChildRaw only links the transforms, so the scene's root list and the child's
            // scene are put right by hand.
            cc.Scene?.RemoveRoot(cc);
            cc.MoveToScene(dst.Scene);
        }
        return dst;
    }

    private static GameObject CreateWithTransformOf(Type transformType, string name)
    {
        // The transform type is known only at run time, so the generic method has to be closed by
        // reflection.
        var method = typeof(GameObject).GetMethod(nameof(GameObject.WithTransform))!.MakeGenericMethod(transformType);
        return (GameObject)method.Invoke(null, new object[] { name })!;
    }

    /// <summary>The copy of <paramref name="original"/> inside <paramref name="copyRoot"/>, found by path and component index.</summary>
    internal static Component Counterpart(Component original, GameObject originalRoot, GameObject copyRoot)
    {
        // Child indices are gathered from the leaf upwards and read backwards: for the first child
        // of the root's third child the path is [0, 2], walked as children[2], then children[0].
        // The original must lie under originalRoot, and both trees must still have the same order
        // of children and components.
        var path = new List<int>();
        for (var t = original.Transform; t != originalRoot.Transform; t = t.Parent!)
            path.Add(t.Parent!.children.IndexOf(t));
        var node = copyRoot.Transform;
        for (int i = path.Count - 1; i >= 0; i--) node = node.children[path[i]];
        int index = original.GameObject.components.IndexOf(original);
        return node.GameObject.components[index];
    }

    internal static FieldInfo[] SerializedFields(Type type)
    {
        lock (Gate)
        {
            if (Plans.TryGetValue(type, out var plan)) return plan;
            var list = new List<FieldInfo>();
            // Climbs the base classes one by one, because GetFields on a derived type does not
            // return private fields of its bases.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // A non-public readonly field is skipped even when marked; a public one
                    // passes.
                    if (f.IsInitOnly && !f.IsPublic) continue;
                    if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    if (!f.IsPublic && f.GetCustomAttribute<SerializeFieldAttribute>() is null) continue;
                    // Delegates stay behind, so the copy does not take over the original's
                    // handlers.
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    list.Add(f);
                }
            }
            plan = list.ToArray();
            Plans[type] = plan;
            return plan;
        }
    }

    private static void CopyFields(object src, object dst, Dictionary<object, object> map, bool transformFieldsOnly = false)
    {
        var type = src.GetType();
        if (transformFieldsOnly && type == typeof(Transform)) return;
        foreach (var f in SerializedFields(type))
        {
            if (transformFieldsOnly && f.DeclaringType == typeof(Transform)) continue;
            f.SetValue(dst, CopyValue(f.GetValue(src), f.FieldType, map));
        }
    }

    private static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case GameObject or Component:
                // Objects missing from the map lie outside the tree and stay shared.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Asset: return value;
            case Array array:
            {
                var elementType = array.GetType().GetElementType()!;
                var copy = Array.CreateInstance(elementType, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), elementType, map), i);
                return copy;
            }
        }
        var type = value.GetType();
        // Structs are passed on whole, without looking at references inside them.
        if (type.IsValueType) return value;
        // Matches List itself, not classes derived from it. Nested lists are not entered in the
        // map, so two fields sharing one list end up with a list each.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (var item in source) copy.Add(CopyValue(item, elementType, map));
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var copy = Activator.CreateInstance(type)!;
            CopyFields(value, copy, map);
            (copy as ITemplateCopyAware)?.Copied();
            return copy;
        }
        // anything else (services, caches) is shared as it is
        return value;
    }
}

/// <summary>A copied authored value that readies itself for the copy's targets as the copy is made.</summary>
internal interface ITemplateCopyAware
{
    /// <summary>
    /// Runs once the copy's own fields are set, and before the copy is stored in its owner.
    /// </summary>
    void Copied();
}
