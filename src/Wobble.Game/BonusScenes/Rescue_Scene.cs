using System.Collections;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Rig;
using Wobble.Engine.Scheduling;
using Wobble.Engine.Storage;
using Wobble.Engine.Tweens;
using Wobble.Engine.UI;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;
using Wobble.Game.Services;
using Wobble.Game.Skins;
using Wobble.Game.UI;

namespace Wobble.Game.BonusScenes;

/// <summary>
/// The rescue ending: a caged hamster already wearing the next progression body calls for help.
/// A rewarded video unlocks that body, the padlock breaks and the hamster walks out; leaving it
/// makes it cry and passes the body over. Either way the body counter moves on by one.
/// </summary>
public sealed class Rescue_Scene : Behaviour
{
    /// <summary>An ordinary finish used instead when there is no body to offer.</summary>
    public GameObject? FinishToSwitch;
    public HamsterController? hamsterRescue;
    /// <summary>A renderer put on the caged hamster in place of its own; none paints its own renderer.</summary>
    public SkinnedMeshRenderer? skinRendDestination;
    /// <summary>The level's camera zone, switched off during the scene.</summary>
    public Behaviour? cameraZone;
    public Transform? lockCage;
    /// <summary>A larger padlock shown opening in front of the camera; its first child is the shackle.</summary>
    public Transform? lockAnimated;
    public Transform? doorCage;
    public Transform? focusPointButton;
    public Transform? focusPointCage;
    public ParticleSystem? fxBlow, fxHelp, fxCry, fxLove;

    [NonSerialized] public FollowCamera? transposer;
    [NonSerialized] public Canvas? canvas;
    [NonSerialized] public CanvasGroup? cgRescue;
    [NonSerialized] public Text? txtHelp;
    [NonSerialized] public Button? btnHelp, btnDontCare;
    [NonSerialized] public bool RWRescue_Clicked;

    /// <summary>The body on offer when the scene was dressed.</summary>
    [NonSerialized] public SkinAsset? bodyOffered;

    private bool started;
    private bool choiceMade;
    private bool finished;
    private FrontView? frontView;
    private const string ShowDontCareCall = "ShowDontCare";

    private static GameController? Gc => GameController.instance;

    protected override void Start()
    {
        if (Gc?.GetSkinProgressionBody(0) is null && FinishToSwitch is not null)
        {
            FinishToSwitch.SetActive(true);
            GameObject.SetActive(false);
            return;
        }
        FinishToSwitch?.SetActive(false);
        if (lockAnimated is not null) lockAnimated.GameObject.SetActive(false);
        Init();
    }

    /// <summary>Dresses the caged hamster in the body on offer.</summary>
    public void Init()
    {
        RWRescue_Clicked = false;
        if (hamsterRescue is null) return;
        hamsterRescue.GameObject.SetActive(true);
        // it waits undriven: driven, it leans into the bars for the whole level, which the solver
        // cannot hold for long; the rescue switches it on to walk out
        hamsterRescue.Enabled = false;
        bodyOffered = Gc?.GetSkinProgressionBody(0);
        var material = bodyOffered?.actualGameplayPrefab as Material;
        var own = hamsterRescue.GetSkinRend();
        Renderer? rend = own;
        if (skinRendDestination is not null && own is not null)
        {
            GameController.UpdateSkinnedMeshBones(own, skinRendDestination);
            own.Enabled = false;
            skinRendDestination.Transform.SetParent(hamsterRescue.Transform, false);
            rend = skinRendDestination;
        }
        if (rend is null) return;
        rend.SharedMaterial = material;
        rend.Material?.SetTexture(HamsterDresser.ClothTextureProperty, null);
    }

    /// <summary>The rescue finish: report the timings, then turn to the cage and offer the choice.</summary>
    public void StartRescueProcess()
    {
        if (started) return;
        started = true;
        Gc?.PreFinishGame();
        StartCoroutine(nameof(IE_Choice), IE_Choice());
    }

