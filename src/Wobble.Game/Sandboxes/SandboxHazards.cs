using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Game.LevelElements.Basics;
using Wobble.Game.LevelElements.Hazards;
using Wobble.Game.Progression;

namespace Wobble.Game.Sandboxes;

/// <summary>
/// Every hazard on one course, played inside "Main" with the real game controller: a press, a
/// killer ball, a honey patch, a mouse trap, a dropping cage and a ball shower over a hollow, each
/// with a respawn point just before it.
/// </summary>
public sealed class SandboxHazards : ISandbox
{
    public const string SceneName = "Sandbox_Hazards";
    public const float PressX = 7f, BallX = 14f, HoneyX = 20f, MouseX = 25f, CageX = 31f;
    /// <summary>The hollow the balls rain into runs from here 4 units on, then a ramp climbs out.</summary>
    public const float HollowX = 37f, HollowDepth = 1f;
    public const float FinishX = 52f;

    public string Name => SceneName;
    public string Description => "every hazard on one course inside Main: press, killer ball, honey, mouse trap, cage, ball shower";
    public LevelData AsLevel { get; } = SandboxCourse.Level(SceneName, "#ffd6a8");

    public void Build(Runtime runtime)
    {
        var c = new SandboxCourse(runtime);
        c.Frame(FinishX);
        c.Ground(-4f, HollowX);
        c.Ground(HollowX, HollowX + 4f, -HollowDepth);
        c.Place("Ramp_Up", new Vector3(HollowX + 4f, -HollowDepth, 0));
        c.Ground(HollowX + 8f, FinishX + 4f);

        var start = c.Respawn("Respawn Start", 0f);
        c.Below(-4f, FinishX + 4f, start);

        c.Place("PressMachine", new Vector3(PressX, 0, 0));

        var ball = c.Place("KillerBall", new Vector3(BallX, 0, 0));
        SandboxCourse.Part<KillerBall>(ball).checkPoint = c.Respawn("Respawn Ball", BallX - 4f);

        c.Place("StickyZone", new Vector3(HoneyX, 0, 0));
        c.Place("TrapMouse", new Vector3(MouseX, 0, 0));

        var cage = c.Place("TrapCage", new Vector3(CageX, 0, 0));
        SandboxCourse.Part<TrapCage>(cage).checkPoint = c.Respawn("Respawn Cage", CageX - 3.5f);

        var shower = c.Place("BallSpawner", new Vector3(HollowX + 1f, -HollowDepth, 0));
        SandboxCourse.Part<BallSpawner>(shower).checkPoint = c.Respawn("Respawn Shower", HollowX - 2.5f);
        c.Checkpoint(HollowX - 2.5f);
    }
}
