namespace Wobble.Engine.Tweens;

/// <summary>
/// The easing curves as pure functions of progress t in [0, 1]. Every curve gives 0 at t = 0
/// and 1 at t = 1. A tween without an explicit ease uses <see cref="Default"/>, out-quad, the
/// conventional default of tweening libraries (quick start, gentle stop).
/// </summary>
public static class Easing
{
    /// <summary>The ease of a tween that was given none.</summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>How far back and in-back curves overshoot; 1.70158 overshoots by about 10 %.</summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;
    private const float ElasticC4 = 2f * MathF.PI / 3f;     // period 0.3
    private const float ElasticC5 = 2f * MathF.PI / 4.5f;   // period 0.45 for in-out

    /// <summary>The eased fraction of <paramref name="ease"/> at progress <paramref name="t"/>.</summary>
    /// <param name="ease">The curve.</param>
    /// <param name="t">Progress from 0 to 1.</param>
    /// <param name="overshoot">Used by the back curves only.</param>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot) => ease switch
    {
        Ease.Linear => t,
        Ease.InSine => InSine(t),
        Ease.OutSine => OutSine(t),
        Ease.InOutSine => InOutSine(t),
        Ease.InQuad => t * t,
        Ease.OutQuad => OutQuad(t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f,
        Ease.InCubic => t * t * t,
        Ease.OutCubic => OutCubic(t),
        Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f,
        Ease.InQuart => t * t * t * t,
        Ease.OutQuart => OutQuart(t),
        Ease.InOutQuart => t < 0.5f ? 8f * t * t * t * t : 1f - Pow(-2f * t + 2f, 4) / 2f,
        Ease.InQuint => t * t * t * t * t,
        Ease.OutQuint => 1f - Pow(1f - t, 5),
        Ease.InOutQuint => t < 0.5f ? 16f * t * t * t * t * t : 1f - Pow(-2f * t + 2f, 5) / 2f,
        Ease.InExpo => t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f),
        Ease.OutExpo => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
        Ease.InOutExpo => InOutExpo(t),
        Ease.InCirc => 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t)),
        Ease.OutCirc => MathF.Sqrt(MathF.Max(0f, 1f - (t - 1f) * (t - 1f))),
        Ease.InOutCirc => t < 0.5f
            ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t))) / 2f
            : (MathF.Sqrt(MathF.Max(0f, 1f - Pow(-2f * t + 2f, 2))) + 1f) / 2f,
        Ease.InBack => InBack(t, overshoot),
        Ease.OutBack => OutBack(t, overshoot),
        Ease.InOutBack => InOutBack(t, overshoot),
        Ease.InElastic => InElastic(t),
        Ease.OutElastic => OutElastic(t),
        Ease.InOutElastic => InOutElastic(t),
        Ease.InBounce => 1f - OutBounce(1f - t),
        Ease.OutBounce => OutBounce(t),
        Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
        _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease; use one of the Ease values"),
    };

    public static float InSine(float t) => 1f - MathF.Cos(t * HalfPi);
    public static float OutSine(float t) => MathF.Sin(t * HalfPi);
    public static float InOutSine(float t) => -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
    public static float OutQuad(float t) => 1f - (1f - t) * (1f - t);
    public static float OutCubic(float t) => 1f - Pow(1f - t, 3);
    public static float OutQuart(float t) => 1f - Pow(1f - t, 4);

    /// <summary>Pulls back below 0 before going to 1; <paramref name="overshoot"/> sets how far.</summary>
    public static float InBack(float t, float overshoot = DefaultOvershoot) => (overshoot + 1f) * t * t * t - overshoot * t * t;

    /// <summary>Passes 1 and settles back; <paramref name="overshoot"/> sets how far.</summary>
    public static float OutBack(float t, float overshoot = DefaultOvershoot)
    {
        float u = t - 1f;
        return 1f + (overshoot + 1f) * u * u * u + overshoot * u * u;
    }

    public static float InOutBack(float t, float overshoot = DefaultOvershoot)
    {
        float c = overshoot * 1.525f;
        return t < 0.5f
            ? Pow(2f * t, 2) * ((c + 1f) * 2f * t - c) / 2f
            : (Pow(2f * t - 2f, 2) * ((c + 1f) * (t * 2f - 2f) + c) + 2f) / 2f;
    }

    public static float InElastic(float t) =>
        t <= 0f ? 0f : t >= 1f ? 1f : -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticC4);

    /// <summary>Overshoots and rings down to 1, like a plucked spring (period 0.3 of the tween).</summary>
    public static float OutElastic(float t) =>
        t <= 0f ? 0f : t >= 1f ? 1f : MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticC4) + 1f;

    public static float InOutElastic(float t) =>
        t <= 0f ? 0f : t >= 1f ? 1f : t < 0.5f
            ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5)) / 2f
            : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5) / 2f + 1f;

    public static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static float InOutExpo(float t) =>
        t <= 0f ? 0f : t >= 1f ? 1f : t < 0.5f
            ? MathF.Pow(2f, 20f * t - 10f) / 2f
            : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;

    private static float Pow(float x, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= x;
        return r;
    }
}
