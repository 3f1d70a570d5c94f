namespace Wobble.Engine.Content;

/// <summary>
/// Marks a static method <c>Asset? Resolve(string name)</c> as the resolver of an asset kind, so
/// "kind:name" in content finds it without anyone registering it by hand (the validator and
/// tests see it too). <see cref="ContentAssets.RegisterKind"/> does the same from code.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class AssetKindAttribute(string kind) : Attribute
{
    public string Kind { get; } = kind;
}
