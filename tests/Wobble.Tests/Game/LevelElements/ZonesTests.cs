/*
 * Exercises the camera, ad and vibration zones, the first two on the shipped zones sandbox and the
 * last on a zone built in code. A tagged probe is usually moved in and out by setting its body's
 * position, with the game run in between; the ad test walks the real hamster in with a simulated
 * drag instead. Results are read from the camera framing, the controller's input state, an
 * allocation tally or a haptic device that counts impacts.
 */
using System.Numerics;
using Pellwick.Haptic;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Physics;
using Wobble.Engine.Services;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;
using Wobble.Game.Haptics;
using Wobble.Game.LevelElements.Zones;
using Wobble.Game.Sandboxes;
using Wobble.Game.Services;
using static Wobble.Tests.Game.LevelElements.ElementFixture;

namespace Wobble.Tests.Game.LevelElements;

public class ZonesTests
{
    /// <summary>
    /// Throws rather than returning null, so a scene without a controller fails with a clear
    /// message.
    /// </summary>
    private static GameController Gc => GameController.instance ?? throw new InvalidOperationException("no game controller");

    /// <summary>
    /// A snapshot of the three things a camera zone changes: rotation, horizontal screen position
    /// and distance. Being a value, it stays as it was while the camera moves on.
    /// </summary>
    private readonly record struct Framing(Vector3 Euler, float ScreenX, float Distance)
    {
        public static Framing Now() => new(Gc.VCamera!.Transform.LocalEulerAngles, Gc.TransposerCamera!.ScreenX, Gc.TransposerCamera.CameraDistance);
    }

    private static void AssertSame(Framing expected, Framing actual)
    {
        // Angles are compared by their signed difference, so 360 and 0 count as equal.
        for (int i = 0; i < 3; i++)
            Assert.Equal(0f, EulerMath.SignedAngle(expected.Euler[i] - actual.Euler[i]), 2);
        Assert.Equal(expected.ScreenX, actual.ScreenX, 3);
        Assert.Equal(expected.Distance, actual.Distance, 3);
    }

    [Theory]
    // seconds inside, then outside, each time: quick in and out, and waiting for each transition
    [InlineData(0.2f, 0.2f)]
    [InlineData(1.5f, 0.2f)]
    [InlineData(0.2f, 1.5f)]
    [InlineData(1.5f, 1.5f)]
    public void A_camera_zone_entered_and_left_twice_ends_at_the_original_framing(float inside, float outside)
    {
        using var g = TestGame.Shipped(SandboxZones.SceneName);
        var zone = GameObject.Find("Wide Camera Zone")!;
        var inZone = zone.Transform.Position + new Vector3(3f, 1f, 0f);
        var away = inZone + new Vector3(0f, 20f, 0f);
        var player = Part("Player Probe", HamsterLayers.PlayerTag, away);
        // Taken before the first entry. The quick cases enter again while the camera may still be
        // easing back, and a half-way framing must not become the one it returns to.
        var original = Framing.Now();
        var settings = zone.GetComponent<CameraZone>()!;
        for (int i = 0; i < 2; i++)
        {
            player.AttachedRigidbody!.Position = inZone;
            g.Run(inside);
            // Checked only if the stay outlasts the transition; before that the camera is still on
            // its way.
            if (inside > settings.duration) AssertSame(new Framing(settings.rotation, settings.screen_X, settings.distance), Framing.Now());
            player.AttachedRigidbody.Position = away;
            g.Run(outside);
        }
        // Waits out the last return, which a short stay outside may have left unfinished.
        g.Run(settings.duration + 0.1f);
        AssertSame(original, Framing.Now());
    }

