namespace Wobble.Engine.Physics;

/// <summary>Whether a ray, sphere cast or overlap test reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/> (false unless changed).</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}
