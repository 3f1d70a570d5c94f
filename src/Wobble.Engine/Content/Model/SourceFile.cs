namespace Wobble.Engine.Content.Model;

/// <summary>A content file: its full path and the path people see in messages ("content/scenes/Level_05.json").</summary>
internal sealed record SourceFile(string FullPath, string Display);
