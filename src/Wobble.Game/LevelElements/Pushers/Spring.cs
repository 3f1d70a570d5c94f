using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Game.Audio;
using Wobble.Engine.Physics;
using Wobble.Engine.Tweens;
using Wobble.Game.Hamster;

namespace Wobble.Game.LevelElements.Pushers;

/// <summary>
/// A one-shot spring: every hamster part that touches the plate is launched along
/// <see cref="forceDir"/>'s forward axis <see cref="delayTrigger"/> seconds after its own touch;
/// the first launch switches the spring's collider off for good.
/// </summary>
public sealed class Spring : Behaviour
{
    /// <summary>Units the plate sinks while the spring charges (the look of a loaded spring).</summary>
    public const float ChargeDrop = 0.18f;
    /// <summary>Seconds after the first launch until the spent spring sinks into the ground, and how deep (units) it goes.</summary>
    public const float SpentSeconds = 1f, SinkDepth = 1.1f;

    public Rigidbody? movingBody;
    public Transform? forceDir;
    /// <summary>Size of the velocity change (units per second).</summary>
    public float force = 10f;
    /// <summary>Seconds from a touch to its launch.</summary>
    public float delayTrigger = 0.5f;
    public AuthoredEvent OnJump = new();

    /// <summary>Launches so far (one per launched body part).</summary>
    [NonSerialized] public int launches;
    private bool charging, spent;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(HamsterLayers.BodyPartTag)) return;
        if (GetComponent<Collider>() is { Enabled: false }) return; // spent
        if (!charging && movingBody is not null)
        {
            charging = true;
            var t = movingBody.Transform;
            t.TweenLocalPositionY(t.LocalPosition.Y - ChargeDrop, delayTrigger).SetEase(Ease.OutCubic);
        }
        Tween.DelayedCall(delayTrigger, () => Launch(other)).SetTarget(this);
    }

    private void Launch(Collider part)
    {
        if (movingBody is not null)
        {
            movingBody.Transform.KillTweens();
            movingBody.IsKinematic = false;
        }
        if (GetComponent<Collider>() is { } own) own.Enabled = false;
        if (part.Alive() && part.AttachedRigidbody is { } body && forceDir is not null)
            body.AddForce(forceDir.Forward * force, ForceMode.VelocityChange);
        launches++;
        Sfx.PlayAt(SoundNames.SpringBoing, Transform.Position);
        OnJump.Invoke();
        if (spent) return;
        spent = true;
        Tween.DelayedCall(SpentSeconds, Retract).SetTarget(this);
    }

    // spent, the plate lies on its base: a block the hamster cannot climb, and one a hamster that
    // was not thrown over it, or comes back from a checkpoint before it, would be stuck behind. It
    // sinks out of the way instead.
    private void Retract()
    {
        if (movingBody is not null) movingBody.IsKinematic = true;
        foreach (var c in GetComponentsInChildren<Collider>(true)) c.Enabled = false;
        Transform.TweenPositionY(Transform.Position.Y - SinkDepth, 0.6f).SetEase(Ease.InCubic);
    }
}
