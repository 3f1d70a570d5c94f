namespace Wobble.Engine.Services;

/// <summary>The haptic plugin's two calls: set up with the strength configuration, then one impulse per call.</summary>
public interface IHapticDevice
{
    /// <summary>Called on every start of the main scene with the configuration integers, one per strength.</summary>
    void Init(int[] config);

    /// <summary>One impulse: 0 light, 1 medium, 2 heavy.</summary>
    void HapticImpact(int strength);
}
