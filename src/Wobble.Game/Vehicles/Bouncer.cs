using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Tweens;
using Wobble.Game.Hamster;
using Wobble.Game.Haptics;

namespace Wobble.Game.Vehicles;

/// <summary>A springy pad on a flight's course: the glider touching it is kicked upwards and the pad squashes and springs back.</summary>
public sealed class Bouncer : Behaviour
{
    /// <summary>The pad's mesh, stretched by the kick.</summary>
    public Transform? meshTrans;
    /// <summary>The upward impulse given.</summary>
    public float bounce = 800f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(HamsterLayers.PlayerTag)) return;
        if (other.GetComponentInParent<AirplaneControl>() is not { } glider) return;
        glider.Bounce(bounce);
        if (meshTrans is { } pad)
        {
            pad.KillTweens();
            pad.TweenScaleY(1.5f, 0.1f).SetEase(Ease.OutCubic)
                .OnComplete(() => pad.TweenScaleY(1f, 0.2f).SetEase(Ease.OutCubic));
        }
        Vibro_Controller.instance?.Vibrate_Medium();
    }
}
