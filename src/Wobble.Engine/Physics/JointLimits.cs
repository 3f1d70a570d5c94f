namespace Wobble.Engine.Physics;

/// <summary>The range a hinge may turn through, degrees from its rest pose (−180 to 180).</summary>
public record struct JointLimits(float Min, float Max);
