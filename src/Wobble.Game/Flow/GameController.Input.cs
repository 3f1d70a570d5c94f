using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Tweens;
using Wobble.Game.Hamster;
using Wobble.Game.Services;

namespace Wobble.Game.Flow;

public sealed partial class GameController
{
    /// <summary>A touch shorter than this (seconds) on a fallen hamster is a stand-up tap.</summary>
    private const float TapSeconds = StickTuning.TapSeconds;

    private readonly KeyStick keyStick = new();

    /// <summary>True while the current touch drives the target (some drag since it went down).</summary>
    public bool HasInput => inputDelta.LengthSquared() >= 1e-10f;

    private InputSystem Input => GameObject.Runtime.GetSystem<InputSystem>();

    /// <summary>The first touch of a level: play begins.</summary>
    public void StartGame() => BeginPlay(fromKeys: false);

    /// <summary>The first steering key or Space of a level: play begins as with a touch, and the keys steer from the next frame.</summary>
    public void StartGameWithKeys() => BeginPlay(fromKeys: true);

    private void BeginPlay(bool fromKeys)
    {
        Enabled = true;
        var input = Input;
        inputStartPos = TouchToWorld(input.PointerPosition);
        levelStartTime = Now;
        UI?.ToGame();
        if (fromKeys) UI?.HideJoystick();
        else UI?.ResetJoystick(input.PointerPosition);
        // every level's first touch hides the road map a second later: the call is played again
        hideRoadmap = hideRoadmap is { IsActive: false } && hideRoadmap.Replay() ? hideRoadmap
            : Tween.DelayedCall(1f, hideRoadmapStep ??= HideRoadmap).SetTarget(this);
        Analytics.instance?.LevelStart(Level);
        Analytics.instance?.LevelStartUnique(Level);
    }

    private Tween? hideRoadmap;
    private Action? hideRoadmapStep;

    private void HideRoadmap() => progressUI?.Hide();

    protected override void Update()
    {
        FpsGuardStep();
        if (GuardHamster() || GuardVehicle()) return;

        timerLevelBar += Time.DeltaTime;
        if (timerLevelBar > 1f)
        {
            timerLevelBar = 0f;
            if (sceneRefs.progressPath is { } path && ProgressPathTarget is { } target)
                progressBarUI?.UpdateFill(GetPercentAtPointOnPath(path, target.Position, 0.02f), null, 1f, Ease.Linear);
        }

        if (controlTarget is null) return;
        var input = Input;

        // keys and the gamepad first, so a touch that goes down this frame takes over from them
        bool touchBusy = input.PointerHeld && (inputAllowed || input.PointerWentDown);
        if (keyStick.Step(input, touchBusy))
        {
            var axes = keyStick.Axes;
            inputValue = axes.Length();
            inputDelta = new Vector3(axes, 0f);
            if (keyStick.Steering) UI?.ShowKeyJoystick(axes);
            else UI?.HideJoystick();
            controlTarget.SetXY(axes.X, axes.Y);
        }
        if (KeyStick.TapWentDown(input)) Hamster?.StandUp();

        if (input.PointerWentDown)
        {
            inputStartPos = TouchToWorld(input.PointerPosition);
            UI?.ResetJoystick(input.PointerPosition);
            inputAllowed = true;
            touchDuration = 0f;
        }

        if (input.PointerHeld && inputAllowed)
        {
            inputPos = TouchToWorld(input.PointerPosition);
            inputDelta = inputPos - inputStartPos;
            UI?.UpdateJoystick(input.PointerPosition, ref inputValue);
            inputDelta = (inputDelta.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(inputDelta)) * inputValue;
            controlTarget.SetXY(inputDelta.X, inputDelta.Y);
            touchDuration += Time.DeltaTime;
        }

        if (input.PointerWentUp)
        {
            inputAllowed = false;
            inputDelta = Vector3.Zero;
            UI?.HideJoystick();
            controlTarget.SetXY(0f, 0f);
            if (touchDuration < TapSeconds) Hamster?.StandUp();
        }
    }

