namespace Wobble.Engine.Services;

/// <summary>The ad-network client: initialised once with the application identifier, one rewarded-video object.</summary>
public interface IAdNetwork
{
    void Initialize(string appId);

    /// <summary>The client's single rewarded-video object.</summary>
    IRewardedVideo RewardedVideo { get; }

    /// <summary>Starts the mediation network's adapter.</summary>
    void InitializeMediation();

    /// <summary>Opens the mediation test screen, listing the given settings.</summary>
    void OpenMediationTestSuite(IReadOnlyDictionary<string, string> settings);
}

/// <summary>
/// A rewarded video. Its events may be raised from any thread; handlers must only record what happened.
/// </summary>
public interface IRewardedVideo
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Started;
    event Action? Rewarded;
    event Action? Closed;
    event Action? LeftApplication;

    bool IsLoaded { get; }

    /// <summary>Asks for a video of the ad unit; an empty request carries no targeting.</summary>
    void LoadAd(AdRequest request, string adUnitId);

    void Show();
}

/// <summary>An ad request; the game sends empty ones.</summary>
public sealed record AdRequest
{
    public static readonly AdRequest Empty = new();
}
