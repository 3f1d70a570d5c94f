using Wobble.Engine.Core;

namespace Wobble.Engine.Services;

/// <summary>
/// The desktop review client: there is no store dialog, so a launched review flow writes a log
/// line and shows a small thank-you toast. The request completes on the next frame, as an
/// asynchronous request would.
/// </summary>
public sealed class DesktopReviewClient(Runtime runtime, IClock clock) : IReviewClient
{
    public int Launches { get; private set; }

    public void RequestReviewFlow(Action<ReviewRequestResult> completed)
    {
        var result = new ReviewRequestResult(ReviewErrorCode.NoError, new ReviewInfo(clock.Now));
        runtime.Scheduler.After(0f, () => completed(result));
    }

    public void LaunchReviewFlow(ReviewInfo info)
    {
        Launches++;
        Log.Info("review: the review flow was launched (the desktop shows a thank-you instead of a store dialog)");
        runtime.GetSystem<Toasts>().Show("Thanks for playing Wobble!");
    }
}
