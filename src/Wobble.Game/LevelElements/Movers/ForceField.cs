using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Autoplay;
using Wobble.Game.Hamster;

namespace Wobble.Game.LevelElements.Movers;

/// <summary>
/// A volume that helps or hinders the hamster's limbs while they stay inside: each entry pushes
/// one body part along its direction, but only while the hamster's drive points within 90° of
/// that direction (a hamster that does not drive is not pushed).
/// </summary>
public sealed class ForceField : Behaviour, IAutoplayCarry
{
    /// <summary>Seconds after its last push that a field still counts as carrying the hamster (a few physics steps).</summary>
    private const float CarryGrace = 0.1f;

    private HamsterController? pushed;
    private float pushedAt = float.NegativeInfinity;

    /// <summary>One push: which body part, which way (the transform's forward) and how hard.</summary>
    [Serializable]
    public sealed class ForceDirection
    {
        public BodyPart bodyPart;
        public Transform? direction;
        /// <summary>Velocity change per physics step, units per second.</summary>
        public float force;
    }

    public ForceDirection[] forceDirections = Array.Empty<ForceDirection>();

    protected override void OnTriggerStay(Collider other)
    {
        // a switched-off field pushes nothing (trigger callbacks reach disabled behaviours too)
        if (!Enabled || !other.CompareTag(HamsterLayers.BodyPartTag)) return;
        var hamster = other.Transform.Parent?.GameObject.GetComponent<HamsterController>();
        if (hamster is null || !hamster.InMotion()) return;
        var info = other.GetComponent<BodyPartInfo>();
        var body = other.GetComponent<Rigidbody>();
        if (info is null || body is null) return;
        var drive = hamster.GetMoveDirection();
        foreach (var entry in forceDirections)
        {
            if (entry is null || entry.bodyPart != info.bodyPart || entry.direction is null) continue;
            var push = entry.direction.Forward;
            if (Angle2D(drive, push) >= 90f) continue;
            body.AddForce(push * entry.force, ForceMode.VelocityChange);
            pushed = hamster;
            pushedAt = Time.SinceStart;
        }
    }

    bool IAutoplayCarry.Carries(HamsterController hamster) => Enabled && pushed == hamster && Time.SinceStart - pushedAt <= CarryGrace;

    /// <summary>Degrees between two vectors seen in the course's plane (their x and y); 0 when either is zero.</summary>
    public static float Angle2D(Vector3 a, Vector3 b)
    {
        var a2 = new Vector2(a.X, a.Y);
        var b2 = new Vector2(b.X, b.Y);
        float denom = MathF.Sqrt(a2.LengthSquared() * b2.LengthSquared());
        if (denom < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector2.Dot(a2, b2) / denom, -1f, 1f)) * EulerMath.Rad2Deg;
    }
}