    /// <summary>A screen point (pixels, y down) on the input camera's world plane at depth 0.</summary>
    private Vector3 TouchToWorld(Vector2 screen) =>
        cameraInput is null ? new Vector3(screen.X, -screen.Y, 0f) : cameraInput.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));

    /// <summary>
    /// Lets go of the current touch and the keys as if they were released (the pause menu opens):
    /// the target gets (0, 0), the joystick hides, and the release that follows is no tap.
    /// </summary>
    public void ReleaseTouch()
    {
        inputAllowed = false;
        inputDelta = Vector3.Zero;
        inputValue = 0f;
        touchDuration = TapSeconds;
        keyStick.Reset();
        controlTarget?.SetXY(0f, 0f);
        UI?.HideJoystick();
    }

    /// <summary>Takes the joystick away; with <paramref name="camFollow"/> the camera keeps following.</summary>
    public void RemoveControl(bool camFollow = false)
    {
        inputAllowed = false;
        inputDelta = Vector3.Zero;
        keyStick.Reset();
        controlTarget?.SetXY(0f, 0f);
        controlTarget = null;
        if (!camFollow && vCamera is not null) vCamera.Follow = null;
        UI?.HideJoystick();
    }

    /// <summary>Makes <paramref name="hamsterActive"/> the active hamster and the control target, points the camera at it and dresses it.</summary>
    public void SetActiveHamster(HamsterController hamsterActive, float cameraSpeed = 0.5f)
    {
        controlTarget = hamsterActive;
        Hamster = hamsterActive;
        ProgressPathTarget = hamsterActive.GetHeadTrans();

        if (vCamera is not null)
        {
            vCamera.Enabled = true;
            vCamera.Follow = HamsterController.Child(hamsterActive.Transform, SceneNames.Head);
        }

        float target = hamsterActive.Direction switch { 1 => 0.4f, -1 => 0.6f, _ => 0.5f };
        if (TransposerCamera is { } framing)
        {
            if (cameraSpeed != 0f) Reframe(framing, target, cameraSpeed);
            else
            {
                framing.ScreenX = target;
                // the level's first hamster: the ease of the first swap is made now, stopped
                if (!ReferenceEquals(reframed, framing))
                {
                    Reframe(framing, target, 0.5f);
                    reframe!.Kill();
                }
            }
        }

        var source = hamsterActive.GetSkinRend();
        if (skinRendDestination is not null && source is not null)
        {
            UpdateSkinnedMeshBones(source, skinRendDestination);
            source.Enabled = false;
            skinRendDestination.Transform.SetParent(hamsterActive.Transform, true);
        }

        UpdateHamsterLook(hamsterActive);
    }

    // the framing's ease is kept and played again at every swap, so a swap allocates nothing;
    // a swap during the last one's ease takes it over towards the new side
    private ValueTween<float>? reframe;
    private Wobble.Engine.Rig.FollowCamera? reframed;
    private float reframeTarget;
    private Action<float>? reframeStep;

    private void Reframe(Wobble.Engine.Rig.FollowCamera framing, float target, float seconds)
    {
        reframeTarget = target;
        if (ReferenceEquals(reframed, framing) && reframe is not null && reframe.ReplayTo(1f, seconds)) return;
        reframed = framing;
        reframe = Tween.Float(0f, 1f, seconds, reframeStep ??= ReframeStep).SetEase(Ease.OutCubic).SetTarget(framing);
    }

    private void ReframeStep(float t)
    {
        if (reframed is { } framing) framing.ScreenX += (reframeTarget - framing.ScreenX) * t;
    }

    /// <summary>The virtual camera follows <paramref name="target"/> (a tube follows its travelling object).</summary>
    public void SetCameraTarget(Transform? target)
    {
        if (vCamera is not null) vCamera.Follow = target;
    }
}
