using System.Collections;
using Wobble.Engine.Core;

namespace Wobble.Engine.Scheduling;

/// <summary>
/// Routines and delayed calls, all on real (unscaled) time. A routine runs at once up to its first
/// yield, then resumes in frame step 4 (or after a fixed step, or at the end of the frame, for those
/// waits). Deactivating or destroying the owning object stops its routines; disabling just the
/// behaviour does not. Delayed and repeating calls keep running while the object is inactive and
/// stop when their behaviour is destroyed or the call is cancelled.
/// </summary>
public sealed class Scheduler
{
    private readonly Runtime runtime;
    private readonly List<Routine> routines = new();
    // each wait list has a spare that takes its place while it is being resumed, so routines
    // that wait again land in the next batch and no frame copies the list
    private List<Routine> endOfFrame = new();
    private List<Routine> endOfFrameResuming = new();
    private List<Routine> fixedWaiters = new();
    private List<Routine> fixedResuming = new();
    private readonly List<DelayedCall> calls = new(64);
    // the records of calls that have run or were cancelled, for the next ones: nobody outside holds them
    private readonly Stack<DelayedCall> spareCalls = new(64);

    internal Scheduler(Runtime runtime) => this.runtime = runtime;

    public int RunningCount => routines.Count(r => !r.IsDone);

