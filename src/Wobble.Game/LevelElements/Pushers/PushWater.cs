using System.Collections;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Engine.Scheduling;
using Wobble.Engine.Tweens;
using Wobble.Game.Autoplay;
using Wobble.Game.Flow;
using Wobble.Game.Haptics;
using Wobble.Game.Hamster;
using Wobble.Game.LevelElements.Hazards;

namespace Wobble.Game.LevelElements.Pushers;

/// <summary>
/// A water jet across the course: closed for <see cref="delay"/> seconds, then the valve turns and
/// it sprays for <see cref="duration"/> seconds. A hamster in the jet is washed off and loses its life.
/// </summary>
public sealed class PushWater : Behaviour, IRestorable, IAutoplayGate
{
    public static readonly Vector3 Push = new(0f, 0f, -20f);
    /// <summary>
    /// The share of <see cref="Push"/> the rest of a caught hamster gets: pushed at the spine
    /// alone, the limp ragdoll only tipped over where it stood instead of being washed away.
    /// </summary>
    public const float CarryShare = 0.35f;
    /// <summary>Seconds the valve takes to turn.</summary>
    public const float ValveSeconds = 0.3f;
    /// <summary>Local Euler angles (degrees) of the open valve.</summary>
    public static readonly Vector3 ValveOpen = new(0f, -90f, 0f);

    public Collider? triggerColl;
    public Transform? valve;
    public Transform? checkPoint;
    public ParticleSystem? fx_water;
    /// <summary>Seconds closed.</summary>
    public float delay;
    /// <summary>Seconds open.</summary>
    public float duration;
    public bool proceeded;

    /// <summary>Seconds into the current cycle (closed first, then open); the bot reads it.</summary>
    [NonSerialized] public float clock;

    protected override void Start()
    {
        if (triggerColl is not null) triggerColl.Enabled = false;
        StartCoroutine(nameof(IE_WaterLoop), IE_WaterLoop());
    }

    protected override void Update() => clock += Time.DeltaTime;

    private IEnumerator IE_WaterLoop()
    {
        // the waits and the valve's two turns are kept and played again each cycle
        var closed = new WaitForSeconds(delay);
        var open = new WaitForSeconds(duration);
        Tween? opening = null, closing = null;
        if (valve is not null)
        {
            // made (and stopped before they turn anything) as the level loads, not at the first jet
            opening = valve.TweenLocalRotation(ValveOpen, ValveSeconds).SetEase(Ease.OutCubic);
            opening.Kill();
            closing = valve.TweenLocalRotation(Vector3.Zero, ValveSeconds).SetEase(Ease.OutCubic);
            closing.Kill();
        }
        while (true)
        {
            clock = 0f;
            closed.Seconds = delay;
            yield return closed;
            if (triggerColl is not null) triggerColl.Enabled = true;
            if (valve is not null) opening = Again(opening) ?? valve.TweenLocalRotation(ValveOpen, ValveSeconds).SetEase(Ease.OutCubic);
            if (fx_water is not null)
            {
                // the jet lasts as long as the valve stays open
                fx_water.Duration = duration * fx_water.SimulationSpeed;
                fx_water.Play();
            }
            open.Seconds = duration;
            yield return open;
            if (triggerColl is not null) triggerColl.Enabled = false;
            if (valve is not null) closing = Again(closing) ?? valve.TweenLocalRotation(Vector3.Zero, ValveSeconds).SetEase(Ease.OutCubic);
        }
    }

    // the same turn again once it has finished; null when it has to be made
    private static Tween? Again(Tween? turn) => turn is { IsActive: false } && turn.Replay() ? turn : null;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PusherCatch.IsSpine2(other) || proceeded) return;
        HazardCatch.GoLimp(other);
        var spine = other.AttachedRigidbody;
        spine?.AddForce(Push, ForceMode.VelocityChange);
        if (other.Transform.Parent?.GetComponent<HamsterController>() is { } hamster)
            foreach (var body in hamster.Bodies)
                if (body is not null && body != spine) body.AddForce(Push * CarryShare, ForceMode.VelocityChange);
        proceeded = true;
        HazardCatch.Lose(this, 2f);
        Vibro_Controller.instance?.Vibrate_Medium();
    }

    public void Restore() => proceeded = false;

    public Vector3 GetRestorePoint() => checkPoint!.Position;

    float IAutoplayGate.StartX => Transform.Position.X - JetHalfWidth;
    float IAutoplayGate.EndX => Transform.Position.X + JetHalfWidth;

    /// <summary>Half the jet's width along the course, from its trigger box.</summary>
    private float JetHalfWidth => triggerColl is BoxCollider box ? box.Size.X * 0.5f * MathF.Abs(box.Transform.LossyScale.X) : 0.6f;

    /// <summary>Open while the valve is closed with enough of the closed time left to cross.</summary>
    bool IAutoplayGate.IsOpen(float secondsToCross) => clock < delay && delay - clock > secondsToCross;
}
