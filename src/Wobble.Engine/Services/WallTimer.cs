using System.Diagnostics;

namespace Wobble.Engine.Services;

/// <summary>
/// Real elapsed time, for measuring how long work takes (benchmarks, the renderer's pass
/// profile). Game time comes from the runtime's steps and the date from <see cref="IClock"/>;
/// nothing a test or a replay must repeat reads this.
/// </summary>
public static class WallTimer
{
    /// <summary>A reading to measure from; the difference of two readings is ticks for <see cref="Milliseconds"/>.</summary>
    public static long Now => Stopwatch.GetTimestamp();

    public static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public static double MillisecondsSince(long start) => Milliseconds(Now - start);
}
