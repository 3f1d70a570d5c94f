using System.Collections;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Scenes;
using Wobble.Engine.Scheduling;
using Wobble.Engine.Storage;
using Wobble.Engine.Tweens;
using Wobble.Engine.UI;
using Wobble.Game.BonusScenes;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;
using Wobble.Game.Services;
using Wobble.Game.Skins;
using Wobble.Game.UI;

namespace Wobble.Game.Progression;

/// <summary>
/// The reward reveal after a food or hologram ending: a bar fills from the progress shown last
/// time to the new progress towards the next accessory; when full, the accessory is revealed on a
/// turning demo hamster and may be claimed by video or skipped. Every way out ends in exactly one
/// <see cref="GameController.FinishGame"/>.
/// </summary>
public sealed class ProgressionSkinUnlocker : Behaviour
{
    public SkinSceneManager.Tab skinTab = SkinSceneManager.Tab.Accessory;
    public UnlockType unlockType = UnlockType.accessory;
    public CanvasGroup? cgSkinUnlocker;
    /// <summary>The 3D panel; its first child carries the header text, its second the header image.</summary>
    public UnlockContentUI? unlockContentUI;
    public ProgressBarUI? progressBarUnlockUI;
    public Button? btnNext;
    public Button? btnSkip;
    public Button? btnClaimRW;
    public ParticleSystem? fxUI;
    public GameObject? hamsterDemoPrefab;
    /// <summary>Steps of the progression accessories, matched by name once the counter has run past the chapters' own.</summary>
    public UnlockData[] unlockDataArray = Array.Empty<UnlockData>();

    [NonSerialized] public bool RWClaimAccessory_Clicked;
    [NonSerialized] public float fillPercent;
    [NonSerialized] public float oldPercent;
    [NonSerialized] public SkinAsset? skinToUnlock;
    [NonSerialized] public LevelProgression? progression;
    [NonSerialized] public UnlockData? uDataCurrent;
    [NonSerialized] public UnlockData? uDataNext;
    [NonSerialized] public GameObject? hamsterDemo;

    /// <summary>Where the demo hamster stands, in front of the panel's camera.</summary>
    public static readonly Vector3 DemoPosition = new(0f, 999.7f, 4f);

    /// <summary>Finish calls made by this reveal since its last <see cref="Init"/> (0 or 1).</summary>
    [NonSerialized] public int finishCalls;

    private const string RevealRoutine = "IE_Reveal";
    private const string ShowSkipCall = "ShowSkip";
    private bool listening;

    private static GameController? Gc => GameController.instance;

    protected override void Start()
    {
        // inactive except during a reveal
        if (!running) GameObject.SetActive(false);
    }

    private bool running;

    /// <summary>Starts the reveal for the accessory <see cref="GameController.GetSkinProgressionAccessory"/> offers.</summary>
    public void Init()
    {
        RWClaimAccessory_Clicked = false;
        finishCalls = 0;
        running = true;
        GameObject.SetActive(true);
        Listen(true);

        var gc = Gc;
        skinToUnlock = gc?.GetSkinProgressionAccessory();
        progression = gc?.LevelProgression;
        uDataCurrent = null;
        uDataNext = null;

        if (GameController.GetSkinProgressionIndex(skinTab) > unlockDataArray.Length - 1)
        {
            var match = skinToUnlock is null ? null : unlockDataArray.FirstOrDefault(u => u.name == skinToUnlock.Name);
            uDataCurrent = match;
            uDataNext = match;
        }
        else if (progression is not null)
        {
            int it = progression.Iteration;
            uDataCurrent = it >= 0 && it < progression.GetUnlockDataCount() ? progression.GetUnlockData(it) : null;
            uDataNext = LevelController.instance?.GetNextUnlockDataByType(progression, unlockType, false);
        }

        fillPercent = LevelController.instance?.GetProgressionUnlockPercentByType(progression, unlockType) ?? 0f;
        var key = StoreKeys.SkinProgressionPercentLast(skinTab.ToString());
        oldPercent = Prefs.GetFloat(key, 0f);
        Prefs.SetFloat(key, fillPercent == 1f ? 0f : fillPercent);

        if (uDataCurrent is not null && uDataNext is not null && skinToUnlock is not null)
        {
            StopCoroutine(RevealRoutine);
            StartCoroutine(RevealRoutine, IE_Reveal());
            return;
        }
        cgSkinUnlocker?.TweenAlpha(0f, 0.3f);
        unlockContentUI?.CleanUp();
        fxUI?.Stop();
        Finish(false);
    }

