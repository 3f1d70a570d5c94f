namespace Wobble.Engine.Core;

/// <summary>
/// Bytes allocated on the frame's thread, summed per part of the frame (a behaviour type's update,
/// a system's phase, the renderer), while <see cref="Runtime.Allocations"/> holds one: for finding
/// what allocates in a frame that should not. Adding allocates nothing itself (the table is made
/// large enough up front and names are put together only when read), so it does not count itself.
/// </summary>
public sealed class AllocationTally
{
    private readonly Dictionary<(Type? Type, string Part), long> bytes = new(1024);

    public void Add(string part, long allocated)
    {
        if (allocated <= 0) return;
        bytes[(null, part)] = bytes.GetValueOrDefault((null, part)) + allocated;
    }

    public void Add(Type type, string phase, long allocated)
    {
        if (allocated <= 0) return;
        bytes[(type, phase)] = bytes.GetValueOrDefault((type, phase)) + allocated;
    }

    /// <summary>The parts that allocated, most first; a type's part reads "Type.phase".</summary>
    public IEnumerable<(string Part, long Bytes)> Largest() =>
        bytes.OrderByDescending(p => p.Value).Select(p => (p.Key.Type is null ? p.Key.Part : $"{p.Key.Type.Name}.{p.Key.Part}", p.Value));

    public void Clear() => bytes.Clear();
}
