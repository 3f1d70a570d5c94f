using System.Runtime.InteropServices;

namespace Wobble.Desktop.Window;

/// <summary>
/// Runs native code with the process's standard error pointed at /dev/null: the sound libraries
/// under raylib (ALSA above all) print dozens of lines of their own when there is no sound card,
/// which the game sums up in one line of its own.
/// </summary>
internal static partial class QuietStderr
{
    private const int StderrFd = 2;
    private const int WriteOnly = 1;

    public static void Run(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!OperatingSystem.IsLinux())
        {
            action();
            return;
        }
        Console.Error.Flush();
        int saved = Dup(StderrFd);
        int devNull = saved < 0 ? -1 : Open("/dev/null", WriteOnly);
        // a descriptor that cannot be moved leaves standard error as it was: the lines are only noise
        if (devNull < 0 || Dup2(devNull, StderrFd) < 0)
        {
            if (devNull >= 0) _ = Close(devNull);
            if (saved >= 0) _ = Close(saved);
            action();
            return;
        }
        _ = Close(devNull);
        try { action(); }
        finally
        {
            _ = Dup2(saved, StderrFd);
            _ = Close(saved);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
