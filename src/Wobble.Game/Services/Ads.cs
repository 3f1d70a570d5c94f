using System.Collections;
using Wobble.Engine.Core;
using Wobble.Engine.Scheduling;
using Wobble.Engine.Services;

namespace Wobble.Game.Services;

/// <summary>
/// The gateway to the ad network: rewarded videos that pay out through a callback, and interstitial
/// requests that run their continuation at once (no interstitial is ever shown). The client's
/// handlers only set two atomic flags; everything else happens in the per-frame step.
/// </summary>
public sealed class Ads : Behaviour
{
    [ThreadStatic] private static Ads? instance;
    public static Ads? Instance => instance;

    /// <summary>The network behind the service; one per runtime thread, installed by the host.</summary>
    [ThreadStatic] private static IAdNetwork? network;
    public static IAdNetwork? Network { get => network; set => network = value; }

    public string androidAppID = "";
    public string androidRewardID = "";

    private IRewardedVideo? rewardBasedVideo;
    private Action? rewardCallback;
    private int rewarded;
    private int rewardClosed_Android;

    public string RewardedAdUnit => androidRewardID;
    public bool Rewarded => Volatile.Read(ref rewarded) != 0;

    protected override void Awake()
    {
        if (instance is not null && instance != this && instance.IsAlive)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (instance != this) return;
        if (Network is not { } net)
        {
            Log.Error("ads: no ad network installed; rewarded videos are unavailable");
            return;
        }
        net.Initialize(androidAppID);
        rewardBasedVideo = net.RewardedVideo;
        rewardBasedVideo.Loaded += HandleLoaded;
        rewardBasedVideo.FailedToLoad += HandleFailedToLoad;
        rewardBasedVideo.Opening += HandleOpening;
        rewardBasedVideo.Started += HandleStarted;
        rewardBasedVideo.Rewarded += HandleRewarded;
        rewardBasedVideo.Closed += HandleClosed;
        rewardBasedVideo.LeftApplication += HandleLeftApplication;
        RequestRewardBasedVideo();
        net.InitializeMediation();
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        if (rewardBasedVideo is { } v)
        {
            v.Loaded -= HandleLoaded;
            v.FailedToLoad -= HandleFailedToLoad;
            v.Opening -= HandleOpening;
            v.Started -= HandleStarted;
            v.Rewarded -= HandleRewarded;
            v.Closed -= HandleClosed;
            v.LeftApplication -= HandleLeftApplication;
        }
    }

    private void RequestRewardBasedVideo() => rewardBasedVideo?.LoadAd(AdRequest.Empty, androidRewardID);

    /// <summary>Shows a loaded video and remembers what to run if its reward is earned; otherwise asks for one and returns false.</summary>
    public bool ShowReward(Action? action = null)
    {
        if (rewardBasedVideo is { IsLoaded: true } v)
        {
            // clear before showing: a client may report the reward from its thread before Show returns
            Interlocked.Exchange(ref rewarded, 0);
            rewardCallback = action;
            v.Show();
            return true;
        }
        RequestRewardBasedVideo();
        return false;
    }

    /// <summary>An interstitial request: no interstitial is shown, the continuation runs now.</summary>
    public void ShowInterForce(Action? action = null) => action?.Invoke();

    public void ShowInter(Action? action = null) => action?.Invoke();

    public void ShowMediationTestSuite()
    {
        Network?.OpenMediationTestSuite(new Dictionary<string, string>
        {
            ["Application"] = androidAppID,
            ["Rewarded ad unit"] = androidRewardID,
            ["Rewarded video loaded"] = rewardBasedVideo?.IsLoaded == true ? "yes" : "no",
            ["Interstitials"] = "requests run their continuation at once",
        });
    }

    protected override void Update()
    {
        if (Interlocked.Exchange(ref rewardClosed_Android, 0) != 0)
        {
            if (Rewarded) StartCoroutine(nameof(IE_DelayedReward), IE_DelayedReward());
            RequestRewardBasedVideo();
        }
    }

    private IEnumerator IE_DelayedReward()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        rewardCallback?.Invoke();
    }

    // handlers may run on the client's thread: they only set flags
    private void HandleRewarded() => Interlocked.Exchange(ref rewarded, 1);
    private void HandleClosed() => Interlocked.Exchange(ref rewardClosed_Android, 1);
    private void HandleLoaded() { }
    private void HandleFailedToLoad(string message) { }
    private void HandleOpening() { }
    private void HandleStarted() { }
    private void HandleLeftApplication() { }
}
