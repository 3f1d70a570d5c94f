using System.Numerics;
using Raylib_cs;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Services;
using Wobble.Render.Gpu;
using EngineCamera = Wobble.Engine.Rendering.Camera;
using EngineColor = Wobble.Engine.Core.Color;
using EngineMaterial = Wobble.Engine.Rendering.Material;
using EngineMesh = Wobble.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;

namespace Wobble.Render;

/// <summary>
/// Draws what the loaded scenes describe: every enabled camera's view (cameras with a target
/// texture first, then the screen cameras by depth), lit by the first directional light with a
/// filtered shadow map, with linear fog, then particles, trails and 3D text, then the canvas
/// through <see cref="OverlayDrawer"/>. Meshes sharing a mesh and material go out as one
/// instanced draw, and far meshes use their coarse stand-ins: a software GL driver pays per draw
/// and per triangle on the calling thread. Needs the raylib window's GL context on this thread.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>Draws the interface over the 3D picture: (runtime, width, height in pixels). Set by the desktop.</summary>
    public static Action<Runtime, int, int>? OverlayDrawer { get; set; }

    [ThreadStatic] private static SceneRenderer? current;
    /// <summary>The renderer of this thread's window, for the interface (render texture lookups).</summary>
    public static SceneRenderer? Current => current;

    private const int FloatType = 0x1406, UniformVec3 = 2, UniformVec4 = 3;
    private const int ShadowSlot = 10;

    private readonly Dictionary<ShaderSources.LitFeatures, LitProgram> programs = new();
    private readonly Shader depth;
    private uint shadowFbo;
    private uint shadowDepth;
    private readonly uint whiteId;
    private bool disposed;

    private readonly int locDepthViewProj;

    // the current camera pass's scene-wide uniforms, handed to each program variant it uses
    private int sceneStamp;
    private Matrix4x4 sceneViewProj, sceneLightVP;
    private Vector3 sceneLightDir, sceneLightColor, sceneAmbient, sceneViewPos, sceneViewForward, sceneFogParams;
    private Vector4 sceneFogColor, sceneShadowParams;
    private ShaderSources.LitFeatures sceneFeatures;
    // the program in use, by shader id (0: none); the programs themselves belong to the variant table
    private uint boundShader;

    // per-frame lists, kept to avoid allocation
    private readonly List<EngineCamera> cameras = new(8);
    private readonly List<MeshRenderer> meshRenderers = new(1024);
    private readonly List<SkinnedMeshRenderer> skinnedRenderers = new(16);
    private readonly List<ParticleSystem> particleSystems = new(64);
    private readonly List<TrailRenderer> trails = new(16);
    private readonly List<TextMesh> texts = new(16);
    private readonly List<Light> lights = new(4);
    private readonly DrawList opaque = new();
    private readonly DrawList see = new();
    private readonly DrawList casters = new();
    private readonly InstanceBuffer mainInstances = new();
    private readonly InstanceBuffer shadowInstances = new();
    private static readonly Comparison<EngineCamera> ByDepth = static (a, b) => a.Depth.CompareTo(b.Depth);

    public GpuCache Cache { get; } = new();
    /// <summary>Pixels per side of the shadow map as the quality level has it now (at most <see cref="FullShadowMapSize"/>).</summary>
    public int ShadowMapSize { get; private set; }
    /// <summary>Pixels per side of the shadow map at full quality.</summary>
    public int FullShadowMapSize { get; }
    /// <summary>Whether the shadow map is sampled with hardware comparison (bilinear filtered) rather than by hand.</summary>
    public bool HardwareShadows { get; }
    /// <summary>Units in front of the camera that receive shadows.</summary>
    public float ShadowDistance { get; set; } = 25f;
    /// <summary>Units behind the shadowed region still casting into it (tall or high objects).</summary>
    public float ShadowCasterMargin { get; set; } = 40f;
    /// <summary>
    /// Times each pass of a frame to the end of its drawing (waiting for the driver between
    /// passes, which makes the whole frame slower): for finding where a frame's time goes.
    /// </summary>
    public bool ProfilePasses { get; set; }
    /// <summary>Milliseconds of the last frame's passes when <see cref="ProfilePasses"/> is on (zero otherwise).</summary>
    public PassTimes LastPassTimes { get; private set; }
    private PassTimes passTimes;
    private long passMark;

    /// <summary>Triangles submitted in the last frame (all passes, instances counted).</summary>
    public int Triangles { get; private set; }

    /// <summary>Draw calls in the last frame (all passes).</summary>
    public int DrawCalls { get; private set; }

    public SceneRenderer(int shadowMapSize = 1024)
    {
        FullShadowMapSize = shadowMapSize;
        HardwareShadows = MakeShadowMap(shadowMapSize);

        // the plain lit variant now, so a driver without OpenGL 3.3 fails at start
        Program(ShaderSources.LitFeatures.None);
        depth = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        if (!Raylib.IsShaderValid(depth)) throw new InvalidOperationException("the shadow shader did not compile; the GPU driver needs OpenGL 3.3");
        locDepthViewProj = Raylib.GetShaderLocation(depth, "viewProj");
        whiteId = Rlgl.GetTextureIdDefault();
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
        Triangles = 0;
        Rlgl.DrawRenderBatchActive();
        passTimes = default;
        if (ProfilePasses) { Gl.Finish(); passMark = WallTimer.Now; }
        var settings = runtime.GetSystem<RenderSettings>();
        var quality = runtime.FindSystem<RenderQuality>()?.Current ?? RenderQuality.Levels[RenderQuality.High];
        if (quality.Shadows) EnsureShadowMap(quality.ShadowMapScale);
        shadowsAllowed = quality.Shadows;
        softShadowsAllowed = quality.SoftShadows;
        if (ScenesChanged(runtime)) Prepare(runtime, settings);
        Collect(runtime);
        var light = lights.Count > 0 ? lights[0] : null;

        // cameras drawing into interface panels go first, so the interface can show them
        cameras.Sort(ByDepth);
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture is null) continue;
            var target = Cache.Target(cam.TargetTexture);
            DrawCamera(cam, settings, light, target.Id, target.Texture.Width, target.Texture.Height);
        }
        bool any = false;
        uint fbo = output?.Id ?? 0;
        // below full quality the world is drawn into a smaller picture, stretched over the output below
        var (sceneW, sceneH) = SceneSize(quality, width, height);
        bool stretched = sceneW != width || sceneH != height;
        if (stretched) fbo = SceneTarget(sceneW, sceneH).Id;
        else ReleaseSceneTarget();
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture is not null) continue;
            DrawCamera(cam, settings, light, fbo, sceneW, sceneH);
            any = true;
        }
        if (!any)
        {
            Bind(fbo, 0, 0, sceneW, sceneH);
            Rlgl.ClearColor(20, 20, 24, 255);
            Rlgl.ClearScreenBuffers();
        }

        // back to raylib's plain 2D state for the interface
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
        if (output is { } rt)
        {
            Rlgl.DisableFramebuffer();
            Raylib.BeginTextureMode(rt);
            if (stretched) DrawStretched(sceneW, sceneH, width, height);
            OverlayDrawer?.Invoke(runtime, width, height);
            Raylib.EndTextureMode();
        }
        else
        {
            Bind(0, 0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Rlgl.SetMatrixProjection(Matrices.ToRaylib(Matrices.Orthographic(0, width, height, 0, 0, 1)));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            if (stretched) DrawStretched(sceneW, sceneH, width, height);
            OverlayDrawer?.Invoke(runtime, width, height);
        }
        Mark(ref passTimes.Overlay);
        LastPassTimes = passTimes;
        opaque.Clear(); see.Clear(); casters.Clear();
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

    // adds the time since the last mark, once the driver has finished what was queued
    private void Mark(ref double slot)
    {
        if (!ProfilePasses) return;
        Rlgl.DrawRenderBatchActive();
        Gl.Finish();
        long now = WallTimer.Now;
        slot += WallTimer.Milliseconds(now - passMark);
        passMark = now;
    }

    private struct Group
    {
        public int Start, Count;
        public float Reach;
    }

    private Group[] groups = new Group[64];
    private static readonly Comparison<Group> ByReach = static (a, b) => a.Reach.CompareTo(b.Reach);

    /// <summary>
    /// Draws the list in order; neighbours sharing mesh and material become one instanced draw when
    /// <paramref name="batch"/>. With <paramref name="nearFirst"/> those draws go out nearest first
    /// (by the nearest member's far side), so big backdrops come last and the depth test spares
    /// the pixels already covered: a software rasterizer shades every pixel it does not reject.
    /// </summary>
    private void DrawBatches(DrawList list, InstanceBuffer instances, bool lit, bool batch, bool nearFirst = false)
    {
        int n = list.Count;
        if (n == 0) return;
        var items = list.Items;
        instances.Upload(items, n);
        int groupCount = 0;
        for (int i = 0; i < n;)
        {
            int j = i + 1;
            float reach = items[i].Reach;
            if (batch)
                while (j < n && items[j].SameBatch(items[i])) { reach = MathF.Min(reach, items[j].Reach); j++; }
            if (groupCount == groups.Length) Array.Resize(ref groups, groups.Length * 2);
            groups[groupCount++] = new Group { Start = i, Count = j - i, Reach = reach };
            i = j;
        }
        if (nearFirst) groups.AsSpan(0, groupCount).Sort(ByReach);
        EngineMaterial? boundMaterial = null;
        bool boundShadows = false;
        for (int g = 0; g < groupCount; g++)
        {
            ref var it = ref items[groups[g].Start];
            if (lit && (g == 0 || !ReferenceEquals(boundMaterial, it.Material) || boundShadows != it.ReceiveShadows))
            {
                BindMaterial(it.Material, it.ReceiveShadows);
                boundMaterial = it.Material;
                boundShadows = it.ReceiveShadows;
            }
            DrawInstanced(it.Mesh, instances, groups[g].Start, groups[g].Count);
            if (++sinceFlush >= FlushEveryBatches) { Gl.Flush(); sinceFlush = 0; }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    // handing work over now and then lets a software rasterizer start while more is submitted
    private const int FlushEveryBatches = 10;
    private int sinceFlush;

    private LitProgram Program(ShaderSources.LitFeatures features)
    {
        if (!programs.TryGetValue(features, out var p))
        {
            p = LitProgram.Load(features, HardwareShadows, ShadowSlot);
            programs.Add(features, p);
        }
        return p;
    }

    /// <summary>The lit variant a material needs in a pass with <paramref name="scene"/>'s fog and shadows.</summary>
    private static ShaderSources.LitFeatures MaterialFeatures(ShaderSources.LitFeatures scene, EngineMaterial? mat, bool receiveShadows)
    {
        var features = scene;
        if (!receiveShadows || mat is { Unlit: true })
            features &= ~(ShaderSources.LitFeatures.SoftShadows | ShaderSources.LitFeatures.HardShadows);
        if (mat is { Unlit: true }) features |= ShaderSources.LitFeatures.Unlit;
        if (mat?.MainTexture is not null) features |= ShaderSources.LitFeatures.Textured;
        if (mat?.GetTexture("_DirtTex") is not null) features |= ShaderSources.LitFeatures.Overlay;
        return features;
    }

    private void BindMaterial(EngineMaterial? mat, bool receiveShadows)
    {
        var dirt = mat?.GetTexture("_DirtTex");
        var p = Program(MaterialFeatures(sceneFeatures, mat, receiveShadows));
        if (p.Shader.Id != boundShader)
        {
            Rlgl.EnableShader(p.Shader.Id);
            boundShader = p.Shader.Id;
        }
        if (p.Stamp != sceneStamp)
        {
            Rlgl.SetUniformMatrix(p.ViewProj, Matrices.ToRaylib(sceneViewProj));
            SetVec3(p.LightDir, sceneLightDir);
            SetVec3(p.LightColor, sceneLightColor);
            SetVec3(p.Ambient, sceneAmbient);
            SetVec3(p.ViewPos, sceneViewPos);
            SetVec3(p.ViewForward, sceneViewForward);
            SetVec4(p.FogColor, sceneFogColor);
            SetVec3(p.FogParams, sceneFogParams);
            SetVec4(p.ShadowParams, sceneShadowParams);
            Rlgl.SetUniformMatrix(p.LightVP, Matrices.ToRaylib(sceneLightVP));
            p.Stamp = sceneStamp;
        }
        var color = mat?.Color ?? EngineColor.White;
        SetVec4(p.Color, new Vector4(color.R, color.G, color.B, color.A));
        var scale = mat?.MainTextureScale ?? Vector2.One;
        var offset = mat?.MainTextureOffset ?? Vector2.Zero;
        SetVec4(p.Uv, new Vector4(scale.X, scale.Y, offset.X, offset.Y));
        SetVec4(p.Surface, new Vector4(dirt is null ? 0f : 1f, mat is { Unlit: true } ? 1f : 0f, receiveShadows ? 1f : 0f, mat?.Smoothness ?? 0.3f));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(mat?.MainTexture is { } tex ? Cache.Texture(tex).Id : whiteId);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(dirt is null ? whiteId : Cache.Texture(dirt).Id);
        Rlgl.ActiveTextureSlot(0);
    }

    private void DrawInstanced(GpuMesh gm, InstanceBuffer instances, int firstInstance, int count)
    {
        ref var m = ref gm.Mesh;
        Rlgl.EnableVertexArray(m.VaoId);
        Rlgl.EnableVertexBuffer(instances.Id);
        int stride = sizeof(Matrix4x4);
        for (uint c = 0; c < 4; c++)
        {
            uint loc = (uint)ShaderSources.InstanceLocation + c;
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttribute(loc, 4, FloatType, false, stride, firstInstance * stride + (int)c * 16);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        if (m.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, m.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, m.VertexCount, count);
        DrawCalls++;
        Triangles += (m.Indices != null ? m.TriangleCount : m.VertexCount / 3) * count;
    }

    // ---- skinning ----

    /// <summary>One level of detail of a skinned renderer's mesh, posed in its own buffers and GPU mesh (the buffers own it).</summary>
    private sealed class SkinBuffers
    {
        public EngineMesh? Mesh;
        public Vector3[] Positions = Array.Empty<Vector3>();
        public Vector3[] Normals = Array.Empty<Vector3>();
        public int Frame = -1;
    }

    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<SkinnedMeshRenderer, SkinBuffers[]> skinLevels = new();
    private int frameNumber;

    /// <summary>
    /// The renderer's levels of detail that follow its bones (its mesh, then each stand-in bound
    /// to as many bones), made the first time and again when its mesh changes; buffers are kept,
    /// so their GPU meshes are refilled rather than made anew.
    /// </summary>
    private SkinBuffers[] SkinLevels(SkinnedMeshRenderer k)
    {
        var full = k.SharedMesh!;
        if (skinLevels.TryGetValue(k, out var levels) && ReferenceEquals(levels[0].Mesh, full)) return levels;
        if (levels is null && spareSkins.TryGetValue(full, out var spare) && spare.Count > 0)
        {
            // the levels of a renderer of this mesh that is gone, GPU meshes and all
            levels = spare.Pop();
            foreach (var level in levels) level.Frame = -1;
            skinLevels.Add(k, levels);
            skinOwners.Add(k);
            return levels;
        }
        if (levels is null) skinOwners.Add(k);
        int n = 0;
        for (var m = full; m is not null && m.BindPoses.Length == full.BindPoses.Length; m = m.LowDetail) n++;
        var made = new SkinBuffers[n];
        var mesh = full;
        for (int i = 0; i < n; i++, mesh = mesh.LowDetail!)
        {
            made[i] = levels is not null && i < levels.Length ? levels[i] : new SkinBuffers();
            made[i].Mesh = mesh;
            made[i].Frame = -1;
            if (made[i].Positions.Length != mesh.VertexCount)
            {
                made[i].Positions = new Vector3[mesh.VertexCount];
                made[i].Normals = new Vector3[mesh.VertexCount];
            }
        }
        skinLevels.AddOrUpdate(k, made);
        return made;
    }

    // every skinned renderer posed so far; the levels of those gone since (the last level's
    // hamster, when the next one loads) wait by mesh for the next renderer of that mesh, which
    // then needs no GPU meshes or buffers of its own
    private readonly List<SkinnedMeshRenderer> skinOwners = new();
    private readonly Dictionary<EngineMesh, Stack<SkinBuffers[]>> spareSkins = new();

    /// <summary>Sets aside the levels of every skinned renderer destroyed since the last call.</summary>
    private void ReleaseGoneSkins()
    {
        for (int i = skinOwners.Count - 1; i >= 0; i--)
        {
            var k = skinOwners[i];
            if (k.IsAlive) continue;
            skinOwners.RemoveAt(i);
            if (!skinLevels.TryGetValue(k, out var levels)) continue;
            skinLevels.Remove(k);
            var full = levels[0].Mesh!;
            if (!spareSkins.TryGetValue(full, out var spare)) spareSkins.Add(full, spare = new Stack<SkinBuffers[]>());
            spare.Push(levels);
        }
    }

    /// <summary>One level of the renderer's mesh posed as its bones are now (once a frame), on the GPU.</summary>
    private GpuMesh Skin(SkinnedMeshRenderer k, SkinBuffers level)
    {
        var gm = Cache.SkinnedMesh(level, level.Mesh!);
        if (level.Frame == frameNumber) return gm;
        k.BakeWorld(level.Mesh!, level.Positions, level.Normals);
        gm.UpdateSkinned(level.Positions, level.Normals);
        level.Frame = frameNumber;
        return gm;
    }

    /// <summary>The level of detail a skinned mesh covering <paramref name="pixels"/> of the screen is drawn with.</summary>
    private static SkinBuffers SkinDetail(SkinBuffers[] levels, float pixels) => levels[DetailIndex(levels[0].Mesh!, levels.Length, pixels)];

    /// <summary>How many stand-ins down from <paramref name="mesh"/> (of the first <paramref name="levels"/>) a mesh covering <paramref name="pixels"/> is drawn.</summary>
    internal static int DetailIndex(EngineMesh mesh, int levels, float pixels)
    {
        int i = 0;
        while (i + 1 < levels && mesh.LowDetail is { } low && pixels < mesh.LowDetailBelowPixels)
        {
            mesh = low;
            i++;
        }
        return i;
    }

    // ---- helpers ----

    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, UniformVec3, 1);
    private static void SetVec4(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, UniformVec4, 1);

    internal static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Cache.Dispose();
        mainInstances.Dispose();
        shadowInstances.Dispose();
        foreach (var p in programs.Values) p.Dispose();
        programs.Clear();
        Raylib.UnloadShader(depth);
        ReleaseSceneTarget();
        ReleaseShadowMap();
        if (current == this) current = null;
    }
}
