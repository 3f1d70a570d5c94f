using System.Numerics;
using Raylib_cs;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Render.Gpu;
using EngineCamera = Wobble.Engine.Rendering.Camera;
using EngineColor = Wobble.Engine.Core.Color;
using EngineMaterial = Wobble.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;

namespace Wobble.Render;

/// <summary>
/// Draws what the loaded scenes describe: every enabled camera's view (cameras with a target
/// texture first, then the screen cameras by depth), lit by the first directional light with a
/// filtered shadow map, with linear fog, then particles, trails and 3D text, then the canvas
/// through <see cref="OverlayDrawer"/>. Needs an open raylib window (its GL context) on the
/// calling thread.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>Draws the interface over the 3D picture: (runtime, width, height in pixels). Set by the desktop.</summary>
    public static Action<Runtime, int, int>? OverlayDrawer { get; set; }

    /// <summary>The renderer of this thread's window, for the interface (render texture lookups).</summary>
    [ThreadStatic] private static SceneRenderer? current;
    public static SceneRenderer? Current => current;

    private readonly Shader lit;
    private readonly Shader depth;
    private Raylib_cs.Material litMaterial;
    private Raylib_cs.Material depthMaterial;
    private readonly uint shadowFbo;
    private readonly uint shadowDepth;
    private readonly bool hardwareShadows;
    private readonly Texture2D white;
    private bool disposed;

    // shader locations
    private readonly int locUv, locSurface, locLightDir, locLightColor, locAmbient, locLightVP, locShadowParams,
        locShadowMap, locViewPos, locViewForward, locFogColor, locFogParams;

    // per-frame lists, kept to avoid allocation
    private readonly List<EngineCamera> cameras = new();
    private readonly List<MeshRenderer> meshRenderers = new();
    private readonly List<SkinnedMeshRenderer> skinnedRenderers = new();
    private readonly List<ParticleSystem> particleSystems = new();
    private readonly List<TrailRenderer> trails = new();
    private readonly List<TextMesh> texts = new();
    private readonly List<Light> lights = new();
    private readonly List<(float Distance, Renderer Renderer, Wobble.Engine.Rendering.Mesh Mesh, Matrix4x4 Model)> transparent = new();
    private static readonly Comparison<(float Distance, Renderer Renderer, Wobble.Engine.Rendering.Mesh Mesh, Matrix4x4 Model)> FarFirst =
        static (a, b) => b.Distance.CompareTo(a.Distance);

    public GpuCache Cache { get; } = new();
    /// <summary>Pixels per side of the shadow map.</summary>
    public int ShadowMapSize { get; }
    /// <summary>Units in front of the camera that receive shadows.</summary>
    public float ShadowDistance { get; set; } = 35f;
    /// <summary>Units behind the shadowed region still casting into it (tall or high objects).</summary>
    public float ShadowCasterMargin { get; set; } = 40f;
    /// <summary>Draw calls in the last frame (both passes).</summary>
    public int DrawCalls { get; private set; }

    public SceneRenderer(int shadowMapSize = 2048)
    {
        ShadowMapSize = shadowMapSize;
        shadowFbo = Rlgl.LoadFramebuffer();
        shadowDepth = Rlgl.LoadTextureDepth(shadowMapSize, shadowMapSize, false);
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.FramebufferAttach(shadowFbo, shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(shadowFbo);
        Rlgl.DisableFramebuffer();
        if (!complete) Log.Error("shadow map framebuffer is incomplete; shadows will be missing");
        hardwareShadows = Gl.MakeShadowSampler(shadowDepth);

        lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment(hardwareShadows));
        if (!Raylib.IsShaderValid(lit)) throw new InvalidOperationException("the lit shader did not compile; the GPU driver needs OpenGL 3.3");
        depth = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(lit, "matModel");
        lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(lit, "matNormal");
        lit.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(lit, "texture1");
        locUv = Raylib.GetShaderLocation(lit, "uvTransform");
        locSurface = Raylib.GetShaderLocation(lit, "surface");
        locLightDir = Raylib.GetShaderLocation(lit, "lightDir");
        locLightColor = Raylib.GetShaderLocation(lit, "lightColor");
        locAmbient = Raylib.GetShaderLocation(lit, "ambient");
        locLightVP = Raylib.GetShaderLocation(lit, "lightVP");
        locShadowParams = Raylib.GetShaderLocation(lit, "shadowParams");
        locShadowMap = Raylib.GetShaderLocation(lit, "shadowMap");
        locViewPos = Raylib.GetShaderLocation(lit, "viewPos");
        locViewForward = Raylib.GetShaderLocation(lit, "viewForward");
        locFogColor = Raylib.GetShaderLocation(lit, "fogColor");
        locFogParams = Raylib.GetShaderLocation(lit, "fogParams");

        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit;
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth;
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        InitEffects();
        current = this;
    }

    /// <summary>
    /// Draws one frame of <paramref name="runtime"/> into <paramref name="output"/> (the window when
    /// none) of <paramref name="width"/> × <paramref name="height"/> pixels. Call between
    /// BeginDrawing and EndDrawing for the window; for a render texture, call it alone.
    /// </summary>
    public void RenderFrame(Runtime runtime, RenderTexture2D? output, int width, int height)
    {
        current = this;
        frameNumber++;
        DrawCalls = 0;
        Rlgl.DrawRenderBatchActive();
        Collect(runtime);
        var settings = runtime.GetSystem<RenderSettings>();
        var light = lights.Count > 0 ? lights[0] : null;

        // cameras drawing into interface panels go first, so the interface can show them
        cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture is null) continue;
            var target = Cache.Target(cam.TargetTexture);
            DrawCamera(cam, settings, light, target.Id, target.Texture.Width, target.Texture.Height);
        }
        bool any = false;
        uint fbo = output?.Id ?? 0;
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture is not null) continue;
            DrawCamera(cam, settings, light, fbo, width, height);
            any = true;
        }
        if (!any)
        {
            Bind(fbo, 0, 0, width, height);
            Rlgl.ClearColor(20, 20, 24, 255);
            Rlgl.ClearScreenBuffers();
        }

        // back to a plain 2D state for the interface
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
        if (output is { } rt)
        {
            Rlgl.DisableFramebuffer();
            Raylib.BeginTextureMode(rt);
            OverlayDrawer?.Invoke(runtime, width, height);
            Raylib.EndTextureMode();
        }
        else
        {
            Bind(0, 0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Rlgl.SetMatrixProjection(Matrices.ToRaylib(Matrices.Orthographic(0, width, height, 0, 0, 1)));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            OverlayDrawer?.Invoke(runtime, width, height);
        }
    }

    private static void Bind(uint fbo, int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        if (fbo == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(x, y, w, h);
    }

    // ---- gathering ----

    private void Collect(Runtime runtime)
    {
        cameras.Clear(); meshRenderers.Clear(); skinnedRenderers.Clear(); particleSystems.Clear();
        trails.Clear(); texts.Clear(); lights.Clear();
        var scenes = runtime.Scenes.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
        }
    }

    private void Walk(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer m when m.Enabled && m.Mesh is not null: meshRenderers.Add(m); break;
                case SkinnedMeshRenderer k when k.Enabled && k.SharedMesh is not null: skinnedRenderers.Add(k); break;
                case ParticleSystem p when p.ParticleCount > 0: particleSystems.Add(p); break;
                case TrailRenderer t when t.Enabled && t.PositionCount > 1: trails.Add(t); break;
                case TextMesh x when x.Enabled && !string.IsNullOrEmpty(x.Text): texts.Add(x); break;
                case EngineCamera c when c.Enabled: cameras.Add(c); break;
                case Light l when l.Enabled && l.Type == LightType.Directional: lights.Add(l); break;
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject);
    }

    // ---- one camera ----

    private void DrawCamera(EngineCamera cam, RenderSettings settings, Light? light, uint fbo, int targetW, int targetH)
    {
        int px = (int)MathF.Round(cam.Rect.X * targetW);
        int pw = Math.Max(1, (int)MathF.Round(cam.Rect.Width * targetW));
        int ph = Math.Max(1, (int)MathF.Round(cam.Rect.Height * targetH));
        // OpenGL counts viewport rows from the bottom
        int py = targetH - (int)MathF.Round(cam.Rect.Y * targetH) - ph;
        float aspect = (float)pw / ph;

        var camT = cam.Transform;
        var camPos = camT.Position;
        var camForward = camT.Forward;
        var view = cam.WorldToCameraMatrix * Matrices.MirrorZ;
        float near = MathF.Max(1e-3f, cam.NearClipPlane);
        float far = MathF.Max(near + 1e-3f, cam.FarClipPlane);
        var proj = cam.Orthographic
            ? Matrices.Orthographic(-cam.OrthographicSize * aspect, cam.OrthographicSize * aspect, -cam.OrthographicSize, cam.OrthographicSize, near, far)
            : Matrices.Perspective(cam.FieldOfView * EulerMath.Deg2Rad, aspect, near, far);
        var frustum = new Frustum(view * proj);

        // shadows first: they need their own target
        int mask = cam.CullingMask;
        bool shadows = light is { Shadows: not LightShadows.None } && light.ShadowStrength > 0f;
        Matrix4x4 lightVP = Matrix4x4.Identity;
        float texelWorld = 0f;
        if (shadows) (lightVP, texelWorld) = DrawShadowMap(cam, light!, aspect, mask);

        Bind(fbo, px, py, pw, ph);
        bool partial = px != 0 || py != 0 || pw != targetW || ph != targetH;
        if (partial)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(px, py, pw, ph);
        }
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                var (r, g, b, a) = cam.BackgroundColor.ToBytes();
                Rlgl.ClearColor(r, g, b, cam.TargetTexture is null ? (byte)255 : a);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                Gl.ClearDepth();
                break;
        }

        Rlgl.SetMatrixProjection(Matrices.ToRaylib(proj));
        Rlgl.SetMatrixModelView(Matrices.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        // scene-wide uniforms
        var lightDir = light is null ? new Vector3(0.3f, -1f, 0.4f) : light.Transform.Forward;
        lightDir = Vector3.Normalize(lightDir);
        var lc = light is null ? EngineColor.Black : light.Color * light.Intensity;
        SetVec3(locLightDir, lightDir);
        SetVec3(locLightColor, new Vector3(lc.R, lc.G, lc.B));
        SetVec3(locAmbient, new Vector3(settings.AmbientLight.R, settings.AmbientLight.G, settings.AmbientLight.B));
        SetVec3(locViewPos, camPos);
        SetVec3(locViewForward, camForward);
        SetVec4(locFogColor, settings.FogColor.ToVector4());
        SetVec3(locFogParams, new Vector3(settings.Fog ? 1f : 0f, settings.FogStartDistance, settings.FogEndDistance));
        float mode = !shadows ? 0f : light!.Shadows == LightShadows.Soft ? 2f : 1f;
        SetVec4(locShadowParams, new Vector4(mode, shadows ? Math.Clamp(light!.ShadowStrength, 0f, 1f) : 0f, 1f / ShadowMapSize, texelWorld * 1.5f));
        Raylib.SetShaderValueMatrix(lit, locLightVP, Matrices.ToRaylib(lightVP));
        const int shadowSlot = 10;
        Rlgl.ActiveTextureSlot(shadowSlot);
        Rlgl.EnableTexture(shadowDepth);
        int slot = shadowSlot;
        Raylib.SetShaderValue(lit, locShadowMap, &slot, ShaderUniformDataType.Int);
        Rlgl.ActiveTextureSlot(0);

        // opaque
        transparent.Clear();
        foreach (var r in meshRenderers)
        {
            if ((mask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            var mesh = r.Mesh!;
            var model = r.Transform.LocalToWorldMatrix;
            if (!Visible(frustum, mesh, model)) continue;
            var mat = r.SharedMaterial;
            if (mat is { Transparent: true })
            {
                transparent.Add((Vector3.DistanceSquared(camPos, model.Translation), r, mesh, model));
                continue;
            }
            DrawLit(Cache.Mesh(mesh), mat, model, r.ReceiveShadows);
        }
        foreach (var k in skinnedRenderers)
        {
            if ((mask & (1 << (k.GameObject.Layer & 31))) == 0) continue;
            var gm = Skin(k);
            var mat = k.SharedMaterial;
            if (mat is { Transparent: true })
            {
                transparent.Add((Vector3.DistanceSquared(camPos, k.Transform.Position), k, k.SharedMesh!, Matrix4x4.Identity));
                continue;
            }
            DrawLit(gm, mat, Matrix4x4.Identity, k.ReceiveShadows);
        }

        // see-through surfaces, far to near, without writing depth
        if (transparent.Count > 0)
        {
            transparent.Sort(FarFirst);
            Rlgl.DisableDepthMask();
            Rlgl.EnableColorBlend();
            foreach (var (_, r, mesh, model) in transparent)
            {
                var gm = r is SkinnedMeshRenderer k ? Skin(k) : Cache.Mesh(mesh);
                DrawLit(gm, r.SharedMaterial, model, r.ReceiveShadows);
            }
            Rlgl.EnableDepthMask();
        }

        Rlgl.ActiveTextureSlot(shadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);

        DrawEffects(cam, camPos, mask, settings);

        Rlgl.DrawRenderBatchActive();
        if (partial) Rlgl.DisableScissorTest();
    }

    private static bool Visible(in Frustum frustum, Wobble.Engine.Rendering.Mesh mesh, in Matrix4x4 model)
    {
        var (min, max) = mesh.Bounds;
        var c = Vector3.Transform((min + max) * 0.5f, model);
        float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
        float r = (max - min).Length() * 0.5f * scale;
        return frustum.Intersects(c, r);
    }

    private void DrawLit(GpuMesh gm, EngineMaterial? mat, in Matrix4x4 model, bool receiveShadows)
    {
        var color = mat?.Color ?? EngineColor.White;
        var main = mat?.MainTexture is { } tex ? Cache.Texture(tex) : white;
        var dirt = mat?.GetTexture("_DirtTex");
        litMaterial.Maps[0].Texture = main;
        litMaterial.Maps[0].Color = ToRl(color);
        litMaterial.Maps[1].Texture = dirt is null ? default : Cache.Texture(dirt);
        var scale = mat?.MainTextureScale ?? Vector2.One;
        var offset = mat?.MainTextureOffset ?? Vector2.Zero;
        SetVec4(locUv, new Vector4(scale.X, scale.Y, offset.X, offset.Y));
        SetVec4(locSurface, new Vector4(dirt is null ? 0f : 1f, mat is { Unlit: true } ? 1f : 0f, receiveShadows ? 1f : 0f, mat?.Smoothness ?? 0.3f));
        Raylib.DrawMesh(gm.Mesh, litMaterial, Matrices.ToRaylib(model));
        DrawCalls++;
    }

    // ---- shadows ----

    private (Matrix4x4 LightVP, float TexelWorld) DrawShadowMap(EngineCamera cam, Light light, float aspect, int mask)
    {
        // a sphere around the shadowed part of the view keeps the map steady as the camera turns
        var t = cam.Transform;
        float near = MathF.Max(1e-3f, cam.NearClipPlane);
        float far = MathF.Min(cam.FarClipPlane, near + ShadowDistance);
        Vector3 center;
        float radius;
        if (cam.Orthographic)
        {
            center = t.Position + t.Forward * ((near + far) * 0.5f);
            radius = new Vector3(cam.OrthographicSize * aspect, cam.OrthographicSize, (far - near) * 0.5f).Length();
        }
        else
        {
            float tanY = MathF.Tan(cam.FieldOfView * 0.5f * EulerMath.Deg2Rad);
            float tanX = tanY * aspect;
            float mid = (near + far) * 0.5f;
            center = t.Position + t.Forward * mid;
            var farCorner = new Vector3(tanX * far, tanY * far, far);
            radius = Vector3.Distance(new Vector3(0, 0, mid), farCorner);
        }
        var rot = light.Transform.Rotation;
        float texel = 2f * radius / ShadowMapSize;
        // snap the centre to whole texels in light space so edges do not crawl
        var inv = Quaternion.Inverse(rot);
        var cl = Vector3.Transform(center, inv);
        cl.X = MathF.Floor(cl.X / texel) * texel;
        cl.Y = MathF.Floor(cl.Y / texel) * texel;
        center = Vector3.Transform(cl, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        float back = radius + ShadowCasterMargin;
        var eye = center - forward * back;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye), out var lightView);
        var viewGl = lightView * Matrices.MirrorZ;
        var proj = Matrices.Orthographic(-radius, radius, -radius, radius, 0f, back + radius);
        var vp = viewGl * proj;
        var frustum = new Frustum(vp);

        Bind(shadowFbo, 0, 0, ShadowMapSize, ShadowMapSize);
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Matrices.ToRaylib(proj));
        Rlgl.SetMatrixModelView(Matrices.ToRaylib(viewGl));
        foreach (var r in meshRenderers)
        {
            if (!r.CastShadows || r.SharedMaterial is { Transparent: true } || r.SharedMaterial is { Unlit: true }) continue;
            if ((mask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            var mesh = r.Mesh!;
            var model = r.Transform.LocalToWorldMatrix;
            if (!Visible(frustum, mesh, model)) continue;
            Raylib.DrawMesh(Cache.Mesh(mesh).Mesh, depthMaterial, Matrices.ToRaylib(model));
            DrawCalls++;
        }
        foreach (var k in skinnedRenderers)
        {
            if (!k.CastShadows || k.SharedMaterial is { Transparent: true }) continue;
            if ((mask & (1 << (k.GameObject.Layer & 31))) == 0) continue;
            Raylib.DrawMesh(Skin(k).Mesh, depthMaterial, Matrix4x4.Identity);
            DrawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        return (vp, texel);
    }

    // ---- skinning ----

    private sealed class SkinBuffers
    {
        public Vector3[] Positions = Array.Empty<Vector3>();
        public Vector3[] Normals = Array.Empty<Vector3>();
        public int Frame = -1;
    }

    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<SkinnedMeshRenderer, SkinBuffers> skinBuffers = new();
    private int frameNumber;

    private GpuMesh Skin(SkinnedMeshRenderer k)
    {
        var mesh = k.SharedMesh!;
        var gm = Cache.SkinnedMesh(k, mesh);
        var buf = skinBuffers.GetOrCreateValue(k);
        if (buf.Frame == frameNumber) return gm;
        if (buf.Positions.Length != mesh.VertexCount)
        {
            buf.Positions = new Vector3[mesh.VertexCount];
            buf.Normals = new Vector3[mesh.VertexCount];
        }
        k.BakeWorld(buf.Positions, buf.Normals);
        gm.UpdateSkinned(buf.Positions, buf.Normals);
        buf.Frame = frameNumber;
        return gm;
    }

    // ---- helpers ----

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(lit, loc, &v, ShaderUniformDataType.Vec3);
    private void SetVec4(int loc, Vector4 v) => Raylib.SetShaderValue(lit, loc, &v, ShaderUniformDataType.Vec4);

    internal static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        DisposeEffects();
        Cache.Dispose();
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(depth);
        Rlgl.UnloadFramebuffer(shadowFbo);
        Rlgl.UnloadTexture(shadowDepth);
        if (current == this) current = null;
    }
}