    private IEnumerator IE_Choice()
    {
        var gc = Gc;
        gc?.Hamster?.Freeze(true);
        gc?.RemoveControl(false);
        if (cameraZone is not null) cameraZone.Enabled = false;
        transposer = gc?.TransposerCamera;
        if (focusPointCage is not null) gc?.SetCameraTarget(focusPointCage);
        Frame(10f, 0.5f, 1f);
        yield return new WaitForSeconds(1f);

        if (focusPointCage is not null) UIController.instance?.FocusOff(focusPointCage.Position, 0.5f, 2f, false);
        fxHelp?.Play();
        yield return new WaitForSeconds(1f);

        FindScreens();
        btnHelp?.GameObject.SetActive(false);
        btnDontCare?.GameObject.SetActive(false);
        if (canvas is not null) canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        if (cgRescue is not null)
        {
            cgRescue.GameObject.SetActive(true);
            cgRescue.KillTweens();
            cgRescue.Alpha = 0f;
            cgRescue.TweenAlpha(1f, 0.5f).SetEase(Ease.OutCubic);
        }
        yield return new WaitForSeconds(1f);

        Bind(btnHelp, OnHelp);
        Bind(btnDontCare, OnDontCare);
        btnHelp?.GameObject.SetActive(true);
        Invoke(ShowDontCareCall, () => { if (!choiceMade) btnDontCare?.GameObject.SetActive(true); }, 2.5f);
        Analytics.instance?.ButtonRWRescue(Analytics.RWButtonAction.showed);
    }

    /// <summary>Tweens the camera's framing to a distance and a horizontal screen position.</summary>
    private void Frame(float? distance, float? screenX, float seconds)
    {
        if (transposer is not { } f) return;
        if (distance is { } d) Tween.To(f, () => f.CameraDistance, v => f.CameraDistance = v, d, seconds).SetEase(Ease.OutCubic);
        if (screenX is { } x) Tween.To(f, () => f.ScreenX, v => f.ScreenX = v, x, seconds).SetEase(Ease.OutCubic);
    }

