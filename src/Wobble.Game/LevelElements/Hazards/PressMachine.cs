using System.Collections;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Scheduling;
using Wobble.Engine.Tweens;
using Wobble.Game.Audio;
using Wobble.Game.Autoplay;

namespace Wobble.Game.LevelElements.Hazards;

/// <summary>
/// A hydraulic press: its head drops under gravity onto whatever is below, is pulled back up and
/// rests, in an endless loop. It only crushes through physics and never declares a loss.
/// </summary>
public sealed class PressMachine : Behaviour, IAutoplayGate
{
    public const string PressChild = "Press";

    /// <summary>Seconds before the first release.</summary>
    public float delay;
    /// <summary>Seconds the head lies free (falling) before it is pulled up.</summary>
    public float delayUp = 2f;
    /// <summary>Seconds the rise takes.</summary>
    public float durationUp = 2f;
    /// <summary>Seconds from the start of the rise to the next release.</summary>
    public float durationIdle = 3f;
    public Rigidbody? rBodyPress;
    /// <summary>World height of the head at start: its top.</summary>
    public float yMax;

    /// <summary>Seconds since the loop began (negative while waiting <see cref="delay"/>); the bot reads it.</summary>
    [NonSerialized] public float clock;

    protected override void Start()
    {
        rBodyPress = GetComponent<Rigidbody>() ?? Transform.Find(PressChild)?.GetComponent<Rigidbody>();
        if (rBodyPress is null) return; // a level-data fault: nothing to drive
        yMax = rBodyPress.Transform.Position.Y;
        clock = -delay;
        StartCoroutine(nameof(IE_PressLoop), IE_PressLoop());
    }

    protected override void Update() => clock += Time.DeltaTime;

    // the head's last downward speed while it falls free, units a second
    private float fallSpeed;

    /// <summary>Slams when the falling head is stopped short: as loud as it was fast (8 units a second is full).</summary>
    protected override void FixedUpdate()
    {
        if (rBodyPress is not { IsKinematic: false } head)
        {
            fallSpeed = 0f;
            return;
        }
        float down = -head.Velocity.Y;
        if (fallSpeed > 2.5f && down < fallSpeed * 0.35f)
            Sfx.PlayAt(SoundNames.PressSlam, head.Position, Math.Clamp(fallSpeed / 8f, 0.2f, 1f));
        fallSpeed = down;
    }

    private IEnumerator IE_PressLoop()
    {
        // one wait, the rise and the turn upright, made as the level loads (the tweens stopped at
        // once) and played again every cycle
        var wait = new WaitForSeconds(delay);
        var press = rBodyPress!;
        var t = press.Transform;
        var rise = t.TweenPositionY(yMax, durationUp).SetEase(Ease.OutCubic);
        var upright = t.TweenRotation(Quaternion.Identity, durationUp * 0.5f).SetEase(Ease.OutCubic);
        rise.Kill();
        upright.Kill();
        yield return wait;
        while (true)
        {
            clock = 0f;
            t.KillTweens(); // a rise longer than the rest must not drag a falling head
            press.IsKinematic = false;
            wait.Seconds = delayUp;
            yield return wait;
            press.IsKinematic = true;
            if (rise.IsActive || !rise.ReplayTo(yMax, durationUp)) rise = t.TweenPositionY(yMax, durationUp).SetEase(Ease.OutCubic);
            if (upright.IsActive || !upright.ReplayTo(Quaternion.Identity, durationUp * 0.5f)) upright = t.TweenRotation(Quaternion.Identity, durationUp * 0.5f).SetEase(Ease.OutCubic);
            wait.Seconds = durationIdle;
            yield return wait;
        }
    }

    /// <summary>Seconds of one whole cycle: release to release.</summary>
    public float Period => delayUp + durationIdle;

    /// <summary>Seconds until the head is next released.</summary>
    public float SecondsToRelease => clock < 0f ? -clock : Period - clock % Period;

    float IAutoplayGate.StartX => Transform.Position.X - Extent;
    float IAutoplayGate.EndX => Transform.Position.X + Extent;

    /// <summary>Half the head's width along the course, read from its box.</summary>
    private float Extent => rBodyPress?.GetComponent<BoxCollider>() is { } box ? box.Size.X * 0.5f * MathF.Abs(rBodyPress.Transform.LossyScale.X) : 1f;

    /// <summary>Walk under when the head is at least half way up and stays up long enough to cross.</summary>
    bool IAutoplayGate.IsOpen(float secondsToCross)
    {
        if (rBodyPress is null) return true;
        float c = clock % Period;
        bool rising = clock >= 0f && c >= delayUp;
        bool highEnough = rBodyPress.Transform.Position.Y > yMax - 1.2f;
        return (clock < 0f || (rising && highEnough)) && SecondsToRelease > secondsToCross;
    }
}
