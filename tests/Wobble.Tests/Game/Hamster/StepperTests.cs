/*
 * Tests the two leg solvers on small hand-built rigs instead of the full hamster. Stepper sets up
 * a Limb_IK that places two limb targets on footholds below a body, and FootRig sets up a Foot_IK
 * that steers an IkChain at the end of a hip, knee and ankle. Each test builds its rig inside a
 * batch, changes the body, walk speed or ankle by hand, steps the runtime and reads the targets
 * back. Floors have their top at y = 0, and the targets are expected 0.01 above it.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Rig;
using Wobble.Game.Hamster;

namespace Wobble.Tests.Game.Hamster;

public class StepperTests
{
    /// <summary>A flat floor from x = −50 to <paramref name="floorEnd"/>, top at y = 0.</summary>
    private static void Floor(float floorEnd = 50f)
    {
        var floor = new GameObject("Floor");
        // The left edge stays at -50 whatever the end: for floorEnd = 1 the width is 51 and the
        // centre -24.5, which spans -50 to 1.
        float width = floorEnd + 50f;
        floor.Transform.Position = new Vector3(floorEnd - width / 2f, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(width, 1f, 4f);
    }

    private sealed record Rig(Limb_IK Ik, Transform A, Transform B, Transform Body, Transform Idle);

    /// <summary>
    /// The probe sits at the body's origin, 0.5 above the floor, and the idle point 0.3 below it at
    /// y = 0.2. Snap, A and B have no parent, so moving the body does not carry them along; they
    /// follow only if the stepper moves them.
    /// </summary>
    private static Rig Stepper(Runtime rt, float floorEnd = 50f)
    {
        HamsterLayers.EnsureDefined();
        rt.BeginBatch();
        Floor(floorEnd);
        var body = new GameObject("Body");
        body.Transform.Position = new Vector3(0, 0.5f, 0);
        var ray = new GameObject("Ray");
        ray.Transform.SetParent(body.Transform, false);
        var idle = new GameObject("Idle");
        idle.Transform.SetParent(body.Transform, false);
        idle.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        var snap = new GameObject("Snap");
        var a = new GameObject("A");
        // The limbs stand 0.2 to either side in z. The tests check that this offset survives when
        // x and y are replaced by the foothold.
        a.Transform.Position = new Vector3(0, 0, 0.2f);
        var b = new GameObject("B");
        b.Transform.Position = new Vector3(0, 0, -0.2f);
        var ik = body.AddComponent<Limb_IK>();
        ik.IK_Target_LimbA = a.Transform;
        ik.IK_Target_LimbB = b.Transform;
        ik.rayPoint = ray.Transform;
        ik.idlePoint = idle.Transform;
        ik.limbSnapPoint = snap.Transform;
        rt.EndBatch();
        return new Rig(ik, a.Transform, b.Transform, body.Transform, idle.Transform);
    }

    [Fact]
    public void StandingStillBothTargetsSitOnTheFootholdWithoutAHop()
    {
        using var rt = new Runtime();
        var r = Stepper(rt);
        for (int i = 0; i < 30; i++)
        {
            rt.Step(1 / 60f);
            Assert.True(r.Ik.readyToWalk, "no hop while standing");
        }
        foreach (var (t, z) in new[] { (r.A, 0.2f), (r.B, -0.2f) })
        {
            Assert.Equal(0f, t.Position.X, 3);
            Assert.Equal(0.01f, t.Position.Y, 3);
            Assert.Equal(z, t.Position.Z, 5);
        }
    }

    [Fact]
    public void WalkingHopsTheLimbsInTurnAndNeverStartsAStepDuringAHop()
    {
        using var rt = new Runtime();
        var r = Stepper(rt);
        r.Ik.walkSpeed = 0.1f;
        rt.Step(1 / 60f);
        var hops = new List<string>();
        Vector3 lastA = r.A.Position, lastB = r.B.Position;
        float lastStepX = r.Ik.limbSnapLastPoint.X;
        for (int i = 0; i < 240; i++)
        {
            // Readiness and the limb whose turn it is are read before the step, because the step
            // may start a hop and change both.
            bool wasReady = r.Ik.readyToWalk;
            var hopping = r.Ik.IK_Target_Limb;
            // the body moves 1.2 units per second
            r.Body.Position += new Vector3(0.02f, 0, 0);
            rt.Step(1 / 60f);
            // The comparison is exact: while a hop is running, the recorded step point may not
            // move at all.
            if (!wasReady)
                Assert.Equal(lastStepX, r.Ik.limbSnapLastPoint.X); // no new step while a hop runs
            // Going from ready to not ready marks the frame on which a hop begins, so each hop is
            // recorded once, under the limb sampled before the step.
            if (wasReady && !r.Ik.readyToWalk)
            {
                hops.Add(hopping == r.A ? "A" : "B");
                lastStepX = r.Ik.limbSnapLastPoint.X;
                // At the start of a hop the foothold may not lie ahead of the step point just
                // recorded, apart from rounding.
                Assert.True(r.Ik.limbSnapPoint!.Position.X - (lastStepX) < 1e-4f);
            }
            lastA = r.A.Position;
            lastB = r.B.Position;
        }
        Assert.True(hops.Count >= 6, $"only {hops.Count} hops in 4 s of walking");
        for (int i = 1; i < hops.Count; i++) Assert.NotEqual(hops[i - 1], hops[i]);
        // The body covers 240 × 0.02 = 4.8 units, so a bound of 3 leaves room for a limb that
        // trails behind or is in mid-hop.
        Assert.True(lastA.X > 3f && lastB.X > 3f, "both limbs came along");
    }

    [Fact]
    public void OverAGapTheTargetsGoToTheIdlePointAtOnce()
    {
        using var rt = new Runtime();
        var r = Stepper(rt, floorEnd: 1f);
        // One step over solid floor comes first, so the jump to x = 5 takes the stepper from a
        // foothold into the gap, 4 units past the edge.
        rt.Step(1 / 60f);
        r.Body.Position = new Vector3(5f, 0.5f, 0);
        rt.Step(1 / 60f);
        Assert.True(r.Ik.readyToWalk, "no hop into a gap");
        // The idle point is now at (5, 0.2, 0). Reaching it within a single step shows the targets
        // were placed there directly, while z keeps the limb's own 0.2.
        Assert.Equal(r.Idle.Position.X, r.A.Position.X, 4);
        Assert.Equal(r.Idle.Position.Y, r.B.Position.Y, 4);
        Assert.Equal(0.2f, r.A.Position.Z, 5);
    }

    [Fact]
    public void AtAnEdgeTheLeaningProbeStillFindsTheGround()
    {
        using var rt = new Runtime();
        // floor ends 0.2 behind the probe: straight down misses, 25° back finds the edge
        var r = Stepper(rt, floorEnd: -0.2f);
        r.Ik.walkSpeed = 0.01f;
        rt.Step(1 / 60f);
        // From 0.5 up, a probe leaning 25° back meets y = 0 at about x = -0.23, just inside the
        // edge at -0.2. The snap point starts at x = 0, so it fails this bound of -0.14 unless the
        // probe moves it.
        Assert.True(r.Ik.limbSnapPoint!.Position.X < -0.2f + 0.06f, $"foothold at {r.Ik.limbSnapPoint.Position}");
        Assert.True(r.Ik.limbSnapPoint.Position.Y < 0.05f);
    }

    /// <summary>
    /// The ankle ends up at y = 0.1 (0.6 less two bones of 0.25), so with ground it hangs just
    /// above the floor. The ankle also serves as the ray's origin, shifted by the offset of 0.1 in
    /// x and y.
    /// </summary>
    private static (Foot_IK Foot, IkChain Chain, Transform Ankle) FootRig(Runtime rt, bool ground)
    {
        HamsterLayers.EnsureDefined();
        rt.BeginBatch();
        if (ground) Floor();
        var hip = new GameObject("Hip");
        hip.Transform.Position = new Vector3(0, 0.6f, 0);
        var knee = new GameObject("Knee");
        knee.Transform.SetParent(hip.Transform, false);
        knee.Transform.LocalPosition = new Vector3(0, -0.25f, 0);
        var ankle = new GameObject("Ankle");
        ankle.Transform.SetParent(knee.Transform, false);
        ankle.Transform.LocalPosition = new Vector3(0, -0.25f, 0);
        var toe = new GameObject("Toe");
        toe.Transform.SetParent(ankle.Transform, false);
        toe.Transform.LocalPosition = new Vector3(0.1f, -0.05f, 0);
        var target = new GameObject("Target");
        var chain = toe.AddComponent<IkChain>();
        chain.ChainLength = 1;
        chain.Target = target.Transform;
        var foot = ankle.AddComponent<Foot_IK>();
        foot.footIK = chain;
        foot.rayCastPoint = ankle.Transform;
        foot.IK_Target = target.Transform;
        foot.rayCastOffset = new Vector3(0.1f, 0.1f, 0);
        rt.EndBatch();
        return (foot, chain, ankle.Transform);
    }

    [Fact]
    public void AFootOverGroundIsSolvedOntoIt()
    {
        using var rt = new Runtime();
        var (foot, chain, _) = FootRig(rt, ground: true);
        rt.Step(1 / 60f);
        Assert.True(chain.Enabled);
        // The target starts at the world origin, so both values show that it was moved: y to just
        // above the floor, x to the ankle's 0 plus the probe offset of 0.1.
        Assert.Equal(0.01f, foot.IK_Target!.Position.Y, 3);
        Assert.Equal(0.1f, foot.IK_Target.Position.X, 3);
    }

    [Fact]
    public void ADanglingFootSwitchesItsSolverOffAndEasesBackToRest()
    {
        using var rt = new Runtime();
        var (foot, chain, ankle) = FootRig(rt, ground: false);
        // Read before the ankle is bent, so the later angles are measured against the true rest
        // pose.
        var rest = foot.initRotation;
        var bent = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        ankle.LocalRotation = bent;
        rt.Step(1 / 60f);
        Assert.False(chain.Enabled);
        // a fifth of the way per frame
        float first = AngleBetween(ankle.LocalRotation, rest);
        // The bend was 1 radian, so one frame leaves 0.8 of it. At that rate 41 frames leave
        // 0.8^41, about 0.0001 radian, well under the final bound.
        Assert.Equal(0.8f, first / 1f, 2);
        for (int i = 0; i < 40; i++) rt.Step(1 / 60f);
        Assert.True(AngleBetween(ankle.LocalRotation, rest) < 0.01f);
    }

    /// <summary>
    /// The facing sets the sign of x and leaves y alone, so the probe stays on the toe side when
    /// the foot is mirrored.
    /// </summary>
    [Theory]
    [InlineData(1, 0.1f)]
    [InlineData(-1, -0.1f)]
    public void InitLocalDirectionSignsTheProbeOffset(int dir, float expected)
    {
        using var rt = new Runtime();
        var (foot, _, _) = FootRig(rt, ground: false);
        foot.InitLocalDirection(dir);
        Assert.Equal(expected, foot.rayCastOffset.X, 5);
        Assert.Equal(0.1f, foot.rayCastOffset.Y, 5);
    }

    /// <summary>
    /// The dot product of two unit quaternions is the cosine of half the angle, hence the factor 2:
    /// a turn of 1 radian gives cos 0.5 ≈ 0.878 and comes back as 1. The absolute value is needed
    /// because q and -q are the same rotation, and the cap at 1 keeps rounding from making Acos
    /// return NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        float d = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(d);
    }
}
