using System.Collections;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Scheduling;
using Wobble.Engine.Tweens;
using Wobble.Game.Autoplay;
using Wobble.Game.Audio;
using Wobble.Game.Flow;

namespace Wobble.Game.LevelElements.Pushers;

/// <summary>
/// A spring that fires by itself: every <see cref="delayStart"/> seconds it launches whatever
/// hamster part is within <see cref="LaunchRadius"/> of its top, then resets its plate.
/// </summary>
public sealed class SpringAuto : Behaviour, IAutoplayGate
{
    /// <summary>Units around the top that a launch reaches.</summary>
    public const float LaunchRadius = 1f;
    /// <summary>Seconds the plate takes to come back up.</summary>
    public const float ResetSeconds = 0.5f;

    public Rigidbody? movingBody;
    public Transform? forceDir;
    /// <summary>Size of the velocity change (units per second).</summary>
    public float force = 10f;
    /// <summary>Seconds of waiting before each launch.</summary>
    public float delayStart = 0.5f;
    /// <summary>Seconds after each launch before the plate is reset.</summary>
    public float delayEnd = 0.5f;
    public Transform? trTop;
    /// <summary>Local height of the top at rest.</summary>
    public float startY;

    /// <summary>Launches so far; seconds since the last one (the bot times its step on by it).</summary>
    [NonSerialized] public int launches;
    [NonSerialized] public float sinceLaunch = float.PositiveInfinity;
    /// <summary>Hamster colliders the last launch reached (none: it fired at an empty plate).</summary>
    [NonSerialized] public int lastLaunchHits;

    private readonly Collider[] found = new Collider[16];

    protected override void Awake()
    {
        if (Transform.ChildCount > 0) trTop = Transform.GetChild(0);
        if (trTop is not null) startY = trTop.LocalPosition.Y;
        StartCoroutine(nameof(IE_SpringLoop), IE_SpringLoop());
    }

    protected override void Update() => sinceLaunch += Time.DeltaTime;

    /// <summary>Seconds of one whole cycle.</summary>
    public float Period => delayStart + delayEnd;

    private IEnumerator IE_SpringLoop()
    {
        // the waits and the plate's reset are kept and played again each cycle
        var before = new WaitForSeconds(delayStart);
        var after = new WaitForSeconds(delayEnd);
        ValueTween<float>? reset = null;
        if (trTop is not null)
        {
            // made (and stopped before it moves anything) as the level loads, not at the first reset
            reset = trTop.TweenLocalPositionY(startY, ResetSeconds);
            reset.Kill();
        }
        while (true)
        {
            before.Seconds = delayStart;
            yield return before;
            if (movingBody is not null) movingBody.IsKinematic = false;
            if (trTop is not null && forceDir is not null)
            {
                int n = Physics.OverlapSphereNonAlloc(trTop.Position, LaunchRadius, found, GameController.lmBodyPart);
                // a body with several colliders in reach gets one push for each
                for (int i = 0; i < n; i++)
                    found[i].AttachedRigidbody?.AddForce(forceDir.Forward * force, ForceMode.VelocityChange);
                launches++;
                lastLaunchHits = n;
                sinceLaunch = 0f;
                Sfx.PlayAt(SoundNames.SpringBoing, trTop.Position);
            }
            after.Seconds = delayEnd;
            yield return after;
            if (movingBody is not null) movingBody.IsKinematic = true;
            // the reset runs on into the next wait
            if (trTop is not null)
                reset = reset is { IsActive: false } && reset.ReplayTo(startY, ResetSeconds) ? reset : trTop.TweenLocalPositionY(startY, ResetSeconds);
        }
    }

    // a ride, not a danger: the bot stands on the plate until it fires, then walks on through the
    // air; a launch that found nobody (the hamster came just after it) is no ride, and walking on
    // then would leave it against the ledge, out of reach of the next one
    float IAutoplayGate.StartX => Transform.Position.X + 1.6f;
    float IAutoplayGate.EndX => Transform.Position.X + 2f;
    bool IAutoplayGate.IsOpen(float secondsToCross) => sinceLaunch < 0.6f && lastLaunchHits > 0;
}
