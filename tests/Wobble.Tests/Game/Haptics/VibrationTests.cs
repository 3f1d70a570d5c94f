/*
 * Checks the vibration setting and its controller against a counting device, and the desktop
 * device against the camera shake. Prefs and HapticManager.Device are static, so the constructor
 * sets both before each test, and Dispose puts a desktop device back before it ends the runtime.
 * xUnit makes a new instance per test, which gives each one its own runtime and counts.
 */
using Pellwick.Haptic;
using Wobble.Engine.Core;
using Wobble.Engine.Services;
using Wobble.Engine.Storage;
using Wobble.Game.Haptics;

namespace Wobble.Tests.Game.Haptics;

public class VibrationTests : IDisposable
{
    private sealed class CountingDevice : IHapticDevice
    {
        public int Inits;
        public readonly List<int> Impacts = new();
        /// <summary>
        /// The config is compared inside Init, so it is checked in whichever test causes the call.
        /// </summary>
        public void Init(int[] config) { Assert.Equal(new[] { 50, 100, 200 }, config); Inits++; }
        public void HapticImpact(int strength) => Impacts.Add(strength);
    }

    private readonly Runtime rt = new();
    private readonly CountingDevice device = new();

    public VibrationTests()
    {
        Prefs.Use(new MemoryPreferences());
        HapticManager.Device = device;
    }

    public void Dispose()
    {
        HapticManager.Device = new ShakeHapticDevice();
        rt.Dispose();
    }

    private static Vibro_Controller MakeMainScene()
    {
        var go = new GameObject("Main");
        go.AddComponent<HapticManager>();
        return go.AddComponent<Vibro_Controller>();
    }

    [Fact]
    public void FirstRunSeedsOnAndEachStrengthMakesOneImpulseUnlessMuted()
    {
        var vibro = MakeMainScene();
        // The fallback of -1 tells a missing key from a stored 0, so this shows that building the
        // scene wrote the 1.
        Assert.Equal(1, Prefs.GetInt("Settings.vibro", -1));
        Assert.False(vibro.Is_Muted());

        vibro.Vibrate(Vibro_Controller.VibroLevel.Medium);
        vibro.Vibrate_Soft();
        vibro.Vibrate_High();
        Assert.Equal(new[] { 1, 0, 2 }, device.Impacts);

        vibro.Vibrate_OFF();
        vibro.Vibrate_Medium();
        vibro.Vibrate(Vibro_Controller.VibroLevel.High);
        // Still three: the two calls after Vibrate_OFF did not reach the device.
        Assert.Equal(3, device.Impacts.Count);
        Assert.Equal(0, Prefs.GetInt("Settings.vibro", -1));

        // the setting holds across a new start
        var again = new GameObject("Main again").AddComponent<Vibro_Controller>();
        Assert.True(again.Is_Muted());
    }

    [Fact]
    public void LoadingTheMainSceneTwiceKeepsOneManagerAndInitialisesAgain()
    {
        rt.Scenes.Register("Main", _ => MakeMainScene());
        rt.Scenes.LoadScene("Main");
        rt.Step(1 / 60f);
        rt.Scenes.LoadScene("Main");
        rt.Step(1 / 60f);
        // The second load has to initialise the device again without leaving a second manager
        // behind.
        Assert.Equal(2, device.Inits);
        Assert.Single(rt.Scenes.FindAll<HapticManager>());
        Assert.NotNull(HapticManager.instance);
    }

    [Fact]
    public void DesktopDeviceTurnsImpulsesIntoAShakeScaledToStrength()
    {
        var shake = new ShakeHapticDevice();
        HapticManager.Device = shake;
        var peak = new float[3];
        for (int s = 0; s < 3; s++)
        {
            shake.HapticImpact(s);
            var cam = rt.GetSystem<CameraShake>();
            for (int i = 0; i < 3; i++)
            {
                rt.Step(1 / 60f);
                peak[s] = Math.Max(peak[s], cam.Offset.Length());
            }
            // A second of simulated time lets the shake die out, so the next strength is measured
            // from rest and not on top of this one.
            rt.Advance(1f);
            Assert.False(cam.IsShaking);
        }
        Assert.True(peak[0] > 0 && peak[0] < peak[1] && peak[1] < peak[2], string.Join(", ", peak));
    }
}
