/*
 * Drives coroutines, delayed calls and timed destroys through a Runtime stepped by hand, so frame
 * order and times are exact. Host logs its LateUpdate and can start a routine from inside Update,
 * while Counting and Waiting write to a log that shows when each routine resumed. Each test opens
 * its Runtime before making objects. Blinker serves the allocation test, which repeats the same
 * calls and measures the bytes they cost.
 */
using System.Collections;
using Wobble.Engine.Core;
using Wobble.Engine.Scheduling;

namespace Wobble.Tests.Engine.Scheduling;

public class SchedulerTests
{
    private const float Frame = 0.125f; // exact in binary

    private sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();
        public Func<Host, IEnumerator>? OnUpdateOnce;

        protected override void Update()
        {
            var once = OnUpdateOnce;
            // Cleared before the start because StartCoroutine runs the routine at once up to its
            // first yield; clearing afterwards would wipe a new callback set by that opening part.
            OnUpdateOnce = null;
            if (once is not null) StartCoroutine(once(this));
        }

        protected override void LateUpdate() => Log.Add("late");
    }

    private static Host MakeHost() => new GameObject("host").AddComponent<Host>();

    /// <summary>
    /// Logs one entry per frame and then a done entry, so n frames give n + 1 entries and need n
    /// resumes after the start. With 0 frames it logs done at once.
    /// </summary>
    private static IEnumerator Counting(List<string> log, string name, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            log.Add($"{name}{i}");
            yield return null;
        }
        log.Add($"{name} done");
    }

    [Fact]
    public void YieldNullResumesOncePerFrame()
    {
        using var rt = new Runtime();
        var host = MakeHost();
        var log = new List<string>();
        host.StartCoroutine(Counting(log, "r", 3));
        Assert.Equal(new[] { "r0" }, log); // runs at once up to its first yield
        rt.Step(Frame);
        rt.Step(Frame);
        Assert.Equal(new[] { "r0", "r1", "r2" }, log);
        rt.Step(Frame);
        // The routine ended in the step before, so this one has nothing to resume and the count
        // stays at four.
        rt.Step(Frame);
        Assert.Equal("r done", log[^1]);
        Assert.Equal(4, log.Count);
    }

    private static IEnumerator Waiting(List<string> log, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        log.Add($"waited {Runtime.Current!.RealTime}");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)] // slowed play
    [InlineData(0f)]    // paused play
    public void WaitForSecondsCountsRealTimeWhateverTheTimeScale(float scale)
    {
        using var rt = new Runtime { TimeScale = scale };
        var host = MakeHost();
        var log = new List<string>();
        host.StartCoroutine(Waiting(log, 0.5f));
        rt.Step(Frame);
        rt.Step(Frame);
        rt.Step(Frame);
        // Three frames make 0.375 s, short of the 0.5 s asked for. The fourth lands on 0.5
        // exactly, and the routine must resume in that very frame.
        Assert.Empty(log);
        rt.Step(Frame);
        Assert.Equal(new[] { "waited 0.5" }, log);
    }

    [Fact]
    public void WaitForEndOfFrameResumesAfterLateUpdateOfTheSameFrame()
    {
        using var rt = new Runtime();
        var host = MakeHost();
        rt.Step(Frame);
        host.Log.Clear();
        // Started from Update so that the wait begins before LateUpdate of the same frame; started
        // from the test body, it would not show the order within one frame.
        host.OnUpdateOnce = h => EndOfFrame(h.Log);
        rt.Step(Frame);
        Assert.Equal(new[] { "before", "late", "end of frame" }, host.Log);

        static IEnumerator EndOfFrame(List<string> log)
        {
            log.Add("before");
            yield return WaitForEndOfFrame.Instance;
            log.Add("end of frame");
        }
    }

    [Fact]
    public void NestedRoutinesRunInsideTheirParentAndAwaitedRoutinesAreWaitedFor()
    {
        using var rt = new Runtime();
        var host = MakeHost();
        var log = new List<string>();
        var worker = host.StartCoroutine(Counting(log, "w", 2));
        host.StartCoroutine(Parent());
        rt.Advance(1f, Frame);

        // Both routines log their first entry at the start, then take turns in start order. The
        // worker ends in the same frame as the inner routine but ahead of it, so the parent waits
        // on a routine that is already over and must still get past it.
        Assert.Equal(new[] { "w0", "inner0", "w1", "inner1", "w done", "inner done", "after inner", "after worker" }, log);

        IEnumerator Parent()
        {
            yield return Counting(log, "inner", 2);
            log.Add("after inner"); // the same frame the nested routine ends
            yield return worker;
            log.Add("after worker");
        }
    }

    [Fact]
    public void StopByNameStopsOnlyThatRoutine()
    {
        using var rt = new Runtime();
        var host = MakeHost();
        var log = new List<string>();
        host.StartCoroutine("IE_A", Counting(log, "a", 5));
        host.StartCoroutine("IE_B", Counting(log, "b", 5));
        host.StopCoroutine("IE_A");
        rt.Step(Frame);
        // The entry a0 was logged inside StartCoroutine, before the stop, so it remains.
        Assert.Equal(new[] { "a0", "b0", "b1" }, log);
    }

    [Fact]
    public void DeactivationStopsRoutinesButDisablingTheBehaviourDoesNot()
    {
        using var rt = new Runtime();
        var host = MakeHost();
        var log = new List<string>();
        host.StartCoroutine(Counting(log, "r", 10));
        host.Enabled = false;
        rt.Step(Frame);
        Assert.Equal("r1", log[^1]);

        host.Enabled = true;
        host.GameObject.SetActive(false);
        // Switched off and on with no frame between, so the routine has to be stopped by the
        // deactivation itself and not by a check made in the next step.
        host.GameObject.SetActive(true);
        rt.Advance(1f, Frame);
        Assert.Equal("r1", log[^1]); // stopped for good, not resumed by the reactivation
        Assert.Equal(0, rt.Scheduler.RunningCount);

        host.GameObject.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => host.StartCoroutine(Counting(log, "x", 1)));
    }

    [Fact]
    public void AThrowingRoutineEndsAloneAndIsReported()
    {
        using var rt = new Runtime();
        var host = MakeHost();
        var log = new List<string>();
        var errors = new List<string>();
        using (var capture = new LogCapture())
        {
            host.StartCoroutine(Throwing());
            host.StartCoroutine(Counting(log, "r", 2));
            // The throwing routine was started first, so an exception that escaped the scheduler's
            // loop would keep the counting routine from finishing.
            rt.Advance(0.5f, Frame);
            errors = capture.Errors;
        }
        Assert.Equal("r done", log[^1]);
        Assert.Single(errors);
        Assert.Contains("host", errors[0]);

        static IEnumerator Throwing()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void DelayedAndRepeatingCallsRunOnRealTimeUntilCancelledOrDestroyed()
    {
        using var rt = new Runtime { TimeScale = 0.5f };
        var host = MakeHost();
        var times = new List<double>();
        var once = new List<double>();
        // The first number is the delay and the second the interval, giving 0.25, 0.75 and 1.25;
        // the next call would fall at 1.75, past the 1.5 s advanced. Were the calls on scaled
        // time, a TimeScale of 0.5 would double those times.
        host.InvokeRepeating("tick", () => times.Add(rt.RealTime), 0.25f, 0.5f);
        host.Invoke("once", () => once.Add(rt.RealTime), 0.5f);
        Assert.True(host.IsInvoking("tick"));

        host.GameObject.SetActive(false); // calls go on while the object is inactive
        rt.Advance(1.5f, Frame);
        Assert.Equal(new[] { 0.25, 0.75, 1.25 }, times);
        Assert.Equal(new[] { 0.5 }, once);
        Assert.False(host.IsInvoking("once"));

        host.CancelInvoke("tick");
        rt.Advance(1f, Frame);
        Assert.Equal(3, times.Count);

        // Even a delay of 0 does not call at once: the destroy on the next line comes first and
        // the count stays at three.
        host.InvokeRepeating("tick", () => times.Add(rt.RealTime), 0f, 0.25f);
        GameObject.Destroy(host.GameObject);
        rt.Advance(1f, Frame);
        Assert.Equal(3, times.Count); // asking for the destruction stops the calls at once
        Assert.Throws<ArgumentOutOfRangeException>(() => MakeHost().InvokeRepeating("x", () => { }, 0f, 0f));
    }

    private sealed class Blinker : Behaviour
    {
        public int Calls, Routines;
        private Action? call;
        private IEnumerator Nap() { yield return null; Routines++; }
        public void Call() => Calls++;
        public void Again()
        {
            // The delegate is kept in a field because a new one for each Invoke would add to the
            // bytes measured by the test.
            Invoke("call", call ??= Call, 0.25f);
            // the iterator is the caller's; the routine itself should cost only its handle
            StartCoroutine(Nap());
        }
    }

    [Fact]
    public void Delayed_calls_and_timed_destroys_made_again_and_again_keep_their_records()
    {
        using var rt = new Runtime();
        var host = new GameObject("host").AddComponent<Blinker>();
        var doomed = new List<GameObject>();
        for (int i = 0; i < 12; i++) doomed.Add(new GameObject("puff"));
        rt.Advance(Frame, Frame);
        // Both 0.25 s delays fall due within the 0.5 s advanced, so a round leaves nothing pending
        // and the next one can use the same records again.
        void Round(int i)
        {
            host.Again();
            GameObject.Destroy(doomed[i], 0.25f);
            rt.Advance(0.5f, Frame);
        }
        // Two rounds run unmeasured so that one-time costs, such as compiling methods and growing
        // lists, stay out of the figure. Ten of the twelve remain, hence the division by 10 below.
        Round(0);
        Round(1);
        // Counts this thread's allocations alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 2; i < doomed.Count; i++) Round(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((12, 12), (host.Calls, host.Routines));
        Assert.All(doomed, d => Assert.False(d.IsAlive));
        // per round: the routine's iterator (40 bytes) and its handle (80), nothing for the call or the destroy
        Assert.InRange(allocated / 10, 1, 120);
    }
}
