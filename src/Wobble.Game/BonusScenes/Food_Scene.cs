using System.Collections;
using System.Globalization;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Engine.Scheduling;
using Wobble.Engine.Tweens;
using Wobble.Engine.UI;
using Wobble.Game.Flow;
using Wobble.Game.Haptics;
using Wobble.Game.Progression;
using Wobble.Game.Services;
using Wobble.Game.UI;

namespace Wobble.Game.BonusScenes;

/// <summary>
/// The food ending: the level's coins are paid out as food shot from a tube while the balance
/// climbs, three times as much after a rewarded video on the second, third and fifth level of a
/// chapter; then a gift box opened by five taps shows a new obstacle, or the reward reveal
/// follows, or the level finishes. The screens are the main canvas's food screen.
/// </summary>
public sealed class Food_Scene : Behaviour
{
    /// <summary>The gift box; its children are its stages, child n shown after the n-th tap.</summary>
    public GameObject? Gift;
    public FoodTube? foodTube;

    /// <summary>Taps that open the gift.</summary>
    public const int GiftTaps = 5;

    /// <summary>The player took the triple offer; read by the reward reveal and passed to the finish.</summary>
    [ThreadStatic] public static bool rewarded;

    [NonSerialized] public Transform? sceneUI;
    [NonSerialized] public CoinUI? coinUI;
    [NonSerialized] public UnlockContentUI? unlockPartUI;
    [NonSerialized] public Button? btnFoodClaim, btnFoodClaimFull, btnFoodClaimRW, btnGiftTap, btnGiftClaim;
    [NonSerialized] public Text? txtFoodClaim, txtFoodClaimFull, txtFoodClaimRW, txtGiftTap;
    [NonSerialized] public Text? txtLocalCoins;
    [NonSerialized] public bool RW3X_Clicked;
    [NonSerialized] public int giftOpenTapCount;
    [NonSerialized] public int iteration;
    [NonSerialized] public LevelProgression? progression;
    [NonSerialized] public UnlockData? uDataCurrent;
    [NonSerialized] public UnlockData? uDataNextObstacle;

    /// <summary>Food given by the feeding, paid into the wallet when the last item has left.</summary>
    [NonSerialized] public int foodGiven;
    /// <summary>Coins paid into the wallet by this scene (0 until the feeding ends).</summary>
    [NonSerialized] public int coinsPaid;

    public static readonly string[] giftClaimTextVariants = { "哇,谢谢", "太棒了!", "太棒了!", "太棒了!", "太棒了!" };

    /// <summary>Prefix of the plain claim button shown beside the triple offer ("get").</summary>
    public const string ClaimPrefix = "获取";

    private bool started;
    private float? coinRestX;
    private bool ended;
    private Canvas? canvas;
    private ParticleSystem? fxCamera;
    private FrontView? frontView;

    private const string InitCall = "Init";
    private const string FeedingRoutine = "IE_Feeding";
    private const string GiftOpenRoutine = "IE_GiftOpen";
    private const string AfterClaimRoutine = "IE_AfterClaim";
    private const string PlainClaimCall = "ShowPlainClaim";

    private static GameController? Gc => GameController.instance;

    protected override void OnEnable()
    {
        if (foodTube is not null) foodTube.OnFoodStep += OnFoodStep;
    }

    protected override void OnDisable()
    {
        if (foodTube is not null) foodTube.OnFoodStep -= OnFoodStep;
    }

    protected override void Start()
    {
        Gift?.SetActive(false);
        foodTube?.GameObject.SetActive(false);
    }

    /// <summary>The level's finish zone: report the timings, then begin a second later.</summary>
    public void OnFinishZoneEnter()
    {
        if (started) return;
        started = true;
        Gc?.PreFinishGame();
        Invoke(InitCall, Init, 1f);
    }

