/*
 * Draws the see-through extras of one camera as textured quads, after DrawCamera has drawn the
 * meshes and while its matrices and depth test are still set. DrawEffects goes through particle
 * systems, then trails, then texts, skips those on layers outside the camera's mask, and mixes fog
 * into vertex colours on the CPU through Fogged. Particles and trails are turned to the camera,
 * while a text lies in its own object's plane. InitEffects has to run first, because it makes the
 * fallback particle texture and font.
 */
using System.Numerics;
using Raylib_cs;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using EngineCamera = Wobble.Engine.Rendering.Camera;
using EngineColor = Wobble.Engine.Core.Color;
using EngineTexture = Wobble.Engine.Rendering.Texture;
using RlColor = Raylib_cs.Color;

namespace Wobble.Render;

// particles, trails and 3D text: blended camera-facing geometry through rlgl's batch
public sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Mode for Rlgl.Begin in which four vertices make one quad, hence the counts times 4 given to
    /// CheckRenderBatchLimit.
    /// </summary>
    private const int Quads = 0x0007;
    private EngineTexture? particleDot;
    private Font defaultFont;

    /// <summary>The font of 3D texts; raylib's built-in font (ASCII only) until the desktop sets the game's font.</summary>
    public Font TextFont { get; set; }

    /// <summary>Where 3D texts get the game's font while <see cref="TextFont"/> is still the built-in one (the desktop points it at the interface font).</summary>
    public static Func<Font?>? GameFontSource { get; set; }

    private void InitEffects()
    {
        // a soft round dot, the default look of a particle
        const int n = 64;
        particleDot = new EngineTexture(n, n) { Name = "particle_dot", Repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Texel centres mapped to -1..1, so the dot is symmetric: column 0 gives -0.984
                // and column 63 gives 0.984.
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                // Smoothstep of the falloff: a = 0.25 gives alpha 0.156 and a = 0.5 gives 0.5.
                // Corners lie beyond distance 1, were clamped to 0 and stay fully transparent.
                particleDot.SetPixel(x, y, new EngineColor(1, 1, 1, a * a * (3 - 2 * a)));
            }
        particleDot.Apply();
        defaultFont = Raylib.GetFontDefault();
        TextFont = defaultFont;
    }

    private void DrawEffects(EngineCamera cam, Vector3 camPos, int mask, RenderSettings settings)
    {
        if (particleSystems.Count == 0 && trails.Count == 0 && texts.Count == 0) return;
        // Batched vertices are drawn with the GL state at flush time, so anything pending has to
        // go out before the state changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Depth is still tested, so opaque meshes hide effects, but effects write none and cannot
        // cut holes in each other.
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;

        foreach (var ps in particleSystems)
        {
            // The & 31 keeps the shift within the mask's 32 bits.
            if ((mask & (1 << (ps.GameObject.Layer & 31))) == 0) continue;
            var tex = ps.Material?.MainTexture is { } mt ? Cache.Texture(mt) : Cache.Texture(particleDot!);
            var tint = ps.Material?.Color ?? EngineColor.White;
            var parts = ps.Particles;
            // Makes room before Begin, so the batch need not be flushed halfway through the quads.
            Rlgl.CheckRenderBatchLimit(parts.Length * 4);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(Quads);
            for (int i = 0; i < parts.Length; i++)
            {
                ref readonly var p = ref parts[i];
                var c = Fogged(ps.ColorOf(p) * tint, ps.WorldPosition(p), camPos, cam, settings);
                float h = ps.SizeOf(p) * 0.5f;
                var pos = ps.WorldPosition(p);
                float rad = p.Rotation * EulerMath.Deg2Rad;
                // Half-size axes of the quad, turned within the camera's plane: at 90 degrees r
                // becomes up * h and u becomes -right * h.
                var r = (right * MathF.Cos(rad) + up * MathF.Sin(rad)) * h;
                var u = (up * MathF.Cos(rad) - right * MathF.Sin(rad)) * h;
                Quad(pos - r - u, pos + r - u, pos + r + u, pos - r + u, c, c);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        foreach (var tr in trails)
        {
            if ((mask & (1 << (tr.GameObject.Layer & 31))) == 0) continue;
            int n = tr.PositionCount;
            uint texId = tr.Material?.MainTexture is { } mt ? Cache.Texture(mt).Id : whiteId;
            Rlgl.CheckRenderBatchLimit(n * 4);
            Rlgl.SetTexture(texId);
            Rlgl.Begin(Quads);
            Vector3 prevA = default, prevB = default;
            RlColor prevC = default;
            for (int i = 0; i < n; i++)
            {
                var p = tr.GetPosition(i);
                // End points have one neighbour only and use themselves for the other, which still
                // gives a tangent along the trail.
                var ahead = i > 0 ? tr.GetPosition(i - 1) : p;
                var behind = i + 1 < n ? tr.GetPosition(i + 1) : p;
                var tangent = ahead - behind;
                // Perpendicular to both the trail and the line to the camera, so the ribbon shows
                // its broad side. It vanishes when points coincide or the trail runs straight at
                // the camera; the camera's right axis then serves.
                var side = Vector3.Cross(tangent, camPos - p);
                side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : right;
                float f = tr.GetAgeFraction(i);
                // Half the width at this age: from 1 to 0 at f = 0.25 gives 0.375 on each side.
                float w = (tr.StartWidth + (tr.EndWidth - tr.StartWidth) * f) * 0.5f;
                var c = Fogged(EngineColor.Lerp(tr.StartColor, tr.EndColor, f) * (tr.Material?.Color ?? EngineColor.White), p, camPos, cam, settings);
                var a = p - side * w;
                var b = p + side * w;
                // Each quad reuses the previous point's edge and colour, so segments join without
                // gaps; a single point draws nothing.
                if (i > 0) Quad(prevA, prevB, b, a, prevC, c);
                prevA = a; prevB = b; prevC = c;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        foreach (var t in texts)
        {
            if ((mask & (1 << (t.GameObject.Layer & 31))) == 0) continue;
            DrawText3D(t, camPos, cam, settings);
        }

        // Flushes while culling and depth writes are still off; restoring them first would apply
        // them to the queued quads.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static RlColor Fogged(EngineColor c, Vector3 at, Vector3 camPos, EngineCamera cam, RenderSettings settings)
    {
        if (settings.Fog)
        {
            // Depth along the view direction, not straight-line distance. Visibility 1 keeps the
            // colour and 0 gives pure fog; alpha is left alone, so fog does not make an effect
            // more solid.
            float d = Vector3.Dot(at - camPos, cam.Transform.Forward);
            var f = settings.FogVisibility(d);
            c = new EngineColor(
                settings.FogColor.R + (c.R - settings.FogColor.R) * f,
                settings.FogColor.G + (c.G - settings.FogColor.G) * f,
                settings.FogColor.B + (c.B - settings.FogColor.B) * f, c.A);
        }
        return ToRl(c);
    }

    // a, b at the first colour; c, d at the second; counter-clockwise on screen is not needed (no culling)
    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RlColor ca, RlColor cc)
    {
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    private void DrawText3D(TextMesh t, Vector3 camPos, EngineCamera cam, RenderSettings settings)
    {
        var font = TextFont.Texture.Id != 0 ? TextFont : defaultFont;
        // The source is asked again for each text and its font is not stored in TextFont.
        if (font.Texture.Id == defaultFont.Texture.Id && GameFontSource?.Invoke() is { } game && game.Texture.Id != 0) font = game;
        // Local units per font pixel; the Max avoids dividing by zero.
        float s = t.CharacterSize / Math.Max(1, font.BaseSize);
        float spacing = font.Texture.Id == defaultFont.Texture.Id ? s : 0f;
        float lineHeight = t.CharacterSize * MathF.Max(0.1f, t.LineSpacing);
        string text = t.Text;

        int lines = 1;
        foreach (char ch in text) if (ch == '\n') lines++;
        float blockH = lines * lineHeight;
        // Local y of the first line's top, with y upwards. Two lines of height 1 start at 0 for
        // upper, 1 for middle and 2 for lower anchors.
        float top = t.Anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0f,
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => blockH * 0.5f,
            _ => blockH,
        };
        int align = t.Anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0,
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 1,
            _ => 2,
        };
        var m = t.Transform.LocalToWorldMatrix;
        // One fog colour for the whole text, taken at its origin.
        var c = Fogged(t.Color, t.Transform.Position, camPos, cam, settings);
        float atlasW = font.Texture.Width, atlasH = font.Texture.Height;

        Rlgl.CheckRenderBatchLimit(text.Length * 4);
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(Quads);
        int start = 0;
        float lineTop = top;
        // The <= lets a text ending in a newline, or an empty one, run its last empty line,
        // matching the count above.
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            var line = text.AsSpan(start, end - start);
            float width = 0f;
            // Measured before drawing because alignment needs the full width. Runes keep a
            // surrogate pair together as one glyph.
            foreach (var rune in line.EnumerateRunes()) width += Advance(font, rune.Value) * s + spacing;
            float pen = align == 0 ? 0f : align == 1 ? -width * 0.5f : -width;
            foreach (var rune in line.EnumerateRunes())
            {
                int gi = Raylib.GetGlyphIndex(font, rune.Value);
                var g = font.Glyphs[gi];
                var rec = font.Recs[gi];
                // Glyph offsets count downwards from the line's top, so they are subtracted here.
                float x0 = pen + g.OffsetX * s, y0 = lineTop - g.OffsetY * s;
                float x1 = x0 + rec.Width * s, y1 = y0 - rec.Height * s;
                float u0 = rec.X / atlasW, v0 = rec.Y / atlasH, u1 = (rec.X + rec.Width) / atlasW, v1 = (rec.Y + rec.Height) / atlasH;
                var a = Vector3.Transform(new Vector3(x0, y1, 0), m);
                var b = Vector3.Transform(new Vector3(x1, y1, 0), m);
                var cc = Vector3.Transform(new Vector3(x1, y0, 0), m);
                var d = Vector3.Transform(new Vector3(x0, y0, 0), m);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(cc.X, cc.Y, cc.Z);
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
                pen += Advance(font, rune.Value) * s + spacing;
            }
            lineTop -= lineHeight;
            start = end + 1;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static float Advance(Font font, int codepoint)
    {
        int gi = Raylib.GetGlyphIndex(font, codepoint);
        var g = font.Glyphs[gi];
        // Measuring and drawing both use this width, so aligned lines stay in place; a glyph
        // without an advance takes its atlas rectangle's width.
        return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[gi].Width;
    }
}
