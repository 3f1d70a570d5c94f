using System.Collections;
using System.Numerics;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Engine.Rig;
using Wobble.Engine.Scheduling;
using Wobble.Engine.Tweens;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;
using Wobble.Game.Haptics;
using Wobble.Game.LevelElements.Basics;

namespace Wobble.Game.LevelElements.Switches;

/// <summary>
/// A glass tube: the hamster walking into its mouth is swallowed, a dummy in its skin rolls
/// along the tube's path, and <see cref="hamsterNext"/> walks out at the far end, where the
/// checkpoint moves (3 units beyond the exit) and a flag pops up.
/// </summary>
public sealed class SwitchTube : Behaviour
{
    /// <summary>Degrees the dummy turns about its own z axis every frame of the roll.</summary>
    public const float RollDegreesPerFrame = -10f;
    /// <summary>Units beyond the exit, the way the next hamster faces, where it comes back after a loss.</summary>
    public const float CheckpointBeyondExit = 3f;

    /// <summary>The exit makes an interstitial request (once the level has run <see cref="timerADS"/> seconds).</summary>
    public bool showADS;
    /// <summary>Seconds since the level started before the exit's request is made.</summary>
    public float timerADS = 18f;
    /// <summary>The way through, from the mouth (0) to the exit (1).</summary>
    public BezierPath? path;
    /// <summary>The dummy that rolls through; it carries a mesh renderer and is hidden outside a roll.</summary>
    public Transform? actorFake;
    /// <summary>The hamster that walks out at the exit; inactive until then.</summary>
    [Required] public HamsterController? hamsterNext;
    /// <summary>The tube's mouth.</summary>
    public Collider_Assistant? zoneEnter;
    /// <summary>Path fraction rolled per second.</summary>
    public float pathSpeed = 1f;
    /// <summary>The flag post at the exit; its first child is the flag.</summary>
    public Transform? flag;
    /// <summary>Level objects switched off when the hamster comes out.</summary>
    public GameObject[] objectsToDisable = Array.Empty<GameObject>();

    /// <summary>A roll is under way: parts of the swallowed hamster still reaching the mouth are ignored.</summary>
    [NonSerialized] public bool rolling;

    protected override void Awake()
    {
        if (zoneEnter is not null) zoneEnter.OnTrigEnter += OnMouth;
    }

    protected override void OnDestroy()
    {
        if (zoneEnter is not null) zoneEnter.OnTrigEnter -= OnMouth;
        GameObject.Runtime.GetSystem<TweenSystem>().KillTweensOf(this);
    }

    public Vector3 GetPointOnPath(float p) => path?.GetPointAtFraction(p) ?? Transform.Position;

    private void OnMouth(Collider other, Behaviour? mono)
    {
        // several parts reach the mouth in the same step: one roll per swallow
        if (rolling || !other.CompareTag(HamsterLayers.BodyPartTag)) return;
        var hamster = other.GetComponentInParent<HamsterController>();
        if (hamster is null || !hamster.GameObject.ActiveInHierarchy) return;
        rolling = true;
        StartCoroutine(nameof(IE_Tube), IE_Tube(hamster.GameObject));
    }

    private IEnumerator IE_Tube(GameObject previous)
    {
        previous.SetActive(false);
        yield return null;

        var gc = GameController.instance;
        float p = 0f;
        if (actorFake is not null)
        {
            if (actorFake.GameObject.GetComponent<Renderer>() is { } skin) gc?.UpdateSkinSimple(skin);
            actorFake.GameObject.SetActive(true);
            actorFake.Position = GetPointOnPath(0f);
            gc?.SetCameraTarget(actorFake);
            if (gc is not null) gc.ProgressPathTarget = actorFake;
        }

        // a still tube would keep the hamster inside for ever
        float speed = pathSpeed > 0f ? pathSpeed : 1f;
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, RollDegreesPerFrame * EulerMath.Deg2Rad);
        while (p < 0.99f)
        {
            p = Math.Clamp(p + Time.DeltaTime * speed, 0f, 0.99f);
            if (actorFake is not null)
            {
                actorFake.Position = GetPointOnPath(p);
                actorFake.LocalRotation *= roll;
            }
            Vibro_Controller.instance?.Vibrate_Medium();
            yield return null;
        }

        actorFake?.GameObject.SetActive(false);
        rolling = false;
        if (hamsterNext is not { IsAlive: true } next)
        {
            Log.Error($"switch tube '{GameObject.Path}' has no hamsterNext; set it to the hamster that walks out");
            yield break;
        }
        next.GameObject.SetActive(true);
        next.MoveBy(0.5f);
        gc?.SetActiveHamster(next, 0.5f);
        foreach (var o in objectsToDisable) o?.SetActive(false);
        gc?.CheckPoint.Set(GetPointOnPath(1f) + new Vector3(CheckpointBeyondExit * next.Direction, 0f, 0f), next.Direction);
        yield return new WaitForSeconds(0.25f);

        if (flag is not null && flag.GameObject.ActiveInHierarchy) PopFlag(flag);
        yield return new WaitForSeconds(0.5f);

        if (showADS && gc is not null && Time.SinceStart - gc.levelStartTime >= timerADS)
        {
            next.Enabled = false;
            gc.RemoveControl(true);
            gc.RequestInterstitial(() =>
            {
                if (!next.IsAlive) return;
                next.Enabled = true;
                gc.controlTarget = next;
            });
        }
    }

    /// <summary>The flag grows out of its post to 2.23 high, then waves 15 times.</summary>
    private void PopFlag(Transform post)
    {
        if (post.ChildCount == 0) return;
        var cloth = post.GetChild(0);
        cloth.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        cloth.TweenLocalPositionY(2.23f, 0.2f).SetEase(Ease.OutCubic).SetTarget(this);
        cloth.TweenScale(1f, 0.2f).SetEase(Ease.OutCubic).SetTarget(this);
        cloth.TweenLocalRotation(new Vector3(0f, 60f, 0f), 0.3f, RotateMode.LocalAxisAdd)
            .SetEase(Ease.InOutSine).SetLoops(15, LoopType.Yoyo).SetDelay(0.2f).SetTarget(this);
    }
}
