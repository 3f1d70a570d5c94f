/*
 * Turns plans into live objects in two passes that share two maps and a fill list. Create walks a
 * tree parent first and records what it made for each plan; FillFields then sets the queued
 * fields, so it must run after every Create whose objects those fields refer to. Make turns one
 * planned value into a real one, calling itself for nested values and handing references, assets
 * and events to their own methods. FillRecord takes the same path for an asset, without the queue.
 */
using System.Collections;
using System.Reflection;
using Wobble.Engine.Content.Model;
using Wobble.Engine.Core;

namespace Wobble.Engine.Content;

/// <summary>
/// Makes objects from checked plans: first every object and component of a tree, then their
/// fields, so references can point anywhere in it. Runs inside a batch or template block, so
/// nothing wakes before its fields are set.
/// </summary>
internal sealed class ContentBuilder(ContentLibrary library, Runtime? runtime)
{
    private static readonly MethodInfo WithTransform = typeof(GameObject).GetMethod(nameof(GameObject.WithTransform))!;

    /// <summary>
    /// Keyed by plan identity, so two plans with equal contents keep separate objects. Entries
    /// outlive FillFields, so later trees from the same builder can refer to earlier ones.
    /// </summary>
    private readonly Dictionary<ObjectPlan, GameObject> objects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ComponentPlan, Component> components = new(ReferenceEqualityComparer.Instance);
    private readonly List<(ComponentPlan Plan, Component Component)> toFill = new();

    public GameObject Create(ObjectPlan plan, Transform? parent)
    {
        // The transform type is known only at run time, so any type but plain Transform closes the
        // generic WithTransform by reflection.
        var go = plan.TransformType == typeof(Transform)
            ? new GameObject(plan.Name)
            : (GameObject)WithTransform.MakeGenericMethod(plan.TransformType).Invoke(null, new object[] { plan.Name })!;
        go.Layer = plan.Layer;
        go.Tag = plan.Tag;
        if (!plan.Active) go.SetActiveSelfRaw(false);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = plan.Position;
        go.Transform.LocalRotation = plan.Rotation;
        go.Transform.LocalScale = plan.Scale;
        objects[plan] = go;
        if (plan.TransformFields is { } tf)
        {
            components[tf] = go.Transform;
            toFill.Add((tf, go.Transform));
        }
        foreach (var cs in plan.Components)
        {
            var c = (Component)Activator.CreateInstance(cs.Type)!;
            // The flag is cleared before attaching, so attachment already finds the component
            // disabled. Enabled has no effect on a component that is not a Behaviour.
            if (!cs.Enabled && c is Behaviour b) b.SetEnabledRaw(false);
            go.AttachComponent(c);
            components[cs] = c;
            toFill.Add((cs, c));
        }
        foreach (var child in plan.Children) Create(child, go.Transform);
        return go;
    }

    public void FillFields()
    {
        foreach (var (plan, c) in toFill)
            foreach (var f in plan.Fields) f.Field.SetValue(c, Make(f.Value));
        // Emptying the queue keeps a second call from setting the same fields again.
        toFill.Clear();
    }

    public void FillRecord(Asset asset, List<FieldPlan> fields)
    {
        foreach (var f in fields) f.Field.SetValue(asset, Make(f.Value));
    }

    private object? Make(ValuePlan v)
    {
        switch (v)
        {
            case ConstValue c:
                return c.Value;
            case ListValue l:
            {
                if (l.CollectionType.IsArray)
                {
                    var array = Array.CreateInstance(l.ElementType, l.Items.Count);
                    for (int i = 0; i < l.Items.Count; i++) array.SetValue(Make(l.Items[i]), i);
                    return array;
                }
                var list = (IList)Activator.CreateInstance(l.CollectionType, l.Items.Count)!;
                foreach (var item in l.Items) list.Add(Make(item));
                return list;
            }
            case ObjectValue o:
            {
                // The instance is held as object, so a struct stays in one box and SetValue
                // changes that box, not a copy.
                var instance = Activator.CreateInstance(o.Type)!;
                foreach (var f in o.Fields) f.Field.SetValue(instance, Make(f.Value));
                return instance;
            }
            case RefValue r:
                return MakeReference(r);
            case AssetValue a:
                return MakeAsset(a);
            case EventValue e:
                return MakeEvent(e);
        }
        throw new InvalidOperationException($"unknown value {v.GetType().Name}");
    }

    private object MakeReference(RefValue r)
    {
        // Fails for a target this builder has not created, even when the plan is marked resolved.
        if (!r.Resolved || r.TargetObject is null || !objects.TryGetValue(r.TargetObject, out var go))
            throw new InvalidOperationException($"{r.File.Display}:{r.Line}: reference '{r.Text}' was not resolved");
        if (r.TargetIsTransform) return go.Transform;
        if (r.TargetComponent is not null) return components[r.TargetComponent];
        return go;
    }

    private object? MakeAsset(AssetValue a)
    {
        switch (a.Kind)
        {
            case ContentAssets.TemplateKind:
            {
                if (runtime is null) throw new InvalidOperationException($"{a.File.Display}:{a.Line}: 'template:{a.Name}' needs a runtime; load this record with one");
                var root = library.GetTemplate(a.Name, runtime);
                runtime.MakeCurrent();
                // The wanted type picks what the field receives: the template's root object, the
                // root's transform, or a component asked of the root.
                if (a.Wanted == typeof(GameObject)) return root;
                if (a.Wanted.IsInstanceOfType(root.Transform)) return root.Transform;
                return root.GetComponent(a.Wanted);
            }
            case ContentAssets.RecordKind:
                return library.LoadRecord(a.Name, runtime);
            default:
                return ContentAssets.Resolver(a.Kind)!(a.Name);
        }
    }

    private object MakeEvent(EventValue e)
    {
        var ev = Activator.CreateInstance(e.EventType)!;
        // Naming the parameter type picks the one-argument overload, since the generic event also
        // has an AddCall taking a target and a method name.
        var add = e.EventType.GetMethod("AddCall", new[] { typeof(AuthoredCall) })!;
        foreach (var c in e.Calls)
        {
            var target = MakeReference(c.Target);
            var call = c.PassEventValue
                ? AuthoredCall.PassingEventValue(target, c.Method)
                : new AuthoredCall(target, c.Method, c.Args.Select(Make).ToArray());
            // Looks the method up while building; a missing one is reported only when the event
            // first calls it.
            call.Prepare();
            add.Invoke(ev, new object[] { call });
        }
        return ev;
    }
}
