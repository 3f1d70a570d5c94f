/*
 * Keeps up to a fixed number of samples in an array allocated up front, so that adding one
 * allocates nothing while a frame is being measured. Median and Percentile sort a copy on each
 * read, so they belong after the measured loop.
 */
using Wobble.Engine.Services;

namespace Wobble.Desktop.Bench;

/// <summary>Collects per-frame durations and reports their median in milliseconds.</summary>
public sealed class FrameStats(int capacity)
{
    private readonly double[] samples = new double[capacity];
    private int count;

    public int Count => count;

    public void Add(double milliseconds)
    {
        // Once the array is full, further samples are dropped and count stays at the capacity.
        if (count < samples.Length) samples[count++] = milliseconds;
    }

    public void AddTicks(long ticks) => Add(WallTimer.Milliseconds(ticks));

    public double Median
    {
        get
        {
            if (count == 0) return double.NaN;
            var copy = samples[..count];
            Array.Sort(copy);
            return count % 2 == 1 ? copy[count / 2] : (copy[count / 2 - 1] + copy[count / 2]) / 2;
        }
    }

    /// <summary>The sample below which <paramref name="percent"/> % of the samples lie (nearest rank).</summary>
    public double Percentile(double percent)
    {
        if (count == 0) return double.NaN;
        var copy = samples[..count];
        Array.Sort(copy);
        // With 10 samples, 95 % gives 9.5, rank 10 and index 9; the clamp keeps 0 % at the first
        // sample.
        int rank = (int)Math.Ceiling(percent / 100.0 * count);
        return copy[Math.Clamp(rank - 1, 0, count - 1)];
    }

    public static string Machine => $"{Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription.Trim()}, {System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture}";
}
