using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Haptics;
using Wobble.Game.Hamster;

namespace Wobble.Game.LevelElements.Movers;

/// <summary>
/// An orb that swings one body part round itself: every physics step the part is pulled towards
/// the centre and pushed a quarter turn on (about the world z axis), so it orbits. The phone
/// ticks softly, at most every 0.3 s, while the player is inside.
/// </summary>
public sealed class ForceSphere : Behaviour
{
    /// <summary>Seconds between two soft vibrations while the player stays inside.</summary>
    public const float HapticSeconds = 0.3f;

    public BodyPart bodyPart = BodyPart.head;
    /// <summary>Size of each of the two velocity changes per physics step, units per second.</summary>
    public float force = 0.4f;
    /// <summary>Sense of the orbit: +1 clockwise as the camera sees it (the inward pull turned +90° about z), −1 counter-clockwise.</summary>
    public int linearDirSign = 1;
    /// <summary>Seconds since the last vibration.</summary>
    public float hapticTimer;

    protected override void OnTriggerStay(Collider other)
    {
        if (!Enabled) return;
        if (other.CompareTag(HamsterLayers.BodyPartTag) && other.GetComponent<BodyPartInfo>() is { } info && info.bodyPart == bodyPart
            && other.GetComponent<Rigidbody>() is { } body)
        {
            var toCentre = Transform.Position - body.Position;
            if (toCentre.LengthSquared() > 1e-12f)
            {
                var u = Vector3.Normalize(toCentre);
                var t = Vector3.Transform(u, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, linearDirSign * MathF.PI / 2f));
                body.AddForce(u * force, ForceMode.VelocityChange);
                body.AddForce(t * force, ForceMode.VelocityChange);
            }
        }
        if (other.CompareTag(HamsterLayers.PlayerTag))
        {
            hapticTimer += Time.FixedDeltaTime;
            if (hapticTimer > HapticSeconds)
            {
                hapticTimer = 0f;
                Vibro_Controller.instance?.Vibrate_Soft();
            }
        }
    }
}