    public Routine Start(Behaviour? owner, IEnumerator body, string? name)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner is not null && !owner.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"cannot start a routine on '{owner.GameObject.Path}': the object is inactive");
        var r = new Routine(owner, name, body);
        routines.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>Starts a routine owned by nobody (engine services); it runs until it ends or is stopped.</summary>
    public Routine Start(IEnumerator body) => Start(null, body, null);

    public void Stop(Routine routine) => routine.IsDone = true;

    public void StopByName(Behaviour owner, string name)
    {
        foreach (var r in routines)
            if (r.Owner == owner && r.Name == name) r.IsDone = true;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in routines)
            if (r.Owner == owner) r.IsDone = true;
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/>; owned by nobody.</summary>
    public void After(float seconds, Action action) => Invoke(null, null, action, seconds, -1f);

    internal void Invoke(Behaviour? owner, string? name, Action action, float seconds, float repeat) =>
        Add(owner, name, action, null, seconds, repeat);

    /// <summary>Destroys <paramref name="target"/> after <paramref name="seconds"/>, with no call made for it.</summary>
    internal void DestroyAfter(GameObject target, float seconds) => Add(null, null, null, target, seconds, -1f);

    private void Add(Behaviour? owner, string? name, Action? action, GameObject? destroy, float seconds, float repeat)
    {
        var c = spareCalls.Count > 0 ? spareCalls.Pop() : new DelayedCall();
        c.Owner = owner;
        c.Name = name;
        c.Action = action;
        c.Destroy = destroy;
        c.DueAt = runtime.RealTime + Math.Max(0f, seconds);
        c.Repeat = repeat;
        c.Cancelled = false;
        calls.Add(c);
    }

    public bool IsInvoking(Behaviour owner, string name)
    {
        foreach (var c in calls)
            if (!c.Cancelled && c.Owner == owner && c.Name == name) return true;
        return false;
    }

    /// <summary>Cancels the named calls of a behaviour, or all its calls when the name is null.</summary>
    public void CancelInvoke(Behaviour owner, string? name)
    {
        foreach (var c in calls)
            if (c.Owner == owner && (name is null || c.Name == name)) c.Cancelled = true;
    }

    internal void Forget(Behaviour owner)
    {
        StopAll(owner);
        CancelInvoke(owner, null);
    }

    internal void ResumeFrame()
    {
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.IsDone || !Due(r)) continue;
            Advance(r);
        }
        routines.RemoveAll(static r => r.IsDone);
        RunCalls();
    }

    internal void ResumeFixed()
    {
        if (fixedWaiters.Count == 0) return;
        (fixedWaiters, fixedResuming) = (fixedResuming, fixedWaiters);
        for (int i = 0; i < fixedResuming.Count; i++)
            if (!fixedResuming[i].IsDone) Advance(fixedResuming[i]);
        fixedResuming.Clear();
    }

    internal void ResumeEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        (endOfFrame, endOfFrameResuming) = (endOfFrameResuming, endOfFrame);
        for (int i = 0; i < endOfFrameResuming.Count; i++)
            if (!endOfFrameResuming[i].IsDone) Advance(endOfFrameResuming[i]);
        endOfFrameResuming.Clear();
    }

    private bool Due(Routine r) => r.wait switch
    {
        Routine.WaitKind.Frame => true,
        Routine.WaitKind.Seconds => runtime.RealTime >= r.resumeAt - 1e-9,
        Routine.WaitKind.Until => SafeCondition(r),
        Routine.WaitKind.While => !SafeCondition(r),
        Routine.WaitKind.Routine => r.awaited!.IsDone,
        _ => false, // end-of-frame and fixed-step waiters resume elsewhere
    };

    private bool SafeCondition(Routine r)
    {
        try { return r.condition!(); }
        catch (Exception e)
        {
            Fail(r, e);
            return false;
        }
    }

    private void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            if (r.Owner is { } owner && (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy))
            {
                r.IsDone = true;
                return;
            }
            var top = r.stack.Peek();
            bool moved;
            var tally = runtime.Allocations;
            long before = tally is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Fail(r, e);
                return;
            }
            // the routine's own type (its iterator) names the part in a bench's allocation tally
            tally?.Add(top.GetType(), "MoveNext", GC.GetAllocatedBytesForCurrentThread() - before);
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { r.IsDone = true; return; }
                continue; // the parent goes on at once
            }
            switch (top.Current)
            {
                case null:
                    r.wait = Routine.WaitKind.Frame;
                    return;
                case WaitForSeconds w:
                    r.wait = Routine.WaitKind.Seconds;
                    r.resumeAt = runtime.RealTime + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.wait = Routine.WaitKind.EndOfFrame;
                    endOfFrame.Add(r);
                    return;
                case WaitForFixedUpdate:
                    r.wait = Routine.WaitKind.FixedStep;
                    fixedWaiters.Add(r);
                    return;
                case WaitUntil u:
                    r.wait = Routine.WaitKind.Until;
                    r.condition = u.Condition;
                    if (SafeCondition(r) && !r.IsDone) continue;
                    return;
                case WaitWhile w:
                    r.wait = Routine.WaitKind.While;
                    r.condition = w.Condition;
                    if (!SafeCondition(r) && !r.IsDone) continue;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.wait = Routine.WaitKind.Routine;
                    r.awaited = other;
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                default:
                    // any other value waits one frame
                    r.wait = Routine.WaitKind.Frame;
                    return;
            }
        }
    }

    private static void Fail(Routine r, Exception e)
    {
        r.IsDone = true;
        if (r.Owner is { } owner) Runtime.Report(owner, e);
        else Log.Error("routine threw", e);
    }

    private void RunCalls()
    {
        int n = calls.Count;
        double now = runtime.RealTime;
        for (int i = 0; i < n; i++)
        {
            var c = calls[i];
            if (c.Cancelled || now < c.DueAt - 1e-9) continue;
            if (c.Owner is { } owner && !owner.IsAlive) { c.Cancelled = true; continue; }
            if (c.Repeat > 0f) c.DueAt += c.Repeat;
            else c.Cancelled = true;
            var tally = runtime.Allocations;
            long before = tally is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            try
            {
                if (c.Destroy is { } doomed) GameObject.Destroy(doomed);
                else c.Action!();
            }
            catch (Exception e)
            {
                if (c.Owner is { } o) Runtime.Report(o, e);
                else Log.Error("delayed call threw", e);
            }
            tally?.Add((c.Owner ?? c.Action?.Target ?? c.Destroy ?? (object)this).GetType(), "delayed call", GC.GetAllocatedBytesForCurrentThread() - before);
        }
        int kept = 0;
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (!c.Cancelled) { calls[kept++] = c; continue; }
            c.Owner = null;
            c.Action = null;
            c.Destroy = null;
            spareCalls.Push(c);
        }
        calls.RemoveRange(kept, calls.Count - kept);
    }

    private sealed class DelayedCall
    {
        public Behaviour? Owner;
        public string? Name;
        public Action? Action;
        public GameObject? Destroy;
        public double DueAt;
        public float Repeat;
        public bool Cancelled;
    }
}
