using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Engine.Tweens;
using System.Numerics;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;

namespace Wobble.Game.LevelElements.Switches;

/// <summary>
/// A gift box that swallows the hamster in a burst of confetti and, half a second later, hands
/// control, the camera and the checkpoint to <see cref="hamsterNext"/> elsewhere in the level.
/// </summary>
public sealed class SwitchBox : Behaviour
{
    /// <summary>Seconds from the swallow to the next hamster taking over.</summary>
    public const float SwitchDelay = 0.5f;

    /// <summary>An entry makes an interstitial request.</summary>
    public bool showADS = true;
    /// <summary>The hamster that takes over; inactive until the switch.</summary>
    [Required] public HamsterController? hamsterNext;
    public ParticleSystem? fx_confetti;
    /// <summary>The box's lid, which flies off when the box bursts; optional.</summary>
    public Transform? lid;
    /// <summary>Raised on every entry until the box has switched.</summary>
    public AuthoredEvent OnTrigEnter = new();
    public bool proceeded;

    // the lid's flight and the hand-over, made as the level loads and stopped at once, so the
    // swallow makes no garbage
    private ValueTween<float>? lidUp;
    private Tween? lidTurn, lidShrink, handOver;

    protected override void Start()
    {
        (handOver = Tween.DelayedCall(SwitchDelay, Switch).SetTarget(this)).Kill();
        if (lid is null) return;
        lidUp = lid.TweenLocalPositionY(lid.LocalPosition.Y + 1.6f, 0.45f).SetEase(Ease.OutCubic).SetTarget(this);
        lidTurn = lid.TweenLocalRotation(new Vector3(0f, 0f, 200f), 0.6f, RotateMode.LocalAxisAdd).SetEase(Ease.OutCubic).SetTarget(this);
        lidShrink = lid.TweenScale(0.01f, 0.3f).SetDelay(0.35f).SetEase(Ease.InBack).SetTarget(this);
        lidUp.Kill();
        lidTurn.Kill();
        lidShrink.Kill();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (proceeded) return;
        if (other.CompareTag(HamsterLayers.BodyPartTag))
        {
            proceeded = true;
            // the hamster that owns the part (an arm's collider sits below the arm, not the hamster)
            other.GetComponentInParent<HamsterController>()?.GameObject.SetActive(false);
            fx_confetti?.Play();
            PopLid();
            if (handOver is not { IsActive: false } || !handOver.Replay()) handOver = Tween.DelayedCall(SwitchDelay, Switch).SetTarget(this);
        }
        OnTrigEnter.Invoke();
        if (showADS) GameController.instance?.RequestInterstitial(null);
    }

    private void PopLid()
    {
        if (lid is null) return;
        float up = lid.LocalPosition.Y + 1.6f;
        if (lidUp is not { IsActive: false } || !lidUp.ReplayTo(up, 0.45f))
            lidUp = lid.TweenLocalPositionY(up, 0.45f).SetEase(Ease.OutCubic).SetTarget(this);
        if (lidTurn is not { IsActive: false } || !lidTurn.Replay())
            lidTurn = lid.TweenLocalRotation(new Vector3(0f, 0f, 200f), 0.6f, RotateMode.LocalAxisAdd).SetEase(Ease.OutCubic).SetTarget(this);
        if (lidShrink is not { IsActive: false } || !lidShrink.Replay())
            lidShrink = lid.TweenScale(0.01f, 0.3f).SetDelay(0.35f).SetEase(Ease.InBack).SetTarget(this);
    }

    protected override void OnDestroy() => GameObject.Runtime.GetSystem<TweenSystem>().KillTweensOf(this);

    private void Switch()
    {
        if (hamsterNext is not { IsAlive: true } next)
        {
            Log.Error($"switch box '{GameObject.Path}' has no hamsterNext; set it to the hamster that takes over");
            return;
        }
        next.GameObject.SetActive(true);
        next.MoveBy(0.5f);
        if (GameController.instance is { } gc)
        {
            gc.SetActiveHamster(next, 0.5f);
            // a loss or restart from here on comes back at the new hamster, not before the box it can no longer use
            gc.CheckPoint.Set(next.Transform.Position, next.Direction);
        }
    }
}