    /// <summary>Takes control away, puts the tube in place and offers the claim buttons.</summary>
    public void Init()
    {
        var gc = Gc;
        gc?.RemoveControl(false);

        progression = gc?.LevelProgression;
        iteration = 0;
        uDataCurrent = null;
        uDataNextObstacle = null;
        if (progression is not null)
        {
            iteration = progression.Iteration;
            uDataCurrent = iteration >= 0 && iteration < progression.GetUnlockDataCount() ? progression.GetUnlockData(iteration) : null;
            uDataNextObstacle = LevelController.instance?.GetNextUnlockDataByType(progression, UnlockType.obstacle, true);
        }

        FindScreens();
        if (canvas is not null) canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        sceneUI?.GameObject.SetActive(true);
        txtLocalCoins?.GameObject.SetActive(false);

        Bind(btnFoodClaim, () => OnFoodClaim(false));
        Bind(btnFoodClaimFull, () => OnFoodClaim(false));
        Bind(btnFoodClaimRW, () => OnFoodClaim(true));
        Bind(btnGiftTap, OnGiftTap);
        Bind(btnGiftClaim, OnGiftClaim);

        int local = gc?.CoinsLocal ?? 0;
        PlaceTube();
        foodTube?.UpdateFoodText(local);

        if (iteration is 1 or 2 or 4)
        {
            SetClaimText(txtFoodClaimRW, Digits(local * 3));
            btnFoodClaimRW?.GameObject.SetActive(true);
            Analytics.instance?.ButtonRWClaim3X(Analytics.RWButtonAction.showed);
            Invoke(PlainClaimCall, () =>
            {
                if (btnFoodClaimRW is { GameObject.ActiveSelf: true } && btnFoodClaim is not null)
                {
                    if (txtFoodClaim is not null) txtFoodClaim.Value = ClaimPrefix + Digits(local);
                    btnFoodClaim.GameObject.SetActive(true);
                }
            }, 2.5f);
        }
        else
        {
            SetClaimText(txtFoodClaimFull, Digits(local));
            btnFoodClaimFull?.GameObject.SetActive(true);
        }
    }

    /// <summary>100 − 10 per character, within 40 to 80.</summary>
    public static int FontSizeFor(string text) => Math.Clamp(100 - 10 * text.Length, 40, 80);

    private static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void SetClaimText(Text? text, string value)
    {
        if (text is null) return;
        text.Value = value;
        text.FontSize = FontSizeFor(value);
    }

