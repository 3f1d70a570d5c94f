namespace Wobble.Engine.Content.Json;

/// <summary>A file that is not valid JSON (comments and trailing commas allowed); <see cref="Line"/> is 1-based.</summary>
public sealed class JsonSyntaxException(int line, string message) : Exception(message)
{
    public int Line { get; } = line;
}
