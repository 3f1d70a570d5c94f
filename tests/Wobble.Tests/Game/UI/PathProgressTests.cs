using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rig;
using Wobble.Game.UI;

namespace Wobble.Tests.Game.UI;

public class PathProgressTests
{
    private static BezierPath StraightPath(float length)
    {
        var path = new GameObject("Path Progress").AddComponent<BezierPath>();
        path.points.AddRange(new[]
        {
            Vector3.Zero, new Vector3(length / 3, 0, 0), new Vector3(2 * length / 3, 0, 0), new Vector3(length, 0, 0),
        });
        return path;
    }

    [Theory]
    [InlineData(-5f, 0.02f, 0.0001f)]   // before the start: the first sample
    [InlineData(0f, 0.02f, 0.0001f)]    // on the start
    [InlineData(15f, 0.02f, 0.9801f)]   // beyond the end: the last sample, never 1
    [InlineData(15f, 0.01f, 0.9901f)]
    [InlineData(5f, 0.02f, 0.5001f)]    // half way on a 10-unit line
    public void SamplesTheNearestParameter(float x, float step, float expected)
    {
        using var rt = new Runtime();
        var path = StraightPath(10);
        Assert.Equal(expected, PathProgress.GetPercentAtPointOnPath(path, new Vector3(x, 2, 0), step), 4);
    }

    [Fact]
    public void EqualDistancesKeepTheEarlierSample()
    {
        // two samples at exactly distance 1 (0.3001 and 0.6001), every other one far away
        Vector3 TwoNear(float t) => t is >= 0.3f and < 0.32f ? -Vector3.UnitX : t is >= 0.6f and < 0.62f ? Vector3.UnitX : new Vector3(10, 0, 0);
        Assert.Equal(0.3001f, PathProgress.GetPercentAtPoint(TwoNear, Vector3.Zero), 5);
        // constant curve: all samples tie, the first one wins
        Assert.Equal(0.0001f, PathProgress.GetPercentAtPoint(_ => Vector3.One, Vector3.Zero), 5);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    public void ANonPositiveStepIsRefused(float step) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => PathProgress.GetPercentAtPoint(_ => Vector3.Zero, Vector3.Zero, step));
}
