using System.Collections;
using System.Globalization;
using System.Numerics;
using Pellwick.SkinShelf;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Engine.Scenes;
using Wobble.Engine.Scheduling;
using Wobble.Engine.Storage;
using Wobble.Engine.Tweens;
using Wobble.Engine.UI;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;
using Wobble.Game.Services;
using Wobble.Game.UI;
using static Wobble.Game.Services.Analytics;

namespace Wobble.Game.Skins;

/// <summary>
/// Runs the wardrobe scene "Skin_Scene": a dressed hamster turning back and forth, a shelf per
/// tab, the coin balance, the random unlock, badges on tabs where a coin unlock became
/// affordable, the two accessory pages and the way back to "Main". The shelf cells call it to
/// re-dress the hamster and to report their rewarded videos.
/// </summary>
public sealed partial class SkinSceneManager : Behaviour
{
    /// <summary>The wardrobe tabs; a value's name is part of stored keys ("Skin.PriceIndex.Cloth").</summary>
    public enum Tab
    {
        Body = 0,
        Cloth = 1,
        Accessory = 2,
    }

    /// <summary>Pixels a press must travel to count as a swipe.</summary>
    public const float SwipePixels = 50f;

    [ThreadStatic] public static SkinSceneManager? instance;

    public SkinShelfManager? skinShelfManager;
    public int randomUnlockRunCycles = 2;
    /// <summary>Seconds each candidate holds the frame during a random unlock.</summary>
    public float randomRunTimeInterval = 0.12f;
    public HamsterController? hamster;
    public SkinnedMeshRenderer? skinRendDestination;
    public Image? fade;
    public CoinUI? coinUI;
    /// <summary>Child i: the visual of tab i, with child 0 its normal look, 1 its selected look, 2 its badge.</summary>
    public Transform? tabs;
    public List<Button> btnTabsSkins = new();
    /// <summary>Child 0: the look while the price is affordable; child 1 while it is not.</summary>
    public Button? btnRandomUnlock;
    public Button? btnBack;
    public Button? btnNextPageAccessory;
    public Button? btnPrevPageAccessory;
    public RectTransform? randomCellSelectionFrame;
    /// <summary>The window the accessory grid is seen through; named "RectMask".</summary>
    public RectTransform? rectMaskAccessoryShelf;
    public Text? txtRandomButton_Active;
    public Text? txtRandomButton_Inactive;
    public Color colorRandomFrame = new(1f, 0.85f, 0.3f);
    public SkinDataBase? skinDataBase;

    /// <summary>The accessory grid's anchored x on page 1 and page 2, and its size (canvas units of the accessory shelf).</summary>
    public float accessoryPage1X = 2.578f;
    public float accessoryPage2X = -1.6f;
    public Vector2 accessoryGridSize = new(7.427f, 4.1f);

    [NonSerialized] public int coins;
    [NonSerialized] public int priceToUnlock;
    [NonSerialized] public Tab tabActive;
    /// <summary>0 Body, 1 Cloth, 2 Accessory page 1, 3 Accessory page 2.</summary>
    [NonSerialized] public int swipeIndex;
    [NonSerialized] public bool swipeReady;
    [NonSerialized] public Vector2 touchStartPos;

    /// <summary>Set once <see cref="Init"/> has run.</summary>
    public bool Ready { get; private set; }
    /// <summary>A random unlock is running.</summary>
    public bool Running { get; private set; }
    /// <summary>The last random unlock's pick, for the bot and tests.</summary>
    public SkinAsset? LastUnlocked { get; private set; }
    private bool closing;

    private const string AccessoryMaskName = "RectMask";

    private InputSystem Input => GameObject.Runtime.GetSystem<InputSystem>();

