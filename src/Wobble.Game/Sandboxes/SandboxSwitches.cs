using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Game.LevelElements.Switches;
using Wobble.Game.Progression;

namespace Wobble.Game.Sandboxes;

/// <summary>
/// "Sandbox_Switches": played inside Main. A one-shot button opens a gate, a springy button
/// lights a lamp while it is down, a gift box hands control to a second hamster behind a wall,
/// and a glass tube rolls the hamster over a tall wall to a third one, moving the checkpoint.
/// </summary>
public sealed class SandboxSwitches : ISandbox
{
    public const string SceneName = "Sandbox_Switches";

    public string Name => SceneName;
    public string Description => "the switches as a level: a button that opens a gate, a springy lamp button, a gift box and a glass tube that each hand over to another hamster";
    public LevelData AsLevel { get; } = SandboxCourse.Level(SceneName, "#ffe0c2", 22f, 75f);

    public const float GateButtonX = 4f, GateX = 8f, LampButtonX = 12f, BoxX = 18f, BoxWallX = 20.5f, SecondX = 23f;
    public const float TubeX = 30f, TubeWallX = 36f, ThirdX = 42.6f, FinishX = 50f;
    /// <summary>The names of the hamsters that take over.</summary>
    public const string Second = "Hamster 1", Third = "Hamster 2";

    public void Build(Runtime runtime)
    {
        var c = new SandboxCourse(runtime);
        c.Begin(Vector3.Zero, FinishX, 0f);
        c.Place("Wall", new Vector3(-3.6f, 0f, 0f), name: "Start Wall");
        c.Block(-4f, FinishX + 3f, 0f);

        // a one-shot button; pressing it takes the gate away for good
        var gate = c.Place("Wall", new Vector3(GateX, 0f, 0f), name: "Gate");
        var gateButton = c.Place("ButtonTrigger", new Vector3(GateButtonX, 0f, 0f), name: "Gate Button").GetComponent<ButtonTrigger>()!;
        gateButton.restorable = false;
        gateButton.ButtonPressed.AddListener(() => gate.SetActive(false));

        // a springy button: the lamp glows while the cap is down
        var lampButton = c.Place("ButtonTrigger", new Vector3(LampButtonX, 0f, 0f), name: "Lamp Button").GetComponent<ButtonTrigger>()!;
        c.Place("RotatorStand", new Vector3(LampButtonX + 1f, 2f, 0.65f), name: "Lamp Post");
        var lamp = c.Prop("Lamp", "force_orb", "Mat_Glow", new Vector3(LampButtonX + 1f, 2.25f, 1.4f), 0.6f);
        lamp.SetActive(false);
        lampButton.ButtonPressed.AddListener(() => lamp.SetActive(true));
        lampButton.ButtonReleased.AddListener(() => lamp.SetActive(false));

        // the gift box swallows the hamster; the second one waits behind the wall
        var second = c.Hamster(new Vector3(SecondX, 0f, 0f), Second, active: false);
        c.Place("SwitchBox", new Vector3(BoxX, 0f, 0f)).GetComponent<SwitchBox>()!.hamsterNext = second;
        c.Place("Wall", new Vector3(BoxWallX, 0f, 0f), name: "Box Wall");

        // the tube rolls over a tall wall; the third hamster walks out at its far end
        var third = c.Hamster(new Vector3(ThirdX, 0f, 0f), Third, active: false);
        c.Place("SwitchTube", new Vector3(TubeX, 0f, 0f)).GetComponent<SwitchTube>()!.hamsterNext = third;
        var wall = c.Place("Wall", new Vector3(TubeWallX, 0f, 0f), name: "Tube Wall");
        wall.Transform.LocalScale = new Vector3(1f, 0.8f, 1f);

        c.Finish(FinishX, 0f);
    }
}
