using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Game.Sandboxes;

namespace Wobble.Tests.Render;

/// <summary>
/// Runs `wobble screenshot` of the render sandbox in a child process (raylib keeps one window per
/// process) and checks pixels at points found by projecting the sandbox's own objects with its
/// camera, so the picture must agree with the engine's camera maths.
/// </summary>
[Trait("Category", "Render")]
public class SandboxRenderTests
{
    private const int W = 640, H = 360;

    private static (int X, int Y) Pixel(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        Assert.InRange(s.X, 0, W - 1);
        Assert.InRange(s.Y, 0, H - 1);
        return ((int)s.X, (int)s.Y);
    }

    private static string Show((byte R, byte G, byte B, byte A) c) => $"({c.R}, {c.G}, {c.B})";

    [SkippableFact]
    public void SandboxShowsSkyLawnShadowAndLitShapesWhereTheCameraPutsThem()
    {
        Skip.If(ScreenshotProcess.NoDisplay, ScreenshotProcess.NoDisplayReason);
        var dir = Path.Combine(Path.GetTempPath(), "wobble-render-" + Guid.NewGuid().ToString("N"));
        try
        {
            var img = ScreenshotProcess.Take(SandboxRender.SceneName, W, H, dir);
            Assert.Equal((W, H), (img.Width, img.Height));

            // the same scene, headless, tells where things are on screen
            using var rt = new Runtime { ScreenWidth = W, ScreenHeight = H };
            SandboxRegistry.Register(rt, new SandboxRender());
            rt.Scenes.LoadScene(SandboxRender.SceneName);
            var cam = Camera.Main!;
            var sun = Light.FindMain(rt)!;

            // sky: the background colour exactly, in the top corner
            var sky = img[8, 6];
            var (sr, sg, sb, _) = SandboxRender.Sky.ToBytes();
            Assert.True(Math.Abs(sky.R - sr) <= 3 && Math.Abs(sky.G - sg) <= 3 && Math.Abs(sky.B - sb) <= 3, $"sky {Show(sky)}, expected ({sr}, {sg}, {sb})");

            // lit lawn in front of the camera, left of the shapes
            var lawnAt = Pixel(cam, new Vector3(-3.5f, 0f, -4.5f));
            var lawn = img[lawnAt.X, lawnAt.Y];
            Assert.True(lawn.G > lawn.R + 40 && lawn.G > lawn.B + 40 && lawn.G > 150, $"lit lawn {Show(lawn)} at {lawnAt}");

            // the tall box's shadow: follow the sun's ray through its middle down to the ground
            var box = GameObject.Find("Tall Box")!.Transform.Position;
            var dir3 = sun.Transform.Forward;
            var shadowPoint = box + dir3 * (-box.Y / dir3.Y);
            var shadowAt = Pixel(cam, shadowPoint);
            var shadow = img[shadowAt.X, shadowAt.Y];
            Assert.True(shadow.G > shadow.R && shadow.G > shadow.B, $"shadowed lawn should still be lawn, got {Show(shadow)} at {shadowAt}");
            Assert.True(shadow.G < lawn.G * 0.8f, $"shadow {Show(shadow)} at {shadowAt} is not darker than lit lawn {Show(lawn)}");

            // the red box's top face, turned to the sun: bright red, and on the left (no mirror)
            var red = GameObject.Find("Red Box")!.Transform.Position + new Vector3(0, 0.78f, 0);
            var topAt = Pixel(cam, red);
            Assert.True(topAt.X < W / 2, "the red box stands left of centre (x −2.8) and must show there");
            var top = img[topAt.X, topAt.Y];
            Assert.True(top.R > 170 && top.R > top.G + 90 && top.R > top.B + 90, $"lit red face {Show(top)} at {topAt}");

            // a blue block far off sinks into the fog: red, which the block lacks, comes back from the sky
            var far = GameObject.Find("Far Block 4")!.Transform.Position;
            var farAt = Pixel(cam, far);
            var farPx = img[farAt.X, farAt.Y];
            // unfogged, its shade side would be about (38, 80, 147)
            Assert.True(farPx.B > farPx.R && farPx.R > 70, $"far blue block {Show(farPx)} at {farAt} should be half fogged towards the sky {Show(sky)}");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [SkippableTheory]
    [InlineData("medium", true)]
    [InlineData("low", false)]
    public void LowerQualityKeepsThePictureWholeAndDropsShadowsOnlyAtLow(string quality, bool shadowed)
    {
        Skip.If(ScreenshotProcess.NoDisplay, ScreenshotProcess.NoDisplayReason);
        var dir = Path.Combine(Path.GetTempPath(), "wobble-render-" + Guid.NewGuid().ToString("N"));
        try
        {
            var img = ScreenshotProcess.Take(SandboxRender.SceneName, W, H, dir, "--quality", quality);
            Assert.Equal((W, H), (img.Width, img.Height));
            using var rt = new Runtime { ScreenWidth = W, ScreenHeight = H };
            SandboxRegistry.Register(rt, new SandboxRender());
            rt.Scenes.LoadScene(SandboxRender.SceneName);
            var cam = Camera.Main!;
            var sun = Light.FindMain(rt)!;

            // the smaller picture is stretched over the whole window: sky in both far corners, lawn below
            var (sr, sg, sb, _) = SandboxRender.Sky.ToBytes();
            foreach (var (x, y) in new[] { (2, 2), (W - 3, 2) })
            {
                var sky = img[x, y];
                Assert.True(Math.Abs(sky.R - sr) <= 3 && Math.Abs(sky.G - sg) <= 3 && Math.Abs(sky.B - sb) <= 3, $"sky {Show(sky)} at ({x}, {y}), expected ({sr}, {sg}, {sb})");
            }
            var lawnAt = Pixel(cam, new Vector3(-3.5f, 0f, -4.5f));
            var lawn = img[lawnAt.X, lawnAt.Y];
            Assert.True(lawn.G > lawn.R + 40 && lawn.G > 150, $"lit lawn {Show(lawn)} at {lawnAt}");

            var box = GameObject.Find("Tall Box")!.Transform.Position;
            var ray = sun.Transform.Forward;
            var shadowAt = Pixel(cam, box + ray * (-box.Y / ray.Y));
            var under = img[shadowAt.X, shadowAt.Y];
            if (shadowed) Assert.True(under.G < lawn.G * 0.8f, $"at {quality} the box's shadow {Show(under)} should be darker than lit lawn {Show(lawn)}");
            else Assert.True(under.G > lawn.G * 0.9f, $"at {quality} there are no shadows: {Show(under)} at {shadowAt} should be lit like {Show(lawn)}");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
