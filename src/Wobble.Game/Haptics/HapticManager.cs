using Wobble.Engine.Core;
using Wobble.Engine.Services;

namespace Pellwick.Haptic;

/// <summary>
/// The device layer: survives scene loads and forwards each impulse to the haptic device. It does
/// not look at the vibration setting; callers check it first.
/// </summary>
public sealed class HapticManager : Behaviour
{
    // one per runtime thread, so headless tests can run side by side
    [ThreadStatic] public static HapticManager? instance;

    [ThreadStatic] private static IHapticDevice? device;

    /// <summary>The device behind the plugin calls; the desktop shakes the camera.</summary>
    public static IHapticDevice Device
    {
        get => device ??= new ShakeHapticDevice();
        set => device = value;
    }

    public int[] hapticConfig = { 50, 100, 200 };

    protected override void Awake()
    {
        if (instance is not null && instance != this && instance.IsAlive) GameObject.Destroy(GameObject);
        else
        {
            instance = this;
            GameObject.DontDestroyOnLoad(GameObject);
        }
        // every wake initialises the device again, a duplicate's included
        Device.Init(hapticConfig);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void Impact(ImpactFeedback feedback) => Device.HapticImpact((int)feedback);
}
