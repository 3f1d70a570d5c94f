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
            // both legs are kept and played again, so a bounce allocates nothing
            if (squash is null || !squash.ReplayTo(1.5f))
                squash = pad.TweenScaleY(1.5f, 0.1f).SetEase(Ease.OutCubic).OnComplete(springBack ??= SpringBack);
        }
        Vibro_Controller.instance?.Vibrate_Medium();
    }

    private ValueTween<float>? squash, back;
    private Action? springBack;

    protected override void Start()
    {
        if (meshTrans is not { } pad) return;
        squash = pad.TweenScaleY(1.5f, 0.1f).SetEase(Ease.OutCubic).OnComplete(springBack ??= SpringBack);
        squash.Kill();
        back = pad.TweenScaleY(1f, 0.2f).SetEase(Ease.OutCubic);
        back.Kill();
    }

    private void SpringBack()
    {
        if (meshTrans is not { } pad) return;
        if (back is null || !back.ReplayTo(1f)) back = pad.TweenScaleY(1f, 0.2f).SetEase(Ease.OutCubic);
    }
}
