using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Tweens;

/// <summary>
/// Tweens of a transform, each targeting it (so they die with its object and
/// <see cref="TweenSystem.KillTweensOf"/> of the transform stops them). Positions and angles
/// are read when a tween starts. Names:
/// <list type="bullet">
/// <item><c>TweenPosition</c>, <c>TweenPositionX/Y/Z</c>: world position, whole or one axis (the other axes stay free for other tweens).</item>
/// <item><c>TweenLocalPosition</c>, <c>TweenLocalPositionX/Y/Z</c>: the same in the parent's space.</item>
/// <item><c>TweenRotation</c>, <c>TweenLocalRotation</c>: to a quaternion (slerp) or by Euler degrees in a <see cref="RotateMode"/>.</item>
/// <item><c>TweenScale</c> (uniform or per axis), <c>TweenScaleX/Y/Z</c>: local scale.</item>
/// <item><c>TweenJump</c>, <c>TweenLocalJump</c>: hops to a point along arcs of a height.</item>
/// <item><c>TweenShakePosition</c>, <c>TweenShakeLocalPosition</c>: a fading jitter about the current point that ends where it began.</item>
/// <item><c>KillTweens</c>: stops every tween of the transform.</item>
/// </list>
/// </summary>
public static class TransformTweens
{
    public static ValueTween<Vector3> TweenPosition(this Transform t, Vector3 end, float seconds) =>
        Tween.To(t, () => t.Position, v => t.Position = v, end, seconds);

    public static ValueTween<float> TweenPositionX(this Transform t, float end, float seconds) =>
        Tween.To(t, () => t.Position.X, v => { var p = t.Position; p.X = v; t.Position = p; }, end, seconds);

    public static ValueTween<float> TweenPositionY(this Transform t, float end, float seconds) =>
        Tween.To(t, () => t.Position.Y, v => { var p = t.Position; p.Y = v; t.Position = p; }, end, seconds);

    public static ValueTween<float> TweenPositionZ(this Transform t, float end, float seconds) =>
        Tween.To(t, () => t.Position.Z, v => { var p = t.Position; p.Z = v; t.Position = p; }, end, seconds);

    public static ValueTween<Vector3> TweenLocalPosition(this Transform t, Vector3 end, float seconds) =>
        Tween.To(t, () => t.LocalPosition, v => t.LocalPosition = v, end, seconds);

    public static ValueTween<float> TweenLocalPositionX(this Transform t, float end, float seconds) =>
        Tween.To(t, () => t.LocalPosition.X, v => { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; }, end, seconds);

    public static ValueTween<float> TweenLocalPositionY(this Transform t, float end, float seconds) =>
        Tween.To(t, () => t.LocalPosition.Y, v => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }, end, seconds);

    public static ValueTween<float> TweenLocalPositionZ(this Transform t, float end, float seconds) =>
        Tween.To(t, () => t.LocalPosition.Z, v => { var p = t.LocalPosition; p.Z = v; t.LocalPosition = p; }, end, seconds);

    /// <summary>Slerps the world rotation to <paramref name="end"/>.</summary>
    public static ValueTween<Quaternion> TweenRotation(this Transform t, Quaternion end, float seconds) =>
        Tween.To(t, () => t.Rotation, v => t.Rotation = v, end, seconds);

    /// <summary>Turns the world rotation to or by Euler degrees (applied z, x, y), as <paramref name="mode"/> says.</summary>
    public static Tween TweenRotation(this Transform t, Vector3 eulerDegrees, float seconds, RotateMode mode = RotateMode.Fast) =>
        Tween.Start(new RotationTween(t, false, eulerDegrees, mode, seconds), t);

    /// <summary>Slerps the local rotation to <paramref name="end"/>.</summary>
    public static ValueTween<Quaternion> TweenLocalRotation(this Transform t, Quaternion end, float seconds) =>
        Tween.To(t, () => t.LocalRotation, v => t.LocalRotation = v, end, seconds);

    /// <summary>Turns the local rotation to or by Euler degrees (applied z, x, y), as <paramref name="mode"/> says.</summary>
    public static Tween TweenLocalRotation(this Transform t, Vector3 eulerDegrees, float seconds, RotateMode mode = RotateMode.Fast) =>
        Tween.Start(new RotationTween(t, true, eulerDegrees, mode, seconds), t);

    /// <summary>Local scale to <paramref name="end"/> on every axis.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform t, float end, float seconds) =>
        TweenScale(t, new Vector3(end), seconds);

    public static ValueTween<Vector3> TweenScale(this Transform t, Vector3 end, float seconds) =>
        Tween.To(t, () => t.LocalScale, v => t.LocalScale = v, end, seconds);

    public static ValueTween<float> TweenScaleX(this Transform t, float end, float seconds) =>
        Tween.To(t, () => t.LocalScale.X, v => { var s = t.LocalScale; s.X = v; t.LocalScale = s; }, end, seconds);

    public static ValueTween<float> TweenScaleY(this Transform t, float end, float seconds) =>
        Tween.To(t, () => t.LocalScale.Y, v => { var s = t.LocalScale; s.Y = v; t.LocalScale = s; }, end, seconds);

    public static ValueTween<float> TweenScaleZ(this Transform t, float end, float seconds) =>
        Tween.To(t, () => t.LocalScale.Z, v => { var s = t.LocalScale; s.Z = v; t.LocalScale = s; }, end, seconds);

    /// <summary>
    /// Hops to world point <paramref name="end"/> in <paramref name="jumps"/> arcs, each peaking
    /// <paramref name="power"/> units above the straight line (along world y); the ease applies to the whole hop.
    /// </summary>
    public static Tween TweenJump(this Transform t, Vector3 end, float power, int jumps, float seconds) =>
        Tween.Start(new JumpTween(t, false, end, power, jumps, seconds), t);

    /// <summary>
    /// As <see cref="TweenJump(Transform, Vector3, float, int, float)"/>, but plays
    /// <paramref name="previous"/> again (its ease and callbacks kept) when it is a finished world
    /// jump of this transform: a limb that hops again and again allocates nothing.
    /// </summary>
    public static Tween TweenJump(this Transform t, Vector3 end, float power, int jumps, float seconds, Tween? previous) =>
        previous is JumpTween j && j.ReplayTo(t, false, end, power, jumps, seconds) ? j : t.TweenJump(end, power, jumps, seconds);

    /// <summary>As <see cref="TweenJump(Transform, Vector3, float, int, float)"/>, in the parent's space.</summary>
    public static Tween TweenLocalJump(this Transform t, Vector3 end, float power, int jumps, float seconds) =>
        Tween.Start(new JumpTween(t, true, end, power, jumps, seconds), t);

    /// <summary>
    /// Jitters the world position about where it is by up to <paramref name="strength"/> units
    /// per axis, <paramref name="vibrato"/> times per second, fading to nothing; ends where it began.
    /// </summary>
    public static Tween TweenShakePosition(this Transform t, Vector3 strength, float seconds, int vibrato = 10, int seed = 0) =>
        Tween.Start(new ShakeTween(t, false, strength, vibrato, seed, seconds), t);

    /// <summary>As <see cref="TweenShakePosition"/>, in the parent's space.</summary>
    public static Tween TweenShakeLocalPosition(this Transform t, Vector3 strength, float seconds, int vibrato = 10, int seed = 0) =>
        Tween.Start(new ShakeTween(t, true, strength, vibrato, seed, seconds), t);

    /// <summary>Kills every tween of this transform; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tween.SystemFor(t).KillTweensOf(t, complete);
}
