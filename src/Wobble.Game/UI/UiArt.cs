using System.Numerics;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.UI;

/// <summary>
/// The interface's pictures, drawn in code from signed distances so every edge is smooth at any
/// size. Icons are white on clear so an image's colour tints them; the coin, the tick badge and
/// the focus hole carry their own colours. Each picture is made once per process and shared.
/// </summary>
public static class UiArt
{
    public const string Circle = "ui_circle";
    public const string Ring = "ui_ring";
    public const string Rounded = "ui_rounded";
    public const string Shadow = "ui_shadow";
    public const string Coin = "ui_coin";
    public const string Gear = "ui_gear";
    public const string VibroOn = "ui_vibro_on";
    public const string VibroOff = "ui_vibro_off";
    public const string Hanger = "ui_hanger";
    public const string Restart = "ui_restart";
    public const string Tick = "ui_tick";
    public const string Close = "ui_close";
    public const string Star = "ui_star";
    public const string Gift = "ui_gift";
    public const string Flag = "ui_flag";
    public const string Play = "ui_play";
    public const string Hand = "ui_hand";
    public const string FocusHole = "ui_focus_hole";
    public const string Stripes = "ui_stripes";
    public const string Padlock = "ui_lock";
    public const string Arrow = "ui_arrow";
    public const string Flare = "ui_flare";

