using Wobble.Engine.Core;
namespace Wobble.Engine.Physics;

/// <summary>The range a hinge may turn through, degrees from its rest pose (−180 to 180).</summary>
[Serializable]
public record struct JointLimits([field: SerializeField] float Min, [field: SerializeField] float Max);
