using System.Diagnostics.Tracing;

namespace Wobble.Desktop.Bench;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated), counted by the type that
/// was being allocated: with the per-part tally, this tells what a frame allocates.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> samples = new(StringComparer.Ordinal);
    private readonly object gate = new();
    public bool Recording { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        int at = e.PayloadNames.IndexOf("TypeName");
        if (at < 0 || e.Payload?[at] is not string type) return;
        lock (gate) samples[type] = samples.GetValueOrDefault(type) + 1;
    }

    public IEnumerable<(string Type, int Samples)> Largest()
    {
        lock (gate) return samples.OrderByDescending(p => p.Value).Select(p => (p.Key, p.Value)).ToList();
    }
}
