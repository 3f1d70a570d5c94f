using System.Text.Json;

namespace Wobble.Tests.Render;

/// <summary>
/// The real game played through the window's input path: a touch dragged from the start zone
/// walks the hamster for five seconds, then the picture must show its fur where the game's camera
/// puts its physics head, and the head must have come a good way along the course.
/// </summary>
[Trait("Category", "Render")]
public class PlayedRenderTests
{
    private const int W = 1280, H = 720;

    private static bool Fur((byte R, byte G, byte B, byte A) c) => c.R >= 180 && c.R - c.B >= 70 && c.G <= c.R - 15;

    private static float FurShare(PngImage img, float cx, float cy, int radius)
    {
        int fur = 0, all = 0;
        for (int y = (int)cy - radius; y <= (int)cy + radius; y++)
            for (int x = (int)cx - radius; x <= (int)cx + radius; x++)
            {
                if (x < 0 || y < 0 || x >= img.Width || y >= img.Height) continue;
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) > radius * radius) continue;
                all++;
                if (Fur(img[x, y])) fur++;
            }
        return all == 0 ? 0f : (float)fur / all;
    }

    // Main on a fresh store opens the tutorial; a level named is played inside Main, its hamster a copy of the template
    [SkippableTheory]
    [InlineData("Main", "Tutorial")]
    [InlineData("Level_03", "Level_03")]
    public void The_hamster_is_drawn_where_its_physics_head_walked(string scene, string level)
    {
        Skip.If(ScreenshotProcess.NoDisplay, ScreenshotProcess.NoDisplayReason);
        var dir = Path.Combine(Path.GetTempPath(), "wobble-played-" + Guid.NewGuid().ToString("N"));
        try
        {
            var statePath = Path.Combine(dir, "state.json");
            // the touch goes down at 3.5 s, after the level's opening: 5 s of walking
            var img = ScreenshotProcess.Take(scene, W, H, dir, "--seconds", "8.5", "--drag", "120,-30", "--state", statePath);
            using var doc = JsonDocument.Parse(File.ReadAllText(statePath));
            var state = doc.RootElement;
            Assert.Equal(level, state.GetProperty("level").GetString());
            Assert.True(state.GetProperty("playing").GetBoolean(), "the drag did not start the level");

            float[] head = state.GetProperty("head").EnumerateArray().Select(e => e.GetSingle()).ToArray();
            float[] from = state.GetProperty("checkpoint").EnumerateArray().Select(e => e.GetSingle()).ToArray();
            Assert.True(head[0] - from[0] >= 4f, $"the head walked only {head[0] - from[0]:0.00} units in 5 s");

            float[] s = state.GetProperty("headOnScreen").EnumerateArray().Select(e => e.GetSingle()).ToArray();
            Assert.InRange(s[0], 40, W - 40);
            Assert.InRange(s[1], 40, H - 40);
            float atHead = FurShare(img, s[0], s[1], 14);
            Assert.True(atHead >= 0.2f, $"little fur at the head's screen point ({s[0]:0}, {s[1]:0}): {atHead:P0}");
            // and the picture is not fur all over: the sky a head's height above is not
            float above = FurShare(img, s[0], s[1] - 160, 14);
            Assert.True(above <= 0.05f, $"fur above the hamster at ({s[0]:0}, {s[1] - 160:0}): {above:P0}");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (DirectoryNotFoundException) { }
        }
    }
}
