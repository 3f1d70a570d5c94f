namespace Wobble.Desktop.Verbs;

/// <summary>One command-line verb; every class implementing it is found by <see cref="VerbTable"/>.</summary>
public interface IVerb
{
    string Name { get; }
    /// <summary>One line: the verb with its options.</summary>
    string Usage { get; }
    /// <summary>Exit code: 0 success, 1 failure, 2 bad arguments.</summary>
    int Run(CommandLine line);
}
