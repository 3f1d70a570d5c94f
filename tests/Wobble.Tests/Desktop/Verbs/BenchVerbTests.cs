/*
 * Checks that a bad `bench` command line ends in a UsageException with a telling message, and that
 * FrameStats turns a set of samples into percentiles and a median.
 */
using Wobble.Desktop;
using Wobble.Desktop.Bench;
using Wobble.Desktop.Verbs;

namespace Wobble.Tests.Desktop.Verbs;

public class BenchVerbTests
{
    [Theory]
    [InlineData(new[] { "bench", "level" }, "name one level")]
    [InlineData(new[] { "bench", "level", "Level_05", "--all" }, "name one level")]
    [InlineData(new[] { "bench", "level", "Level_05", "--seconds", "0" }, "--seconds must be between")]
    [InlineData(new[] { "bench", "level", "--all", "--data-dir", "/tmp/x" }, "leave out --data-dir")]
    [InlineData(new[] { "bench", "level", "Level_05", "Level_04" }, "unexpected argument 'Level_04'")]
    [InlineData(new[] { "bench", "level", "--all", "--checkpoint", "Checkpoint 1" }, "leave it out with --all")]
    [InlineData(new[] { "bench", "level", "Level_05", "--checkpoint", "" }, "--checkpoint needs the name")]
    [InlineData(new[] { "bench", "startup", "--runs", "0" }, "--runs must be between")]
    public void BadBenchArgumentsAreUsageErrorsBeforeAnythingRuns(string[] args, string message)
    {
        // Parsing happens inside the lambda, so the exception may come from the parser or from the
        // verb's own checks.
        var e = Assert.Throws<UsageException>(() => new BenchVerb().Run(CommandLine.Parse(args)));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void PercentilesAreNearestRankOverTheSamples()
    {
        var stats = new FrameStats(100);
        // Samples go in from 100 down to 1, so a percentile read in insertion order would be
        // wrong: the 95th must be 95, not 6.
        for (int i = 100; i >= 1; i--) stats.Add(i);
        Assert.Equal(95, stats.Percentile(95));
        Assert.Equal(100, stats.Percentile(100));
        Assert.Equal(1, stats.Percentile(0));
        // The median averages the two middle samples, 50 and 51, so it is not the nearest-rank
        // value.
        Assert.Equal(50.5, stats.Median);
    }
}
