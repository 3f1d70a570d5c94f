using System.Runtime.CompilerServices;
using Raylib_cs;
using Wobble.Engine.Rendering;
using EngineMesh = Wobble.Engine.Rendering.Mesh;
using EngineTexture = Wobble.Engine.Rendering.Texture;
using EngineRenderTexture = Wobble.Engine.Rendering.RenderTexture;

namespace Wobble.Render.Gpu;

/// <summary>
/// GPU copies of engine meshes, textures and render textures, made on first use and again
/// when their version changes. Entries live as long as the engine object (weakly keyed) and
/// are freed with the cache.
/// </summary>
public sealed unsafe class GpuCache : IDisposable
{
    private readonly ConditionalWeakTable<EngineMesh, GpuMesh> meshes = new();
    private readonly ConditionalWeakTable<EngineTexture, TextureEntry> textures = new();
    private readonly ConditionalWeakTable<EngineRenderTexture, TargetEntry> targets = new();
    private readonly ConditionalWeakTable<object, GpuMesh> skinned = new();
    private readonly List<IDisposable> all = new();

    private sealed class TextureEntry : IDisposable
    {
        public Texture2D Texture;
        public int Version = int.MinValue;
        public bool Loaded;
        public void Dispose() { if (Loaded) Raylib.UnloadTexture(Texture); Loaded = false; }
    }

    private sealed class TargetEntry : IDisposable
    {
        public RenderTexture2D Target;
        public int Version = int.MinValue;
        public bool Loaded;
        public void Dispose() { if (Loaded) Raylib.UnloadRenderTexture(Target); Loaded = false; }
    }

    internal GpuMesh Mesh(EngineMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var g))
        {
            g = new GpuMesh(false);
            meshes.Add(mesh, g);
            all.Add(g);
        }
        if (!g.IsCurrent(mesh)) g.Upload(mesh);
        return g;
    }

    /// <summary>A dynamic GPU mesh owned by one skinned renderer.</summary>
    internal GpuMesh SkinnedMesh(object owner, EngineMesh mesh)
    {
        if (!skinned.TryGetValue(owner, out var g))
        {
            g = new GpuMesh(true);
            skinned.Add(owner, g);
            all.Add(g);
        }
        if (!g.IsCurrent(mesh)) g.Upload(mesh);
        return g;
    }

    /// <summary>The GPU texture of an engine texture, uploaded or refreshed as needed.</summary>
    public Texture2D Texture(EngineTexture texture)
    {
        if (!textures.TryGetValue(texture, out var e))
        {
            e = new TextureEntry();
            textures.Add(texture, e);
            all.Add(e);
        }
        if (e.Loaded && e.Version == texture.Version) return e.Texture;
        if (texture.Smooth)
        {
            // every level is given: a changed picture is loaded afresh, as updating would leave the smaller levels stale
            var levels = MipChain.Build(texture.Pixels, texture.Width, texture.Height);
            e.Dispose();
            fixed (byte* px = levels)
            {
                var img = new Image { Data = px, Width = texture.Width, Height = texture.Height, Mipmaps = MipChain.Levels(texture.Width, texture.Height), Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Texture = Raylib.LoadTextureFromImage(img);
                e.Loaded = true;
            }
            Raylib.SetTextureFilter(e.Texture, TextureFilter.Trilinear);
        }
        else
        {
            fixed (byte* px = texture.Pixels)
            {
                if (e.Loaded && e.Texture.Width == texture.Width && e.Texture.Height == texture.Height && e.Texture.Mipmaps == 1)
                {
                    Raylib.UpdateTexture(e.Texture, px);
                }
                else
                {
                    e.Dispose();
                    var img = new Image { Data = px, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    e.Texture = Raylib.LoadTextureFromImage(img);
                    e.Loaded = true;
                }
            }
            Raylib.SetTextureFilter(e.Texture, TextureFilter.Point);
        }
        Raylib.SetTextureWrap(e.Texture, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        e.Version = texture.Version;
        return e.Texture;
    }

    /// <summary>
    /// The GPU target of an engine render texture (made or resized as needed). Its colour
    /// texture is stored bottom row first, as OpenGL draws it: flip it vertically when showing it.
    /// </summary>
    public RenderTexture2D Target(EngineRenderTexture rt)
    {
        if (!targets.TryGetValue(rt, out var e))
        {
            e = new TargetEntry();
            targets.Add(rt, e);
            all.Add(e);
        }
        if (e.Loaded && e.Version == rt.Version) return e.Target;
        e.Dispose();
        e.Target = Raylib.LoadRenderTexture(rt.Width, rt.Height);
        Raylib.SetTextureFilter(e.Target.Texture, TextureFilter.Bilinear);
        e.Loaded = true;
        e.Version = rt.Version;
        return e.Target;
    }

    /// <summary>The target of a render texture a camera has already drawn into, if any.</summary>
    public bool TryGetTarget(EngineRenderTexture rt, out RenderTexture2D target)
    {
        if (targets.TryGetValue(rt, out var e) && e.Loaded)
        {
            target = e.Target;
            return true;
        }
        target = default;
        return false;
    }

    public void Dispose()
    {
        foreach (var d in all) d.Dispose();
        all.Clear();
    }
}
