namespace Wobble.Render;

/// <summary>Milliseconds one frame spent in each pass, drawing finished (see <see cref="SceneRenderer.ProfilePasses"/>).</summary>
public struct PassTimes
{
    /// <summary>Walking the scenes and choosing what to draw (CPU).</summary>
    public double Gather;
    public double Shadow;
    /// <summary>Opaque and see-through meshes.</summary>
    public double Main;
    /// <summary>Particles, trails and 3D texts.</summary>
    public double Effects;
    /// <summary>The canvas.</summary>
    public double Overlay;
}