    private IEnumerator IE_Reveal()
    {
        btnNext?.GameObject.SetActive(false);
        btnClaimRW?.GameObject.SetActive(false);
        btnSkip?.GameObject.SetActive(false);
        if (cgSkinUnlocker is not null)
        {
            cgSkinUnlocker.KillTweens();
            cgSkinUnlocker.TweenAlpha(1f, 0.3f);
        }
        unlockContentUI?.CleanUp();
        unlockContentUI?.Show();
        fxUI?.Play();
        var headerText = HeaderText;
        var headerImage = HeaderImage;
        if (headerText is not null)
        {
            headerText.Color = new Color(1f, 1f, 1f, 0f);
            headerText.TweenAlpha(1f, 0.5f).SetEase(Ease.OutCubic);
        }
        UnlockContentUI.FadeHeader(headerImage, 0f, 0f);
        yield return new WaitForSeconds(0.5f);

        if (progressBarUnlockUI is not null)
        {
            progressBarUnlockUI.Show(0f);
            progressBarUnlockUI.SetSprite(uDataNext?.iconOnPercentFill);
            progressBarUnlockUI.UpdateFill(fillPercent, oldPercent, 2f, Ease.Linear);
        }
        yield return new WaitForSeconds(2f);

        if (fillPercent < 1f)
        {
            btnNext?.GameObject.SetActive(true);
            Bind(btnNext, () =>
            {
                if (finishCalls > 0) return;
                cgSkinUnlocker?.TweenAlpha(0f, 0.3f);
                progressBarUnlockUI?.Hide();
                fxUI?.Stop();
                Finish(Food_Scene.rewarded);
            });
            yield break;
        }

        progressBarUnlockUI?.Hide();
        headerText?.TweenAlpha(0f, 0.3f).SetEase(Ease.OutCubic);
        unlockContentUI?.ShowRender3D(null, 0f);
        CreateDemoHamster();
        yield return new WaitForSeconds(1f);

        UnlockContentUI.FadeHeader(headerImage, 1f, 0.5f);
        yield return new WaitForSeconds(1f);

        btnClaimRW?.GameObject.SetActive(true);
        btnSkip?.GameObject.SetActive(false);
        Invoke(ShowSkipCall, () => btnSkip?.GameObject.SetActive(true), 2.5f);
        // offered, whether claimed or not
        GameController.IncrementSkinProgressionIndex(skinTab);
        Analytics.instance?.ButtonRWClaimAccessory(Analytics.RWButtonAction.showed);
        Bind(btnSkip, OnSkip);
        Bind(btnClaimRW, OnClaim);
    }

