namespace Wobble.Engine.Rendering;

public enum LightShadows
{
    None = 0,
    /// <summary>Sharp-edged shadows.</summary>
    Hard = 1,
    /// <summary>Filtered, soft-edged shadows.</summary>
    Soft = 2,
}
