using Wobble.Engine.Core;

namespace Wobble.Engine.Rendering;

/// <summary>
/// The look shared by every camera of one runtime: linear fog and the ambient light. Get it with
/// <c>runtime.GetSystem&lt;RenderSettings&gt;()</c> or <see cref="Current"/>.
/// </summary>
public sealed class RenderSettings : RuntimeSystem
{
    public bool Fog;
    /// <summary>Distance from the camera, in units, where fog begins.</summary>
    public float FogStartDistance = 0f;
    /// <summary>Distance from the camera, in units, where fog hides everything.</summary>
    public float FogEndDistance = 300f;
    public Color FogColor = new(0.5f, 0.5f, 0.5f);
    /// <summary>Light that reaches every surface, shadowed or not.</summary>
    public Color AmbientLight = new(0.42f, 0.45f, 0.52f);

    /// <summary>The settings of the current thread's runtime.</summary>
    public static RenderSettings Current =>
        (Runtime.Current ?? throw new InvalidOperationException("no runtime on this thread")).GetSystem<RenderSettings>();

    /// <summary>How much of a surface at <paramref name="distance"/> units shows through the fog: 1 clear … 0 hidden.</summary>
    public float FogVisibility(float distance)
    {
        if (!Fog) return 1f;
        float span = FogEndDistance - FogStartDistance;
        if (span <= 1e-6f) return distance < FogEndDistance ? 1f : 0f;
        return Math.Clamp((FogEndDistance - distance) / span, 0f, 1f);
    }
}
