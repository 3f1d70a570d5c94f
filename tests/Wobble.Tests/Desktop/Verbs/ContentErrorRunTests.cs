using System.Diagnostics;
using Wobble.Desktop;
using Wobble.Desktop.Verbs;
using Wobble.Tests.Game.Levels;
using Wobble.Tests.Render;

namespace Wobble.Tests.Desktop.Verbs;

/// <summary>
/// The real program on broken copies of the shipped content: a content error met while playing
/// is one <c>file:line</c> line on stderr and exit 1; the stack trace is in wobble.log only.
/// </summary>
public sealed class ContentErrorRunTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("wobble-broken-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>A copy of the shipped content, named "content", with one file changed.</summary>
    internal static string BrokenCopy(string root, string name, string file, Func<string, string> change)
    {
        var shipped = ShippedContent.Directory();
        var dir = Path.Combine(root, name, "content");
        foreach (var f in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dir, Path.GetRelativePath(shipped, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        var path = Path.Combine(dir, file);
        var before = File.ReadAllText(path);
        var after = change(before);
        Assert.NotEqual(before, after);
        File.WriteAllText(path, after);
        return dir;
    }

    /// <summary>The first problem validate reports for the folder: the line the player must get.</summary>
    private static string FirstProblem(string dir)
    {
        using var output = new StringWriter();
        Assert.Equal(1, new ValidateVerb().Run(CommandLine.Parse(["validate", "--content-dir", dir]), output));
        return output.ToString().Split('\n')[0];
    }

    internal static Process Start(IEnumerable<string> args, Action<ProcessStartInfo>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "wobble.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        env?.Invoke(psi);
        return Process.Start(psi)!;
    }

    internal static (int Code, string Out, string Err) Finish(Process p)
    {
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "wobble did not finish in 2 minutes");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void Broken_main_level_scene_and_level_template_each_give_their_line_and_exit_1()
    {
        var cases = new (string Level, string Dir)[]
        {
            // the main canvas loses its last brace: Main itself cannot load
            ("Tutorial", BrokenCopy(root, "main", "templates/MainCanvas.json", s => s[..s.LastIndexOf('}')])),
            // a level scene with a stray comma
            ("Level_02", BrokenCopy(root, "scene", "scenes/Level_02.json", s => s.Replace("\"template:Ground_M\",", "\"template:Ground_M\",,"))),
            // a template only levels use, with a word in a vector
            ("Level_04", BrokenCopy(root, "template", "templates/Stone.json", s => s.Replace("\"size\": [1.5, 0.5, 2]", "\"size\": [1.5, \"abc\", 2]"))),
        };
        var runs = cases.Select(c =>
        {
            var data = Path.Combine(Path.GetDirectoryName(c.Dir)!, "data");
            return (c, data, Start(["autoplay", "--level", c.Level, "--content-dir", c.Dir, "--data-dir", data]));
        }).ToList();
        foreach (var (c, data, process) in runs)
        {
            var (code, stdout, stderr) = Finish(process);
            Assert.Equal(1, code);
            Assert.Equal(FirstProblem(c.Dir), stderr.TrimEnd('\n'));
            Assert.DoesNotContain("   at ", stdout);
            // the whole story is in the log
            Assert.Contains("   at ", File.ReadAllText(Path.Combine(data, "wobble.log")));
        }
        Assert.Contains("element 1 is \"abc\"", FirstProblem(cases[2].Dir));
    }

    [Fact]
    public void Playing_with_no_display_is_one_line_and_exit_1()
    {
        var (code, stdout, stderr) = Finish(Start(["play", "--data-dir", Path.Combine(root, "data")], psi =>
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }));
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.StartsWith("wobble play: no display to open a window on", stderr);
        Assert.Single(stderr.TrimEnd('\n').Split('\n'));
    }

    [SkippableFact]
    public void A_screenshot_of_a_level_that_cannot_load_shows_the_error_panel_over_main()
    {
        Skip.If(ScreenshotProcess.NoDisplay, ScreenshotProcess.NoDisplayReason);
        var dir = BrokenCopy(root, "shot", "templates/Stone.json", s => s.Replace("\"size\": [1.5, 0.5, 2]", "\"size\": [1.5, \"abc\", 2]"));
        var png = Path.Combine(root, "shot", "panel.png");
        var (code, stdout, stderr) = Finish(Start(["screenshot", "--scene", "Level_04", "--out", png, "--seconds", "1", "--content-dir", dir, "--data-dir", Path.Combine(root, "shot", "data")]));
        Assert.Equal(1, code);
        Assert.Equal(FirstProblem(dir), stderr.TrimEnd('\n'));
        Assert.StartsWith("wrote ", stdout);

        // the card (a warm white) in the middle, the blue "Next level" button on it, the scene dimmed around
        var image = PngImage.Load(png);
        static bool Near((byte R, byte G, byte B, byte A) p, int r, int g, int b) => Math.Abs(p.R - r) < 12 && Math.Abs(p.G - g) < 12 && Math.Abs(p.B - b) < 12;
        Assert.True(Near(image[460, 470], 255, 250, 240), $"card pixel {image[460, 470]}");
        Assert.True(Near(image[575, 446], 74, 158, 255), $"button pixel {image[575, 446]}");
        var outside = image[100, 650];
        Assert.True(outside.R + outside.G + outside.B < 3 * 200, $"the scene around the card is not dimmed: {outside}");
    }
}
