/*
 * Runs wobble.dll as a child process to picture the whole catalogue into a temporary folder, then
 * judges the PNG files by their names, size and pixels. The names to expect come from a GameHost
 * opened in the test process, whose store sits in the same temporary folder. A second test calls
 * the screenshot verb directly and expects a UsageException for options that make no sense for a
 * whole sheet.
 */
using System.Diagnostics;
using Wobble.Desktop;
using Wobble.Desktop.Verbs;
using Wobble.Engine.Core;
using Wobble.Game.Autoplay;
using Wobble.Game.Flow;

namespace Wobble.Tests.Render;

/// <summary>`wobble screenshot --all-levels`: one picture per catalogue level, each of that level with the hamster in it.</summary>
[Trait("Category", "Render")]
public class LevelSheetRenderTests
{
    private const int W = 320, H = 180;

    /// <summary>
    /// Warm orange-brown passes: (200, 150, 100) does, while white fails on R - B and a yellow such
    /// as (255, 250, 0) fails on G.
    /// </summary>
    private static bool Fur((byte R, byte G, byte B, byte A) c) => c.R >= 180 && c.R - c.B >= 70 && c.G <= c.R - 15;

    [SkippableFact]
    public void EveryCatalogueLevelIsPicturedWithTheHamsterOnItsOwnCourse()
    {
        Skip.If(ScreenshotProcess.NoDisplay, ScreenshotProcess.NoDisplayReason);
        var dir = Directory.CreateTempSubdirectory("wobble-sheet-test-").FullName;
        try
        {
            var sheet = Path.Combine(dir, "sheet");
            var (code, output) = Run("screenshot", "--all-levels", "--out", sheet, "--seconds", "1", "--width", $"{W}", "--height", $"{H}");
            Assert.True(code == 0, output);

            // Both lists are sorted ordinally because GetFiles promises no order; a missing
            // picture or an extra file fails the comparison.
            var expected = CatalogueNames(dir).Select(n => n + ".png").Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(expected, Directory.GetFiles(sheet).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray());

            var looks = new HashSet<string>();
            foreach (var file in expected)
            {
                var img = PngImage.Load(Path.Combine(sheet, file));
                Assert.Equal((W, H), (img.Width, img.Height));
                // the camera keeps the hamster about the middle (an escort's opening frames the whole party, smaller)
                int fur = 0;
                // At 320x180 this scans x 64 to 255 and y 45 to 152, so 20 fur pixels are about
                // 0.1% of the area.
                for (int y = H / 4; y < H * 17 / 20; y++)
                    for (int x = W / 5; x < W * 4 / 5; x++)
                        if (Fur(img[x, y])) fur++;
                Assert.True(fur >= 20, $"{file}: no hamster near the middle ({fur} fur pixels)");
                // the sky and the ground at the left edge tell the levels apart
                looks.Add($"{img[4, H / 3]} {img[4, H - 4]} {img[W - 4, H - 4]}");
            }
            // Some levels may share a look: with 15 levels, integer division asks for 7 distinct
            // ones.
            Assert.True(looks.Count >= expected.Length / 2, $"the pictures look alike: {looks.Count} looks for {expected.Length} levels");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData("--scene", "Level_01", "leave out --scene")]
    [InlineData("--stick", "1,0", "leave out --stick")]
    [InlineData("--out", "x.png", "--out names a folder")]
    [InlineData("--seconds", "-1", "--seconds must be between")]
    public void OptionsOfOnePictureAreRefusedBeforeAnyWindowOpens(string option, string value, string message)
    {
        var args = new List<string> { "screenshot", "--all-levels" };
        // The --out row brings its own value, so the folder is added only for the other rows and
        // the option is not given twice.
        if (option != "--out") args.AddRange(new[] { "--out", Path.Combine(Path.GetTempPath(), "wobble-sheet-never") });
        args.AddRange(new[] { option, value });
        var e = Assert.Throws<UsageException>(() => new ScreenshotVerb().Run(CommandLine.Parse(args.ToArray())));
        Assert.Contains(message, e.Message);
    }

    private static List<string> CatalogueNames(string dir)
    {
        var store = Path.Combine(dir, "store");
        // The store is a sibling of the sheet folder, so its files stay out of the listing
        // compared above. ToList copies the names before the host is disposed.
        using var host = new GameHost(store, RepoPaths.Content, writeLogFile: false);
        host.OpenMain();
        host.Runtime.Step(AutoplayBot.Frame);
        return GameController.CatalogueOrder().Select(l => l.Name).ToList();
    }

    private static (int Code, string Output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "wobble.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs; if one filled up unread, the child would
        // block and the wait would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(180_000), "screenshot --all-levels did not finish in 3 minutes");
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
