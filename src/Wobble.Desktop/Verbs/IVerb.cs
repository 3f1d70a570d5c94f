using System.CommandLine;

namespace Wobble.Desktop.Verbs;

/// <summary>One command-line verb; every class implementing it is found by <see cref="VerbTable"/>.</summary>
public interface IVerb
{
    string Name { get; }
    /// <summary>What it does, in a few words, for the list of verbs.</summary>
    string Summary { get; }
    /// <summary>One line: the verb with its options.</summary>
    string Usage { get; }
    /// <summary>Adds the verb's options, arguments and subcommands (--data-dir and --content-dir are everyone's).</summary>
    void Declare(Command command);
    /// <summary>Exit code: 0 success, 1 failure, 2 bad arguments.</summary>
    int Run(CommandLine line);
}
