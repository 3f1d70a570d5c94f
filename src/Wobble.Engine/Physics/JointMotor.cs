using Wobble.Engine.Core;
namespace Wobble.Engine.Physics;

/// <summary>A hinge motor: turns the body at <see cref="TargetVelocity"/> (degrees per second) with at most <see cref="Force"/> (newton-metres).</summary>
[Serializable]
public record struct JointMotor([field: SerializeField] float TargetVelocity, [field: SerializeField] float Force);
