namespace Wobble.Engine.Services;

/// <summary>The in-app review client: ask for review information, then launch the review flow with it.</summary>
public interface IReviewClient
{
    /// <summary>Asynchronous: <paramref name="completed"/> runs on the main thread with the outcome.</summary>
    void RequestReviewFlow(Action<ReviewRequestResult> completed);

    void LaunchReviewFlow(ReviewInfo info);
}

public enum ReviewErrorCode
{
    NoError,
    ServiceUnavailable,
    ErrorPlayStoreNotFound,
    ErrorUnknown,
}

public sealed record ReviewInfo(DateTime RequestedAt);

public sealed record ReviewRequestResult(ReviewErrorCode Error, ReviewInfo? Info)
{
    public bool IsSuccessful => Error == ReviewErrorCode.NoError && Info is not null;
}
