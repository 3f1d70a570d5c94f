using Wobble.Engine.Core;

namespace Wobble.Tests;

/// <summary>
/// Collects the log lines written on this test's thread while it lives (tests run side by side,
/// each runtime on its own thread), muting stderr meanwhile unless asked not to.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly int thread = Environment.CurrentManagedThreadId;
    private readonly bool allThreads;
    private readonly bool wasQuiet = Log.Quiet;
    private readonly bool muted;
    private readonly List<(LogLevel Level, string Text)> lines = new();

    /// <param name="allThreads">Also keep lines from other threads (work a test starts off its own thread).</param>
    /// <param name="quiet">Mute stderr while capturing (for tests that provoke errors on purpose).</param>
    public LogCapture(bool allThreads = false, bool quiet = true)
    {
        this.allThreads = allThreads;
        muted = quiet;
        if (quiet) Log.Quiet = true;
        Log.Line += OnLine;
    }

    /// <summary>Every captured line's text, in order.</summary>
    public List<string> Lines { get { lock (lines) return lines.Select(l => l.Text).ToList(); } }

    /// <summary>The captured error lines' texts, in order.</summary>
    public List<string> Errors { get { lock (lines) return lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList(); } }

    private void OnLine(LogLevel level, string text)
    {
        if (!allThreads && Environment.CurrentManagedThreadId != thread) return;
        lock (lines) lines.Add((level, text));
    }

    public void Dispose()
    {
        Log.Line -= OnLine;
        if (muted) Log.Quiet = wasQuiet;
    }
}
