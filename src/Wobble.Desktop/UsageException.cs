namespace Wobble.Desktop;

/// <summary>A bad command line: printed as one line with the verb, exit 2.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }

    public UsageException(string message, string? verb) : base(message)
    {
        Verb = verb;
        VerbKnown = true;
    }

    /// <summary>The verb the mistake was made in (null: the verb itself was wrong), when the parser knew it.</summary>
    public string? Verb { get; }
    public bool VerbKnown { get; }
}
