using System.Buffers.Binary;
using System.Text;
using Raylib_cs;
using Wobble.Engine.Core;

namespace Wobble.Render.Ui;

/// <summary>The bundled font: its atlas, per-glyph metrics and the vertical metrics raylib scaled it by.</summary>
internal sealed unsafe class UiFont : IDisposable
{
    public const int BaseSize = 64;

    internal readonly record struct Glyph(float OffsetX, float OffsetY, float Advance, Rectangle Source);

    private readonly Dictionary<int, Glyph> glyphs = new();
    private readonly Glyph fallback;

    public Font Font { get; }
    /// <summary>Canvas units per atlas pixel for a font size (em height) of one canvas unit; multiply by the font size.</summary>
    public float EmPerBasePixel { get; }
    public int Padding { get; }
    public int AtlasWidth => Font.Texture.Width;
    public int AtlasHeight => Font.Texture.Height;
    public int RequestedCount { get; }

    private UiFont(Font font, float emPerBasePixel, int requested)
    {
        Font = font;
        EmPerBasePixel = emPerBasePixel;
        Padding = font.GlyphPadding;
        RequestedCount = requested;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            glyphs[g.Value] = new Glyph(g.OffsetX, g.OffsetY, g.AdvanceX != 0 ? g.AdvanceX : r.Width, r);
        }
        fallback = glyphs.TryGetValue('?', out var q) ? q : default;
    }

    public Glyph Get(int codepoint) => glyphs.TryGetValue(codepoint, out var g) ? g : fallback;
    public bool Has(int codepoint) => glyphs.ContainsKey(codepoint);

    /// <summary>Loads every character of the glyph list beside the font; logs the ones the font lacks.</summary>
    public static UiFont? Load(string fontPath)
    {
        if (!File.Exists(fontPath))
        {
            Log.Error($"interface font not found at '{fontPath}': pass --content-dir or set UiRenderer.FontPath");
            return null;
        }
        var listPath = Path.ChangeExtension(fontPath, ".glyphs.txt");
        var codepoints = new List<int>();
        var seen = new HashSet<int>();
        if (File.Exists(listPath))
        {
            foreach (var rune in File.ReadAllText(listPath, Encoding.UTF8).EnumerateRunes())
                if (rune.Value >= 32 && seen.Add(rune.Value)) codepoints.Add(rune.Value);
        }
        else Log.Error($"glyph list '{listPath}' is missing: only ASCII will draw");
        for (int c = 32; c < 127; c++)
            if (seen.Add(c)) codepoints.Add(c);

        if (!TryReadVerticalMetrics(fontPath, out int unitsPerEm, out int ascent, out int descent))
        {
            Log.Error($"'{fontPath}' is not a font file this renderer can read (no head/hhea tables)");
            return null;
        }
        var cps = codepoints.ToArray();
        var font = Raylib.LoadFontEx(fontPath, BaseSize, cps, cps.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            Log.Error($"raylib could not load the interface font '{fontPath}'");
            return null;
        }
        var loaded = new HashSet<int>();
        for (int i = 0; i < font.GlyphCount; i++) loaded.Add(font.Glyphs[i].Value);
        var missing = cps.Where(c => !loaded.Contains(c)).ToList();
        if (font.GlyphCount != cps.Length || missing.Count > 0)
            Log.Error($"interface font has {font.GlyphCount} of {cps.Length} glyphs; missing {string.Join(" ", missing.Select(c => $"U+{c:X4}"))}: rebuild it with content/fonts/make-font.py");

        var tex = font.Texture;
        // bilinear without mipmaps: glyphs are drawn at a half to twice their atlas size, and
        // building the atlas's mipmaps was most of the font's load
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        font.Texture = tex;
        // raylib scales the outlines so ascent − descent spans the base size; sizes here are em heights
        float emPerBasePixel = (ascent - descent) / (float)(BaseSize * unitsPerEm);
        return new UiFont(font, emPerBasePixel, cps.Length);
    }

    /// <summary>unitsPerEm from 'head' and ascender/descender from 'hhea' (what stb_truetype scales by).</summary>
    internal static bool TryReadVerticalMetrics(string path, out int unitsPerEm, out int ascent, out int descent)
    {
        unitsPerEm = ascent = descent = 0;
        var data = File.ReadAllBytes(path);
        if (data.Length < 12) return false;
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        bool head = false, hhea = false;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > data.Length) return false;
            var tag = Encoding.ASCII.GetString(data, rec, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
            if (tag == "head" && offset + 20 <= data.Length)
            {
                unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset + 18));
                head = true;
            }
            else if (tag == "hhea" && offset + 8 <= data.Length)
            {
                ascent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(offset + 4));
                descent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(offset + 6));
                hhea = true;
            }
        }
        return head && hhea && unitsPerEm > 0 && ascent - descent > 0;
    }

    public void Dispose() => Raylib.UnloadFont(Font);
}
