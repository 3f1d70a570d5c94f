namespace Wobble.Engine.Core;

/// <summary>
/// Marks a non-public field (or, with <c>[field: SerializeField]</c>, an auto-property) as authored data:
/// content binds it by name and template copies carry it. Public fields are authored data unless
/// marked <see cref="NonSerializedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
