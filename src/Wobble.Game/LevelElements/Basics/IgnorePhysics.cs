using Wobble.Engine.Core;
using Wobble.Engine.Physics;

namespace Wobble.Game.LevelElements.Basics;

/// <summary>Switches off collisions among its colliders, every pair, once when it wakes.</summary>
public sealed class IgnorePhysics : Behaviour
{
    public Collider[] collidersToIgnore = Array.Empty<Collider>();

    protected override void Awake()
    {
        for (int i = 0; i < collidersToIgnore.Length; i++)
            for (int j = 0; j < collidersToIgnore.Length; j++)
                if (i != j && collidersToIgnore[i] is { } a && collidersToIgnore[j] is { } b)
                    Physics.IgnoreCollision(a, b);
    }
}
