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
    /// <summary>Motor speed (degrees per second) and force of the slow wind-up.</summary>
    public const float PrepareVelocity = 2000f, PrepareForce = 1700f;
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

    private IEnumerator IE_Snap()
    {
        var hinge = rBodyJoint?.GetComponent<HingeJoint>();
        if (rBodyJoint is null || hinge is null) yield break;
        rBodyJoint.IsKinematic = false;
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor(PrepareVelocity, PrepareForce);
        yield return new WaitForSeconds(timePrepare);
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
