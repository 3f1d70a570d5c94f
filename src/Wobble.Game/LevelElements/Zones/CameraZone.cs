using System.Numerics;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Rig;
using Wobble.Engine.Tweens;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;

namespace Wobble.Game.LevelElements.Zones;

/// <summary>
/// While the player is inside, the game camera turns to <see cref="rotation"/> and frames the
/// hamster at <see cref="screen_X"/> and <see cref="distance"/>; leaving eases it back to the
/// framing it had before the zone.
/// </summary>
public sealed class CameraZone : Behaviour
{
    /// <summary>Local Euler angles (degrees) the game's virtual camera turns to.</summary>
    public Vector3 rotation = new(10f, 0f, 0f);
    /// <summary>Horizontal screen position of the hamster inside the zone, 0 left … 1 right.</summary>
    public float screen_X = 0.5f;
    /// <summary>Camera distance inside the zone, units.</summary>
    public float distance = 10f;
    /// <summary>Seconds of each transition.</summary>
    public float duration = 1f;
    /// <summary>Raised on each entry.</summary>
    public AuthoredEvent OnTrigEnter = new();

    [NonSerialized] public FollowCamera? transposer;
    [NonSerialized] public Transform? cameraTrans;
    [NonSerialized] public Vector3 rotationLast;
    [NonSerialized] public float screen_X_Last;
    [NonSerialized] public float distanceLast;

    /// <summary>The way back to the remembered framing is under way.</summary>
    [NonSerialized] public bool returning;

    // the zone whose way back is under way, per runtime thread: a zone entered meanwhile takes its
    // remembered framing as the one to return to, not a framing half way back
    [ThreadStatic] private static CameraZone? returningZone;

    // the easing is made as the level loads and stopped at once, so the first entry makes no garbage either
    protected override void Start()
    {
        // a thread-static field gets its thread's storage at its first use: at load, not at the first entry
        if (returningZone == this) returningZone = null;
        returned ??= Returned;
        MakeEasing(MathF.Max(duration, 0f)).Kill();
    }

    private ValueTween<float> MakeEasing(float seconds) =>
        easing = Tween.Float(0f, 1f, seconds, easeStep ??= EaseStep).SetEase(Engine.Tweens.Ease.OutCubic).SetTarget(this);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Enabled || !other.CompareTag(HamsterLayers.PlayerTag)) return;
        if (cameraTrans is null || transposer is null)
        {
            var gc = GameController.instance;
            cameraTrans = gc?.VCamera?.Transform;
            transposer = gc?.TransposerCamera;
            if (cameraTrans is null || transposer is null) return;
        }

        if (returningZone is { returning: true } z && z != this && z.cameraTrans == cameraTrans)
        {
            (rotationLast, screen_X_Last, distanceLast) = (z.rotationLast, z.screen_X_Last, z.distanceLast);
            z.StopTransition();
        }
        else if (!returning)
        {
            // re-entering on the way back keeps the framing from before the first entry
            rotationLast = cameraTrans.LocalEulerAngles;
            screen_X_Last = transposer.ScreenX;
            distanceLast = transposer.CameraDistance;
        }
        StopTransition();
        Ease(EulerMath.FromEulerDegrees(rotation), screen_X, distance, null);
        OnTrigEnter.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Enabled || !other.CompareTag(HamsterLayers.PlayerTag) || cameraTrans is null || transposer is null) return;
        StopTransition();
        returning = true;
        returningZone = this;
        Ease(EulerMath.FromEulerDegrees(rotationLast), screen_X_Last, distanceLast, returned ??= Returned);
    }

    private void Returned()
    {
        returning = false;
        if (returningZone == this) returningZone = null;
    }

    // one easing, kept and played again on every entry and exit, and what it runs between
    private ValueTween<float>? easing;
    private Action<float>? easeStep;
    private Action? returned;
    private Transform? easeCam;
    private FollowCamera? easeFraming;
    private Quaternion easeFromRotation, easeToRotation;
    private float easeFromX, easeToX, easeFromDistance, easeToDistance;

    private void EaseStep(float t)
    {
        var cam = easeCam;
        var framing = easeFraming;
        if (cam is null || framing is null || !cam.IsAlive || !framing.IsAlive) return;
        cam.LocalRotation = t >= 1f ? easeToRotation : Quaternion.Slerp(easeFromRotation, easeToRotation, t);
        framing.ScreenX = easeFromX + (easeToX - easeFromX) * t;
        framing.CameraDistance = easeFromDistance + (easeToDistance - easeFromDistance) * t;
    }

    /// <summary>Eases the camera from where it is now to a framing, out-cubic over <see cref="duration"/>.</summary>
    private void Ease(Quaternion toRotation, float toScreenX, float toDistance, Action? done)
    {
        easeCam = cameraTrans!;
        easeFraming = transposer!;
        easeFromRotation = easeCam.LocalRotation;
        easeToRotation = toRotation;
        (easeFromX, easeToX) = (easeFraming.ScreenX, toScreenX);
        (easeFromDistance, easeToDistance) = (easeFraming.CameraDistance, toDistance);
        float seconds = MathF.Max(duration, 0f);
        var e = easing is { IsActive: false } && easing.ReplayTo(1f, seconds) ? easing : MakeEasing(seconds);
        e.OnComplete(done);
    }

    private void StopTransition()
    {
        GameObject.Runtime.GetSystem<TweenSystem>().KillTweensOf(this);
        returning = false;
        if (returningZone == this) returningZone = null;
    }

    protected override void OnDestroy()
    {
        GameObject.Runtime.GetSystem<TweenSystem>().KillTweensOf(this);
        if (returningZone == this) returningZone = null;
    }
}
