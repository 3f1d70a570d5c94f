namespace Wobble.Engine.Content.Model;

/// <summary>A component to create: its type, enabled flag and the fields content sets.</summary>
internal sealed class ComponentPlan(Type type, ObjectPlan owner, SourceFile file, int line)
{
    public Type Type { get; } = type;
    public ObjectPlan Owner { get; set; } = owner;
    public SourceFile File { get; } = file;
    public int Line { get; } = line;
    public bool Enabled { get; set; } = true;
    public List<FieldPlan> Fields { get; } = new();

    /// <summary>Sets a field, replacing an earlier value (a template's, when this is an override).</summary>
    public void Set(FieldPlan field)
    {
        int i = Fields.FindIndex(f => f.Field == field.Field);
        if (i >= 0) Fields[i] = field;
        else Fields.Add(field);
    }

    public ComponentPlan Clone(ObjectPlan newOwner, CloneMap map)
    {
        var c = new ComponentPlan(Type, newOwner, File, Line) { Enabled = Enabled };
        map.Components[this] = c;
        return c;
    }

    /// <summary>Field values are copied after every component exists, so references between them map.</summary>
    public void CloneFieldsFrom(ComponentPlan source, CloneMap map)
    {
        foreach (var f in source.Fields) Fields.Add(f.CopyWith(map));
    }
}