    private static void Bind(Button? button, Action action)
    {
        if (button is null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    private void FindScreens()
    {
        var gc = Gc;
        canvas = gc?.canvasMain;
        coinUI = gc?.coinUI;
        txtLocalCoins = UIController.instance?.txtLocalScore;
        fxCamera = gc?.cameraGame is { } cam && cam.Transform.ChildCount > 0 ? cam.Transform.GetChild(0).GetComponent<ParticleSystem>() : null;
        var finish = canvas?.Transform.Find(SceneNames.FinishScreens);
        if (finish is null || finish.ChildCount == 0)
        {
            Log.Error($"food scene: the main canvas has no '{SceneNames.FinishScreens}' with the food screen as its first child; the buttons cannot be shown");
            return;
        }
        frontView = finish.GetComponentInChildren<FrontView>(true);
        sceneUI = finish.GetChild(0);
        Button? ButtonAt(int i) => sceneUI.ChildCount > i ? sceneUI.GetChild(i).GetComponent<Button>() : null;
        btnFoodClaim = ButtonAt(0);
        btnFoodClaimFull = ButtonAt(1);
        btnFoodClaimRW = ButtonAt(2);
        btnGiftTap = ButtonAt(3);
        btnGiftClaim = ButtonAt(4);
        unlockPartUI = sceneUI.ChildCount > 5 ? sceneUI.GetChild(5).GetComponent<UnlockContentUI>() : null;
        txtFoodClaim = btnFoodClaim?.GetComponentInChildren<Text>(true);
        txtFoodClaimFull = btnFoodClaimFull?.GetComponentInChildren<Text>(true);
        txtFoodClaimRW = btnFoodClaimRW?.GetComponentInChildren<Text>(true);
        txtGiftTap = btnGiftTap?.GetComponentInChildren<Text>(true);
    }

    /// <summary>Above the top right of the view, a unit nearer the camera than this scene; the tube swings down from there.</summary>
    private void PlaceTube()
    {
        if (foodTube is null) return;
        var cam = Gc?.cameraGame ?? Camera.Main;
        if (cam is not null)
        {
            // screen y runs down here: 0.2 of the height above the top edge
            var p = cam.ScreenToWorldPoint(new Vector3(0.7f * cam.PixelWidth, -0.2f * cam.PixelHeight, 10f));
            p.Z = Transform.Position.Z - 1f;
            foodTube.Transform.Position = p;
        }
        foodTube.GameObject.SetActive(true);
    }

    // ---- claim ----

    public void OnFoodClaim(bool rewardedClaim)
    {
        if (ended) return;
        if (!rewardedClaim)
        {
            HideClaimButtons();
            StartFeeding(false);
            return;
        }
        if (!RW3X_Clicked)
        {
            RW3X_Clicked = true;
            Analytics.instance?.ButtonRWClaim3X(Analytics.RWButtonAction.clicked);
        }
        Ads.Instance?.ShowReward(() =>
        {
            // the video may end after this level is gone, or after the plain claim was taken
            if (!IsAlive || ended || IsInvoking(InitCall) || feeding) return;
            Analytics.instance?.ButtonRWClaim3X(Analytics.RWButtonAction.watched);
            HideClaimButtons();
            StartFeeding(true);
        });
    }

    private bool feeding;

    private void HideClaimButtons()
    {
        CancelInvoke(PlainClaimCall);
        btnFoodClaim?.GameObject.SetActive(false);
        btnFoodClaimFull?.GameObject.SetActive(false);
        btnFoodClaimRW?.GameObject.SetActive(false);
    }

    private void StartFeeding(bool withReward)
    {
        if (feeding) return;
        feeding = true;
        StartCoroutine(FeedingRoutine, IE_Feeding(withReward));
    }

    private IEnumerator IE_Feeding(bool withReward)
    {
        rewarded = withReward;
        var gc = Gc;
        int wallet = gc?.Coins ?? 0;
        if (coinUI is not null)
        {
            coinUI.GameObject.SetActive(true);
            coinUI.UpdateCoins(wallet, false, 1.2f, 0.05f);
            if (coinUI.Transform is RectTransform rect)
            {
                // slides in from 230 units to the right of where it rests
                rect.KillTweens();
                coinRestX ??= rect.AnchoredPosition.X;
                rect.AnchoredPosition = rect.AnchoredPosition with { X = coinRestX.Value + 230f };
                rect.TweenAnchoredPositionX(coinRestX.Value, 0.5f).SetEase(Ease.OutCubic);
            }
        }
        foodGiven = (gc?.CoinsLocal ?? 0) * (withReward ? 3 : 1);
        foodTube?.UpdateMesh(withReward);
        foodTube?.UpdateFoodText(foodGiven);
        yield return new WaitForSeconds(1f);

        if (foodTube is not null) yield return StartCoroutine(foodTube.IE_Proceed(foodGiven));

        // the wallet grows once, by exactly what was shot
        if (gc is not null) gc.Coins = gc.Coins + foodGiven;
        coinsPaid = foodGiven;
        CoinsPaidTotal += foodGiven;
        Log.Info($"food: {foodGiven} paid into the wallet{(withReward ? " (tripled)" : "")}");
        yield return new WaitForSeconds(1f);
        // the counter ignores steps that come while it still counts: end on the true balance
        if (coinUI is not null && gc is not null) coinUI.UpdateCoins(gc.Coins, !coinUI.busy && coinUI.Shown != gc.Coins);
        if (coinUI is { busy: true } && gc is not null)
        {
            var counter = coinUI;
            int balance = gc.Coins;
            Tween.DelayedCall(0.5f, () => { if (counter.IsAlive && !counter.busy) counter.UpdateCoins(balance, false); }).SetTarget(counter);
        }

        if (progression is not null && uDataCurrent is { type: UnlockType.obstacle })
        {
            yield return IE_GiftIn();
            yield break;
        }

        if (gc?.Hamster?.GetHeadTrans() is { } head) UIController.instance?.FocusOff(head.Position, 0.5f, 1f, true);
        yield return new WaitForSeconds(1f);
        if (progression is not null && gc?.GetSkinProgressionAccessory() is not null && gc.progressionAccessoryUnlocker is { } unlocker)
        {
            ended = true;
            unlocker.Init();
        }
        else Finish("Food");
        ResetScene();
    }

    /// <summary>Coins paid by food scenes since the process started (the bot reads it per level).</summary>
    [ThreadStatic] public static int CoinsPaidTotal;

    // ---- gift ----

    private IEnumerator IE_GiftIn()
    {
        var gift = Gift;
        if (gift is null)
        {
            Finish("Gift");
            ResetScene();
            yield break;
        }
        gift.SetActive(true);
        ShowStage(0);
        foodTube?.Proceed(gift);
        yield return new WaitForSeconds(1f);

        var cam = Gc?.cameraGame ?? Camera.Main;
        var point = cam is null ? gift.Transform.Position : cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 0.7f));
        UIController.instance?.FocusOff(point, 1f, 0f, true);
        if (gift.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
        }
        // nearer than the interface: drawn by the front camera over the closed focus
        frontView?.Show(gift);
        var t = gift.Transform;
        t.TweenPosition(point, 0.5f).SetEase(Ease.OutCubic);
        t.TweenScale(0.09f, 0.5f).SetEase(Ease.OutBack);
        if (cam is not null) t.TweenRotation(cam.Transform.Rotation * EulerMath.FromEulerDegrees(-17f, -50f, 20f), 0.5f).SetEase(Ease.OutCubic);
        yield return new WaitForSeconds(0.5f);

        fxCamera?.Play();
        t.TweenPosition(point + Vector3.UnitY * 0.05f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        yield return new WaitForSeconds(1f);

        if (btnGiftTap is not null) btnGiftTap.GameObject.SetActive(true);
        if (txtGiftTap is not null)
        {
            txtGiftTap.KillTweens();
            txtGiftTap.Color = Color.White;
            txtGiftTap.TweenAlpha(0.2f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }

    private void ShowStage(int index)
    {
        if (Gift is null) return;
        var t = Gift.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(i == index);
    }

    public void OnGiftTap()
    {
        if (ended || Gift is null || giftOpenTapCount >= GiftTaps) return;
        giftOpenTapCount++;
        var t = Gift.Transform;
        t.TweenScale(0.1f, 0.05f);
        Tween.DelayedCall(0.05f, () => { if (t.GameObject.IsAlive) t.TweenScale(0.09f, 0.05f); }).SetTarget(t);
        Vibro_Controller.instance?.Vibrate_Medium();
        ShowStage(giftOpenTapCount);
        if (giftOpenTapCount >= GiftTaps)
        {
            txtGiftTap?.KillTweens();
            btnGiftTap?.GameObject.SetActive(false);
            StartCoroutine(GiftOpenRoutine, IE_GiftOpen());
        }
    }

    private IEnumerator IE_GiftOpen()
    {
        Gift?.SetActive(false);
        frontView?.Hide();
        var header = HeaderImage;
        if (unlockPartUI is not null)
        {
            unlockPartUI.Show();
            unlockPartUI.ShowRender3D(uDataCurrent?.prefab3D, 0f);
        }
        UnlockContentUI.FadeHeader(header, 0f, 0f);
        yield return new WaitForSeconds(1f);
        UnlockContentUI.FadeHeader(header, 1f, 0.5f);
        yield return new WaitForSeconds(1f);
        if (btnGiftClaim is not null)
        {
            if (btnGiftClaim.GetComponentInChildren<Text>(true) is { } text)
                text.Value = giftClaimTextVariants[Rng.Range(0, giftClaimTextVariants.Length)];
            btnGiftClaim.GameObject.SetActive(true);
        }
    }

    /// <summary>The gift panel's header picture: on its first child.</summary>
    private Image? HeaderImage =>
        unlockPartUI is { } p && p.Transform.ChildCount > 0 ? p.Transform.GetChild(0).GetComponent<Image>() : null;

    public void OnGiftClaim()
    {
        if (ended) return;
        ended = true;
        fxCamera?.Stop();
        btnGiftClaim?.GameObject.SetActive(false);
        StartCoroutine(AfterClaimRoutine, IE_AfterClaim());
    }

    private IEnumerator IE_AfterClaim()
    {
        unlockPartUI?.Hide();
        var next = sceneUI?.Find(SceneNames.NextPart);
        if (uDataNextObstacle is { prefab3D: not null } nextStep && next?.GetComponent<CanvasGroup>() is { } group)
        {
            yield return new WaitForSeconds(0.5f);
            next.GameObject.SetActive(true);
            if (next.Find(SceneNames.NextPartIcon)?.GetComponent<Image>() is { } icon) icon.Sprite = nextStep.iconOnPercentFill;
            group.Alpha = 0f;
            group.TweenAlpha(1f, 0.3f);
            yield return new WaitForSeconds(1.5f);
            group.TweenAlpha(0f, 0.5f);
            yield return new WaitForSeconds(1f);
        }
        else yield return new WaitForSeconds(1f);
        Finish("Gift");
        ResetScene();
    }

    private void Finish(string source)
    {
        ended = true;
        Gc?.FinishGame(null, source, rewarded);
    }

    // ---- steps of the tube ----

    private void OnFoodStep(int n)
    {
        Vibro_Controller.instance?.Vibrate_Soft();
        coinUI?.UpdateCoins((Gc?.Coins ?? 0) + n, true, 1.2f, 0.1f);
    }

    // ---- reset ----

    /// <summary>Hides the food screen and its widgets and clears the scene's flags.</summary>
    public void ResetScene()
    {
        CancelInvoke(PlainClaimCall);
        HideClaimButtons();
        txtGiftTap?.KillTweens();
        btnGiftTap?.GameObject.SetActive(false);
        btnGiftClaim?.GameObject.SetActive(false);
        if (sceneUI?.Find(SceneNames.NextPart) is { } next)
        {
            next.GetComponent<CanvasGroup>()?.KillTweens();
            next.GameObject.SetActive(false);
        }
        sceneUI?.GameObject.SetActive(false);
        // the balance is shown on every screen: it only goes back to where it rests
        if (coinUI?.Transform is RectTransform rect && coinRestX is { } x)
        {
            rect.KillTweens();
            rect.AnchoredPosition = rect.AnchoredPosition with { X = x };
        }
        unlockPartUI?.CleanUp();
        frontView?.Hide();
        RW3X_Clicked = false;
        giftOpenTapCount = 0;
        rewarded = false;
    }

    protected override void OnDestroy()
    {
        // a restart or a quit during the scene: nothing of it may stay on the main canvas
        if (started && !resetDone) ResetOnLeave();
    }

    private bool resetDone;

    private void ResetOnLeave()
    {
        resetDone = true;
        fxCamera?.Stop();
        ResetScene();
    }
}
