using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Wobble.Engine.Core;
using Wobble.Engine.UI;
using EngineColor = Wobble.Engine.Core.Color;
using EngineTexture = Wobble.Engine.Rendering.Texture;
using UiRect = Wobble.Engine.UI.Rect;

namespace Wobble.Render.Ui;

/// <summary>
/// Draws the canvases of a runtime with raylib, in 2D after the 3D pass: images (stretched,
/// sliced, filled), raw textures, texts in the bundled font, the focus cover, rectangular masks
/// as scissor rectangles, canvas-group alpha and pressed buttons. Call from the render callback
/// of <see cref="Runtime.Step"/>, inside BeginDrawing or BeginTextureMode, after EndMode3D.
/// </summary>
public static class UiRenderer
{
    /// <summary>The font file name under content/fonts.</summary>
    public const string FontFileName = "WobbleSans-Bold.otf";

    private static readonly List<Canvas> roots = new();
    private static readonly List<UiDrawItem> items = new();
    private static readonly List<UiClip> clips = new();
    private static readonly UiMesh mesh = new();
    private static readonly ConditionalWeakTable<Text, UiTextLayout> layouts = new();
    private static readonly HashSet<string> warnedTexts = new();
    private static UiTextureCache? textures;
    private static UiFont? font;
    private static bool fontTried;

    /// <summary>The content folder (holding fonts/); by default found by walking up from the program's folder.</summary>
    public static string? ContentDirectory { get; set; }

    /// <summary>Loads the font now rather than on the first text (needs an open window); false when it failed (logged).</summary>
    public static bool LoadFont()
    {
        fontTried = true;
        font?.Dispose();
        font = null;
        var path = FindFont();
        if (path is null)
        {
            Log.Error($"interface font {FontFileName} not found under a content/fonts folder: pass --content-dir");
            return false;
        }
        font = UiFont.Load(path);
        return font is not null;
    }

    /// <summary>The interface font as a raylib font, loaded on first use (needs an open window); null when it cannot be loaded.</summary>
    public static Font? GameFont
    {
        get
        {
            if (!fontTried) LoadFont();
            return font?.Font;
        }
    }

    /// <summary>Glyphs of the loaded font and how many the glyph list asked for (both 0 before loading).</summary>
    public static (int Loaded, int Requested) FontGlyphCount => font is null ? (0, 0) : (font.Font.GlyphCount, font.RequestedCount);

    /// <summary>Shows a GPU texture (a camera's render target, say) wherever a raw image or image uses <paramref name="key"/>.</summary>
    public static void SetExternalTexture(EngineTexture key, Texture2D gpuTexture, bool flipY = true) =>
        (textures ??= new UiTextureCache()).SetExternal(key, gpuTexture, flipY);

    public static void ClearExternalTexture(EngineTexture key) => textures?.ClearExternal(key);

    /// <summary>Frees the font and every uploaded texture (before closing the window).</summary>
    public static void Unload()
    {
        font?.Dispose();
        font = null;
        fontTried = false;
        textures?.Dispose();
        textures = null;
    }

    public static void Draw(Runtime runtime, int width, int height) => Draw(runtime, width, height, UiPasses.All);

