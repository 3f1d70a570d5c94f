/*
 * Locks a path by trying one method after the other and testing each with a real write attempt,
 * because mode bits alone do not tell whether this process is stopped. An instance remembers which
 * method worked so that Dispose can undo it.
 */
using System.Diagnostics;

namespace Wobble.Tests.Engine.Storage;

/// <summary>
/// Makes a file or directory unwritable for this process until disposed: write bits off for an ordinary user,
/// the immutable attribute for root (whom write bits do not stop). Null from <see cref="Make"/> when neither works here.
/// </summary>
internal sealed class ReadOnlyPath : IDisposable
{
    private readonly string path;
    /// <summary>
    /// The mode to put back, or null when the immutable attribute did the locking; Dispose picks
    /// its way of undoing from this.
    /// </summary>
    private readonly UnixFileMode? mode;

    private ReadOnlyPath(string path, UnixFileMode? mode)
    {
        this.path = path;
        this.mode = mode;
    }

    public static ReadOnlyPath? Make(string path)
    {
        if (OperatingSystem.IsWindows()) return null;
        var old = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, old & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        if (!Writable(path)) return new ReadOnlyPath(path, old);
        // Must come before chattr, since an immutable path refuses mode changes even from root.
        File.SetUnixFileMode(path, old);
        if (Chattr("+i", path) && !Writable(path)) return new ReadOnlyPath(path, null);
        Chattr("-i", path);
        return null;
    }

    public void Dispose()
    {
        if (OperatingSystem.IsWindows()) return;
        if (mode is { } m) File.SetUnixFileMode(path, m);
        else Chattr("-i", path);
    }

    private static bool Writable(string path)
    {
        try
        {
            // A directory is probed with a file that vanishes on close. A file is opened without
            // truncating or writing, so its content survives.
            if (Directory.Exists(path))
                using (File.Create(Path.Combine(path, ".probe"), 1, FileOptions.DeleteOnClose)) { }
            else
                using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false })!;
            // Read to the end before waiting, as a child blocked on a full pipe would never exit.
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when chattr cannot be started, for instance because it is
            // not installed.
            return false;
        }
    }
}
