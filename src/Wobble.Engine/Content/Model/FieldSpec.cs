using System.Reflection;

namespace Wobble.Engine.Content.Model;

/// <summary>An authored field value and where it was written.</summary>
internal sealed record FieldSpec(FieldInfo Field, ValueSpec Value, SourceFile File, int Line)
{
    public FieldSpec CopyWith(CloneMap map) => this with { Value = Value.Clone(map) };
}