    private static void Bind(Button? button, Action action)
    {
        if (button is null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    private void FindScreens()
    {
        canvas = Gc?.canvasMain;
        var finish = canvas?.Transform.Find(SceneNames.FinishScreens);
        if (finish is null || finish.ChildCount < 2)
        {
            Log.Error($"rescue scene: the main canvas has no '{SceneNames.FinishScreens}' with the rescue screen as its second child; the buttons cannot be shown");
            return;
        }
        frontView = finish.GetComponentInChildren<FrontView>(true);
        var screen = finish.GetChild(1);
        cgRescue = screen.GetComponent<CanvasGroup>();
        txtHelp = screen.ChildCount > 0 ? screen.GetChild(0).GetComponent<Text>() : null;
        btnHelp = screen.ChildCount > 1 ? screen.GetChild(1).GetComponent<Button>() : null;
        btnDontCare = screen.ChildCount > 2 ? screen.GetChild(2).GetComponent<Button>() : null;
    }

    public void OnHelp()
    {
        if (choiceMade) return;
        if (!RWRescue_Clicked)
        {
            RWRescue_Clicked = true;
            Analytics.instance?.ButtonRWRescue(Analytics.RWButtonAction.clicked);
        }
        Ads.Instance?.ShowReward(() =>
        {
            // a video ending after the choice, or after the level went, changes nothing
            if (!IsAlive || choiceMade) return;
            Analytics.instance?.ButtonRWRescue(Analytics.RWButtonAction.watched);
            choiceMade = true;
            StartCoroutine(nameof(IE_Help), IE_Help());
        });
    }

    public void OnDontCare()
    {
        if (choiceMade) return;
        choiceMade = true;
        StartCoroutine(nameof(IE_DontCare), IE_DontCare());
    }

    private void HideScreen()
    {
        CancelInvoke(ShowDontCareCall);
        btnHelp?.OnClick.RemoveAllListeners();
        btnDontCare?.OnClick.RemoveAllListeners();
        if (cgRescue is { } group)
            group.TweenAlpha(0f, 0.5f).SetEase(Ease.OutCubic).OnComplete(() => group.GameObject.SetActive(false));
    }

    private IEnumerator IE_Help()
    {
        UnlockSkin();
        HideScreen();
        fxHelp?.Stop();
        yield return new WaitForSeconds(1f);

        if (lockCage is not null) UIController.instance?.FocusOff(lockCage.Position, 0.5f, 1f, true);
        yield return new WaitForSeconds(1f);

        var cam = Gc?.cameraGame ?? Camera.Main;
        if (lockAnimated is not null && cam is not null)
        {
            var t = lockAnimated;
            t.GameObject.SetActive(true);
            t.Position = cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 0.7f));
            t.Rotation = cam.Transform.Rotation;
            t.LocalScale = Vector3.One * 0.01f;
            // nearer than the interface: drawn over the closed focus
            frontView?.Show(t.GameObject);
            t.TweenScale(0.18f, 0.5f).SetEase(Ease.OutCubic);
            if (t.ChildCount > 0) t.GetChild(0).TweenLocalPositionY(1.2f, 1f).SetEase(Ease.OutQuart).SetDelay(0.3f);
            t.TweenScale(0f, 0.3f).SetEase(Ease.InBack).SetDelay(1.5f);
        }
        yield return new WaitForSeconds(1.5f);

        frontView?.Hide();
        lockAnimated?.GameObject.SetActive(false);
        if (lockCage is not null) UIController.instance?.FocusOn(lockCage.Position, 0.3f, 2f);
        yield return new WaitForSeconds(1.5f);

        if (focusPointButton is not null) Gc?.SetCameraTarget(focusPointButton);
        Frame(14f, null, 1f);
        yield return new WaitForSeconds(1f);

        // the rescue itself
        fxBlow?.Play();
        lockCage?.GameObject.SetActive(false);
        yield return new WaitForSeconds(0.5f);

        doorCage?.TweenLocalRotation(new Vector3(0f, -90f, 0f), 0.5f).SetEase(Ease.OutCubic);
        yield return new WaitForSeconds(0.5f);

        if (hamsterRescue is not null)
        {
            hamsterRescue.Enabled = true;
            hamsterRescue.MoveBy(1.7f);
        }
        Frame(7f, 0.57f, 3f);
        yield return new WaitForSeconds(2f);

        fxLove?.Play();
        yield return new WaitForSeconds(2f);

        if (focusPointButton is not null) UIController.instance?.FocusOff(focusPointButton.Position, 0.3f, 1f, true);
        yield return new WaitForSeconds(1f);
        Finish(true);
    }

    private IEnumerator IE_DontCare()
    {
        HideScreen();
        fxHelp?.Stop();
        fxCry?.Play();
        yield return new WaitForSeconds(2f);

        if (lockCage is not null) UIController.instance?.FocusOff(lockCage.Position, 0.3f, 1f, true);
        yield return new WaitForSeconds(1f);

        // offered all the same: the next rescue offers the next body
        GameController.IncrementSkinProgressionIndex(SkinSceneManager.Tab.Body);
        Finish(false);
    }

    private void Finish(bool rewarded)
    {
        if (finished) return;
        finished = true;
        Gc?.FinishGame(null, "Rescue", rewarded);
    }

    /// <summary>Hands out the body on offer: owned, worn from now on, and counted.</summary>
    public void UnlockSkin()
    {
        var body = Gc?.GetSkinProgressionBody(0);
        if (body is null) return;
        body.SetUnlocked(true);
        Prefs.SetString(body.category, body.skinId);
        Gc?.AddSkinToUIUnlockList_Notify(body);
        GameController.IncrementSkinProgressionIndex(SkinSceneManager.Tab.Body);
        Analytics.instance?.IncrementSessionSkins();
    }

    protected override void OnDestroy()
    {
        // a restart or a quit during the choice: the screen must not stay on the main canvas
        if (!started) return;
        CancelInvoke(ShowDontCareCall);
        frontView?.Hide();
        if (transposer is not null) GameObject.Runtime.GetSystem<TweenSystem>().KillTweensOf(transposer);
        if (cgRescue is { } group)
        {
            group.KillTweens();
            group.Alpha = 0f;
            group.GameObject.SetActive(false);
        }
        btnHelp?.OnClick.RemoveAllListeners();
        btnDontCare?.OnClick.RemoveAllListeners();
    }
}
