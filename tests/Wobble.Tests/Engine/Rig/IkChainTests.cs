/*
 * Exercises the IK solver on a straight two-bone leg hanging from the origin. Leg builds the
 * hierarchy with the solver on the foot; each test then moves the target, steps the runtime one
 * frame and reads the world positions the solver left behind.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rig;

namespace Wobble.Tests.Engine.Rig;

public class IkChainTests
{
    private static (IkChain Ik, Transform Hip, Transform Knee, Transform Foot, Transform Target) Leg(Runtime rt)
    {
        rt.BeginBatch();
        var body = new GameObject("Body");
        var hip = new GameObject("Hip").Transform;
        hip.SetParent(body.Transform, false);
        var knee = new GameObject("Knee").Transform;
        knee.SetParent(hip, false);
        knee.LocalPosition = new Vector3(0, -1, 0);
        var foot = new GameObject("Foot").Transform;
        foot.SetParent(knee, false);
        foot.LocalPosition = new Vector3(0, -1, 0);
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(0, -2, 0);
        var ik = foot.GameObject.AddComponent<IkChain>();
        // Two links up from the foot are the knee and the hip, so the body stays outside the
        // chain.
        ik.ChainLength = 2;
        ik.Target = target;
        rt.EndBatch();
        return (ik, hip, knee, foot, target);
    }

    [Theory]
    [InlineData(0.8f, -1.2f)]
    [InlineData(-0.5f, -1.5f)]
    [InlineData(1.0f, -0.5f)]
    public void EndBoneReachesATargetWithinReachAndBoneLengthsHold(float x, float y)
    {
        using var rt = new Runtime();
        var (_, hip, knee, foot, target) = Leg(rt);
        // The three targets lie about 1.44, 1.58 and 1.12 from the hip, all inside the reach of 1
        // + 1 = 2.
        target.Position = new Vector3(x, y, 0);
        rt.Step(1 / 60f);
        Assert.True(Vector3.Distance(foot.Position, target.Position) < 0.01f, $"foot at {foot.Position}");
        Assert.Equal(1f, Vector3.Distance(hip.Position, knee.Position), 3);
        Assert.Equal(1f, Vector3.Distance(knee.Position, foot.Position), 3);
        // The chain's root is an anchor: only its rotation may change.
        Assert.Equal(Vector3.Zero, hip.Position);
    }

    [Fact]
    public void OutOfReachStretchesTowardsTheTargetAndASwitchedOffSolverLeavesTheBones()
    {
        using var rt = new Runtime();
        var (ik, _, _, foot, target) = Leg(rt);
        target.Position = new Vector3(5, 0, 0);
        rt.Step(1 / 60f);
        Assert.True(Vector3.Distance(foot.Position, new Vector3(2, 0, 0)) < 0.01f, $"foot at {foot.Position}");

        ik.Enabled = false;
        var before = foot.Position;
        // About 1.58 from the hip and so within reach: a solver still running would have moved the
        // foot.
        target.Position = new Vector3(0, -1.5f, 0.5f);
        rt.Step(1 / 60f);
        Assert.Equal(before, foot.Position);
    }
}
