using System.Numerics;
using Wobble.Engine.Rig;

namespace Wobble.Game.UI;

/// <summary>
/// How far along a level's path curve a point lies: the sampled parameter of the nearest point.
/// The game controller's progress measure forwards here so the bar and the level-design aid agree.
/// </summary>
public static class PathProgress
{
    /// <summary>First sampled parameter; the curve's very start is skipped so a bar never reads 0 at a true 0.</summary>
    public const float FirstSample = 0.0001f;

    /// <summary>
    /// Samples t = 0.0001, 0.0001 + step, … while t &lt; 1 and returns the t nearest to
    /// <paramref name="point"/>; a later sample must be strictly closer, so ties keep the earlier t.
    /// The result is in [0, 1) and never exactly 1.
    /// </summary>
    public static float GetPercentAtPointOnPath(BezierPath path, Vector3 point, float step = 0.02f)
    {
        ArgumentNullException.ThrowIfNull(path);
        return GetPercentAtPoint(path.GetPointAtFraction, point, step);
    }

    /// <summary>The same sampling over any curve given as parameter → world point.</summary>
    public static float GetPercentAtPoint(Func<float, Vector3> pointAt, Vector3 point, float step = 0.02f)
    {
        ArgumentNullException.ThrowIfNull(pointAt);
        if (!(step > 0f)) throw new ArgumentOutOfRangeException(nameof(step), step, "the sampling step must be a positive fraction such as 0.02");
        float best = float.PositiveInfinity;
        float result = 0f;
        // counted samples rather than t += step, so float drift cannot add or drop a sample
        for (int i = 0; ; i++)
        {
            float t = FirstSample + i * step;
            if (t >= 1f) break;
            float d = Vector3.Distance(point, pointAt(t));
            if (d < best)
            {
                best = d;
                result = t;
            }
        }
        return result;
    }
}
