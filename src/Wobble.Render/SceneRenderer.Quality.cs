using System.Numerics;
using Raylib_cs;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Render.Gpu;
using RlColor = Raylib_cs.Color;

namespace Wobble.Render;

// What the quality level changes: the size of the picture the world is drawn into (stretched over
// the output, under the interface) and the shadow map's size, or no shadows at all.
public sealed unsafe partial class SceneRenderer
{
    private RenderTexture2D? sceneTarget;
    // whether this frame's quality lets lights cast shadows
    private bool shadowsAllowed = true;
    // and whether soft ones stay soft (three taps) or are drawn hard (one filtered tap)
    private bool softShadowsAllowed = true;

    /// <summary>Pixels of the world's picture at <paramref name="quality"/> for an output of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static (int Width, int Height) SceneSize(in RenderQualityLevel quality, int width, int height)
    {
        float s = Math.Clamp(quality.ResolutionScale, 0.25f, 1f);
        if (s >= 0.999f) return (width, height);
        return (Math.Max(1, (int)MathF.Round(width * s)), Math.Max(1, (int)MathF.Round(height * s)));
    }

    private RenderTexture2D SceneTarget(int w, int h)
    {
        if (sceneTarget is { } t && t.Texture.Width == w && t.Texture.Height == h) return t;
        ReleaseSceneTarget();
        var made = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
        // the edge rows must not blend with the opposite edge
        Raylib.SetTextureWrap(made.Texture, TextureWrap.Clamp);
        sceneTarget = made;
        return made;
    }

    private void ReleaseSceneTarget()
    {
        if (sceneTarget is not { } t) return;
        Raylib.UnloadRenderTexture(t);
        sceneTarget = null;
    }

    /// <summary>The world's smaller picture over the whole output, bilinear filtered; the 2D state is set.</summary>
    private void DrawStretched(int sceneW, int sceneH, int width, int height)
    {
        // render textures keep the bottom row first: a negative height turns them upright. Copied
        // as it is, not blended: particles drawn into it left its alpha below one
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(sceneTarget!.Value.Texture, new Rectangle(0, 0, sceneW, -sceneH), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Makes the shadow map at <paramref name="size"/> pixels a side; true when it can be sampled with hardware comparison.</summary>
    private bool MakeShadowMap(int size)
    {
        ShadowMapSize = size;
        shadowFbo = Rlgl.LoadFramebuffer();
        shadowDepth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.FramebufferAttach(shadowFbo, shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(shadowFbo);
        Rlgl.DisableFramebuffer();
        if (!complete) Log.Error("shadow map framebuffer is incomplete; shadows will be missing");
        return Gl.MakeShadowSampler(shadowDepth);
    }

    /// <summary>Remakes the shadow map when the quality level asks for another size (the programs keep their sampling).</summary>
    private void EnsureShadowMap(float scale)
    {
        int size = Math.Max(64, (int)(FullShadowMapSize * Math.Clamp(scale, 0f, 1f)));
        if (size == ShadowMapSize) return;
        ReleaseShadowMap();
        bool hardware = MakeShadowMap(size);
        if (hardware != HardwareShadows) Log.Error("the remade shadow map samples differently from the first one; shadows may look wrong");
    }

    private void ReleaseShadowMap()
    {
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        if (shadowDepth != 0) Rlgl.UnloadTexture(shadowDepth);
        shadowFbo = 0;
        shadowDepth = 0;
    }
}
