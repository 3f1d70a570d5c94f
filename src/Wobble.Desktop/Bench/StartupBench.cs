/*
 * Measures cold starts of the game by launching this same program as a child process and waiting
 * for the line it prints at its first frame. Run repeats Once for the requested number of starts,
 * prints all times with their median, and turns the median into the exit code. Once owns a single
 * start: it makes the data directory, watches the child's output, and deletes the directory
 * however the attempt ends.
 */
using Wobble.Engine.Services;
using System.Diagnostics;
using System.Globalization;
using Wobble.Desktop.Window;

namespace Wobble.Desktop.Bench;

/// <summary>
/// `wobble bench startup [--runs N]`: starts `wobble play` on a fresh data directory, N times
/// (default 5), and times each from just before the process starts to the moment its first frame
/// of Main has been presented. Prints every run and their median; target at most 700 ms.
/// </summary>
public sealed class StartupBench : IBenchmark
{
    public const double TargetMs = 700;
    /// <summary>
    /// Applies to each wait separately, to every output line and again to the exit, so one run may
    /// last longer than this.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public string Name => "startup";
    public string Description => $"process start to the first presented frame of Main on a fresh data directory; target <= {TargetMs} ms";

    public void Declare(System.CommandLine.Command command) =>
        command.Options.Add(CommandLine.Value("runs", "N", "starts to time (default 5)"));

    public int Run(CommandLine line)
    {
        int runs = line.GetInt("runs", 5);
        var contentDir = DataPaths.ContentDirectory(line);
        line.RejectUnknown();
        if (runs < 1 || runs > 100) throw new UsageException("--runs must be between 1 and 100");

        var stats = new FrameStats(runs);
        var each = new List<string>();
        for (int i = 0; i < runs; i++)
        {
            // A start without a first frame throws here and ends the whole bench, so the median
            // never covers failed runs.
            double ms = Once(contentDir);
            stats.Add(ms);
            each.Add(ms.ToString("F0", CultureInfo.InvariantCulture));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench startup: {runs} runs ({string.Join(", ", each)} ms), fresh data directory each, {FrameStats.Machine}: first_frame_ms={stats.Median:F0}"));
        // A median exactly on the target passes.
        if (stats.Median <= TargetMs) return 0;
        Console.Error.WriteLine($"bench startup: the first frame took {stats.Median:F0} ms; the budget is {TargetMs} ms");
        return 1;
    }

    private static double Once(string contentDir)
    {
        var dataDir = SelfProcess.FreshDirectory();
        try
        {
            var info = SelfProcess.StartInfo(["play", "--data-dir", dataDir, "--content-dir", contentDir]);
            info.Environment[GameWindow.FirstFrameProbe] = "1";
            // Read after the directory and start description are ready, so preparing them is not
            // counted.
            long start = WallTimer.Now;
            using var child = Process.Start(info) ?? throw new InvalidOperationException("could not start the game");
            // Drained in the background from the start: a child blocked on a full error pipe would
            // never reach its first frame.
            var errors = child.StandardError.ReadToEndAsync();
            var read = child.StandardOutput.ReadLineAsync();
            double ms = double.NaN;
            // Ends without a time when a line takes too long or the output closes (a null line);
            // ms then stays NaN, which is reported as a failure below.
            while (read.Wait(Patience) && read.Result is { } text)
            {
                if (text == GameWindow.FirstFrameLine)
                {
                    ms = WallTimer.MillisecondsSince(start);
                    break;
                }
                read = child.StandardOutput.ReadLineAsync();
            }
            if (!child.WaitForExit(Patience)) child.Kill(entireProcessTree: true);
            if (double.IsNaN(ms))
                throw new InvalidOperationException($"the game showed no first frame (exit {(child.HasExited ? child.ExitCode : -1)}): {errors.Result.Trim()}");
            return ms;
        }
        finally { SelfProcess.TryDelete(dataDir); }
    }
}
