namespace Wobble.Engine.Physics;

/// <summary>What a collision callback is told about the other side.</summary>
public sealed class Collision
{
}
