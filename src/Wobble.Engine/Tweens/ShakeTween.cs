using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Tweens;

/// <summary>
/// A fading jitter of a position: it runs through evenly timed pseudo-random offsets (the
/// same for the same seed), shrinking linearly to nothing, and ends exactly where it began.
/// </summary>
internal sealed class ShakeTween : Tween
{
    private readonly Transform transform;
    private readonly bool local;
    private readonly Vector3 strength;
    private readonly int segments;
    private readonly uint seed;
    private Vector3 start;

    public ShakeTween(Transform transform, bool local, Vector3 strength, int vibrato, int seed, float seconds) : base(seconds)
    {
        if (vibrato < 1) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "a shake needs a vibrato of at least 1 per second");
        this.transform = transform;
        this.local = local;
        this.strength = strength;
        this.seed = (uint)seed;
        segments = Math.Max(1, (int)MathF.Round(vibrato * seconds));
        ease = Ease.Linear;
    }

    private protected override void Startup() => start = local ? transform.LocalPosition : transform.Position;

    private protected override void Apply(float eased)
    {
        float t = Math.Clamp(eased, 0f, 1f);
        float s = t * segments;
        int k = Math.Min((int)s, segments - 1);
        var offset = Vector3.Lerp(Point(k), Point(k + 1), s - k) * (1f - t);
        if (local) transform.LocalPosition = start + offset;
        else transform.Position = start + offset;
    }

    private Vector3 Point(int k)
    {
        if (k <= 0 || k >= segments) return Vector3.Zero;
        uint h = seed * 0x9E3779B9u + (uint)k * 0x85EBCA6Bu;
        return new Vector3(Unit(ref h), Unit(ref h), Unit(ref h)) * strength;
    }

    // a value in [−1, 1] from a mixed hash
    private static float Unit(ref uint h)
    {
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h & 0xFFFFFF) * (2f / 0xFFFFFF) - 1f;
    }
}
