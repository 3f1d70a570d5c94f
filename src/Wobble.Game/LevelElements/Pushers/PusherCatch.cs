using Wobble.Engine.Physics;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;

namespace Wobble.Game.LevelElements.Pushers;

/// <summary>How a pusher knows it has the hamster: its second spine segment entered.</summary>
public static class PusherCatch
{
    public static bool IsSpine2(Collider other) =>
        other.CompareTag(HamsterLayers.BodyPartTag) && other.Name == SceneNames.Spine2;
}
