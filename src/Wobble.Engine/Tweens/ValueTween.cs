namespace Wobble.Engine.Tweens;

/// <summary>
/// A tween of one value read and written through a getter and a setter (float, Vector2,
/// Vector3, Quaternion, Color). Made by <see cref="Tween.To(System.Func{float}, System.Action{float}, float, float)"/>
/// and its overloads.
/// </summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly IValueMath<T> math;
    private readonly Func<T>? getter;
    private readonly Action<T> setter;
    private T endSetting;
    private T fromSetting;
    private T start, end;
    private bool hasStart;
    private bool relative;

    internal ValueTween(IValueMath<T> math, Func<T>? getter, Action<T> setter, T end, float seconds) : base(seconds)
    {
        ArgumentNullException.ThrowIfNull(setter);
        this.math = math;
        this.getter = getter;
        this.setter = setter;
        endSetting = end;
    }

    /// <summary>The value at the start of the current loop (read when the delay has passed).</summary>
    public T StartValue => start;

    /// <summary>The value at the end of the current loop.</summary>
    public T EndValue => HasStarted ? end : endSetting;

    /// <summary>
    /// Starts from <paramref name="value"/> instead of the current value; with
    /// <paramref name="applyNow"/> the setter gets it at once, before any delay.
    /// </summary>
    public ValueTween<T> From(T value, bool applyNow = true)
    {
        SetStartCore(value);
        if (applyNow) setter(value);
        return this;
    }

    /// <summary>Treats the end value as a change added to the start value.</summary>
    public ValueTween<T> SetRelative(bool isRelative = true)
    {
        relative = isRelative;
        return this;
    }

    internal void SetStartCore(T value)
    {
        start = fromSetting = value;
        hasStart = true;
    }

    /// <summary>As <see cref="Tween.Replay"/>, towards a new end value, over <paramref name="seconds"/> when given.</summary>
    public bool ReplayTo(T endValue, float? seconds = null)
    {
        if (!CanReplay) return false;
        if (seconds is { } s)
        {
            if (!(s >= 0f) || float.IsInfinity(s)) throw new ArgumentOutOfRangeException(nameof(seconds), s, "a tween lasts 0 or more seconds");
            duration = s;
        }
        endSetting = endValue;
        return Replay();
    }

    private protected override void Rearm()
    {
        if (hasStart) start = fromSetting;
    }

    private protected override void Startup()
    {
        if (!hasStart) start = getter is null ? default : getter();
        end = relative ? math.Offset(start, endSetting) : endSetting;
    }

    private protected override void Apply(float eased) => setter(math.Lerp(start, end, eased));

    private protected override void NextIncrement()
    {
        var change = math.Change(start, end);
        start = end;
        end = math.Offset(end, change);
    }
}
