namespace Wobble.Engine.Content;

/// <summary>One fault in a content file: where (file as shown to people, 1-based line; 0 when the whole file) and what.</summary>
public sealed record ContentProblem(string File, int Line, string Message)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line}: {Message}" : $"{File}: {Message}";
}
