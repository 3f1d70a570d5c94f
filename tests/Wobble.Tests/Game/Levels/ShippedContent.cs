namespace Wobble.Tests.Game.Levels;

/// <summary>Where the repository's content folder is.</summary>
internal static class ShippedContent
{
    public static string Directory() => RepoPaths.Content;
}
