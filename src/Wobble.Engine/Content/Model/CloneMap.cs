namespace Wobble.Engine.Content.Model;

/// <summary>Old to new specs while a template's tree is copied into an instance, so references inside it follow.</summary>
internal sealed class CloneMap
{
    public readonly Dictionary<ObjectSpec, ObjectSpec> Objects = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<ComponentSpec, ComponentSpec> Components = new(ReferenceEqualityComparer.Instance);
}
