using Wobble.Engine.Core;
using Wobble.Engine.Physics;

namespace Wobble.Game.Hamster;

/// <summary>Keeps the ragdoll's own colliders from pushing each other apart: its soft bodies overlap by design.</summary>
public sealed class RagdollSelfCollision : Behaviour
{
    protected override void Awake()
    {
        var colliders = GetComponentsInChildren<Collider>(true);
        for (int i = 0; i < colliders.Length; i++)
            for (int j = i + 1; j < colliders.Length; j++)
                Physics.IgnoreCollision(colliders[i], colliders[j]);
    }
}
