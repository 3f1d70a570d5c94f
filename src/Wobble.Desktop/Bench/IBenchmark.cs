using System.CommandLine;

namespace Wobble.Desktop.Bench;

/// <summary>One `wobble bench NAME`; every class implementing it is found by <see cref="Verbs.BenchVerb"/>.</summary>
public interface IBenchmark
{
    string Name { get; }
    /// <summary>What it measures and its target, one line.</summary>
    string Description { get; }
    /// <summary>Adds the benchmark's own options to its command.</summary>
    void Declare(Command command) { }
    /// <summary>Runs the benchmark and prints its one result line; returns the exit code.</summary>
    int Run(CommandLine line);
}
