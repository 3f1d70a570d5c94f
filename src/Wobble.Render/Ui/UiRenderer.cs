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
/// sliced, filled), raw textures and cameras' render textures, texts in the bundled font, the
/// focus cover, rectangular masks as scissor rectangles, canvas-group alpha and pressed buttons. Call from the render callback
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

    private struct Vertex
    {
        public Vector2 Position, Uv;
        public byte R, G, B, A;
    }

    private static Vertex[] vertices = new Vertex[4096];
    private static int vertexCount;
    private static UiBatchOrder.Run[] runs = new UiBatchOrder.Run[256];
    private static int runCount;

    /// <summary>
    /// Builds every graphic's quads first, then sends graphics sharing a texture and clip
    /// together: each change of texture is a draw call, which a software GL driver pays dearly
    /// for. A graphic only moves ahead of others it does not overlap, so the picture is the same
    /// as drawing in order.
    /// </summary>
    private static void DrawItems(Vector2 scale, int width, int height)
    {
        vertexCount = 0;
        runCount = 0;
        foreach (var item in items)
        {
            var g = item.Graphic;
            var tint = g.Tint;
            var c = g.Color * tint;
            c = c.WithAlpha(c.A * item.GroupAlpha);
            if (c.A <= 0.002f) continue;
            int start = vertexCount;
            try
            {
                uint texture = g is Text text ? BuildText(text, item.Map, c, scale) : BuildMesh(g, item.Map, c, scale);
                if (vertexCount > start) AddRun(texture, item.Clip, start);
            }
            catch (Exception e)
            {
                vertexCount = start;
                Log.Error($"drawing {g.GetType().Name} on '{g.GameObject.Path}' failed", e);
            }
        }
        if (runCount == 0) return;
        UiBatchOrder.Sort(runs.AsSpan(0, runCount));
        Emit(scale, width, height);
    }

    private static void AddRun(uint texture, int clip, int start)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int v = start; v < vertexCount; v++)
        {
            var p = vertices[v].Position;
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[runCount] = new UiBatchOrder.Run
        {
            Texture = texture, Clip = clip, Start = start, Count = vertexCount - start, Order = runCount,
            XMin = x0, YMin = y0, XMax = x1, YMax = y1,
        };
        runCount++;
    }

    private static void Emit(Vector2 scale, int width, int height)
    {
        int activeClip = -1;
        bool scissor = false, open = false;
        uint texture = 0;
        for (int i = 0; i < runCount; i++)
        {
            ref var run = ref runs[i];
            if (run.Clip != activeClip)
            {
                if (open) { Rlgl.End(); Rlgl.SetTexture(0); open = false; }
                if (scissor) { Raylib.EndScissorMode(); scissor = false; }
                activeClip = run.Clip;
                if (activeClip >= 0)
                {
                    var b = clips[activeClip].ScreenBounds;
                    int x0 = Math.Clamp((int)MathF.Floor(b.XMin * scale.X), 0, width), y0 = Math.Clamp((int)MathF.Floor(b.YMin * scale.Y), 0, height);
                    int x1 = Math.Clamp((int)MathF.Ceiling(b.XMax * scale.X), 0, width), y1 = Math.Clamp((int)MathF.Ceiling(b.YMax * scale.Y), 0, height);
                    Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                    scissor = true;
                }
            }
            if (!open || run.Texture != texture)
            {
                if (open) Rlgl.End();
                BeginQuads(run.Texture);
                texture = run.Texture;
                open = true;
            }
            for (int v = run.Start, end = run.Start + run.Count; v < end; v++)
            {
                ref var x = ref vertices[v];
                Rlgl.Color4ub(x.R, x.G, x.B, x.A);
                Rlgl.TexCoord2f(x.Uv.X, x.Uv.Y);
                Rlgl.Vertex2f(x.Position.X, x.Position.Y);
            }
        }
        if (open) { Rlgl.End(); Rlgl.SetTexture(0); }
        if (scissor) Raylib.EndScissorMode();
    }

    private static uint BuildMesh(Graphic g, in ScreenMap map, EngineColor color, Vector2 scale)
    {
        if (g is EmptyGraphic) return 0;
        uint targetId = 0;
        if (g is RawImage { RenderTexture: { } target })
        {
            // a camera's picture lives only on the GPU, in the scene renderer's target
            if (SceneRenderer.Current is not { } scene || !scene.Cache.TryGetTarget(target, out var gpu)) return 0;
            targetId = gpu.Texture.Id;
        }
        mesh.Clear();
        g.PopulateMesh(mesh);
        if (mesh.TriangleCount == 0) return 0;
        EngineTexture? tex = g switch
        {
            Wobble.Engine.UI.Image image => image.Sprite,
            RawImage raw => raw.Texture,
            _ => null,
        };
        bool flip = false;
        uint id;
        // render targets are stored bottom row first
        if (targetId != 0) { id = targetId; flip = true; }
        else id = tex is null ? Rlgl.GetTextureIdDefault() : textures!.Get(tex, out flip);
        var verts = mesh.Vertices;
        for (int i = 0; i + 2 < verts.Count; i += 3)
        {
            // each triangle as a quad with its last corner twice: raylib's batch is built for quads
            for (int k = 0; k < 4; k++)
            {
                var v = verts[i + Math.Min(k, 2)];
                var p = map.Map(v.Position) * scale;
                Add(p, flip ? new Vector2(v.Uv.X, 1f - v.Uv.Y) : v.Uv, color * v.Color);
            }
        }
        return id;
    }

    /// <summary>
    /// Lays out every text of the loaded scenes, hidden ones included, so one first shown in play (the
    /// loss's text, a count that appears) finds its layout made and its lists sized.
    /// </summary>
    internal static void PrepareTexts(Runtime runtime)
    {
        if (!fontTried) LoadFont();
        if (font is null) return;
        foreach (var text in runtime.Scenes.FindAll<Text>(includeInactive: true))
            layouts.GetOrCreateValue(text).Update(text, font);
    }

    private static uint BuildText(Text text, in ScreenMap map, EngineColor color, Vector2 scale)
    {
        if (font is null || text.Value.Length == 0) return 0;
        var layout = layouts.GetOrCreateValue(text);
        layout.Update(text, font);
        if (layout.Quads.Count == 0) return 0;
        if (warnedTexts.Count < 64)
        {
            var missing = UiTextLayout.MissingCharacters(text.Value, font);
            if (missing.Length > 0 && warnedTexts.Add(text.Value))
                Log.Error($"text on '{text.GameObject.Path}' uses characters outside the bundled font ({missing}): add them to content/fonts/WobbleSans-Bold.glyphs.txt and rebuild the font");
        }
        float alpha = color.A;
        if (text.ShadowOffset != Vector2.Zero)
        {
            var sc = text.ShadowColor;
            AddGlyphs(layout, map, text.ShadowOffset, sc.WithAlpha(sc.A * alpha), scale);
        }
        if (text.OutlineWidth > 0f)
        {
            var oc = text.OutlineColor;
            oc = oc.WithAlpha(oc.A * alpha);
            float w = text.OutlineWidth;
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4;
                AddGlyphs(layout, map, new Vector2(MathF.Cos(a), MathF.Sin(a)) * w, oc, scale);
            }
        }
        AddGlyphs(layout, map, Vector2.Zero, color, scale);
        return font.Font.Texture.Id;
    }

    private static void AddGlyphs(UiTextLayout layout, in ScreenMap map, Vector2 offset, EngineColor color, Vector2 scale)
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
            Add(tl, uvTl, color); Add(bl, uvBl, color); Add(br, uvBr, color); Add(tr, uvTr, color);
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

    private static void Add(Vector2 screen, Vector2 uv, EngineColor c)
    {
        if (vertexCount == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        var (r, g, b, a) = c.ToBytes();
        vertices[vertexCount++] = new Vertex { Position = screen, Uv = uv, R = r, G = g, B = b, A = a };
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
