using System.Numerics;
using Raylib_cs;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Render.Gpu;
using EngineCamera = Wobble.Engine.Rendering.Camera;
using EngineColor = Wobble.Engine.Core.Color;
using EngineMesh = Wobble.Engine.Rendering.Mesh;

namespace Wobble.Render;

// One camera: its view, what it sees, the shadow map, its target, the main pass and the effects,
// each pass timed by Mark when ProfilePasses is on.
public sealed unsafe partial class SceneRenderer
{
    /// <summary>Where one camera draws and how it looks, worked out once per camera pass.</summary>
    private readonly struct CameraView
    {
        // viewport in the target's pixels, rows counted from the bottom as OpenGL does
        public readonly int X, Y, Width, Height;
        public readonly float Aspect;
        public readonly Vector3 Position, Forward;
        public readonly Matrix4x4 View, Proj, ViewProj;
        public readonly Frustum Frustum;
        /// <summary>Pixels per unit of size at one unit of distance (perspective) or at any distance (orthographic).</summary>
        public readonly float PixelScale;
        public readonly int Mask;
        public readonly bool Orthographic;

        public CameraView(EngineCamera cam, int targetW, int targetH)
        {
            X = (int)MathF.Round(cam.Rect.X * targetW);
            Width = Math.Max(1, (int)MathF.Round(cam.Rect.Width * targetW));
            Height = Math.Max(1, (int)MathF.Round(cam.Rect.Height * targetH));
            Y = targetH - (int)MathF.Round(cam.Rect.Y * targetH) - Height;
            Aspect = (float)Width / Height;

            var camT = cam.Transform;
            Position = camT.Position;
            Forward = camT.Forward;
            View = cam.WorldToCameraMatrix * Matrices.MirrorZ;
            float near = MathF.Max(1e-3f, cam.NearClipPlane);
            float far = MathF.Max(near + 1e-3f, cam.FarClipPlane);
            Proj = cam.Orthographic
                ? Matrices.Orthographic(-cam.OrthographicSize * Aspect, cam.OrthographicSize * Aspect, -cam.OrthographicSize, cam.OrthographicSize, near, far)
                : Matrices.Perspective(cam.FieldOfView * EulerMath.Deg2Rad, Aspect, near, far);
            ViewProj = View * Proj;
            Frustum = new Frustum(ViewProj);
            PixelScale = cam.Orthographic
                ? Height / (2f * MathF.Max(1e-4f, cam.OrthographicSize))
                : Height / (2f * MathF.Tan(cam.FieldOfView * 0.5f * EulerMath.Deg2Rad));
            Mask = cam.CullingMask;
            Orthographic = cam.Orthographic;
        }

        public bool CoversWhole(int targetW, int targetH) => X == 0 && Y == 0 && Width == targetW && Height == targetH;
    }

    private void DrawCamera(EngineCamera cam, RenderSettings settings, Light? light, uint fbo, int targetW, int targetH)
    {
        // a camera that sees no layer and clears nothing (one kept for input) would only redraw the shadow map
        if (cam.CullingMask == 0 && cam.ClearFlags == CameraClearFlags.Nothing) return;
        var v = new CameraView(cam, targetW, targetH);
        bool shadows = shadowsAllowed && light is { Shadows: not LightShadows.None } && light.ShadowStrength > 0f;

        GatherDraws(v, shadows);
        Mark(ref passTimes.Gather);

        Matrix4x4 lightVP = Matrix4x4.Identity;
        float texelWorld = 0f;
        if (shadows) (lightVP, texelWorld) = DrawShadowMap(cam, light!, v.Aspect, v.Frustum);
        Mark(ref passTimes.Shadow);

        bool partial = !v.CoversWhole(targetW, targetH);
        BeginTarget(cam, v, fbo, partial);
        SetSceneUniforms(settings, light, v, shadows, lightVP, texelWorld);
        DrawMainPass();
        Mark(ref passTimes.Main);

        DrawEffects(cam, v.Position, v.Mask, settings);
        Rlgl.DrawRenderBatchActive();
        if (partial) Rlgl.DisableScissorTest();
        Mark(ref passTimes.Effects);
    }

