/*
 * Takes two pictures of Main over one data directory, first writable and then read-only, and
 * compares the same pixel in both. Where to look comes from a headless host on the read-only
 * directory at the same screen size, whose layout gives the strip's rectangle. The test skips
 * without a display or where the directory cannot be made read-only.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Storage;
using Wobble.Engine.UI;
using Wobble.Game.Autoplay;
using Wobble.Game.Flow;
using Wobble.Tests.Engine.Storage;
using Wobble.Tests.Game.Levels;

namespace Wobble.Tests.Render;

/// <summary>Main on a read-only data directory draws the warning strip where its layout puts it; on a writable one it draws none.</summary>
[Trait("Category", "Render")]
public class SaveWarningRenderTests
{
    private const int W = 1280, H = 720;

    [SkippableFact]
    public void TheStripIsDrawnOnlyWhenProgressCannotBeSaved()
    {
        Skip.If(ScreenshotProcess.NoDisplay, ScreenshotProcess.NoDisplayReason);
        using var shots = new TempDir();
        using var data = new TempDir();
        // Must be written while the directory is still writable; the inner using closes the store
        // before the child process opens the same directory.
        using (var seed = new SqlitePreferences(data.Path)) seed.SetInt("Game.FirstLaunch.3", 1);
        var saved = ScreenshotProcess.TakeWithData(data.Path, "Main", W, H, shots.File("writable"));

        Rect strip;
        PngImage unsaved;
        using (var readOnly = ReadOnlyPath.Make(data.Path))
        {
            Skip.If(readOnly is null, "cannot make a directory read-only on this machine");
            unsaved = ScreenshotProcess.TakeWithData(data.Path, "Main", W, H, shots.File("read-only"));
            using var host = new GameHost(data.Path, ShippedContent.Directory(), writeLogFile: false);
            host.Runtime.ScreenWidth = W;
            host.Runtime.ScreenHeight = H;
            host.OpenMain();
            host.Runtime.Step(AutoplayBot.Frame);
            var go = GameObject.Find("MainCanvas")!.Transform.Find("SaveWarning")!;
            Assert.True(go.GameObject.ActiveInHierarchy);
            strip = RectTransformUtility.RectToScreenRect((RectTransform)go);
        }
        // Y runs downwards here, as in the picture: the strip must start below y 612 and be wider
        // than 1152 pixels.
        Assert.True(strip.YMax <= H && strip.Y > H * 0.85f && strip.Width > W * 0.9f, $"strip at {strip}");

        // left of the text, on the strip's red: there with the warning, the scene without it
        int x = (int)(strip.X + strip.Width * 0.05f), y = (int)(strip.Y + strip.Height * 0.5f);
        var red = unsaved[x, y];
        Assert.True(red.R > red.G + 80 && red.R > red.B + 80, $"read-only: ({red.R}, {red.G}, {red.B}) at ({x}, {y})");
        var scene = saved[x, y];
        // The same test negated on the same pixel, so red that belongs to the scene itself cannot
        // pass for the strip.
        Assert.False(scene.R > scene.G + 80 && scene.R > scene.B + 80, $"writable: ({scene.R}, {scene.G}, {scene.B}) at ({x}, {y})");
    }
}
