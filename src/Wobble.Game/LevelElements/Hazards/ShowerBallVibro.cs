using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Haptics;
using Wobble.Game.Hamster;

namespace Wobble.Game.LevelElements.Hazards;

/// <summary>A fresh shower ball's first child: a soft pulse when it hits the player in its first moments (the spawner switches it off after 0.3 s).</summary>
public sealed class ShowerBallVibro : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(HamsterLayers.PlayerTag)) Vibro_Controller.instance?.Vibrate_Soft();
    }
}
