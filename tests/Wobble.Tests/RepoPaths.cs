using System.Runtime.CompilerServices;

namespace Wobble.Tests;

/// <summary>The repository's folders, found from this source file (the folder holding Wobble.slnx).</summary>
internal static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    /// <summary>The shipped content folder.</summary>
    public static string Content => Path.Combine(Root, "content");

    /// <summary>The source folder of the projects.</summary>
    public static string Source => Path.Combine(Root, "src");

    private static string FindRoot([CallerFilePath] string here = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Wobble.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("cannot find the repository root above " + here);
    }
}
