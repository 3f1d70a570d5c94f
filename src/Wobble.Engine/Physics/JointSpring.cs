namespace Wobble.Engine.Physics;

/// <summary>
/// A spring towards <see cref="TargetPosition"/> (degrees for a hinge): <see cref="Spring"/> is the
/// stiffness (newton-metres per radian, or newtons per unit for a spring joint) and
/// <see cref="Damper"/> resists the rate of change.
/// </summary>
public record struct JointSpring(float Spring, float Damper, float TargetPosition);
