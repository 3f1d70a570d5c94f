/*
 * Checks that a fraction of a Bezier path means a share of its length, not of its segment count.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rig;

namespace Wobble.Tests.Engine.Rig;

public class BezierPathTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 3f)]
    [InlineData(0.5f, 6f)]
    [InlineData(1f, 12f)]
    [InlineData(2f, 12f)]
    public void FractionsRunAlongTheLengthAcrossUnevenSegments(float t, float expectedX)
    {
        using var rt = new Runtime();
        var go = new GameObject("Path Progress");
        go.Transform.Position = new Vector3(0, 1, 0);
        var path = go.AddComponent<BezierPath>();
        // straight segments of 2 and 10 units, control points on the line
        path.points.AddRange(new[]
        {
            new Vector3(0, 0, 0), new Vector3(0.5f, 0, 0), new Vector3(1.5f, 0, 0), new Vector3(2, 0, 0),
            new Vector3(4, 0, 0), new Vector3(9, 0, 0), new Vector3(12, 0, 0),
        });
        // For t = 0.25 the distance is 0.25 * 12 = 3, one unit into the second segment. Sharing t
        // equally between segments would give x = 1 instead. A t of 2 is held to the end.
        var p = path.GetPointAtFraction(t);
        Assert.Equal(expectedX, p.X, 1);
        Assert.Equal(1f, p.Y, 4);
        Assert.Equal(12f, path.LocalLength, 2);
    }
}
