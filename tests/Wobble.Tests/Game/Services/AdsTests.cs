/*
 * Tests the ad service against the local ad network. The constructor puts that network in the
 * static Ads.Network before the component is made, then steps one frame so that the component
 * starts; Dispose clears the static again, so that no later test meets a network whose runtime is
 * gone. The tests move time with rt.Step and rt.Advance, which lets them name the exact frame on
 * which a reward runs.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Services;
using Wobble.Game.Services;

namespace Wobble.Tests.Game.Services;

public class AdsTests : IDisposable
{
    private readonly Runtime rt = new();
    private readonly LocalAdNetwork network;
    private readonly Ads ads;

    public AdsTests()
    {
        network = rt.GetSystem<LocalAdNetwork>();
        Ads.Network = network;
        ads = new GameObject("Ads").AddComponent<Ads>();
        ads.androidRewardID = "unit-1";
        rt.Step(1 / 60f);
    }

    public void Dispose()
    {
        Ads.Network = null;
        rt.Dispose();
    }

    private int LoadRequests => network.Video.LoadRequests;

    [Fact]
    public void ShowRewardWithNothingLoadedAsksForOneVideoAndNeverRuns()
    {
        int before = LoadRequests;
        bool ran = false;
        // the load started at start-up takes 0.5 s: nothing is loaded yet
        Assert.False(ads.ShowReward(() => ran = true));
        Assert.Equal(before + 1, LoadRequests);
        rt.Advance(10f);
        Assert.False(ran);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RewardArrivesTwoFrameEndsAfterTheCloseIsNoticedOnlyWhenWatchedToTheEnd(bool watchToEnd)
    {
        rt.Advance(1f);
        Assert.True(network.RewardedVideo.IsLoaded);
        int runs = 0, ranAtFrame = -1;
        Assert.True(ads.ShowReward(() => { runs++; ranAtFrame = rt.FrameCount; }));
        Assert.NotNull(network.Showing);
        // 5.5 s is long enough to earn the reward, while 2 s closes the video early.
        rt.Advance(watchToEnd ? 5.5f : 2f);
        // Counted before the close, because noticing the close asks for the next video: one more
        // request whether or not the reward was earned.
        int requestsBefore = LoadRequests;
        network.CloseVideo();
        // reported from another thread, and in before the close returns: the next frame notices
        // it, never one a little later by chance
        Assert.True(network.LastDispatch.IsCompleted);

        rt.Step(1 / 60f); // notices the close
        int noticed = rt.FrameCount;
        Assert.Equal(requestsBefore + 1, LoadRequests);
        rt.Advance(1f);
        if (watchToEnd)
        {
            Assert.Equal(1, runs);
            // The reward comes one frame count after the frame that noticed the close, not within
            // that same step.
            Assert.Equal(noticed + 1, ranAtFrame);
        }
        else Assert.Equal(0, runs);
    }

    [Fact]
    public void InterstitialsRunTheirContinuationAtOnceAndASecondServiceDestroysItself()
    {
        bool ran = false;
        ads.ShowInterForce();
        ads.ShowInterForce(() => ran = true);
        Assert.True(ran);
        ran = false;
        ads.ShowInter(() => ran = true);
        Assert.True(ran);

        var second = new GameObject("Ads 2").AddComponent<Ads>();
        rt.Step(1 / 60f);
        // The step above is needed first: the duplicate is gone only once a frame has run, and the
        // first service stays the instance.
        Assert.False(second.IsAlive);
        Assert.Same(ads, Ads.Instance);

        ads.ShowMediationTestSuite();
        Assert.Equal("unit-1", network.TestSuite!["Rewarded ad unit"]);
    }
}
