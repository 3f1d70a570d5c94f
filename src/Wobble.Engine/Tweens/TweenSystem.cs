using Wobble.Engine.Core;

namespace Wobble.Engine.Tweens;

/// <summary>
/// Advances every tween of a runtime in frame step 4 (after routines and delayed calls) on
/// real, unscaled time. Tweens advance in the order they were made, so of two tweens ending in
/// one frame the older completes first; a tween made during a frame first moves in the next.
/// </summary>
public sealed class TweenSystem : RuntimeSystem
{
    private readonly List<Tween> tweens = new(256);

    /// <summary>Tweens that are neither completed nor killed.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in tweens)
                if (t.IsActive) n++;
            return n;
        }
    }

    internal void Add(Tween tween)
    {
        tween.system = this;
        tween.createdFrame = Runtime.FrameCount;
        tween.delayLeft = tween.delay;
        tween.listed = true;
        tweens.Add(tween);
    }

    internal bool IsShutDown { get; private set; }

    /// <summary>Starts a replayed tween over: it first moves in the next frame, as a new one would.</summary>
    internal void Readd(Tween tween)
    {
        // still in the list (playing, or finished in this frame): it stays where it is
        if (!tween.listed) Add(tween);
        else
        {
            tween.createdFrame = Runtime.FrameCount;
            tween.delayLeft = tween.delay;
        }
    }

    public override void PostUpdate(float unscaledSeconds)
    {
        int frame = Runtime.FrameCount;
        int n = tweens.Count;
        var tally = Runtime.Allocations;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || t.createdFrame == frame) continue;
            if (tally is null)
            {
                t.Advance(unscaledSeconds);
                continue;
            }
            // with an allocation tally on, what a tween's steps and callbacks make goes to its target's type
            long before = GC.GetAllocatedBytesForCurrentThread();
            t.Advance(unscaledSeconds);
            tally.Add((t.Target ?? t).GetType(), "tween", GC.GetAllocatedBytesForCurrentThread() - before);
        }
        RemoveFinished();
    }

    /// <summary>
    /// Kills every active tween whose target is <paramref name="target"/> (by reference);
    /// with <paramref name="complete"/> each first jumps to its end and runs its completion callback.
    /// Returns how many were killed.
    /// </summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        // a completion callback may start new tweens of the target; those live on
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>True while any tween of <paramref name="target"/> is active.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in tweens)
            if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    /// <summary>Kills every tween; returns how many were active.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            if (!tweens[i].IsActive) continue;
            tweens[i].Kill(complete);
            killed++;
        }
        return killed;
    }

    public override void Shutdown()
    {
        IsShutDown = true;
        KillAll();
        tweens.Clear();
    }

    private void RemoveFinished()
    {
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (!t.IsActive)
            {
                t.listed = false;
                continue;
            }
            tweens[w++] = t;
        }
        tweens.RemoveRange(w, tweens.Count - w);
    }
}
