using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Rig;

/// <summary>
/// A cubic Bézier path in this object's local space: <see cref="points"/> holds anchor, control,
/// control, anchor, … (3n + 1 points for n segments). Fractions run along the path's length, so
/// 0.5 is half way whatever the segments' sizes.
/// </summary>
public sealed class BezierPath : Behaviour
{
    public List<Vector3> points = new();

    private const int SamplesPerSegment = 32;
    private float[] cumulative = Array.Empty<float>();
    private Vector3[] samples = Array.Empty<Vector3>();
    private int builtFrom = -1;
    private int builtHash;

    public int SegmentCount => points.Count < 4 ? 0 : (points.Count - 1) / 3;

    /// <summary>Length of the path in local units.</summary>
    public float LocalLength
    {
        get
        {
            Build();
            return cumulative.Length == 0 ? 0 : cumulative[^1];
        }
    }

    /// <summary>World point at a fraction of the path's length (clamped to [0, 1]).</summary>
    public Vector3 GetPointAtFraction(float t) => Transform.TransformPoint(GetLocalPointAtFraction(t));

    /// <summary>World direction of travel at a fraction of the path's length.</summary>
    public Vector3 GetDirectionAtFraction(float t)
    {
        const float h = 0.001f;
        var a = GetLocalPointAtFraction(Math.Max(0, t - h));
        var b = GetLocalPointAtFraction(Math.Min(1, t + h));
        var d = Transform.TransformDirection(b - a);
        return d.LengthSquared() < 1e-12f ? Transform.Right : Vector3.Normalize(d);
    }

    public Vector3 GetLocalPointAtFraction(float t)
    {
        Build();
        if (samples.Length == 0) return points.Count > 0 ? points[0] : Vector3.Zero;
        t = Math.Clamp(t, 0f, 1f);
        float total = cumulative[^1];
        if (total <= 0f) return samples[0];
        float want = t * total;
        int lo = Array.BinarySearch(cumulative, want);
        if (lo >= 0) return samples[lo];
        lo = ~lo;
        if (lo <= 0) return samples[0];
        if (lo >= samples.Length) return samples[^1];
        float seg = cumulative[lo] - cumulative[lo - 1];
        float f = seg <= 0 ? 0 : (want - cumulative[lo - 1]) / seg;
        return Vector3.Lerp(samples[lo - 1], samples[lo], f);
    }

    /// <summary>A point on one segment at its own parameter u in [0, 1].</summary>
    public static Vector3 Evaluate(Vector3 p0, Vector3 c0, Vector3 c1, Vector3 p1, float u)
    {
        float v = 1 - u;
        return v * v * v * p0 + 3 * v * v * u * c0 + 3 * v * u * u * c1 + u * u * u * p1;
    }

    private void Build()
    {
        int hash = 17;
        foreach (var p in points) hash = hash * 31 + p.GetHashCode();
        if (builtFrom == points.Count && builtHash == hash) return;
        builtFrom = points.Count;
        builtHash = hash;
        int segs = SegmentCount;
        if (segs == 0)
        {
            samples = points.Count > 0 ? new[] { points[0] } : Array.Empty<Vector3>();
            cumulative = samples.Length > 0 ? new[] { 0f } : Array.Empty<float>();
            return;
        }
        int count = segs * SamplesPerSegment + 1;
        samples = new Vector3[count];
        cumulative = new float[count];
        int k = 0;
        for (int s = 0; s < segs; s++)
        {
            var p0 = points[s * 3];
            var c0 = points[s * 3 + 1];
            var c1 = points[s * 3 + 2];
            var p1 = points[s * 3 + 3];
            for (int i = s == 0 ? 0 : 1; i <= SamplesPerSegment; i++)
            {
                samples[k] = Evaluate(p0, c0, c1, p1, i / (float)SamplesPerSegment);
                cumulative[k] = k == 0 ? 0 : cumulative[k - 1] + Vector3.Distance(samples[k - 1], samples[k]);
                k++;
            }
        }
    }
}
