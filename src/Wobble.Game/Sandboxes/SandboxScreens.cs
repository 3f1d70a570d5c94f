/*
 * Builds three ready-to-view scenes that show the game's main canvas in different states over one
 * simple 3D backdrop. Each nested sandbox only supplies a name and a description and passes its
 * own mode to the shared private Build. That method lays down the backdrop, adds the vibration
 * component, instantiates the canvas and lifts the fade, then branches on the mode to drive the
 * canvas parts. Steps that must not happen during the build itself are handed to the runtime's
 * scheduler and run after Build has returned.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Services;
using Wobble.Game.Haptics;
using Wobble.Game.Progression;
using Wobble.Game.UI;

namespace Wobble.Game.Sandboxes;

/// <summary>The main canvas over a small toy backdrop, in three sandboxes: main screen, game screen, overlays.</summary>
public static class SandboxScreens
{
    public sealed class MainScreen : ISandbox
    {
        public string Name => "Sandbox_Screens";
        public string Description => "the main screen: the road map and the joystick demonstration";
        public void Build(Runtime runtime) => SandboxScreens.Build(runtime, Mode.Main);
    }

    public sealed class GameScreen : ISandbox
    {
        public string Name => "Sandbox_ScreensGame";
        public string Description => "the game screen with a held joystick and a half-full progress bar";
        public void Build(Runtime runtime) => SandboxScreens.Build(runtime, Mode.Game);
    }

    public sealed class Overlays : ISandbox
    {
        public string Name => "Sandbox_ScreensOverlays";
        public string Description => "the debug window, the mediation test screen and a rewarded video";
        public void Build(Runtime runtime) => SandboxScreens.Build(runtime, Mode.Overlays);
    }

    private enum Mode { Main, Game, Overlays }

    private static void Build(Runtime runtime, Mode mode)
    {
        Backdrop(runtime);
        new GameObject("Vibro").AddComponent<Vibro_Controller>();
        var parts = MainCanvasTemplate.Instantiate();
        var ui = parts.UI;
        // the game opens on the fade and the level's opening lifts it; a sandbox lifts it at once
        ui.FadeOut(0f);

        // The null entries keep their places in the array: the hanger sits at index 2 and the gift
        // at index 4, with a picture-less step between each pair.
        var steps = new Texture?[] { UiArt.Get(UiArt.Star), null, UiArt.Get(UiArt.Hanger), null, UiArt.Get(UiArt.Gift) };
        switch (mode)
        {
            case Mode.Main:
                ui.ToMain(notify: true);
                // The focus point lies just above the centre of the backdrop's ball, which stands
                // at the origin with its centre at y 0.9.
                ui.FocusOn(new Vector3(0f, 1f, 0f), 0.3f);
                parts.RoadMap.Init(steps, UiArt.Get(UiArt.Star), UiArt.Get(UiArt.Gift), 2);
                parts.RoadMap.Show();
                Tween(runtime, 1.0f, ui.StartJoystickTutor);
                break;
            case Mode.Game:
                ui.ToMain();
                ui.ToGame();
                ui.UpdateLocalScore(27);
                parts.ProgressBar.UpdateFill(0.55f, 0f, 0.5f);
                // Deferred so that the screen size is read when the callback runs, not while the
                // scene is still being built.
                Tween(runtime, 0.1f, () =>
                {
                    var h = runtime.ScreenHeight;
                    // On a 1080 × 1920 screen the stick is set at (540, 1382.4) and then dragged
                    // to (740, 1262.4). The start scales with the screen, but the 200 and 120
                    // offsets do not.
                    ui.ResetJoystick(new Vector2(runtime.ScreenWidth * 0.5f, h * 0.72f));
                    float v = 0f;
                    ui.UpdateJoystick(new Vector2(runtime.ScreenWidth * 0.5f + 200f, h * 0.72f - 120f), ref v);
                });
                break;
            case Mode.Overlays:
                // Fetched by its concrete type because the two timings are set on it; they are set
                // before the load and the show that follow.
                var ads = runtime.GetSystem<LocalAdNetwork>();
                ads.VideoSeconds = 5f;
                ads.LoadSeconds = 0f;
                ads.OpenMediationTestSuite(new Dictionary<string, string>
                {
                    ["Application"] = "desktop-local",
                    ["Rewarded ad unit"] = "rewarded-local",
                    ["Rewarded video loaded"] = "yes",
                });
                parts.Debug.ShowDebugWindow();
                parts.Debug.OnInputFieldValueChanged("12");
                ads.RewardedVideo.LoadAd(new AdRequest(), "rewarded-local");
                // Showing waits 0.1 s after the load request instead of following it directly,
                // leaving the load, set to 0 seconds, time to complete.
                Tween(runtime, 0.1f, () => ads.RewardedVideo.Show());
                runtime.GetSystem<Toasts>().Show("Thank you for rating us!", 60f);
                break;
        }
    }

    /// <summary>
    /// Despite the name nothing is interpolated: the action is queued to run after the delay.
    /// </summary>
    private static void Tween(Runtime runtime, float seconds, Action action) => runtime.Scheduler.After(seconds, action);

    private static void Backdrop(Runtime runtime)
    {
        // Fog and camera background share this colour, so the distant ground fades into the sky
        // instead of ending in a visible edge. The three toys stand about 12 to 14 units from the
        // camera, inside the fog's start at 16, and keep their full colours.
        var sky = new Color(0.56f, 0.80f, 0.98f);
        var settings = runtime.GetSystem<RenderSettings>();
        settings.Fog = true;
        settings.FogColor = sky;
        settings.FogStartDistance = 16f;
        settings.FogEndDistance = 55f;

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.BackgroundColor = sky;
        camGo.Transform.Position = new Vector3(0f, 5.2f, -11f);
        // Must follow the position, since the direction is worked out from it: 4.4 down over 12.2
        // forward tilts the view about 20 degrees downward.
        camGo.Transform.LookAt(new Vector3(0f, 0.8f, 1.2f));

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.92f, 0.78f);
        light.Shadows = LightShadows.Soft;
        sun.Transform.EulerAngles = new Vector3(52f, 28f, 0f);

        Shape("Ground", MeshFactory.Plane(120f, 120f), Vector3.Zero, new Color(0.50f, 0.78f, 0.42f));
        // Each toy's y is half its height, so it rests on the ground at 0: 0.8 for the 1.6 block,
        // 0.9 for the ball, 1.3 for the 2.6 tower.
        Shape("Block", MeshFactory.RoundedBox(new Vector3(1.6f, 1.6f, 1.6f), 0.3f), new Vector3(-2.8f, 0.8f, 1.2f), new Color(0.93f, 0.26f, 0.25f));
        Shape("Ball", MeshFactory.Sphere(0.9f, 32, 20), new Vector3(0f, 0.9f, 0f), new Color(1f, 0.80f, 0.22f));
        Shape("Tower", MeshFactory.RoundedBox(new Vector3(1.1f, 2.6f, 1.1f), 0.25f), new Vector3(2.6f, 1.3f, 2.2f), new Color(0.25f, 0.52f, 0.96f));
    }

    private static void Shape(string name, Mesh mesh, Vector3 position, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // A new material per shape keeps each colour separate; one instance shared by them all
        // would give them the same colour.
        r.SharedMaterial = new Material { Name = name, Color = color, Smoothness = 0.35f };
    }
}
