using System.Globalization;
using Wobble.Engine.UI;
using Wobble.Game.UI;
using Wobble.Tests.Game.UI;

namespace Wobble.Tests.Render;

/// <summary>
/// The settings panel of the shipped Main as `wobble screenshot` draws it after a click on the
/// main screen's gear: each button's face fills the rectangle that takes its clicks, in landscape
/// and in portrait. The rectangles are worked out headless on the same Main at the same size.
/// </summary>
[Trait("Category", "Render")]
public class SettingsPanelRenderTests
{
    private const float ClickAt = 3f;

    private static bool Near((byte R, byte G, byte B, byte A) c, (int R, int G, int B) want, int tolerance) =>
        Math.Abs(c.R - want.R) <= tolerance && Math.Abs(c.G - want.G) <= tolerance && Math.Abs(c.B - want.B) <= tolerance;

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_panel_is_drawn_where_its_buttons_take_the_clicks(int w, int h)
    {
        Skip.If(ScreenshotProcess.NoDisplay, ScreenshotProcess.NoDisplayReason);
        using var m = new ShippedMain(w, h);
        m.Run(ClickAt);
        var gear = ShippedMain.ScreenRect(m.Canvas.UI.btnSettings!);
        string spot = string.Create(CultureInfo.InvariantCulture, $"{(int)(gear.X + gear.Width / 2)}x{(int)(gear.Y + gear.Height / 2)}@{ClickAt}");
        m.Click(m.Canvas.UI.btnSettings!);
        var panel = SettingsPanel.instance!;
        Assert.True(panel.opened);

        var dir = Path.Combine(Path.GetTempPath(), "wobble-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            var img = ScreenshotProcess.Take("Main", w, h, dir, "--seconds", $"{ClickAt + 0.5f}", "--click", spot);
            var card = ShippedMain.ScreenRect(panel.panel!.Transform.Find("Card")!.GetComponent<Image>()!);
            Assert.True(card.X >= 0 && card.XMax <= w && card.Y >= 0 && card.YMax <= h, $"card {card} off a {w}x{h} screen");
            var cream = (255, 250, 240);
            var blue = (74, 158, 255);
            var faces = new (Button Button, (int, int, int) Colour)[]
            {
                (panel.btnMusicDown!, blue), (panel.btnMusicUp!, blue), (panel.btnEffectsDown!, blue), (panel.btnEffectsUp!, blue),
                (panel.btnShake!, blue), (panel.btnFullscreen!, blue), (panel.btnQuality!, blue), (panel.btnBack!, (88, 214, 141)),
            };
            foreach (var (button, colour) in faces)
            {
                var r = ShippedMain.ScreenRect(button);
                int y = (int)(r.Y + r.Height * 0.5f);
                // just inside each side is the face (clear of a caption), just outside the card
                foreach (var x in new[] { (int)(r.X + 4), (int)(r.XMax - 5) })
                    Assert.True(Near(img[x, y], colour, 30), $"{button.Name}: {img[x, y]} at ({x}, {y}) is not its face; rect {r}");
                foreach (var x in new[] { (int)(r.X - 4), (int)(r.XMax + 3) })
                    Assert.True(Near(img[x, y], cream, 14), $"{button.Name}: {img[x, y]} at ({x}, {y}) outside {r} is not the card");
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
