namespace Wobble.Desktop;

/// <summary>Where the game keeps its files: --data-dir, else $XDG_DATA_HOME/wobble, else ~/.local/share/wobble.</summary>
public static class DataPaths
{
    public static string DataDirectory(CommandLine line)
    {
        var given = line.Get("data-dir");
        if (!string.IsNullOrEmpty(given)) return Path.GetFullPath(given);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "wobble");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "wobble");
    }

    /// <summary>--content-dir, else the "content" folder found beside the program or above the working directory.</summary>
    public static string ContentDirectory(CommandLine line)
    {
        var given = line.Get("content-dir");
        if (!string.IsNullOrEmpty(given))
        {
            var full = Path.GetFullPath(given);
            if (!Directory.Exists(full)) throw new UsageException($"--content-dir '{given}' is not a directory");
            return full;
        }
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "content.json")) || Directory.Exists(Path.Combine(candidate, "scenes")))
                    return candidate;
            }
        }
        throw new UsageException("cannot find the content folder; pass --content-dir DIR");
    }
}
