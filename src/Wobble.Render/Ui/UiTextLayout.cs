/*
 * Turns a text's string into positioned glyph quads for the renderer to draw. Update is the entry
 * point: it returns early while its inputs are unchanged, otherwise decodes the string into runes,
 * settles on a font size, has BreakLines split the runes into lines and Place turn those lines
 * into Quads. The line list is shared scratch that each trial size of a best-fit search
 * overwrites, so Place must follow a BreakLines at the final size.
 */
using System.Numerics;
using System.Text;
using Wobble.Engine.UI;

namespace Wobble.Render.Ui;

/// <summary>
/// A text laid out in its element's local space (canvas units, y up): one quad per glyph.
/// Rebuilt only when the string, size, rectangle or settings change.
/// </summary>
internal sealed class UiTextLayout
{
    /// <summary>
    /// Local has y up, while Uv has y down in atlas fractions, so Uv.YMin belongs to the glyph's
    /// top edge.
    /// </summary>
    internal struct GlyphQuad
    {
        public Engine.UI.Rect Local;
        public Engine.UI.Rect Uv;
    }

    /// <summary>
    /// A half-open range of indices into the rune list, not into the string's chars; Start equal to
    /// End is an empty line.
    /// </summary>
    private readonly struct Line
    {
        public readonly int Start, End;
        public readonly float Width;
        public Line(int start, int end, float width) { Start = start; End = end; Width = width; }
    }

    // room for the interface's usual texts (counts, the level's number, a button's label) from
    // the start; a longer one grows its lists once, when it is laid out while its scene is prepared
    public readonly List<GlyphQuad> Quads = new(64);
    private readonly List<Line> lines = new(4);
    private readonly List<int> runes = new(64);

    /// <summary>
    /// Inputs of the last layout. A new setting that affects layout must be both compared and
    /// stored in Update, or changing it leaves old quads in place.
    /// </summary>
    private string? keyText;
    private float keyFontSize, keyMin, keyMax, keySpacing;
    private Vector2 keySize;
    private bool keyWrap, keyBestFit;
    private TextAnchor keyAlign;
    private UiFont? keyFont;

    /// <summary>The font size (em, canvas units) the layout ended up with.</summary>
    public float FontSize { get; private set; }

    public void Update(Text text, UiFont font)
    {
        var size = text.RectTransform.Rect.Size;
        // The string is compared by reference, which is cheap; an equal string in another instance
        // only costs a rebuild.
        if (ReferenceEquals(keyText, text.Value) && keyFont == font && keyFontSize == text.FontSize && keySize == size
            && keyWrap == text.Wrap && keyAlign == text.Alignment && keySpacing == text.LineSpacing
            && keyBestFit == text.BestFit && keyMin == text.MinFontSize && keyMax == text.MaxFontSize)
            return;
        keyText = text.Value; keyFont = font; keyFontSize = text.FontSize; keySize = size; keyWrap = text.Wrap;
        keyAlign = text.Alignment; keySpacing = text.LineSpacing; keyBestFit = text.BestFit; keyMin = text.MinFontSize; keyMax = text.MaxFontSize;

        runes.Clear();
        foreach (var r in text.Value.EnumerateRunes()) runes.Add(r.Value);

        float fontSize = text.FontSize;
        if (text.BestFit && size.X > 0 && size.Y > 0)
        {
            // the largest whole size that fits, by bisection
            int lo = (int)MathF.Ceiling(MathF.Min(text.MinFontSize, text.MaxFontSize)), hi = (int)MathF.Floor(MathF.Max(text.MinFontSize, text.MaxFontSize));
            // Starting from the smallest size means that a text too big at every size still gets
            // that one and overflows. With sizes 10 to 40, 25 is tried first; if it fits, 33 is
            // next, otherwise 17.
            int best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(font, mid, size, text.Wrap, text.LineSpacing)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            fontSize = best;
        }
        FontSize = fontSize;
        // Needed even after the search, whose last trial may have been a size that failed.
        BreakLines(font, fontSize, size.X, text.Wrap);
        Place(font, fontSize, text.RectTransform.Rect, text.Alignment, text.LineSpacing);
    }

    /// <summary>
    /// Leaves its trial lines behind in the shared list. The small tolerance keeps float rounding
    /// from rejecting an exact fit.
    /// </summary>
    private bool Fits(UiFont font, float fontSize, Vector2 size, bool wrap, float spacing)
    {
        BreakLines(font, fontSize, size.X, wrap);
        float lineHeight = UiFont.BaseSize * font.EmPerBasePixel * fontSize * spacing;
        if (lines.Count * lineHeight > size.Y + 1e-3f) return false;
        foreach (var l in lines) if (l.Width > size.X + 1e-3f) return false;
        return true;
    }

    private static bool IsWide(int cp) => cp >= 0x2E80;

