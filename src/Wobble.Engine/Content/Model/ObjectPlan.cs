using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Content.Model;

/// <summary>An object to create, with template instances already merged in and overrides applied.</summary>
internal sealed class ObjectPlan(SourceFile file, int line)
{
    public SourceFile File { get; } = file;
    public int Line { get; } = line;
    public string Name { get; set; } = "GameObject";
    public bool Active { get; set; } = true;
    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Vector3 Scale { get; set; } = Vector3.One;
    public Type TransformType { get; set; } = typeof(Transform);
    /// <summary>Fields of a transform subclass (a rect transform's anchors, say).</summary>
    public ComponentPlan? TransformFields { get; set; }
    public List<ComponentPlan> Components { get; } = new();
    public List<ObjectPlan> Children { get; } = new();
    public ObjectPlan? Parent { get; set; }
    /// <summary>Stands in for an instance whose template failed; its problems are reported there, so paths into it stay quiet.</summary>
    public bool Broken { get; set; }
    /// <summary>For a template instance: the template's name and the line of the instance in the file that places it.</summary>
    public (string Template, SourceFile File, int Line)? PlacedAt { get; set; }

    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public IEnumerable<ObjectPlan> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in Children)
            foreach (var d in c.SelfAndDescendants()) yield return d;
    }

    public IEnumerable<ComponentPlan> AllComponents()
    {
        if (TransformFields is not null) yield return TransformFields;
        foreach (var c in Components) yield return c;
    }

    /// <summary>A deep copy whose internal references point into the copy.</summary>
    public ObjectPlan CloneTree()
    {
        var map = new CloneMap();
        var root = CloneStructure(null, map);
        foreach (var (from, to) in map.Components) to.CloneFieldsFrom(from, map);
        return root;
    }

    private ObjectPlan CloneStructure(ObjectPlan? parent, CloneMap map)
    {
        var o = new ObjectPlan(File, Line)
        {
            Name = Name, Active = Active, Layer = Layer, Tag = Tag,
            Position = Position, Rotation = Rotation, Scale = Scale,
            TransformType = TransformType, Parent = parent,
        };
        map.Objects[this] = o;
        o.TransformFields = TransformFields?.Clone(o, map);
        foreach (var c in Components) o.Components.Add(c.Clone(o, map));
        foreach (var child in Children) o.Children.Add(child.CloneStructure(o, map));
        return o;
    }
}
