using System.Numerics;
using System.Collections;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Scheduling;
using Wobble.Game.Hamster;

namespace Wobble.Game.LevelElements.Hazards;

/// <summary>
/// A mouse trap: the player walking in winds its bow slowly for <see cref="timePrepare"/> seconds,
/// then it snaps over with full force and the bait goes. Fires once; only physics hurts.
/// </summary>
public sealed class TrapMouse : Behaviour
{
    public const string DetailChild = "detail";
    /// <summary>
    /// Degrees the bow creaks up off the board while it winds, whatever <see cref="timePrepare"/>
    /// is, and the motor force of the wind-up. Turned at full speed the bow came over before the
    /// snap and the wind-up could not be seen. Lifted this little it stays low behind a hamster
    /// on the bait, so the snap still scoops it up from behind and throws it.
    /// </summary>
    public const float WindDegrees = 15f, PrepareForce = 1700f;
    /// <summary>How far the bait shakes while the bow winds: its scale swells and shrinks by this share, and it rocks this many degrees.</summary>
    public const float BaitShake = 0.12f, BaitRock = 9f;
    /// <summary>Shakes of the bait per second while the bow winds.</summary>
    public const float BaitShakeRate = 18f;
    /// <summary>The shortest wind-up the bow's speed is worked out for (seconds).</summary>
    public const float ShortestWind = 0.1f;
    /// <summary>Seconds after the snap until the bar lies still; from then on a hamster walks over it.</summary>
    public const float SettleSeconds = 1f;

    public Rigidbody? rBodyJoint;
    /// <summary>Seconds the bow turns slowly before it snaps.</summary>
    public float timePrepare;
    /// <summary>Motor speed and force of the snap.</summary>
    public float force = 10000f;

    /// <summary>True once the bow has snapped with full force.</summary>
    [NonSerialized] public bool snapped;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(HamsterLayers.PlayerTag)) return;
        // fires once: the trap's own collider goes off
        var own = GetComponent<Collider>();
        if (own is not null && !own.Enabled) return;
        if (own is not null) own.Enabled = false;
        StartCoroutine(nameof(IE_Snap), IE_Snap());
    }

    /// <summary>Motor speed of the wind-up, degrees per second: <see cref="WindDegrees"/> over <see cref="timePrepare"/>.</summary>
    public float WindVelocity => WindDegrees / MathF.Max(timePrepare, ShortestWind);

    private IEnumerator IE_Snap()
    {
        var hinge = rBodyJoint?.GetComponent<HingeJoint>();
        if (rBodyJoint is null || hinge is null) yield break;
        rBodyJoint.IsKinematic = false;
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor(WindVelocity, PrepareForce);
        // the bait trembles as the spring tightens: the warning a player reads
        var bait = Transform.Find(DetailChild);
        var baitScale = bait?.LocalScale ?? Vector3.One;
        var baitTurn = bait?.LocalRotation ?? Quaternion.Identity;
        for (float t = 0f; t < timePrepare; t += Time.DeltaTime)
        {
            if (bait is not null)
            {
                float wave = MathF.Sin(t * BaitShakeRate * MathF.Tau);
                bait.LocalScale = baitScale * (1f + BaitShake * MathF.Abs(wave));
                bait.LocalRotation = baitTurn * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, BaitRock * wave * EulerMath.Deg2Rad);
            }
            yield return null;
        }
        if (bait is not null)
        {
            bait.LocalScale = baitScale;
            bait.LocalRotation = baitTurn;
        }
        hinge.Motor = new JointMotor(force, force);
        snapped = true;
        Transform.Find(DetailChild)?.GameObject.SetActive(false);
        // the sprung bar lies across the board, a ledge the hamster cannot climb: once it has come
        // over it stays where it lies and no longer stops anyone, or a hamster coming back from a
        // checkpoint before the trap would be stuck behind it
        yield return new WaitForSeconds(SettleSeconds);
        rBodyJoint.IsKinematic = true;
        foreach (var c in rBodyJoint.GetComponents<Collider>()) c.Enabled = false;
    }
}
