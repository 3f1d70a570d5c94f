using System.Runtime.CompilerServices;

namespace Wobble.Tests.Game.Levels;

/// <summary>Where the repository's content folder is, found from this source file.</summary>
internal static class ShippedContent
{
    public static string Directory([CallerFilePath] string here = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Wobble.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("cannot find the repository root above " + here);
    }
}
