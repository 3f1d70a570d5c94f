using Wobble.Desktop.Bench;

namespace Wobble.Desktop.Verbs;

/// <summary>`wobble bench NAME`: runs one benchmark and prints its result line.</summary>
public sealed class BenchVerb : IVerb
{
    private static readonly Lazy<IBenchmark[]> All = new(() => typeof(IBenchmark).Assembly.GetTypes()
        .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
        .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
        .OrderBy(b => b.Name, StringComparer.Ordinal)
        .ToArray());

    public string Name => "bench";
    public string Usage => $"bench {string.Join('|', All.Value.Select(b => b.Name))}";

    public int Run(CommandLine line)
    {
        if (line.Arguments.Count != 1)
            throw new UsageException("name one benchmark: " + string.Join(", ", All.Value.Select(b => $"{b.Name} ({b.Description})")));
        var name = line.Arguments[0];
        line.Arguments.Clear();
        var bench = All.Value.FirstOrDefault(b => b.Name == name)
            ?? throw new UsageException($"unknown benchmark '{name}'; known: {string.Join(", ", All.Value.Select(b => b.Name))}");
        return bench.Run(line);
    }
}
