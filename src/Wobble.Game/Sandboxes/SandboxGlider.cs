using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Game.Progression;

namespace Wobble.Game.Sandboxes;

/// <summary>
/// The glider flight on one course, played inside "Main": the hamster walks into a cannon and is
/// fired over a chasm on a hang-glider, through three boosters, over a rock rising from below and
/// under one hanging from above, past a bouncer on a ledge, to the break trigger over the far
/// ground, where it lets go and walks on to the finish.
/// </summary>
public sealed class SandboxGlider : ISandbox
{
    public const string SceneName = "Sandbox_Glider";
    /// <summary>The cannon's foot; the chasm runs from <see cref="ChasmX"/> to <see cref="LandX"/>.</summary>
    public const float CannonX = 8f, ChasmX = 16f, LandX = 56f, BreakX = 59f, FinishX = 70f;
    /// <summary>The boosters' centres.</summary>
    public static readonly Vector2[] Boosters = [new(20f, 4.5f), new(32f, 7f), new(50f, 5f)];
    /// <summary>The rock rising to <see cref="RiseTop"/> and the one hanging down to <see cref="HangBottom"/>.</summary>
    public const float RiseX = 26f, RiseTop = 2f, HangX = 38f, HangBottom = 7.5f;
    /// <summary>The ledge with the bouncer.</summary>
    public const float BouncerX = 44f;

    public string Name => SceneName;
    public string Description => "the glider flight inside Main: into the cannon, then hold to climb and let go to sink through the boosters to the break";
    public LevelData AsLevel { get; } = SandboxCourse.Level(SceneName, "#ffe2c4", 24f, 80f);

    public void Build(Runtime runtime)
    {
        var c = new SandboxCourse(runtime);
        c.Frame(FinishX);
        c.Ground(-4f, ChasmX);
        c.Ground(LandX, FinishX + 4f);
        c.Place("Cannon", new Vector3(CannonX, 0, 0));

        for (int i = 0; i < Boosters.Length; i++)
            c.Place("Booster", new Vector3(Boosters[i].X, Boosters[i].Y, 0), $"Booster {i + 1}");

        var rise = c.Place("FlyWall", new Vector3(RiseX, RiseTop - 10f, 0), "Rock Rising");
        rise.Transform.LocalScale = new Vector3(1.5f, 10f, 1f);
        var hang = c.Place("FlyWall", new Vector3(HangX, HangBottom + 8f, 0), "Rock Hanging");
        hang.Transform.LocalScale = new Vector3(1.5f, 8f, 1f);
        hang.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);

        c.Place("Ground_S", new Vector3(BouncerX - 2f, 0, 0), "Ledge");
        c.Place("Bouncer", new Vector3(BouncerX, 0, 0));
        c.Place("FlyFinish", new Vector3(BreakX, 0, 0));

        var start = c.Respawn("Respawn Start", 0f);
        c.Below(-4f, FinishX + 4f, start, -8f);
    }
}
