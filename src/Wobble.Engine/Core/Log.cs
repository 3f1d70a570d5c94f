namespace Wobble.Engine.Core;

/// <summary>
/// Info and error lines to stderr and, once <see cref="OpenFile"/> is called, to a log file.
/// Tests can capture lines through <see cref="Line"/>.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? file;

    /// <summary>Receives every line (level, text) as it is written; tests attach here.</summary>
    public static event Action<LogLevel, string>? Line;

    /// <summary>Mutes stderr (tests and headless tools that print their own report).</summary>
    public static bool Quiet { get; set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Receives every exception that is logged (the input fuzzer and autoplay count them).</summary>
    public static event Action<string, Exception>? ExceptionLogged;

    /// <summary>The message and the exception on one line for stderr; its stack trace goes to the log file only.</summary>
    public static void Error(string message, Exception exception)
    {
        var head = $"{message}: {exception.GetType().Name}: {OneLine(exception.Message)}";
        Write(LogLevel.Error, head, $"{message}: {exception}");
        ExceptionLogged?.Invoke(message, exception);
    }

    private static string OneLine(string s) => s.Contains('\n') ? s.ReplaceLineEndings(" | ") : s;

    // per thread, as the runtime is: each runtime counts its own repeats
    [ThreadStatic] private static Dictionary<string, int>? repeatsOfThread;
    private static Dictionary<string, int> repeats => repeatsOfThread ??= new(StringComparer.Ordinal);

    /// <summary>
    /// An error that may come back every step (a body gone invalid, say): written the first time,
    /// then only counted until <see cref="FlushRepeats"/> writes how often it came back.
    /// </summary>
    public static void ErrorOnce(string message)
    {
        if (repeats.TryGetValue(message, out int n))
        {
            repeats[message] = n + 1;
            return;
        }
        repeats[message] = 0;
        Write(LogLevel.Error, message);
    }

    /// <summary>
    /// Forgets this thread's counted repeats: a new runtime starts with none, or a runtime left
    /// on the thread before it (a test before this one) would have its errors hidden or flushed here.
    /// </summary>
    public static void ForgetRepeats() => repeatsOfThread?.Clear();

    /// <summary>Writes one count line per repeated <see cref="ErrorOnce"/> message and starts counting afresh (a level's end).</summary>
    public static void FlushRepeats()
    {
        var counts = repeats.Where(r => r.Value > 0).Select(r => (r.Key, r.Value)).ToList();
        repeats.Clear();
        foreach (var (message, n) in counts) Write(LogLevel.Error, $"{message} (came back {n} more {(n == 1 ? "time" : "times")})");
    }

    /// <summary>Appends to <paramref name="path"/> from now on (the directory is created if needed).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    private static void Write(LogLevel level, string message, string? inFile = null)
    {
        string stamp = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {(level == LogLevel.Error ? "ERROR" : "INFO ")} ";
        lock (Gate)
        {
            if (!Quiet) Console.Error.WriteLine(stamp + message);
            file?.WriteLine(stamp + (inFile ?? message));
        }
        Line?.Invoke(level, inFile ?? message);
    }
}

public enum LogLevel
{
    Info,
    Error,
}