    protected override void Awake()
    {
        instance = this;
        Invoke(nameof(Init), Init, 0.2f);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Scene set-up, 0.2 s after waking: shelves, buttons, the dressed hamster, coins, badges, the opening tab.</summary>
    public void Init()
    {
        var shelves = skinShelfManager?.SkinShelves ?? new List<SkinShelf>();
        foreach (var shelf in shelves) shelf.GameObject.SetActive(false);
        if (skinShelfManager is not null) skinShelfManager.ActiveSkinShelf = shelves.FirstOrDefault();
        randomCellSelectionFrame?.GameObject.SetActive(false);

        btnRandomUnlock?.OnClick.AddListener(RandomUnlock);
        for (int i = 0; i < btnTabsSkins.Count && i < 3; i++)
        {
            var tab = (Tab)i;
            btnTabsSkins[i].OnClick.AddListener(() => SwitchTabs(tab));
        }
        btnBack?.OnClick.AddListener(Close);
        btnNextPageAccessory?.OnClick.AddListener(() => { swipeIndex = 3; SwitchPage_Accessory(2); });
        btnPrevPageAccessory?.OnClick.AddListener(() => { swipeIndex = 2; SwitchPage_Accessory(1); });

        if (hamster is not null && skinRendDestination is not null && hamster.GetSkinRend() is { } source)
        {
            HamsterDresser.UpdateSkinnedMeshBones(source, skinRendDestination);
            source.Enabled = false;
            skinRendDestination.Transform.SetParent(hamster.Transform, false);
        }

        coins = Prefs.GetInt(StoreKeys.Coins, 0);
        coinUI?.UpdateCoins(coins, false, 1.2f, 0.05f);

        if (skinDataBase is { } db)
        {
            if (Affordable(Tab.Cloth, db.priceListClothes)) SetNotification(Tab.Cloth);
            if (Affordable(Tab.Accessory, db.priceListAccessories)) SetNotification(Tab.Accessory);
        }

        UpdateTabsNotifications();
        SwitchTabs(Tab.Cloth);
        hamster?.Transform.TweenLocalRotation(new Vector3(0f, 50f, 0f), 2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        SetUpAccessoryMask();

        GameController.lmWalkable = LayerMask.GetMask("Default");
        GameController.lmBodyPart = LayerMask.GetMask(HamsterLayers.BodyPartName);
        Prefs.DeleteKey(StoreKeys.NotificationGlobal);

        if (fade is not null)
        {
            fade.TweenAlpha(0f, 0.3f).SetEase(Ease.OutCubic).OnComplete(() => fade.GameObject.SetActive(false));
        }
        Ready = true;
    }

    private bool Affordable(Tab tab, List<int> ladder)
    {
        int index = Prefs.GetInt(StoreKeys.SkinPriceIndex(tab.ToString()), 0);
        return index >= 0 && index < ladder.Count && coins >= ladder[index];
    }

    /// <summary>The accessory shelf's canvas (child 1 of the third shelf), or none.</summary>
    private RectTransform? AccessoryCanvas =>
        skinShelfManager is { } m && m.Transform.ChildCount > 2 && m.Transform.GetChild(2).ChildCount > 1
            ? m.Transform.GetChild(2).GetChild(1) as RectTransform
            : null;

    private void SetUpAccessoryMask()
    {
        if (rectMaskAccessoryShelf is not { } mask || AccessoryCanvas is not { } canvas) return;
        mask.SetParent(canvas, false);
        mask.AnchoredPosition3D = mask.AnchoredPosition3D with { Z = 0f };
        mask.OffsetMin = mask.OffsetMin with { Y = 0f };
        mask.OffsetMax = mask.OffsetMax with { Y = 0f };
        mask.LocalEulerAngles = Vector3.Zero;
        if (canvas.ChildCount == 0 || canvas.GetChild(0) is not RectTransform grid || grid == mask) return;
        grid.SetParent(mask, false);
        grid.AnchorMin = new Vector2(0.5f, 0.5f);
        grid.AnchorMax = new Vector2(0.5f, 0.5f);
        grid.AnchoredPosition = new Vector2(accessoryPage1X, 0f);
        grid.SizeDelta = accessoryGridSize;
    }

    /// <summary>The accessory grid: the first child of "RectMask" on the accessory shelf's canvas.</summary>
    private RectTransform? AccessoryGrid =>
        AccessoryCanvas?.Find(AccessoryMaskName) is { ChildCount: > 0 } m ? m.GetChild(0) as RectTransform : null;

    /// <summary>Shows page 1 or 2 of the accessory shelf; other pages do nothing.</summary>
    public void SwitchPage_Accessory(int page)
    {
        if (page is not (1 or 2)) return;
        var grid = AccessoryGrid;
        grid?.KillTweens();
        if (page == 1)
        {
            grid?.TweenAnchoredPositionX(accessoryPage1X, 0.4f).SetEase(Ease.OutCubic);
            btnNextPageAccessory?.GameObject.SetActive(true);
            btnPrevPageAccessory?.GameObject.SetActive(false);
            UpdateUnlockButtonState(coins);
        }
        else
        {
            grid?.TweenAnchoredPositionX(accessoryPage2X, 0.4f).SetEase(Ease.OutCubic);
            btnNextPageAccessory?.GameObject.SetActive(false);
            btnPrevPageAccessory?.GameObject.SetActive(true);
            btnRandomUnlock?.GameObject.SetActive(false);
        }
    }

    /// <summary>Shows a tab: its shelf, its selected look, the unlock button's state; its badge goes a second later.</summary>
    public void SwitchTabs(Tab tab)
    {
        bool fromOtherTab = tabActive != tab || !Ready;
        tabActive = tab;
        swipeIndex = (int)tab;
        int count = tabs?.ChildCount ?? 0;
        for (int i = 0; i < count; i++)
        {
            bool on = i == (int)tab;
            if (i < btnTabsSkins.Count) btnTabsSkins[i].Enabled = !on;
            var visual = tabs!.GetChild(i);
            if (visual.ChildCount > 1)
            {
                visual.GetChild(1).GameObject.SetActive(on);
                visual.GetChild(0).GameObject.SetActive(!on);
            }
            if (skinShelfManager is { } m && i < m.Transform.ChildCount) m.Transform.GetChild(i).GameObject.SetActive(on);
            if (on && skinShelfManager is { } mgr && i < mgr.SkinShelves.Count) mgr.ActiveSkinShelf = mgr.SkinShelves[i];
        }
        // the accessory shelf opens on page 1, where the unlock button belongs
        if (tab == Tab.Accessory && fromOtherTab && AccessoryGrid is { } grid)
        {
            grid.KillTweens();
            grid.AnchoredPosition = grid.AnchoredPosition with { X = accessoryPage1X };
        }
        if (tab != Tab.Accessory || fromOtherTab)
        {
            btnNextPageAccessory?.GameObject.SetActive(tab == Tab.Accessory);
            btnPrevPageAccessory?.GameObject.SetActive(false);
        }
        UpdateUnlockButtonState(coins);
        StartCoroutine(IE_ClearBadge(tab));
        OnRewardCellShowed();
    }

    private IEnumerator IE_ClearBadge(Tab tab)
    {
        yield return new WaitForSeconds(1f);
        RemoveNotification(tab);
        UpdateTabsNotifications();
    }

    /// <summary>The price of the current tab's next random unlock, the button's look, and whether it shows at all.</summary>
    public void UpdateUnlockButtonState(int c)
    {
        priceToUnlock = 0;
        int index = Prefs.GetInt(StoreKeys.SkinPriceIndex(tabActive.ToString()), 0);
        var ladder = tabActive switch
        {
            Tab.Cloth => skinDataBase?.priceListClothes,
            Tab.Accessory => skinDataBase?.priceListAccessories,
            _ => null,
        };
        if (ladder is not null && index >= 0 && index < ladder.Count) priceToUnlock = ladder[index];
        var price = priceToUnlock.ToString(CultureInfo.InvariantCulture);
        if (btnRandomUnlock is { } button && button.Transform.ChildCount > 1)
        {
            bool affordable = c >= priceToUnlock;
            button.Transform.GetChild(0).GameObject.SetActive(affordable);
            button.Transform.GetChild(1).GameObject.SetActive(!affordable);
        }
        if (c < priceToUnlock) { if (txtRandomButton_Inactive is not null) txtRandomButton_Inactive.Value = price; }
        else if (txtRandomButton_Active is not null) txtRandomButton_Active.Value = price;
        bool shown = tabActive != Tab.Body && (skinShelfManager?.ActiveSkinShelf?.GetNumberOfRandomlyUnlockableSkins() ?? 0) != 0;
        btnRandomUnlock?.GameObject.SetActive(shown);
    }

    // ---- badges ----

    public void SetNotification(Tab tab)
    {
        Log.Info(tab.ToString());
        Prefs.SetInt(StoreKeys.TabNotification(tab.ToString()), 0);
    }

    public bool HaveNotification(Tab tab) => Prefs.HasKey(StoreKeys.TabNotification(tab.ToString()));

    public void RemoveNotification(Tab tab)
    {
        var key = StoreKeys.TabNotification(tab.ToString());
        if (Prefs.HasKey(key)) Prefs.DeleteKey(key);
    }

    /// <summary>Shows a pulsing badge on each tab with a notification, hides the others.</summary>
    public void UpdateTabsNotifications()
    {
        int count = tabs?.ChildCount ?? 0;
        for (int i = 0; i < count; i++)
        {
            var visual = tabs!.GetChild(i);
            if (visual.ChildCount < 3) continue;
            var badge = visual.GetChild(2);
            badge.KillTweens();
            if (HaveNotification((Tab)i))
            {
                badge.GameObject.SetActive(true);
                badge.LocalScale = Vector3.One;
                badge.TweenScale(1.2f, 0.3f).SetEase(Ease.OutCubic).SetLoops(-1, LoopType.Yoyo);
            }
            else badge.GameObject.SetActive(false);
        }
    }

    /// <summary>Whether tab <paramref name="tab"/>'s badge is on screen.</summary>
    public bool BadgeShown(Tab tab) =>
        tabs is { } t && (int)tab < t.ChildCount && t.GetChild((int)tab) is { ChildCount: > 2 } v && v.GetChild(2).GameObject.ActiveSelf;

    // ---- the hamster, special unlocks and the rewarded cells' reports ----

    /// <summary>Dresses the demonstration hamster from the store.</summary>
    public void UpdateActorLook()
    {
        if (hamster is not null) HamsterDresser.Dress(hamster, skinDataBase, skinRendDestination);
    }

    /// <summary>Owns <paramref name="skin"/> on shelf <paramref name="shelfIndex"/> and, if asked, wears it.</summary>
    public void UnlockSpecificSkin(SkinAsset skin, int shelfIndex, bool select = false)
    {
        if (skinShelfManager is not { } m || shelfIndex < 0 || shelfIndex >= m.SkinShelves.Count) return;
        if (m.SkinShelves[shelfIndex].GetCellBySkinAsset(skin) is not { } cell) return;
        skin.SetUnlocked(true);
        cell.UpdateView();
        if (select) cell.Select();
    }

    public void OnRewardCellShowed()
    {
        if (tabActive == Tab.Cloth) Analytics.instance?.ButtonRWTabCloth(RWButtonAction.showed);
        else if (tabActive == Tab.Accessory) Analytics.instance?.ButtonRWTabAccessory(RWButtonAction.showed);
    }

    public void OnRewardCellClicked()
    {
        if (tabActive == Tab.Accessory) Analytics.instance?.ButtonRWTabAccessory(RWButtonAction.clicked);
        else if (tabActive == Tab.Cloth) Analytics.instance?.ButtonRWTabCloth(RWButtonAction.clicked);
    }

    public void OnRewardCellWatched()
    {
        var a = Analytics.instance;
        if (tabActive == Tab.Accessory)
        {
            a?.ButtonRWTabAccessory(RWButtonAction.watched);
            a?.IncrementAllAccessoryUnlock();
        }
        else if (tabActive == Tab.Cloth)
        {
            a?.ButtonRWTabCloth(RWButtonAction.watched);
            a?.IncrementAllClothUnlock();
        }
        if ((skinShelfManager?.ActiveSkinShelf?.GetNumberOfRWUnlockableSkins() ?? 0) != 0) OnRewardCellShowed();
    }

    // ---- swipes, Esc and leaving ----

    // Esc is read after every Update, so a panel in front (the video) takes it first
    protected override void LateUpdate()
    {
        var input = Input;
        if (!closing && input.BackWentDown && input.UseBack()) Close();
    }

    protected override void Update()
    {
        var input = Input;
        // a video on screen takes every touch
        if (!Ready || closing || GameObject.Runtime.FindSystem<Wobble.Engine.Services.LocalAdNetwork>()?.Showing is not null) return;
        if (input.PointerWentDown)
        {
            swipeReady = true;
            touchStartPos = input.PointerPosition;
        }
        if (input.PointerHeld && swipeReady)
        {
            var now = input.PointerPosition;
            if (Vector2.Distance(touchStartPos, now) > SwipePixels)
            {
                swipeReady = false;
                if (touchStartPos.X < now.X) Swipe(-1);
                else if (touchStartPos.X > now.X) Swipe(1);
            }
        }
    }

    /// <summary>One step along Body, Cloth, Accessory page 1, Accessory page 2 (clamped at both ends).</summary>
    public void Swipe(int dir)
    {
        swipeIndex = Math.Clamp(swipeIndex + dir, 0, 3);
        if (swipeIndex <= 2) SwitchTabs((Tab)swipeIndex);
        if (swipeIndex == 3) SwitchPage_Accessory(2);
        else if (swipeIndex == 2) SwitchPage_Accessory(1);
    }

    /// <summary>Covers the screen and loads "Main" alone 0.3 s later; a second call while leaving does nothing.</summary>
    public void Close()
    {
        if (closing) return;
        closing = true;
        if (fade is not null)
        {
            fade.GameObject.SetActive(true);
            fade.KillTweens();
            fade.TweenAlpha(1f, 0.3f).SetEase(Ease.OutCubic);
        }
        Invoke(nameof(Close), () => GameObject.Runtime.Scenes.LoadScene(SceneNames.Main, LoadSceneMode.Single), 0.3f);
    }
}
