using System.Reflection;

namespace Wobble.Engine.Content.Model;

/// <summary>An authored field value and where it was written.</summary>
internal sealed record FieldPlan(FieldInfo Field, ValuePlan Value, SourceFile File, int Line)
{
    public FieldPlan CopyWith(CloneMap map) => this with { Value = Value.Clone(map) };
}
