using System.Collections.Concurrent;

namespace Wobble.Engine.Core;

/// <summary>
/// Procedural assets by name, each made on first use and shared for the rest of the process.
/// Every generated-art catalogue (meshes, textures, interface pictures) keeps one of these
/// beside its recipes, so making, naming and sharing work the same everywhere.
/// </summary>
/// <typeparam name="T">The kind of asset.</typeparam>
public sealed class AssetCache<T> where T : Asset
{
    private readonly ConcurrentDictionary<string, T> made = new(StringComparer.Ordinal);
    private readonly Func<string, T?> make;

    /// <param name="make">Makes the asset of a name, or returns null for a name it does not know.</param>
    public AssetCache(Func<string, T?> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        this.make = make;
    }

    /// <summary>
    /// The asset of <paramref name="name"/>, made once and named after it; null for an unknown
    /// name. Two threads asking at once may both make it, but both get the same one back.
    /// </summary>
    public T? Get(string name)
    {
        if (made.TryGetValue(name, out var asset)) return asset;
        var fresh = make(name);
        if (fresh is null) return null;
        fresh.Name = name;
        return made.GetOrAdd(name, fresh);
    }
}
