namespace Wobble.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel rays along the light object's forward (the sun).</summary>
    Directional = 1,
}
