using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;

namespace Wobble.Game.LevelElements.Basics;

/// <summary>Moves the level's checkpoint here whenever the player's collider enters; no once-guard.</summary>
public sealed class CheckpointZone : Behaviour
{
    /// <summary>Facing stored with the checkpoint: 1 the level's forward direction, −1 the reverse.</summary>
    public int direction = 1;

    protected override void OnTriggerEnter(Collider other)
    {
        // trigger callbacks still reach a disabled behaviour's object; the zone only counts when enabled
        if (!Enabled || !other.CompareTag(HamsterLayers.PlayerTag)) return;
        GameController.instance?.CheckPoint.Set(Transform.Position, direction);
    }
}
