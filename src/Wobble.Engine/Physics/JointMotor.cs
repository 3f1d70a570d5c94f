namespace Wobble.Engine.Physics;

/// <summary>A hinge motor: turns the body at <see cref="TargetVelocity"/> (degrees per second) with at most <see cref="Force"/> (newton-metres).</summary>
public record struct JointMotor(float TargetVelocity, float Force);
