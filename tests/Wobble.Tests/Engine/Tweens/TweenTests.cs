/*
 * Checks tween behaviour by stepping a private engine runtime by hand and comparing the tweened
 * values, callback counts and frame numbers with figures worked out in advance. Each test makes
 * its Runtime before its tweens, because Tween.To takes no runtime argument. Step plays one frame
 * of the given length and Advance plays a stretch of time in slices, so tests use Step where the
 * exact frame matters. Values live in small boxes or locals that the tween reads and writes
 * through a getter and a setter, and callbacks leave their traces in counters or log lists.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Scheduling;
using Wobble.Engine.Tweens;

namespace Wobble.Tests.Engine.Tweens;

public class TweenTests
{
    // quarter seconds are exact in binary, so sample points fall exactly where asked
    private const float Quarter = 0.25f;

    /// <summary>
    /// Has to be a class: the getter and setter in Linear capture the reference, so the test and
    /// the tween see the same Value. With a struct they would work on a copy and the test's own
    /// value would never move.
    /// </summary>
    private sealed class Box
    {
        public float Value;
    }

    /// <summary>
    /// Sets linear ease because the default is a curve; expected values then follow by plain
    /// proportion, such as 0.25 after a quarter of a one-second tween from 0 to 1. It sets no
    /// target, so tests that need one add it with SetTarget.
    /// </summary>
    private static ValueTween<float> Linear(Box box, float end, float seconds) =>
        Tween.To(() => box.Value, v => box.Value = v, end, seconds).SetEase(Ease.Linear);

    /// <summary>
    /// Yoyo runs every second loop backwards, so 1.25 s reads 1 - 0.25 = 0.75, and an even loop
    /// count ends at the start value. Incremental begins each loop where the last one ended, so
    /// 2.25 s reads 2.25 and three loops end at 3.
    /// </summary>
    [Theory]
    //                                     after 0.25, 1.25, 2.25 s     and at the end (3 s)
    [InlineData(LoopType.Restart, 3, new[] { 0.25f, 0.25f, 0.25f }, 1f)]
    [InlineData(LoopType.Yoyo, 3, new[] { 0.25f, 0.75f, 0.25f }, 1f)]
    [InlineData(LoopType.Incremental, 3, new[] { 0.25f, 1.25f, 2.25f }, 3f)]
    [InlineData(LoopType.Yoyo, 2, new[] { 0.25f, 0.75f, 0f }, 0f)]
    public void LoopKindsPlayTheirLoops(LoopType type, int loops, float[] samples, float final)
    {
        using var rt = new Runtime();
        var box = new Box();
        int completions = 0;
        var tween = Linear(box, 1f, 1f).SetLoops(loops, type).OnComplete(() => completions++);

        // Each pass lasts exactly one second, one loop, and samples a quarter of the way in. With
        // two loops the third pass only lets time run on, so the third sample in that row is a
        // filler that is not compared.
        for (int loop = 0; loop < 3; loop++)
        {
            rt.Step(Quarter);
            if (loop < loops) Assert.Equal(samples[loop], box.Value, 5);
            rt.Step(3 * Quarter);
        }
        // One more second after the end: a tween that went on or completed again would change the
        // value or the count checked below.
        rt.Advance(1f, Quarter);
        Assert.Equal(final, box.Value, 5);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        Assert.Equal(loops, tween.CompletedLoops);
    }

    /// <summary>
    /// A loop count of -1 means no end. After 10.25 s ten loops are done and the eleventh, index
    /// 10, is a quarter through; even indexes run forwards, hence 0.25 and not 0.75.
    /// </summary>
    [Fact]
    public void EndlessLoopsKeepGoingAndCountTheirLoops()
    {
        using var rt = new Runtime();
        var box = new Box();
        var tween = Linear(box, 1f, 1f).SetLoops(-1, LoopType.Yoyo);
        rt.Advance(10.25f, Quarter);
        Assert.True(tween.IsPlaying);
        Assert.Equal(10, tween.CompletedLoops);
        Assert.Equal(0.25f, box.Value, 5); // loop 10 runs forwards again
    }

    /// <summary>
    /// Builds the tween without Linear so that no ease is set. Out-quad gives 1 - (1 - t)², which
    /// at t = 0.5 is 1 - 0.25 = 0.75, where a linear tween would give 0.5.
    /// </summary>
    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        using var rt = new Runtime();
        var box = new Box();
        var tween = Tween.To(() => box.Value, v => box.Value = v, 1f, 1f);
        rt.Advance(0.5f, Quarter);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        Assert.Equal(0.75f, box.Value, 5);
    }

    [Fact]
    public void DelayWaitsThenReadsTheStartValueAndStartsOnce()
    {
        using var rt = new Runtime();
        var box = new Box { Value = 5f };
        int starts = 0;
        Linear(box, 10f, 1f).SetDelay(0.5f).OnStart(() => starts++);

        rt.Step(Quarter);
        box.Value = 6f;         // changed during the delay: the tween starts from here
        rt.Step(Quarter);       // delay over, nothing moved yet
        Assert.Equal(6f, box.Value, 5);
        Assert.Equal(1, starts);
        // Half of the one-second tween from 6 to 10: 6 + 4 × 0.5 = 8. Had the start value been
        // read when the tween was made, at 5, this would be 7.5.
        rt.Step(0.5f);
        Assert.Equal(8f, box.Value, 5);
        rt.Advance(1f, Quarter);
        Assert.Equal(10f, box.Value, 5);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void APausedTweenHoldsItsValueAndTimeUntilPlayed()
    {
        using var rt = new Runtime();
        var box = new Box();
        var tween = Linear(box, 1f, 1f);
        rt.Step(Quarter);
        tween.Pause();
        // A full second passes while paused, long enough to finish the tween if time still
        // counted. After Play one more quarter gives 0.5, so the tween resumes from its held time
        // and does not catch up.
        rt.Advance(1f, Quarter);
        Assert.Equal(Quarter, box.Value, 5);
        Assert.True(tween.IsActive && !tween.IsPlaying);
        tween.Play();
        rt.Step(Quarter);
        Assert.Equal(0.5f, box.Value, 5);
    }

    /// <summary>
    /// One 0.5 s frame spans the 0.25 s delay and the first 0.25 s of movement. If the remainder of
    /// the frame were dropped, the box would still be at 0.
    /// </summary>
    [Fact]
    public void TimeLeftOverFromTheDelayCountsTowardsTheTween()
    {
        using var rt = new Runtime();
        var box = new Box();
        Linear(box, 1f, 1f).SetDelay(Quarter);
        rt.Step(0.5f);
        Assert.Equal(Quarter, box.Value, 5);
    }

    /// <summary>
    /// Starts a tween, a coroutine wait and a delayed call, each of 0.5 s, from one Update and logs
    /// the frame number on which each one ends.
    /// </summary>
    private sealed class Starter : Behaviour
    {
        public readonly List<string> Log = new();
        public bool Go;

        protected override void Update()
        {
            // Go is a one-shot switch: the test raises it between frames and Update lowers it
            // before starting anything, so later frames do not start a second set.
            if (!Go) return;
            Go = false;
            var box = new Box();
            Tween.To(() => box.Value, v => box.Value = v, 1f, 0.5f).OnComplete(() => Log.Add($"tween {Runtime.Current!.FrameCount}"));
            StartCoroutine(Wait());
            Invoke("call", () => Log.Add($"invoke {Runtime.Current!.FrameCount}"), 0.5f);
        }

        private System.Collections.IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.5f);
            Log.Add($"routine {Runtime.Current!.FrameCount}");
        }
    }

    /// <summary>
    /// Pins the order within the frame as well as the frame itself. Update starts the tween first,
    /// yet the log expects routine, invoke, tween, so the order comes from when the engine runs
    /// each kind of work and not from the order of the starts.
    /// </summary>
    [Fact]
    public void ATweenStartedBesideARoutineWaitAndADelayedCallEndsOnTheSameFrame()
    {
        using var rt = new Runtime();
        var s = new GameObject("s").AddComponent<Starter>();
        rt.Step(1f / 60);
        s.Go = true;
        rt.Step(1f / 60);       // frame 2 starts all three
        rt.Advance(1f, 1f / 60);
        // 0.5 s at 60 frames per second is 30 frames after frame 2
        Assert.Equal(new[] { "routine 32", "invoke 32", "tween 32" }, s.Log);
    }

    /// <summary>
    /// Both tweens end at 0.5 s: b by its length, a by a 0.25 s delay plus 0.25 s of movement. b
    /// was made first, so it updates and completes before a does.
    /// </summary>
    [Fact]
    public void TweensCompleteInTheOrderTheyWereMadeAndNewOnesWaitAFrame()
    {
        using var rt = new Runtime();
        var log = new List<string>();
        var a = new Box();
        var b = new Box();
        Linear(b, 1f, 0.5f).OnUpdate(() => log.Add("b.update")).OnComplete(() => log.Add("b.complete"));
        Linear(a, 1f, Quarter).SetDelay(Quarter).OnComplete(() =>
        {
            log.Add("a.complete");
            // Makes a tween while the tween system is in the middle of its frame. It must not
            // advance in that same frame, so no c.update may appear until the next Step.
            Linear(a, 2f, Quarter).OnUpdate(() => log.Add("c.update"));
        });
        rt.Step(Quarter);
        // Drops the b.update of the first frame, so that the exact list below covers the
        // completing frame alone.
        log.Clear();
        rt.Step(Quarter);
        Assert.Equal(new[] { "b.update", "b.complete", "a.complete" }, log);
        // Half of the new tween's 0.25 s, from 1 to 2, gives 1.5. A higher value would mean that
        // it had already used time from the frame that created it.
        rt.Step(Quarter / 2);
        Assert.Equal("c.update", log[^1]);
        Assert.Equal(1.5f, a.Value, 5);
    }

    /// <summary>
    /// A plain Kill leaves the value at 0.25 and raises no OnComplete, while complete: true writes
    /// the final value and raises it. The two seconds played afterwards would show any tween that
    /// was still running.
    /// </summary>
    [Fact]
    public void KillStopsWhereItIsAndKillWithCompleteJumpsToTheEnd()
    {
        using var rt = new Runtime();
        var stopped = new Box();
        var completed = new Box();
        var yoyo = new Box();
        var log = new List<string>();
        var t1 = Linear(stopped, 1f, 1f).OnComplete(() => log.Add("t1"));
        var t2 = Linear(completed, 1f, 1f).OnComplete(() => log.Add("t2"));
        var t3 = Linear(yoyo, 1f, 1f).SetLoops(4, LoopType.Yoyo).OnComplete(() => log.Add("t3"));
        rt.Step(Quarter);

        t1.Kill();
        t2.Kill(complete: true);
        t3.Kill(complete: true);
        t2.Kill(complete: true); // a second kill does nothing
        rt.Advance(2f, Quarter);

        Assert.Equal(Quarter, stopped.Value, 5);
        Assert.Equal(1f, completed.Value, 5);
        Assert.Equal(0f, yoyo.Value, 5); // an even count of back-and-forth plays ends at the start
        Assert.Equal(new[] { "t2", "t3" }, log);
        Assert.False(t1.IsActive || t2.IsActive || t3.IsActive);
    }

    /// <summary>
    /// Transform tweens carry their transform as the target, which is how KillTweens finds both of
    /// a's tweens and returns 2 while b's goes on. The kill comes before the first Step, so a's X
    /// must be exactly 0, with no rounding allowed.
    /// </summary>
    [Fact]
    public void KillTweensOfStopsOnlyThatTargetsTweens()
    {
        using var rt = new Runtime();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        a.TweenPositionX(4f, 1f);
        a.TweenScale(2f, 1f);
        var other = b.TweenPositionX(4f, 1f);
        var system = rt.GetSystem<TweenSystem>();

        Assert.Equal(2, a.KillTweens());
        Assert.False(system.IsTweening(a));
        Assert.True(system.IsTweening(b));
        rt.Step(0.5f);
        Assert.Equal(0f, a.Position.X);
        Assert.True(other.IsActive);
        Assert.True(b.Position.X > 0f);
    }

    /// <summary>
    /// Has no behaviour of its own; it gives the tests a component that can be a tween's target and
    /// be destroyed.
    /// </summary>
    private sealed class Owner : Behaviour
    {
    }

    /// <summary>
    /// Covers a transform, a behaviour and a delayed call as things tied to a destroyed object.
    /// None may call back once the object is destroyed, not even OnComplete, and the box stays at
    /// the 0.25 it had reached. The free tween has no target and shows that the others did not stop
    /// merely because time stood still.
    /// </summary>
    [Fact]
    public void ATweenDiesSilentlyWithItsDestroyedTarget()
    {
        using var rt = new Runtime();
        var go = new GameObject("coin");
        var owner = new GameObject("owner").AddComponent<Owner>();
        var log = new List<string>();
        var onTransform = go.Transform.TweenPositionY(3f, 1f).OnUpdate(() => log.Add("update")).OnComplete(() => log.Add("complete"));
        var box = new Box();
        var onBehaviour = Linear(box, 1f, 1f).SetTarget(owner).OnComplete(() => log.Add("behaviour complete"));
        var call = Tween.DelayedCall(0.5f, () => log.Add("call")).SetTarget(owner);
        var free = Linear(new Box(), 1f, 1f);
        rt.Step(Quarter);
        log.Clear();

        GameObject.Destroy(go);
        GameObject.Destroy(owner.GameObject);
        rt.Advance(2f, Quarter);

        Assert.Empty(log);
        Assert.False(onTransform.IsActive || onBehaviour.IsActive || call.IsActive);
        Assert.False(free.IsActive); // ran to its end
        Assert.Equal(Quarter, box.Value, 5);
    }

    [Fact]
    public void ATweenOfARemovedComponentStopsWhenTheRemovalTakesEffect()
    {
        using var rt = new Runtime();
        var owner = new GameObject("owner").AddComponent<Owner>();
        var box = new Box();
        var tween = Linear(box, 1f, 1f).SetTarget(owner);
        rt.Step(Quarter);
        GameObject.Destroy(owner); // the component goes at the end of this frame
        // The component still exists during this frame, so the tween takes one more quarter step,
        // to 0.5. The second after that must not move it.
        rt.Step(Quarter);
        rt.Advance(1f, Quarter);
        Assert.False(tween.IsActive);
        Assert.Equal(0.5f, box.Value, 5);
    }

    /// <summary>
    /// The throwing tween is made first, so the linear one reaches 0.5 only if the exception does
    /// not cut the frame short. Two frames are played but one error is expected, since the tween is
    /// killed at its first throw and does not throw again.
    /// </summary>
    [Fact]
    public void ATweenWhoseSetterThrowsIsKilledAndTheOthersGoOn()
    {
        using var rt = new Runtime();
        using var capture = new LogCapture();
        var box = new Box();
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        Linear(box, 1f, 1f);
        rt.Advance(0.5f, Quarter);
        Assert.False(bad.IsActive);
        Assert.Equal(0.5f, box.Value, 5);
        Assert.Single(capture.Errors);
    }

    /// <summary>
    /// A time scale of 0 would freeze anything that runs on scaled time, yet the tween gets halfway
    /// in 0.5 s and the delayed call fires. The further second shows that the call fires only once.
    /// </summary>
    [Fact]
    public void TweensRunOnRealTimeAtAnyTimeScale()
    {
        using var rt = new Runtime { TimeScale = 0f };
        var box = new Box();
        int calls = 0;
        Linear(box, 1f, 1f);
        Tween.DelayedCall(0.5f, () => calls++);
        rt.Advance(0.5f, Quarter);
        Assert.Equal(0.5f, box.Value, 5);
        Assert.Equal(1, calls);
        rt.Advance(1f, Quarter);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Time runs to 3 s, past the 2 s at which the call was due, so a call left scheduled after the
    /// kill would raise the count to 2.
    /// </summary>
    [Fact]
    public void DelayedCallKilledWithCompleteRunsAtOnceAndOnlyOnce()
    {
        using var rt = new Runtime();
        int calls = 0;
        var call = Tween.DelayedCall(2f, () => calls++);
        call.Kill(complete: true);
        rt.Advance(3f, Quarter);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ValueKindsInterpolate()
    {
        using var rt = new Runtime();
        var q = Quaternion.Identity;
        var c = Color.Black;
        var v2 = Vector2.Zero;
        Tween.To(() => q, x => q = x, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), 1f).SetEase(Ease.Linear);
        Tween.To(() => c, x => c = x, new Color(1f, 0.5f, 0f, 0f), 1f).SetEase(Ease.Linear);
        Tween.To(() => v2, x => v2 = x, new Vector2(2f, -2f), 1f).SetEase(Ease.Linear);
        rt.Advance(0.5f, Quarter);

        var half = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // Takes the absolute value because q and -q are the same rotation, so a dot product near
        // -1 is as good a match as one near 1.
        Assert.True(MathF.Abs(Quaternion.Dot(q, half)) > 0.99999f, $"slerp halfway: {q}");
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), c);
        Assert.Equal(new Vector2(1f, -1f), v2);
    }

    /// <summary>
    /// A relative end is an offset, 2 + 3 = 5. The plain float tween takes its own start value and
    /// reports 3 and 2 after its two quarter-second frames; the start value 4 is not reported, and
    /// nothing follows once it has ended.
    /// </summary>
    [Fact]
    public void RelativeFromAndPlainFloatTweens()
    {
        using var rt = new Runtime();
        var relative = new Box { Value = 2f };
        var from = new Box { Value = 9f };
        var seen = new List<float>();
        Linear(relative, 3f, 1f).SetRelative();
        Linear(from, 1f, 1f).From(0f);
        Assert.Equal(0f, from.Value); // a "from" value is applied at once
        Tween.Float(4f, 2f, 0.5f, seen.Add).SetEase(Ease.Linear);
        rt.Advance(1f, Quarter);

        Assert.Equal(5f, relative.Value, 5);
        Assert.Equal(1f, from.Value, 5);
        Assert.Equal(new[] { 3f, 2f }, seen);
    }

    /// <summary>
    /// With no length, all three loops fit into the first frame. Each incremental loop adds 7, so
    /// the value is 21 and not 7, and completion is still reported once.
    /// </summary>
    [Fact]
    public void AZeroLengthTweenEndsOnItsFirstFrame()
    {
        using var rt = new Runtime();
        var box = new Box();
        int done = 0;
        Linear(box, 7f, 0f).SetLoops(3, LoopType.Incremental).OnComplete(() => done++);
        rt.Step(Quarter);
        Assert.Equal(21f, box.Value, 5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void BadSettingsAreRefusedWithTheFix()
    {
        using var rt = new Runtime();
        var box = new Box();
        var t = new GameObject("t").Transform;
        Assert.Contains("0 or more seconds", Assert.Throws<ArgumentOutOfRangeException>(() => Linear(box, 1f, -1f)).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Linear(box, 1f, float.NaN));
        // -1 is the endless setting, so -2 is the first whole number below the valid range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Linear(box, 1f, 1f).SetLoops(-2));
        Assert.Throws<ArgumentOutOfRangeException>(() => Linear(box, 1f, 1f).SetDelay(-0.1f));
        Assert.Contains("at least one jump", Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenJump(Vector3.One, 1f, 0, 1f)).Message);
    }

    [Fact]
    public void AReplayedTweenStartsOverFromTheValueAsItIsAndKeepsItsSettings()
    {
        using var rt = new Runtime();
        var box = new Box();
        int completions = 0;
        var tween = Linear(box, 1f, 1f).OnComplete(() => completions++);
        rt.Advance(1f, Quarter);
        Assert.False(tween.IsActive);

        // finished: again from 3 to 5 over 2 s, linear as set, completing once more
        box.Value = 3f;
        // Half a second of the two-second run gives 3 + 2 × 0.25 = 3.5, so the start is read again
        // at the replay instead of being kept from the first run.
        Assert.True(tween.ReplayTo(5f, 2f));
        rt.Step(2 * Quarter);
        Assert.Equal(3.5f, box.Value, 5);
        rt.Advance(1.5f, Quarter);
        Assert.Equal(5f, box.Value, 5);
        Assert.Equal(2, completions);

        // still playing: it stops where it is and starts over, advanced once per frame
        Assert.True(tween.ReplayTo(7f, 1f));
        rt.Step(2 * Quarter);
        // Replays in mid-run at 6 with the end 7 and length 1 s given last. Half a second later
        // 6.5 is expected; a tween registered twice would have moved twice per frame and reached
        // 7. The interrupted run does not count as a completion, so the total ends at 3.
        Assert.True(tween.Replay());
        Assert.Equal(6f, box.Value, 5);
        rt.Step(2 * Quarter);
        Assert.Equal(6.5f, box.Value, 5);
        rt.Advance(1f, Quarter);
        Assert.Equal(7f, box.Value, 5);
        Assert.Equal(3, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void ATweenWhoseTargetIsGoneOrWhoseRuntimeEndedDoesNotReplay()
    {
        // Not a using declaration, because the test disposes the runtime halfway to see what
        // Replay does afterwards.
        var rt = new Runtime();
        var go = new GameObject("target");
        var box = new Box();
        var tween = Tween.To(go, () => box.Value, v => box.Value = v, 1f, 1f);
        var other = Linear(box, 2f, 1f);
        rt.Advance(1f, Quarter);
        GameObject.Destroy(go);
        rt.Step(Quarter);
        // Both tweens have already finished, which alone does not prevent a replay. This one is
        // refused because its target was destroyed, the other below because its runtime has been
        // disposed.
        Assert.False(tween.Replay());
        rt.Dispose();
        Assert.False(other.Replay());
        Assert.False(other.IsActive);
    }

    /// <summary>
    /// Passing the last hop lets a caller reuse one tween object for jump after jump. The reused
    /// hop keeps its linear ease and its OnComplete, which is why X is 1 + 2 × 0.5 = 2 halfway and
    /// landed reaches 2. For another transform the hop is not taken over and a different tween
    /// comes back.
    /// </summary>
    [Fact]
    public void AJumpGivenItsLastHopPlaysThatTweenAgainOnlyForTheSameTransform()
    {
        using var rt = new Runtime();
        var t = new GameObject("limb").Transform;
        var u = new GameObject("other").Transform;
        int landed = 0;
        var hop = t.TweenJump(new Vector3(1f, 0f, 0f), 0.5f, 1, 0.5f).SetEase(Ease.Linear).OnComplete(() => landed++);
        rt.Advance(0.5f, Quarter);
        var next = t.TweenJump(new Vector3(3f, 0f, 0f), 1f, 1, 1f, hop);
        Assert.Same(hop, next);
        rt.Step(2 * Quarter);
        Assert.Equal(2f, t.Position.X, 4);
        Assert.Equal(1f, t.Position.Y, 4); // halfway: the new power
        rt.Advance(0.5f, Quarter);
        Assert.Equal(3f, t.Position.X, 4);
        Assert.Equal(2, landed);
        Assert.NotSame(hop, u.TweenJump(Vector3.One, 1f, 1, 1f, hop));
    }
}