    /// <summary>Draws the canvases of the chosen kinds onto a target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static void Draw(Runtime runtime, int width, int height, UiPasses passes)
    {
        var system = runtime.FindSystem<UiSystem>();
        if (system is null || runtime.ScreenWidth <= 0 || runtime.ScreenHeight <= 0) return;
        if (!fontTried) LoadFont();
        textures ??= new UiTextureCache();
        var scale = new Vector2(width / (float)runtime.ScreenWidth, height / (float)runtime.ScreenHeight);

        system.UpdateLayout();
        system.GetRootCanvases(roots);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        try
        {
            foreach (var canvas in roots)
            {
                var pass = canvas.RenderMode switch
                {
                    RenderMode.WorldSpace => UiPasses.WorldSpace,
                    RenderMode.ScreenSpaceCamera => UiPasses.CameraSpace,
                    _ => UiPasses.Overlay,
                };
                if ((passes & pass) == 0) continue;
                system.CollectItems(canvas, items, clips, forDrawing: true);
                DrawItems(scale, width, height);
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static void DrawItems(Vector2 scale, int width, int height)
    {
        int activeClip = -1;
        bool scissor = false;
        foreach (var item in items)
        {
            if (item.Clip != activeClip)
            {
                if (scissor) { Raylib.EndScissorMode(); scissor = false; }
                activeClip = item.Clip;
                if (activeClip >= 0)
                {
                    var b = clips[activeClip].ScreenBounds;
                    int x0 = Math.Clamp((int)MathF.Floor(b.XMin * scale.X), 0, width), y0 = Math.Clamp((int)MathF.Floor(b.YMin * scale.Y), 0, height);
                    int x1 = Math.Clamp((int)MathF.Ceiling(b.XMax * scale.X), 0, width), y1 = Math.Clamp((int)MathF.Ceiling(b.YMax * scale.Y), 0, height);
                    Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                    scissor = true;
                }
            }
            var g = item.Graphic;
            var tint = g.Tint;
            var c = g.Color * tint;
            c = c.WithAlpha(c.A * item.GroupAlpha);
            if (c.A <= 0.002f) continue;
            try
            {
                if (g is Text text) DrawText(text, item.Map, c, scale);
                else DrawMesh(g, item.Map, c, scale);
            }
            catch (Exception e) { Log.Error($"drawing {g.GetType().Name} on '{g.GameObject.Path}' failed", e); }
        }
        if (scissor) Raylib.EndScissorMode();
    }

    private static void DrawMesh(Graphic g, in ScreenMap map, EngineColor color, Vector2 scale)
    {
        if (g is EmptyGraphic) return;
        mesh.Clear();
        g.PopulateMesh(mesh);
        if (mesh.TriangleCount == 0) return;
        EngineTexture? tex = g switch
        {
            Wobble.Engine.UI.Image image => image.Sprite,
            RawImage raw => raw.Texture,
            _ => null,
        };
        bool flip = false;
        uint id = tex is null ? Rlgl.GetTextureIdDefault() : textures!.Get(tex, out flip);
        BeginQuads(id);
        var verts = mesh.Vertices;
        for (int i = 0; i + 2 < verts.Count; i += 3)
        {
            // each triangle as a quad with its last corner twice: raylib's batch is built for quads
            for (int k = 0; k < 4; k++)
            {
                var v = verts[i + Math.Min(k, 2)];
                var p = map.Map(v.Position) * scale;
                Emit(p, flip ? new Vector2(v.Uv.X, 1f - v.Uv.Y) : v.Uv, color * v.Color);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void DrawText(Text text, in ScreenMap map, EngineColor color, Vector2 scale)
    {
        if (font is null || text.Value.Length == 0) return;
        var layout = layouts.GetOrCreateValue(text);
        layout.Update(text, font);
        if (layout.Quads.Count == 0) return;
        if (warnedTexts.Count < 64)
        {
            var missing = UiTextLayout.MissingCharacters(text.Value, font);
            if (missing.Length > 0 && warnedTexts.Add(text.Value))
                Log.Error($"text on '{text.GameObject.Path}' uses characters outside the bundled font ({missing}): add them to content/fonts/WobbleSans-Bold.glyphs.txt and rebuild the font");
        }
        BeginQuads(font.Font.Texture.Id);
        float alpha = color.A;
        if (text.ShadowOffset != Vector2.Zero)
        {
            var sc = text.ShadowColor;
            EmitGlyphs(layout, map, text.ShadowOffset, sc.WithAlpha(sc.A * alpha), scale);
        }
        if (text.OutlineWidth > 0f)
        {
            var oc = text.OutlineColor;
            oc = oc.WithAlpha(oc.A * alpha);
            float w = text.OutlineWidth;
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4;
                EmitGlyphs(layout, map, new Vector2(MathF.Cos(a), MathF.Sin(a)) * w, oc, scale);
            }
        }
        EmitGlyphs(layout, map, Vector2.Zero, color, scale);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void EmitGlyphs(UiTextLayout layout, in ScreenMap map, Vector2 offset, EngineColor color, Vector2 scale)
    {
        foreach (var q in layout.Quads)
        {
            UiRect r = q.Local, uv = q.Uv;
            var bl = map.Map(new Vector2(r.XMin, r.YMin) + offset) * scale;
            var tl = map.Map(new Vector2(r.XMin, r.YMax) + offset) * scale;
            var tr = map.Map(new Vector2(r.XMax, r.YMax) + offset) * scale;
            var br = map.Map(new Vector2(r.XMax, r.YMin) + offset) * scale;
            var uvBl = new Vector2(uv.XMin, uv.YMax);
            var uvTl = new Vector2(uv.XMin, uv.YMin);
            var uvTr = new Vector2(uv.XMax, uv.YMin);
            var uvBr = new Vector2(uv.XMax, uv.YMax);
            Emit(tl, uvTl, color); Emit(bl, uvBl, color); Emit(br, uvBr, color); Emit(tr, uvTr, color);
        }
    }

    /// <summary>
    /// Begin first, then the texture: Begin with a new mode resets the batch texture, and a texture
    /// change opens a new batch entry in quad mode, so both must agree on quads.
    /// </summary>
    private static void BeginQuads(uint textureId)
    {
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(textureId);
    }

    private static void Emit(Vector2 screen, Vector2 uv, EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(screen.X, screen.Y);
    }

    private static string? FindFont()
    {
        if (ContentDirectory is { } dir)
        {
            var p = Path.Combine(dir, "fonts", FontFileName);
            return File.Exists(p) ? p : null;
        }
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            {
                var p = Path.Combine(d.FullName, "content", "fonts", FontFileName);
                if (File.Exists(p)) return p;
            }
        }
        return null;
    }
}