    /// <summary>Every picture name <see cref="Get"/> knows.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        Circle, Ring, Rounded, Shadow, Coin, Gear, VibroOn, VibroOff, Hanger, Restart, Tick, Close,
        Star, Gift, Flag, Play, Hand, FocusHole, Stripes, Padlock, Arrow, Flare,
    ];

    private static readonly AssetCache<Texture> made = new(Make);

    /// <summary>The picture named <paramref name="name"/>; an unknown name lists the known ones.</summary>
    public static Texture Get(string name) => made.Get(name)
        ?? throw new KeyNotFoundException($"no interface picture '{name}'; known: {string.Join(", ", Names)}");

    /// <summary>Paints every picture now, spread over the machine's cores (the desktop starts this beside opening the window).</summary>
    public static void PaintAll() => made.MakeAll(Names);

    public static bool Has(string name) => Names.Contains(name);

    /// <summary>The content asset kind of these pictures: "ui:circle" is <see cref="Circle"/>.</summary>
    public const string Kind = "ui";

    /// <summary>The content name of a picture name ("ui_circle" → "ui:circle").</summary>
    public static string ContentName(string name) => Kind + ":" + name["ui_".Length..];

    /// <summary>Resolves "ui:NAME" in content; unknown names are null, so the check reports them.</summary>
    [AssetKind(Kind)]
    public static Asset? Resolve(string name)
    {
        var full = "ui_" + name;
        return Has(full) ? Get(full) : null;
    }

    private static Texture? Make(string name) => name switch
    {
        Circle => Paint(name, 128, p => Cover(Disc(p, 0, 0, 62))),
        Ring => Paint(name, 256, p => Cover(Math.Max(Disc(p, 0, 0, 62.5f), -Disc(p, 0, 0, 54)))),
        Rounded => Paint(name, 128, p => Cover(RoundBox(p, 62, 62, 30))),
        Shadow => Paint(name, 128, p => White(Smooth(RoundBox(p, 40, 40, 24), 22f) * 0.55f)),
        Coin => Paint(name, 128, CoinPixel),
        Gear => Paint(name, 128, p => Cover(GearShape(p))),
        VibroOn => Paint(name, 128, p => Cover(VibroShape(p, true))),
        VibroOff => Paint(name, 128, p => Cover(Math.Min(VibroShape(p, false), Slash(p)))),
        Hanger => Paint(name, 128, p => Cover(HangerShape(p))),
        Restart => Paint(name, 128, p => Cover(RestartShape(p))),
        Tick => Paint(name, 128, p => Cover(Stroke(Math.Min(Segment(p, new(-34, 2), new(-10, 26)), Segment(p, new(-10, 26), new(36, -24))), 11))),
        Close => Paint(name, 128, p => Cover(Stroke(Math.Min(Segment(p, new(-30, -30), new(30, 30)), Segment(p, new(-30, 30), new(30, -30))), 10))),
        Star => Paint(name, 128, p => Cover(StarShape(p, 60, 27))),
        Gift => Paint(name, 128, p => Cover(GiftShape(p))),
        Flag => Paint(name, 128, p => Cover(FlagShape(p))),
        Play => Paint(name, 128, p => Cover(Triangle(p))),
        Hand => Paint(name, 128, p => Cover(HandShape(p))),
        FocusHole => Paint(name, 256, p => new Color(0.05f, 0.04f, 0.12f, 1f - Cover(Disc(p, 0, 0, 63)).A)),
        Stripes => PaintStripes(name),
        // a padlock: a shackle arc over a rounded body with a keyhole
        Padlock => Paint(name, 128, p => Cover(Math.Min(
            Math.Max(MathF.Abs(Disc(p, 0, -14, 26)) - 8, p.Y + 14 > 0 ? 1e3f : -1e3f),
            Math.Max(Box(p, 0, 22, 40, 30, 10), -Math.Min(Disc(p, 0, 16, 8), Box(p, 0, 28, 3.5f, 10, 2)))))),
        // a chevron pointing right
        Arrow => Paint(name, 128, p => Cover(Stroke(Math.Min(Segment(p, new(-16, -38), new(20, 0)), Segment(p, new(20, 0), new(-16, 38))), 11))),
        Flare => Paint(name, 256, FlarePixel),
        _ => null,
    };

    // p is in pixels from the centre, y down; the function gives the colour there
    private static Texture Paint(string name, int size, Func<Vector2, Color> pixel)
    {
        var tex = new Texture(size, size) { Name = name, Repeat = false, Smooth = true };
        float h = size * 0.5f;
        float k = 128f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // shapes are designed on a 128-pixel square
                var p = new Vector2(x + 0.5f - h, y + 0.5f - h) * k;
                tex.SetPixel(x, y, pixel(p));
            }
        tex.Apply();
        return tex;
    }

    private static Texture PaintStripes(string name)
    {
        var tex = new Texture(64, 64) { Name = name, Repeat = true, Smooth = true };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float s = MathF.Sin((x + y) * MathF.PI / 16f);
                tex.SetPixel(x, y, White(Math.Clamp(s * 3f, 0f, 1f) * 0.35f));
            }
        tex.Apply();
        return tex;
    }

    // twelve soft rays over a round glow, fading out towards the rim
    private static Color FlarePixel(Vector2 p)
    {
        float r = p.Length() / 64f;
        if (r >= 1f) return White(0f);
        float angle = MathF.Atan2(p.Y, p.X);
        float rays = MathF.Pow(MathF.Abs(MathF.Cos(angle * 6f)), 6f);
        float fade = (1f - r) * (1f - r);
        float glow = MathF.Exp(-r * r * 9f);
        return White(Math.Clamp(glow * 0.9f + rays * fade * 0.8f, 0f, 1f));
    }

    private static Color White(float a) => new(1, 1, 1, Math.Clamp(a, 0f, 1f));

    // coverage of a signed distance (pixels, negative inside), one pixel of antialiasing
    private static Color Cover(float d) => White(0.5f - d * (128f / 128f));
    private static float Smooth(float d, float width) => Math.Clamp(1f - (d + width * 0.2f) / width, 0f, 1f) is var t ? t * t * (3 - 2 * t) : 0;

    private static float Disc(Vector2 p, float cx, float cy, float r) => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    private static float RoundBox(Vector2 p, float hx, float hy, float r)
    {
        var q = new Vector2(MathF.Abs(p.X) - hx + r, MathF.Abs(p.Y) - hy + r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static float Box(Vector2 p, float cx, float cy, float hx, float hy, float r = 0) =>
        RoundBox(p - new Vector2(cx, cy), hx, hy, r);

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    private static float Stroke(float distance, float halfWidth) => distance - halfWidth;

    private static float Slash(Vector2 p) => Stroke(Segment(p, new(-44, -44), new(44, 44)), 7);

    private static Color CoinPixel(Vector2 p)
    {
        var rim = new Color(0.93f, 0.55f, 0.05f);
        var face = new Color(1f, 0.8f, 0.15f);
        var shine = new Color(1f, 0.93f, 0.55f);
        float outer = Disc(p, 0, 0, 62);
        float inner = Disc(p, 0, 0, 48);
        float star = StarShape(p, 30, 14);
        var c = Color.Lerp(face, rim, Math.Clamp(0.5f + inner, 0f, 1f));
        // a soft highlight at the top left
        float hl = Math.Clamp(1f - Vector2.Distance(p, new Vector2(-18, -20)) / 40f, 0f, 1f) * (inner < 0 ? 0.5f : 0f);
        c = Color.Lerp(c, shine, hl);
        c = Color.Lerp(c, rim, Math.Clamp(0.5f - star, 0f, 1f));
        return c.WithAlpha(Cover(outer).A);
    }

    private static float GearShape(Vector2 p)
    {
        float a = MathF.Atan2(p.Y, p.X);
        float r = p.Length();
        float teeth = MathF.Cos(a * 8f) > 0.2f ? 54 : 42;
        float body = r - teeth;
        return Math.Max(body, -(r - 18));
    }

    private static float VibroShape(Vector2 p, bool waves)
    {
        // a phone with shake marks either side
        float phone = Math.Max(Box(p, 0, 0, 22, 40, 9), -Box(p, 0, -4, 14, 26, 3));
        float button = Disc(p, 0, 30, 4);
        float d = Math.Min(phone, button);
        if (waves)
        {
            foreach (float s in new[] { -1f, 1f })
            {
                d = Math.Min(d, Stroke(Segment(p, new(s * 34, -16), new(s * 34, 16)), 4.5f));
                d = Math.Min(d, Stroke(Segment(p, new(s * 48, -26), new(s * 48, 26)), 4.5f));
            }
        }
        return d;
    }

    private static float HangerShape(Vector2 p)
    {
        // hook arc, neck and the triangular bar
        float hook = MathF.Abs(Disc(p, 0, -30, 13)) - 5;
        hook = Math.Max(hook, -(p.Y + 30 - (p.X < 0 ? 40 : 0))); // open at the lower left of the arc
        if (p.X < 0 && p.Y > -30) hook = 1e3f;
        float neck = Stroke(Segment(p, new(0, -17), new(0, -6)), 5);
        float left = Stroke(Segment(p, new(0, -6), new(-54, 28)), 6);
        float right = Stroke(Segment(p, new(0, -6), new(54, 28)), 6);
        float bar = Stroke(Segment(p, new(-54, 30), new(54, 30)), 6);
        return Math.Min(Math.Min(Math.Min(hook, neck), Math.Min(left, right)), bar);
    }

    private static float RestartShape(Vector2 p)
    {
        // a circular arrow: an arc with a gap at the top right and an arrow head
        float ring = MathF.Abs(p.Length() - 38) - 9;
        float a = MathF.Atan2(p.Y, p.X); // y down: −π/2 is straight up
        if (a > -MathF.PI / 2 && a < -MathF.PI / 8) ring = Math.Max(ring, 20);
        var tip = new Vector2(4, -38);
        float head = TriangleAt(p, tip + new Vector2(22, 0), tip + new Vector2(-8, -22), tip + new Vector2(-8, 22));
        return Math.Min(ring, head);
    }

    private static float StarShape(Vector2 p, float outer, float inner)
    {
        // inside test by angle sector, distance to the nearest edge
        float best = 1e9f;
        bool inside = false;
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float ang = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = (i & 1) == 0 ? outer : inner;
            pts[i] = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r;
        }
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            best = Math.Min(best, Segment(p, pts[i], pts[j]));
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside ? -best : best;
    }

    private static float GiftShape(Vector2 p)
    {
        float box = Box(p, 0, 16, 44, 34, 6);
        float lid = Box(p, 0, -24, 52, 12, 5);
        float d = Math.Min(box, lid);
        // the ribbon is cut out as a thin gap, then bows on top
        d = Math.Max(d, -Box(p, 0, 6, 6, 60));
        float bow = Math.Min(MathF.Abs(Disc(p, -16, -46, 12)) - 5, MathF.Abs(Disc(p, 16, -46, 12)) - 5);
        return Math.Min(d, bow);
    }

    private static float FlagShape(Vector2 p)
    {
        float pole = Stroke(Segment(p, new(-36, -52), new(-36, 56)), 6);
        float cloth = TriangleAt(p, new(-32, -52), new(48, -30), new(-32, -6));
        return Math.Min(pole, cloth - 2);
    }

    private static float Triangle(Vector2 p) => TriangleAt(p, new(-30, -44), new(46, 0), new(-30, 44)) - 6;

    private static float HandShape(Vector2 p)
    {
        // a pointing finger over a rounded fist
        float finger = Stroke(Segment(p, new(-6, -48), new(-6, 0)), 11);
        float fist = Box(p, 6, 26, 30, 26, 14);
        return Math.Min(finger, fist);
    }

    private static float TriangleAt(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = Math.Min(Segment(p, a, b), Math.Min(Segment(p, b, c), Segment(p, c, a)));
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        float s1 = Cross(b - a, p - a), s2 = Cross(c - b, p - b), s3 = Cross(a - c, p - c);
        bool inside = (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
        return inside ? -d : d;
    }
}
