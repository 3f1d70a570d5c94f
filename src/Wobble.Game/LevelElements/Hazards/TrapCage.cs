using System.Numerics;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Tweens;
using Wobble.Game.Flow;

namespace Wobble.Game.LevelElements.Hazards;

/// <summary>
/// A cage hung over the course. <see cref="Proceed"/> (from an authored event, such as a trigger
/// zone's) drops it; a second later a hamster part within <see cref="CatchRadius"/> of
/// <see cref="centerPoint"/> is caught and the life ends. Hung again at the respawn. A cage that
/// caught nobody rises back and is armed again, so it never walls in a hamster sent back behind it.
/// </summary>
public sealed class TrapCage : Behaviour, IRestorable
{
    public const string BodyChild = "Body";
    /// <summary>Units around <see cref="centerPoint"/> that count as inside the fallen cage.</summary>
    public const float CatchRadius = 1f;
    /// <summary>Seconds from the drop to the test.</summary>
    public const float TestDelay = 1f;
    /// <summary>Seconds a cage that caught nobody rests on the ground before it rises.</summary>
    public const float RestAfterMiss = 1f;
    /// <summary>Seconds the rise back to where it hung takes.</summary>
    public const float RiseSeconds = 1.5f;

    public Transform? centerPoint;
    public Transform? checkPoint;
    public AuthoredEvent OnRestore = new();
    [NonSerialized] public Vector3 initPos;

    // found once: a search by name makes garbage at every drop, rise and restore
    private Transform? bodyChild;
    private Rigidbody? Body => (bodyChild is { IsAlive: true } ? bodyChild : bodyChild = Transform.Find(BodyChild))?.GetComponent<Rigidbody>();

    // the drop, the test and the rise, each made once and played again at every pass, and the
    // steps they call
    private Tween? drop, test, riseWait;
    private ValueTween<Quaternion>? riseTurn;
    private ValueTween<Vector3>? riseMove;
    private Transform? risen;
    private Action? dropStep, testStep, riseStep, restored;
    private Rigidbody? dropping;

    protected override void Start()
    {
        bodyChild = Transform.Find(BodyChild);
        // made as the level loads and stopped at once, so not even the first pass makes garbage
        (drop = Later(null, 0f, dropStep ??= Drop)).Kill();
        (test = Later(null, 0f, testStep ??= Test)).Kill();
        (riseWait = Later(null, 0f, riseStep ??= Rise)).Kill();
        if (Body is { } body)
        {
            MakeRise(body.Transform, body.Transform.Position);
            riseTurn!.Kill();
            riseMove!.Kill();
        }
    }

    // a call after a delay (a kept one played again), so one kept call serves any delay
    private Tween Later(Tween? kept, float seconds, Action step) =>
        (kept is { IsActive: false } && kept.Replay() ? kept : Tween.DelayedCall(0f, step).SetTarget(this)).SetDelay(seconds);

    /// <summary>Drops the cage after <paramref name="delay"/> seconds.</summary>
    public void Proceed(float delay)
    {
        var body = Body;
        if (body is null) return;
        initPos = body.Transform.Position;
        dropping = body;
        drop = Later(drop, delay, dropStep ??= Drop);
    }

    private void Drop()
    {
        if (dropping is null) return;
        dropping.IsKinematic = false;
        test = Later(test, TestDelay, testStep ??= Test);
    }

    private void Test()
    {
        if (centerPoint is null) return;
        if (Physics.CheckSphere(centerPoint.Position, CatchRadius, GameController.lmBodyPart))
            HazardCatch.Lose(this, 1f);
        else
            riseWait = Later(riseWait, RestAfterMiss, riseStep ??= Rise);
    }

    /// <summary>Lifts a cage that missed back to where it hung, then arms it again as a restore does.</summary>
    private void Rise()
    {
        if (Body is not { } body) return;
        body.IsKinematic = true;
        var t = body.Transform;
        if (risen == t && riseTurn is { IsActive: false } && riseMove is { IsActive: false }
            && riseTurn.ReplayTo(Quaternion.Identity, RiseSeconds * 0.5f) && riseMove.ReplayTo(initPos, RiseSeconds)) return;
        MakeRise(t, initPos);
    }

    private void MakeRise(Transform t, Vector3 to)
    {
        risen = t;
        riseTurn = t.TweenRotation(Quaternion.Identity, RiseSeconds * 0.5f).SetEase(Ease.OutCubic);
        riseMove = t.TweenPosition(to, RiseSeconds).SetEase(Ease.InOutSine).OnComplete(restored ??= OnRestore.Invoke);
    }

    public void Restore()
    {
        if (Body is { } body)
        {
            // a rise under way gives way to the respawn's own putting back
            body.Transform.KillTweens();
            body.IsKinematic = true;
            body.Transform.Position = initPos;
            body.Transform.Rotation = Quaternion.Identity;
        }
        OnRestore.Invoke();
    }

    public Vector3 GetRestorePoint() => checkPoint!.Position;
}
