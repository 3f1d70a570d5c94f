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
    // lazy entries: an asset being made on another thread is waited for, not made twice
    private readonly ConcurrentDictionary<string, Lazy<T?>> made = new(StringComparer.Ordinal);
    private readonly Func<string, T?> make;

    /// <param name="make">Makes the asset of a name, or returns null for a name it does not know.</param>
    public AssetCache(Func<string, T?> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        this.make = make;
    }

    /// <summary>
    /// The asset of <paramref name="name"/>, made once and named after it; null for an unknown
    /// name. A thread asking while another makes it waits for that one.
    /// </summary>
    public T? Get(string name)
    {
        var entry = made.GetOrAdd(name, n => new Lazy<T?>(() => Make(n)));
        T? asset;
        try { asset = entry.Value; }
        catch
        {
            // a recipe that failed is tried again next time, as before it was cached
            made.TryRemove(new KeyValuePair<string, Lazy<T?>>(name, entry));
            throw;
        }
        // unknown names are not kept
        if (asset is null) made.TryRemove(new KeyValuePair<string, Lazy<T?>>(name, entry));
        return asset;
    }

    /// <summary>Makes every asset of <paramref name="names"/> now, spread over the machine's cores.</summary>
    public void MakeAll(IEnumerable<string> names) => Parallel.ForEach(names, n => Get(n));

    private T? Make(string name)
    {
        var fresh = make(name);
        if (fresh is not null) fresh.Name = name;
        return fresh;
    }
}