    /// <summary>Fills the opaque, see-through and caster lists with what this camera sees, at the detail its size on screen needs.</summary>
    private void GatherDraws(in CameraView v, bool shadows)
    {
        opaque.Clear(); see.Clear(); casters.Clear();
        foreach (var r in meshRenderers)
        {
            if ((v.Mask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            var model = r.Transform.LocalToWorldMatrix;
            var (c, radius) = Sphere(r.Mesh!, model);
            float dist = v.Orthographic ? 1f : MathF.Max(1e-3f, Vector3.Dot(c - v.Position, v.Forward));
            float pixels = 2f * radius * v.PixelScale / dist;
            var mesh = Detail(r.Mesh!, pixels);
            var mat = r.SharedMaterial;
            if (shadows && r.CastShadows && mat is not { Transparent: true } && mat is not { Unlit: true })
            {
                ref var s = ref casters.Add();
                // soft shadows hide facets: casters use their coarsest stand-in
                s.Mesh = Cache.Mesh(Coarsest(mesh));
                s.Model = model;
            }
            if (!v.Frustum.Intersects(c, radius)) continue;
            ref var it = ref (mat is { Transparent: true } ? ref see.Add() : ref opaque.Add());
            it.Mesh = Cache.Mesh(mesh);
            it.Material = mat;
            it.Model = model;
            it.ReceiveShadows = r.ReceiveShadows;
            it.Distance = Vector3.DistanceSquared(v.Position, c);
            it.Reach = MathF.Sqrt(it.Distance) + radius;
        }
        foreach (var k in skinnedRenderers)
        {
            if ((v.Mask & (1 << (k.GameObject.Layer & 31))) == 0) continue;
            var levels = SkinLevels(k);
            // the bones carry the body, wherever the renderer's own object was left
            var at = k.RootBone is { IsAlive: true } root ? root.Position : k.Transform.Position;
            var (_, radius) = Sphere(k.SharedMesh!, k.Transform.LocalToWorldMatrix);
            float dist = v.Orthographic ? 1f : MathF.Max(1e-3f, Vector3.Dot(at - v.Position, v.Forward));
            var gm = Skin(k, SkinDetail(levels, 2f * radius * v.PixelScale / dist));
            var mat = k.SharedMaterial;
            if (shadows && k.CastShadows && mat is not { Transparent: true })
            {
                ref var s = ref casters.Add();
                // as for plain meshes, the shadow is cast by the coarsest stand-in
                s.Mesh = Skin(k, levels[^1]);
                s.Model = Matrix4x4.Identity;
                s.Skinned = true;
            }
            ref var it = ref (mat is { Transparent: true } ? ref see.Add() : ref opaque.Add());
            it.Mesh = gm;
            it.Material = mat;
            it.Model = Matrix4x4.Identity;
            it.ReceiveShadows = k.ReceiveShadows;
            it.Distance = Vector3.DistanceSquared(v.Position, at);
            it.Reach = MathF.Sqrt(it.Distance);
        }
    }

    /// <summary>Binds the camera's target and viewport, clears as the camera asks, and sets its matrices and depth state.</summary>
    private static void BeginTarget(EngineCamera cam, in CameraView v, uint fbo, bool partial)
    {
        Bind(fbo, v.X, v.Y, v.Width, v.Height);
        if (partial)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(v.X, v.Y, v.Width, v.Height);
        }
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                var (cr, cg, cb, ca) = cam.BackgroundColor.ToBytes();
                Rlgl.ClearColor(cr, cg, cb, cam.TargetTexture is null ? (byte)255 : ca);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                Gl.ClearDepth();
                break;
        }
        Rlgl.SetMatrixProjection(Matrices.ToRaylib(v.Proj));
        Rlgl.SetMatrixModelView(Matrices.ToRaylib(v.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Scene-wide uniforms of this pass, set on each program variant as it is first bound.</summary>
    private void SetSceneUniforms(RenderSettings settings, Light? light, in CameraView v, bool shadows, in Matrix4x4 lightVP, float texelWorld)
    {
        var lightDir = Vector3.Normalize(light is null ? new Vector3(0.3f, -1f, 0.4f) : light.Transform.Forward);
        var lc = light is null ? EngineColor.Black : light.Color * light.Intensity;
        sceneStamp++;
        sceneViewProj = v.ViewProj;
        sceneLightDir = lightDir;
        sceneLightColor = new Vector3(lc.R, lc.G, lc.B);
        sceneAmbient = new Vector3(settings.AmbientLight.R, settings.AmbientLight.G, settings.AmbientLight.B);
        sceneViewPos = v.Position;
        sceneViewForward = v.Forward;
        sceneFogColor = settings.FogColor.ToVector4();
        sceneFogParams = new Vector3(settings.Fog ? 1f : 0f, settings.FogStartDistance, settings.FogEndDistance);
        float mode = !shadows ? 0f : light!.Shadows == LightShadows.Soft && softShadowsAllowed ? 2f : 1f;
        sceneShadowParams = new Vector4(mode, shadows ? Math.Clamp(light!.ShadowStrength, 0f, 1f) : 0f, 1f / ShadowMapSize, texelWorld * 1.5f);
        sceneLightVP = lightVP;
        sceneFeatures = SceneFeatures(settings, light, shadows);
        boundShader = 0;
    }

    /// <summary>The fog and shadow half of the lit variant for a pass; <paramref name="shadows"/>: the pass draws a shadow map.</summary>
    private ShaderSources.LitFeatures SceneFeatures(RenderSettings settings, Light? light, bool shadows) =>
        (settings.Fog ? ShaderSources.LitFeatures.Fog : 0)
        | (!shadows ? 0 : light!.Shadows == LightShadows.Soft && softShadowsAllowed ? ShaderSources.LitFeatures.SoftShadows : ShaderSources.LitFeatures.HardShadows);

    /// <summary>Opaque meshes nearest first, then see-through ones far to near without writing depth.</summary>
    private void DrawMainPass()
    {
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(shadowDepth);
        opaque.SortForBatching();
        DrawBatches(opaque, mainInstances, lit: true, batch: true, nearFirst: true);
        if (see.Count > 0)
        {
            see.SortFarFirst();
            Rlgl.DisableDepthMask();
            Rlgl.EnableColorBlend();
            DrawBatches(see, mainInstances, lit: true, batch: false);
            Rlgl.EnableDepthMask();
        }
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
    }

    private static EngineMesh Detail(EngineMesh mesh, float pixels)
    {
        while (mesh.LowDetail is { } low && pixels < mesh.LowDetailBelowPixels) mesh = low;
        return mesh;
    }

    private static EngineMesh Coarsest(EngineMesh mesh)
    {
        while (mesh.LowDetail is { } low) mesh = low;
        return mesh;
    }

    private static (Vector3 Center, float Radius) Sphere(EngineMesh mesh, in Matrix4x4 model)
    {
        var (min, max) = mesh.Bounds;
        var c = Vector3.Transform((min + max) * 0.5f, model);
        float scale = MathF.Sqrt(MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
        return (c, (max - min).Length() * 0.5f * scale);
    }
}
