using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;

namespace Wobble.Game.LevelElements.Hazards;

/// <summary>What every element that catches the hamster does: the ragdoll goes limp, and a loss names the element to put back.</summary>
public static class HazardCatch
{
    /// <summary>Frees the hamster's bodies and switches its drive off; the controller sits on the spine collider's parent.</summary>
    public static void GoLimp(Collider spine)
    {
        var hamster = spine.Transform.Parent?.GetComponent<HamsterController>();
        if (hamster is null) return;
        hamster.DisableRigidConstraints();
        hamster.Enabled = false;
    }

    /// <summary>Registers <paramref name="element"/> for the respawn, then declares the loss.</summary>
    public static void Lose(IRestorable element, float delay)
    {
        if (GameController.instance is not { } gc) return;
        gc.obstacleToRestore = element;
        gc.LoseGame(delay);
    }
}
