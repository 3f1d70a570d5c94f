using System.Collections;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Scheduling;
using Wobble.Engine.Tweens;
using Wobble.Game.Flow;
using Wobble.Game.UI;

namespace Wobble.Game.BonusScenes;

/// <summary>
/// The hologram ending: control goes, a projector lights up (a flickering beam, a rising volume,
/// a floating caption and a spinning model growing out of nothing), then the view closes and the
/// reward reveal or the finish follows. From level 42 on an ordinary finish stands in its place.
/// </summary>
public sealed class Holo_Scene : Behaviour
{
    /// <summary>The ordinary finish used instead from level 42 on.</summary>
    public GameObject? FinishToSwitch;
    /// <summary>The projector's beam; hidden until the show starts.</summary>
    public MeshRenderer? mRendFX;
    public ParticleSystem? fxVolume;
    /// <summary>The floating caption.</summary>
    public Transform? caption;
    /// <summary>The model shown in the hologram.</summary>
    public GameObject? target;
    /// <summary>Where the view closes, and the point the finish uses.</summary>
    public GameObject? focusPoint;
    /// <summary>Local height the model floats up to.</summary>
    public float yHeight = 2.2f;

    /// <summary>The first level number that plays the ordinary finish instead.</summary>
    public const int LastHologramLevel = 41;

    /// <summary>Seconds from the start of the show to the view closing, and on to the hand-over.</summary>
    public const float ShowSeconds = 3.5f, CloseSeconds = 1f;

    private bool started;

    protected override void Start()
    {
        if (GameController.instance is { } gc && gc.Level > LastHologramLevel && FinishToSwitch is not null)
        {
            FinishToSwitch.SetActive(true);
            GameObject.SetActive(false);
            return;
        }
        FinishToSwitch?.SetActive(false);
        if (mRendFX is not null) mRendFX.Enabled = false;
        target?.SetActive(false);
        if (caption is not null) caption.LocalScale = Vector3.Zero;
    }

    /// <summary>The level's finish trigger: starts the show.</summary>
    public void StartHoloProcess()
    {
        if (started) return;
        started = true;
        GameController.instance?.PreFinishGame();
        StartCoroutine(nameof(IE_Show), IE_Show());
    }

    private IEnumerator IE_Show()
    {
        var gc = GameController.instance;
        gc?.Hamster?.Freeze(true);
        gc?.RemoveControl(true);

        if (mRendFX is not null)
        {
            mRendFX.Enabled = true;
            // the beam's own copy of its material flickers
            var m = mRendFX.Material;
            if (m is not null)
                Tween.To(m, () => m.Color.A, a => m.Color = m.Color with { A = a }, 0.5f, 0.05f)
                    .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }
        fxVolume?.Play();
        if (caption is not null)
        {
            caption.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
            caption.TweenLocalPositionY(caption.LocalPosition.Y + 0.3f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        if (target is not null)
        {
            target.SetActive(true);
            var t = target.Transform;
            t.LocalScale = Vector3.One * 0.01f;
            t.TweenScale(0.85f, 0.3f).SetEase(Ease.OutBack);
            t.TweenLocalPositionY(yHeight, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            t.TweenLocalRotation(new Vector3(0f, 360f, 0f), 8f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        }
        yield return new WaitForSeconds(ShowSeconds);

        var point = (focusPoint ?? GameObject).Transform;
        UIController.instance?.FocusOff(point.Position, 0.5f, 1f, true);
        yield return new WaitForSeconds(CloseSeconds);

        if (gc?.GetSkinProgressionAccessory() is not null && gc.progressionAccessoryUnlocker is { } unlocker) unlocker.Init();
        else gc?.FinishGame(point, "Holo", false);
    }

    protected override void OnDestroy()
    {
        // the looping tweens run until the level goes; they go with it
        var tweens = GameObject.Runtime.GetSystem<TweenSystem>();
        if (mRendFX?.SharedMaterial is { } m) tweens.KillTweensOf(m);
        if (caption is not null) tweens.KillTweensOf(caption);
        if (target is not null) tweens.KillTweensOf(target.Transform);
    }
}
