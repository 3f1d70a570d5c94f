using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Game.LevelElements.Movers;
using Wobble.Game.Progression;

namespace Wobble.Game.Sandboxes;

/// <summary>
/// "Sandbox_Fields": every mover on one course, played inside Main: a push pad, a force field
/// that speeds the hamster on, an updraft that lifts it onto a ledge, a conveyor across a pit, a
/// lift up to a high ledge, an orbit sphere, a rotating arm, a running belt before a waterfall,
/// and a bush dropped onto the ground by Snap.
/// </summary>
public sealed class SandboxFields : ISandbox
{
    public const string SceneName = "Sandbox_Fields";

    public string Name => SceneName;
    public string Description => "the movers as a level: push pad, force fields, conveyor, lift, orbit sphere, rotating arm, belt, waterfall, snap";
    public LevelData AsLevel { get; } = SandboxCourse.Level(SceneName, "#c9f2e4", 22f, 75f);

    /// <summary>Course x of each element, for tests and the bot.</summary>
    public const float PadX = 6f, BoostX = 10f, UpdraftX = 17.5f, LedgeX = 20f, LedgeTop = 1.2f;
    public const float ConveyorX = 24f, LiftX = 37.2f, HighTop = 4.2f, OrbX = 43f, ArmX = 48.5f, BeltX = 52f, SnapX = 55f, FinishX = 61f;

    public void Build(Runtime runtime)
    {
        var c = new SandboxCourse(runtime);
        c.Begin(Vector3.Zero, FinishX, HighTop);
        c.Place("Wall", new Vector3(-3.6f, 0f, 0f), name: "Start Wall");

        // push pad and the booster field on the flat
        c.Block(-4f, LedgeX, 0f);
        c.Place("ForcePlatform", new Vector3(PadX, 0.001f, 0f));
        var boost = c.Place("ForceField", new Vector3(BoostX + 2f, 1.25f, 0f), name: "Boost Field");
        boost.Transform.LocalScale = new Vector3(4f, 2.5f, 2f);

        // an updraft lifts the hamster onto a ledge too high to step
        var updraft = c.Place("ForceField", new Vector3(UpdraftX + 1.5f, 1.75f, 0f), name: "Updraft Field");
        updraft.Transform.LocalScale = new Vector3(3f, 3.5f, 2f);
        updraft.Transform.Find("Push")!.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        foreach (var entry in updraft.GetComponent<ForceField>()!.forceDirections)
            entry.force = entry.bodyPart is Hamster.BodyPart.head or Hamster.BodyPart.spine ? 0.5f : 0.25f;
        c.Block(LedgeX, ConveyorX - 0.9f, LedgeTop);

        // the conveyor carries the hamster over a pit
        c.Place("Conveyor", new Vector3(ConveyorX, LedgeTop, 0f));
        c.Pit(ConveyorX - 0.9f, ConveyorX + 6.9f, LedgeTop - 2.4f, new Vector3(LedgeX + 1f, LedgeTop + 0.3f, 0f));
        c.Block(ConveyorX + 6.9f, LiftX - 1.25f, LedgeTop);

        // the lift goes up to the high ledge; its far wall is the ledge's face
        c.Place("Lift", new Vector3(LiftX, LedgeTop, 0f));
        c.Pit(LiftX - 1.25f, LiftX + 1.25f, LedgeTop - 0.6f, new Vector3(LiftX - 3f, LedgeTop + 0.3f, 0f));
        c.Block(LiftX + 1.25f, FinishX + 3f, HighTop, depth: HighTop + 2f);

        // an orbit sphere just above head height, a rotating arm sweeping over it
        c.Place("ForceSphere", new Vector3(OrbX, HighTop + 2.6f, 0f));
        c.Place("Rotator", new Vector3(ArmX, HighTop + 4.5f, 0f));
        c.Place("RotatorStand", new Vector3(ArmX, HighTop + 4.5f, 0f));
        c.Place("Belt", new Vector3(BeltX, HighTop + 0.001f, 0f));
        c.Place("Waterfall", new Vector3(BeltX + 2f, HighTop, 2.6f));

        // dropped onto the ground when the level loads
        var snap = c.Place("Snap", new Vector3(SnapX + 2f, HighTop + 3f, 1.4f), name: "Snapped Bush");
        c.Place("Bush", Vector3.Zero).Transform.SetParent(snap.Transform, false);

        c.Checkpoint(LiftX + 3f, HighTop);
        c.Finish(FinishX, HighTop);
    }
}