    [Fact]
    public void A_disabled_camera_zone_ignores_entry_and_exit_and_takes_the_camera_on_its_first_entry()
    {
        using var g = TestGame.Shipped(SandboxZones.SceneName);
        var zone = GameObject.Find("Wide Camera Zone")!.GetComponent<CameraZone>()!;
        var inZone = zone.Transform.Position + new Vector3(3f, 1f, 0f);
        var player = Part("Player Probe", HamsterLayers.PlayerTag, inZone + new Vector3(0f, 20f, 0f));
        var original = Framing.Now();
        zone.Enabled = false;
        player.AttachedRigidbody!.Position = inZone;
        g.Run(1.5f);
        AssertSame(original, Framing.Now());
        // The zone picks up the camera on its first entry and not at start, so an ignored entry
        // leaves this null.
        Assert.Null(zone.cameraTrans);

        zone.Enabled = true;
        // Moved out first, because a probe already inside when the zone is enabled would not make
        // a new entry.
        player.AttachedRigidbody.Position += new Vector3(0f, 20f, 0f);
        g.Run(0.1f);
        player.AttachedRigidbody.Position = inZone;
        g.Run(0.1f);
        Assert.Same(Gc.VCamera!.Transform, zone.cameraTrans);
        Assert.Same(Gc.TransposerCamera, zone.transposer);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ad_zone_gives_the_joystick_back_after_the_interstitial_whether_shown_or_not(bool adService)
    {
        using var g = TestGame.Shipped(SandboxZones.SceneName);
        // Removing the service gives the case where no ad can be shown; control has to come back
        // all the same.
        if (!adService) GameObject.DestroyImmediate(Ads.Instance!.GameObject);
        var zone = GameObject.Find("ADSZone")!.GetComponent<ADSZone>()!;
        var h = Gc.Hamster!;
        // Shifts by the head's distance to a point 2 units before the zone. With the zone at 10
        // and the head at 1, the shift is 7 and the head ends at 8.
        Shift(h, new Vector3(SandboxZones.AdsX - 2f - h.GetHeadPosition().X, 0.05f, 0f));
        int requests = Gc.interstitialRequests;

        // walk in with a held drag, as a finger would
        var centre = new Vector2(640f, 500f);
        g.Drag(centre, centre + new Vector2(140f, -30f));
        int frames = 0;
        while (!zone.trigerred && frames++ < 400) g.Frame1();
        Assert.True(zone.trigerred, "the hamster never reached the ad zone");
        Assert.Equal(requests + 1, Gc.interstitialRequests);
        Assert.Same(h, Gc.controlTarget);
        Assert.True(h.Enabled);

        // the held touch no longer steers; the hamster was stopped
        g.Run(0.5f);
        Assert.False(Gc.HasInput);
        Assert.True(h.x < 0.5f, $"still driven: x {h.x}");

        // a new touch does
        g.Release(centre);
        // The old touch is released first, since only a fresh one may steer again after the ad.
        g.Drag(centre, centre + new Vector2(140f, -30f));
        g.Run(0.2f);
        Assert.True(h.x > 0.5f, $"a new touch does not steer: x {h.x}");
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Camera_and_ad_zones_make_no_garbage_at_their_entries_and_exits_once_warm_nor_at_a_fresh_zones_first()
    {
        using var g = TestGame.Shipped(SandboxZones.SceneName);
        var wide = GameObject.Find("Wide Camera Zone")!.GetComponent<CameraZone>()!;
        var close = GameObject.Find("Close Camera Zone")!.GetComponent<CameraZone>()!;
        var ads = GameObject.Find("ADSZone")!.GetComponent<ADSZone>()!;
        // Lets this zone fire on every visit, so the measured rounds repeat its entry work.
        ads.once = false;
        var freshAds = Template(g, "ADSZone", wide.Transform.Position + new Vector3(0f, 80f, 0f)).GetComponent<ADSZone>()!;
        // Lies 41 units above the wide zone, while the fresh ad zone is at 80, so the resting
        // probe touches neither.
        var away = wide.Transform.Position + new Vector3(3f, 41f, 0f);
        var player = Part("Player Probe", HamsterLayers.PlayerTag, away).AttachedRigidbody!;
        void Visit(Component zone, float inside, float after)
        {
            // Each visit ends back at the resting place, which gives one entry and one exit.
            player.Position = zone.Transform.Position + new Vector3(zone is CameraZone ? 3f : 0f, 1f, 0f);
            g.Run(inside);
            player.Position = away;
            g.Run(after);
        }
        void Rounds(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Visit(wide, 0.3f, wide.duration + 0.1f); // out again while it eases in
                Visit(ads, 0.1f, 0.1f);
            }
        }
        // Warms up with the wide and the shipped ad zone only. The close and the fresh ad zone
        // stay unvisited, so that their first entries fall under the tally.
        Rounds(2);
        // the frame's other parts (the hamster, the interface) are not the zones' to answer for:
        // the runtime's tally names what each part made
        var tally = new AllocationTally();
        g.Rt.Allocations = tally;
        Visit(close, close.duration + 0.1f, close.duration + 0.1f);
        Visit(freshAds, 0.1f, 0.1f);
        Assert.True(freshAds.trigerred);
        Rounds(3);
        g.Rt.Allocations = null;
        // The tally names parts as type, dot, member, so the prefix picks out the work of these
        // two zone types.
        Assert.DoesNotContain(tally.Largest(), p => p.Part.StartsWith(nameof(CameraZone) + ".") || p.Part.StartsWith(nameof(ADSZone) + "."));
        Assert.Empty(g.Errors);
    }

    [Theory]
    [InlineData("", true, 0)]          // an empty tag never fires
    [InlineData("Untagged", true, 0)]  // nor does another tag
    [InlineData("Player", true, 1)]
    [InlineData("Player", false, 3)]   // not once: every entry
    public void A_vibration_zone_pulses_once_or_on_every_qualifying_entry(string tag, bool once, int pulses)
    {
        using var g = TestGame.WithMain().LoadMain();
        var device = new ShakeHapticDevice();
        // The counting device is installed and vibration switched on before any entry, so the
        // zone's pulses reach it.
        HapticManager.Device = device;
        Vibro_Controller.instance!.Vibrate_ON();
        var go = new GameObject("Vibro Zone");
        go.Transform.Position = new Vector3(50f, 0f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var zone = go.AddComponent<VibroZone>();
        (zone.tag, zone.once, zone.vibroLevel) = (tag, once, Vibro_Controller.VibroLevel.High);
        int raised = 0;
        zone.OnTrigEnter.AddListener(() => raised++);
        var probe = Part("p", HamsterLayers.PlayerTag, new Vector3(50f, 5f, 0f));
        // Only the difference is checked, so impacts made during the setup do not count.
        int before = device.ImpactCount;
        for (int i = 0; i < 3; i++)
        {
            probe.AttachedRigidbody!.Position = new Vector3(50f, 0f, 0f);
            g.Run(0.1f);
            probe.AttachedRigidbody.Position = new Vector3(50f, 5f, 0f);
            g.Run(0.1f);
        }
        Assert.Equal(pulses, device.ImpactCount - before);
        // The event follows the same tag and once rules as the pulse, so both counts must agree.
        Assert.Equal(pulses, raised);
        // Skipped when no pulse is due, as the last strength would then say nothing about this
        // zone.
        if (pulses > 0) Assert.Equal(2, device.LastStrength); // High is the heavy impact
    }
}
