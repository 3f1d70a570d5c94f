namespace Wobble.Engine.Content.Model;

/// <summary>
/// An authored value, checked against its field's type but not yet made: lists, nested objects and
/// events are made fresh for every object built, and references are found in the built tree.
/// </summary>
internal abstract class ValuePlan(SourceFile file, int line)
{
    public SourceFile File { get; } = file;
    public int Line { get; } = line;

    public abstract ValuePlan Clone(CloneMap map);

    /// <summary>True when a [Required] field holding this counts as unset.</summary>
    public virtual bool IsEmpty => false;
}

/// <summary>A value that is shared as it is: numbers, strings, enums, vectors, colours, null.</summary>
internal sealed class ConstValue(object? value, SourceFile file, int line) : ValuePlan(file, line)
{
    public object? Value { get; } = value;
    public override ValuePlan Clone(CloneMap map) => this;
    public override bool IsEmpty => Value is null || Value is string { Length: 0 };
}

/// <summary>An array or List&lt;T&gt;.</summary>
internal sealed class ListValue(Type collectionType, Type elementType, List<ValuePlan> items, SourceFile file, int line) : ValuePlan(file, line)
{
    public Type CollectionType { get; } = collectionType;
    public Type ElementType { get; } = elementType;
    public List<ValuePlan> Items { get; } = items;
    public override ValuePlan Clone(CloneMap map) => new ListValue(CollectionType, ElementType, Items.Select(i => i.Clone(map)).ToList(), File, Line);
    public override bool IsEmpty => Items.Count == 0;
}

/// <summary>A nested [Serializable] class or struct given as a JSON object.</summary>
internal sealed class ObjectValue(Type type, List<FieldPlan> fields, SourceFile file, int line) : ValuePlan(file, line)
{
    public Type Type { get; } = type;
    public List<FieldPlan> Fields { get; } = fields;
    public override ValuePlan Clone(CloneMap map) => new ObjectValue(Type, Fields.Select(f => f.CopyWith(map)).ToList(), File, Line);
}

/// <summary>"@Path" or "@Path#Type": an object or component of the same file, found when the file is complete.</summary>
internal sealed class RefValue(string text, List<string> segments, Type? componentType, Type wanted, string label, SourceFile file, int line) : ValuePlan(file, line)
{
    public string Text { get; } = text;
    public List<string> Segments { get; } = segments;
    /// <summary>The type after '#', if any.</summary>
    public Type? ComponentType { get; } = componentType;
    /// <summary>What the field (or argument) holds: GameObject, a component type, an interface.</summary>
    public Type Wanted { get; } = wanted;
    public string Label { get; } = label;

    public bool Resolved { get; set; }
    public ObjectPlan? TargetObject { get; set; }
    public ComponentPlan? TargetComponent { get; set; }
    public bool TargetIsTransform { get; set; }

    public override ValuePlan Clone(CloneMap map)
    {
        var r = new RefValue(Text, Segments, ComponentType, Wanted, Label, File, Line)
        {
            Resolved = Resolved,
            TargetIsTransform = TargetIsTransform,
            TargetObject = TargetObject is not null && map.Objects.TryGetValue(TargetObject, out var o) ? o : TargetObject,
            TargetComponent = TargetComponent is not null && map.Components.TryGetValue(TargetComponent, out var c) ? c : TargetComponent,
        };
        return r;
    }
}

/// <summary>"kind:name": a template, a record or a registered kind of asset.</summary>
internal sealed class AssetValue(string kind, string name, Type wanted, SourceFile file, int line) : ValuePlan(file, line)
{
    public string Kind { get; } = kind;
    public string Name { get; } = name;
    public Type Wanted { get; } = wanted;
    public override ValuePlan Clone(CloneMap map) => this;
}

/// <summary>An authored event's calls.</summary>
internal sealed class EventValue(Type eventType, List<CallPlan> calls, SourceFile file, int line) : ValuePlan(file, line)
{
    public Type EventType { get; } = eventType;
    public List<CallPlan> Calls { get; } = calls;
    public override ValuePlan Clone(CloneMap map) =>
        new EventValue(EventType, Calls.Select(c => c with { Target = (RefValue)c.Target.Clone(map), Args = c.Args.Select(a => a.Clone(map)).ToList() }).ToList(), File, Line);
}

/// <summary>One call of an event: target, method, and either fixed arguments or the event's value.</summary>
internal sealed record CallPlan(RefValue Target, string Method, List<ValuePlan> Args, bool PassEventValue);
