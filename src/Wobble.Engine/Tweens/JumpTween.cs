using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Tweens;

/// <summary>
/// A hop to a point: the position runs to the end along the eased progress u while the height
/// adds <c>power × 4s(1 − s)</c> for each of the jumps (s the progress within one jump), an arc
/// that peaks at <c>power</c> above the straight line halfway through every jump.
/// </summary>
internal sealed class JumpTween : Tween
{
    private readonly Transform transform;
    private readonly bool local;
    private float power;
    private int jumps;
    private Vector3 endSetting;
    private Vector3 start, end;

    public JumpTween(Transform transform, bool local, Vector3 end, float power, int jumps, float seconds) : base(seconds)
    {
        if (jumps < 1) throw new ArgumentOutOfRangeException(nameof(jumps), jumps, "a jump tween needs at least one jump");
        this.transform = transform;
        this.local = local;
        endSetting = end;
        this.power = power;
        this.jumps = jumps;
    }

    /// <summary>Plays this finished jump again towards a new point (see <see cref="Tween.Replay"/>).</summary>
    internal bool ReplayTo(Transform t, bool isLocal, Vector3 newEnd, float newPower, int newJumps, float seconds)
    {
        if (!ReferenceEquals(t, transform) || isLocal != local || newJumps < 1 || !(seconds >= 0f) || float.IsInfinity(seconds) || !CanReplay) return false;
        endSetting = newEnd;
        power = newPower;
        jumps = newJumps;
        duration = seconds;
        return Replay();
    }

    private protected override void Startup()
    {
        start = local ? transform.LocalPosition : transform.Position;
        end = endSetting;
    }

    private protected override void Apply(float eased)
    {
        var p = start + (end - start) * eased;
        float s = eased * jumps;
        s -= MathF.Floor(s);
        p.Y += power * 4f * s * (1f - s);
        if (local) transform.LocalPosition = p;
        else transform.Position = p;
    }

    private protected override void NextIncrement()
    {
        var change = end - start;
        start = end;
        end += change;
    }
}
