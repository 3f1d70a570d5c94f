using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Game.LevelElements.Pushers;
using Wobble.Game.Progression;

namespace Wobble.Game.Sandboxes;

/// <summary>
/// Every pusher, spring and swing on one course, played inside "Main" with the real game
/// controller: a push platform, a spiral, a water jet, a spring, an auto spring up to a ledge, a
/// log swing, a punch bag and a playground swing.
/// </summary>
public sealed class SandboxPushers : ISandbox
{
    public const string SceneName = "Sandbox_Pushers";
    public const float PlatformX = 7f, SpiralX = 14f, WaterX = 21f, SpringX = 26f, AutoX = 33f;
    /// <summary>The ledge the auto spring throws the hamster onto: its start and height.</summary>
    public const float LedgeX = 35f, LedgeY = 1.5f;
    public const float SwingX = 43f, BagX = 50f, SeatX = 57f, FinishX = 64f;

    public string Name => SceneName;
    public string Description => "every pusher, spring and swing on one course inside Main: platform, spiral, water, springs, swings";
    public LevelData AsLevel { get; } = SandboxCourse.Level(SceneName, "#b8ecff");

    public void Build(Runtime runtime)
    {
        var c = new SandboxCourse(runtime);
        c.Frame(FinishX, LedgeY);
        c.Ground(-4f, LedgeX);
        c.Ground(LedgeX, FinishX + 4f, LedgeY);

        var start = c.Respawn("Respawn Start", 0f);
        c.Below(-4f, FinishX + 4f, start);

        var platform = c.Place("PushPlatform", new Vector3(PlatformX, 0, 0));
        SandboxCourse.Part<PushPlatform>(platform).checkPoint = c.Respawn("Respawn Platform", PlatformX - 3.5f);

        var spiral = c.Place("PushSpiral", new Vector3(SpiralX, 0, 2.6f));
        SandboxCourse.Part<PushSpiral>(spiral).checkPoint = c.Respawn("Respawn Spiral", SpiralX - 4f);

        var water = c.Place("PushWater", new Vector3(WaterX, 0, 0));
        SandboxCourse.Part<PushWater>(water).checkPoint = c.Respawn("Respawn Water", WaterX - 3f);

        c.Place("Spring", new Vector3(SpringX, 0, 0));
        c.Place("SpringAuto", new Vector3(AutoX, 0, 0));
        c.Checkpoint(LedgeX + 2f, LedgeY);
        c.Place("Swing", new Vector3(SwingX, LedgeY, 0));
        c.Place("Swing3D", new Vector3(BagX, LedgeY, 0));
        c.Place("SwingSimple", new Vector3(SeatX, LedgeY, 0));
    }
}
