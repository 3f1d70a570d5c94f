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

    // what a shot needs is made as the level loads (and stopped at once), then played when it comes:
    // the charge, one delayed launch per touching part, the sinking
    private ValueTween<float>? charge, sink;
    private Tween? retract;
    private Collider[] parts = Array.Empty<Collider>();
    private readonly List<PendingLaunch> launchSlots = new(PendingSlots);
    private const int PendingSlots = 8;

    /// <summary>One part's launch, waiting out <see cref="delayTrigger"/>; made once, used again.</summary>
    private sealed class PendingLaunch
    {
        public readonly Spring Owner;
        public readonly Action Fire;
        public Collider? Part;
        public Tween? Call;

        public PendingLaunch(Spring owner)
        {
            Owner = owner;
            Fire = () =>
            {
                var part = Part;
                Part = null;
                if (part is not null) Owner.Launch(part);
            };
        }

        public bool Waiting => Call is { IsActive: true };

        public void Start(Collider part)
        {
            Part = part;
            if (Call is { IsActive: false } && Call.Replay()) return;
            Call = Tween.DelayedCall(Owner.delayTrigger, Fire).SetTarget(Owner);
        }
    }

    protected override void Start()
    {
        parts = GetComponentsInChildren<Collider>(true);
        for (int i = 0; i < PendingSlots; i++)
        {
            var slot = new PendingLaunch(this);
            slot.Call = Tween.DelayedCall(delayTrigger, slot.Fire).SetTarget(this);
            slot.Call.Kill();
            launchSlots.Add(slot);
        }
        if (movingBody is not null)
        {
            charge = movingBody.Transform.TweenLocalPositionY(movingBody.Transform.LocalPosition.Y, delayTrigger).SetEase(Ease.OutCubic);
            charge.Kill();
        }
        retract = Tween.DelayedCall(SpentSeconds, Retract).SetTarget(this);
        retract.Kill();
        sink = Transform.TweenPositionY(Transform.Position.Y, 0.6f).SetEase(Ease.InCubic);
        sink.Kill();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(HamsterLayers.BodyPartTag)) return;
        if (GetComponent<Collider>() is { Enabled: false }) return; // spent
        if (!charging && movingBody is not null)
        {
            charging = true;
            var t = movingBody.Transform;
            float to = t.LocalPosition.Y - ChargeDrop;
            if (charge is not { IsActive: false } || !charge.ReplayTo(to, delayTrigger))
                charge = t.TweenLocalPositionY(to, delayTrigger).SetEase(Ease.OutCubic);
        }
        Slot().Start(other);
    }

    private PendingLaunch Slot()
    {
        foreach (var s in launchSlots)
            if (!s.Waiting) return s;
        var more = new PendingLaunch(this);
        launchSlots.Add(more);
        return more;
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
        if (retract is not { IsActive: false } || !retract.Replay()) retract = Tween.DelayedCall(SpentSeconds, Retract).SetTarget(this);
    }

    // spent, the plate lies on its base: a block the hamster cannot climb, and one a hamster that
    // was not thrown over it, or comes back from a checkpoint before it, would be stuck behind. It
    // sinks out of the way instead.
    private void Retract()
    {
        if (movingBody is not null) movingBody.IsKinematic = true;
        foreach (var c in parts) if (c.Alive()) c.Enabled = false;
        float to = Transform.Position.Y - SinkDepth;
        if (sink is not { IsActive: false } || !sink.ReplayTo(to, 0.6f)) sink = Transform.TweenPositionY(to, 0.6f).SetEase(Ease.InCubic);
    }
}
