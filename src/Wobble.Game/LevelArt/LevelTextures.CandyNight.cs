using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using static Wobble.Game.LevelArt.LevelPalette;

namespace Wobble.Game.LevelArt;

/// <summary>The candy land and night garden chapter's pictures: its chapter icon, the caramel's road-map icon and the chocolate bar pattern.</summary>
public static partial class LevelTextures
{
    /// <summary>A lollipop on a pink disc: a white stick and a swirled top.</summary>
    private static Color ChapterCandy(Vector2 p)
    {
        var c = Over(Layer(Circle(p, Vector2.Zero, 46), Hex("#ffc2e0")), Layer(Box(p, new(0, -22), new(4, 22)), Hex("#fff8f0")));
        c = Over(c, Layer(Circle(p, new(0, 10), 26), Hex("#ff5d8f")));
        // the swirl: a light band winding out from the middle
        var q = p - new Vector2(0, 10);
        float r = q.Length(), a = MathF.Atan2(q.Y, q.X);
        float band = MathF.Abs(((r - a / MathF.PI * 4.5f) % 9f + 9f) % 9f - 4.5f) - 1.6f;
        return r < 23f ? Over(c, Layer(band, Hex("#fff0f6"))) : c;
    }

    /// <summary>A caramel puddle with a drip falling into it.</summary>
    private static Color CaramelIcon(Vector2 p)
    {
        float puddle = (new Vector2(p.X / 46f, (p.Y + 22) / 16f).Length() - 1f) * 16f;
        float drop = Union(Circle(p, new(0, 18), 13), MathF.Max(MathF.Abs(p.X) - (44 - p.Y) * 0.35f, MathF.Max(p.Y - 44, 18 - p.Y)));
        return Over(Layer(puddle, Hex("#d98a2b")), Layer(drop, Hex("#f2a444")));
    }

    /// <summary>The squares of a chocolate bar, each bevelled, four across; tint it with the material.</summary>
    private static Texture ChocolateSquares()
    {
        var t = new Texture(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float u = x % 16 + 0.5f, v = y % 16 + 0.5f;
                float edge = MathF.Min(MathF.Min(u, 16 - u), MathF.Min(v, 16 - v));
                // a groove, then a light bevel on the upper left, a dark one on the lower right
                float shade = edge < 1.2f ? 0.55f : edge < 3f ? (u < v ? 1.1f : 0.8f) : 1f;
                t.SetPixel(x, y, new Color(MathF.Min(shade, 1f), MathF.Min(shade, 1f), MathF.Min(shade, 1f)));
            }
        return t;
    }
}
