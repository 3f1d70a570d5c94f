using System.Diagnostics;

namespace Wobble.Tests.Render;

/// <summary>
/// Runs `wobble screenshot` in a child process (raylib keeps one window per process) and loads
/// the picture. Render tests skip themselves when there is no display.
/// </summary>
internal static class ScreenshotProcess
{
    public static bool NoDisplay => string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public const string NoDisplayReason = "no display: run under xvfb-run -a -s \"-screen 0 1280x720x24\"";

    public static PngImage Take(string scene, int width, int height, string dir, params string[] more) =>
        TakeWithData(dir, scene, width, height, dir, more);

    /// <summary>As <see cref="Take"/>, with the game's data in <paramref name="dataDir"/> rather than in <paramref name="dir"/>, which then holds only the picture.</summary>
    public static PngImage TakeWithData(string dataDir, string scene, int width, int height, string dir, params string[] more)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "wobble.dll");
        Assert.True(File.Exists(exe), $"wobble.dll not found next to the tests at {exe}");
        var png = Path.Combine(dir, "shots", $"{scene}-{width}x{height}.png");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { exe, "screenshot", "--scene", scene, "--out", png, "--width", $"{width}", "--height", $"{height}", "--data-dir", dataDir }.Concat(more))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(180_000), "screenshot did not finish in 3 minutes");
        Assert.True(p.ExitCode == 0, $"screenshot failed ({p.ExitCode}): {stdout.Result}{stderr.Result}");
        Assert.True(File.Exists(png), $"no picture at {png}: {stdout.Result}");
        return PngImage.Load(png);
    }
}
