/*
 * Finds the benchmarks by reflection, declares each as a subcommand of `bench`, and hands the
 * parsed line to the one named. Usage, Declare and Run share one lazily built list, so the names
 * offered and the names accepted agree.
 */
using System.CommandLine;
using Wobble.Desktop.Bench;

namespace Wobble.Desktop.Verbs;

/// <summary>`wobble bench NAME`: runs one benchmark and prints its result line.</summary>
public sealed class BenchVerb : IVerb
{
    /// <summary>
    /// Created on first use and then kept. A concrete benchmark class needs a public parameterless
    /// constructor, or Activator throws here; the ordinal sort keeps the listing the same in every
    /// culture.
    /// </summary>
    private static readonly Lazy<IBenchmark[]> All = new(() => typeof(IBenchmark).Assembly.GetTypes()
        .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
        .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
        .OrderBy(b => b.Name, StringComparer.Ordinal)
        .ToArray());

    public string Name => "bench";
    public string Summary => "runs one benchmark and prints its result line";
    public string Usage => $"bench {string.Join('|', All.Value.Select(b => b.Name))} [--frames N] [--passes (render, level)] [NAME | --all (level)]";

    public void Declare(Command command)
    {
        foreach (var bench in All.Value)
        {
            var sub = new Command(bench.Name, bench.Description);
            bench.Declare(sub);
            command.Subcommands.Add(sub);
        }
    }

    public int Run(CommandLine line)
    {
        // the words after the name are the benchmark's own (bench level Level_05); it checks them
        var name = line.Subcommand
            ?? throw new UsageException("name one benchmark: " + string.Join(", ", All.Value.Select(b => $"{b.Name} ({b.Description})")));
        var bench = All.Value.First(b => b.Name == name);
        return bench.Run(line);
    }
}
