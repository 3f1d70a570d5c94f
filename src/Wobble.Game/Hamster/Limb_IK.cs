using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Tweens;
using Wobble.Game.Audio;

namespace Wobble.Game.Hamster;

/// <summary>
/// Makes a pair of limbs step: probes the ground ahead of the body in proportion to the walking
/// speed and, once the foothold has moved far enough, hops the two IK targets to it in turn.
/// </summary>
public sealed class Limb_IK : Behaviour
{
    private const float ProbeRadius = 0.05f;
    /// <summary>Degrees the fallback probe leans back from straight down.</summary>
    private const float FallbackProbeAngle = 25f;

    public Transform? IK_Target_LimbA;
    public Transform? IK_Target_LimbB;
    public Transform? limbSnapPoint;
    public Transform? rayPoint;
    public Transform? idlePoint;
    /// <summary>Foothold height above the hit surface along its normal, units.</summary>
    public float offsetFromGround = 0.01f;
    /// <summary>Hop height per unit of distance between the body and the foothold.</summary>
    public float jumpMultiplier = 0.25f;
    /// <summary>Seconds per hop.</summary>
    public float jumpDuration = 0.1f;
    /// <summary>Probe length, units.</summary>
    public float rayDistance = 1f;
    /// <summary>Horizontal travel of the foothold that triggers a step, units.</summary>
    public float maxDistance = 0.1f;
    /// <summary>Signed horizontal speed term set by the hamster; shifts the probe ahead.</summary>
    public float walkSpeed;
    public bool readyToWalk;
    public bool limbSwitch;
    public Vector3 limbSnapLastPoint;
    public RaycastHit rHit;
    public Transform? IK_Target_Limb;

    // each limb's hop is played again for its next step, so walking allocates nothing
    private Tween? hopA, hopB;
    private Action? hopDone;

    protected override void Start()
    {
        readyToWalk = true;
        limbSwitch = true;
        IK_Target_Limb = IK_Target_LimbA;
    }

    protected override void Update()
    {
        if (rayPoint is null || limbSnapPoint is null || IK_Target_LimbA is null || IK_Target_LimbB is null) return;

        var origin = rayPoint.Position + Vector3.UnitX * walkSpeed;
        var down = -rayPoint.Up;
        int mask = HamsterLayers.lmWalkable;

        if (!Physics.SphereCast(origin, ProbeRadius, down, out rHit, rayDistance, mask))
        {
            // at an edge: look back under the body
            float sign = walkSpeed < 0f ? -1f : 1f;
            var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sign * -FallbackProbeAngle * EulerMath.Deg2Rad);
            if (!Physics.SphereCast(origin, ProbeRadius, Vector3.Transform(down, lean), out rHit, rayDistance, mask))
            {
                limbSnapPoint.Position = idlePoint?.Position ?? rayPoint.Position;
                PlaceBoth(limbSnapPoint.Position);
                return;
            }
        }

        var foothold = rHit.Point + rHit.Normal * offsetFromGround;
        limbSnapPoint.Position = foothold;

        if (MathF.Abs(foothold.X - limbSnapLastPoint.X) > maxDistance)
        {
            if (!readyToWalk || IK_Target_Limb is null) return;
            limbSnapLastPoint = foothold;
            float height = Vector3.Distance(Transform.Position, foothold) * jumpMultiplier;
            var end = new Vector3(foothold.X, foothold.Y, IK_Target_Limb.Position.Z);
            readyToWalk = false;
            ref var hop = ref ReferenceEquals(IK_Target_Limb, IK_Target_LimbA) ? ref hopA : ref hopB;
            hop = IK_Target_Limb.TweenJump(end, height, 1, jumpDuration, hop is { IsActive: false } ? hop : null)
                .SetEase(Ease.InOutSine)
                .OnComplete(hopDone ??= OnHopDone);
        }
        else if (readyToWalk)
        {
            PlaceBoth(foothold);
        }
    }

    private void OnHopDone()
    {
        if (IK_Target_Limb is { } landed) Sfx.PlayAtVaried(SoundNames.Footstep, landed.Position, 0.55f, 0.12f);
        readyToWalk = true;
        IK_Target_Limb = limbSwitch ? IK_Target_LimbB : IK_Target_LimbA;
        limbSwitch = !limbSwitch;
    }

    /// <summary>Moves both targets to the point's x and y; each keeps its own z.</summary>
    private void PlaceBoth(Vector3 point)
    {
        Place(IK_Target_LimbA!, point);
        Place(IK_Target_LimbB!, point);
    }

    private static void Place(Transform target, Vector3 point)
    {
        var p = target.Position;
        target.Position = new Vector3(point.X, point.Y, p.Z);
    }
}
