/*
 * Turns a transform by blending from the rotation it has when Startup runs, either towards target
 * angles or by an added turn. Startup must come before Apply, which computes each pose from the
 * stored start and end rather than from the previous pose, so rounding does not build up within a
 * loop. NextIncrement moves those stored values on by one loop's change.
 */
using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Tweens;

/// <summary>A transform's world or local rotation turned by Euler angles (degrees) in one of the <see cref="RotateMode"/>s.</summary>
internal sealed class RotationTween : Tween
{
    private readonly Transform transform;
    private readonly bool local;
    private readonly RotateMode mode;
    /// <summary>
    /// Target angles in Fast and FastBeyond360, but the amount to turn in the two add modes.
    /// </summary>
    private readonly Vector3 angles;
    private Quaternion startRotation, endRotation;
    private Vector3 startAngles, endAngles;

    public RotationTween(Transform transform, bool local, Vector3 angles, RotateMode mode, float seconds) : base(seconds)
    {
        this.transform = transform;
        this.local = local;
        this.angles = angles;
        this.mode = mode;
    }

    private Quaternion Current
    {
        get => local ? transform.LocalRotation : transform.Rotation;
        set
        {
            if (local) transform.LocalRotation = value;
            else transform.Rotation = value;
        }
    }

    private protected override void Startup()
    {
        startRotation = Current;
        switch (mode)
        {
            case RotateMode.Fast:
                endRotation = EulerMath.FromEulerDegrees(angles);
                break;
            case RotateMode.FastBeyond360:
                // taken literally, so a turn from 0 to 360 is one full turn
                startAngles = EulerMath.ToEulerDegrees(startRotation);
                endAngles = angles;
                break;
            // Both add modes land here; endAngles is then a turn relative to startRotation, and
            // startAngles stays unused.
            default:
                endAngles = angles;
                break;
        }
    }

    private protected override void Apply(float eased)
    {
        // Scaling angles instead of slerping keeps turns above 180°: 720 at eased 0.25 gives 180.
        // The right-hand factor of a product acts first, so the operand order picks own or outer
        // axes.
        Current = mode switch
        {
            RotateMode.Fast => Quaternion.Normalize(Quaternion.Slerp(startRotation, endRotation, eased)),
            RotateMode.FastBeyond360 => EulerMath.FromEulerDegrees(startAngles + (endAngles - startAngles) * eased),
            RotateMode.LocalAxisAdd => startRotation * EulerMath.FromEulerDegrees(endAngles * eased),
            _ => EulerMath.FromEulerDegrees(endAngles * eased) * startRotation,
        };
    }

    private protected override void NextIncrement()
    {
        switch (mode)
        {
            case RotateMode.Fast:
                // The change is relative to the start's own axes, so end * change repeats it: 0 to
                // 90 becomes 90 to 180.
                var change = Quaternion.Inverse(startRotation) * endRotation;
                startRotation = endRotation;
                endRotation = Quaternion.Normalize(endRotation * change);
                break;
            case RotateMode.FastBeyond360:
                var delta = endAngles - startAngles;
                startAngles = endAngles;
                endAngles += delta;
                break;
            case RotateMode.LocalAxisAdd:
                // Only the start moves; endAngles already holds one loop's turn.
                startRotation = Quaternion.Normalize(startRotation * EulerMath.FromEulerDegrees(endAngles));
                break;
            default:
                startRotation = Quaternion.Normalize(EulerMath.FromEulerDegrees(endAngles) * startRotation);
                break;
        }
    }
}
