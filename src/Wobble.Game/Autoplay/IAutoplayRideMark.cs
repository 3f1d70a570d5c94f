using System.Numerics;

namespace Wobble.Game.Autoplay;

/// <summary>
/// A trigger on a ride's course that the bot's pilot must know of (solid ground and walls it finds
/// by their colliders): a place to fly through (a booster) or one to keep out of (a spike, a death
/// zone). Courses run towards +x.
/// </summary>
public interface IAutoplayRideMark
{
    /// <summary>The box, in world units, the mark covers.</summary>
    (Vector3 Min, Vector3 Max) RideArea { get; }

    /// <summary>True when a ride should go through the area, false when it must stay out of it.</summary>
    bool RideThrough { get; }
}
