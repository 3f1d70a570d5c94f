using Raylib_cs;
using Wobble.Engine.Rendering;

namespace Wobble.Render.Ui;

/// <summary>GPU copies of the textures the interface draws, uploaded on first use and again when their version changes.</summary>
internal sealed class UiTextureCache : IDisposable
{
    private readonly Dictionary<Texture, (Texture2D Gpu, int Version)> uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, (Texture2D Gpu, bool FlipY)> external = new(ReferenceEqualityComparer.Instance);

    public void SetExternal(Texture key, Texture2D gpu, bool flipY) => external[key] = (gpu, flipY);
    public void ClearExternal(Texture key) => external.Remove(key);

    /// <summary>The GPU texture for <paramref name="texture"/>; <paramref name="flipY"/> for render targets, which raylib stores upside down.</summary>
    public uint Get(Texture texture, out bool flipY)
    {
        if (external.TryGetValue(texture, out var ext))
        {
            flipY = ext.FlipY;
            return ext.Gpu.Id;
        }
        flipY = false;
        if (uploaded.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version) return entry.Gpu.Id;
            var gpu = entry.Gpu;
            Raylib.UpdateTexture(gpu, texture.Pixels);
            uploaded[texture] = (gpu, texture.Version);
            return gpu.Id;
        }
        var image = Raylib.GenImageColor(texture.Width, texture.Height, new Color(0, 0, 0, 0));
        var created = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.UpdateTexture(created, texture.Pixels);
        // no mipmaps: interface pictures are drawn near their own size, and building them in a
        // software driver cost most of the interface's first frame
        Raylib.SetTextureFilter(created, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        // clamp even for tiling textures: a repeating edge would bleed into borders and fills
        Raylib.SetTextureWrap(created, TextureWrap.Clamp);
        uploaded[texture] = (created, texture.Version);
        return created.Id;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in uploaded.Values) Raylib.UnloadTexture(gpu);
        uploaded.Clear();
        external.Clear();
    }
}
