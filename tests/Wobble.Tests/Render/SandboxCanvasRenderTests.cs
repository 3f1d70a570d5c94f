using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.UI;
using Wobble.Game.Sandboxes;

namespace Wobble.Tests.Render;

/// <summary>
/// The render sandbox's canvas as drawn: the Chinese texts come out as real glyphs, and the
/// button is drawn exactly where its hit area is, in landscape and in portrait. Each picture is
/// taken by `wobble screenshot` in its own process; the layout is worked out headless.
/// </summary>
[Trait("Category", "Render")]
public class SandboxCanvasRenderTests
{

    private static Rect ScreenRectOf(Runtime rt, string path)
    {
        var go = GameObject.Find(path) ?? throw new InvalidOperationException($"no '{path}' in the sandbox");
        return RectTransformUtility.RectToScreenRect((RectTransform)go.Transform);
    }

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void ButtonIsDrawnWhereItsHitAreaIsAndTheChineseTextsHaveGlyphs(int w, int h)
    {
        Skip.If(ScreenshotProcess.NoDisplay, ScreenshotProcess.NoDisplayReason);
        var dir = Path.Combine(Path.GetTempPath(), "wobble-canvas-" + Guid.NewGuid().ToString("N"));
        try
        {
            var img = ScreenshotProcess.Take(SandboxRender.SceneName, w, h, dir);
            Assert.Equal((w, h), (img.Width, img.Height));

            using var rt = new Runtime { ScreenWidth = w, ScreenHeight = h };
            var input = new ScriptedInput();
            rt.GetSystem<InputSystem>().Source = input;
            SandboxRegistry.Register(rt, new SandboxRender());
            rt.Scenes.LoadScene(SandboxRender.SceneName);
            rt.Step(1 / 60f);

            // the button keeps its corner: bottom right, whatever the shape of the screen
            var button = ScreenRectOf(rt, "Canvas/Button");
            Assert.True(button.XMax <= w && button.XMax > w * 0.75f && button.YMax <= h && button.YMax > h * 0.8f, $"button at {button} on {w}x{h}");
            // its face, left of the label, is the button's orange
            var face = img[(int)(button.X + button.Width * 0.1f), (int)(button.Y + button.Height * 0.5f)];
            Assert.True(face.R > 200 && face.G is > 100 and < 190 && face.B < 110, $"button face ({face.R}, {face.G}, {face.B}) at {button}");
            // and a click inside that drawn rectangle reaches it, while one just outside does not
            int clicks = 0;
            GameObject.Find("Canvas/Button")!.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
            void Click(Vector2 at)
            {
                input.Press(at);
                rt.Step(1 / 60f);
                input.Release();
                rt.Step(1 / 60f);
            }
            Click(new Vector2(button.X + button.Width * 0.1f, button.Y + button.Height * 0.5f));
            Click(new Vector2(button.X - 6f, button.Y + button.Height * 0.5f));
            Assert.Equal(1, clicks);

            // both Chinese texts are drawn with ink: bright glyph pixels inside their boxes
            foreach (var path in new[] { "Canvas/Thanks", "Canvas/Button" })
            {
                var r = ScreenRectOf(rt, path);
                int ink = 0;
                for (int y = (int)r.Y; y < (int)r.YMax; y++)
                    for (int x = (int)r.X; x < (int)r.XMax; x++)
                    {
                        var c = img[Math.Clamp(x, 0, w - 1), Math.Clamp(y, 0, h - 1)];
                        if (c.R > 235 && c.G > 235 && c.B > 235) ink++;
                    }
                Assert.True(ink > r.Width * r.Height * 0.03f, $"{path}: only {ink} glyph pixels in {r}");
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
