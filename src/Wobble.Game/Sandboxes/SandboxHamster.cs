using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Engine.Rig;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;

namespace Wobble.Game.Sandboxes;

/// <summary>
/// The hamster's proving ground: flat floor, a 0.3-unit step, a 20° slope, a gap and a wall, a
/// camera that follows the hamster and a mouse-drag stick.
/// </summary>
public sealed class SandboxHamster : ISandbox
{
    public const string SceneName = "Sandbox_Hamster";

    public string Name => SceneName;
    public string Description => "the hamster on a floor with a step, a slope, a gap and a wall; drag to steer";
    /// <summary>Where the hamster starts, facing +x.</summary>
    public static readonly Vector3 Start = new(-3f, 0f, 0f);
    public const float StepX = 6f, StepHeight = 0.3f;
    public const float SlopeX = 10f, SlopeDegrees = 20f, SlopeRun = 3f;
    public const float GapX = 16f, GapWidth = 0.8f;
    public const float WallX = 24f;

    /// <summary>Height of the floor the wall stands on (the plateau's and the far floor's top).</summary>
    public static readonly float WallTop = StepHeight + MathF.Tan(SlopeDegrees * EulerMath.Deg2Rad) * SlopeRun;

    public void Build(Runtime runtime) => Build(runtime, null);

    /// <summary>The sandbox with a hamster of the given proportions (null: the content template); tuning runs use it.</summary>
    public static void Build(Runtime runtime, HamsterShape? shape)
    {
        var grass = new Material { Name = "Sandbox_Grass", Color = new Color(0.55f, 0.82f, 0.45f), Smoothness = 0.1f };
        var clay = new Material { Name = "Sandbox_Clay", Color = new Color(0.95f, 0.80f, 0.55f), Smoothness = 0.15f };
        var brick = new Material { Name = "Sandbox_Wall", Color = new Color(0.62f, 0.70f, 0.92f), Smoothness = 0.2f };

        float slopeTop = StepHeight + MathF.Tan(SlopeDegrees * EulerMath.Deg2Rad) * SlopeRun;
        Block("Floor", new Vector3(-20f, -1f, -2f), new Vector3(StepX, 0f, 2f), grass);
        Block("Step", new Vector3(StepX, -1f, -2f), new Vector3(SlopeX, StepHeight, 2f), clay);
        Slope("Slope", new Vector2(SlopeX, StepHeight), SlopeRun, SlopeDegrees, clay);
        Block("Plateau", new Vector3(SlopeX + SlopeRun - 0.05f, -1f, -2f), new Vector3(GapX, slopeTop, 2f), grass);
        Block("Pit", new Vector3(GapX, -3f, -2f), new Vector3(GapX + GapWidth, -2.5f, 2f), clay);
        Block("Far Floor", new Vector3(GapX + GapWidth, -1f, -2f), new Vector3(WallX + 6f, slopeTop, 2f), grass);
        Block("Wall", new Vector3(WallX, slopeTop, -2f), new Vector3(WallX + 0.6f, slopeTop + 3f, 2f), brick);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = EulerMath.FromEulerDegrees(50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.1f;

        // the authored hamster is the content one levels use; tuning runs build their variant in code
        var hamster = shape is null ? HamsterTemplate.Spawn(Start) : HamsterTemplate.Build(Start, shape: shape);

        var cam = new GameObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Rotation = EulerMath.FromEulerDegrees(12f, 0f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.BackgroundColor = new Color(0.62f, 0.83f, 0.98f);
        var follow = cam.AddComponent<FollowCamera>();
        follow.Follow = hamster.Transform.Find(SceneNames.Head);
        follow.CameraDistance = 9f;
        follow.ScreenX = 0.4f;
        follow.ScreenY = 0.55f;
        follow.Damping = 0.25f;

        var stick = new GameObject("Stick");
        stick.AddComponent<PointerStick>().hamster = hamster;
    }

    /// <summary>A static box between two corners, on the walkable layer.</summary>
    private static GameObject Block(string name, Vector3 min, Vector3 max, Material material)
    {
        var go = new GameObject(name);
        var size = max - min;
        go.Transform.Position = (min + max) * 0.5f;
        go.AddComponent<BoxCollider>().Size = size;
        var rend = go.AddComponent<MeshRenderer>();
        rend.Mesh = MeshFactory.RoundedBox(size, 0.04f, 2);
        rend.SharedMaterial = material;
        return go;
    }

    /// <summary>A ramp rising from <paramref name="foot"/> over <paramref name="run"/> units at <paramref name="degrees"/>.</summary>
    private static void Slope(string name, Vector2 foot, float run, float degrees, Material material)
    {
        float rad = degrees * EulerMath.Deg2Rad;
        float length = run / MathF.Cos(rad);
        const float thickness = 1f;
        var go = new GameObject(name);
        var along = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0);
        var normal = new Vector3(-MathF.Sin(rad), MathF.Cos(rad), 0);
        go.Transform.Position = new Vector3(foot, 0) + along * (length * 0.5f) - normal * (thickness * 0.5f);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rad);
        var size = new Vector3(length, thickness, 4f);
        go.AddComponent<BoxCollider>().Size = size;
        var rend = go.AddComponent<MeshRenderer>();
        rend.Mesh = MeshFactory.RoundedBox(size, 0.04f, 2);
        rend.SharedMaterial = material;
    }
}
