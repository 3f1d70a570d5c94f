using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour (with alpha), a main texture with offset and scale, and named
/// extra properties such as the cloth overlay "_DirtTex" and the transparent tint "_Color".
/// Renderers share materials; copy one before changing it for a single object.
/// </summary>
public sealed class Material : Asset
{
    private Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private Dictionary<string, Vector2> offsets = new(StringComparer.Ordinal);

    public Color Color = Color.White;
    public Texture? MainTexture;
    public Vector2 MainTextureOffset;
    public Vector2 MainTextureScale = Vector2.One;
    /// <summary>Drawn after opaque geometry, blended by alpha, casting no shadow.</summary>
    public bool Transparent;
    /// <summary>Unlit: the colour as it is, no light or shadow (sky bits, glows).</summary>
    public bool Unlit;
    /// <summary>0 matte … 1 glossy highlight.</summary>
    public float Smoothness = 0.3f;

    public Material Copy()
    {
        var m = (Material)MemberwiseClone();
        m.CopyPropertiesFrom(this);
        return m;
    }

    private void CopyPropertiesFrom(Material other)
    {
        // MemberwiseClone shares the dictionaries; give the copy its own
        textures = new Dictionary<string, Texture?>(other.textures, StringComparer.Ordinal);
        colors = new Dictionary<string, Color>(other.colors, StringComparer.Ordinal);
        floats = new Dictionary<string, float>(other.floats, StringComparer.Ordinal);
        offsets = new Dictionary<string, Vector2>(other.offsets, StringComparer.Ordinal);
    }

    public void SetTexture(string name, Texture? texture)
    {
        if (name == "_MainTex") MainTexture = texture;
        else textures[name] = texture;
    }

    public Texture? GetTexture(string name) => name == "_MainTex" ? MainTexture : textures.GetValueOrDefault(name);
    public bool HasTexture(string name) => name == "_MainTex" || textures.ContainsKey(name);

    public void SetColor(string name, Color color)
    {
        if (name == "_Color") Color = color;
        else colors[name] = color;
    }

    public Color GetColor(string name) => name == "_Color" ? Color : colors.GetValueOrDefault(name, Color.White);

    /// <summary>The offset of a texture property ("_MainTex" is <see cref="MainTextureOffset"/>, the one drawn).</summary>
    public void SetTextureOffset(string name, Vector2 offset)
    {
        if (name == "_MainTex") MainTextureOffset = offset;
        else offsets[name] = offset;
    }

    public Vector2 GetTextureOffset(string name) => name == "_MainTex" ? MainTextureOffset : offsets.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.GetValueOrDefault(name);
}