    private static void Bind(Button? button, Action action)
    {
        if (button is null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    /// <summary>The panel's header text: on its first child.</summary>
    private Text? HeaderText => unlockContentUI is { } p && p.Transform.ChildCount > 0 ? p.Transform.GetChild(0).GetComponentInChildren<Text>(true) : null;

    /// <summary>The panel's header picture: on its second child.</summary>
    private Image? HeaderImage => unlockContentUI is { } p && p.Transform.ChildCount > 1 ? p.Transform.GetChild(1).GetComponent<Image>() : null;

    public void OnSkip()
    {
        if (finishCalls > 0) return;
        CleanUpReveal();
        if (skinToUnlock is not null) skinToUnlock.SkipCount += 1;
        Finish(Food_Scene.rewarded);
    }

    public void OnClaim()
    {
        if (finishCalls > 0) return;
        if (!RWClaimAccessory_Clicked)
        {
            RWClaimAccessory_Clicked = true;
            Analytics.instance?.ButtonRWClaimAccessory(Analytics.RWButtonAction.clicked);
        }
        Ads.Instance?.ShowReward(OnReward);
    }

    private void OnReward()
    {
        // a video that ends after a skip, or after the reveal went with its level, pays nothing
        if (!IsAlive || !running || finishCalls > 0) return;
        CleanUpReveal();
        UnlockSkin();
        Finish(true);
        Analytics.instance?.ButtonRWClaimAccessory(Analytics.RWButtonAction.watched);
    }

    private void UnlockSkin()
    {
        var skin = skinToUnlock;
        if (skin is null) return;
        skin.SetUnlocked(true);
        Prefs.SetString(skin.category, skin.skinId);
        Gc?.AddSkinToUIUnlockList_Notify(skin);
        Analytics.instance?.IncrementAllAccessoryUnlock();
    }

    private void Finish(bool rewarded)
    {
        finishCalls++;
        Gc?.FinishGame(null, "SkinUnlocker", rewarded);
    }

    private void CleanUpReveal()
    {
        CancelInvoke(ShowSkipCall);
        cgSkinUnlocker?.TweenAlpha(0f, 0.3f);
        unlockContentUI?.CleanUp();
        fxUI?.Stop();
        RemoveDemoHamster();
    }

    private void CreateDemoHamster()
    {
        RemoveDemoHamster();
        if (hamsterDemoPrefab is null) return;
        var demo = GameObject.Instantiate(hamsterDemoPrefab, DemoPosition, Quaternion.Identity);
        demo.Name = "Hamster Demo";
        hamsterDemo = demo;
        // a model to look at: no physics, no steering
        foreach (var body in demo.GetComponentsInChildren<Engine.Physics.Rigidbody>(true)) body.IsKinematic = true;
        if (demo.GetComponent<HamsterController>() is { } hc) hc.Enabled = false;
        var t = demo.Transform;
        t.LocalScale = Vector3.One * 0.01f;
        t.TweenScale(1f, 0.3f).SetEase(Ease.OutBack, 4f);
        t.TweenLocalRotation(new Vector3(0f, 50f, 0f), 1.5f, RotateMode.LocalAxisAdd).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        if (demo.Transform.Find(SceneNames.Mesh)?.GetComponent<Renderer>() is { } rend) Gc?.UpdateSkinSimple(rend);
        if (skinToUnlock?.actualGameplayPrefab is GameObject template && template.GetComponent<Accessory>() is { } accessory)
        {
            template.Transform.LocalScale = t.LocalScale;
            GameController.AttachAccessoryToHamter(t, accessory);
        }
    }

    private void RemoveDemoHamster()
    {
        if (hamsterDemo is { } demo && demo.IsAlive)
        {
            demo.Transform.KillTweens();
            GameObject.Destroy(demo);
        }
        hamsterDemo = null;
    }

    // ---- leaving with the level ----

    private void Listen(bool on)
    {
        if (on == listening) return;
        listening = on;
        var scenes = GameObject.Runtime.Scenes;
        if (on) scenes.SceneLoaded += OnSceneLoaded;
        else scenes.SceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name == SceneNames.Main) return;
        // the next level: whatever this reveal showed goes with the last one
        Close();
    }

    /// <summary>Ends the reveal without finishing: everything it showed is taken down and it goes inactive.</summary>
    public void Close()
    {
        StopCoroutine(RevealRoutine);
        CleanUpReveal();
        btnNext?.OnClick.RemoveAllListeners();
        btnSkip?.OnClick.RemoveAllListeners();
        btnClaimRW?.OnClick.RemoveAllListeners();
        btnNext?.GameObject.SetActive(false);
        btnSkip?.GameObject.SetActive(false);
        btnClaimRW?.GameObject.SetActive(false);
        progressBarUnlockUI?.Hide();
        if (cgSkinUnlocker is not null)
        {
            cgSkinUnlocker.KillTweens();
            cgSkinUnlocker.Alpha = 0f;
        }
        running = false;
        Listen(false);
        GameObject.SetActive(false);
    }

    /// <summary>A reveal is on (between <see cref="Init"/> and the next level).</summary>
    public bool Running => running;

    protected override void OnDestroy() => Listen(false);
}
