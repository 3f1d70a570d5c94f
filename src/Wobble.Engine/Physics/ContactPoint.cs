using System.Numerics;

namespace Wobble.Engine.Physics;

/// <summary>One point of a contact, seen from the collider that receives the callback.</summary>
/// <param name="Point">World point between the two surfaces.</param>
/// <param name="Normal">Unit normal pointing from the other collider towards this one.</param>
/// <param name="Separation">Distance between the surfaces in units: negative while they overlap.</param>
/// <param name="ThisCollider">The collider on the receiving side.</param>
/// <param name="OtherCollider">The collider on the other side.</param>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);
