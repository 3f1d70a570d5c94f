using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Physics;

/// <summary>What a ray or sphere cast hit. <see cref="Collider"/> is null when nothing was hit.</summary>
public struct RaycastHit
{
    /// <summary>World point on the hit surface.</summary>
    public Vector3 Point;
    /// <summary>Surface normal at the point, pointing back towards the caster.</summary>
    public Vector3 Normal;
    /// <summary>Units travelled along the cast direction to the hit.</summary>
    public float Distance;
    public Collider? Collider;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider?.Transform;
    public readonly GameObject? GameObject => Collider?.GameObject;
}
