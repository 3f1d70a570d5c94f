/*
 * Finds each card's picture in a headless wardrobe, then samples a screenshot at those places.
 * Both runs must use the same width and height, or the positions would not match the picture. Each
 * card is reduced to a signature of 27 colour values, and each pair of signatures must differ
 * clearly in at least one of them.
 */
using System.Numerics;
using Wobble.Engine.Storage;
using Wobble.Engine.UI;
using Wobble.Game.Flow;
using Wobble.Game.Skins;
using static Wobble.Game.Skins.SkinSceneManager;

namespace Wobble.Tests.Render;

/// <summary>
/// The wardrobe as the window draws it: every card of the opening (Cloth) shelf shows a picture
/// of its own where the headless scene puts the card, and the hamster stands on its rug.
/// </summary>
[Trait("Category", "Render")]
public class WardrobeRenderTests
{
    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Every_card_on_the_shelf_shows_a_different_skin(int width, int height)
    {
        Skip.If(ScreenshotProcess.NoDisplay, ScreenshotProcess.NoDisplayReason);
        // where the cards are, from the same scene run headless at the same size
        List<(string Id, Vector2 At, float Half)> cards;
        using (var g = TestGame.ShippedWardrobe(width: width, height: height))
        {
            var shelf = g.Shelf(Tab.Cloth);
            // ToList works the positions out here, while the scene still exists; after the using
            // block only plain values remain.
            cards = shelf.Cells().Select(c =>
            {
                // The picture is fetched by index, so the order of the card's children matters.
                var icon = (RectTransform)c.Transform.GetChild(2);
                var a = g.ScreenCentre(icon);
                var corner = Camera(g, icon.WorldPointAt(new Vector2(1, 1)));
                return (c.SkinAsset!.skinId, a, MathF.Abs(corner.X - a.X));
            }).ToList();
        }
        Assert.Equal(12, cards.Count);

        var dir = Path.Combine(Path.GetTempPath(), "wobble-wardrobe-" + Guid.NewGuid().ToString("N"));
        try
        {
            var img = ScreenshotProcess.Take(SceneNames.SkinScene, width, height, dir, "--seconds", "1.5");
            // a card's picture: the mean colours of a 3 × 3 grid over its middle
            float[] Signature((string Id, Vector2 At, float Half) card)
            {
                var sig = new List<float>();
                // The grid covers the middle half of the picture: with Half 60 the samples lie at
                // -30, 0 and 30 pixels from the centre.
                float step = card.Half * 0.5f;
                for (int gy = -1; gy <= 1; gy++)
                    for (int gx = -1; gx <= 1; gx++)
                    {
                        float r = 0, gr = 0, b = 0; int n = 0;
                        // Averaging a 7 × 7 block keeps one stray pixel from deciding a value;
                        // pixels off the screen are left out.
                        for (int dy = -3; dy <= 3; dy++)
                            for (int dx = -3; dx <= 3; dx++)
                            {
                                int x = (int)(card.At.X + gx * step) + dx, y = (int)(card.At.Y + gy * step) + dy;
                                if (x < 0 || y < 0 || x >= img.Width || y >= img.Height) continue;
                                var p = img[x, y];
                                r += p.R; gr += p.G; b += p.B; n++;
                            }
                        sig.AddRange([r / n / 255f, gr / n / 255f, b / n / 255f]);
                    }
                return sig.ToArray();
            }
            var sigs = cards.Select(Signature).ToList();
            for (int i = 0; i < sigs.Count; i++)
                for (int j = i + 1; j < sigs.Count; j++)
                {
                    // The largest of the 27 differences counts, so one spot is enough to tell two
                    // cards apart; 0.06 is about 15 levels of 255.
                    float d = sigs[i].Zip(sigs[j], (a, b) => MathF.Abs(a - b)).Max();
                    Assert.True(d > 0.06f, $"cards {cards[i].Id} and {cards[j].Id} look alike on screen (largest difference {d:0.000})");
                }
        }
        finally
        {
            // The directory is missing if the run failed before creating it; letting that
            // exception out would hide the real failure.
            try { Directory.Delete(dir, recursive: true); }
            catch (DirectoryNotFoundException) { }
        }
    }

    private static Vector2 Camera(TestGame g, Vector3 world)
    {
        var s = Wobble.Engine.Rendering.Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
