/*
 * Runs transform tweens in a Runtime whose clock the test moves by hand, then compares the pose
 * with values worked out on paper. Each test creates the Runtime first, starts tweens on new
 * GameObjects, and moves time with Advance or Step. Linear easing is set where a value partway is
 * checked, so that it follows directly from the elapsed time.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Tweens;

namespace Wobble.Tests.Engine.Tweens;

public class TransformTweenTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so steps add up to 0.5 or 1 without rounding
    /// error.
    /// </summary>
    private const float Step = 0.125f;

    /// <summary>
    /// Gives an angle from −180 to 180: a quarter turn takes +z to +x, and atan2(1, 0) is 90°.
    /// </summary>
    private static float YawDegrees(Quaternion q)
    {
        // forward (+z) turned about y
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * EulerMath.Rad2Deg;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void SingleAxisTweensLeaveTheOtherAxesToOtherTweens()
    {
        using var rt = new Runtime();
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        var t = new GameObject("t").Transform;
        t.SetParent(parent, false);
        t.TweenPositionY(4f, 1f).SetEase(Ease.Linear);      // world
        t.TweenLocalPositionZ(-2f, 1f).SetEase(Ease.Linear); // local
        t.TweenScaleX(3f, 1f).SetEase(Ease.Linear);
        rt.Advance(0.5f, Step);

        // Halfway, x is still the parent's 10, y has gone from 0 to 2 and local z from 0 to −1. A
        // tween that wrote the whole vector would undo the others.
        AssertNear(new Vector3(10f, 2f, -1f), t.Position);
        AssertNear(new Vector3(2f, 1f, 1f), t.LocalScale);
        // 1.5 s in all, past the one-second length, so the end values must hold.
        rt.Advance(1f, Step);
        AssertNear(new Vector3(0f, 4f, -2f), t.LocalPosition);
    }

    [Fact]
    public void PositionAndScaleTweensReachTheirEnds()
    {
        using var rt = new Runtime();
        var t = new GameObject("t").Transform;
        t.TweenPosition(new Vector3(1f, 2f, 3f), 0.5f);
        t.TweenScale(0.5f, 0.5f).SetEase(Ease.OutBack);
        rt.Advance(1f, Step);
        AssertNear(new Vector3(1f, 2f, 3f), t.Position);
        AssertNear(new Vector3(0.5f), t.LocalScale);
    }

    /// <summary>
    /// A run lasts 2 s. At 2.5 s a restarted spin is 0.5 s into its second turn, again 90°. At 3 s
    /// the yoyo is halfway back from 50°, at 25°.
    /// </summary>
    [Theory]
    // mode, angles, loop type, seconds sampled → expected yaw
    [InlineData(RotateMode.FastBeyond360, 360f, LoopType.Restart, 0.5f, 90f)]   // coin spin: a full turn over 2 s
    [InlineData(RotateMode.FastBeyond360, 360f, LoopType.Restart, 2.5f, 90f)]
    [InlineData(RotateMode.Fast, 360f, LoopType.Restart, 0.5f, 0f)]             // the shortest way to 360 is not to turn
    [InlineData(RotateMode.LocalAxisAdd, 90f, LoopType.Incremental, 2.5f, 112.5f)] // a steady 45° per second
    [InlineData(RotateMode.LocalAxisAdd, 50f, LoopType.Yoyo, 3f, 25f)]          // turning back and forth
    public void EulerRotationModes(RotateMode mode, float yaw, LoopType loops, float at, float expected)
    {
        using var rt = new Runtime();
        var t = new GameObject("t").Transform;
        t.TweenLocalRotation(new Vector3(0f, yaw, 0f), 2f, mode).SetEase(Ease.Linear).SetLoops(-1, loops);
        rt.Advance(at, Step);
        // The expected angle is brought into the same signed range as YawDegrees before comparing.
        Assert.Equal(EulerMath.SignedAngle(expected), YawDegrees(t.LocalRotation), 2);
    }

    [Fact]
    public void LocalAxisAddTurnsAboutTheObjectsOwnAxes()
    {
        using var rt = new Runtime();
        var t = new GameObject("t").Transform;
        t.LocalRotation = EulerMath.FromEulerDegrees(0f, 0f, 90f); // on its side: its own y is world −x
        var start = t.LocalRotation;
        t.TweenLocalRotation(new Vector3(0f, 90f, 0f), 1f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear);
        rt.Advance(1f, Step);
        // The added turn is the right-hand factor, so it applies about the object's own y axis
        // before the starting tilt.
        var expected = start * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, t.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void WorldRotationTweenSlerpsToTheTarget()
    {
        using var rt = new Runtime();
        var parent = new GameObject("p").Transform;
        parent.Rotation = EulerMath.FromEulerDegrees(0f, 90f, 0f);
        var t = new GameObject("t").Transform;
        t.SetParent(parent, false);
        // The target is in world space: under a parent turned by 90°, the child has to end turned
        // back locally.
        t.TweenRotation(Vector3.Zero, 1f);
        rt.Advance(1.5f, Step);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, t.Rotation)) > 0.9999f);
    }

    [Fact]
    public void JumpArcsPeakAtThePowerAndLand()
    {
        using var rt = new Runtime();
        var t = new GameObject("t").Transform;
        int landed = 0;
        // Two hops in one second take four steps each, so a hop peaks at path[1] and lands at
        // path[3]; path[i] is the position after (i + 1) / 8 s.
        t.TweenJump(new Vector3(2f, 1f, 0f), 1f, 2, 1f).SetEase(Ease.Linear).OnComplete(() => landed++);
        var path = new List<Vector3>();
        for (int i = 0; i < 8; i++)
        {
            rt.Step(Step);
            path.Add(t.Position);
        }

        AssertNear(new Vector3(0.5f, 1.25f, 0f), path[1]); // peak of the first hop: line height 0.25 + power 1
        AssertNear(new Vector3(1f, 0.5f, 0f), path[3]);   // touches the line between hops
        AssertNear(new Vector3(2f, 1f, 0f), path[7]);
        // The callback must run once for the whole jump, not once per hop.
        Assert.Equal(1, landed);
    }

    [Fact]
    public void ShakeStaysWithinItsStrengthAndEndsWhereItBegan()
    {
        using var rt = new Runtime();
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1f, 1f, 1f);
        t.TweenShakePosition(new Vector3(0.5f, 0.2f, 0f), 0.5f, vibrato: 20);
        float furthest = 0f;
        // Thirty steps of 1/60 s make up the full 0.5 s, so the final check sees the finished
        // shake.
        for (int i = 0; i < 30; i++)
        {
            rt.Step(1f / 60);
            var d = t.Position - new Vector3(1f);
            Assert.InRange(MathF.Abs(d.X), 0f, 0.5f);
            Assert.InRange(MathF.Abs(d.Y), 0f, 0.2f);
            Assert.Equal(0f, d.Z);
            furthest = MathF.Max(furthest, d.Length());
        }
        // A tween that never moved the object would pass all the limits above, so some movement is
        // required.
        Assert.True(furthest > 0.05f, "it shook");
        AssertNear(new Vector3(1f), t.Position);
    }
}
