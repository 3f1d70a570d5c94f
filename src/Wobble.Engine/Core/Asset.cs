namespace Wobble.Engine.Core;

/// <summary>
/// Authored read-only data shared by reference (records such as level data, meshes, textures).
/// Template copies point at the same asset.
/// </summary>
public abstract class Asset
{
    /// <summary>The asset's name: for records, the file name without extension.</summary>
    public string Name { get; set; } = "";

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
