using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Game.Progression;

namespace Wobble.Game.Sandboxes;

/// <summary>
/// The bubble ride on one course, played inside "Main" with the real game controller: the hamster
/// walks off the shore into a pool under a rock roof and is wrapped in a bubble; a spike hangs from
/// the roof, one stands on a rock that rises out of the water, another hangs, and a cliff closes the
/// far side, so the bubble is steered low, high, low and up over the cliff, where two spikes in the
/// roof pop it over the shore.
/// </summary>
public sealed class SandboxBubble : ISandbox
{
    public const string SceneName = "Sandbox_Bubble";
    /// <summary>The pool runs from the shore's edge to the cliff; its surface lies at <see cref="WaterY"/>.</summary>
    public const float ShoreX = 6f, CliffX = 29f, WaterY = -0.3f, PoolFloorY = -1.6f;
    /// <summary>Height of the far shore's top.</summary>
    public const float CliffY = 1.5f;
    /// <summary>Where the spikes stand: hanging ones, one on the rock, and the pair that pops the bubble over the shore; 4.5 apart and more, so a bubble clear of one has room to climb or sink for the next.</summary>
    public const float HangX1 = 10f, RockX = 17f, HangX2 = 24f, PopX = 33.5f, FinishX = 41f;
    /// <summary>The roof's underside, where the hanging spikes root, and the rock's top (out of the water, so a hamster popped there is not wrapped again under the spike).</summary>
    public const float RoofY = 5.8f, RockY = -0.1f;

    public string Name => SceneName;
    public string Description => "the bubble ride inside Main: walk into the pool, steer the bubble between spikes and over the cliff";
    public LevelData AsLevel { get; } = SandboxCourse.Level(SceneName, "#bfe9ff");

    public void Build(Runtime runtime)
    {
        var c = new SandboxCourse(runtime);
        c.Frame(FinishX, CliffY);
        c.Ground(-4f, ShoreX);
        c.Ground(ShoreX, CliffX, PoolFloorY);
        // the rock in the pool, its top out of the water
        c.Place("Ground_S", new Vector3(RockX - 2f, RockY, 0), "Rock");
        c.Place("Ground_S", new Vector3(RockX - 2f, RockY - 2f, 0), "Rock Foot");
        // the cliff: rows of ground, so nothing passes under the far shore
        c.Ground(CliffX, FinishX + 4f, CliffY);
        c.Ground(CliffX, CliffX + 8f, CliffY - 2f);
        c.Ground(CliffX, CliffX + 8f, CliffY - 4f);

        // the roof keeps the bubble from drifting over everything
        c.Ground(2f, FinishX - 3f, RoofY + 2f);

        var water = c.Place("BubbleWater", new Vector3((ShoreX + CliffX) * 0.5f, WaterY, 0), "Pool");
        water.Transform.LocalScale = new Vector3(CliffX - ShoreX, 1f, 1f);

        Spike(c, "Spike Hanging 1", HangX1, RoofY, hanging: true);
        Spike(c, "Spike On Rock", RockX, RockY, hanging: false);
        Spike(c, "Spike Hanging 2", HangX2, RoofY, hanging: true);
        Spike(c, "Spike Pop 1", PopX - 1f, RoofY, hanging: true);
        Spike(c, "Spike Pop 2", PopX + 1f, RoofY, hanging: true);

        var start = c.Respawn("Respawn Start", 0f);
        c.Below(-4f, FinishX + 4f, start, PoolFloorY - 5f);
    }

    private static void Spike(SandboxCourse c, string name, float x, float y, bool hanging)
    {
        var spike = c.Place("BubbleSpike", new Vector3(x, y, 0), name);
        if (hanging) spike.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
    }
}
