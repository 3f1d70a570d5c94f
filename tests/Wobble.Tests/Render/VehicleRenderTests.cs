using System.Text.Json;

namespace Wobble.Tests.Render;

/// <summary>
/// The rides as a player sees them, through the window's input path: a touch dragged from the start
/// zone and held walks the hamster into the pool (then steers the bubble) or into the cannon (then
/// holds the glider climbing); the picture must show the ride where the game says it is.
/// </summary>
[Trait("Category", "Render")]
public class VehicleRenderTests
{
    private const int W = 1280, H = 720;

    private static bool Fur((byte R, byte G, byte B, byte A) c) => c.R >= 180 && c.R - c.B >= 70 && c.G <= c.R - 15;
    // the sail's red stripes; the dusk sky behind is a pale peach
    private static bool SailRed((byte R, byte G, byte B, byte A) c) => c.R >= 200 && c.G <= 150 && c.B <= 150;

    private static float Share(PngImage img, float cx, float cy, int radius, Func<(byte R, byte G, byte B, byte A), bool> match, float fromDegrees = 0f, float toDegrees = 360f, int inner = 0)
    {
        int hit = 0, all = 0;
        for (int y = (int)cy - radius; y <= (int)cy + radius; y++)
            for (int x = (int)cx - radius; x <= (int)cx + radius; x++)
            {
                if (x < 0 || y < 0 || x >= img.Width || y >= img.Height) continue;
                float d2 = (x - cx) * (x - cx) + (y - cy) * (y - cy);
                if (d2 > radius * radius || d2 < inner * inner) continue;
                // screen y runs down: angles count from +x towards the top
                float a = MathF.Atan2(cy - y, x - cx) * 180f / MathF.PI;
                if (a < 0f) a += 360f;
                if (a < fromDegrees || a > toDegrees) continue;
                all++;
                if (match(img[x, y])) hit++;
            }
        return all == 0 ? 0f : (float)hit / all;
    }

    private static (PngImage Image, JsonElement State) Shot(string scene, float seconds, string dir)
    {
        var statePath = Path.Combine(dir, "state.json");
        var img = ScreenshotProcess.Take(scene, W, H, dir, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--drag", "120,-30", "--state", statePath);
        using var doc = JsonDocument.Parse(File.ReadAllText(statePath));
        return (img, doc.RootElement.Clone());
    }

    private static float[] Floats(JsonElement e) => e.EnumerateArray().Select(v => v.GetSingle()).ToArray();

    [SkippableFact]
    public void The_bubble_is_drawn_round_the_curled_up_hamster_where_it_floats()
    {
        Skip.If(ScreenshotProcess.NoDisplay, ScreenshotProcess.NoDisplayReason);
        var dir = Path.Combine(Path.GetTempPath(), "wobble-bubble-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (img, state) = Shot("Sandbox_Bubble", 10.5f, dir);
            Assert.Equal("BubbleController", state.GetProperty("ride").GetString());
            var at = Floats(state.GetProperty("rideOnScreen"));
            Assert.InRange(at[0], 150, W - 150);
            Assert.InRange(at[1], 150, H - 150);
            // the hamster curled up in the lower half, its fur paled by the film in front of it
            float fur = Share(img, at[0], at[1], 110, Warm, 180f, 360f);
            Assert.True(fur >= 0.15f, $"little fur inside the bubble at ({at[0]:0}, {at[1]:0}): {fur:P0}");
            // the film's upper rim (1.5 units, some 130 px at this distance) against the plain sky: tinted by its sheen
            float sky = Share(img, at[0], at[1] - 240, 20, IsSky);
            Assert.True(sky >= 0.8f, $"no plain sky above the bubble: {sky:P0}");
            float rim = Share(img, at[0], at[1], 128, IsSky, 30f, 150f, inner: 100);
            Assert.True(rim <= 0.5f, $"the bubble's rim looks like plain sky: {rim:P0}");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (DirectoryNotFoundException) { }
        }
    }

    private static bool Warm((byte R, byte G, byte B, byte A) c) => c.R >= 190 && c.R - c.B >= 45 && c.G <= c.R - 10;

    // the level's fog colour, the sky of Sandbox_Bubble (#bfe9ff), give or take the shading
    private static bool IsSky((byte R, byte G, byte B, byte A) c) =>
        Math.Abs(c.R - 0xbf) + Math.Abs(c.G - 0xe9) + Math.Abs(c.B - 0xff) <= 18;

    [SkippableFact]
    public void The_glider_is_drawn_with_its_striped_sail_where_it_flies()
    {
        Skip.If(ScreenshotProcess.NoDisplay, ScreenshotProcess.NoDisplayReason);
        var dir = Path.Combine(Path.GetTempPath(), "wobble-glider-" + Guid.NewGuid().ToString("N"));
        try
        {
            // held from the cannon on: climbing
            var (img, state) = Shot("Sandbox_Glider", 12.5f, dir);
            Assert.Equal("FlyCannon", state.GetProperty("ride").GetString());
            var world = Floats(state.GetProperty("rideAt"));
            Assert.True(world[0] > 15f && world[1] > 4f, $"the glider is at ({world[0]:0.0}, {world[1]:0.0}), not flying out over the chasm");
            var at = Floats(state.GetProperty("rideOnScreen"));
            Assert.InRange(at[0], 100, W - 100);
            Assert.InRange(at[1], 100, H - 100);
            float sail = Share(img, at[0], at[1], 40, SailRed);
            Assert.True(sail >= 0.05f, $"no red sail stripes at the glider ({at[0]:0}, {at[1]:0}): {sail:P0}");
            float fur = Share(img, at[0], at[1] + 45, 30, Fur);
            Assert.True(fur >= 0.1f, $"no hamster under the sail: {fur:P0}");
            float above = Share(img, at[0], at[1] - 200, 30, SailRed);
            Assert.True(above <= 0.01f, $"sail red far above the glider: {above:P0}");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (DirectoryNotFoundException) { }
        }
    }
}
