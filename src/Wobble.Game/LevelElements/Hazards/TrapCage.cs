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

    private Rigidbody? Body => Transform.Find(BodyChild)?.GetComponent<Rigidbody>();

    /// <summary>Drops the cage after <paramref name="delay"/> seconds.</summary>
    public void Proceed(float delay)
    {
        var body = Body;
        if (body is null) return;
        initPos = body.Transform.Position;
        Tween.DelayedCall(delay, () =>
        {
            body.IsKinematic = false;
            Tween.DelayedCall(TestDelay, Test).SetTarget(this);
        }).SetTarget(this);
    }

    private void Test()
    {
        if (centerPoint is null) return;
        if (Physics.CheckSphere(centerPoint.Position, CatchRadius, GameController.lmBodyPart))
            HazardCatch.Lose(this, 1f);
        else
            Tween.DelayedCall(RestAfterMiss, Rise).SetTarget(this);
    }

    /// <summary>Lifts a cage that missed back to where it hung, then arms it again as a restore does.</summary>
    private void Rise()
    {
        if (Body is not { } body) return;
        body.IsKinematic = true;
        body.Transform.TweenRotation(Quaternion.Identity, RiseSeconds * 0.5f).SetEase(Ease.OutCubic);
        body.Transform.TweenPosition(initPos, RiseSeconds).SetEase(Ease.InOutSine).OnComplete(OnRestore.Invoke);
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
