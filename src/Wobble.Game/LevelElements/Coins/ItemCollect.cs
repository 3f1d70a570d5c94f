using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Tweens;
using Wobble.Game.Audio;
using Wobble.Game.Flow;
using Wobble.Game.Haptics;

namespace Wobble.Game.LevelElements.Coins;

/// <summary>A coin: bobs (and spins) in place; whatever touches it first collects it.</summary>
public sealed class ItemCollect : Behaviour
{
    public bool autoStart = true;
    /// <summary>Half the height of the bob, units.</summary>
    public float floatDistance = 0.2f;
    /// <summary>Seconds of one bob from top to bottom.</summary>
    public float floatDuration = 1f;
    public bool rotate = true;
    /// <summary>Seconds of one full turn.</summary>
    public float rotateDuration = 2f;

    [NonSerialized] public float y0, y1, y2;
    [NonSerialized] public bool floating;

    protected override void Start()
    {
        // the sparkle moves to the parent when the coin is taken
        if (Transform.ChildCount > 0) Transform.Parent?.ReserveChildren(1);
        if (!autoStart) return;
        Init();
        StartFloat();
    }

    /// <summary>Takes the current height as the rest height and moves to the top of the bob.</summary>
    public void Init()
    {
        var p = Transform.Position;
        y0 = p.Y;
        y1 = y0 + floatDistance;
        y2 = y0 - floatDistance;
        Transform.Position = new Vector3(p.X, y1, p.Z);
    }

    public void StartFloat()
    {
        floating = true;
        Transform.TweenPositionY(y2, floatDuration).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        if (rotate)
            Transform.TweenLocalRotation(new Vector3(0f, 360f, 0f), rotateDuration, RotateMode.FastBeyond360)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // the object may still get callbacks in the step it was switched off in
        if (!GameObject.ActiveSelf) return;
        GameController.instance?.AddCoins(1);
        Vibro_Controller.instance?.Vibrate_Soft();
        CoinChime.Play(Transform.Position);
        if (Transform.ChildCount > 0)
        {
            var sparkle = Transform.GetChild(0);
            var effect = sparkle.GetComponent<Engine.Rendering.ParticleSystem>();
            if (effect is not null)
            {
                sparkle.SetParent(Transform.Parent, true);
                sparkle.LocalScale = Vector3.One;
                effect.Play();
            }
        }
        GameObject.SetActive(false);
    }

    protected override void OnDestroy() => Transform.KillTweens();
}
