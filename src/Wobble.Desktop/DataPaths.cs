namespace Wobble.Desktop;

/// <summary>Where the game keeps its files: --data-dir, else $XDG_DATA_HOME/wobble, else ~/.local/share/wobble.</summary>
public static class DataPaths
{
    public static string DataDirectory(CommandLine line)
    {
        var given = line.Get("data-dir");
        if (given is { Length: 0 }) throw new UsageException("--data-dir needs a folder");
        if (given is not null) return CheckFolder(given, "--data-dir");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "wobble");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "wobble");
    }

    /// <summary>--content-dir, else the "content" folder found beside the program or above the working directory.</summary>
    public static string ContentDirectory(CommandLine line)
    {
        var given = line.Get("content-dir");
        if (given is { Length: 0 }) throw new UsageException("--content-dir needs a folder");
        if (given is not null)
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

    /// <summary>Checks --data-dir and --content-dir for every verb, whether or not it uses them, so a mistake reads the same everywhere.</summary>
    public static void CheckGiven(CommandLine line)
    {
        if (line.Get("data-dir") is not null) DataDirectory(line);
        if (line.Get("content-dir") is not null) ContentDirectory(line);
    }

    /// <summary>
    /// The full path of a folder that is there or can be made: refused when it, or the nearest
    /// part of it that exists, is a file. Nothing is created.
    /// </summary>
    public static string CheckFolder(string given, string option)
    {
        string full;
        try { full = Path.GetFullPath(given); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"{option} '{given}' is not a usable path: {e.Message}");
        }
        if (File.Exists(full)) throw new UsageException($"{option} '{given}' is a file, not a folder");
        for (var dir = Path.GetDirectoryName(full); dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (Directory.Exists(dir)) break;
            if (File.Exists(dir)) throw new UsageException($"{option} '{given}' cannot be made: '{dir}' is a file");
        }
        return full;
    }
}
