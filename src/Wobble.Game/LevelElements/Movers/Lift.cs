using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Rig;
using Wobble.Engine.Tweens;

namespace Wobble.Game.LevelElements.Movers;

/// <summary>
/// Carries its first child back and forth along its path: the first run starts after
/// <see cref="delayStart"/> and goes from the path's start to its end, each later run goes back
/// the other way, with a rest of <see cref="delayStep"/> at each end.
/// </summary>
public sealed class Lift : Behaviour
{
    /// <summary>Seconds before the first run.</summary>
    public float delayStart = 1f;
    /// <summary>Seconds of rest at each end.</summary>
    public float delayStep = 1f;
    /// <summary>Seconds of one run.</summary>
    public float duration = 2f;
    /// <summary>The current run goes from the end of the path to its start.</summary>
    public bool reverse;

    [NonSerialized] public BezierPath? path;
    [NonSerialized] public Transform? jointTrans;

    protected override void Start()
    {
        path = GetComponentInChildren<BezierPath>();
        jointTrans = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (path is null || jointTrans is null)
        {
            Log.Error($"lift '{GameObject.Path}' needs a BezierPath and a first child to carry");
            return;
        }
        reverse = true;
        // a zero period would repeat without end within one frame
        InvokeRepeating(nameof(Run), Run, delayStart, MathF.Max(duration + delayStep, 0.02f));
    }

    private void Run()
    {
        reverse = !reverse;
        bool back = reverse;
        Tween.Float(0f, 1f, duration, f => Place(back ? 1f - f : f)).SetEase(Ease.Linear).SetTarget(this);
    }

    private void Place(float fraction)
    {
        if (path is null || jointTrans is null || !jointTrans.IsAlive) return;
        var point = path.GetPointAtFraction(fraction);
        // a platform with a body goes there by velocity, so what stands on it rides along
        if (jointTrans.GameObject.GetComponent<Rigidbody>() is { IsKinematic: true } body) body.MovePosition(point);
        else jointTrans.Position = point;
    }

    protected override void OnDestroy() => GameObject.Runtime.GetSystem<TweenSystem>().KillTweensOf(this);
}
