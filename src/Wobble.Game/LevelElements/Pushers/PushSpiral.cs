using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Autoplay;
using Wobble.Game.Flow;
using Wobble.Game.LevelElements.Hazards;

namespace Wobble.Game.LevelElements.Pushers;

/// <summary>
/// A spiral arm turned by its hinge motor that sweeps across the course. Catching the hamster's
/// spine makes it go limp and the spiral spin three times as hard, sweeping it away; with
/// <see cref="endGame"/> the life ends and the respawn calms the spiral again.
/// </summary>
public sealed class PushSpiral : Behaviour, IRestorable, IAutoplayGate
{
    /// <summary>How much a catch speeds the motor up (force and target velocity alike).</summary>
    public const float CatchBoost = 3f;

    public HingeJoint? hinge;
    public Transform? checkPoint;
    public bool endGame = true;
    public bool proceeded;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PusherCatch.IsSpine2(other) || proceeded) return;
        HazardCatch.GoLimp(other);
        ScaleMotor(CatchBoost);
        if (!endGame) return;
        proceeded = true;
        HazardCatch.Lose(this, 2f);
    }

    public void Restore()
    {
        proceeded = false;
        ScaleMotor(1f / CatchBoost);
    }

    public Vector3 GetRestorePoint() => checkPoint!.Position;

    private void ScaleMotor(float k)
    {
        if (hinge is null) return;
        var m = hinge.Motor;
        hinge.Motor = new JointMotor(m.TargetVelocity * k, m.Force * k);
    }

    /// <summary>Units the arm reaches from its pivot.</summary>
    public const float ArmLength = 3.2f;
    /// <summary>Degrees either side of pointing at the course in which the arm sweeps the path.</summary>
    public const float SweepHalfAngle = 55f;

    /// <summary>How far along the course either side of the pivot the arm sweeps the path (z = 0), with room for the hamster.</summary>
    private float Reach
    {
        get
        {
            float dz = MathF.Abs((hinge?.Transform.Position.Z ?? Transform.Position.Z));
            return MathF.Sqrt(MathF.Max(0f, ArmLength * ArmLength - dz * dz)) + 0.4f;
        }
    }

    float IAutoplayGate.StartX => (hinge?.Transform.Position.X ?? Transform.Position.X) - Reach;
    float IAutoplayGate.EndX => (hinge?.Transform.Position.X ?? Transform.Position.X) + Reach;

    /// <summary>
    /// Open when the arm has just swept past the course: it points away from the camera (+z side
    /// of its pivot) and turns on, so a full half-turn passes before it comes round again.
    /// </summary>
    bool IAutoplayGate.IsOpen(float secondsToCross)
    {
        if (hinge is null) return true;
        var body = hinge.Transform;
        // the arm lies along the body's local +x
        var arm = body.Right;
        float degPerSecond = MathF.Abs(hinge.Velocity);
        if (degPerSecond < 1f) return false;
        // angle of the arm about the vertical, 0 along +z (away from the course, behind the pivot)
        float angle = MathF.Atan2(arm.X, arm.Z) * (180f / MathF.PI);
        float sense = MathF.Sign(hinge.Velocity * Vector3.Dot(hinge.Axis, Vector3.UnitY));
        // degrees until the arm points at the course (−z): 180° from behind
        float toCourse = ((sense > 0 ? -angle : angle) + 180f + 720f) % 360f;
        bool sweeping = toCourse < SweepHalfAngle || toCourse > 360f - SweepHalfAngle;
        return !sweeping && (toCourse - SweepHalfAngle) / degPerSecond > secondsToCross;
    }
}
