namespace Wobble.Engine.Audio;

/// <summary>Which output of the state-variable filter a noise takes.</summary>
public enum FilterMode
{
    /// <summary>No filter: white noise.</summary>
    None,
    LowPass,
    BandPass,
    HighPass,
}
