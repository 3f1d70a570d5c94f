using Wobble.Engine.Core;

namespace Wobble.Engine.Services;

/// <summary>
/// The desktop's haptic device: each impulse shakes the camera, scaled to its strength.
/// The configuration integers are the impulse lengths in milliseconds for light, medium and heavy.
/// </summary>
public sealed class ShakeHapticDevice : IHapticDevice
{
    // a switch rather than a static array, whose making fell to the first impulse (a level's first coin)
    private static float Amplitude(int strength) => strength switch { 0 => 0.015f, 1 => 0.04f, _ => 0.09f };
    private int[] config = { 50, 100, 200 };

    public int InitCount { get; private set; }
    public int ImpactCount { get; private set; }
    public int LastStrength { get; private set; } = -1;

    public void Init(int[] config)
    {
        if (config.Length == 3) this.config = (int[])config.Clone();
        InitCount++;
    }

    public void HapticImpact(int strength)
    {
        int s = Math.Clamp(strength, 0, 2);
        ImpactCount++;
        LastStrength = s;
        var runtime = Runtime.Current;
        if (runtime is null) return;
        // twice the configured impulse length reads well as a shake
        runtime.GetSystem<CameraShake>().Add(Amplitude(s), Math.Max(config[s], 1) / 1000f * 2f);
    }
}
