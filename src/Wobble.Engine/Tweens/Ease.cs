namespace Wobble.Engine.Tweens;

/// <summary>
/// The standard easing curves (in = slow start, out = slow end, in-out = both). Each maps a
/// tween's progress in [0, 1] to the fraction of the way to its end value; back and elastic
/// leave [0, 1] on the way. See <see cref="Easing"/> for the formulas and the default.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
