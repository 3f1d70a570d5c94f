namespace Wobble.Engine.Content;

/// <summary>Content that failed its check: every problem found, one per line, and nothing was built.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentProblem> problems)
        : base(Format(problems)) => Problems = problems;

    public IReadOnlyList<ContentProblem> Problems { get; }

    private static string Format(IReadOnlyList<ContentProblem> problems) =>
        problems.Count == 1
            ? problems[0].ToString()
            : $"{problems.Count} content problems:{Environment.NewLine}" + string.Join(Environment.NewLine, problems);
}
