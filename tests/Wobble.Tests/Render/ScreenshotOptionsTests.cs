/*
 * Checks how the screenshot verb's arguments become options, without starting the verb. A command
 * line is split on single spaces, parsed by CommandLine and handed to ScreenshotOptions, which
 * either refuses it with a UsageException or yields the frame count, size, output path and key
 * presses.
 */
using Wobble.Desktop;
using Wobble.Desktop.Verbs;

namespace Wobble.Tests.Render;

public class ScreenshotOptionsTests
{
    /// <summary>
    /// No case may hold a space inside an argument, since the test splits on spaces. The -1 case
    /// also needs a value that starts with a dash to be read as a value, or the range message would
    /// not appear.
    /// </summary>
    [Theory]
    [InlineData("--out /tmp/a.png", "--scene is required")]
    [InlineData("--scene S", "--out is required")]
    [InlineData("--scene S --out /tmp/a.jpg", "--out must name a .png file")]
    [InlineData("--scene S --out /tmp/a.png --seconds -1", "--seconds must be between 0 and 600")]
    [InlineData("--scene S --out /tmp/a.png --seconds soon", "--seconds must be a number, not 'soon'")]
    [InlineData("--scene S --out /tmp/a.png --width 4", "--width and --height must be between 16 and 8192 pixels")]
    [InlineData("--scene S --out /tmp/a.png --press Escape", "--press takes KEY@SECONDS items separated by commas (e.g. --press Escape@2.5), not 'Escape'")]
    [InlineData("--scene S --out /tmp/a.png --press Escape@1,Right@-2", "--press takes KEY@SECONDS items separated by commas (e.g. --press Escape@2.5), not 'Right@-2'")]
    public void BadArgumentsAreRefusedBeforeAnyWindowOpens(string args, string message)
    {
        var line = CommandLine.Parse(("screenshot " + args).Split(' '));
        // The command line is parsed outside the assertion, so the refusal has to come from
        // ScreenshotOptions.
        var e = Assert.Throws<UsageException>(() => ScreenshotOptions.Parse(line));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void DefaultsAndFramesFollowTheSeconds()
    {
        var o = ScreenshotOptions.Parse(CommandLine.Parse("screenshot --scene S --out shots/a.png --seconds 0.5".Split(' ')));
        // Half a second gives 30 frames, so a second counts as 60.
        Assert.Equal(30, o.Frames);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.True(Path.IsPathRooted(o.Out));
        Assert.Equal(new[] { ("Escape", 2.5f), ("7", 3f) }, ScreenshotOptions.Parse(CommandLine.Parse("screenshot --scene S --out a.png --press Escape@2.5,7@3".Split(' '))).Presses);
        var unknown = Assert.Throws<UsageException>(() => ScreenshotOptions.Parse(CommandLine.Parse("screenshot --scene S --out a.png --press Esc@1".Split(' '))));
        // Only the start is compared because the message goes on to list the keys.
        Assert.StartsWith("--press: unknown key 'Esc'; keys are 0, 1,", unknown.Message);
        // no time at all still draws one frame
        Assert.Equal(1, ScreenshotOptions.Parse(CommandLine.Parse("screenshot --scene S --out a.png --seconds 0".Split(' '))).Frames);
    }
}
