namespace Wobble.Engine.Core;

/// <summary>
/// Bytes allocated on the frame's thread, summed per part of the frame (a behaviour type's update,
/// a system's phase, the renderer), while <see cref="Runtime.Allocations"/> holds one: for finding
/// what allocates in a frame that should not.
/// </summary>
public sealed class AllocationTally
{
    private readonly Dictionary<string, long> bytes = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), string> names = new();

    public void Add(string part, long allocated)
    {
        if (allocated <= 0) return;
        bytes[part] = bytes.GetValueOrDefault(part) + allocated;
    }

    public void Add(Type type, string phase, long allocated)
    {
        if (allocated <= 0) return;
        if (!names.TryGetValue((type, phase), out var name)) names[(type, phase)] = name = $"{type.Name}.{phase}";
        Add(name, allocated);
    }

    /// <summary>The parts that allocated, most first.</summary>
    public IEnumerable<(string Part, long Bytes)> Largest() =>
        bytes.OrderByDescending(p => p.Value).Select(p => (p.Key, p.Value));

    public void Clear() => bytes.Clear();
}
