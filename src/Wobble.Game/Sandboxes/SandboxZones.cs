using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Game.LevelElements.Zones;
using Wobble.Game.Progression;

namespace Wobble.Game.Sandboxes;

/// <summary>
/// "Sandbox_Zones": played inside Main. A camera zone swings the view round and back, a rumble
/// strip gives one strong pulse (a camera shake), an ad zone takes the joystick away for a
/// moment, and a second camera zone pulls in close before the finish.
/// </summary>
public sealed class SandboxZones : ISandbox
{
    public const string SceneName = "Sandbox_Zones";

    public string Name => SceneName;
    public string Description => "the zones as a level: a camera zone that turns the view, a rumble strip, an ad zone that takes the joystick away, a close-up camera zone";
    public LevelData AsLevel { get; } = SandboxCourse.Level(SceneName, "#d8d2ff", 22f, 75f);

    public const float WideZoneX = 4f, VibroX = 14f, AdsX = 18f, CloseZoneX = 22f, FinishX = 32f;

    public void Build(Runtime runtime)
    {
        var c = new SandboxCourse(runtime);
        c.Begin(Vector3.Zero, FinishX, 0f);
        c.Place("Wall", new Vector3(-3.6f, 0f, 0f), name: "Start Wall");
        c.Block(-4f, FinishX + 3f, 0f);
        c.Place("CameraZone", new Vector3(WideZoneX, 0f, 0f), name: "Wide Camera Zone");
        c.Place("VibroZone", new Vector3(VibroX, 0f, 0f));
        c.Place("ADSZone", new Vector3(AdsX, 0f, 0f));
        var close = c.Place("CameraZone", new Vector3(CloseZoneX, 0f, 0f), name: "Close Camera Zone").GetComponent<CameraZone>()!;
        close.rotation = new Vector3(8f, 15f, 0f);
        close.distance = 6.5f;
        close.screen_X = 0.35f;
        c.Finish(FinishX, 0f);
    }
}
