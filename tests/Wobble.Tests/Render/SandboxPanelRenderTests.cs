using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.UI;
using Wobble.Game.Sandboxes;

namespace Wobble.Tests.Render;

/// <summary>
/// The render sandbox's bottom-left panel shows the panel camera's picture through its render
/// texture: the blue ball where that camera puts it, the right way up. The picture is taken by
/// `wobble screenshot` in its own process; where things are is worked out headless.
/// </summary>
[Trait("Category", "Render")]
public class SandboxPanelRenderTests
{
    private const int W = 640, H = 360;

    private static Runtime LoadSandbox()
    {
        var rt = new Runtime { ScreenWidth = W, ScreenHeight = H };
        SandboxRegistry.Register(rt, new SandboxRender());
        rt.Scenes.LoadScene(SandboxRender.SceneName);
        rt.Step(1 / 60f);
        return rt;
    }

    private static string Show((byte R, byte G, byte B, byte A) c) => $"({c.R}, {c.G}, {c.B})";

    [Fact]
    public void PanelShowsThePanelCamerasTextureAndCopiesKeepIt()
    {
        using var rt = LoadSandbox();
        var target = GameObject.Find("Panel Camera")!.GetComponent<Camera>()!.TargetTexture;
        Assert.NotNull(target);
        var view = GameObject.Find("Canvas/Panel/View")!.GetComponent<RawImage>()!;
        Assert.Same(target, view.RenderTexture);

        // a copy of the panel (as the wardrobe makes from its template) shows the same picture
        var copy = GameObject.Instantiate(GameObject.Find("Canvas/Panel")!);
        Assert.Same(target, copy.Transform.Find("View")!.GetComponent<RawImage>()!.RenderTexture);
    }

    [SkippableFact]
    public void PanelShowsTheBallTheRightWayUpOverTheLawn()
    {
        Skip.If(ScreenshotProcess.NoDisplay, ScreenshotProcess.NoDisplayReason);
        var dir = Path.Combine(Path.GetTempPath(), "wobble-panel-" + Guid.NewGuid().ToString("N"));
        try
        {
            var img = ScreenshotProcess.Take(SandboxRender.SceneName, W, H, dir);
            Assert.Equal((W, H), (img.Width, img.Height));

            using var rt = LoadSandbox();
            var panelCam = GameObject.Find("Panel Camera")!.GetComponent<Camera>()!;
            var panel = RectTransformUtility.RectToScreenRect((RectTransform)GameObject.Find("Canvas/Panel/View")!.Transform);
            Assert.True(panel.XMin >= 0 && panel.XMax < W * 0.5f && panel.YMin > H * 0.5f && panel.YMax <= H, $"panel at {panel} is not at the bottom left");

            // a point of the panel camera's view (0…1, top left) as a screen pixel inside the panel
            (int X, int Y) At(Vector2 viewport) =>
                ((int)(panel.X + viewport.X * panel.Width), (int)(panel.Y + viewport.Y * panel.Height));

            var ball = panelCam.WorldToViewportPoint(GameObject.Find("Blue Ball")!.Transform.Position);
            var ballAt = At(new Vector2(ball.X, ball.Y));
            var b = img[ballAt.X, ballAt.Y];
            Assert.True(b.B > 170 && b.B > b.R + 80 && b.B > b.G + 40, $"blue ball {Show(b)} at {ballAt} in the panel {panel}");

            // above the horizon the panel camera's background, below it lawn: a target shown
            // upside down swaps them
            var (pr, pg, pb, _) = SandboxRender.PanelBackground.ToBytes();
            foreach (var x in new[] { 0.06f, 0.94f })
            {
                var topAt = At(new Vector2(x, 0.06f));
                var top = img[topAt.X, topAt.Y];
                Assert.True(Math.Abs(top.R - pr) <= 4 && Math.Abs(top.G - pg) <= 4 && Math.Abs(top.B - pb) <= 4,
                    $"panel top {Show(top)} at {topAt}, expected its background ({pr}, {pg}, {pb})");
                var bottomAt = At(new Vector2(x, 0.94f));
                var bottom = img[bottomAt.X, bottomAt.Y];
                Assert.True(bottom.G > bottom.R + 20 && bottom.G > bottom.B + 20, $"panel bottom {Show(bottom)} at {bottomAt} should be lawn");
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
