using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rig;
using Wobble.Game.Flow;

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
        Assert.Equal(expected, GameController.GetPercentAtPointOnPath(path, new Vector3(x, 2, 0), step), 4);
    }

    [Fact]
    public void EqualDistancesKeepTheEarlierSample()
    {
        using var rt = new Runtime();
        // a path squeezed into one point: every sample ties, so the first one wins
        var path = new GameObject("Path Progress").AddComponent<BezierPath>();
        path.points.AddRange(Enumerable.Repeat(new Vector3(3, 0, 0), 4));
        Assert.Equal(0.0001f, GameController.GetPercentAtPointOnPath(path, Vector3.Zero), 5);
    }
}