    /// <summary>
    /// Greedy wrapping in one pass: lastBreak is the latest index where the line may end, and
    /// widthAtBreak the width up to it.
    /// </summary>
    private void BreakLines(UiFont font, float fontSize, float maxWidth, bool wrap)
    {
        lines.Clear();
        float k = font.EmPerBasePixel * fontSize;
        int start = 0, lastBreak = -1;
        float width = 0f, widthAtBreak = 0f;
        for (int i = 0; i < runes.Count; i++)
        {
            int cp = runes[i];
            if (cp == '\n')
            {
                lines.Add(new Line(start, i, width));
                start = i + 1; width = 0f; lastBreak = -1;
                continue;
            }
            float adv = font.Get(cp).Advance * k;
            // Requiring i > start keeps at least one glyph on a line, even one wider than the box,
            // instead of emitting an empty line.
            if (wrap && maxWidth > 0 && width + adv > maxWidth + 1e-3f && i > start)
            {
                if (cp == ' ')
                {
                    // a space at the edge ends the line and is dropped
                    lines.Add(new Line(start, i, width));
                    start = i + 1; width = 0f; lastBreak = -1;
                    continue;
                }
                // With advances of 1 and a width of 5, "aa bbb" overflows at the last b: "aa" is
                // emitted with width 2, the space is skipped, and the two b's already passed are
                // measured again as the new line's start.
                if (lastBreak > start)
                {
                    lines.Add(new Line(start, lastBreak, widthAtBreak));
                    int next = lastBreak;
                    while (next < i && runes[next] == ' ') next++;
                    width = 0f;
                    for (int j = next; j < i; j++) width += font.Get(runes[j]).Advance * k;
                    start = next;
                }
                else
                {
                    lines.Add(new Line(start, i, width));
                    start = i; width = 0f;
                }
                lastBreak = -1;
            }
            // break opportunities: before a space, and on both sides of a wide (Chinese) character
            if (cp == ' ' || IsWide(cp)) { lastBreak = i; widthAtBreak = width; }
            width += adv;
            if (IsWide(cp)) { lastBreak = i + 1; widthAtBreak = width; }
        }
        // Added unconditionally, so an empty string or a trailing newline still yields an empty
        // last line.
        lines.Add(new Line(start, runes.Count, width));
    }

    private void Place(UiFont font, float fontSize, Engine.UI.Rect rect, TextAnchor align, float spacing)
    {
        Quads.Clear();
        float k = font.EmPerBasePixel * fontSize;
        float lineHeight = UiFont.BaseSize * k * spacing;
        // Extra spacing counts between lines only: two lines of height 10 at spacing 1.5 give 30 -
        // 5 = 25.
        float total = lines.Count * lineHeight - (spacing - 1f) * UiFont.BaseSize * k;
        // Relies on the anchors being numbered row by row, three to a row from the top left: 5
        // gives column 2, row 1, which is middle right.
        int col = (int)align % 3, row = (int)align / 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + total * 0.5f,
            _ => rect.YMin + total,
        };
        // Atlas pixels added around each glyph, to the quad and its UVs alike, so the glyph keeps
        // its scale and position.
        float pad = font.Padding;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float x = col switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - line.Width * 0.5f,
                _ => rect.XMax - line.Width,
            };
            float lineTop = top - li * lineHeight;
            for (int i = line.Start; i < line.End; i++)
            {
                var g = font.Get(runes[i]);
                // Spaces and glyphs without a picture get no quad but still advance x.
                if (runes[i] != ' ' && g.Source.Width > 0)
                {
                    float gx = x + (g.OffsetX - pad) * k;
                    float gyTop = lineTop - (g.OffsetY - pad) * k;
                    float w = (g.Source.Width + 2 * pad) * k, h = (g.Source.Height + 2 * pad) * k;
                    var uv = new Engine.UI.Rect((g.Source.X - pad) / font.AtlasWidth, (g.Source.Y - pad) / font.AtlasHeight,
                        (g.Source.Width + 2 * pad) / font.AtlasWidth, (g.Source.Height + 2 * pad) / font.AtlasHeight);
                    Quads.Add(new GlyphQuad { Local = new Engine.UI.Rect(gx, gyTop - h, w, h), Uv = uv });
                }
                x += g.Advance * k;
            }
        }
    }

    /// <summary>Every character of <paramref name="text"/> outside the font, for a one-time warning.</summary>
    public static string MissingCharacters(string text, UiFont font)
    {
        StringBuilder? sb = null;
        foreach (var r in text.EnumerateRunes())
        {
            // Control characters such as newline are never reported; a missing character is listed
            // once per occurrence.
            if (r.Value < 32 || font.Has(r.Value)) continue;
            sb ??= new StringBuilder();
            sb.Append($"U+{r.Value:X4} ");
        }
        return sb?.ToString().TrimEnd() ?? "";
    }
}
