namespace Wobble.Engine.Content.Model;

/// <summary>Old to new plans while a template's tree is copied into an instance, so references inside it follow.</summary>
internal sealed class CloneMap
{
    public readonly Dictionary<ObjectPlan, ObjectPlan> Objects = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<ComponentPlan, ComponentPlan> Components = new(ReferenceEqualityComparer.Instance);
}
