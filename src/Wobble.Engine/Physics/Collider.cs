using Wobble.Engine.Core;

namespace Wobble.Engine.Physics;

/// <summary>A collision shape on an object; its body is the nearest ancestor rigid body, or none (static).</summary>
public abstract class Collider : Component
{
}
