using Wobble.Engine.Core;

namespace Wobble.Engine.Rendering;

/// <summary>
/// A directional light shining along its object's forward. The renderer uses the first enabled
/// light on an active object of the loaded scenes.
/// </summary>
public sealed class Light : Component
{
    public bool Enabled = true;
    public LightType Type = LightType.Directional;
    public Color Color = new(1f, 0.96f, 0.88f);
    public float Intensity = 1f;
    public LightShadows Shadows = LightShadows.Soft;
    /// <summary>0 no darkening … 1 shadowed surfaces get ambient light only.</summary>
    public float ShadowStrength = 0.8f;

    public bool IsActiveAndEnabled => Enabled && !destroyed && owner is { ActiveInHierarchy: true };

    /// <summary>The light the renderer uses, if any.</summary>
    public static Light? FindMain(Runtime runtime)
    {
        foreach (var l in runtime.Scenes.FindAll<Light>())
            if (l.IsActiveAndEnabled && l.Type == LightType.Directional) return l;
        return null;
    }
}
