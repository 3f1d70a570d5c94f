/*
 * Checks the easing curves against values worked out from their formulas. The Halfway table drives
 * the main test and is itself checked for gaps against the Ease enum; two further tests look at
 * the overshoot argument and at how the elastic curve swings.
 */
using Wobble.Engine.Tweens;

namespace Wobble.Tests.Engine.Tweens;

public class EasingTests
{
    // value at t = 0.5 of each curve's textbook formula, worked out by hand
    public static readonly TheoryData<Ease, float> Halfway = new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InSine, 0.2928932f },      // 1 − cos(π/4)
        { Ease.OutSine, 0.7071068f },     // sin(π/4)
        { Ease.InOutSine, 0.5f },
        { Ease.InQuad, 0.25f },
        { Ease.OutQuad, 0.75f },
        { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f },
        { Ease.OutCubic, 0.875f },
        { Ease.InOutCubic, 0.5f },
        { Ease.InQuart, 0.0625f },
        { Ease.OutQuart, 0.9375f },
        { Ease.InOutQuart, 0.5f },
        { Ease.InQuint, 0.03125f },
        { Ease.OutQuint, 0.96875f },
        { Ease.InOutQuint, 0.5f },
        { Ease.InExpo, 0.03125f },        // 2^−5
        { Ease.OutExpo, 0.96875f },
        { Ease.InOutExpo, 0.5f },
        { Ease.InCirc, 0.1339746f },      // 1 − √0.75
        { Ease.OutCirc, 0.8660254f },
        { Ease.InOutCirc, 0.5f },
        { Ease.InBack, -0.0876975f },     // 2.70158/8 − 1.70158/4
        { Ease.OutBack, 1.0876975f },
        { Ease.InOutBack, 0.5f },
        { Ease.InElastic, -0.015625f },   // −2^−5 · sin(−5.75 · 2π/3)
        { Ease.OutElastic, 1.015625f },
        { Ease.InOutElastic, 0.5f },
        { Ease.InBounce, 0.234375f },     // 1 − (7.5625 · (0.5 − 1.5/2.75)² + 0.75)
        { Ease.OutBounce, 0.765625f },
        { Ease.InOutBounce, 0.5f },
    };

    /// <summary>
    /// The ends alone cannot tell one curve from another, so the middle value does. An Out curve
    /// mirrors its In curve, so their halves add up to 1: InSine 0.2928932 and OutSine 0.7071068.
    /// The last argument is decimal places, which leaves room for float rounding.
    /// </summary>
    [Theory]
    [MemberData(nameof(Halfway))]
    public void EveryEaseStartsAtZeroEndsAtOneAndMatchesItsFormulaHalfway(Ease ease, float half)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 5);
    }

    /// <summary>
    /// A new Ease value without a row in the table fails here instead of going untested.
    /// </summary>
    [Fact]
    public void TheTableCoversEveryEase()
    {
        var covered = Halfway.Select(row => (Ease)row[0]).ToHashSet();
        Assert.All(Enum.GetValues<Ease>(), e => Assert.Contains(e, covered));
    }

    [Theory]
    [InlineData(4f, 1.375f, -0.375f)]   // 1 + 5·(−1/8) + 4/4 and 5/8 − 4/4
    [InlineData(0f, 0.875f, 0.125f)]    // no overshoot: out-cubic and in-cubic
    public void BackCurvesTakeTheirOvershoot(float overshoot, float outHalf, float inHalf)
    {
        Assert.Equal(outHalf, Easing.Evaluate(Ease.OutBack, 0.5f, overshoot), 5);
        Assert.Equal(inHalf, Easing.Evaluate(Ease.InBack, 0.5f, overshoot), 5);
        // The overshoot shapes the way but must not move the end.
        Assert.Equal(1f, Easing.Evaluate(Ease.OutBack, 1f, overshoot), 5);
    }

    [Fact]
    public void OutElasticOvershootsAndRingsDown()
    {
        // Samples run from t = 0.01 to 0.99, leaving out both ends.
        var samples = Enumerable.Range(1, 99).Select(i => Easing.OutElastic(i / 100f)).ToArray();
        Assert.True(samples.Max() > 1.3f, "the first swing passes the end by about a third");
        Assert.True(samples.Min() > 0f);
        // The last sample is t = 0.99, where the swing must have almost died away.
        Assert.InRange(samples[^1], 0.99f, 1.01f);
    }
}
