using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Rig;

namespace Wobble.Game.Hamster;

/// <summary>
/// Keeps one foot on the ground beneath it; with no ground under it the foot's solver is off and
/// the foot relaxes to its rest pose.
/// </summary>
public sealed class Foot_IK : Behaviour
{
    private const float ProbeRadius = 0.05f;
    /// <summary>Fraction of the way back to the rest rotation per frame while dangling.</summary>
    private const float RelaxPerFrame = 0.2f;

    public IkChain? footIK;
    public Transform? rayCastPoint;
    public Transform? IK_Target;
    /// <summary>World offset of the probe origin; its x is signed by the facing.</summary>
    public Vector3 rayCastOffset;
    /// <summary>Probe length, units.</summary>
    public float rayLenght = 0.5f;
    public Quaternion initRotation = Quaternion.Identity;

    protected override void Awake()
    {
        if (IK_Target is not null && footIK is not null) IK_Target.Position = footIK.Transform.Position;
        initRotation = Transform.LocalRotation;
    }

    /// <summary>Mirrors the probe offset for a hamster facing −1.</summary>
    public void InitLocalDirection(int dir) => rayCastOffset.X *= dir;

    protected override void Update()
    {
        if (rayCastPoint is null || footIK is null) return;
        var origin = rayCastPoint.Position + rayCastOffset;
        if (Physics.SphereCast(origin, ProbeRadius, -Vector3.UnitY, out var hit, rayLenght, HamsterLayers.lmWalkable))
        {
            if (!footIK.Enabled) footIK.Enabled = true;
            if (IK_Target is not null)
                IK_Target.Position = new Vector3(hit.Point.X + hit.Normal.X * 0.01f, hit.Point.Y + hit.Normal.Y * 0.01f, IK_Target.Position.Z);
        }
        else
        {
            if (footIK.Enabled) footIK.Enabled = false;
            Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, initRotation, RelaxPerFrame);
        }
    }
}
