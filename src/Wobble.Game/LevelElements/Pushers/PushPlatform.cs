using System.Collections;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Scheduling;
using Wobble.Engine.Tweens;
using Wobble.Game.Autoplay;
using Wobble.Game.Flow;
using Wobble.Game.Haptics;
using Wobble.Game.LevelElements.Hazards;

namespace Wobble.Game.LevelElements.Pushers;

/// <summary>
/// A platform that slides out across the course along z, holds, and slides home, in a loop. Its
/// pushing face is live only on the way out and while it holds; a hamster caught by it is swept
/// off the course and (with <see cref="endGame"/>) loses its life.
/// </summary>
public sealed class PushPlatform : Behaviour, IRestorable, IAutoplayGate
{
    /// <summary>World velocity change given to the caught spine (units per second).</summary>
    public static readonly Vector3 Push = new(0f, 0f, -20f);

    public Collider? triggerColl;
    public Transform? checkPoint;
    public bool endGame = true;
    /// <summary>World z the platform moves out to.</summary>
    public float z;
    /// <summary>Seconds before the first cycle.</summary>
    public float delayFirst;
    /// <summary>Seconds each move takes.</summary>
    public float duration;
    /// <summary>Seconds of waiting at the start of each cycle.</summary>
    public float delayStart;
    /// <summary>Seconds of holding at the far end.</summary>
    public float delayEnd;
    /// <summary>The platform's own world z at start: its home.</summary>
    public float _z;
    public bool proceeded;

    /// <summary>Seconds into the current cycle (negative before the first); the bot reads it.</summary>
    [NonSerialized] public float clock;

    protected override void Start()
    {
        _z = Transform.Position.Z;
        clock = -delayFirst;
        if (triggerColl is not null) triggerColl.Enabled = false;
        StartCoroutine(nameof(IE_PushLoop), IE_PushLoop());
    }

    protected override void Update() => clock += Time.DeltaTime;

    private IEnumerator IE_PushLoop()
    {
        // one wait and one move, kept and played again each cycle: the loop makes nothing while it runs
        var wait = new WaitForSeconds(delayFirst);
        // made (and stopped before it moves anything) as the level loads, not at the first push
        var move = Transform.TweenPositionZ(z, duration).SetEase(Ease.Linear);
        move.Kill();
        yield return wait;
        while (true)
        {
            clock = 0f;
            wait.Seconds = delayStart;
            yield return wait;
            if (triggerColl is not null) triggerColl.Enabled = true;
            move = MoveTo(move, z);
            wait.Seconds = duration + delayEnd;
            yield return wait;
            if (triggerColl is not null) triggerColl.Enabled = false;
            move = MoveTo(move, _z);
            wait.Seconds = duration;
            yield return wait;
        }
    }

    private ValueTween<float> MoveTo(ValueTween<float> move, float to) =>
        move is { IsActive: false } && move.ReplayTo(to, duration) ? move : Transform.TweenPositionZ(to, duration).SetEase(Ease.Linear);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PusherCatch.IsSpine2(other) || proceeded) return;
        HazardCatch.GoLimp(other);
        other.AttachedRigidbody?.AddForce(Push, ForceMode.VelocityChange);
        if (!endGame) return;
        proceeded = true;
        HazardCatch.Lose(this, 2f);
        Vibro_Controller.instance?.Vibrate_Medium();
    }

    public void Restore() => proceeded = false;

    public Vector3 GetRestorePoint() => checkPoint!.Position;

    /// <summary>Seconds of one cycle.</summary>
    public float Period => delayStart + 2f * duration + delayEnd;

    float IAutoplayGate.StartX => Extents().Min;
    float IAutoplayGate.EndX => Extents().Max;

    private (float Min, float Max) Extents()
    {
        var (min, max) = (GetComponent<Collider>() ?? triggerColl)?.Bounds ?? (Transform.Position, Transform.Position);
        return (min.X, max.X);
    }

    /// <summary>Open while the platform is on its way home or waiting, with time to cross before it comes out again.</summary>
    bool IAutoplayGate.IsOpen(float secondsToCross)
    {
        if (clock < 0f) return -clock > secondsToCross;
        float c = clock % Period;
        float outStart = delayStart, backStart = delayStart + duration + delayEnd;
        // the way back: safe once half home (the face is off; the block itself still stands in the way)
        if (c >= backStart + duration * 0.5f) return Period - c + delayStart > secondsToCross;
        if (c < outStart) return outStart - c > secondsToCross;
        return false;
    }
}
