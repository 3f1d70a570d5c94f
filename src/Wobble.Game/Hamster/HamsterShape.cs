using System.Numerics;

namespace Wobble.Game.Hamster;

/// <summary>
/// The authored proportions and tuning of the hamster: where its bodies and bones sit at rest
/// (facing +x, feet on y = 0), how big its colliders are, and how stiff its joints are.
/// Units are world units, kilograms and degrees.
/// </summary>
public sealed class HamsterShape
{
    public Vector3 HeadPos = new(0.42f, 1.40f, 0f);
    public float HeadRadius = 0.38f;
    public Vector3 HeadRadii = new(0.46f, 0.42f, 0.44f);
    public Vector3 Spine1Pos = new(0.22f, 1.00f, 0f);
    public float Spine1Radius = 0.30f;
    public Vector3 Spine2Pos = new(0.0f, 0.78f, 0f);
    public float Spine2Radius = 0.34f;
    public Vector3 Spine3Pos = new(-0.22f, 0.58f, 0f);
    public float Spine3Radius = 0.34f;
    public Vector3 LegPos = new(-0.18f, 0.24f, 0f);
    public float LegRadius = 0.22f;
    public Vector3 ArmPos = new(0.62f, 0.20f, 0f);
    public float ArmRadius = 0.18f;
    /// <summary>The Player-tagged collider inside the middle spine.</summary>
    public float PlayerRadius = 0.28f;

    public float HeadMass = 1.0f, SpineMass = 0.4f, LegMass = 2.0f, ArmMass = 0.4f;
    /// <summary>Linear and angular damping of every body.</summary>
    public float Drag = 0.1f, AngularDrag = 2f;

    /// <summary>Half-range of in-plane bending at each spine joint, degrees.</summary>
    public float SpineBend = 8f;
    public float NeckBend = 12f;
    public float LimbBend = 15f;
    /// <summary>Joint springs back to the rest shape: newton-metres per radian, and the damper.</summary>
    public float JointStiffness = 1500f, JointDamping = 40f;

    // skin
    public Vector3 RumpCenter = new(-0.2f, 0.55f, 0f);
    public Vector3 RumpRadii = new(0.5f, 0.5f, 0.5f);
    public Vector3 ChestCenter = new(0.1f, 0.86f, 0f);
    public Vector3 ChestRadii = new(0.46f, 0.52f, 0.44f);
    /// <summary>Degrees the face turns from +x towards the camera (−z), so both eyes show.</summary>
    public float FaceYaw = 32f;
    public float EyeSpread = 34f;

    // limbs, at rest (z is the side: + left, − right)
    public float LegSide = 0.22f, ArmSide = 0.22f;
    public Vector3 Hip = new(-0.14f, 0.40f, 0f), Knee = new(-0.04f, 0.24f, 0f), Ankle = new(-0.12f, 0.09f, 0f), Toe = new(0.04f, 0.04f, 0f);
    public Vector3 Shoulder = new(0.36f, 0.72f, 0f), Elbow = new(0.47f, 0.42f, 0f), Wrist = new(0.52f, 0.08f, 0f);

    // stepping
    public float LegFootholdOffset = 0.08f, ArmFootholdOffset = 0.07f;
    public Vector3 FootProbeOffset = new(0.12f, 0.1f, 0f);

    // drive
    public float MaxSpeed = 1.9f;
}
