using System.Numerics;
using Wobble.Desktop.Verbs;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.UI;
using Wobble.Game.Flow;
using Wobble.Game.Sandboxes;
using Wobble.Tests.Game.Levels;

namespace Wobble.Tests.Render;

/// <summary>
/// What the shipped levels look like inside Main: each picture comes from `wobble screenshot`,
/// and where things are comes from the same run replayed headless (same size, same frames, same
/// held stick), so every check looks at the pixels where the game says the thing is drawn.
/// </summary>
[Trait("Category", "Render")]
public class LevelLookRenderTests
{
    private static string Show((byte R, byte G, byte B, byte A) c) => $"({c.R}, {c.G}, {c.B})";

    private static int Diff((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    /// <summary>The run of the screenshot, headless: Main (or a level inside it) stepped frame by frame.</summary>
    private static GameHost Replay(string dir, string scene, int w, int h, float seconds, Vector2? stick = null, string? checkpoint = null)
    {
        var host = new GameHost(Path.Combine(dir, "replay"), ShippedContent.Directory(), writeLogFile: false);
        var rt = host.Runtime;
        SandboxRegistry.RegisterAll(rt);
        rt.ScreenWidth = w;
        rt.ScreenHeight = h;
        if (stick is { } s) rt.GetSystem<HeldStick>().Axes = s;
        if (scene == "Main") host.OpenMain();
        else Assert.True(host.OpenLevel(scene, checkpoint), $"no level plays '{scene}'");
        int frames = Math.Max(1, (int)MathF.Round(seconds * ScreenshotOptions.FramesPerSecond));
        for (int i = 0; i < frames; i++) rt.Step(1f / ScreenshotOptions.FramesPerSecond);
        return host;
    }

    private static string[] Shot(float seconds, Vector2? stick = null, string? checkpoint = null)
    {
        var args = new List<string> { "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (stick is { } s) args.AddRange(["--stick", $"{s.X},{s.Y}"]);
        if (checkpoint is not null) args.AddRange(["--checkpoint", checkpoint]);
        return args.ToArray();
    }

    private static (int X, int Y) Pixel(Camera cam, Vector3 world, int w, int h)
    {
        var p = cam.WorldToScreenPoint(world);
        Assert.InRange(p.X, 0, w - 1);
        Assert.InRange(p.Y, 0, h - 1);
        return ((int)p.X, (int)p.Y);
    }

    private static Rect ScreenRectOf(string path) =>
        RectTransformUtility.RectToScreenRect((RectTransform)(GameObject.Find(path) ?? throw new InvalidOperationException($"no '{path}' in Main")).Transform);

    private static void InTemp(string name, Action<string> body)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"wobble-{name}-" + Guid.NewGuid().ToString("N"));
        try { body(dir); }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void Tutorial_start_shows_an_even_progress_bar_and_its_level_number_painted_on_a_sign()
    {
        Skip.If(ScreenshotProcess.NoDisplay, ScreenshotProcess.NoDisplayReason);
        const int w = 960, h = 540;
        const float seconds = 3f;
        InTemp("start", dir =>
        {
            var img = ScreenshotProcess.Take("Main", w, h, Path.Combine(dir, "shot"), Shot(seconds));
            using var host = Replay(dir, "Main", w, h, seconds);
            Assert.Equal("Tutorial", GameController.instance!.levelData!.sceneName);

            // the bar is faded fully in by now
            var bar = GameObject.Find("MainCanvas/GameScreen/LevelBar")!;
            float alpha = 1f;
            for (var t = bar.Transform; t is not null; t = t.Parent) alpha *= t.GameObject.GetComponent<CanvasGroup>()?.Alpha ?? 1f;
            Assert.True(alpha > 0.99f, $"the level bar is only at alpha {alpha}");

            // along the bar's back, left of its end circle and clear of the fill, one even colour;
            // just under it its soft shadow, as even, and darker than the open sky beside the bar
            var back = ScreenRectOf("MainCanvas/GameScreen/LevelBar/Back");
            var fill = ScreenRectOf("MainCanvas/GameScreen/LevelBar/Fill");
            int y0 = (int)back.Center.Y, yShadow = (int)(back.YMax + back.Height * 0.12f);
            var row = new List<(int X, (byte R, byte G, byte B, byte A) Back, (byte R, byte G, byte B, byte A) Shadow)>();
            for (float f = 0.2f; f <= 0.8f; f += 0.05f)
            {
                int x = (int)(back.X + back.Width * f);
                row.Add((x, img[x, y0], img[x, yShadow]));
            }
            int fillRight = (int)(fill.X + fill.Width * GameController.instance.progressBarUI!.imgFillMask!.FillAmount);
            Assert.True(row[0].X > fillRight + 2, $"the bar's fill reaches {fillRight}, over the samples from {row[0].X}");
            var sky = img[(int)(back.X - back.Width * 0.6f), yShadow];
            foreach (var (x, c, s) in row)
            {
                // the picture is a screen: translucent widgets leave no see-through pixels in it
                Assert.True(c.A == 255 && s.A == 255, $"see-through pixels on the bar at ({x}, {y0}): alpha {c.A}, under it {s.A}");
                Assert.True(Diff(c, row[0].Back) <= 4, $"bar back {Show(c)} at ({x}, {y0}) differs from {Show(row[0].Back)} at ({row[0].X}, {y0}): a blot on the bar");
                Assert.True(Diff(s, row[0].Shadow) <= 4, $"shadow {Show(s)} at ({x}, {yShadow}) differs from {Show(row[0].Shadow)} at ({row[0].X}, {yShadow})");
                Assert.True(s.R + s.G + s.B < sky.R + sky.G + sky.B - 12, $"no shadow under the bar at ({x}, {yShadow}): {Show(s)} beside sky {Show(sky)}");
            }

            // the level number: dark paint inside the text's box, on the sign's light board
            var cam = Camera.Main!;
            var text = GameObject.Find("Level Text")!.GetComponent<TextMesh>()!;
            Assert.Equal("0", text.Text);
            var at = text.Transform.Position;
            float size = text.CharacterSize;
            var lo = Pixel(cam, at + new Vector3(-size * 0.4f, -size * 0.5f, 0), w, h);
            var hi = Pixel(cam, at + new Vector3(size * 0.4f, size * 0.5f, 0), w, h);
            int paint = 0, board = 0;
            for (int y = hi.Y; y <= lo.Y; y++)
                for (int x = lo.X; x <= hi.X; x++)
                {
                    var c = img[x, y];
                    if (c.R < 140 && c.R > c.G && c.G > c.B) paint++;
                    else if (IsBoard(c)) board++;
                }
            int area = (hi.X - lo.X + 1) * (lo.Y - hi.Y + 1);
            Assert.True(paint > area * 0.08f, $"only {paint} of {area} pixels of painted number around {at}");
            Assert.True(board > area * 0.25f, $"only {board} of {area} pixels of sign board behind the number around {at}");
            // and the board goes on beyond the number: the text stands on a sign, not in the air
            foreach (var dx in new[] { -0.5f, 0.5f })
            {
                var beside = Pixel(cam, at + new Vector3(dx, 0.25f, 0.08f), w, h);
                Assert.True(IsBoard(img[beside.X, beside.Y]), $"no sign board beside the number at {beside}: {Show(img[beside.X, beside.Y])}");
            }
        });
    }

    /// <summary>The sign's light wood, lit or in the wall's shadow: warm and fairly bright.</summary>
    private static bool IsBoard((byte R, byte G, byte B, byte A) c) => c.R > 140 && c.R >= c.G && c.G > c.B + 15;

    [SkippableFact]
    public void A_ramp_side_is_one_smooth_face_without_stripes_or_pink()
    {
        Skip.If(ScreenshotProcess.NoDisplay, ScreenshotProcess.NoDisplayReason);
        const int w = 640, h = 360;
        const float seconds = 4f;
        var stick = new Vector2(1, 0);
        InTemp("ramp", dir =>
        {
            var img = ScreenshotProcess.Take("Level_04", w, h, Path.Combine(dir, "shot"), Shot(seconds, stick));
            using var host = Replay(dir, "Level_04", w, h, seconds, stick);
            var cam = Camera.Main!;
            var ramp = GameObject.Find("Course/Ramp Up")!.Transform.Position;
            var hint = ScreenRectOf("MainCanvas/MainScreen/StartZone/Hint");
            var knob = ScreenRectOf("MainCanvas/JoystickCircle");

            // the face towards the camera (z −2), from just under the grass cap down into the body,
            // where a slab used to cross the plinth; each pixel must match the ones 2 pixels round it
            int checkedPixels = 0;
            var bad = new List<string>();
            for (float x = 0.4f; x <= 3.6f; x += 0.4f)
                for (float y = -1.6f; y <= x / 4f - 0.45f; y += 0.2f)
                {
                    var s = cam.WorldToScreenPoint(ramp + new Vector3(x, y, -2f));
                    var p = new Vector2(s.X, s.Y);
                    if (s.X < 3 || s.Y < 3 || s.X > w - 4 || s.Y > h - 4) continue;
                    if (hint.Contains(p) || knob.Contains(p)) continue;
                    int px = (int)s.X, py = (int)s.Y;
                    var c = img[px, py];
                    checkedPixels++;
                    if (c.R > 180 && c.B > 150 && c.G < c.B - 30) bad.Add($"pink {Show(c)} at ({px}, {py})");
                    foreach (var (dx, dy) in new[] { (0, -2), (0, 2), (-2, 0), (2, 0) })
                    {
                        var n = img[px + dx, py + dy];
                        if (Diff(c, n) > 18) bad.Add($"{Show(c)} at ({px}, {py}) next to {Show(n)} at ({px + dx}, {py + dy})");
                    }
                }
            Assert.True(checkedPixels >= 40, $"only {checkedPixels} points of the ramp's side are on screen");
            Assert.True(bad.Count == 0, $"the ramp's side is not one smooth face ({bad.Count} of {checkedPixels * 4} pairs): {string.Join("; ", bad.Take(8))}");

            // the side is soil under grass, lit: warm, not the sky or a hole
            var mid = Pixel(cam, ramp + new Vector3(2f, -0.8f, -2f), w, h);
            var midC = img[mid.X, mid.Y];
            Assert.True(midC.R > 150 && midC.G > 120 && midC.B < midC.R - 40, $"the ramp's side at {mid} is {Show(midC)}");
        });
    }

    [SkippableFact]
    public void The_checkpoint_flag_stands_clear_of_the_head_of_a_hamster_put_back_there()
    {
        Skip.If(ScreenshotProcess.NoDisplay, ScreenshotProcess.NoDisplayReason);
        const int w = 640, h = 360;
        const float seconds = 3.5f;
        const string checkpoint = "Checkpoint 1";
        InTemp("flag", dir =>
        {
            var img = ScreenshotProcess.Take("Level_03", w, h, Path.Combine(dir, "shot"), Shot(seconds, checkpoint: checkpoint));
            using var host = Replay(dir, "Level_03", w, h, seconds, checkpoint: checkpoint);
            var game = GameController.instance!;
            var zone = GameObject.Find(checkpoint)!.Transform.Position;
            Assert.True(Vector3.Distance(game.CheckPoint.position, zone) < 1e-4f, $"the checkpoint is at {game.CheckPoint.position}, not at the zone {zone}");
            var cam = Camera.Main!;
            var head = game.Hamster!.rBodyHead!.Transform.Position;
            Assert.True(MathF.Abs(head.X - zone.X) < 1.5f, $"the hamster's head at {head} is not back at the checkpoint {zone}");

            var headAt = Pixel(cam, head, w, h);
            // the head's size on screen: its collider's radius seen from the camera
            float radius = MathF.Abs(Pixel(cam, head + new Vector3(0, 0.38f, 0), w, h).Y - headAt.Y);
            var flag = GameObject.Find(checkpoint + "/Flag")!.Transform.Position;
            var foot = Pixel(cam, flag, w, h);
            var top = Pixel(cam, flag + new Vector3(0, 1.9f, 0), w, h);
            // where the pole passes the head's height on screen
            float t = (headAt.Y - foot.Y) / (float)(top.Y - foot.Y);
            float poleX = foot.X + (top.X - foot.X) * t;
            Assert.True(MathF.Abs(poleX - headAt.X) > radius + 6,
                $"the flag pole passes the head's height at x {poleX:0}, through the head at {headAt} (radius {radius:0} px)");

            // the picture agrees: the pole is drawn where it stands, and above the head is no pole
            int poleY = (foot.Y + top.Y) / 2;
            int poleAtY = (int)MathF.Round(foot.X + (top.X - foot.X) * ((poleY - foot.Y) / (float)(top.Y - foot.Y)));
            bool pole = Enumerable.Range(poleAtY - 2, 5).Any(x => IsPole(img[x, poleY]));
            Assert.True(pole, $"no flag pole drawn near ({poleAtY}, {poleY}): {Show(img[poleAtY, poleY])}");
            int aboveY = headAt.Y - (int)radius - 6;
            var above = Enumerable.Range(headAt.X - 3, 7).Where(x => IsPole(img[x, aboveY])).ToList();
            Assert.True(above.Count == 0, $"pole-white pixels right above the head at y {aboveY}: x {string.Join(", ", above)}");
        });
    }

    /// <summary>The pole's off-white (lit or in shade): bright and nearly grey.</summary>
    private static bool IsPole((byte R, byte G, byte B, byte A) c) =>
        c.R > 150 && c.G > 150 && c.B > 140 && Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 30;
}
