using Wobble.Engine.Core;
using Wobble.Engine.UI;

namespace Wobble.Tests.Game.UI;

/// <summary>The game screen's heads-up pieces keep clear of each other and of the edges, from wide to tall screens.</summary>
public sealed class HudLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(720, 1280)]
    [InlineData(1080, 2340)]
    public void The_level_bar_the_coin_counts_and_the_restart_button_do_not_overlap(int width, int height)
    {
        using var main = new ShippedMain(width, height);
        main.PlayWalkingRight(1.5f); // the game screen, with the level's coin count showing
        var pieces = new[] { "GameScreen/Replay", "GameScreen/LevelBar/Start", "GameScreen/LevelBar/End", "GameScreen/LocalScore", "GameScreen/LocalScore/Coin", "Coins" }
            .Select(path => (path, rect: ShippedMain.ScreenRect(GameObject.Find("MainCanvas")!.Transform.Find(path)!.GameObject.GetComponent<RectTransform>()!)))
            .ToList();
        foreach (var (path, r) in pieces)
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{path} {r} leaves the {width}x{height} screen");
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
            {
                var (pa, a) = pieces[i];
                var (pb, b) = pieces[j];
                if (pb.StartsWith(pa + "/", StringComparison.Ordinal)) continue; // a piece holds its own icon
                bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"{pa} {a} overlaps {pb} {b} on a {width}x{height} screen");
            }
    }
}
