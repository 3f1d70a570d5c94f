using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Rig;
using Wobble.Engine.Tweens;
using Wobble.Game.Autoplay;
using Wobble.Game.Hamster;

namespace Wobble.Game.LevelElements.Movers;

/// <summary>
/// Carries its first child back and forth along its path: the first run starts after
/// <see cref="delayStart"/> and goes from the path's start to its end, each later run goes back
/// the other way, with a rest of <see cref="delayStep"/> at each end.
/// </summary>
public sealed class Lift : Behaviour, IAutoplayWait
{
    /// <summary>Seconds before the first run.</summary>
    public float delayStart = 1f;
    /// <summary>Seconds of rest at each end.</summary>
    public float delayStep = 1f;
    /// <summary>Seconds of one run.</summary>
    public float duration = 2f;
    /// <summary>The current run goes from the end of the path to its start.</summary>
    public bool reverse;

    /// <summary>A run is under way.</summary>
    [NonSerialized] public bool moving;
    /// <summary>Seconds since start when the current rest ends.</summary>
    [NonSerialized] public float restUntil;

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
        // the path works out its samples at its first use: now, not at the first trip
        path.GetPointAtFraction(0f);
        // a zero period would repeat without end within one frame
        InvokeRepeating(nameof(Run), Run, delayStart, MathF.Max(duration + delayStep, 0.02f));
        // the run is made now and stopped at once, so not even the first trip makes garbage
        MakeRun().Kill();
    }

    private ValueTween<float> MakeRun() =>
        run = Tween.Float(0f, 1f, duration, runStep ??= RunStep).SetEase(Ease.Linear).SetTarget(this).OnComplete(arrived ??= Arrived);

    // one run, kept and played again every trip, and the steps it calls
    private ValueTween<float>? run;
    private Action<float>? runStep;
    private Action? arrived;

    private void Run()
    {
        reverse = !reverse;
        moving = true;
        if (run is not { IsActive: false } || !run.ReplayTo(1f, duration)) MakeRun();
    }

    private void RunStep(float f) => Place(reverse ? 1f - f : f);

    private void Arrived()
    {
        moving = false;
        restUntil = Time.SinceStart + delayStep;
    }

    private void Place(float fraction)
    {
        if (path is null || jointTrans is null || !jointTrans.IsAlive) return;
        var point = path.GetPointAtFraction(fraction);
        // a platform with a body goes there by velocity, so what stands on it rides along
        if (jointTrans.GameObject.GetComponent<Rigidbody>() is { IsKinematic: true } body) body.MovePosition(point);
        else jointTrans.Position = point;
    }

    // The bot rides from the path's start to its end, coming from the start's −x side: it waits
    // short of the platform until it rests at the start with time to board, and on the platform
    // until it rests at the end.
    bool IAutoplayWait.ShouldWait(HamsterController hamster)
    {
        if (path is null || jointTrans is null || hamster.rBodySpine2 is not { } body) return false;
        float half = jointTrans.GameObject.GetComponent<BoxCollider>() is { } box ? box.Size.X / 2f : 1.2f;
        // the middle of the body: the head is a unit ahead of the legs
        var feet = body.Position - new Vector3(0f, 0.75f, 0f);
        var deck = jointTrans.Position;
        bool resting = !moving && Time.SinceStart > delayStart;
        bool atStart = resting && reverse, atEnd = resting && !reverse;
        if (MathF.Abs(feet.X - deck.X) < half && MathF.Abs(feet.Y - deck.Y) < 1f)
            // walk on to the middle, then ride
            return MathF.Abs(feet.X - deck.X) < half * 0.35f && !atEnd;
        var start = path.GetPointAtFraction(0f);
        // it stops as it comes within 1.8 of the edge, its head well short of the shaft and its
        // paws clear of a platform passing the edge (one coming down drags them in); one that got
        // closer waits there too rather than walk on under a platform that is not there to board
        bool approaching = feet.X < start.X - half - 0.3f && feet.X > start.X - half - 1.8f && MathF.Abs(feet.Y - start.Y) < 1f;
        // boarding takes the hamster a second or two: only early in a rest
        return approaching && !(atStart && restUntil - Time.SinceStart > MathF.Min(2.5f, delayStep * 0.7f));
    }

    protected override void OnDestroy() => GameObject.Runtime.GetSystem<TweenSystem>().KillTweensOf(this);
}
