namespace Wobble.Engine.Tweens;

/// <summary>
/// The fluent settings of a tween; each returns the tween so calls chain, and keeps its type
/// (so <c>From</c> and <c>SetRelative</c> of a <see cref="ValueTween{T}"/> chain after them).
/// Set them in the frame the tween is made: it first moves in the next frame.
/// </summary>
public static class TweenSettings
{
    /// <summary>Waits <paramref name="seconds"/> of real time before the first loop (and before reading the start value).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay is 0 or more seconds");
        if (tween.HasStarted) return tween;
        tween.delay = seconds;
        tween.delayLeft = seconds;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease;
        tween.curve = null;
        return tween;
    }

    /// <summary>An ease with its overshoot (back curves; 1.70158 by default).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot) where T : Tween
    {
        tween.ease = ease;
        tween.overshoot = overshoot;
        tween.curve = null;
        return tween;
    }

    /// <summary>A custom curve from progress in [0, 1] to eased fraction; it should map 0 to 0 and 1 to 1.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.curve = curve;
        return tween;
    }

    /// <summary>
    /// Plays <paramref name="loops"/> times in all (−1 for ever; 0 counts as 1) in the given way.
    /// </summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops is a count of plays, or −1 for ever");
        tween.loops = loops == 0 ? 1 : loops;
        tween.loopType = loopType;
        return tween;
    }

    /// <summary>Ties the tween to <paramref name="target"/>: it dies silently when a component or object target is destroyed, and <see cref="TweenSystem.KillTweensOf"/> finds it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetCore(target);
        return tween;
    }

    /// <summary>Runs once, when the delay has passed and the start value has been read.</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        tween.onStart = action;
        return tween;
    }

    /// <summary>Runs every frame the tween writes its value, the last one included.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.onUpdate = action;
        return tween;
    }

    /// <summary>Runs once at the end of the last loop, or when killed with complete.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.onComplete = action;
        return tween;
    }
}
