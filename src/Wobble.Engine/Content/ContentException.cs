namespace Wobble.Engine.Content;

/// <summary>Content that failed its check: every problem found, one per line, and nothing was built.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentProblem> problems)
        : base(Format(problems)) => Problems = problems;

    public IReadOnlyList<ContentProblem> Problems { get; }

    /// <summary>One line for a player or a console: the first problem with its file and line, and how many more there are.</summary>
    public string FirstLine => Problems.Count == 1
        ? Problems[0].ToString()
        : $"{Problems[0]} (and {Problems.Count - 1} more problem(s); 'wobble validate' lists them)";

    private static string Format(IReadOnlyList<ContentProblem> problems) =>
        problems.Count == 1
            ? problems[0].ToString()
            : $"{problems.Count} content problems:{Environment.NewLine}" + string.Join(Environment.NewLine, problems);
}
