using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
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
        BeginSnap();
    }

    /// <summary>Motor speed of the wind-up, degrees per second: <see cref="WindDegrees"/> over <see cref="timePrepare"/>.</summary>
    public float WindVelocity => WindDegrees / MathF.Max(timePrepare, ShortestWind);

    // the snap runs from Update, a step a frame, rather than as a routine, which would be made
    // anew at the trigger: winding (the bait trembling), then settling until the bar lies still
    private enum Phase { Armed, Winding, Settling, Done }
    private Phase phase;
    private HingeJoint? hinge;
    private Transform? bait;
    private Vector3 baitScale;
    private Quaternion baitTurn;
    private float wound;
    private float settledAt;

    private Transform? detail;
    private Collider[] jointColliders = Array.Empty<Collider>();

    // what the snap touches, found as the level loads (a search by name, or a list, made at the
    // trigger would be garbage in a running level)
    protected override void Start()
    {
        detail = Transform.Find(DetailChild);
        if (rBodyJoint is not null) jointColliders = rBodyJoint.GetComponents<Collider>();
    }

    private Transform? Detail => detail is { IsAlive: true } ? detail : detail = Transform.Find(DetailChild);

    private void BeginSnap()
    {
        if (phase != Phase.Armed) return;
        hinge = rBodyJoint?.GetComponent<HingeJoint>();
        if (rBodyJoint is null || hinge is null)
        {
            phase = Phase.Done;
            return;
        }
        rBodyJoint.IsKinematic = false;
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor(WindVelocity, PrepareForce);
        // the bait trembles as the spring tightens: the warning a player reads
        bait = Detail;
        baitScale = bait?.LocalScale ?? Vector3.One;
        baitTurn = bait?.LocalRotation ?? Quaternion.Identity;
        wound = 0f;
        phase = Phase.Winding;
        Wind();
    }

    protected override void Update()
    {
        switch (phase)
        {
            case Phase.Winding:
                wound += Time.DeltaTime;
                Wind();
                break;
            case Phase.Settling when Time.RealtimeSinceStartup >= settledAt:
                Settle();
                break;
        }
    }

    // one frame of the wind-up at <see cref="wound"/> seconds in; the snap once it has wound long enough
    private void Wind()
    {
        if (wound < timePrepare)
        {
            if (bait is not null)
            {
                float wave = MathF.Sin(wound * BaitShakeRate * MathF.Tau);
                bait.LocalScale = baitScale * (1f + BaitShake * MathF.Abs(wave));
                bait.LocalRotation = baitTurn * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, BaitRock * wave * EulerMath.Deg2Rad);
            }
            return;
        }
        if (bait is not null)
        {
            bait.LocalScale = baitScale;
            bait.LocalRotation = baitTurn;
        }
        hinge!.Motor = new JointMotor(force, force);
        snapped = true;
        Detail?.GameObject.SetActive(false);
        // the sprung bar lies across the board, a ledge the hamster cannot climb: once it has come
        // over it stays where it lies and no longer stops anyone, or a hamster coming back from a
        // checkpoint before the trap would be stuck behind it
        settledAt = Time.RealtimeSinceStartup + SettleSeconds;
        phase = Phase.Settling;
    }

    private void Settle()
    {
        phase = Phase.Done;
        if (rBodyJoint is null) return;
        rBodyJoint.IsKinematic = true;
        foreach (var c in jointColliders) c.Enabled = false;
    }
}
