using Wobble.Engine.Core;

namespace Wobble.Engine.Services;

/// <summary>
/// The desktop ad network: a rewarded "video" is a short overlay with a countdown and a close
/// button (drawn by whoever watches <see cref="Showing"/>). It loads in a moment, raises the
/// client's seven events as a real client would, grants the reward only when the countdown ran
/// out, and raises the rewarded and closed events from a worker thread. Stepped on real time as
/// a runtime system.
/// </summary>
public sealed class LocalAdNetwork : RuntimeSystem, IAdNetwork
{
    private readonly LocalRewardedVideo video;

    public LocalAdNetwork() => video = new LocalRewardedVideo(this);

    /// <summary>Seconds a video lasts before its reward is earned.</summary>
    public float VideoSeconds { get; set; } = 5f;

    /// <summary>Seconds a load takes.</summary>
    public float LoadSeconds { get; set; } = 0.5f;

    /// <summary>When set, loads fail (no fill), as on a machine without ads.</summary>
    public bool NoFill { get; set; }

    public string? AppId { get; private set; }
    public bool MediationStarted { get; private set; }
    public IRewardedVideo RewardedVideo => video;
    internal LocalRewardedVideo Video => video;

    /// <summary>The video on screen, or null.</summary>
    public ShowingVideo? Showing => video.Showing;

    /// <summary>The settings shown by the mediation test screen while it is open, else null.</summary>
    public IReadOnlyDictionary<string, string>? TestSuite { get; private set; }

    /// <summary>The last batch of events raised off the main thread; tests wait on it.</summary>
    public Task LastDispatch => video.LastDispatch;

    public void Initialize(string appId)
    {
        AppId = appId;
        Log.Info($"ads: initialised for application '{appId}'");
    }

    public void InitializeMediation() => MediationStarted = true;

    public void OpenMediationTestSuite(IReadOnlyDictionary<string, string> settings) => TestSuite = new Dictionary<string, string>(settings);

    public void CloseMediationTestSuite() => TestSuite = null;

    /// <summary>The close button of the video overlay: ends it now, with the reward only if it was watched to the end.</summary>
    public void CloseVideo() => video.Close();

    public override void PostUpdate(float unscaledSeconds) => video.Tick(unscaledSeconds);
}

/// <summary>A video on screen: how long it has run and whether its reward is earned.</summary>
public sealed class ShowingVideo
{
    public float Elapsed { get; internal set; }
    public float Duration { get; internal init; }
    public float Remaining => Math.Max(0f, Duration - Elapsed);
    public bool Earned { get; internal set; }
}

internal sealed class LocalRewardedVideo(LocalAdNetwork network) : IRewardedVideo
{
    private float loadLeft = -1f;
    private volatile bool loaded;
    private Task lastDispatch = Task.CompletedTask;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Started;
    public event Action? Rewarded;
    public event Action? Closed;
    // a desktop video never sends the player to another application
    public event Action? LeftApplication { add { } remove { } }

    public bool IsLoaded => loaded;
    public ShowingVideo? Showing { get; private set; }
    public Task LastDispatch => lastDispatch;
    public int LoadRequests { get; private set; }

    public void LoadAd(AdRequest request, string adUnitId)
    {
        LoadRequests++;
        if (loaded || Showing is not null) return;
        loadLeft = network.LoadSeconds;
    }

    public void Show()
    {
        if (!loaded || Showing is not null) return;
        loaded = false;
        Showing = new ShowingVideo { Duration = network.VideoSeconds };
        Opening?.Invoke();
        Started?.Invoke();
    }

    public void Tick(float seconds)
    {
        if (loadLeft >= 0f)
        {
            loadLeft -= seconds;
            if (loadLeft < 0f)
            {
                if (network.NoFill) FailedToLoad?.Invoke("no fill");
                else
                {
                    loaded = true;
                    Loaded?.Invoke();
                }
            }
        }
        if (Showing is { } v && !v.Earned)
        {
            v.Elapsed += seconds;
            if (v.Elapsed >= v.Duration) v.Earned = true;
        }
    }

    public void Close()
    {
        if (Showing is not { } v) return;
        Showing = null;
        bool earned = v.Earned;
        // a real client reports these from its own thread; ours is waited for, as a report
        // that reached the game a frame or two late by chance made runs differ
        lastDispatch = Task.Run(() =>
        {
            if (earned) Rewarded?.Invoke();
            Closed?.Invoke();
        });
        lastDispatch.Wait();
    }
}
