using System.Numerics;
using Wobble.Engine.Input;
using Wobble.Engine.UI;
using Wobble.Tests.Game.UI;

namespace Wobble.Tests.Render;

/// <summary>
/// The pause menu of the shipped Main as drawn by `wobble screenshot` with Escape pressed: each
/// button's face fills exactly the rectangle that takes its clicks, in landscape and in portrait.
/// The rectangles and the clicks are worked out headless on the same Main at the same size.
/// </summary>
[Trait("Category", "Render")]
public class PauseMenuRenderTests
{
    private const float PressAt = 3f;

    private static bool Near((byte R, byte G, byte B, byte A) c, (int R, int G, int B) want, int tolerance) =>
        Math.Abs(c.R - want.R) <= tolerance && Math.Abs(c.G - want.G) <= tolerance && Math.Abs(c.B - want.B) <= tolerance;

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Each_button_is_drawn_where_it_takes_the_click(int w, int h)
    {
        Skip.If(ScreenshotProcess.NoDisplay, ScreenshotProcess.NoDisplayReason);
        var dir = Path.Combine(Path.GetTempPath(), "wobble-pause-" + Guid.NewGuid().ToString("N"));
        try
        {
            var img = ScreenshotProcess.Take("Main", w, h, dir, "--seconds", $"{PressAt + 0.5f}", "--press", $"{InputKeys.Escape}@{PressAt}");

            using var m = new ShippedMain(w, h);
            m.Run(PressAt);
            m.Tap(InputKeys.Escape);
            Assert.True(m.Rt.Paused);
            var menu = m.Pause;
            var card = ShippedMain.ScreenRect(menu.panel!.Transform.Find("Card")!.GetComponent<Image>()!);
            Assert.True(card.X > 0 && card.XMax < w && card.Y > 0 && card.YMax < h, $"card {card} off a {w}x{h} screen");
            var cream = (255, 250, 240);
            Assert.True(Near(img[(int)(card.X + 12), (int)(card.Y + card.Height * 0.5f)], cream, 12), $"no card at {card}");

            // Resume and Quit in their colours; Restart greyed, as there is nothing to restart before play
            var faces = new (Button Button, Func<(byte R, byte G, byte B, byte A), bool> Looks, string Name)[]
            {
                (menu.btnResume!, c => c.G > 180 && c.R < 150 && c.B is > 100 and < 190, "green"),
                (menu.btnRestart!, c => c.B > c.R + 30 && c.R > 120, "pale blue"),
                (menu.btnQuit!, c => c.R > 220 && c.G < 120, "red"),
            };
            foreach (var (button, looks, name) in faces)
            {
                var r = ShippedMain.ScreenRect(button);
                int y = (int)(r.Y + r.Height * 0.5f);
                // just inside each side edge is the face, just outside is the card
                foreach (var x in new[] { (int)(r.X + 6), (int)(r.XMax - 7) })
                    Assert.True(looks(img[x, y]), $"{button.Name}: {img[x, y]} at ({x}, {y}) is not {name}; rect {r}");
                foreach (var x in new[] { (int)(r.X - 5), (int)(r.XMax + 4) })
                    Assert.True(Near(img[x, y], cream, 12), $"{button.Name}: {img[x, y]} at ({x}, {y}) outside {r} is not the card");
                int top = (int)(r.Y + 6), below = (int)(r.YMax + 4);
                int cx = (int)(r.X + r.Width * 0.15f);
                Assert.True(looks(img[cx, top]) && Near(img[cx, below], cream, 12), $"{button.Name}: top or bottom edge off {r}");
            }

            // a click just outside Resume's face is nothing; one just inside resumes
            var resume = ShippedMain.ScreenRect(menu.btnResume!);
            m.Click(new Vector2(resume.X - 5, resume.Y + resume.Height * 0.5f));
            Assert.True(m.Rt.Paused);
            m.Click(new Vector2(resume.X + 6, resume.Y + resume.Height * 0.5f));
            Assert.False(m.Rt.Paused);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
